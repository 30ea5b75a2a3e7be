using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// The rectangle of a UI element in canvas pixels: <see cref="Size"/> around the object's position,
/// placed by <see cref="Pivot"/> ((0, 0) bottom-left at the position, (0.5, 0.5) centred, (1, 1) top-right).
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _size = new(100, 100);

    /// <summary>Width and height in canvas pixels (negative values are taken as 0).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0) || !(value.Y >= 0) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
            {
                Log.Warning($"UIRect '{Name}': size {Fmt(value)} is not usable; negative or undefined parts become 0");
                value = new Vector2(value.X >= 0 && !float.IsInfinity(value.X) ? value.X : 0, value.Y >= 0 && !float.IsInfinity(value.Y) ? value.Y : 0);
            }
            _size = value;
        }
    }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float Width { get => _size.X; set => Size = new Vector2(value, _size.Y); }
    public float Height { get => _size.Y; set => Size = new Vector2(_size.X, value); }

    /// <summary>Bottom-left corner in the object's local space.</summary>
    public Vector2 LocalMin => new(-Pivot.X * _size.X, -Pivot.Y * _size.Y);
    /// <summary>Top-right corner in the object's local space.</summary>
    public Vector2 LocalMax => new((1 - Pivot.X) * _size.X, (1 - Pivot.Y) * _size.Y);
    /// <summary>Centre of the rectangle in the object's local space.</summary>
    public Vector2 LocalCenter => new((0.5f - Pivot.X) * _size.X, (0.5f - Pivot.Y) * _size.Y);

    /// <summary>Where the rectangle shows on the canvas: its axis-aligned bounds in canvas pixels.</summary>
    public CanvasRect GetCanvasBounds()
    {
        var a = ScreenSpace.LocalToScreen(Transform);
        var min = LocalMin;
        ScreenSpace.Quad(a, min.X, min.Y + _size.Y, _size.X, _size.Y, out var o, out var ax, out var ay);
        return ScreenSpace.BoundsOf(o, ax, ay);
    }

    /// <summary>Whether a canvas point lies inside the rectangle (rotation and scale taken into account).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!ScreenSpace.TryScreenToLocal(Transform, canvasPoint, out var local)) return false;
        var min = LocalMin;
        var max = LocalMax;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    private static string Fmt(Vector2 v) =>
        $"({v.X.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {v.Y.ToString(System.Globalization.CultureInfo.InvariantCulture)})";

    /// <summary>The object's rect, added when it has none.</summary>
    internal static UIRect Ensure(GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
}
