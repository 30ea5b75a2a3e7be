using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The level's heads-up pieces: the top bar across the screen, the goal icons shown in it and
/// the streak lamps beside the deck. All painted at twice the size they are shown.
/// </summary>
public sealed class HudArt
{
    private readonly ArtText _text;

    public HudArt(ArtText text) => _text = text;

    // ---- the top bar ----

    /// <summary>Canvas size of the top bar and its nine-slice border.</summary>
    public const float TopBarWidth = 2208, TopBarHeight = 150, TopBarSlice = 40;

    /// <summary>Where the band ends and its light edge begins, in canvas pixels from the top; below it only the shadow.</summary>
    public const float TopBarBandHeight = 131;

    /// <summary>
    /// A dark translucent green-teal band across the top of the screen: a soft sheen in its upper
    /// half and a light glow in the middle, a thin light edge along the bottom and a soft shadow
    /// below it falling onto the table. The texture is as wide as the canvas, so at its own size
    /// the nine-slice middle is not stretched at all; the design is even across, so it stretches
    /// cleanly when shown wider.
    /// </summary>
    public static ArtImage TopBar()
    {
        const float k = 2;
        int w = (int)(TopBarWidth * k), h = (int)(TopBarHeight * k);
        var img = new ArtImage(w, h);
        float band = TopBarBandHeight * k, edge = band + 2 * k;

        var body = new LinearPaint(new Vector2(0, 0), new Vector2(0, band), new[]
            { (0f, Rgba.Hex(0x145450).WithAlpha(0.9f)), (0.55f, Rgba.Hex(0x0D3F3D).WithAlpha(0.88f)), (1f, Rgba.Hex(0x072A2A).WithAlpha(0.92f)) });
        // A wide soft glow in the middle, so the band is not a flat strip.
        var glow = new RadialPaint(new Vector2(w / 2f, band * 0.35f), w * 0.55f, band * 1.1f, new[]
            { (0f, Rgba.Hex(0x3FB7A4).WithAlpha(0.22f)), (0.6f, Rgba.Hex(0x3FB7A4).WithAlpha(0.07f)), (1f, Rgba.Hex(0x3FB7A4).WithAlpha(0f)) });
        // The sheen over the upper half, the band darkening just above its edge, and the light
        // rising from the edge.
        var sheen = new LinearPaint(new Vector2(0, 0), new Vector2(0, band * 0.5f), new[] { (0f, Rgba.White.WithAlpha(0.09f)), (1f, Rgba.White.WithAlpha(0f)) });
        var depth = new LinearPaint(new Vector2(0, band - 18 * k), new Vector2(0, band), new[] { (0f, Rgba.Black.WithAlpha(0f)), (1f, Rgba.Black.WithAlpha(0.22f)) });
        var rise = new LinearPaint(new Vector2(0, band - 7 * k), new Vector2(0, band), new[]
            { (0f, Rgba.Hex(0x7FE8D4).WithAlpha(0f)), (0.7f, Rgba.Hex(0x7FE8D4).WithAlpha(0.12f)), (1f, Rgba.Hex(0x7FE8D4).WithAlpha(0.35f)) });
        // The shadow under the band: darkest right under the edge, gone by the texture's bottom.
        var shadow = new LinearPaint(new Vector2(0, edge), new Vector2(0, h), new[]
            { (0f, Rgba.Black.WithAlpha(0.55f)), (0.3f, Rgba.Black.WithAlpha(0.28f)), (0.65f, Rgba.Black.WithAlpha(0.09f)), (1f, Rgba.Black.WithAlpha(0f)) });

        // One pass over the pixels (rows in parallel): the bar is as wide as the canvas.
        img.PaintEach((x, y) =>
        {
            if (y >= edge) return shadow.At(x, y);
            if (y >= band) return Rgba.Hex(0xB8FFF0).WithAlpha(0.85f);
            var c = body.At(x, y);
            c = Over(c, glow.At(x, y));
            c = Over(c, sheen.At(x, y));
            c = Over(c, depth.At(x, y));
            c = Over(c, rise.At(x, y));
            // A faint woven grain, like the felt's, so the wide gradients do not band.
            float n = TableArt.Noise((int)x / 2, (int)y / 2) - 0.5f;
            return c.Shade(n * 0.06f);
        });
        // A dark hairline under the light edge keeps it crisp against the shadow.
        img.Fill(new Shape().AddRect(0, edge, w, 1 * k), Rgba.Hex(0x06201F).WithAlpha(0.55f));
        return img;

        // Paints a translucent colour over another, keeping the lower one's opacity (a tint).
        static Rgba Over(Rgba under, Rgba tint) => Rgba.Lerp(under, tint with { A = under.A }, tint.A);
    }

