/*
 * Paints interface pictures from shapes and gradients, keeping no state between calls, so the
 * methods can be called in any order and each call paints a new image. Inside a method the order
 * does matter: shadows go first, then the larger rim shapes, the smaller faces over them, and
 * highlights last, since later fills cover earlier ones. Outlines come from SuitShapes, Arrows and
 * Shape, while colours come from ButtonColors, Greyed or a name hash. Coordinates are texture
 * pixels with y growing downward, so changing an image's size means revisiting the literal
 * positions in its method.
 */
using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// Interface pieces: the nine-slice panel and buttons, the small icons, the bars and the generic
/// stand-in for names the art does not know.
/// </summary>
public static class UiArt
{
    /// <summary>A cream panel with a soft inner gradient and a warm border (1024 pixels, nine-slice border 128).</summary>
    public static ArtImage Panel()
    {
        const int S = 1024;
        // The rounded corner ends 86 pixels in (2 + 84), inside the nine-slice border of 128, so
        // stretching the middle slices leaves it undistorted. Nested outlines subtract their extra
        // inset from this radius to keep the curves concentric: moving from 2 to 16 is 14 pixels,
        // hence r - 14, and moving to 22 gives r - 20.
        const float r = 84;
        var img = new ArtImage(S, S);
        var outer = new Shape().AddRoundedRect(2, 2, S - 4, S - 4, r);
        img.Fill(outer, Paint.Vertical(0, S, Rgba.Hex(0xB98A4E), Rgba.Hex(0x8A5F2C)));
        var inner = new Shape().AddRoundedRect(16, 16, S - 32, S - 32, r - 14);
        img.Fill(inner, Paint.Radial(new Vector2(S / 2f, S * 0.3f), S * 0.85f, (0f, Rgba.Hex(0xFFFBF2)), (0.7f, Rgba.Hex(0xF7ECD6)), (1f, Rgba.Hex(0xEAD8B5))));
        img.InnerShadow(inner, 40, Rgba.Hex(0xC9A66B).WithAlpha(0.45f));
        // A rounded rectangle with a smaller one cut out as a hole leaves only a frame, here 6
        // pixels wide. Both radii must shrink with the inset, or the line would change thickness
        // at the corners.
        img.Fill(new Shape().AddRoundedRect(16, 16, S - 32, S - 32, r - 14).AddRoundedRect(22, 22, S - 44, S - 44, r - 20, hole: true), Rgba.White.WithAlpha(0.7f));
        img.Fill(new Shape().AddRoundedRect(2, 2, S - 4, S - 4, r).AddRoundedRect(6, 6, S - 12, S - 12, r - 4, hole: true), Rgba.Hex(0x5E3D17).WithAlpha(0.8f));
        return img;
    }

    /// <summary>The four button colours: face top, face bottom and the lip underneath.</summary>
    public static (Rgba Top, Rgba Bottom, Rgba Lip) ButtonColors(string color) => color switch
    {
        "green" => (Rgba.Hex(0x7BE35E), Rgba.Hex(0x2FA12B), Rgba.Hex(0x1C6E1A)),
        "blue" => (Rgba.Hex(0x63C2FF), Rgba.Hex(0x1F6FD6), Rgba.Hex(0x14479A)),
        "red" => (Rgba.Hex(0xFF8170), Rgba.Hex(0xD3322B), Rgba.Hex(0x8F1B1B)),
        _ => (Rgba.Hex(0xE1E5EA), Rgba.Hex(0x98A1AC), Rgba.Hex(0x5F6771)),
    };

