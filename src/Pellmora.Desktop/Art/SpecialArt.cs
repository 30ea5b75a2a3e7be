using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The special cards and markers: the joker and its hat, the lock, the cleaner and refresh
/// cards with their pictograms, the "changing" overlay, balloon and needle, the suit badges and
/// the large rank glyphs of the double cards.
/// </summary>
public sealed class SpecialArt
{
    private const int W = CardArt.W, H = CardArt.H;
    private readonly ArtText _text;

    public SpecialArt(ArtText text) => _text = text;

    // ---- the joker ----

    public ArtImage Joker()
    {
        var img = new CardArt(_text).OpenBase();
        var c = new Vector2(W / 2f, H / 2f + 18);
        // A soft coloured halo behind the jester.
        img.Fill(new Shape().AddCircle(c.X, c.Y - 10, 118), Paint.Radial(new Vector2(c.X, c.Y - 10), 118,
            (0f, Rgba.Hex(0xFFE9A8).WithAlpha(0.9f)), (0.7f, Rgba.Hex(0xFFD2E4).WithAlpha(0.45f)), (1f, Rgba.Hex(0xFFD2E4).WithAlpha(0f))));
        PaintJesterFace(img, c.X, c.Y + 24, 62);
        PaintHat(img, c.X, c.Y - 52, 190);
        // "JOKER" down both corners, in the four colours of the hat.
        var colors = new[] { Rgba.Hex(0xD0202E), Rgba.Hex(0x7B3FC4), Rgba.Hex(0x1F8F4E), Rgba.Hex(0x2767C9), Rgba.Hex(0xD0202E) };
        const string word = "JOKER";
        for (int i = 0; i < word.Length; i++)
        {
            var letter = _text.Fit(word[i].ToString(), 30, 34 + i * 34, 26, 28);
            img.Fill(letter, colors[i]);
            img.Fill(letter.Transformed(Matrix3x2.CreateRotation(MathF.PI, new Vector2(W / 2f, H / 2f))), colors[i]);
        }
        img.Fill(new Shape().AddStar(W - 34, 36, 16, 7), Rgba.Hex(0xF2B51E));
        img.Fill(new Shape().AddStar(34, H - 36, 16, 7), Rgba.Hex(0xF2B51E));
        return img;
    }

    /// <summary>The jester's hat on its own (the joker's head piece, which the game wobbles): 180 x 140 pixels, 90 x 70 shown.</summary>
    public static ArtImage JokerHead()
    {
        var img = new ArtImage(180, 140);
        PaintHat(img, 90, 106, 156);
        return img;
    }

