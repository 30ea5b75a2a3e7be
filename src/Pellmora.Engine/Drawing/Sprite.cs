namespace Pellmora.Engine;

/// <summary>
/// A named texture of the procedural art, with its size in pixels. The host draws it by name;
/// the engine only needs its size to place it.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;
    public const int DefaultSize = 100;

    private float _pixelsPerUnit = DefaultPixelsPerUnit;
    private float _sliceBorder;
    private int _width = DefaultSize;
    private int _height = DefaultSize;

    public Sprite(string name, int width = DefaultSize, int height = DefaultSize, float pixelsPerUnit = DefaultPixelsPerUnit, float sliceBorder = 0)
    {
        Name = name ?? "";
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        SliceBorder = sliceBorder;
    }

    /// <summary>The texture name the host's art knows.</summary>
    public string Name { get; }

    /// <summary>Width in texture pixels (at least 1).</summary>
    public int Width
    {
        get => _width;
        set
        {
            if (value <= 0) { Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Sprite '{Name}': width {value} is not positive, using {DefaultSize}")); value = DefaultSize; }
            _width = value;
        }
    }

    /// <summary>Height in texture pixels (at least 1).</summary>
    public int Height
    {
        get => _height;
        set
        {
            if (value <= 0) { Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Sprite '{Name}': height {value} is not positive, using {DefaultSize}")); value = DefaultSize; }
            _height = value;
        }
    }

    /// <summary>Texture pixels per world unit (100: a 100-pixel sprite is one unit wide).</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                Log.Warning($"Sprite '{Name}': pixels per unit {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not usable, using {DefaultPixelsPerUnit.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                value = DefaultPixelsPerUnit;
            }
            _pixelsPerUnit = value;
        }
    }

    /// <summary>Nine-slice border in texture pixels; 0 stretches the whole texture.</summary>
    public float SliceBorder
    {
        get => _sliceBorder;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                Log.Warning($"Sprite '{Name}': slice border {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not usable, using 0");
                value = 0;
            }
            _sliceBorder = value;
        }
    }

    /// <summary>Size in world units at this sprite's pixels per unit.</summary>
    public System.Numerics.Vector2 WorldSize => new(_width / _pixelsPerUnit, _height / _pixelsPerUnit);

    public override string ToString() => $"Sprite({Name}, {Width}x{Height})";
}

/// <summary>
/// Every sprite the game names. The game registers the sizes of the sprites it uses at start;
/// a name nobody registered gets a 100 x 100 sprite on first use.
/// </summary>
public static class SpriteLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    /// <summary>The sprite with this name, registering a default-sized one when it is new.</summary>
    public static Sprite Get(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("SpriteLibrary.Get was asked for a sprite without a name");
            name = "";
        }
        lock (Gate)
        {
            if (Sprites.TryGetValue(name, out var s)) return s;
            s = new Sprite(name);
            Sprites[name] = s;
            return s;
        }
    }

    /// <summary>Adds a sprite, or replaces the one registered under its name.</summary>
    public static void Register(Sprite sprite)
    {
        if (sprite is null)
        {
            Log.Warning("SpriteLibrary.Register was given no sprite");
            return;
        }
        lock (Gate) Sprites[sprite.Name] = sprite;
    }

    /// <summary>Whether a sprite with this name was registered or used.</summary>
    public static bool Contains(string name)
    {
        if (name is null) return false;
        lock (Gate) return Sprites.ContainsKey(name);
    }

    /// <summary>A snapshot of every known sprite.</summary>
    public static IReadOnlyCollection<Sprite> All
    {
        get { lock (Gate) return Sprites.Values.ToArray(); }
    }
}
