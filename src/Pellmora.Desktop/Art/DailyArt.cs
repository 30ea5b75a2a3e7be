using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The daily bonus pictures: the face-down prize card (a violet back with a
/// gold gift) and its open face (cream with a gold rim), and the unlimited-life badge of the
/// more-lives panel.
/// </summary>
public static class DailyArt
{
    public const float CardWidth = 170, CardHeight = 236, BadgeSize = 200;

    public static IEnumerable<string> Names() => new[] { "daily_card_back", "daily_card_face", "lives_unlimited_badge" };

    public static IEnumerable<ArtEntry> Entries()
    {
        yield return new ArtEntry("daily_card_back", ArtFamily.Icon, CardWidth, CardHeight, CardBack);
        yield return new ArtEntry("daily_card_face", ArtFamily.Icon, CardWidth, CardHeight, CardFace);
        yield return new ArtEntry("lives_unlimited_badge", ArtFamily.Icon, BadgeSize, BadgeSize, UnlimitedBadge);
    }

    /// <summary>A gift box: a red box, a gold ribbon and bow, centred at (cx, cy) with half width h.</summary>
    private static void Gift(ArtImage img, float cx, float cy, float h)
    {
        var box = new Shape().AddRoundedRect(cx - h, cy - h * 0.55f, 2 * h, h * 1.45f, h * 0.12f);
        img.Shadow(box, new Vector2(0, h * 0.06f), h * 0.08f, Rgba.Black.WithAlpha(0.35f));
        img.Fill(box, Paint.Vertical(cy - h * 0.55f, cy + h * 0.9f, Rgba.Hex(0xFF5A5A), Rgba.Hex(0xB81B2E)));
        var lid = new Shape().AddRoundedRect(cx - h * 1.1f, cy - h * 0.8f, 2.2f * h, h * 0.4f, h * 0.1f);
        img.Fill(lid, Paint.Vertical(cy - h * 0.8f, cy - h * 0.4f, Rgba.Hex(0xFF7B6B), Rgba.Hex(0xD02A36)));
        var ribbon = new Shape().AddRect(cx - h * 0.16f, cy - h * 0.8f, h * 0.32f, h * 1.7f);
        img.Fill(ribbon, Paint.Vertical(cy - h, cy + h, Rgba.Hex(0xFFE58A), Rgba.Hex(0xD9971F)));
        var bow = new Shape().AddEllipse(cx - h * 0.38f, cy - h * 0.98f, h * 0.36f, h * 0.2f).AddEllipse(cx + h * 0.38f, cy - h * 0.98f, h * 0.36f, h * 0.2f);
        img.Fill(bow, Rgba.Hex(0xF2B632));
        img.Fill(new Shape().AddCircle(cx, cy - h * 0.92f, h * 0.14f), Rgba.Hex(0xFFE58A));
    }

    private static Shape Outline(int w, int h, float inset) => new Shape().AddRoundedRect(inset, inset, w - 2 * inset, h - 2 * inset, 34 - inset);

    // Both sides of a bonus card are this size.
    private const int W = 340, H = 472;

    /// <summary>A card with its shadow and gold rim; <paramref name="inner"/> is the field inside the rim.</summary>
    private static ArtImage GoldRimmedCard(out Shape inner)
    {
        var img = new ArtImage(W, H);
        img.Shadow(Outline(W, H, 8), new Vector2(0, 6), 8, Rgba.Black.WithAlpha(0.35f));
        img.Fill(Outline(W, H, 8), Paint.Vertical(0, H, Rgba.Hex(0xFFE08A), Rgba.Hex(0xC98A1C)));
        inner = Outline(W, H, 22);
        return img;
    }

    /// <summary>The face-down card: violet with a gold rim, a diamond pattern and a gift in the middle.</summary>
    public static ArtImage CardBack()
    {
        var img = GoldRimmedCard(out var inner);
        img.Fill(inner, Paint.Radial(new Vector2(W / 2f, H * 0.35f), H * 0.8f, (0f, Rgba.Hex(0x9B5CF0)), (1f, Rgba.Hex(0x4A1F9A))));
        var pattern = new Shape();
        for (int y = 40; y < H - 30; y += 56)
            for (int x = 40 + (y / 56 % 2) * 28; x < W - 30; x += 56)
                pattern.AddPolygon(new[] { new Vector2(x, y - 12), new Vector2(x + 10, y), new Vector2(x, y + 12), new Vector2(x - 10, y) });
        img.Fill(pattern, Rgba.White.WithAlpha(0.12f), blend: Blend.Atop);
        Gift(img, W / 2f, H / 2f + 14, 70);
        img.InnerShadow(inner, 18, Rgba.Black.WithAlpha(0.3f), new Vector2(0, 4));
        return img;
    }

    /// <summary>The open card: cream with a gold rim and a light shine, where the prize shows.</summary>
    public static ArtImage CardFace()
    {
        var img = GoldRimmedCard(out var inner);
        img.Fill(inner, Paint.Radial(new Vector2(W / 2f, H * 0.4f), H * 0.7f, (0f, Rgba.Hex(0xFFFDF2)), (1f, Rgba.Hex(0xF4E2B8))));
        img.Fill(new Shape().AddStar(W / 2f, H * 0.42f, 140, 60, 12), Rgba.Hex(0xFFD76A).WithAlpha(0.35f), blend: Blend.Atop);
        img.InnerShadow(inner, 14, Rgba.Black.WithAlpha(0.2f), new Vector2(0, 3));
        return img;
    }

    /// <summary>The unlimited-life badge: a red heart with a white infinity loop on it.</summary>
    public static ArtImage UnlimitedBadge()
    {
        const int S = 400;
        var img = new ArtImage(S, S);
        img.Fill(new Shape().AddCircle(S / 2f, S / 2f, 190), Paint.Radial(new Vector2(S / 2f, S / 2f), 190, (0f, Rgba.Hex(0xFFE9A8).WithAlpha(0.8f)), (1f, Rgba.Hex(0xFFB400).WithAlpha(0))));
        var heart = new Shape().AddCircle(S / 2f - 62, 160, 78).AddCircle(S / 2f + 62, 160, 78)
            .AddPolygon(new[] { new Vector2(S / 2f - 136, 190), new Vector2(S / 2f + 136, 190), new Vector2(S / 2f, 340) });
        img.Shadow(heart, new Vector2(0, 8), 10, Rgba.Black.WithAlpha(0.35f));
        img.Fill(heart, Paint.Vertical(80, 340, Rgba.Hex(0xFF6F7D), Rgba.Hex(0xC41B34)));
        var loop = new Shape().AddRing(S / 2f - 42, 200, 40, 26).AddRing(S / 2f + 42, 200, 40, 26);
        img.Fill(loop, Rgba.White);
        return img;
    }
}
