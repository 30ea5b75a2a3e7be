using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// Card faces, gold faces, backs and the plain front bases, painted at twice the size a card is
/// shown (160 x 224 canvas pixels, so 320 x 448 texture pixels).
/// </summary>
public sealed class CardArt
{
    public const int W = 320, H = 448;
    public const float Radius = 26f;
    /// <summary>
    /// A transparent rim inside the texture (in texture pixels), so that a card turned at an angle
    /// gets its soft edge from the texture's filtering instead of a hard polygon edge.
    /// </summary>
    public const float Edge = 2f;

    private static readonly Rgba Cream = Rgba.Hex(0xFFFDF7);
    private static readonly Rgba CreamLow = Rgba.Hex(0xF3ECDD);
    private static readonly Rgba FaceEdge = Rgba.Hex(0xBFB39B);
    private static readonly Rgba Gold = Rgba.Hex(0xC9982E);
    private static readonly Rgba GoldDark = Rgba.Hex(0x8E6110);
    private static readonly Rgba GoldLight = Rgba.Hex(0xFFE9A6);

    private readonly ArtText _text;

    public CardArt(ArtText text) => _text = text;

    /// <summary>The outline of a card with rounded corners, <paramref name="inset"/> pixels inside the card's edge.</summary>
    public static Shape Outline(float inset = 0f, float radius = Radius)
    {
        inset += Edge;
        return new Shape().AddRoundedRect(inset, inset, W - 2 * inset, H - 2 * inset, MathF.Max(2, radius - inset));
    }

    /// <summary>A border band from <paramref name="from"/> to <paramref name="to"/> pixels inside the card's edge.</summary>
    public static Shape Band(float from, float to, float radius = Radius)
    {
        from += Edge;
        to += Edge;
        return new Shape().AddRoundedRect(from, from, W - 2 * from, H - 2 * from, MathF.Max(2, radius - from))
            .AddRoundedRect(to, to, W - 2 * to, H - 2 * to, MathF.Max(2, radius - to), hole: true);
    }

    // ---- fronts ----

    /// <summary>The plain cream front under a face.</summary>
    public ArtImage OpenBase()
    {
        var img = new ArtImage(W, H);
        PaintCreamBase(img);
        return img;
    }

    /// <summary>The plain gold front under a gold face.</summary>
    public ArtImage GoldBase()
    {
        var img = new ArtImage(W, H);
        PaintGoldBase(img);
        return img;
    }

    private static void PaintCreamBase(ArtImage img)
    {
        img.Fill(Outline(), Paint.Vertical(0, H, Cream, CreamLow));
        img.Fill(Band(0, 2.5f), FaceEdge);
        img.Fill(Band(2.5f, 4f), Rgba.White.WithAlpha(0.8f));
        img.InnerShadow(Outline(2.5f), 18, Rgba.Hex(0xD9CDB2).WithAlpha(0.45f));
    }

    private static void PaintGoldBase(ArtImage img)
    {
        img.Fill(Outline(), Paint.Linear(new Vector2(0, 0), new Vector2(W * 0.35f, H),
            (0f, Rgba.Hex(0xFCE9A4)), (0.45f, Rgba.Hex(0xF2C75A)), (1f, Rgba.Hex(0xD7A23A))));
        // A diagonal sheen across the upper half.
        var sheen = new Shape().AddPolygon(new[] { new Vector2(-20, 170), new Vector2(W + 20, 20), new Vector2(W + 20, 110), new Vector2(-20, 260) });
        img.Fill(sheen, Rgba.White.WithAlpha(0.18f), blend: Blend.Atop);
        img.Fill(Band(0, 6), Paint.Vertical(0, H, Rgba.Hex(0xA87414), GoldDark));
        img.Fill(Band(10, 12), GoldLight.WithAlpha(0.9f));
        img.InnerShadow(Outline(6), 16, Rgba.Hex(0x9A6A12).WithAlpha(0.35f));
    }

    /// <summary>A card face: rank and small suit in two corners, pips, the ace's big suit or a court design.</summary>
    public ArtImage Face(Suit suit, string rankToken, bool gold)
    {
        var img = new ArtImage(W, H);
        if (gold) PaintGoldBase(img); else PaintCreamBase(img);
        var ink = SuitShapes.ColorOf(suit);
        var label = CardNames.RankLabel(rankToken);

        PaintIndex(img, suit, label, ink, upsideDown: false);
        PaintIndex(img, suit, label, ink, upsideDown: true);

        int pips = CardNames.PipCount(rankToken);
        if (pips == 0) PaintCourt(img, suit, rankToken, ink, gold);
        else if (pips == 1) PaintAce(img, suit, ink, gold);
        else PaintPips(img, suit, pips, ink);
        return img;
    }