    private static void PaintHat(ArtImage img, float cx, float baseY, float width)
    {
        float w = width, h = width * 0.55f;
        var colors = new[] { Rgba.Hex(0xD0202E), Rgba.Hex(0x7B3FC4), Rgba.Hex(0x1F9E55) };
        // Three floppy points: left, middle (tallest), right.
        var tips = new[] { new Vector2(cx - w * 0.48f, baseY - h * 0.35f), new Vector2(cx, baseY - h * 0.98f), new Vector2(cx + w * 0.48f, baseY - h * 0.35f) };
        var roots = new[] { (cx - w * 0.34f, cx - w * 0.06f), (cx - w * 0.16f, cx + w * 0.16f), (cx + w * 0.06f, cx + w * 0.34f) };
        for (int i = 0; i < 3; i++)
        {
            var (l, r) = roots[i];
            var tip = tips[i];
            var s = new Shape().MoveTo(l, baseY)
                .QuadTo((l + tip.X) / 2 - w * 0.04f, (baseY + tip.Y) / 2 - h * 0.08f, tip.X, tip.Y)
                .QuadTo((r + tip.X) / 2 + w * 0.02f, (baseY + tip.Y) / 2 + h * 0.1f, r, baseY)
                .Close();
            img.Shadow(s, new Vector2(0, 3), 6, Rgba.Black.WithAlpha(0.2f));
            img.Fill(s, Paint.Linear(new Vector2(l, baseY), tip, (0f, colors[i].Shade(-0.15f)), (1f, colors[i].Shade(0.2f))));
            img.Fill(new Shape().AddEllipse((l + tip.X) / 2, (baseY + tip.Y) / 2, w * 0.03f, h * 0.12f), Rgba.White.WithAlpha(0.25f), blend: Blend.Atop);
            var bell = new Shape().AddCircle(tip.X, tip.Y, w * 0.055f);
            img.Shadow(bell, new Vector2(0, 2), 3, Rgba.Black.WithAlpha(0.25f));
            img.Fill(bell, Paint.Radial(new Vector2(tip.X - w * 0.02f, tip.Y - w * 0.02f), w * 0.07f, (0f, Rgba.Hex(0xFFF3B0)), (1f, Rgba.Hex(0xD89A14))));
        }
        // The band with a zig-zag edge.
        var band = new Shape().AddRoundedRect(cx - w * 0.38f, baseY - h * 0.06f, w * 0.76f, h * 0.2f, h * 0.08f);
        img.Fill(band, Paint.Vertical(baseY - h * 0.06f, baseY + h * 0.14f, Rgba.Hex(0xFFE07A), Rgba.Hex(0xD39A22)));
        var dots = new Shape();
        for (int i = 0; i < 5; i++) dots.AddCircle(cx - w * 0.28f + i * w * 0.14f, baseY + h * 0.04f, h * 0.035f);
        img.Fill(dots, Rgba.Hex(0xD0202E));
    }