    // ---- goal icons, 220 pixels square (110 shown) ----

    private const int G = 220;

    /// <summary>"Clear all cards": three small cards fanned out, two backs and an ace of hearts in front.</summary>
    public ArtImage GoalAllCards()
    {
        var img = new ArtImage(G, G);
        var pivot = new Vector2(G / 2f + 4, 190);
        PaintMiniCard(img, pivot, -0.4f, back: true);
        PaintMiniCard(img, pivot, -0.07f, back: true);
        PaintMiniCard(img, pivot, 0.28f, back: false);
        return img;
    }

    /// <summary>A small card 104 x 144 standing on <paramref name="pivot"/> (its bottom middle), turned by <paramref name="angle"/>.</summary>
    private void PaintMiniCard(ArtImage img, Vector2 pivot, float angle, bool back)
    {
        const float cw = 104, ch = 144, r = 12;
        // Card-local coordinates: (0, 0) the top-left corner; the card stands on the pivot, slightly above it.
        var m = Matrix3x2.CreateTranslation(-cw / 2, -ch - 6) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivot);
        Shape Local(Shape s) => s.Transformed(m);
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), m);

        var card = Local(new Shape().AddRoundedRect(0, 0, cw, ch, r));
        img.Shadow(card, new Vector2(2, 5), 8, Rgba.Black.WithAlpha(0.38f));
        if (back)
        {
            var blue = Rgba.Hex(0x2050B4);
            img.Fill(card, Paint.Linear(P(0, 0), P(cw, ch), (0f, blue.Shade(0.18f)), (1f, blue.Shade(-0.25f))));
            // A light frame and a few diagonal lines for the back's lattice.
            var lattice = new Shape();
            for (float d = -ch; d < cw + ch; d += 16)
            {
                lattice.AddLine(new Vector2(d, -10), new Vector2(d + ch + 20, ch + 10), 2.6f, false);
                lattice.AddLine(new Vector2(d, -10), new Vector2(d - ch - 20, ch + 10), 2.6f, false);
            }
            img.FillClipped(Local(lattice), Rgba.Hex(0x6F98EE).WithAlpha(0.5f), img.FullCoverage(Local(new Shape().AddRoundedRect(9, 9, cw - 18, ch - 18, r - 5))));
            img.Fill(Local(new Shape().AddRoundedRect(5, 5, cw - 10, ch - 10, r - 3).AddRoundedRect(9, 9, cw - 18, ch - 18, r - 5, hole: true)), Rgba.Hex(0xEAF0FF).WithAlpha(0.95f));
            img.Fill(Local(new Shape().AddRoundedRect(0, 0, cw, ch, r).AddRoundedRect(1.5f, 1.5f, cw - 3, ch - 3, r - 1.5f, hole: true)), blue.Shade(-0.55f));
            var medal = Local(new Shape().AddCircle(cw / 2, ch / 2, 17));
            img.Fill(medal, Rgba.Hex(0x1C3F91));
            img.Fill(Local(new Shape().AddRing(cw / 2, ch / 2, 17, 14)), Rgba.Hex(0xF2D27A));
            img.Fill(Local(new Shape().AddStar(cw / 2, ch / 2, 10, 4.5f)), Rgba.Hex(0xF7E7B4));
            return;
        }
        img.Fill(card, Paint.Vertical(P(0, 0).Y, P(0, ch).Y, Rgba.Hex(0xFFFDF7), Rgba.Hex(0xEFE6D3)));
        img.Fill(Local(new Shape().AddRoundedRect(0, 0, cw, ch, r).AddRoundedRect(2, 2, cw - 4, ch - 4, r - 2, hole: true)), Rgba.Hex(0xB3A68B));
        var ink = SuitShapes.Red;
        img.Fill(Local(_text.Fit("A", 19, 23, 22, 27)), ink);
        img.Fill(Local(SuitShapes.Suit(Suit.Kupa, 19, 46, 16)), ink);
        var big = Local(SuitShapes.Suit(Suit.Kupa, cw / 2 + 6, ch / 2 + 10, 64));
        img.Fill(big, Paint.Vertical(P(0, ch / 2 - 20).Y, P(0, ch / 2 + 40).Y, ink.Shade(0.2f), ink.Shade(-0.15f)));
        img.Fill(Local(new Shape().AddEllipse(cw / 2 - 6, ch / 2 - 2, 9, 6)), Rgba.White.WithAlpha(0.35f), blend: Blend.Atop);
    }

    /// <summary>"Clear the gold cards": a gold card, slightly turned, with a star medallion and sparkles.</summary>
    public static ArtImage GoalGold()
    {
        var img = new ArtImage(G, G);
        const float cw = 128, ch = 178, r = 15;
        var m = Matrix3x2.CreateTranslation(-cw / 2, -ch / 2) * Matrix3x2.CreateRotation(0.16f) * Matrix3x2.CreateTranslation(G / 2f, G / 2f + 4);
        Shape Local(Shape s) => s.Transformed(m);
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), m);

        var card = Local(new Shape().AddRoundedRect(0, 0, cw, ch, r));
        img.Shadow(card, new Vector2(2, 6), 9, Rgba.Black.WithAlpha(0.4f));
        img.Fill(card, Paint.Linear(P(0, 0), P(cw * 0.4f, ch), (0f, Rgba.Hex(0xFFF0B4)), (0.45f, Rgba.Hex(0xF2C75A)), (1f, Rgba.Hex(0xC98F26))));
        // The diagonal sheen of the gold cards.
        img.Fill(Local(new Shape().AddPolygon(new[] { new Vector2(-10, 68), new Vector2(cw + 10, 8), new Vector2(cw + 10, 46), new Vector2(-10, 106) })), Rgba.White.WithAlpha(0.22f), blend: Blend.Atop);
        img.Fill(Local(new Shape().AddRoundedRect(0, 0, cw, ch, r).AddRoundedRect(5, 5, cw - 10, ch - 10, r - 4, hole: true)), Paint.Vertical(P(0, 0).Y, P(0, ch).Y, Rgba.Hex(0xB07A18), Rgba.Hex(0x7E5408)));
        img.Fill(Local(new Shape().AddRoundedRect(9, 9, cw - 18, ch - 18, r - 7).AddRoundedRect(11, 11, cw - 22, ch - 22, r - 8, hole: true)), Rgba.Hex(0xFFF1C2).WithAlpha(0.9f));

        var c = P(cw / 2, ch / 2);
        var disc = new Shape().AddCircle(c.X, c.Y, 38);
        img.Shadow(disc, new Vector2(0, 2), 5, Rgba.Black.WithAlpha(0.3f));
        img.Fill(disc, Paint.Radial(c - new Vector2(0, 13), 54, (0f, Rgba.Hex(0xFFF7D6)), (1f, Rgba.Hex(0xF0C660))));
        img.Fill(new Shape().AddRing(c.X, c.Y, 38, 34), Rgba.Hex(0x9C6B16));
        var star = Local(new Shape().AddStar(cw / 2, ch / 2 + 1, 27, 11));
        img.Fill(star, Paint.Vertical(c.Y - 27, c.Y + 25, Rgba.Hex(0xF5B82E), Rgba.Hex(0xC47F10)));

        // Sparkles: one big at the upper right, a small one at the lower left.
        img.Fill(Arrows.Sparkle(184, 34, 28, 0.2f), Rgba.White);
        img.Fill(new Shape().AddCircle(184, 34, 8), Paint.Radial(new Vector2(184, 34), 8, (0f, Rgba.White), (1f, Rgba.White.WithAlpha(0f))));
        img.Fill(Arrows.Sparkle(34, 184, 16, 0.22f), Rgba.White.WithAlpha(0.95f));
        return img;
    }

    /// <summary>"Clear the black cards": a spade and a club side by side, the club in front.</summary>
    public static ArtImage GoalBlack() => SuitPair(Suit.Maca, Suit.Sinek);

    /// <summary>"Clear the red cards": a heart and a diamond side by side, the diamond in front.</summary>
    public static ArtImage GoalRed() => SuitPair(Suit.Kupa, Suit.Karo);

    private static ArtImage SuitPair(Suit back, Suit front)
    {
        var img = new ArtImage(G, G);
        PaintRimmedSuit(img, back, 78, 86, back == Suit.Karo ? 140 : 128);
        PaintRimmedSuit(img, front, 144, 134, front == Suit.Karo ? 140 : 126);
        return img;
    }

    /// <summary>A suit symbol as the suit badges paint it: a soft shadow, a white rim, the ink with a gradient and a gloss.</summary>
    private static void PaintRimmedSuit(ArtImage img, Suit suit, float cx, float cy, float height)
    {
        var shape = SuitShapes.Suit(suit, cx, cy, height);
        var ink = SuitShapes.ColorOf(suit);
        img.Shadow(shape, new Vector2(0, 5), 8, Rgba.Black.WithAlpha(0.38f));
        img.FillMask(SpecialArt.Rim(img, shape, 7), Rgba.White);
        img.Fill(shape, Paint.Vertical(cy - height / 2, cy + height / 2, ink.Shade(0.32f), ink.Shade(-0.2f)));
        float gx = cx - height * 0.17f, gy = cy - height * 0.22f;
        img.Fill(new Shape().AddEllipse(gx, gy, height * 0.17f, height * 0.1f).Transformed(Matrix3x2.CreateRotation(-0.55f, new Vector2(gx, gy))),
            Rgba.White.WithAlpha(0.32f), blend: Blend.Atop);
    }

    /// <summary>A goal done: a glossy green disc with a white rim and a white check mark.</summary>
    public static ArtImage GoalTick()
    {
        var img = new ArtImage(G, G);
        var c = new Vector2(G / 2f, G / 2f - 2);
        const float R = 90;
        var rim = new Shape().AddCircle(c.X, c.Y, R + 8);
        img.Shadow(rim, new Vector2(0, 6), 10, Rgba.Black.WithAlpha(0.38f));
        img.Fill(rim, Paint.Vertical(c.Y - R, c.Y + R, Rgba.White, Rgba.Hex(0xDDE8DC)));
        var disc = new Shape().AddCircle(c.X, c.Y, R);
        img.Fill(disc, Paint.Radial(c - new Vector2(22, 30), R * 1.6f, (0f, Rgba.Hex(0x8AEA6A)), (0.55f, Rgba.Hex(0x3DB43A)), (1f, Rgba.Hex(0x1B7A24))));
        img.InnerShadow(disc, 14, Rgba.Hex(0x0E4F16).WithAlpha(0.45f), new Vector2(0, -6));
        img.Fill(new Shape().AddRing(c.X, c.Y, R, R - 3), Rgba.Hex(0x15621D).WithAlpha(0.6f));
        // The gloss: a pale cap over the upper part of the disc.
        img.Fill(new Shape().AddEllipse(c.X, c.Y - R * 0.5f, R * 0.68f, R * 0.38f), Paint.Vertical(c.Y - R * 0.88f, c.Y - R * 0.12f, Rgba.White.WithAlpha(0.42f), Rgba.White.WithAlpha(0.04f)), blend: Blend.Atop);
        var check = new Shape().AddPolyline(new[] { new Vector2(c.X - 44, c.Y + 4), new Vector2(c.X - 12, c.Y + 36), new Vector2(c.X + 46, c.Y - 30) }, 27);
        img.Shadow(check, new Vector2(0, 5), 6, Rgba.Hex(0x0B3D10).WithAlpha(0.55f));
        img.Fill(check, Paint.Vertical(c.Y - 40, c.Y + 50, Rgba.White, Rgba.Hex(0xE4F2E2)));
        return img;
    }

    // ---- streak lamps, 80 pixels square (40 shown) ----

    private const int L = 80;
    private const float BezelOuter = 31, BezelInner = 25;

    /// <summary>An unlit streak lamp: dark glass in a metal bezel with a small reflection.</summary>
    public static ArtImage StreakOff() => Lamp(lit: false);

    /// <summary>A lit streak lamp: warm orange glass glowing from the middle, with a halo round the bezel.</summary>
    public static ArtImage StreakOn() => Lamp(lit: true);

    private static ArtImage Lamp(bool lit)
    {
        var img = new ArtImage(L, L);
        var c = new Vector2(L / 2f, L / 2f);
        if (lit)
        {
            img.Fill(new Shape().AddCircle(c.X, c.Y, L / 2f), Paint.Radial(c, L / 2f,
                (0f, Rgba.Hex(0xFFB040).WithAlpha(0.9f)), (0.62f, Rgba.Hex(0xFF9A2E).WithAlpha(0.6f)), (0.84f, Rgba.Hex(0xFF8A20).WithAlpha(0.3f)), (1f, Rgba.Hex(0xFF8A20).WithAlpha(0f))));
        }
        var bezel = new Shape().AddCircle(c.X, c.Y, BezelOuter);
        img.Shadow(bezel, new Vector2(0, 2.5f), 4, Rgba.Black.WithAlpha(lit ? 0.25f : 0.45f));
        img.Fill(bezel, Paint.Linear(new Vector2(0, c.Y - BezelOuter), new Vector2(0, c.Y + BezelOuter),
            (0f, Rgba.Hex(0xE6ECF1)), (0.45f, Rgba.Hex(0xA3ADB8)), (1f, Rgba.Hex(0x4F5964))));
        img.Fill(new Shape().AddRing(c.X, c.Y, BezelOuter, BezelOuter - 1.5f), Rgba.Hex(0x262C33).WithAlpha(0.7f));
        // The bezel's inner lip, shaded the other way so it reads as a groove.
        img.Fill(new Shape().AddCircle(c.X, c.Y, BezelInner + 2.5f), Paint.Vertical(c.Y - BezelInner, c.Y + BezelInner, Rgba.Hex(0x434C56), Rgba.Hex(0xC5CDD5)));

        var glass = new Shape().AddCircle(c.X, c.Y, BezelInner);
        if (lit)
        {
            img.Fill(glass, Paint.Radial(c + new Vector2(0, 2), BezelInner * 1.05f,
                (0f, Rgba.Hex(0xFFFBE0)), (0.3f, Rgba.Hex(0xFFD25A)), (0.68f, Rgba.Hex(0xFF9A22)), (1f, Rgba.Hex(0xD2530C))));
            img.InnerShadow(glass, 5, Rgba.Hex(0x9A3A06).WithAlpha(0.45f));
        }
        else
        {
            img.Fill(glass, Paint.Radial(c + new Vector2(0, 6), BezelInner * 1.15f,
                (0f, Rgba.Hex(0x3E4A56)), (0.6f, Rgba.Hex(0x222A33)), (1f, Rgba.Hex(0x0D1116))));
            img.InnerShadow(glass, 6, Rgba.Black.WithAlpha(0.6f), new Vector2(0, 3));
            // A faint light caught at the bottom of the glass.
            img.Fill(new Shape().AddEllipse(c.X, c.Y + BezelInner * 0.62f, BezelInner * 0.55f, BezelInner * 0.2f), Rgba.Hex(0x6F8293).WithAlpha(0.35f), blend: Blend.Atop);
        }
        // The highlight on the upper left of the dome.
        var spot = new Shape().AddEllipse(c.X - 7, c.Y - 10, 10, 6).Transformed(Matrix3x2.CreateRotation(-0.6f, new Vector2(c.X - 7, c.Y - 10)));
        img.Fill(spot, Rgba.White.WithAlpha(lit ? 0.7f : 0.42f), blend: Blend.Atop);
        img.Fill(new Shape().AddCircle(c.X + 9, c.Y - 12, 2.2f), Rgba.White.WithAlpha(lit ? 0.6f : 0.3f), blend: Blend.Atop);
        return img;
    }
}