    // The corner index: the rank over a small suit, near the top left (and turned, at the bottom
    // right). Pips keep a clear gap to it on every face, and the markers a card may carry (the
    // balloon's needle, the counter badge) sit elsewhere, so that a rank always reads at a glance.
    private const float IndexX = 40, RankY = 56, RankH = 58, SuitY = 118, SuitH = 38;
    private static float RankW(string label) => label.Length > 1 ? 62 : 50;

    /// <summary>The boxes the corner index is fitted into (rank, then suit), in face pixels.</summary>
    internal static (float X, float Y, float W, float H)[] IndexBoxes(string label, bool upsideDown)
    {
        float rw = RankW(label);
        var boxes = new[]
        {
            (X: IndexX - rw / 2, Y: RankY - RankH / 2, W: rw, H: RankH),
            (X: IndexX - SuitH / 2, Y: SuitY - SuitH / 2, W: SuitH, H: SuitH),
        };
        // Turned about the face's centre.
        return upsideDown ? boxes.Select(b => (W - b.X - b.W, H - b.Y - b.H, b.W, b.H)).ToArray() : boxes;
    }

    private void PaintIndex(ArtImage img, Suit suit, string label, Rgba ink, bool upsideDown)
    {
        var rank = _text.Fit(label, IndexX, RankY, RankW(label), RankH, tracking: label.Length > 1 ? -0.04f : 0);
        var small = SuitShapes.Suit(suit, IndexX, SuitY, SuitH);
        var shape = new Shape().Add(rank);
        if (upsideDown)
        {
            var flip = Matrix3x2.CreateRotation(MathF.PI, new Vector2(W / 2f, H / 2f));
            shape = shape.Transformed(flip);
            small = small.Transformed(flip);
        }
        img.Fill(shape, ink);
        img.Fill(small, ink);
    }

    // Pip positions on a grid: columns left/centre/right, rows from 0 (top) to 1 (bottom).
    private static readonly Dictionary<int, (float Col, float Row)[]> PipLayouts = new()
    {
        [2] = new[] { (0f, 0f), (0f, 1f) },
        [3] = new[] { (0f, 0f), (0f, 0.5f), (0f, 1f) },
        [4] = new[] { (-1f, 0f), (1f, 0f), (-1f, 1f), (1f, 1f) },
        [5] = new[] { (-1f, 0f), (1f, 0f), (0f, 0.5f), (-1f, 1f), (1f, 1f) },
        [6] = new[] { (-1f, 0f), (1f, 0f), (-1f, 0.5f), (1f, 0.5f), (-1f, 1f), (1f, 1f) },
        [7] = new[] { (-1f, 0f), (1f, 0f), (0f, 0.25f), (-1f, 0.5f), (1f, 0.5f), (-1f, 1f), (1f, 1f) },
        [8] = new[] { (-1f, 0f), (1f, 0f), (0f, 0.25f), (-1f, 0.5f), (1f, 0.5f), (0f, 0.75f), (-1f, 1f), (1f, 1f) },
        [9] = new[] { (-1f, 0f), (1f, 0f), (-1f, 1 / 3f), (1f, 1 / 3f), (0f, 0.5f), (-1f, 2 / 3f), (1f, 2 / 3f), (-1f, 1f), (1f, 1f) },
        [10] = new[] { (-1f, 0f), (1f, 0f), (0f, 1 / 6f), (-1f, 1 / 3f), (1f, 1 / 3f), (-1f, 2 / 3f), (1f, 2 / 3f), (0f, 5 / 6f), (-1f, 1f), (1f, 1f) },
    };

    private const float PipColumnStep = 44f, PipTop = 100f, PipBottom = 348f;

    /// <summary>The pips of a number card, one shape each, in face pixels.</summary>
    internal static List<Shape> PipShapes(Suit suit, int count)
    {
        float pipH = count >= 9 ? 48f : 52f;
        var pips = new List<Shape>();
        foreach (var (col, row) in PipLayouts[count])
        {
            float x = W / 2f + col * PipColumnStep, y = PipTop + (PipBottom - PipTop) * row;
            pips.Add(SuitShapes.Suit(suit, x, y, pipH, upsideDown: row > 0.5f));
        }
        return pips;
    }

