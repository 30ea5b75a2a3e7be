using System.Numerics;

namespace Pellmora.Engine;

/// <summary>What one draw item is.</summary>
public enum DrawKind
{
    /// <summary>A textured quad: a world sprite or a UI image.</summary>
    Sprite,
    /// <summary>A block of text laid out inside its quad.</summary>
    Text,
    /// <summary>A named effect clip at a point in its animation, drawn by the host's effect painter.</summary>
    Effect,
}

/// <summary>How an image is partly filled (a bar, a radial timer).</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Horizontal and vertical placement of text inside its box.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>An axis-aligned rectangle on the canvas (pixels, origin top-left, y down).</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    public CanvasRect Intersect(CanvasRect o)
    {
        float x1 = MathF.Max(X, o.X), y1 = MathF.Max(Y, o.Y);
        float x2 = MathF.Min(X + Width, o.X + o.Width), y2 = MathF.Min(Y + Height, o.Y + o.Height);
        return new CanvasRect(x1, y1, MathF.Max(0, x2 - x1), MathF.Max(0, y2 - y1));
    }
}

/// <summary>
/// One thing to draw, already placed on the reference canvas of 2208 x 1242 pixels
/// (origin top-left, y down). The quad is the parallelogram
/// <c>Origin + u * AxisX + v * AxisY</c> for u, v in 0..1, with (u, v) = (0, 0) the top-left
/// corner of the texture or text box; a flip about y arrives as a shorter (or reversed) AxisX.
/// </summary>
public readonly record struct DrawItem
{
    public DrawKind Kind { get; init; }
    /// <summary>Sprite name (the procedural art's texture name) for sprites, clip name for effects.</summary>
    public string? Name { get; init; }
    public Vector2 Origin { get; init; }
    public Vector2 AxisX { get; init; }
    public Vector2 AxisY { get; init; }
    /// <summary>Tint multiplied into the texture (alpha included, already combined with group fades).</summary>
    public Color Color { get; init; }
    public FillMethod Fill { get; init; }
    /// <summary>0..1, the part of the image shown when <see cref="Fill"/> is not None.</summary>
    public float FillAmount { get; init; }
    /// <summary>For a horizontal fill: 0 fills from the left, 1 from the right; vertical: 0 bottom, 1 top; radial: 0 from the top.</summary>
    public int FillOrigin { get; init; }
    /// <summary>Nine-slice border in canvas pixels (0: stretch the whole texture).</summary>
    public float SliceBorder { get; init; }
    /// <summary>Text with rich-text colour tags (&lt;color=#rrggbb&gt;...&lt;/color&gt;) for text items.</summary>
    public string? Text { get; init; }
    /// <summary>Font size in canvas pixels (already multiplied by the object's scale).</summary>
    public float FontSize { get; init; }
    public TextAlign Align { get; init; }
    /// <summary>Whether the text may wrap onto several lines inside the box.</summary>
    public bool Wrap { get; init; }
    /// <summary>Clip rectangle (scroll views); null draws unclipped.</summary>
    public CanvasRect? Clip { get; init; }
    /// <summary>Effect clips: seconds into the current animation and its length.</summary>
    public float EffectTime { get; init; }
    public float EffectDuration { get; init; }

    /// <summary>The four corners in the order top-left, top-right, bottom-right, bottom-left.</summary>
    public (Vector2 TL, Vector2 TR, Vector2 BR, Vector2 BL) Corners =>
        (Origin, Origin + AxisX, Origin + AxisX + AxisY, Origin + AxisY);

    /// <summary>Whether a canvas point lies inside the quad (a collapsed quad contains nothing).</summary>
    public bool Contains(Vector2 p)
    {
        var ax = AxisX;
        var ay = AxisY;
        float det = ax.X * ay.Y - ax.Y * ay.X;
        if (MathF.Abs(det) < 1e-6f) return false;
        var d = p - Origin;
        float u = (d.X * ay.Y - d.Y * ay.X) / det;
        float v = (ax.X * d.Y - ax.Y * d.X) / det;
        const float eps = 1e-5f;
        return u >= -eps && u <= 1 + eps && v >= -eps && v <= 1 + eps;
    }

    /// <summary>Axis-aligned bounds of the quad.</summary>
    public CanvasRect Bounds
    {
        get
        {
            var (a, b, c, d) = Corners;
            float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new CanvasRect(minX, minY, maxX - minX, maxY - minY);
        }
    }
}

/// <summary>The ordered draw list of one frame: first item drawn first (at the back).</summary>
public sealed class DrawList
{
    public const float CanvasWidth = 2208f;
    public const float CanvasHeight = 1242f;

    /// <summary>The clear colour behind everything.</summary>
    public Color Background { get; set; } = new(0.05f, 0.22f, 0.16f, 1f);

    public List<DrawItem> Items { get; } = new();

    /// <summary>Which object each item came from (same index), for input hit tests and tests.</summary>
    public List<GameObject> Sources { get; } = new();

    public void Add(DrawItem item, GameObject source)
    {
        Items.Add(item);
        Sources.Add(source);
        HitFlags.Add(0);
    }

    /// <summary>Empties the list, keeping its storage for the next frame.</summary>
    public void Clear()
    {
        Items.Clear();
        Sources.Clear();
        HitFlags.Clear();
    }

    // Per item, what the builder knew about presses: whether the renderer behind it takes them and
    // whether a group above lets them through. Items added from outside carry 0 (unknown).
    internal const byte HitKnown = 0x80, HitTarget = 0x01, HitBlocked = 0x02;
    internal readonly List<byte> HitFlags = new();

    internal void Add(in DrawItem item, GameObject source, byte hitFlags)
    {
        Items.Add(item);
        Sources.Add(source);
        HitFlags.Add(hitFlags);
    }

    /// <summary>Whether a press can land on item <paramref name="index"/> (its renderer takes presses and nothing above lets them through).</summary>
    public bool IsRaycastTarget(int index)
    {
        if (index < 0 || index >= Items.Count || index >= Sources.Count) return false;
        if (index < HitFlags.Count && (HitFlags[index] & HitKnown) != 0)
            return (HitFlags[index] & (HitTarget | HitBlocked)) == HitTarget;
        // An item added from outside: judge by the source object's renderers.
        var go = Sources[index];
        if (!EngineObject.IsAlive(go)) return false;
        bool target = false;
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is Image { Enabled: true, RaycastTarget: true } || c is Label { Enabled: true, RaycastTarget: true }
                || c is SpriteRenderer { Enabled: true, RaycastTarget: true }) { target = true; break; }
        }
        if (!target) return false;
        for (var t = go.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is CanvasGroup { Enabled: true, BlocksRaycasts: false } && !c.IsDestroyed) return false;
        return true;
    }
}
