using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The flags of the five languages for the language choice, painted at 300 x 200 pixels (shown at
/// 150 x 100) on a rounded card with a thin light rim: Turkey, the United Kingdom, Germany,
/// France and Spain.
/// </summary>
public static class FlagArt
{
    public const int Width = 150, Height = 100;
    private const int W = Width * 2, H = Height * 2, Radius = 18;

    public static readonly IReadOnlyList<string> Codes = new[] { "tr", "en", "de", "fr", "es" };

    public static ArtImage Flag(string code)
    {
        var img = new ArtImage(W, H);
        var card = new Shape().AddRoundedRect(2, 2, W - 4, H - 4, Radius);
        var mask = img.FullCoverage(card);
        switch (code)
        {
            case "tr": Turkey(img, mask); break;
            case "en": UnitedKingdom(img, mask); break;
            case "de": Stripes(img, mask, horizontal: true, Rgba.Hex(0x111111), Rgba.Hex(0xDD0000), Rgba.Hex(0xFFCE00)); break;
            case "fr": Stripes(img, mask, horizontal: false, Rgba.Hex(0x0055A4), Rgba.White, Rgba.Hex(0xEF4135)); break;
            default: Spain(img, mask); break;
        }
        // A soft light from above and a thin rim, so the flag reads as a small card.
        img.FillMask(mask, Paint.Vertical(0, H, Rgba.White.WithAlpha(0.18f), Rgba.Black.WithAlpha(0.12f)), blend: Blend.Atop);
        img.Fill(new Shape().AddRoundedRect(2, 2, W - 4, H - 4, Radius).AddRoundedRect(6, 6, W - 12, H - 12, Radius - 4, hole: true), Rgba.White.WithAlpha(0.7f));
        return img;
    }

    private static void Stripes(ArtImage img, float[] mask, bool horizontal, Rgba a, Rgba b, Rgba c)
    {
        var colours = new[] { a, b, c };
        img.FillClipped(new Shape().AddRect(0, 0, W, H), a, mask);
        for (int i = 1; i < 3; i++)
        {
            var band = horizontal ? new Shape().AddRect(0, H * i / 3f, W, H / 3f + 1) : new Shape().AddRect(W * i / 3f, 0, W / 3f + 1, H);
            img.FillClipped(band, colours[i], mask);
        }
    }

    private static void Turkey(ArtImage img, float[] mask)
    {
        img.FillClipped(new Shape().AddRect(0, 0, W, H), Rgba.Hex(0xE30A17), mask);
        // The crescent: a white disc with a red disc set off to its right.
        img.FillClipped(new Shape().AddCircle(W * 0.38f, H / 2f, H * 0.25f), Rgba.White, mask);
        img.FillClipped(new Shape().AddCircle(W * 0.415f, H / 2f, H * 0.2f), Rgba.Hex(0xE30A17), mask);
        img.FillClipped(new Shape().AddStar(W * 0.56f, H / 2f, H * 0.125f, H * 0.05f, 5, MathF.PI), Rgba.White, mask);
    }

    private static void UnitedKingdom(ArtImage img, float[] mask)
    {
        var red = Rgba.Hex(0xC8102E);
        img.FillClipped(new Shape().AddRect(0, 0, W, H), Rgba.Hex(0x012169), mask);
        var tl = new Vector2(0, 0);
        var br = new Vector2(W, H);
        var tr = new Vector2(W, 0);
        var bl = new Vector2(0, H);
        // Each band is its own shape: overlapping bands in one shape would cancel where they cross.
        foreach (var (a, b) in new[] { (tl, br), (bl, tr) })
            img.FillClipped(new Shape().AddLine(a, b, H * 0.2f, roundCaps: false), Rgba.White, mask);
        foreach (var (a, b) in new[] { (tl, br), (bl, tr) })
            img.FillClipped(new Shape().AddLine(a, b, H * 0.07f, roundCaps: false), red, mask);
        img.FillClipped(new Shape().AddRect(W / 2f - H * 0.17f, 0, H * 0.34f, H), Rgba.White, mask);
        img.FillClipped(new Shape().AddRect(0, H / 2f - H * 0.17f, W, H * 0.34f), Rgba.White, mask);
        img.FillClipped(new Shape().AddRect(W / 2f - H * 0.1f, 0, H * 0.2f, H), red, mask);
        img.FillClipped(new Shape().AddRect(0, H / 2f - H * 0.1f, W, H * 0.2f), red, mask);
    }

    private static void Spain(ArtImage img, float[] mask)
    {
        img.FillClipped(new Shape().AddRect(0, 0, W, H), Rgba.Hex(0xAA151B), mask);
        img.FillClipped(new Shape().AddRect(0, H / 4f, W, H / 2f), Rgba.Hex(0xF1BF00), mask);
    }
}