    /// <summary>A glossy rounded button (640 x 240 pixels, nine-slice border 80).</summary>
    public static ArtImage Button(string color)
    {
        const int W = 640, H = 240;
        const float r = 64;
        // The colour name is matched exactly, including case. Any other name, null included, gets
        // the grey set, so this call does not fail on an unfamiliar colour.
        var (top, bottom, lip) = ButtonColors(color);
        var img = new ArtImage(W, H);
        var outer = new Shape().AddRoundedRect(2, 2, W - 4, H - 4, r);
        img.Fill(outer, lip.Shade(-0.35f));
        // The lip spans y 14 to 234 and the face painted over it spans 6 to 220, so 14 pixels of
        // lip stay visible below the face. The darker outer shape ends at 238, which leaves a 4
        // pixel rim under the lip. Change these offsets together, along with the face gradient,
        // which also ends at 220.
        var lipShape = new Shape().AddRoundedRect(6, 14, W - 12, H - 20, r - 4);
        img.Fill(lipShape, lip);
        var face = new Shape().AddRoundedRect(6, 6, W - 12, H - 26, r - 4);
        img.Fill(face, Paint.Vertical(6, H - 20, top, bottom));
        img.InnerShadow(face, 18, bottom.Shade(-0.25f).WithAlpha(0.5f), new Vector2(0, -6));
        // The gloss: a pale band over the upper half of the face.
        var gloss = new Shape().AddRoundedRect(22, 14, W - 44, (H - 26) * 0.42f, r * 0.7f);
        // The gradient uses the same start and height as the gloss shape, so the white fades over
        // the band's full height, from y 14 to about 104, just above the middle of the face.
        img.Fill(gloss, Paint.Vertical(14, 14 + (H - 26) * 0.42f, Rgba.White.WithAlpha(0.55f), Rgba.White.WithAlpha(0.08f)), blend: Blend.Atop);
        img.Fill(new Shape().AddRoundedRect(6, 6, W - 12, H - 26, r - 4).AddRoundedRect(9, 9, W - 18, H - 32, r - 7, hole: true), Rgba.White.WithAlpha(0.35f), blend: Blend.Atop);
        return img;
    }

    // ---- icons, 192 pixels square ----

    private const int I = 192;

    public static ArtImage Coin() => Coin(grey: false);

    /// <summary>The coin; the grey one marks a price that cannot be paid now (a disabled button).</summary>
    public static ArtImage Coin(bool grey)
    {
        var img = new ArtImage(I, I);
        var c = new Vector2(I / 2f, I / 2f);
        // The coin's own colours go through here, so both versions share one set of drawing steps.
        // Alpha is applied after the conversion, and the black shadow and white highlight bypass
        // it.
        Rgba Tone(uint hex) => grey ? Greyed(Rgba.Hex(hex)) : Rgba.Hex(hex);
        var disc = new Shape().AddCircle(c.X, c.Y, 84);
        img.Shadow(disc, new Vector2(0, 5), 8, Rgba.Black.WithAlpha(0.3f));
        img.Fill(disc, Paint.Linear(new Vector2(30, 20), new Vector2(160, 180), (0f, Tone(0xFFF0A8)), (0.5f, Tone(0xF2B92E)), (1f, Tone(0xC27C10))));
        // The gradient runs the opposite way to the disc's, dark at the upper left and light at
        // the lower right, which makes the middle look sunken within the raised edge.
        img.Fill(new Shape().AddCircle(c.X, c.Y, 66), Paint.Linear(new Vector2(160, 180), new Vector2(30, 20), (0f, Tone(0xFFE27A)), (1f, Tone(0xD99A1E))));
        img.Fill(new Shape().AddRing(c.X, c.Y, 84, 80), Tone(0x9A5E0C).WithAlpha(0.6f));
        var star = new Shape().AddStar(c.X, c.Y + 3, 44, 19);
        // A darker copy 3 pixels lower, painted before the star itself, shows only along the lower
        // edges and gives it thickness.
        img.Fill(star.Transformed(Matrix3x2.CreateTranslation(0, 3)), Tone(0xB9740C).WithAlpha(0.6f));
        img.Fill(star, Paint.Vertical(c.Y - 44, c.Y + 44, Tone(0xFFF6C8), Tone(0xF6C940)));
        // Rotating about the ellipse's own centre tilts the highlight without moving it. Without
        // that centre argument it would swing round the image's corner.
        img.Fill(new Shape().AddEllipse(64, 52, 28, 14).Transformed(Matrix3x2.CreateRotation(-0.6f, new Vector2(64, 52))), Rgba.White.WithAlpha(0.5f), blend: Blend.Atop);
        return img;
    }

