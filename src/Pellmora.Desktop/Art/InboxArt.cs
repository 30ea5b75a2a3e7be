using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The inbox's pictures: the map's inbox button (a letter on a round blue button), the red badge
/// its count sits on, and the icon of a message row (a sealed letter).
/// </summary>
public static class InboxArt
{
    public static IEnumerable<string> Names() => new[] { "icon_inbox", "inbox_badge", "inbox_message" };

    public static IEnumerable<ArtEntry> Entries()
    {
        yield return new ArtEntry("icon_inbox", ArtFamily.Button, 150, 150, Button);
        yield return new ArtEntry("inbox_badge", ArtFamily.Icon, 64, 64, Badge);
        yield return new ArtEntry("inbox_message", ArtFamily.Icon, 96, 96, Message);
    }

    /// <summary>A round blue button with a gold rim and a cream letter in front.</summary>
    public static ArtImage Button()
    {
        const int S = 300;
        var img = OfferArt.RimmedDisc(S, Rgba.Hex(0x6CC4FF), Rgba.Hex(0x1A5FC2));
        Letter(img, S / 2f, S / 2f + 8, 1f);
        return img;
    }

    /// <summary>A red disc with a white rim: the badge behind the unread count.</summary>
    public static ArtImage Badge()
    {
        const int S = 128;
        var img = new ArtImage(S, S);
        var disc = new Shape().AddCircle(S / 2f, S / 2f, 54);
        img.Shadow(disc, new Vector2(0, 4), 5, Rgba.Black.WithAlpha(0.35f));
        img.Fill(new Shape().AddCircle(S / 2f, S / 2f, 60), Rgba.White);
        img.Fill(disc, Paint.Vertical(10, S - 10, Rgba.Hex(0xFF6B5E), Rgba.Hex(0xC8161E)));
        return img;
    }

    /// <summary>A sealed letter with a red heart seal.</summary>
    public static ArtImage Message()
    {
        const int S = 192;
        var img = new ArtImage(S, S);
        Letter(img, S / 2f, S / 2f, 0.95f);
        return img;
    }

    private static void Letter(ArtImage img, float cx, float cy, float k)
    {
        float w = 170 * k, h = 120 * k;
        float l = cx - w / 2, t = cy - h / 2;
        var body = new Shape().AddRoundedRect(l, t, w, h, 14 * k);
        img.Shadow(body, new Vector2(0, 5), 6, Rgba.Black.WithAlpha(0.3f));
        img.Fill(body, Paint.Vertical(t, t + h, Rgba.Hex(0xFFF8EC), Rgba.Hex(0xF0DDB8)));
        // The flap: two lines from the top corners meeting in the middle.
        var flap = new Shape().AddLine(new Vector2(l + 10 * k, t + 10 * k), new Vector2(cx, cy + 8 * k), 7 * k)
            .AddLine(new Vector2(l + w - 10 * k, t + 10 * k), new Vector2(cx, cy + 8 * k), 7 * k);
        img.Fill(flap, Rgba.Hex(0xC9A46A));
        var seal = new Shape().AddCircle(cx, cy + 8 * k, 20 * k);
        img.Fill(seal, Paint.Vertical(cy - 12 * k, cy + 28 * k, Rgba.Hex(0xFF5A4E), Rgba.Hex(0xB3121E)));
        img.Fill(new Shape().AddStar(cx, cy + 8 * k, 10 * k, 4 * k, 5), Rgba.Hex(0xFFE9A0));
    }
}
