/*
 * Paints the store and ad pictures in code and lists them as entries that tie a name and a display
 * size to a painter method. Each painter creates its own ArtImage, layers shapes on it from back
 * to front and returns it, so the order of the fills decides what covers what. No state is kept
 * between calls. The painters work at twice the entry's size, except the ad picture, which is
 * painted size for size.
 */
using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The store's and the ads' pictures: the pack card, the bonus badge, the strike over a former
/// amount, the rocket and bomb boosters, the store button of the map bar, and the ad's picture.
/// </summary>
public static class StoreArt
{
    /// <summary>
    /// Display units, half the painted pixels: the card is 640 pixels wide and its slice of 60
    /// covers 120. The rounded corners end 74 pixels in (4 + 70), so they stay inside the slice; a
    /// larger radius must still fit.
    /// </summary>
    public const float CardWidth = 320, CardHeight = 320, CardSlice = 60;
    public const float BadgeSize = 120, IconSize = 96;

    /// <summary>
    /// Typed out separately from Entries and matching it name for name, so a new picture has to be
    /// added in both places.
    /// </summary>
    public static IEnumerable<string> Names() => new[] { "store_card", "store_badge", "store_strike", "store_rocket", "store_bomb", "icon_store", "ad_picture" };

    public static IEnumerable<ArtEntry> Entries()
    {
        // The painter is passed as a method reference, not called here. If a painter's canvas
        // changes size, the size in its entry has to change in step.
        yield return new ArtEntry("store_card", ArtFamily.Panel, CardWidth, CardHeight, Card, CardSlice);
        yield return new ArtEntry("store_badge", ArtFamily.Icon, BadgeSize, BadgeSize, Badge);
        yield return new ArtEntry("store_strike", ArtFamily.Marker, 160, 40, Strike);
        yield return new ArtEntry("store_rocket", ArtFamily.Icon, IconSize, IconSize, Rocket);
        yield return new ArtEntry("store_bomb", ArtFamily.Icon, IconSize, IconSize, Bomb);
        yield return new ArtEntry("icon_store", ArtFamily.Button, IconSize, IconSize, StoreButton);
        // Painted at exactly 1200 x 700, hence the explicit texture scale of 1.
        yield return new ArtEntry("ad_picture", ArtFamily.Generic, 1200, 700, AdPicture, TextureScale: 1f);
    }

    /// <summary>A deep blue card with a gold rim and a light top (640 pixels, nine-slice border 120).</summary>
    public static ArtImage Card()
    {
        const int S = 640;
        const float r = 70;
        var img = new ArtImage(S, S);
        var outer = new Shape().AddRoundedRect(4, 4, S - 8, S - 8, r);
        img.Fill(outer, Paint.Vertical(0, S, Rgba.Hex(0xFFE08A), Rgba.Hex(0xC98A1C)));
        // Inset 14 pixels further than the outer panel with a radius 14 smaller, so both corner
        // arcs share the centre (74, 74) and the gold rim has an even width.
        var inner = new Shape().AddRoundedRect(18, 18, S - 36, S - 36, r - 14);
        img.Fill(inner, Paint.Radial(new Vector2(S / 2f, S * 0.2f), S * 0.9f, (0f, Rgba.Hex(0x5A7BFF)), (0.55f, Rgba.Hex(0x3146C8)), (1f, Rgba.Hex(0x1C2378))));
        img.InnerShadow(inner, 30, Rgba.Black.WithAlpha(0.35f), new Vector2(0, 6));
        img.Fill(new Shape().AddRoundedRect(30, 24, S - 60, S * 0.22f, r * 0.6f), Rgba.White.WithAlpha(0.12f), blend: Blend.Atop);
        return img;
    }

    /// <summary>A red starburst for the bonus percentage.</summary>
    public static ArtImage Badge()
    {
        const int S = 240;
        var img = new ArtImage(S, S);
        // Sixteen tips with close radii, 116 and 96, give a serrated disc. The tips reach 236 of
        // the 240 pixels.
        var burst = new Shape().AddStar(S / 2f, S / 2f, 116, 96, 16);
        img.Shadow(burst, new Vector2(0, 6), 8, Rgba.Black.WithAlpha(0.35f));
        img.Fill(burst, Paint.Radial(new Vector2(S / 2f, S * 0.35f), 130, (0f, Rgba.Hex(0xFF6B5A)), (1f, Rgba.Hex(0xC01822))));
        // The same star minus one 8 pixels smaller leaves a thin gold edge. Both need the same tip
        // count and rotation, or the edge would vary in width.
        img.Fill(new Shape().AddStar(S / 2f, S / 2f, 116, 96, 16).AddStar(S / 2f, S / 2f, 108, 88, 16, hole: true), Rgba.Hex(0xFFE08A));
        return img;
    }