    /// <summary>A colour's brightness as a cool grey.</summary>
    private static Rgba Greyed(Rgba c)
    {
        // The weights add up to 1, so a neutral grey keeps its brightness. Scaling red and green
        // down afterwards gives the cool tint: white becomes 92% red, 95% green and full blue.
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Rgba(l * 0.92f, l * 0.95f, l, c.A);
    }

    public static ArtImage Heart()
    {
        var img = new ArtImage(I, I);
        var heart = SuitShapes.Suit(Suit.Kupa, I / 2f, I / 2f + 4, 150);
        img.Shadow(heart, new Vector2(0, 5), 8, Rgba.Black.WithAlpha(0.3f));
        // The white heart shares the red one's centre but is 16 pixels taller, so a rim of about 8
        // pixels shows at the sides and the bottom tip. It must come after the shadow and before
        // the red fill.
        img.Fill(SuitShapes.Suit(Suit.Kupa, I / 2f, I / 2f + 4, 166), Rgba.White);
        img.Fill(heart, Paint.Radial(new Vector2(70, 60), 140, (0f, Rgba.Hex(0xFF8A8A)), (0.6f, Rgba.Hex(0xE8243A)), (1f, Rgba.Hex(0xA5101F))));
        img.Fill(new Shape().AddEllipse(62, 62, 22, 13).Transformed(Matrix3x2.CreateRotation(-0.7f, new Vector2(62, 62))), Rgba.White.WithAlpha(0.6f), blend: Blend.Atop);
        return img;
    }

    public static ArtImage Star(bool empty)
    {
        var img = new ArtImage(I, I);
        // The centre sits 6 pixels low because a five-point star reaches further up than down:
        // with radius 88 the top tip is 88 above the centre, the lower tips only about 71 below
        // it.
        var c = new Vector2(I / 2f, I / 2f + 6);
        var star = RoundedStar(c, 88, 40);
        if (empty)
        {
            img.Fill(star, Rgba.Hex(0x1A2030).WithAlpha(0.35f));
            var outer = img.FullCoverage(star);
            var inner = img.FullCoverage(RoundedStar(c, 76, 33));
            // Subtracting the smaller star's coverage leaves an outline with soft edges on both
            // sides: 1 - 1 clears the middle, 1 - 0 keeps the band, and a partly covered edge
            // pixel keeps its fraction. The clamp stops a negative coverage from reaching
            // FillMask.
            for (int i = 0; i < outer.Length; i++) outer[i] = MathF.Max(0, outer[i] - inner[i]);
            img.FillMask(outer, Rgba.White.WithAlpha(0.5f));
            return img;
        }
        img.Shadow(star, new Vector2(0, 5), 8, Rgba.Black.WithAlpha(0.3f));
        img.Fill(RoundedStar(c, 96, 46), Rgba.Hex(0xB8730E));
        img.Fill(star, Paint.Vertical(c.Y - 88, c.Y + 80, Rgba.Hex(0xFFF3A0), Rgba.Hex(0xF2A91E)));
        img.Fill(new Shape().AddEllipse(76, 72, 20, 12).Transformed(Matrix3x2.CreateRotation(-0.5f, new Vector2(76, 72))), Rgba.White.WithAlpha(0.55f), blend: Blend.Atop);
        return img;
    }

