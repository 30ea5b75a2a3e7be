using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The felt table behind the game, the soft shadow drawn under cards and the small soft shapes
/// the effect painter builds bursts and sparkles from.
/// </summary>
public static class TableArt
{
    /// <summary>
    /// Green felt with a soft vignette, a faint woven grain and a thin embossed inner line.
    /// Painted at the canvas's own size: the table is never shown larger than the canvas, so a
    /// texture twice as big would add nothing but memory.
    /// </summary>
    public static ArtImage Table(int width = 2208, int height = 1242)
    {
        var img = new ArtImage(width, height);
        var center = new Vector2(width / 2f, height * 0.45f);
        float reach = MathF.Sqrt(width * width + height * height) * 0.5f;
        var felt = Rgba.Hex(0x2F8C58);
        var edge = Rgba.Hex(0x0E4128);
        img.PaintEach((x, y) =>
        {
            float dx = (x - center.X) / reach, dy = (y - center.Y) / reach;
            float d = MathF.Sqrt(dx * dx + dy * dy * 1.6f);
            float v = Math.Clamp((d - 0.15f) / 0.95f, 0, 1);
            v = v * v * (3 - 2 * v);
            var c = Rgba.Lerp(felt.Shade(0.06f), edge, v);
            // Woven grain: two fine hashes so the felt does not look like a flat gradient.
            float grain = (Noise((int)x, (int)y) - 0.5f) * 0.045f + (Noise((int)x / 3, (int)y / 3 + 977) - 0.5f) * 0.03f;
            return c.Shade(grain);
        });
        // A thin embossed line following the table's edge.
        const float m = 36, r = 60;
        var line = new Shape().AddRoundedRect(m, m, width - 2 * m, height - 2 * m, r).AddRoundedRect(m + 3, m + 3, width - 2 * m - 6, height - 2 * m - 6, r - 3, hole: true);
        img.Fill(line, Rgba.White.WithAlpha(0.07f));
        var dark = new Shape().AddRoundedRect(m + 3, m + 3, width - 2 * m - 6, height - 2 * m - 6, r - 3).AddRoundedRect(m + 5, m + 5, width - 2 * m - 10, height - 2 * m - 10, r - 5, hole: true);
        img.Fill(dark, Rgba.Black.WithAlpha(0.12f));
        return img;
    }

    /// <summary>A hash noise in 0..1 per integer position.</summary>
    public static float Noise(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Margin of the card shadow texture around the card, as a fraction of the card's width.</summary>
    public const float ShadowMargin = 0.16f;

    /// <summary>A blurred dark rounded card, with a margin around it so the blur has room.</summary>
    public static ArtImage CardShadow()
    {
        // The shadow is soft, so a small texture does: 1 pixel per canvas pixel of a 160 x 224 card.
        const int cw = 160, ch = 224;
        int m = (int)(cw * ShadowMargin);
        var img = new ArtImage(cw + 2 * m, ch + 2 * m);
        var card = new Shape().AddRoundedRect(m, m, cw, ch, 13);
        var mask = img.FullCoverage(card);
        ArtImage.BoxBlur(mask, img.Width, img.Height, 6, 3);
        img.FillMask(mask, Rgba.Black);
        return img;
    }

    /// <summary>A round soft dot, bright in the middle and fading to nothing.</summary>
    public static ArtImage SoftDot()
    {
        var img = new ArtImage(128, 128);
        img.Fill(new Shape().AddCircle(64, 64, 63), Paint.Radial(new Vector2(64, 64), 63,
            (0f, Rgba.White), (0.25f, Rgba.White.WithAlpha(0.85f)), (0.6f, Rgba.White.WithAlpha(0.3f)), (1f, Rgba.White.WithAlpha(0f))));
        return img;
    }

    /// <summary>A four-pointed white sparkle with a soft core.</summary>
    public static ArtImage SparkleStar()
    {
        var img = new ArtImage(128, 128);
        img.Fill(new Shape().AddCircle(64, 64, 30), Paint.Radial(new Vector2(64, 64), 30, (0f, Rgba.White.WithAlpha(0.8f)), (1f, Rgba.White.WithAlpha(0f))));
        img.Fill(Arrows.Sparkle(64, 64, 62, 0.14f), Rgba.White);
        return img;
    }

    /// <summary>A thin soft ring.</summary>
    public static ArtImage SoftRing()
    {
        var img = new ArtImage(256, 256);
        img.Fill(new Shape().AddCircle(128, 128, 127), Paint.Radial(new Vector2(128, 128), 127,
            (0f, Rgba.White.WithAlpha(0f)), (0.72f, Rgba.White.WithAlpha(0f)), (0.88f, Rgba.White), (1f, Rgba.White.WithAlpha(0f))));
        return img;
    }
}
