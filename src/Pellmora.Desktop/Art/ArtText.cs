using System.Numerics;
using Pellmora.Desktop.Fonts;

namespace Pellmora.Desktop.Art;

/// <summary>
/// Letters for the card art (ranks, "JOKER", small labels) as shapes. With a system font the real
/// glyph outlines are used; without one, a built-in stroke alphabet for the few characters the
/// cards print keeps the art whole.
/// </summary>
public sealed class ArtText
{
    private readonly TrueTypeFile? _font;

    public ArtText(TrueTypeFile? font) => _font = font;

    public bool UsesFont => _font is not null;

    /// <summary>Which letters the art prints: the font file's hash, or the built-in strokes.</summary>
    public string FontStamp => _font is null ? "strokes" : "font:" + _font.ContentHash;

    /// <summary>
    /// The text as a shape, its baseline at y = 0 and starting at x = 0, with letters
    /// <paramref name="emSize"/> pixels to the em. <paramref name="tracking"/> adds space between letters (in ems).
    /// </summary>
    public Shape Build(string text, float emSize, float tracking = 0f)
    {
        var shape = new Shape();
        float pen = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i++) : text[i];
            if (_font is not null && _font.HasCodepoint(cp))
            {
                float scale = emSize / _font.UnitsPerEm;
                int g = _font.GlyphIndex(cp);
                foreach (var contour in _font.Outline(g))
                    shape.Contours.Add(contour.Select(p => new Vector2(pen + p.X * scale, -p.Y * scale)).ToList());
                pen += _font.AdvanceWidth(g) * scale + tracking * emSize;
            }
            else
            {
                pen += StrokeGlyph(shape, cp, pen, emSize) + tracking * emSize;
            }
        }
        return shape;
    }

    /// <summary>The text's shape scaled so that its ink fits the box, centred in it.</summary>
    public Shape Fit(string text, float cx, float cy, float maxWidth, float maxHeight, float tracking = 0f, bool keepAspectByHeight = true)
    {
        var raw = Build(text, 100f, tracking);
        var (x, y, w, h) = raw.Bounds();
        if (w <= 0 || h <= 0) return raw;
        float k = keepAspectByHeight ? MathF.Min(maxHeight / h, maxWidth / w) : maxWidth / w;
        var m = Matrix3x2.CreateTranslation(-(x + w / 2), -(y + h / 2)) * Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(cx, cy);
        return raw.Transformed(m);
    }

    // ---- the stroke alphabet used when no font is available ----

    // Each glyph is a list of strokes on a grid 0..4 wide and 0..6 tall (y down), drawn with round pens.
    private static readonly Dictionary<int, float[][]> Strokes = new()
    {
        ['0'] = new[] { new float[] { 2, 0, 0.4f, 1, 0, 3, 0.4f, 5, 2, 6, 3.6f, 5, 4, 3, 3.6f, 1, 2, 0 } },
        ['1'] = new[] { new float[] { 0.8f, 1.2f, 2.2f, 0, 2.2f, 6 }, new float[] { 0.8f, 6, 3.6f, 6 } },
        ['2'] = new[] { new float[] { 0.2f, 1.2f, 1.2f, 0.1f, 2.8f, 0.1f, 3.8f, 1.2f, 3.6f, 2.6f, 0.2f, 6, 3.9f, 6 } },
        ['3'] = new[] { new float[] { 0.3f, 0.6f, 1.5f, 0, 3, 0.2f, 3.7f, 1.4f, 3, 2.7f, 1.6f, 2.9f }, new float[] { 1.6f, 2.9f, 3.2f, 3.1f, 3.9f, 4.4f, 3.2f, 5.7f, 1.6f, 6, 0.2f, 5.3f } },
        ['4'] = new[] { new float[] { 3, 6, 3, 0, 0, 4.2f, 4, 4.2f } },
        ['5'] = new[] { new float[] { 3.7f, 0, 0.6f, 0, 0.3f, 2.8f, 2, 2.4f, 3.5f, 3, 3.9f, 4.4f, 3.2f, 5.7f, 1.6f, 6, 0.2f, 5.4f } },
        ['6'] = new[] { new float[] { 3.4f, 0.3f, 2, 0, 0.6f, 1, 0.1f, 3.4f, 0.5f, 5.3f, 2, 6, 3.5f, 5.4f, 3.9f, 4, 3.2f, 2.7f, 1.8f, 2.5f, 0.3f, 3.4f } },
        ['7'] = new[] { new float[] { 0.1f, 0, 3.9f, 0, 1.5f, 6 } },
        ['8'] = new[] { new float[] { 2, 2.8f, 0.6f, 2.1f, 0.5f, 0.8f, 2, 0, 3.5f, 0.8f, 3.4f, 2.1f, 2, 2.8f, 0.2f, 3.8f, 0.4f, 5.4f, 2, 6, 3.6f, 5.4f, 3.8f, 3.8f, 2, 2.8f } },
        ['9'] = new[] { new float[] { 3.7f, 2.6f, 2.2f, 3.5f, 0.8f, 3.3f, 0.1f, 2, 0.5f, 0.6f, 2, 0, 3.4f, 0.6f, 3.9f, 2.6f, 3.5f, 5, 2, 6, 0.6f, 5.7f } },
        ['A'] = new[] { new float[] { 0, 6, 2, 0, 4, 6 }, new float[] { 0.8f, 3.9f, 3.2f, 3.9f } },
        ['J'] = new[] { new float[] { 1.4f, 0, 3.6f, 0 }, new float[] { 2.8f, 0, 2.8f, 4.6f, 2.2f, 5.8f, 1, 6, 0.2f, 5 } },
        ['Q'] = new[] { new float[] { 2, 0, 0.4f, 1, 0, 3, 0.4f, 5, 2, 6, 3.6f, 5, 4, 3, 3.6f, 1, 2, 0 }, new float[] { 2.4f, 4.4f, 4, 6.4f } },
        ['K'] = new[] { new float[] { 0.4f, 0, 0.4f, 6 }, new float[] { 3.8f, 0, 0.5f, 3.6f }, new float[] { 1.5f, 2.5f, 3.9f, 6 } },
        ['O'] = new[] { new float[] { 2, 0, 0.4f, 1, 0, 3, 0.4f, 5, 2, 6, 3.6f, 5, 4, 3, 3.6f, 1, 2, 0 } },
        ['E'] = new[] { new float[] { 3.6f, 0, 0.4f, 0, 0.4f, 6, 3.6f, 6 }, new float[] { 0.4f, 3, 3, 3 } },
        ['R'] = new[] { new float[] { 0.4f, 6, 0.4f, 0, 2.6f, 0, 3.6f, 0.8f, 3.6f, 2.2f, 2.6f, 3, 0.4f, 3 }, new float[] { 2, 3, 3.8f, 6 } },
        ['?'] = new[] { new float[] { 0.4f, 1, 1.4f, 0, 2.8f, 0.1f, 3.6f, 1.1f, 3.3f, 2.3f, 2, 3.2f, 2, 4.2f }, new float[] { 2, 5.8f, 2, 5.9f } },
        ['!'] = new[] { new float[] { 2, 0, 2, 4.2f }, new float[] { 2, 5.8f, 2, 5.9f } },
        ['+'] = new[] { new float[] { 2, 1.5f, 2, 5.5f }, new float[] { 0, 3.5f, 4, 3.5f } },
        ['x'] = new[] { new float[] { 0.5f, 2.5f, 3.5f, 6 }, new float[] { 3.5f, 2.5f, 0.5f, 6 } },
    };

    private static float StrokeGlyph(Shape shape, int cp, float pen, float emSize)
    {
        float unit = emSize * 0.72f / 6f;
        float advance = unit * 5.2f;
        if (cp == '\u00A0' || cp == ' ') return advance * 0.6f;
        if (!Strokes.TryGetValue(char.ToUpperInvariant((char)cp), out var strokes)) strokes = Strokes['?'];
        float width = unit * 1.05f;
        foreach (var s in strokes)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i + 1 < s.Length; i += 2) pts.Add(new Vector2(pen + unit * 0.5f + s[i] * unit, -emSize * 0.72f + s[i + 1] * unit));
            shape.AddPolyline(pts, width);
        }
        return advance;
    }
}