    private static Shape RoundedStar(Vector2 c, float outer, float inner)
    {
        // A five-point star whose tips are slightly rounded by cutting them with small arcs.
        var s = new Shape();
        var pts = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, start straight up. Even indices are tips and odd ones
            // notches, which the rounding loop below relies on.
            float a = -MathF.PI / 2 + MathF.PI * i / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector2(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r));
        }
        var rounded = new List<Vector2>();
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            if (i % 2 != 0) { rounded.Add(p); continue; }
            // Adding the count before the remainder keeps the index from going negative: for the
            // first tip, (0 + 10 - 1) % 10 gives 9, the last notch.
            var prev = pts[(i + pts.Count - 1) % pts.Count];
            var next = pts[(i + 1) % pts.Count];
            var a = Vector2.Lerp(p, prev, 0.12f);
            var b = Vector2.Lerp(p, next, 0.12f);
            for (int k = 0; k <= 6; k++)
            {
                float t = k / 6f, u = 1 - t;
                // A quadratic curve from 12% along one edge to 12% along the other, with the sharp
                // tip as its control point. The curve never reaches that point: for radii 88 and
                // 40 the top tip ends about 3 pixels lower.
                rounded.Add(u * u * a + 2 * u * t * p + t * t * b);
            }
        }
        return s.AddPolygon(rounded);
    }

    /// <summary>A white pictogram with a dark soft outline, readable on any button colour.</summary>
    private static ArtImage WhiteIcon(Shape shape)
    {
        var img = new ArtImage(I, I);
        img.Shadow(shape, new Vector2(0, 4), 6, Rgba.Black.WithAlpha(0.45f));
        var mask = img.FullCoverage(shape);
        // BoxBlur changes the array it is given, so the rim needs its own copy. The sharp mask is
        // still needed for the white fill at the end.
        var rim = (float[])mask.Clone();
        ArtImage.BoxBlur(rim, I, I, 3, 2);
        // Blurring spreads the shape outward but weakens it; the gain turns that fringe into a
        // firm outline. A coverage of 0.2 becomes 0.44, and anything above about 0.45 is capped at
        // 1.
        for (int i = 0; i < rim.Length; i++) rim[i] = MathF.Min(1, rim[i] * 2.2f);
        img.FillMask(rim, Rgba.Hex(0x1B2433).WithAlpha(0.55f));
        img.FillMask(mask, Paint.Vertical(20, 172, Rgba.White, Rgba.Hex(0xDCE4EE)));
        return img;
    }

    public static ArtImage Settings() => WhiteIcon(Arrows.Gear(I / 2f, I / 2f, 72, 8));

    public static ArtImage Undo() => WhiteIcon(Arrows.Undo(I / 2f, I / 2f, 150));

    /// <summary>The tutorial pointer: a thick yellow arrow pointing down with a dark rim (240 x 300 pixels).</summary>
    public static ArtImage TutorialArrow()
    {
        var img = new ArtImage(240, 300);
        var outer = Arrows.Down(120, 150, 280);
        img.Shadow(outer, new Vector2(0, 6), 8, Rgba.Black.WithAlpha(0.4f));
        img.Fill(outer, Rgba.Hex(0x6B3A00));
        // The smaller yellow arrow leaves the brown one showing as a rim, and placing it 4 pixels
        // higher makes that rim heavier below.
        img.Fill(Arrows.Down(120, 146, 240), Paint.Vertical(20, 270, Rgba.Hex(0xFFF27A), Rgba.Hex(0xF5A300)));
        return img;
    }

    public static ArtImage Lock()
    {
        var img = new ArtImage(I, I);
        SpecialArt.PaintPadlock(img, I / 2f, I / 2f + 4, 150);
        return img;
    }

    public static ArtImage Close()
    {
        var img = new ArtImage(I, I);
        var c = new Vector2(I / 2f, I / 2f);
        var disc = new Shape().AddCircle(c.X, c.Y, 80);
        img.Shadow(disc, new Vector2(0, 5), 8, Rgba.Black.WithAlpha(0.35f));
        img.Fill(new Shape().AddCircle(c.X, c.Y, 86), Rgba.White);
        img.Fill(disc, Paint.Vertical(c.Y - 80, c.Y + 80, Rgba.Hex(0xFF7B6B), Rgba.Hex(0xC42A24)));
        img.Fill(new Shape().AddEllipse(c.X, c.Y - 40, 56, 30), Rgba.White.WithAlpha(0.25f), blend: Blend.Atop);
        var x = Arrows.Cross(c.X, c.Y, 70, 22);
        // This second shadow comes after the disc so that it falls on the button's face; painted
        // earlier, the disc would cover it.
        img.Shadow(x, new Vector2(0, 3), 4, Rgba.Black.WithAlpha(0.3f));
        img.Fill(x, Rgba.White);
        return img;
    }

    /// <summary>Canvas size of the bars and their nine-slice border.</summary>
    public const float BarWidth = 640, BarHeight = 48, BarSlice = 20;

    /// <summary>The bar's trough: a dark translucent pill (1280 x 96 pixels, 640 x 48 shown, nine-slice border 40).</summary>
    public static ArtImage BarBack()
    {
        const int w = (int)(BarWidth * 2), h = (int)(BarHeight * 2);
        var img = new ArtImage(w, h);
        // The radius is half the pill's height (92 / 2), which makes the ends full half circles.
        // The inner edge of the frame below keeps the same relation, 86 high with radius 43.
        var pill = new Shape().AddRoundedRect(2, 2, w - 4, h - 4, 46);
        img.Fill(pill, Paint.Vertical(0, h, Rgba.Hex(0x0B1A14).WithAlpha(0.75f), Rgba.Hex(0x1E3A2E).WithAlpha(0.7f)));
        img.InnerShadow(pill, 14, Rgba.Black.WithAlpha(0.5f), new Vector2(0, 6));
        img.Fill(new Shape().AddRoundedRect(2, 2, w - 4, h - 4, 46).AddRoundedRect(5, 5, w - 10, h - 10, 43, hole: true), Rgba.White.WithAlpha(0.25f));
        return img;
    }

    /// <summary>The bar's filling: a glossy green-to-yellow pill, the same size as the trough.</summary>
    public static ArtImage BarFill()
    {
        const int w = (int)(BarWidth * 2), h = (int)(BarHeight * 2);
        var img = new ArtImage(w, h);
        // Inset by 8 where the trough's pale frame ends at 5, so with both textures laid over each
        // other at the same size, 3 pixels of dark trough remain visible around the filling.
        var pill = new Shape().AddRoundedRect(8, 8, w - 16, h - 16, 40);
        img.Fill(pill, Paint.Linear(new Vector2(0, 0), new Vector2(w, 0), (0f, Rgba.Hex(0x3CCB4B)), (1f, Rgba.Hex(0xB6E83A))));
        img.Fill(pill, Paint.Vertical(8, h - 8, Rgba.White.WithAlpha(0f), Rgba.Black.WithAlpha(0.18f)), blend: Blend.Atop);
        img.Fill(new Shape().AddRoundedRect(24, 14, w - 48, 26, 13), Rgba.White.WithAlpha(0.45f), blend: Blend.Atop);
        return img;
    }

    /// <summary>The stand-in for an unknown name: a rounded tile in a colour taken from the name.</summary>
    public static ArtImage Generic(string name)
    {
        var img = new ArtImage(128, 128);
        // Dividing by the largest uint maps the hash to 0..1 for use as a hue. A name gets the
        // same colour on every run, though different names may land on similar ones.
        var color = SpecialArt.Hue(StableHash(name) / (float)uint.MaxValue).Shade(-0.1f);
        var tile = new Shape().AddRoundedRect(4, 4, 120, 120, 22);
        img.Fill(tile, Paint.Vertical(4, 124, color.Shade(0.25f), color.Shade(-0.25f)));
        img.Fill(new Shape().AddRoundedRect(4, 4, 120, 120, 22).AddRoundedRect(9, 9, 110, 110, 17, hole: true), Rgba.White.WithAlpha(0.6f));
        return img;
    }

    /// <summary>A hash of a name that is the same on every run (string.GetHashCode is not).</summary>
    public static uint StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) { h ^= c; h *= 16777619; }
        return h;
    }
}