    private static void PaintJesterFace(ArtImage img, float cx, float cy, float r)
    {
        // Ruffled collar.
        var collar = new Shape();
        for (int i = 0; i < 9; i++)
        {
            float a = MathF.PI * (0.1f + 0.8f * i / 8f);
            collar.AddCircle(cx + MathF.Cos(a) * r * 1.05f, cy + r * 0.55f + MathF.Sin(a) * r * 0.45f, r * 0.3f);
        }
        img.Fill(collar, Rgba.Hex(0xFFFFFF));
        img.Fill(collar, Rgba.Hex(0x7B3FC4).WithAlpha(0.25f), blend: Blend.Atop);
        var face = new Shape().AddEllipse(cx, cy, r * 0.92f, r);
        img.Shadow(face, new Vector2(0, 3), 6, Rgba.Black.WithAlpha(0.18f));
        img.Fill(face, Paint.Radial(new Vector2(cx - r * 0.3f, cy - r * 0.3f), r * 1.6f, (0f, Rgba.Hex(0xFFE8D2)), (1f, Rgba.Hex(0xEFB98E))));
        // Eyes, cheeks, a wide smile.
        img.Fill(new Shape().AddEllipse(cx - r * 0.33f, cy - r * 0.18f, r * 0.1f, r * 0.14f).AddEllipse(cx + r * 0.33f, cy - r * 0.18f, r * 0.1f, r * 0.14f), Rgba.Hex(0x2B2B3A));
        img.Fill(new Shape().AddCircle(cx - r * 0.3f, cy - r * 0.22f, r * 0.035f).AddCircle(cx + r * 0.36f, cy - r * 0.22f, r * 0.035f), Rgba.White);
        img.Fill(new Shape().AddCircle(cx - r * 0.55f, cy + r * 0.15f, r * 0.14f).AddCircle(cx + r * 0.55f, cy + r * 0.15f, r * 0.14f), Rgba.Hex(0xF07A8A).WithAlpha(0.6f));
        var smile = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            smile.Add(new Vector2(cx - r * 0.42f + r * 0.84f * t, cy + r * 0.28f + MathF.Sin(MathF.PI * t) * r * 0.28f));
        }
        img.Fill(new Shape().AddPolyline(smile, r * 0.09f), Rgba.Hex(0xB0243A));
        img.Fill(new Shape().AddCircle(cx, cy + r * 0.05f, r * 0.12f), Rgba.Hex(0xE2394A));
    }

    // ---- lock, cleaners, refresh, changing ----

    /// <summary>The padlock shown on a locked card (144 x 168 pixels, 72 x 84 shown), over a soft dark halo that lifts it off the card.</summary>
    public static ArtImage LockCard()
    {
        var img = new ArtImage(144, 168);
        var c = new Vector2(72, 84);
        img.Fill(new Shape().AddEllipse(c.X, c.Y, 72, 84), new RadialPaint(c, 72, 84, new[] { (0f, Rgba.Hex(0x1A2340).WithAlpha(0.5f)), (1f, Rgba.Hex(0x1A2340).WithAlpha(0f)) }));
        PaintPadlock(img, c.X, c.Y - 2, 140);
        return img;
    }

    public static void PaintPadlock(ArtImage img, float cx, float cy, float size)
    {
        var (body, shackle, keyhole) = Arrows.Padlock(cx, cy, size);
        img.Shadow(new Shape().Add(body).Add(shackle), new Vector2(0, size * 0.03f), size * 0.06f, Rgba.Black.WithAlpha(0.35f));
        img.Fill(shackle, Paint.Linear(new Vector2(cx - size * 0.3f, 0), new Vector2(cx + size * 0.3f, 0),
            (0f, Rgba.Hex(0x8D96A3)), (0.45f, Rgba.Hex(0xF1F4F8)), (1f, Rgba.Hex(0x7B8492))));
        img.Fill(body, Paint.Vertical(cy - size * 0.1f, cy + size / 2, Rgba.Hex(0xFFD861), Rgba.Hex(0xC8861A)));
        var (bx, by, bw, bh) = body.Bounds();
        img.Fill(new Shape().AddRoundedRect(bx + size * 0.05f, by + size * 0.04f, bw - size * 0.1f, bh * 0.28f, size * 0.05f), Rgba.White.WithAlpha(0.3f), blend: Blend.Atop);
        img.Fill(new Shape().AddRoundedRect(bx, by, bw, bh, size * 0.1f).AddRoundedRect(bx + 3, by + 3, bw - 6, bh - 6, size * 0.1f - 3, hole: true), Rgba.Hex(0x9A5E0C).WithAlpha(0.7f));
        img.Fill(keyhole, Rgba.Hex(0x4A2C05));
    }

    /// <summary>A special card base: a coloured card with a light frame and a pattern.</summary>
    public static ArtImage SpecialBase(Rgba color, CardArt.BackPattern pattern) =>
        CardArt.Back(color, color.Shade(0.35f).WithAlpha(0.35f), Rgba.Hex(0xFFFFFF), pattern);

    /// <summary>A white pictogram with a dark rim and soft shadow, centred on a card-sized sheet.</summary>
    private static ArtImage Pictogram(Shape shape, Rgba rim)
    {
        var img = new ArtImage(W, H);
        var disc = new Shape().AddCircle(W / 2f, H / 2f, 92);
        img.Shadow(disc, new Vector2(0, 4), 10, Rgba.Black.WithAlpha(0.3f));
        img.Fill(disc, Paint.Radial(new Vector2(W / 2f, H / 2f - 30), 130, (0f, rim.Shade(0.3f)), (1f, rim.Shade(-0.25f))));
        img.Fill(new Shape().AddRing(W / 2f, H / 2f, 92, 86), Rgba.White.WithAlpha(0.85f));
        img.Shadow(shape, new Vector2(0, 3), 6, Rgba.Black.WithAlpha(0.35f));
        img.Fill(shape, Paint.Vertical(H / 2f - 70, H / 2f + 70, Rgba.White, Rgba.Hex(0xE3ECF7)));
        return img;
    }

    public static ArtImage FieldCleaner()
    {
        var s = Arrows.Sparkle(W / 2f - 8, H / 2f + 6, 62, 0.24f);
        s.Add(Arrows.Sparkle(W / 2f + 44, H / 2f - 42, 28, 0.26f));
        s.Add(Arrows.Sparkle(W / 2f + 40, H / 2f + 48, 18, 0.28f));
        return Pictogram(s, Rgba.Hex(0xE8602C));
    }

    public static ArtImage HorizontalCleaner() => Pictogram(Arrows.Double(W / 2f, H / 2f, 150, 30), Rgba.Hex(0x2484C6));

    public static ArtImage VerticalCleaner() => Pictogram(Arrows.Double(W / 2f, H / 2f, 150, 30, MathF.PI / 2), Rgba.Hex(0x22995A));

    public static ArtImage Refresh() => Pictogram(Arrows.Refresh(W / 2f, H / 2f, 50, 22), Rgba.Hex(0x8444CF));

    /// <summary>The "this card keeps changing" overlay: a glowing multi-coloured rim and a cycle badge.</summary>
    public static ArtImage Changing()
    {
        var img = new ArtImage(W, H);
        var rim = CardArt.Band(0, 12);
        var rainbow = Paint.Func((x, y) =>
        {
            float t = (MathF.Atan2(y - H / 2f, x - W / 2f) / MathF.Tau) + 0.5f;
            return Hue(t).WithAlpha(0.9f);
        });
        img.Fill(rim, rainbow);
        var glow = new Shape().AddRoundedRect(12, 12, W - 24, H - 24, CardArt.Radius - 12).AddRoundedRect(34, 34, W - 68, H - 68, CardArt.Radius - 20, hole: true);
        var mask = img.FullCoverage(glow);
        ArtImage.BoxBlur(mask, W, H, 6, 2);
        img.FillMask(mask, rainbow, 0.35f);
        // The badge in the upper right corner.
        var c = new Vector2(W - 58, 58);
        var badge = new Shape().AddCircle(c.X, c.Y, 40);
        img.Shadow(badge, new Vector2(0, 3), 6, Rgba.Black.WithAlpha(0.35f));
        img.Fill(badge, Paint.Radial(c - new Vector2(8, 12), 56, (0f, Rgba.Hex(0xB07CFF)), (1f, Rgba.Hex(0x5B22B0))));
        img.Fill(new Shape().AddRing(c.X, c.Y, 40, 36), Rgba.White);
        img.Fill(Arrows.Refresh(c.X, c.Y, 20, 9), Rgba.White);
        return img;
    }

    /// <summary>A bright colour around the colour wheel (t from 0 to 1).</summary>
    public static Rgba Hue(float t)
    {
        t = t - MathF.Floor(t);
        float r = Math.Clamp(MathF.Abs(t * 6 - 3) - 1, 0, 1);
        float g = Math.Clamp(2 - MathF.Abs(t * 6 - 2), 0, 1);
        float b = Math.Clamp(2 - MathF.Abs(t * 6 - 4), 0, 1);
        return new Rgba(0.25f + 0.75f * r, 0.25f + 0.75f * g, 0.25f + 0.75f * b);
    }

    // ---- markers ----

    /// <summary>A pin with a round red head, pointing down to the left (the balloon needle): 96 x 144 pixels, 48 x 72 shown.</summary>
    public static ArtImage Needle()
    {
        var img = new ArtImage(96, 144);
        var tip = new Vector2(14, 134);
        var head = new Vector2(64, 36);
        var across = Vector2.Normalize(new Vector2(head.Y - tip.Y, tip.X - head.X)) * 5.5f;
        var shaft = new Shape().AddPolygon(new[] { tip, head + across, head - across });
        img.Shadow(shaft, new Vector2(3, 4), 4, Rgba.Black.WithAlpha(0.3f));
        img.Fill(shaft, Paint.Linear(head - across, head + across, (0f, Rgba.Hex(0xEEF2F6)), (1f, Rgba.Hex(0x7C8693))));
        var ball = new Shape().AddCircle(head.X, head.Y, 24);
        img.Shadow(ball, new Vector2(3, 4), 5, Rgba.Black.WithAlpha(0.3f));
        img.Fill(ball, Paint.Radial(head - new Vector2(8, 8), 36, (0f, Rgba.Hex(0xFF8A80)), (1f, Rgba.Hex(0xB3121F))));
        img.Fill(new Shape().AddEllipse(head.X - 8, head.Y - 10, 7.5f, 5), Rgba.White.WithAlpha(0.7f));
        return img;
    }

    /// <summary>A glossy red balloon with a knot and a curly string: 560 x 640 pixels, 280 x 320 shown.</summary>
    public static ArtImage Balloon()
    {
        // Drawn on a 224 x 256 grid and scaled up, so the numbers stay readable.
        const float k = 2.5f;
        var img = new ArtImage((int)(224 * k), (int)(256 * k));
        var m = Matrix3x2.CreateScale(k);
        Vector2 P(Vector2 v) => v * k;
        var c = new Vector2(112, 92);
        var body = new Shape().MoveTo(c.X, c.Y + 84)
            .CubicTo(c.X - 40, c.Y + 70, c.X - 74, c.Y + 30, c.X - 74, c.Y - 10)
            .CubicTo(c.X - 74, c.Y - 56, c.X - 40, c.Y - 82, c.X, c.Y - 82)
            .CubicTo(c.X + 40, c.Y - 82, c.X + 74, c.Y - 56, c.X + 74, c.Y - 10)
            .CubicTo(c.X + 74, c.Y + 30, c.X + 40, c.Y + 70, c.X, c.Y + 84).Close();
        var stringPts = new List<Vector2>();
        for (int i = 0; i <= 30; i++)
        {
            float t = i / 30f;
            stringPts.Add(new Vector2(c.X + MathF.Sin(t * 9) * 8 * t, c.Y + 92 + t * 70));
        }
        body = body.Transformed(m);
        img.Fill(new Shape().AddPolyline(stringPts, 3).Transformed(m), Rgba.Hex(0x8C8C99));
        img.Shadow(body, new Vector2(3, 5) * k, 8 * k, Rgba.Black.WithAlpha(0.25f));
        img.Fill(body, Paint.Radial(P(c - new Vector2(24, 34)), 130 * k, (0f, Rgba.Hex(0xFF7A7A)), (0.6f, Rgba.Hex(0xE0202E)), (1f, Rgba.Hex(0x9C0E1A))));
        img.Fill(new Shape().AddPolygon(new[] { new Vector2(c.X - 9, c.Y + 94), new Vector2(c.X, c.Y + 80), new Vector2(c.X + 9, c.Y + 94) }).Transformed(m), Rgba.Hex(0xB3121F));
        img.Fill(new Shape().AddEllipse(c.X - 30, c.Y - 40, 16, 26).Transformed(Matrix3x2.CreateRotation(0.5f, new Vector2(c.X - 30, c.Y - 40)) * m), Rgba.White.WithAlpha(0.55f));
        return img;
    }

    /// <summary>
    /// The pointer of a field lock's ring (120 x 240 pixels, 60 x 120 shown): a tapered red arrow
    /// pointing up, lit from the left so it reads as a ridge, on a gold hub in the middle. The
    /// middle is where it turns, so the hub sits exactly there.
    /// </summary>
    public static ArtImage LockPointer()
    {
        const int w = 120, h = 240;
        const float cx = w / 2f, cy = h / 2f;
        var img = new ArtImage(w, h);
        // The right half of the outline from the tip down to the tail; the left half mirrors it.
        var right = new List<Vector2>();
        var half = new Shape().MoveTo(cx, 8)
            .QuadTo(cx + 20, 44, cx + 40, 86)
            .LineTo(cx + 14, 76)
            .QuadTo(cx + 11, 150, cx + 6, 200)
            .QuadTo(cx + 4, 212, cx, 214).Close();
        right.AddRange(half.Contours[0]);
        var left = right.Select(p => new Vector2(2 * cx - p.X, p.Y)).ToList();
        var outline = new List<Vector2>(right);
        for (int i = left.Count - 2; i >= 1; i--) outline.Add(left[i]);
        var arrow = new Shape().AddPolygon(outline);
        var hub = new Shape().AddCircle(cx, cy, 19);

        img.Shadow(new Shape().Add(arrow).Add(hub), new Vector2(1.5f, 3), 6, Rgba.Black.WithAlpha(0.4f));
        img.FillMask(Rim(img, new Shape().Add(arrow).Add(hub), 5), Rgba.Hex(0xFFF6E4));
        // The lit left half and the shaded right half meet along the middle, like a ridge.
        var leftHalf = new Shape().AddPolygon(left.Append(new Vector2(cx, 8)));
        var rightHalf = new Shape().AddPolygon(right.Append(new Vector2(cx, 214)));
        img.Fill(leftHalf, Paint.Vertical(8, 214, Rgba.Hex(0xFF6A6A), Rgba.Hex(0xC71A2B)));
        img.Fill(rightHalf, Paint.Vertical(8, 214, Rgba.Hex(0xD32234), Rgba.Hex(0x8A0D19)));
        img.Fill(new Shape().AddLine(new Vector2(cx - 5, 40), new Vector2(cx - 4, 190), 3), Rgba.White.WithAlpha(0.28f), blend: Blend.Atop);

        img.Shadow(hub, new Vector2(0, 2), 4, Rgba.Black.WithAlpha(0.35f));
        img.Fill(hub, Paint.Linear(new Vector2(cx - 19, cy - 19), new Vector2(cx + 19, cy + 19),
            (0f, Rgba.Hex(0xFFF0B0)), (0.45f, Rgba.Hex(0xE2AE3E)), (1f, Rgba.Hex(0x9C6810))));
        img.Fill(new Shape().AddRing(cx, cy, 19, 17), Rgba.Hex(0x7A520E).WithAlpha(0.7f));
        img.Fill(new Shape().AddCircle(cx, cy, 7), Paint.Radial(new Vector2(cx - 2, cy - 2), 9, (0f, Rgba.Hex(0xFFF6D2)), (1f, Rgba.Hex(0xB8841E))));
        img.Fill(new Shape().AddEllipse(cx - 7, cy - 9, 6, 3.5f), Rgba.White.WithAlpha(0.55f), blend: Blend.Atop);
        return img;
    }

    /// <summary>
    /// The round badge behind a card's countdown number (128 pixels, 64 shown): a red disc with a
    /// light rim and a soft gloss kept high, so the white number over it reads clearly.
    /// </summary>
    public static ArtImage CounterBadge()
    {
        const int s = 128;
        var img = new ArtImage(s, s);
        var c = new Vector2(s / 2f, s / 2f - 1);
        const float rim = 58, red = 50;
        var outer = new Shape().AddCircle(c.X, c.Y, rim);
        img.Shadow(outer, new Vector2(0, 3), 6, Rgba.Black.WithAlpha(0.42f));
        img.Fill(outer, Paint.Vertical(c.Y - rim, c.Y + rim, Rgba.Hex(0xFFFFFF), Rgba.Hex(0xE9DFCF)));
        img.Fill(new Shape().AddRing(c.X, c.Y, rim, rim - 1.5f), Rgba.Hex(0x9E8C70).WithAlpha(0.6f));
        var disc = new Shape().AddCircle(c.X, c.Y, red);
        img.Fill(disc, Paint.Radial(c - new Vector2(14, 18), red * 1.75f, (0f, Rgba.Hex(0xFF7A6C)), (0.5f, Rgba.Hex(0xE02A38)), (1f, Rgba.Hex(0x9C0E1C))));
        img.InnerShadow(disc, 10, Rgba.Hex(0x6E0812).WithAlpha(0.5f), new Vector2(0, -4));
        img.Fill(new Shape().AddRing(c.X, c.Y, red + 1, red - 1.5f), Rgba.Hex(0x7E0C16).WithAlpha(0.55f));
        img.Fill(new Shape().AddEllipse(c.X, c.Y - red * 0.56f, red * 0.62f, red * 0.3f),
            Paint.Vertical(c.Y - red * 0.86f, c.Y - red * 0.26f, Rgba.White.WithAlpha(0.4f), Rgba.White.WithAlpha(0.03f)), blend: Blend.Atop);
        return img;
    }

    /// <summary>A polished gold ring, the field lock's ring (800 pixels, 400 shown).</summary>
    public static ArtImage LockRing()
    {
        // Drawn on a 192 grid and scaled, keeping the ring's proportions.
        const int s = 800;
        const float k = s / 192f, c = s / 2f;
        var img = new ArtImage(s, s);
        var ring = new Shape().AddRing(c, c, 86 * k, 64 * k);
        img.Shadow(ring, new Vector2(0, 4 * k), 6 * k, Rgba.Black.WithAlpha(0.3f));
        img.Fill(ring, Paint.Linear(new Vector2(20, 10) * k, new Vector2(172, 182) * k, (0f, Rgba.Hex(0xFFF0B0)), (0.4f, Rgba.Hex(0xE2AE3E)), (0.7f, Rgba.Hex(0xB07A18)), (1f, Rgba.Hex(0xF5D27A))));
        img.Fill(new Shape().AddRing(c, c, 86 * k, 83 * k), Rgba.Hex(0x7A520E).WithAlpha(0.6f));
        img.Fill(new Shape().AddRing(c, c, 67 * k, 64 * k), Rgba.Hex(0x7A520E).WithAlpha(0.6f));
        return img;
    }

    // ---- suit badges and large glyphs ----

    /// <summary>A suit badge; the empty one is a dim outline, for suits not yet collected.</summary>
    public static ArtImage SuitIcon(Suit suit, bool empty)
    {
        var img = new ArtImage(192, 192);
        float h = suit == Suit.Karo ? 150 : 136;
        var shape = SuitShapes.Suit(suit, 96, 98, h);
        if (empty)
        {
            var grow = SuitShapes.Suit(suit, 96, 98, h);
            img.Fill(grow, Rgba.Hex(0x000000).WithAlpha(0.22f));
            var outer = img.FullCoverage(shape);
            var inner = img.FullCoverage(SuitShapes.Suit(suit, 96, 98, h - 18));
            for (int i = 0; i < outer.Length; i++) outer[i] = MathF.Max(0, outer[i] - inner[i]);
            img.FillMask(outer, Rgba.White.WithAlpha(0.55f));
            return img;
        }
        var ink = SuitShapes.ColorOf(suit);
        img.Shadow(shape, new Vector2(0, 5), 8, Rgba.Black.WithAlpha(0.35f));
        img.FillMask(Rim(img, shape, 6), Rgba.White);
        img.Fill(shape, Paint.Vertical(30, 170, ink.Shade(0.3f), ink.Shade(-0.2f)));
        img.Fill(new Shape().AddEllipse(74, 62, 30, 18).Transformed(Matrix3x2.CreateRotation(-0.5f, new Vector2(74, 62))), Rgba.White.WithAlpha(0.3f), blend: Blend.Atop);
        return img;
    }

    /// <summary>A band around a shape, about <paramref name="width"/> pixels wide: its coverage spread by a blur and boosted.</summary>
    public static float[] Rim(ArtImage img, Shape shape, int width)
    {
        var mask = img.FullCoverage(shape);
        ArtImage.BoxBlur(mask, img.Width, img.Height, Math.Max(1, width / 2), 2);
        for (int i = 0; i < mask.Length; i++) mask[i] = Math.Clamp((mask[i] - 0.02f) * 4f, 0, 1);
        return mask;
    }

    /// <summary>A big rank letter with a white rim, red or black (the double cards' glyphs): 112 x 128 pixels, 56 x 64 shown.</summary>
    public ArtImage LargeGlyph(string rank, bool red)
    {
        var img = new ArtImage(112, 128);
        var ink = red ? SuitShapes.Red : SuitShapes.Black;
        var letter = _text.Fit(rank, 56, 62, 90, 104);
        img.Shadow(letter, new Vector2(0, 4), 6, Rgba.Black.WithAlpha(0.4f));
        img.FillMask(Rim(img, letter, 6), Rgba.White);
        img.Fill(letter, Paint.Vertical(10, 114, ink.Shade(0.25f), ink.Shade(-0.15f)));
        return img;
    }
}
