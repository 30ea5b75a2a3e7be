/*
 * Carries a colour as an immutable value, blends two of them and turns text into one; no channel
 * is clamped here, so callers keep them within 0..1.
 */
namespace Pellmora.Engine;

/// <summary>A colour with float channels 0..1, alpha included.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is blended like the other channels, and t is not limited: going from 0 to 1 with t =
    /// 1.5 gives 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#rrggbb", "#rrggbbaa" or one of the colour names the game's log tags use.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // Set up front, so the paths that return false leave white in the out value.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        text = text.Trim();
        if (text[0] == '#')
        {
            var hex = text[1..];
            // The length check comes first, so shorthand such as "#fff" is refused and eight
            // digits just fill the uint.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v))
                return false;
            // Moves six digits into the eight-digit layout with opaque alpha: 0xFF8000 becomes
            // 0xFF8000FF.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        switch (text.ToLowerInvariant())
        {
            case "red": color = Red; return true;
            case "blue": color = Blue; return true;
            case "green": color = Green; return true;
            case "yellow": color = Yellow; return true;
            case "orange": color = new Color(1, 0.65f, 0, 1); return true;
            case "black": color = Black; return true;
            case "white": color = White; return true;
            case "grey": case "gray": color = Grey; return true;
            default: return false;
        }
    }
}
