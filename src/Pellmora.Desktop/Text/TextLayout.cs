using Pellmora.Engine;

namespace Pellmora.Desktop.Text;

/// <summary>Glyph measurements of a font, in pixels for a given size.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after this codepoint at this size.</summary>
    float Advance(int codepoint, bool bold, float size);

    /// <summary>Distance from the top of a line box to the baseline, as a fraction of the size.</summary>
    float AscentRatio { get; }
}

/// <summary>One glyph placed in the text box: the top-left of its size box, in box pixels.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, float Size, Color? Color, bool Bold);

/// <summary>
/// Lays styled runs out in a box: line breaks at '\n', word wrapping when asked (a word longer
/// than the line is broken between letters), then horizontal and vertical alignment. Text that
/// does not fit overflows the box, aligned as asked, as in the game's own text fields.
/// </summary>
public static class TextLayout
{
    public const float LineSpacing = 1.18f;

    private readonly record struct Glyph(int Cp, float Advance, float Size, Color? Color, bool Bold);

    public static List<PlacedGlyph> Layout(IReadOnlyList<StyledRun> runs, float fontSize, float boxWidth, float boxHeight,
        TextAlign align, bool wrap, IGlyphMetrics metrics)
    {
        var placed = new List<PlacedGlyph>();
        if (fontSize <= 0 || float.IsNaN(fontSize)) return placed;

        // Flatten the runs into glyphs with their advances.
        var glyphs = new List<Glyph>();
        foreach (var run in runs)
        {
            float size = fontSize * run.SizeScale;
            var t = run.Text;
            for (int i = 0; i < t.Length; i++)
            {
                int cp = char.IsSurrogatePair(t, i) ? char.ConvertToUtf32(t, i++) : t[i];
                if (cp == '\r') continue;
                if (cp == '\t') cp = ' ';
                float adv = cp == '\n' ? 0 : metrics.Advance(cp, run.Bold, size);
                glyphs.Add(new Glyph(cp, adv, size, run.Color, run.Bold));
            }
        }

        var lines = BreakLines(glyphs, wrap ? boxWidth : float.PositiveInfinity);

        float totalHeight = 0;
        var heights = new float[lines.Count];
        for (int l = 0; l < lines.Count; l++)
        {
            float maxSize = fontSize;
            foreach (var g in lines[l]) maxSize = MathF.Max(maxSize, g.Size);
            heights[l] = maxSize * LineSpacing;
            totalHeight += heights[l];
        }
        // The last line needs no spacing below it for centring purposes.
        if (lines.Count > 0) totalHeight -= heights[^1] - heights[^1] / LineSpacing;

        int h = (int)align % 3, v = (int)align / 3;
        float y = v switch { 0 => 0, 1 => (boxHeight - totalHeight) / 2, _ => boxHeight - totalHeight };
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float width = LineWidth(line);
            float x = h switch { 0 => 0, 1 => (boxWidth - width) / 2, _ => boxWidth - width };
            float lineSize = heights[l] / LineSpacing;
            float baseline = y + lineSize * metrics.AscentRatio;
            foreach (var g in line)
            {
                if (g.Cp != ' ' && g.Cp != '\n')
                    placed.Add(new PlacedGlyph(g.Cp, x, baseline - g.Size * metrics.AscentRatio, g.Size, g.Color, g.Bold));
                x += g.Advance;
            }
            y += heights[l];
        }
        return placed;
    }

    /// <summary>Width of a line without its trailing spaces.</summary>
    private static float LineWidth(List<Glyph> line)
    {
        int end = line.Count;
        while (end > 0 && (line[end - 1].Cp == ' ' || line[end - 1].Cp == '\n')) end--;
        float w = 0;
        for (int i = 0; i < end; i++) w += line[i].Advance;
        return w;
    }

    private static List<List<Glyph>> BreakLines(List<Glyph> glyphs, float maxWidth)
    {
        var lines = new List<List<Glyph>>();
        var line = new List<Glyph>();
        float width = 0;
        int i = 0;
        while (i < glyphs.Count)
        {
            var g = glyphs[i];
            if (g.Cp == '\n')
            {
                lines.Add(line);
                line = new List<Glyph>();
                width = 0;
                i++;
                continue;
            }
            if (g.Cp == ' ')
            {
                line.Add(g);
                width += g.Advance;
                i++;
                continue;
            }
            // A word: the letters up to the next space or line break.
            int end = i;
            float wordWidth = 0;
            while (end < glyphs.Count && glyphs[end].Cp != ' ' && glyphs[end].Cp != '\n') wordWidth += glyphs[end++].Advance;
            if (width + wordWidth > maxWidth + 0.01f && HasInk(line))
            {
                TrimTrailingSpaces(line);
                lines.Add(line);
                line = new List<Glyph>();
                width = 0;
            }
            if (wordWidth > maxWidth + 0.01f)
            {
                // Longer than a whole line: break between letters.
                for (int k = i; k < end; k++)
                {
                    if (width + glyphs[k].Advance > maxWidth + 0.01f && line.Count > 0)
                    {
                        lines.Add(line);
                        line = new List<Glyph>();
                        width = 0;
                    }
                    line.Add(glyphs[k]);
                    width += glyphs[k].Advance;
                }
            }
            else
            {
                for (int k = i; k < end; k++) line.Add(glyphs[k]);
                width += wordWidth;
            }
            i = end;
        }
        lines.Add(line);
        return lines;
    }

    private static bool HasInk(List<Glyph> line) => line.Exists(g => g.Cp != ' ');

    private static void TrimTrailingSpaces(List<Glyph> line)
    {
        while (line.Count > 0 && line[^1].Cp == ' ') line.RemoveAt(line.Count - 1);
    }
}
