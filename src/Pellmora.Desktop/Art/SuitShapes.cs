using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The suit symbols and a few other emblems as shapes, drawn in a unit box (y from -0.5 at the
/// top to 0.5 at the bottom) and then placed by centre and height.
/// </summary>
public static class SuitShapes
{
    public static readonly Rgba Red = Rgba.Hex(0xD0202E);
    public static readonly Rgba Black = Rgba.Hex(0x1B1E28);

    public static Rgba ColorOf(Suit suit) => CardNames.IsRed(suit) ? Red : Black;

    /// <summary>A suit symbol centred at (cx, cy), <paramref name="height"/> pixels tall, optionally upside down.</summary>
    public static Shape Suit(Suit suit, float cx, float cy, float height, bool upsideDown = false)
    {
        var unit = suit switch
        {
            Art.Suit.Kupa => Heart(),
            Art.Suit.Karo => Diamond(),
            Art.Suit.Maca => Spade(),
            _ => Club(),
        };
        var m = Matrix3x2.CreateScale(height);
        if (upsideDown) m *= Matrix3x2.CreateRotation(MathF.PI);
        m *= Matrix3x2.CreateTranslation(cx, cy);
        return unit.Transformed(m);
    }

    /// <summary>Width of a suit symbol relative to its height.</summary>
    public static float Aspect(Suit suit) => suit == Art.Suit.Karo ? 0.78f : 1.04f;

    public static Shape Heart()
    {
        var half = HalfOutline(p => p
            .MoveTo(0, -0.3f)
            .CubicTo(0.02f, -0.43f, 0.12f, -0.5f, 0.25f, -0.5f)
            .CubicTo(0.4f, -0.5f, 0.52f, -0.37f, 0.52f, -0.19f)
            .CubicTo(0.52f, 0.07f, 0.22f, 0.28f, 0, 0.5f));
        return Mirrored(half);
    }

    public static Shape Diamond()
    {
        var half = HalfOutline(p => p
            .MoveTo(0, -0.5f)
            .QuadTo(0.17f, -0.2f, 0.39f, 0)
            .QuadTo(0.17f, 0.2f, 0, 0.5f));
        return Mirrored(half);
    }

    public static Shape Spade()
    {
        var half = HalfOutline(p => p
            .MoveTo(0, -0.5f)
            .CubicTo(0.16f, -0.3f, 0.52f, -0.12f, 0.52f, 0.12f)
            .CubicTo(0.52f, 0.29f, 0.4f, 0.38f, 0.27f, 0.38f)
            .CubicTo(0.15f, 0.38f, 0.07f, 0.32f, 0.03f, 0.24f)
            .QuadTo(0.05f, 0.42f, 0.17f, 0.5f)
            .LineTo(0, 0.5f));
        return Mirrored(half);
    }

    public static Shape Club()
    {
        var s = new Shape();
        s.AddCircle(0, -0.25f, 0.225f);
        s.AddCircle(-0.255f, 0.07f, 0.225f);
        s.AddCircle(0.255f, 0.07f, 0.225f);
        s.AddCircle(0, 0.02f, 0.13f);
        var stem = HalfOutline(p => p
            .MoveTo(0, 0.02f)
            .LineTo(0.04f, 0.02f)
            .QuadTo(0.05f, 0.4f, 0.19f, 0.5f)
            .LineTo(0, 0.5f));
        s.Add(Mirrored(stem));
        return s;
    }

    /// <summary>A five-point crown with jewels on its tips, centred at (cx, cy), width w.</summary>
    public static Shape Crown(float cx, float cy, float w)
    {
        float h = w * 0.62f;
        var s = new Shape();
        float x0 = cx - w / 2, y0 = cy - h / 2;
        s.AddPolygon(new[]
        {
            new Vector2(x0 + w * 0.06f, y0 + h * 0.86f),
            new Vector2(x0, y0 + h * 0.2f),
            new Vector2(x0 + w * 0.28f, y0 + h * 0.52f),
            new Vector2(x0 + w * 0.5f, y0 + h * 0.05f),
            new Vector2(x0 + w * 0.72f, y0 + h * 0.52f),
            new Vector2(x0 + w, y0 + h * 0.2f),
            new Vector2(x0 + w * 0.94f, y0 + h * 0.86f),
        });
        s.AddRoundedRect(x0 + w * 0.05f, y0 + h * 0.8f, w * 0.9f, h * 0.2f, h * 0.06f);
        s.AddCircle(x0, y0 + h * 0.2f, w * 0.07f);
        s.AddCircle(x0 + w * 0.5f, y0 + h * 0.05f, w * 0.08f);
        s.AddCircle(x0 + w, y0 + h * 0.2f, w * 0.07f);
        return s;
    }

    /// <summary>A tiara: a low arc with three round tips, for the queens.</summary>
    public static Shape Tiara(float cx, float cy, float w)
    {
        float h = w * 0.5f;
        var s = new Shape();
        float x0 = cx - w / 2, y0 = cy - h / 2;
        var pts = new List<Vector2>();
        // Lower band as a gentle arc, upper edge with three peaks.
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            pts.Add(new Vector2(x0 + w * t, y0 + h * (0.95f - 0.12f * MathF.Sin(MathF.PI * t))));
        }
        var top = new[] { (1.0f, 0.6f), (0.84f, 0.38f), (0.7f, 0.5f), (0.5f, 0.12f), (0.3f, 0.5f), (0.16f, 0.38f), (0.0f, 0.6f) };
        foreach (var (tx, ty) in top) pts.Add(new Vector2(x0 + w * tx, y0 + h * ty));
        s.AddPolygon(pts);
        s.AddCircle(x0 + w * 0.5f, y0 + h * 0.12f, w * 0.085f);
        s.AddCircle(x0 + w * 0.16f, y0 + h * 0.38f, w * 0.06f);
        s.AddCircle(x0 + w * 0.84f, y0 + h * 0.38f, w * 0.06f);
        return s;
    }

    /// <summary>A heater shield with a bar, for the jacks.</summary>
    public static Shape Shield(float cx, float cy, float w)
    {
        float h = w * 1.15f;
        var half = HalfOutline(p => p
            .MoveTo(0, -0.5f)
            .QuadTo(0.25f, -0.42f, 0.5f, -0.45f)
            .LineTo(0.5f, -0.05f)
            .CubicTo(0.5f, 0.22f, 0.25f, 0.4f, 0, 0.5f));
        return Mirrored(half).Transformed(Matrix3x2.CreateScale(w, h) * Matrix3x2.CreateTranslation(cx, cy));
    }

    /// <summary>Runs a pen over a fresh shape and returns the single contour it drew (the right half of a symmetric outline).</summary>
    private static List<Vector2> HalfOutline(Func<Shape, Shape> draw)
    {
        var s = draw(new Shape()).Close();
        return s.Contours.Count > 0 ? s.Contours[0] : new List<Vector2>();
    }

    /// <summary>Completes a right half outline (from the top of the axis to its bottom) with its mirror image.</summary>
    private static Shape Mirrored(List<Vector2> half)
    {
        var pts = new List<Vector2>(half);
        for (int i = half.Count - 1; i >= 0; i--)
        {
            var p = half[i];
            if (MathF.Abs(p.X) < 1e-5f && (i == 0 || i == half.Count - 1)) continue;
            pts.Add(new Vector2(-p.X, p.Y));
        }
        return new Shape().AddPolygon(pts);
    }
}
