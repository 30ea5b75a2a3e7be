using System.Numerics;

namespace Pellmora.Engine;

/// <summary>Shared sorting data of world renderers, with the layer index cached between frames.</summary>
public abstract class WorldRenderer : Behaviour
{
    private string _sortingLayerName = SortingLayers.Default;
    [NotCloned] private int _cachedLayerIndex;
    [NotCloned] private int _cachedLayerVersion = -1;

    /// <summary>The sorting layer this renderer draws on (unknown names draw on "Default").</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? SortingLayers.Default; _cachedLayerVersion = -1; }
    }

    /// <summary>Order within the sorting layer: higher draws on top.</summary>
    public int SortingOrder { get; set; }

    internal int SortingLayerIndex
    {
        get
        {
            var v = SortingLayers.Version;
            if (_cachedLayerVersion != v)
            {
                _cachedLayerIndex = SortingLayers.IndexOf(_sortingLayerName);
                _cachedLayerVersion = v;
            }
            return _cachedLayerIndex;
        }
    }
}

/// <summary>
/// Draws a sprite in the world: a quad of the sprite's size in world units (or <see cref="Size"/>)
/// centred on the object, through the object's full world transform.
/// </summary>
public sealed class SpriteRenderer : WorldRenderer, IHasColor
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Mirrors the sprite left to right.</summary>
    public bool FlipX { get; set; }
    /// <summary>Size in world units, overriding the sprite's own (for sliced panels); null uses the sprite's.</summary>
    public Vector2? Size { get; set; }
    /// <summary>Whether a pointer press can land on this sprite. Adding a Button to the object turns it on.</summary>
    public bool RaycastTarget { get; set; }

    protected internal override void OnAttached()
    {
        if (GameObject.GetComponent<Button>() is not null) RaycastTarget = true;
    }

    /// <summary>The quad's size in world units before the transform.</summary>
    public Vector2 DrawSize => Size ?? (Sprite?.WorldSize ?? Vector2.Zero);
}

/// <summary>Text placed in the world, sorted with the world's sprites.</summary>
public sealed class WorldText : WorldRenderer, IHasColor
{
    private float _fontSize = 0.36f;

    public string Text { get; set; } = "";
    /// <summary>Font size (the height of a line) in the object's own units, like <see cref="Size"/>: 0.36 is 36 canvas pixels at scale 1.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) { Log.Warning($"WorldText '{Name}': font size {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not usable"); return; }
            _fontSize = value;
        }
    }
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;
    public bool Wrap { get; set; }
    /// <summary>The text box in world units, centred on the object.</summary>
    public Vector2 Size { get; set; } = new(4, 1);
}