    /// <summary>The red stroke across a former amount.</summary>
    public static ArtImage Strike()
    {
        var img = new ArtImage(320, 80);
        // The round caps reach 5 pixels past both ends, so the stroke spans x from 11 to 309 and
        // fits the 320 pixel canvas.
        img.Fill(new Shape().AddLine(new Vector2(16, 58), new Vector2(304, 22), 10), Rgba.Hex(0xFF3B30));
        return img;
    }

    /// <summary>The rocket booster: a white body with a red nose and fins, and a flame.</summary>
    public static ArtImage Rocket()
    {
        const int S = 192;
        var img = new ArtImage(S, S);
        // The parts are laid out upright around x = 96 and then turned 45 degrees clockwise about
        // the centre: the nose tip at (96, 30) lands near (143, 49), at the upper right. The
        // matrix moves only shape points; the gradients below are given in positions of the
        // finished picture.
        var m = Matrix3x2.CreateRotation(MathF.PI / 4, new Vector2(S / 2f, S / 2f));
        var flame = new Shape().AddEllipse(96, 160, 18, 30).Transformed(m);
        img.Fill(flame, Paint.Vertical(120, 190, Rgba.Hex(0xFFE27A), Rgba.Hex(0xFF6A1A)));
        // The two triangles mirror each other about x = 96. Mirroring flips their direction, but
        // AddPolygon evens that out.
        var fins = new Shape().AddPolygon(new[] { new Vector2(70, 120), new Vector2(50, 150), new Vector2(78, 140) })
            .AddPolygon(new[] { new Vector2(122, 120), new Vector2(142, 150), new Vector2(114, 140) }).Transformed(m);
        img.Fill(fins, Rgba.Hex(0xD8322A));
        // Painted after the flame and fins to cover their inner ends, and before the nose and
        // window, which sit on top of it.
        var body = new Shape().AddEllipse(96, 96, 30, 58).Transformed(m);
        img.Shadow(body, new Vector2(0, 4), 6, Rgba.Black.WithAlpha(0.3f));
        img.Fill(body, Paint.Linear(new Vector2(60, 60), new Vector2(140, 140), (0f, Rgba.White), (1f, Rgba.Hex(0xB9C4D4))));
        var nose = new Shape().AddPolygon(new[] { new Vector2(70, 62), new Vector2(96, 30), new Vector2(122, 62) }).Transformed(m);
        img.Fill(nose, Rgba.Hex(0xE8402E));
        img.Fill(new Shape().AddCircle(96, 88, 13).Transformed(m), Rgba.Hex(0x2C7BE5));
        // The ring runs from 12 to 15 around a window of radius 13, and that one pixel of overlap
        // leaves no gap between them.
        img.Fill(new Shape().AddRing(96, 88, 15, 12).Transformed(m), Rgba.Hex(0x27364A));
        return img;
    }

    /// <summary>The bomb booster: a black ball with a shine and a lit fuse.</summary>
    public static ArtImage Bomb()
    {
        const int S = 192;
        var img = new ArtImage(S, S);
        var ball = new Shape().AddCircle(90, 112, 60);
        img.Shadow(ball, new Vector2(0, 5), 8, Rgba.Black.WithAlpha(0.35f));
        img.Fill(ball, Paint.Radial(new Vector2(70, 92), 90, (0f, Rgba.Hex(0x6A7180)), (0.6f, Rgba.Hex(0x262A33)), (1f, Rgba.Hex(0x0E1014))));
        img.Fill(new Shape().AddEllipse(68, 86, 18, 11), Rgba.White.WithAlpha(0.45f));
        // The cap overlaps the ball's upper right edge, and the fuse starts inside the cap, so the
        // three parts join without gaps.
        img.Fill(new Shape().AddRoundedRect(112, 44, 28, 26, 6), Rgba.Hex(0x5A606C));
        img.Fill(new Shape().AddLine(new Vector2(128, 46), new Vector2(150, 24), 7), Rgba.Hex(0xC9A66B));
        // Centred just past the fuse's end to hide it. With a radius of 18 the spark's top is at y
        // = 2, so it has almost no room to grow or move up.
        img.Fill(new Shape().AddStar(154, 20, 18, 7, 8), Rgba.Hex(0xFFD34A));
        img.Fill(new Shape().AddStar(154, 20, 9, 4, 8), Rgba.White);
        return img;
    }

