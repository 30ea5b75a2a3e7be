/*
 * Supplies the colours and fills used by the picture painters. A Paint answers one question, which
 * colour belongs at an image position, through At. The gradients turn the position into a number t
 * along their stops and let Sample blend the two neighbours. Coordinates are those of the image,
 * not of the shape, so moving or turning a shape leaves its paint where it was.
 */
using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>A colour as the art code writes it: straight (not premultiplied) RGBA, 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Reads 0xRRGGBB and ignores higher bits, so alpha has to come through the second parameter.
    /// For example 0xFF8000 gives R 1, G about 0.502 and B 0.
    /// </summary>
    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Rgba WithAlpha(float a) => this with { A = a };

    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    /// <summary>Mixes toward white (positive) or black (negative).</summary>
    public Rgba Shade(float amount) => amount >= 0
        ? new Rgba(R + (1 - R) * amount, G + (1 - G) * amount, B + (1 - B) * amount, A)
        : new Rgba(R * (1 + amount), G * (1 + amount), B * (1 + amount), A);

    /// <summary>
    /// Alpha is blended apart from the colour, so fading to Transparent also pulls toward black. To
    /// fade without darkening, end on the same colour with alpha 0. t is not clamped here.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
}

/// <summary>What fills a shape: a plain colour or a colour that changes over the image.</summary>
public abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba c) => new SolidPaint(c);

    public static Paint Linear(Vector2 from, Vector2 to, params (float At, Rgba Color)[] stops) => new LinearPaint(from, to, stops);

    public static Paint Vertical(float y0, float y1, Rgba top, Rgba bottom) =>
        new LinearPaint(new Vector2(0, y0), new Vector2(0, y1), new[] { (0f, top), (1f, bottom) });

    public static Paint Radial(Vector2 center, float radius, params (float At, Rgba Color)[] stops) => new RadialPaint(center, radius, radius, stops);

    public static Paint Func(Func<float, float, Rgba> f) => new FuncPaint(f);

    /// <summary>
    /// Needs at least one stop, in rising order of At. Below the first stop and above the last the
    /// end colours continue.
    /// </summary>
    internal static Rgba Sample((float At, Rgba Color)[] stops, float t)
    {
        if (t <= stops[0].At) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                float span = stops[i].At - stops[i - 1].At;
                // Two stops at nearly the same place would divide by almost zero, so the later
                // colour is taken. Otherwise k runs from 0 to 1, and the smoothing below moves
                // 0.25 to about 0.217 while leaving 0, 0.5 and 1 in place.
                float k = span <= 1e-6f ? 1 : (t - stops[i - 1].At) / span;
                // Smooth the blend a little so bands between stops do not show.
                k = k * k * (3 - 2 * k) * 0.35f + k * 0.65f;
                return Rgba.Lerp(stops[i - 1].Color, stops[i].Color, k);
            }
        }
        return stops[^1].Color;
    }
}

public sealed class SolidPaint(Rgba color) : Paint
{
    public Rgba Color { get; } = color;
    public override Rgba At(float x, float y) => Color;
}

public sealed class LinearPaint : Paint
{
    private readonly Vector2 _from;
    private readonly Vector2 _dir;
    private readonly (float At, Rgba Color)[] _stops;

    public LinearPaint(Vector2 from, Vector2 to, (float At, Rgba Color)[] stops)
    {
        _from = from;
        var d = to - from;
        float len2 = MathF.Max(d.LengthSquared(), 1e-6f);
        // Dividing by the squared length makes the dot product in At give 0 at the start and 1 at
        // the end. From y = 10 to 110, y = 60 gives 50 * 0.01 = 0.5.
        _dir = d / len2;
        // Sample reads the first stop unchecked, so an empty list becomes plain white.
        _stops = stops.Length > 0 ? stops : new[] { (0f, Rgba.White) };
    }

    public override Rgba At(float x, float y) => Sample(_stops, Vector2.Dot(new Vector2(x, y) - _from, _dir));
}

public sealed class RadialPaint : Paint
{
    private readonly Vector2 _center;
    private readonly float _rx, _ry;
    private readonly (float At, Rgba Color)[] _stops;

    public RadialPaint(Vector2 center, float rx, float ry, (float At, Rgba Color)[] stops)
    {
        _center = center;
        // The lower bound keeps At from dividing by zero.
        _rx = MathF.Max(rx, 1e-3f);
        _ry = MathF.Max(ry, 1e-3f);
        _stops = stops.Length > 0 ? stops : new[] { (0f, Rgba.White) };
    }

    public override Rgba At(float x, float y)
    {
        float dx = (x - _center.X) / _rx, dy = (y - _center.Y) / _ry;
        return Sample(_stops, MathF.Sqrt(dx * dx + dy * dy));
    }
}

public sealed class FuncPaint(Func<float, float, Rgba> f) : Paint
{
    public override Rgba At(float x, float y) => f(x, y);
}
