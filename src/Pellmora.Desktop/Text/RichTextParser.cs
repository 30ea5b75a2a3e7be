using System.Globalization;
using System.Text;
using Pellmora.Engine;

namespace Pellmora.Desktop.Text;

/// <summary>A stretch of text drawn in one style. A null colour means the item's own tint.</summary>
public readonly record struct StyledRun(string Text, Color? Color, bool Bold, float SizeScale);

/// <summary>
/// Splits the game's rich text into styled runs. Understood tags: <c>&lt;color=#rrggbb&gt;</c>,
/// <c>&lt;color=#rrggbbaa&gt;</c>, <c>&lt;color=red&gt;</c> (and the other names the engine's colours know),
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> (shown upright: there is no italic face), <c>&lt;size=N&gt;</c> (canvas pixels)
/// or <c>&lt;size=N%&gt;</c>, each closed by its end tag, and <c>&lt;sprite=N&gt;</c>, an inline picture
/// its label's owner draws beside the text, dropped from the text. Anything else that looks like a tag, or a tag
/// with a value that does not parse, is shown as typed; a closing tag with nothing open is dropped.
/// </summary>
public static class RichTextParser
{
    public static List<StyledRun> Parse(string? text, float baseSize = 1f)
    {
        var runs = new List<StyledRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new StyledRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, sizes.Count > 0 ? sizes.Peek() : 1f));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag, out var value, out var end))
                {
                    bool handled = true;
                    switch (tag)
                    {
                        case "color" when !end:
                            if (Color.TryParse(value.Trim('"', '\''), out var col)) { Flush(); colors.Push(col); }
                            else handled = false;
                            break;
                        case "color":
                            Flush();
                            if (colors.Count > 0) colors.Pop();
                            break;
                        case "b":
                            Flush();
                            bold = end ? Math.Max(0, bold - 1) : bold + 1;
                            break;
                        case "i":
                            break;
                        case "size" when !end:
                            if (TryParseSize(value, baseSize, out var scale)) { Flush(); sizes.Push(scale); }
                            else handled = false;
                            break;
                        case "size":
                            Flush();
                            if (sizes.Count > 0) sizes.Pop();
                            break;
                        case "sprite" when !end:
                            // An inline picture: the label's owner draws it beside the text.
                            break;
                        default:
                            handled = false;
                            break;
                    }
                    if (handled)
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with every understood tag removed.</summary>
    public static string Plain(string? text) => string.Concat(Parse(text).Select(r => r.Text));

    private static bool TryTag(ReadOnlySpan<char> inner, out string tag, out string value, out bool end)
    {
        tag = value = "";
        end = false;
        if (inner.Length == 0) return false;
        if (inner[0] == '/') { end = true; inner = inner[1..]; }
        int eq = inner.IndexOf('=');
        var name = (eq >= 0 ? inner[..eq] : inner).Trim();
        if (name.Length == 0 || name.Length > 8) return false;
        foreach (var ch in name) if (!char.IsAsciiLetter(ch)) return false;
        tag = name.ToString().ToLowerInvariant();
        if (eq >= 0)
        {
            if (end) return false;
            value = inner[(eq + 1)..].Trim().ToString();
        }
        else if (!end && tag is "color" or "size") return false;
        return true;
    }

    private static bool TryParseSize(string value, float baseSize, out float scale)
    {
        scale = 1;
        value = value.Trim('"', '\'');
        bool percent = value.EndsWith('%');
        if (percent) value = value[..^1];
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v <= 0 || float.IsInfinity(v)) return false;
        scale = percent ? v / 100f : (baseSize > 0 ? v / baseSize : 1f);
        return true;
    }
}