    private static void PaintPips(ArtImage img, Suit suit, int count, Rgba ink)
    {
        var shape = new Shape();
        foreach (var pip in PipShapes(suit, count)) shape.Add(pip);
        img.Shadow(shape, new Vector2(0, 2), 4, Rgba.Black.WithAlpha(0.12f));
        img.Fill(shape, Shaded(ink, PipTop, PipBottom));
    }

    private static void PaintAce(ArtImage img, Suit suit, Rgba ink, bool gold)
    {
        var c = new Vector2(W / 2f, H / 2f + 4);
        // A thin ornamental ring behind the big symbol.
        var ring = new Shape().AddRing(c.X, c.Y, 96, 92);
        img.Fill(ring, (gold ? GoldDark : ink).WithAlpha(0.25f));
        var dots = new Shape();
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.Tau * i / 16;
            dots.AddCircle(c.X + MathF.Cos(a) * 104, c.Y + MathF.Sin(a) * 104, 3.2f);
        }
        img.Fill(dots, (gold ? GoldDark : ink).WithAlpha(0.3f));
        var big = SuitShapes.Suit(suit, c.X, c.Y, 138);
        img.Shadow(big, new Vector2(0, 4), 8, Rgba.Black.WithAlpha(0.2f));
        img.Fill(big, Shaded(ink, c.Y - 70, c.Y + 70));
        // A soft gloss on the upper left of the symbol.
        var gloss = new Shape().AddEllipse(c.X - 22, c.Y - 34, 34, 22);
        img.Fill(gloss.Transformed(Matrix3x2.CreateRotation(-0.6f, new Vector2(c.X - 22, c.Y - 34))), Rgba.White.WithAlpha(0.22f), blend: Blend.Atop);
    }

    private void PaintCourt(ArtImage img, Suit suit, string rank, Rgba ink, bool gold)
    {
        const float x = 78, y = 58, w = W - 2 * 78, h = H - 2 * 58;
        var frame = new Shape().AddRoundedRect(x, y, w, h, 16);
        var tint = gold ? Rgba.Hex(0xFFF2C4) : (CardNames.IsRed(suit) ? Rgba.Hex(0xFBE6E2) : Rgba.Hex(0xE4E8F1));
        img.Fill(frame, Paint.Vertical(y, y + h, tint.Shade(0.4f), tint));
        img.Fill(new Shape().AddRoundedRect(x, y, w, h, 16).AddRoundedRect(x + 3, y + 3, w - 6, h - 6, 13, hole: true), (gold ? GoldDark : ink).WithAlpha(0.85f));
        img.Fill(new Shape().AddRoundedRect(x + 8, y + 8, w - 16, h - 16, 10).AddRoundedRect(x + 10, y + 10, w - 20, h - 20, 8, hole: true), Gold.WithAlpha(0.8f));

        float cx = W / 2f;
        // Emblem above the letter: crown for kings, tiara for queens, a shield for jacks.
        Shape emblem = rank switch
        {
            "K" => SuitShapes.Crown(cx, y + 70, 112),
            "Q" => SuitShapes.Tiara(cx, y + 70, 112),
            _ => SuitShapes.Shield(cx, y + 72, 72),
        };
        img.Shadow(emblem, new Vector2(0, 2), 4, Rgba.Black.WithAlpha(0.2f));
        img.Fill(emblem, Paint.Vertical(y + 30, y + 110, Rgba.Hex(0xFFE07A), Rgba.Hex(0xC98A12)));
        if (rank == "J")
        {
            var sym = SuitShapes.Suit(suit, cx, y + 70, 38);
            img.Fill(sym, ink);
        }
        else
        {
            var jewels = new Shape().AddCircle(cx, y + 88, 7).AddCircle(cx - 30, y + 90, 5).AddCircle(cx + 30, y + 90, 5);
            img.Fill(jewels, CardNames.IsRed(suit) ? Rgba.Hex(0xE23B4A) : Rgba.Hex(0x3A5BD8));
        }

        var letter = _text.Fit(rank, cx, H / 2f + 22, 120, 118);
        img.Shadow(letter, new Vector2(0, 3), 6, Rgba.Black.WithAlpha(0.2f));
        img.Fill(letter, Shaded(ink, H / 2f - 40, H / 2f + 80));

        var low = SuitShapes.Suit(suit, cx, y + h - 44, 44);
        img.Fill(low, ink);
        var left = SuitShapes.Suit(suit, cx - 46, y + h - 40, 22);
        var right = SuitShapes.Suit(suit, cx + 46, y + h - 40, 22);
        img.Fill(left.Add(right), ink.WithAlpha(0.55f));
    }

    /// <summary>The ink with a slight top-to-bottom shading so large symbols do not look flat.</summary>
    private static Paint Shaded(Rgba ink, float y0, float y1) => Paint.Vertical(y0, y1, ink.Shade(0.12f), ink.Shade(-0.12f));

    // ---- backs ----

    /// <summary>The patterns the backs can carry.</summary>
    public enum BackPattern { Lattice, Dots, Chevrons, Rays, Stripes, Waves }

    /// <summary>A card back: a rounded card in a base colour with a light frame, a pattern and a centre medallion.</summary>
    public static ArtImage Back(Rgba baseColor, Rgba patternColor, Rgba frameColor, BackPattern pattern, Action<ArtImage, Vector2>? medallion = null)
    {
        var img = new ArtImage(W, H);
        img.Fill(Outline(), Paint.Radial(new Vector2(W / 2f, H * 0.42f), H * 0.75f, (0f, baseColor.Shade(0.12f)), (1f, baseColor.Shade(-0.28f))));
        // Pattern, clipped to the inner panel.
        const float inset = 18;
        var panel = new Shape().AddRoundedRect(inset, inset, W - 2 * inset, H - 2 * inset, Radius - 10);
        var pat = PatternShape(pattern, inset, W - inset, inset, H - inset);
        img.FillClipped(pat, patternColor, img.FullCoverage(panel));
        // Frame: a dark outer edge, a thin light border and a thin inner line.
        img.Fill(Band(0, 2), baseColor.Shade(-0.5f));
        img.Fill(Band(7, 10), frameColor.WithAlpha(0.95f));
        img.Fill(new Shape().AddRoundedRect(inset, inset, W - 2 * inset, H - 2 * inset, Radius - 10)
            .AddRoundedRect(inset + 2, inset + 2, W - 2 * inset - 4, H - 2 * inset - 4, Radius - 12, hole: true), frameColor.WithAlpha(0.6f));
        medallion?.Invoke(img, new Vector2(W / 2f, H / 2f));
        // A faint top light so the back is not flat.
        img.Fill(new Shape().AddEllipse(W * 0.35f, H * 0.1f, W * 0.6f, H * 0.22f), Rgba.White.WithAlpha(0.07f), blend: Blend.Atop);
        return img;
    }

    private static Shape PatternShape(BackPattern pattern, float x0, float x1, float y0, float y1)
    {
        var s = new Shape();
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        switch (pattern)
        {
            case BackPattern.Lattice:
                for (float d = -H; d < W + H; d += 30)
                {
                    s.AddLine(new Vector2(d, y0 - 20), new Vector2(d + (y1 - y0 + 40), y1 + 20), 3.2f, false);
                    s.AddLine(new Vector2(d, y0 - 20), new Vector2(d - (y1 - y0 + 40), y1 + 20), 3.2f, false);
                }
                for (float y = y0; y < y1 + 30; y += 30)
                    for (float x = x0 - 30; x < x1 + 30; x += 30)
                    {
                        float ox = ((int)((y - y0) / 30) % 2) * 15;
                        s.AddCircle(x + ox + 4, y + 13, 4.2f);
                    }
                break;
            case BackPattern.Dots:
                for (float y = y0 + 10; y < y1; y += 26)
                    for (float x = x0 + 10; x < x1; x += 26)
                    {
                        float ox = ((int)((y - y0) / 26) % 2) * 13;
                        s.AddRing(x + ox, y, 8, 4.5f);
                    }
                break;
            case BackPattern.Chevrons:
                for (float y = y0 - 20; y < y1 + 20; y += 34)
                {
                    var pts = new List<Vector2>();
                    for (float x = x0 - 20; x <= x1 + 20; x += 28)
                        pts.Add(new Vector2(x, y + (((int)((x - x0 + 20) / 28) % 2 == 0) ? 0 : 14)));
                    s.AddPolyline(pts, 6);
                }
                break;
            case BackPattern.Rays:
                for (int i = 0; i < 36; i++)
                {
                    float a0 = MathF.Tau * i / 36, a1 = a0 + MathF.Tau / 72;
                    s.AddPolygon(new[] { new Vector2(cx, cy), new Vector2(cx + MathF.Cos(a0) * 600, cy + MathF.Sin(a0) * 600), new Vector2(cx + MathF.Cos(a1) * 600, cy + MathF.Sin(a1) * 600) });
                }
                break;
            case BackPattern.Stripes:
                for (float d = -H; d < W + H; d += 36)
                    s.AddLine(new Vector2(d, y0 - 20), new Vector2(d + (y1 - y0 + 40), y1 + 20), 12, false);
                break;
            case BackPattern.Waves:
                for (float y = y0; y < y1 + 20; y += 24)
                {
                    var pts = new List<Vector2>();
                    for (float x = x0 - 10; x <= x1 + 10; x += 4) pts.Add(new Vector2(x, y + MathF.Sin((x - x0) / 18f) * 6));
                    s.AddPolyline(pts, 4);
                }
                break;
        }
        return s;
    }

    /// <summary>A round medallion in the middle of a back: a ring with a symbol painter inside.</summary>
    public static Action<ArtImage, Vector2> Medallion(Rgba fill, Rgba ring, Func<Vector2, float, Shape> symbol, Rgba symbolColor, float radius = 62)
    {
        return (img, c) =>
        {
            var disc = new Shape().AddCircle(c.X, c.Y, radius);
            img.Shadow(disc, new Vector2(0, 3), 8, Rgba.Black.WithAlpha(0.35f));
            img.Fill(disc, Paint.Radial(c - new Vector2(0, radius * 0.4f), radius * 1.4f, (0f, fill.Shade(0.2f)), (1f, fill.Shade(-0.25f))));
            img.Fill(new Shape().AddRing(c.X, c.Y, radius, radius - 6), ring);
            img.Fill(new Shape().AddRing(c.X, c.Y, radius - 10, radius - 12), ring.WithAlpha(0.6f));
            var sym = symbol(c, radius);
            img.Shadow(sym, new Vector2(0, 2), 4, Rgba.Black.WithAlpha(0.25f));
            img.Fill(sym, symbolColor);
        };
    }

    /// <summary>The four suits in a small diamond arrangement, for the classic back's medallion.</summary>
    public static Shape SuitQuartet(Vector2 c, float r)
    {
        float d = r * 0.42f, h = r * 0.5f;
        return new Shape()
            .Add(SuitShapes.Suit(Suit.Maca, c.X, c.Y - d, h))
            .Add(SuitShapes.Suit(Suit.Kupa, c.X + d, c.Y, h))
            .Add(SuitShapes.Suit(Suit.Sinek, c.X, c.Y + d, h))
            .Add(SuitShapes.Suit(Suit.Karo, c.X - d, c.Y, h));
    }

    public static ArtImage ClassicBack() => Back(Rgba.Hex(0x2050B4), Rgba.Hex(0x5F8BE6).WithAlpha(0.55f), Rgba.Hex(0xEAF0FF), BackPattern.Lattice,
        Medallion(Rgba.Hex(0x1C3F91), Rgba.Hex(0xF2D27A), SuitQuartet, Rgba.Hex(0xF7E7B4)));

    public static ArtImage GoldBack() => Back(Rgba.Hex(0xE2AE3E), Rgba.Hex(0xFFE8A0).WithAlpha(0.5f), Rgba.Hex(0xFFF6D6), BackPattern.Lattice,
        Medallion(Rgba.Hex(0xFFF1C2), Rgba.Hex(0x9C6B16), (c, r) => new Shape().AddStar(c.X, c.Y, r * 0.62f, r * 0.27f), Rgba.Hex(0xD39A22)));

    public static ArtImage SupportBack() => Back(Rgba.Hex(0x138E7C), Rgba.Hex(0x7FE3CF).WithAlpha(0.4f), Rgba.Hex(0xE6FFF8), BackPattern.Dots,
        Medallion(Rgba.Hex(0x0D6B5D), Rgba.Hex(0xF2D27A), (c, r) =>
            new Shape().AddRoundedRect(c.X - r * 0.14f, c.Y - r * 0.55f, r * 0.28f, r * 1.1f, r * 0.06f)
                .AddRoundedRect(c.X - r * 0.55f, c.Y - r * 0.14f, r * 1.1f, r * 0.28f, r * 0.06f), Rgba.Hex(0xFFFFFF)));

    public static ArtImage DropperBack() => Back(Rgba.Hex(0x7433B8), Rgba.Hex(0xC69BF5).WithAlpha(0.45f), Rgba.Hex(0xF4EAFF), BackPattern.Chevrons,
        Medallion(Rgba.Hex(0x52208A), Rgba.Hex(0xF2D27A), (c, r) => Arrows.Down(c.X, c.Y, r * 1.1f), Rgba.Hex(0xFFFFFF)));
}
