/*
 * Paints the offer and daily-bonus pictures in code and lists them under fixed names. Entries
 * pairs each name with its shown size and a painter, while Names gives the names alone, so a
 * picture added to one has to be added to the other. The painters share no state: each makes a new
 * image, paints it from back to front and returns it. Both offer buttons start from RimmedDisc.
 * Canvases are twice the listed size, 340 pixels for 170 and 840 by 760 for 420 by 380.
 */
using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The offers' pictures: the map's offer button in two looks (a red gift box, a purple treasure
/// bag), the two package pictures of the special offer panel, the welcome pack's package, and the
/// map's daily-bonus icon.
/// </summary>
public static class OfferArt
{
    public const float ButtonSize = 170, PackageWidth = 420, PackageHeight = 380;

    public static IEnumerable<string> Names() => new[] { "offer_button_0", "offer_button_1", "offer_package_0", "offer_package_1", "offer_package_welcome", "icon_daily_bonus" };

    /// <summary>
    /// The painters are handed over as delegates, so walking this list paints nothing by itself.
    /// The two offer packages differ only in the row count given to CoinPile.
    /// </summary>
    public static IEnumerable<ArtEntry> Entries()
    {
        yield return new ArtEntry("offer_button_0", ArtFamily.Button, ButtonSize, ButtonSize, () => Button(Rgba.Hex(0xFF5A4E), Rgba.Hex(0xB3121E), gift: true));
        yield return new ArtEntry("offer_button_1", ArtFamily.Button, ButtonSize, ButtonSize, () => Button(Rgba.Hex(0xB07BFF), Rgba.Hex(0x5B22B8), gift: false));
        yield return new ArtEntry("offer_package_0", ArtFamily.Generic, PackageWidth, PackageHeight, () => CoinPile(5));
        yield return new ArtEntry("offer_package_1", ArtFamily.Generic, PackageWidth, PackageHeight, () => CoinPile(3));
        yield return new ArtEntry("offer_package_welcome", ArtFamily.Generic, PackageWidth, PackageHeight, WelcomeChest);
        yield return new ArtEntry("icon_daily_bonus", ArtFamily.Button, ButtonSize, ButtonSize, DailyBonus);
    }

    /// <summary>
    /// A round map button of <paramref name="size"/> pixels with nothing in front yet: a shadowed disc
    /// shading from <paramref name="light"/> to <paramref name="dark"/>, a gold rim and a gloss.
    /// </summary>
    internal static ArtImage RimmedDisc(int size, Rgba light, Rgba dark)
    {
        var img = new ArtImage(size, size);
        // The radii below are written for a 340-pixel disc, and k rescales them to the size asked
        // for.
        float k = size / 340f;
        var c = new Vector2(size / 2f, size / 2f);
        var disc = new Shape().AddCircle(c.X, c.Y, 150 * k);
        img.Shadow(disc, new Vector2(0, 8), 12, Rgba.Black.WithAlpha(0.4f));
        // The gold circle goes under the coloured disc and is 10 * k wider, so what stays visible
        // of it is the rim. Painted after the disc it would cover it.
        img.Fill(new Shape().AddCircle(c.X, c.Y, 160 * k), Paint.Vertical(10 * k, size - 10 * k, Rgba.Hex(0xFFE9A0), Rgba.Hex(0xC98A1C)));
        // The light sits 60 * k above the centre. The disc's lowest point is then 210 * k away out
        // of 220 * k, about 0.95 of the way to the dark colour, while the top edge is only 90 * k
        // away and stays much lighter.
        img.Fill(disc, Paint.Radial(new Vector2(c.X, c.Y - 60 * k), 220 * k, (0f, light), (1f, dark)));
        img.Fill(new Shape().AddEllipse(c.X, c.Y - 80 * k, 110 * k, 50 * k), Rgba.White.WithAlpha(0.22f), blend: Blend.Atop);
        return img;
    }

    /// <summary>A round button with a gold rim and "%" badge: a gift box or a coin bag in front.</summary>
    public static ArtImage Button(Rgba light, Rgba dark, bool gift)
    {
        const int S = 340;
        var img = RimmedDisc(S, light, dark);
        var c = new Vector2(S / 2f, S / 2f);
        if (gift)
        {
            var box = new Shape().AddRoundedRect(c.X - 80, c.Y - 20, 160, 120, 14);
            img.Shadow(box, new Vector2(0, 5), 6, Rgba.Black.WithAlpha(0.3f));
            img.Fill(box, Paint.Vertical(c.Y - 20, c.Y + 100, Rgba.Hex(0xFFF3D6), Rgba.Hex(0xF2C66B)));
            // The lid is 12 pixels wider than the box on both sides and reaches 10 pixels down
            // over its top edge, so no gap shows between them.
            img.Fill(new Shape().AddRoundedRect(c.X - 92, c.Y - 50, 184, 40, 10), Rgba.Hex(0xFFF7E3));
            // The ribbon's 150 pixels run from the lid's top, c.Y - 50, to the box's bottom, c.Y +
            // 100. It must follow both of them to lie on top.
            img.Fill(new Shape().AddRoundedRect(c.X - 14, c.Y - 50, 28, 150, 4), Rgba.Hex(0xE8302A));
            img.Fill(new Shape().AddEllipse(c.X - 36, c.Y - 66, 34, 20).AddEllipse(c.X + 36, c.Y - 66, 34, 20), Rgba.Hex(0xE8302A));
        }
        else
        {
            var bag = new Shape().AddEllipse(c.X, c.Y + 30, 86, 72);
            img.Shadow(bag, new Vector2(0, 5), 6, Rgba.Black.WithAlpha(0.3f));
            img.Fill(bag, Paint.Vertical(c.Y - 40, c.Y + 100, Rgba.Hex(0xFFE08A), Rgba.Hex(0xC98A1C)));
            img.Fill(new Shape().AddPolygon(new[] { new Vector2(c.X - 50, c.Y - 70), new Vector2(c.X + 50, c.Y - 70), new Vector2(c.X + 24, c.Y - 30), new Vector2(c.X - 24, c.Y - 30) }), Rgba.Hex(0xD9A23A));
            // The tie hides the joint: the neck ends at c.Y - 30 and the bag begins at c.Y - 42,
            // both within the strip from c.Y - 38 to c.Y - 22 or just beside it.
            img.Fill(new Shape().AddRoundedRect(c.X - 40, c.Y - 38, 80, 16, 6), Rgba.Hex(0x7A3FD0));
            img.Fill(new Shape().AddCircle(c.X, c.Y + 34, 34), Rgba.Hex(0xFFF2B0));
            img.Fill(new Shape().AddRing(c.X, c.Y + 34, 34, 26), Rgba.Hex(0xB7791F));
        }
        // The badge is centred at (274, 66) with an outer radius of 52, so it reaches x = 326 and
        // y = 14 and stays inside the 340-pixel canvas. It comes after the gift or bag so that it
        // lies over both disc and rim.
        var badge = new Shape().AddStar(c.X + 104, c.Y - 104, 52, 42, 14);
        img.Fill(badge, Paint.Radial(new Vector2(c.X + 104, c.Y - 120), 60, (0f, Rgba.Hex(0xFFE27A)), (1f, Rgba.Hex(0xF29B12))));
        // The percent sign is two dots and a slanted line joined in one shape, filled in one go.
        var pct = new Shape().AddCircle(c.X + 90, c.Y - 118, 9).AddCircle(c.X + 118, c.Y - 90, 9).AddLine(new Vector2(c.X + 88, c.Y - 86), new Vector2(c.X + 120, c.Y - 122), 7);
        img.Fill(pct, Rgba.Hex(0x8A2A0A));
        return img;
    }

    /// <summary>A pile of gold coins on a glow: <paramref name="rows"/> rows, a bigger pile for the bigger offer.</summary>
    public static ArtImage CoinPile(int rows)
    {
        const int W = 840, H = 760;
        var img = new ArtImage(W, H);
        // The outer stop keeps the same colour and drops only the alpha, so the glow fades out at
        // its edge without changing hue.
        img.Fill(new Shape().AddCircle(W / 2f, H / 2f, 340), Paint.Radial(new Vector2(W / 2f, H / 2f), 340, (0f, Rgba.Hex(0xFFF4B8).WithAlpha(0.9f)), (1f, Rgba.Hex(0xFFF4B8).WithAlpha(0f))));
        // Rows go from the bottom up, so each higher row covers the upper part of the one below.
        for (int r = 0; r < rows; r++)
        {
            int count = rows - r + 1;
            float y = H - 170 - r * 90;
            for (int i = 0; i < count; i++)
            {
                // Centres the row on the canvas. With six coins the offsets run from -2.5 to 2.5
                // steps of 130, giving x = 95 to 745. A coin is 140 wide, so neighbours overlap by
                // 10.
                float x = W / 2f + (i - (count - 1) / 2f) * 130;
                var coin = new Shape().AddEllipse(x, y, 70, 46);
                img.Shadow(coin, new Vector2(0, 8), 8, Rgba.Black.WithAlpha(0.3f));
                // The same ellipse 12 pixels lower in a darker gold shows below the face as the
                // coin's thickness.
                img.Fill(new Shape().AddEllipse(x, y + 12, 70, 46), Rgba.Hex(0xB7791F));
                img.Fill(coin, Paint.Vertical(y - 46, y + 46, Rgba.Hex(0xFFEA8A), Rgba.Hex(0xE3A82B)));
                img.Fill(new Shape().AddEllipse(x, y, 48, 30), Rgba.Hex(0xF7C948));
                img.Fill(new Shape().AddStar(x, y, 20, 9, 5), Rgba.Hex(0xFFF7D0));
            }
        }
        img.Fill(new Shape().AddStar(W * 0.22f, H * 0.25f, 34, 10, 4).AddStar(W * 0.8f, H * 0.3f, 26, 8, 4), Rgba.White);
        return img;
    }

    /// <summary>The welcome pack: an open treasure chest full of coins, with a ribbon.</summary>
    public static ArtImage WelcomeChest()
    {
        const int W = 840, H = 760;
        var img = new ArtImage(W, H);
        img.Fill(new Shape().AddCircle(W / 2f, H / 2f, 340), Paint.Radial(new Vector2(W / 2f, H / 2f), 340, (0f, Rgba.Hex(0xBFE8FF).WithAlpha(0.9f)), (1f, Rgba.Hex(0xBFE8FF).WithAlpha(0f))));
        var lid = new Shape().AddRoundedRect(190, 170, 460, 170, 60);
        img.Fill(lid, Paint.Vertical(170, 340, Rgba.Hex(0xB8602A), Rgba.Hex(0x7A3A14)));
        // Seven coins step across from x = 250 to 592, every second one 24 pixels higher. They
        // fill the opening between the lid's bottom at 340 and the body's top at 380.
        for (int i = 0; i < 7; i++)
        {
            float x = 250 + i * 57, y = 380 - (i % 2) * 24;
            img.Fill(new Shape().AddEllipse(x, y, 46, 30), Paint.Vertical(y - 30, y + 30, Rgba.Hex(0xFFEA8A), Rgba.Hex(0xE3A82B)));
        }
        // The body comes after the coins and hides their lower parts, which makes them seem to lie
        // inside the chest.
        var body = new Shape().AddRoundedRect(170, 380, 500, 260, 30);
        img.Shadow(body, new Vector2(0, 10), 12, Rgba.Black.WithAlpha(0.35f));
        img.Fill(body, Paint.Vertical(380, 640, Rgba.Hex(0xC86A2E), Rgba.Hex(0x7A3A14)));
        img.Fill(new Shape().AddRoundedRect(170, 380, 500, 40, 12).AddRoundedRect(170, 600, 500, 40, 12), Rgba.Hex(0xF2C14E));
        img.Fill(new Shape().AddRoundedRect(390, 400, 60, 90, 12), Rgba.Hex(0xF2C14E));
        img.Fill(new Shape().AddCircle(420, 440, 12), Rgba.Hex(0x5A2A0A));
        img.Fill(new Shape().AddStar(W * 0.2f, H * 0.22f, 34, 10, 4).AddStar(W * 0.82f, H * 0.26f, 28, 8, 4), Rgba.White);
        return img;
    }

    /// <summary>The daily-bonus icon: a calendar page with a gold star.</summary>
    public static ArtImage DailyBonus()
    {
        const int S = 340;
        var img = new ArtImage(S, S);
        var page = new Shape().AddRoundedRect(50, 60, 240, 240, 34);
        img.Shadow(page, new Vector2(0, 8), 10, Rgba.Black.WithAlpha(0.35f));
        img.Fill(page, Rgba.Hex(0xFFF8EC));
        // The blue header covers the page's top 70 pixels and leaves y = 130 to 300 for the star,
        // which spans 142 to 282.
        img.Fill(new Shape().AddRoundedRect(50, 60, 240, 70, 30), Paint.Vertical(60, 130, Rgba.Hex(0x4FB3FF), Rgba.Hex(0x1F6FD1)));
        // The two binder rings stand 58 pixels either side of the page's middle and rise 20 pixels
        // above its top edge.
        img.Fill(new Shape().AddRoundedRect(100, 40, 24, 50, 10).AddRoundedRect(216, 40, 24, 50, 10), Rgba.Hex(0x27364A));
        img.Fill(new Shape().AddStar(170, 212, 70, 30, 5), Paint.Vertical(140, 280, Rgba.Hex(0xFFE27A), Rgba.Hex(0xF29B12)));
        return img;
    }
}