    /// <summary>The map bar's store button: a green disc with a white plus over a coin.</summary>
    public static ArtImage StoreButton()
    {
        const int S = 192;
        var img = new ArtImage(S, S);
        var c = new Vector2(S / 2f, S / 2f);
        var disc = new Shape().AddCircle(c.X, c.Y, 82);
        img.Shadow(disc, new Vector2(0, 5), 8, Rgba.Black.WithAlpha(0.35f));
        // Six pixels wider than the green disc and painted before it, which leaves a white rim.
        img.Fill(new Shape().AddCircle(c.X, c.Y, 88), Rgba.White);
        img.Fill(disc, Paint.Vertical(c.Y - 82, c.Y + 82, Rgba.Hex(0x7BE35E), Rgba.Hex(0x2FA12B)));
        img.Fill(new Shape().AddEllipse(c.X, c.Y - 42, 58, 30), Rgba.White.WithAlpha(0.25f), blend: Blend.Atop);
        // Two crossing bars. Both wind the same way, so the square where they overlap stays filled
        // under the non-zero rule.
        var plus = new Shape().AddRoundedRect(c.X - 14, c.Y - 52, 28, 104, 12).AddRoundedRect(c.X - 52, c.Y - 14, 104, 28, 12);
        img.Shadow(plus, new Vector2(0, 3), 4, Rgba.Black.WithAlpha(0.3f));
        img.Fill(plus, Rgba.White);
        return img;
    }

    /// <summary>The ad's picture: a sunny poster with a fan of cards and sparkles.</summary>
    public static ArtImage AdPicture()
    {
        const int W = 1200, H = 700;
        var img = new ArtImage(W, H);
        var frame = new Shape().AddRoundedRect(0, 0, W, H, 60);
        img.Fill(frame, Paint.Linear(new Vector2(0, 0), new Vector2(W, H), (0f, Rgba.Hex(0xFFB347)), (0.5f, Rgba.Hex(0xFF5E8A)), (1f, Rgba.Hex(0x7A4BFF))));
        // The gradient fades to zero alpha at the circle's own radius, so the glow shows no hard
        // edge. Change both 330s together.
        img.Fill(new Shape().AddCircle(W * 0.5f, H * 0.55f, 330), Paint.Radial(new Vector2(W * 0.5f, H * 0.55f), 330, (0f, Rgba.White.WithAlpha(0.5f)), (1f, Rgba.White.WithAlpha(0f))), blend: Blend.Atop);
        // The pivot of the fan, at (600, 574), lies 196 pixels below the cards' lower edges, which
        // spreads them along an arc.
        var centre = new Vector2(W * 0.5f, H * 0.82f);
        for (int i = -2; i <= 2; i++)
        {
            // Steps of 0.28 radians, about 16 degrees, from -32 to +32. Cards are painted left to
            // right, so each one overlaps its left neighbour.
            var m = Matrix3x2.CreateRotation(i * 0.28f, centre);
            var card = new Shape().AddRoundedRect(centre.X - 80, centre.Y - 420, 160, 224, 18).Transformed(m);
            img.Shadow(card, new Vector2(0, 8), 10, Rgba.Black.WithAlpha(0.3f));
            img.Fill(card, Rgba.White);
            // 308 above the pivot is the card's middle: its top is at 420 and half its height is
            // 112.
            var pip = new Shape().AddStar(centre.X, centre.Y - 308, 40, 18, 4).Transformed(m);
            // Cards -2, 0 and 2 are red. In C# -1 % 2 is -1, so comparing with 0 also works for
            // the negative indices.
            img.Fill(pip, i % 2 == 0 ? Rgba.Hex(0xE8243A) : Rgba.Hex(0x222831));
        }
        // The fixed seed repeats the same sparkles on each call. Every star draws x, y and size in
        // that order, so an extra draw shifts all the later ones.
        var rng = new Random(7);
        for (int k = 0; k < 14; k++)
            img.Fill(new Shape().AddStar(rng.Next(60, W - 60), rng.Next(40, H - 200), rng.Next(10, 26), 5, 4), Rgba.White.WithAlpha(0.85f));
        return img;
    }
}
