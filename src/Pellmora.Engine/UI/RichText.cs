using System.Text;

namespace Pellmora.Engine;

/// <summary>One stretch of text in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>
/// Reads the colour tags of label text: &lt;color=#rrggbb&gt;, &lt;color=#rrggbbaa&gt; or a colour
/// name, closed by &lt;/color&gt;, nested as deep as needed. Bold, italic, size and inline sprite tags are dropped.
/// A tag it cannot read is kept as plain text, with one warning per bad value.
/// </summary>
public static class RichText
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>The text split into runs of one colour; <paramref name="baseColor"/> outside any tag.</summary>
    public static List<TextRun> Parse(string? text, Color baseColor) => Parse(text, baseColor, null);

    /// <summary>The text without its tags.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text, Color.White, null)) sb.Append(run.Text);
        return sb.ToString();
    }

    internal static void Validate(string text, string owner) => Parse(text, Color.White, owner);

    private static List<TextRun> Parse(string? text, Color baseColor, string? owner)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var stack = new List<Color> { baseColor };
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    // Close the run so far in the colour it was written in; Merge rejoins runs of one colour.
                    if (sb.Length > 0) { runs.Add(new TextRun(sb.ToString(), stack[^1])); sb.Clear(); }
                    if (TryTag(text.AsSpan(i + 1, close - i - 1), stack, owner))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        if (sb.Length > 0) runs.Add(new TextRun(sb.ToString(), stack[^1]));
        return Merge(runs);
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<Color> stack, string? owner)
    {
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (stack.Count > 1) stack.RemoveAt(stack.Count - 1);
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').ToString();
            if (Color.TryParse(value, out var c))
            {
                stack.Add(c);
                return true;
            }
            WarnOnce(value, owner);
            return false;
        }
        if (IsStyleTag(tag)) return true;
        // An inline picture ("<sprite=0>") is drawn by the label's owner beside the text; the text drops it.
        if (tag.StartsWith("sprite=", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool IsStyleTag(ReadOnlySpan<char> tag)
    {
        if (tag.Length > 0 && tag[0] == '/') tag = tag[1..];
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("i", StringComparison.OrdinalIgnoreCase)) return true;
        if (tag.Equals("size", StringComparison.OrdinalIgnoreCase)) return true;
        return tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase);
    }

    private static void WarnOnce(string value, string? owner)
    {
        bool first;
        lock (Gate) first = Warned.Add(value);
        if (first)
            Log.Warning($"Unreadable text colour '{value}'{(owner is null ? "" : $" in label '{owner}'")}: the tag is shown as plain text");
    }

    private static List<TextRun> Merge(List<TextRun> runs)
    {
        if (runs.Count < 2) return runs;
        var merged = new List<TextRun>(runs.Count) { runs[0] };
        for (int i = 1; i < runs.Count; i++)
        {
            var last = merged[^1];
            if (last.Color == runs[i].Color) merged[^1] = last with { Text = last.Text + runs[i].Text };
            else merged.Add(runs[i]);
        }
        return merged;
    }
}
