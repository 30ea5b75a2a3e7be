/*
 * Paints the power-up buttons, their bar and badge, the screen cover and the flying effects. Each
 * public method makes a new image and returns it, with no state kept between calls. The private
 * painters draw one pictogram each into an image they are given, around a centre and at a scale,
 * so the same drawing serves a small button and a large thrown or sweeping picture. Lengths are
 * written in shown pixels and multiplied by K to get canvas pixels, while lengths taken from the
 * canvas width or height are already scaled.
 */
using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The power-ups' pictures: the bottom bar and its four round buttons (dynamite, dart, fire, wind),
/// the count badge and its plus look, the dark cover laid over the field while one is aimed, the
/// thrown dart and dynamite stick, and the heads of the fire and wind sweeps. Painted at twice the
/// size they are shown.
/// </summary>
public static class PowerUpArt
{
    /// <summary>
    /// Canvas pixels per shown pixel. The public sizes below are in shown pixels, so a 140-pixel
    /// button is painted on a 280-pixel canvas. A fixed length added to the painting needs this
    /// factor too, or it comes out at half size.
    /// </summary>
    private const float K = 2;
    public const float BarWidth = 700, BarHeight = 170, BarSlice = 48, ButtonSize = 140, BadgeSize = 64;

    /// <summary>The bar: a dark, glassy rounded tray with a light rim.</summary>
    public static ArtImage Bar()
    {
        int w = (int)(BarWidth * K), h = (int)(BarHeight * K);
        var img = new ArtImage(w, h);
        float r = 44 * K, m = 6 * K;
        var tray = new Shape().AddRoundedRect(m, m, w - 2 * m, h - 2 * m, r);
        img.Shadow(tray, new Vector2(0, 3 * K), 6 * K, Rgba.Black.WithAlpha(0.45f));
        img.Fill(tray, Paint.Vertical(m, h - m, Rgba.Hex(0x1B5A55, 0.92f), Rgba.Hex(0x082E2C, 0.94f)));
        // The gloss is inset by 4 shown pixels and covers 45% of the tray's height. Its white is
        // almost gone where the shape ends, so the lower edge does not show as a line.
        img.Fill(new Shape().AddRoundedRect(m + 4 * K, m + 4 * K, w - 2 * m - 8 * K, (h - 2 * m) * 0.45f, r - 4 * K),
            Paint.Vertical(m, h * 0.5f, Rgba.White.WithAlpha(0.12f), Rgba.White.WithAlpha(0f)));
        // The rim is the tray's outline with a smaller rounded rectangle cut out as a hole, which
        // leaves a band 3 shown pixels wide. The hole's corner radius shrinks by the same 3
        // pixels, which keeps the band even around the corners.
        img.Fill(new Shape().AddRoundedRect(m, m, w - 2 * m, h - 2 * m, r)
            .Add(new Shape().AddRoundedRect(m + 3 * K, m + 3 * K, w - 2 * m - 6 * K, h - 2 * m - 6 * K, r - 3 * K, hole: true)),
            Rgba.Hex(0x7FE8D4, 0.55f));
        return img;
    }

    /// <summary>A round button face in the power-up's colour, with its pictogram.</summary>
    public static ArtImage Button(int index)
    {
        int s = (int)(ButtonSize * K);
        var img = new ArtImage(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        float r = s * 0.45f;
        var (light, dark) = index switch
        {
            0 => (Rgba.Hex(0xFF7A5C), Rgba.Hex(0xB0281A)),
            1 => (Rgba.Hex(0x6FC3FF), Rgba.Hex(0x1F5FB0)),
            2 => (Rgba.Hex(0xFFC24A), Rgba.Hex(0xC5560E)),
            _ => (Rgba.Hex(0x9FF0E0), Rgba.Hex(0x2A8F8A)),
        };
        var disc = new Shape().AddCircle(c.X, c.Y, r);
        img.Shadow(disc, new Vector2(0, 4 * K), 5 * K, Rgba.Black.WithAlpha(0.45f));
        // The light comes from the upper left. The farthest point of the disc is about 1.46 r from
        // that centre, just inside the gradient's 1.5 r, so the lower right edge comes close to
        // the full dark colour.
        img.Fill(disc, Paint.Radial(c - new Vector2(r * 0.3f, r * 0.35f), r * 1.5f, (0f, light), (1f, dark)));
        img.Fill(new Shape().AddRing(c.X, c.Y, r, r - 5 * K), Rgba.White.WithAlpha(0.7f));
        switch (index)
        {
            // The centre given is the middle of the stick and not of the whole drawing. The fuse
            // and spark rise above it, so the stick is set a little lower. The negative turn leans
            // its top to the left.
            case 0: PaintDynamite(img, c + new Vector2(-4 * K, 6 * K), 0.9f, -0.35f); break;
            case 1: PaintDart(img, c, 0.95f, -0.8f); break;
            case 2: PaintFlame(img, c + new Vector2(0, 6 * K), 0.95f); break;
            default: PaintGust(img, c, 0.9f); break;
        }
        // The gloss comes last, so it lies over the pictogram as well as the disc.
        img.Fill(new Shape().AddEllipse(c.X - r * 0.35f, c.Y - r * 0.55f, r * 0.42f, r * 0.2f), Rgba.White.WithAlpha(0.22f));
        return img;
    }

    /// <summary>The count badge: a gold coin-like disc (the count is written over it).</summary>
    public static ArtImage Badge(bool plus)
    {
        int s = (int)(BadgeSize * K);
        var img = new ArtImage(s, s);
        var c = new Vector2(s / 2f, s / 2f);
        float r = s * 0.44f;
        var disc = new Shape().AddCircle(c.X, c.Y, r);
        img.Shadow(disc, new Vector2(0, 2 * K), 3 * K, Rgba.Black.WithAlpha(0.4f));
        var (top, bottom) = plus ? (Rgba.Hex(0x7BE36B), Rgba.Hex(0x238A2C)) : (Rgba.Hex(0xF25C6A), Rgba.Hex(0xA5142A));
        img.Fill(disc, Paint.Vertical(c.Y - r, c.Y + r, top, bottom));
        img.Fill(new Shape().AddRing(c.X, c.Y, r, r - 3 * K), Rgba.White.WithAlpha(0.85f));
        if (plus)
        {
            // a is half the length of each bar and t its thickness. Two bars cross at the centre,
            // and a corner radius of half the thickness gives them round ends.
            float a = r * 0.55f, t = 6 * K;
            img.Fill(new Shape().AddRoundedRect(c.X - a, c.Y - t / 2, 2 * a, t, t / 2).AddRoundedRect(c.X - t / 2, c.Y - a, t, 2 * a, t / 2), Rgba.White);
        }
        return img;
    }

    /// <summary>The dark cover: an even, translucent night blue (the game stretches it over the screen).</summary>
    public static ArtImage Cover()
    {
        // One even colour looks the same at any stretch, so a small 32-pixel image is enough.
        var img = new ArtImage(32, 32);
        img.FillAll(Rgba.Hex(0x02100E, 0.66f));
        return img;
    }

    /// <summary>The thrown dart, point up: 60 x 180 shown.</summary>
    public static ArtImage ThrownDart()
    {
        var img = new ArtImage((int)(60 * K), (int)(180 * K));
        // At this scale one dart unit is 3.8 canvas pixels. The tip lands at y = 20.4 and the
        // flights end at y = 339.6, inside the 360-pixel height, with the flights 57 pixels to
        // each side of the middle of a 120-pixel width. A larger scale would soon cut them off.
        PaintDart(img, new Vector2(30 * K, 90 * K), 1.9f, 0);
        return img;
    }

    /// <summary>The thrown dynamite stick with its lit fuse: 110 x 140 shown.</summary>
    public static ArtImage ThrownDynamite()
    {
        var img = new ArtImage((int)(110 * K), (int)(140 * K));
        PaintDynamite(img, new Vector2(55 * K, 80 * K), 1.55f, 0);
        return img;
    }

    /// <summary>The fire sweep's head: a rising flame ball, 160 x 200 shown.</summary>
    public static ArtImage Fireball()
    {
        int w = (int)(160 * K), h = (int)(200 * K);
        var img = new ArtImage(w, h);
        var c = new Vector2(w / 2f, h * 0.58f);
        // The halo goes under the flame and reaches alpha 0 exactly at its own radius, so it has
        // no visible edge.
        img.Fill(new Shape().AddCircle(c.X, c.Y, w * 0.48f), Paint.Radial(c, w * 0.48f,
            (0f, Rgba.Hex(0xFFB347, 0.7f)), (0.6f, Rgba.Hex(0xFF6A1A, 0.3f)), (1f, Rgba.Hex(0xFF4A10, 0f))));
        PaintFlame(img, c, 2.1f);
        return img;
    }

    /// <summary>The fire's trail: a tongue of flame fading out downward, 130 x 320 shown (its top meets the head).</summary>
    public static ArtImage FireTrail()
    {
        int w = (int)(130 * K), h = (int)(320 * K);
        var img = new ArtImage(w, h);
        float cx = w / 2f;
        // The outline starts at the very top edge, 84% of the canvas wide, and narrows to a point
        // at the bottom. The colour is strongest at the top, where the trail joins the head, and
        // fully transparent at the point.
        var tongue = new Shape().MoveTo(cx - w * 0.42f, 0)
            .CubicTo(cx - w * 0.45f, h * 0.35f, cx - w * 0.12f, h * 0.6f, cx, h)
            .CubicTo(cx + w * 0.12f, h * 0.6f, cx + w * 0.45f, h * 0.35f, cx + w * 0.42f, 0).Close();
        img.Fill(tongue, Paint.Vertical(0, h, Rgba.Hex(0xFF8A1E, 0.9f), Rgba.Hex(0xC8200A, 0f)));
        // The brighter core is narrower and ends at 62% of the height. Its gradient stops at the
        // same height, so it fades out just where its shape ends.
        var core = new Shape().MoveTo(cx - w * 0.2f, 0)
            .CubicTo(cx - w * 0.2f, h * 0.25f, cx - w * 0.05f, h * 0.45f, cx, h * 0.62f)
            .CubicTo(cx + w * 0.05f, h * 0.45f, cx + w * 0.2f, h * 0.25f, cx + w * 0.2f, 0).Close();
        img.Fill(core, Paint.Vertical(0, h * 0.62f, Rgba.Hex(0xFFE27A, 0.95f), Rgba.Hex(0xFFB030, 0f)));
        return img;
    }

    /// <summary>The wind sweep's head: curling gusts blowing right, 220 x 160 shown.</summary>
    public static ArtImage WindGust()
    {
        int w = (int)(220 * K), h = (int)(160 * K);
        var img = new ArtImage(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        img.Fill(new Shape().AddEllipse(c.X, c.Y, w * 0.48f, h * 0.46f), Paint.Radial(c, w * 0.48f,
            (0f, Rgba.Hex(0xE8FFFF, 0.45f)), (1f, Rgba.Hex(0xBFF4FF, 0f))));
        PaintGust(img, c, 2.4f);
        return img;
    }

    // ---- pictograms, drawn around a centre at a scale (1 fits a 140-pixel button) ----

    private static void PaintDynamite(ArtImage img, Vector2 c, float k, float turn)
    {
        var rot = Matrix3x2.CreateRotation(turn, c);
        float w = 30 * K * k, h = 62 * K * k;
        var stick = new Shape().AddRoundedRect(c.X - w / 2, c.Y - h / 2, w, h, 6 * K * k).Transformed(rot);
        img.Shadow(stick, new Vector2(2, 3) * K, 3 * K, Rgba.Black.WithAlpha(0.35f));
        img.Fill(stick, Paint.Linear(new Vector2(c.X - w / 2, 0), new Vector2(c.X + w / 2, 0),
            (0f, Rgba.Hex(0xE84A3A)), (0.45f, Rgba.Hex(0xC62A1E)), (1f, Rgba.Hex(0x7E120C))));
        // The bands sit 28% of the stick's length above and below its middle. Subtracting half
        // their thickness centres them on those heights.
        foreach (var y in new[] { -0.28f, 0.28f })
            img.Fill(new Shape().AddRect(c.X - w / 2, c.Y + y * h - 3 * K * k, w, 6 * K * k).Transformed(rot), Rgba.Hex(0x3A2A20));
        // The fuse curls up from the top and burns with a spark.
        var top = Vector2.Transform(new Vector2(c.X, c.Y - h / 2), rot);
        var fuse = new List<Vector2>();
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f;
            // The sideways swing follows a sine up to 3.2, slightly more than half a wave. It
            // bulges about 9 units to the right near the middle and comes back almost above the
            // start, 20 units up.
            fuse.Add(top + new Vector2(MathF.Sin(t * 3.2f) * 9 * K * k, -t * 20 * K * k));
        }
        img.Fill(new Shape().AddPolyline(fuse, 3 * K * k), Rgba.Hex(0x5A4632));
        var spark = fuse[^1];
        img.Fill(new Shape().AddCircle(spark.X, spark.Y, 10 * K * k), Paint.Radial(spark, 10 * K * k,
            (0f, Rgba.Hex(0xFFF6B0)), (0.5f, Rgba.Hex(0xFFB020, 0.8f)), (1f, Rgba.Hex(0xFF7010, 0f))));
        img.Fill(new Shape().AddStar(spark.X, spark.Y, 8 * K * k, 3 * K * k, 6), Rgba.Hex(0xFFF8D0));
    }

    private static void PaintDart(ArtImage img, Vector2 c, float k, float turn)
    {
        var rot = Matrix3x2.CreateRotation(turn, c);
        float len = 84 * K * k;
        // Maps dart units to the image: (0, 0) is the centre, y grows toward the flights, and the
        // dart reaches from -42 at the tip to 42 at the back. Scale and turn are applied here, so
        // a new part needs only its upright coordinates passed through P.
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(c.X + x * K * k, c.Y + y * K * k), rot);
        // Flights at the back, a striped barrel, a steel point in front (pointing up).
        var flights = new Shape().AddPolygon(new[] { P(0, 22), P(-15, 42), P(-13, 24), P(0, 14) })
            .AddPolygon(new[] { P(0, 22), P(15, 42), P(13, 24), P(0, 14) });
        img.Shadow(flights, new Vector2(2, 3) * K, 3 * K, Rgba.Black.WithAlpha(0.3f));
        img.Fill(flights, Rgba.Hex(0xF2F2F2));
        img.Fill(new Shape().AddPolygon(new[] { P(0, 24), P(-12, 40), P(0, 30) }).AddPolygon(new[] { P(0, 24), P(12, 40), P(0, 30) }), Rgba.Hex(0xD0202E));
        // The barrel reaches back to 18 while the flights begin at 14. Painted after them, it
        // covers the place where they meet.
        var barrel = new Shape().AddPolygon(new[] { P(-5, 18), P(-6, -8), P(-3, -16), P(3, -16), P(6, -8), P(5, 18) });
        // The gradient's ends pass through P as well, so the shine runs across the barrel at any
        // turn.
        img.Fill(barrel, Paint.Linear(P(-6, 0), P(6, 0), (0f, Rgba.Hex(0x2E3440)), (0.5f, Rgba.Hex(0x8894A3)), (1f, Rgba.Hex(0x2E3440))));
        foreach (var y in new[] { -6f, 2f, 10f })
            img.Fill(new Shape().AddPolygon(new[] { P(-6, y), P(6, y), P(6, y + 3), P(-6, y + 3) }), Rgba.Hex(0xD0202E));
        img.Fill(new Shape().AddPolygon(new[] { P(-2, -16), P(0, -42), P(2, -16) }), Rgba.Hex(0xDDE3EA));
        _ = len;
    }

    private static void PaintFlame(ArtImage img, Vector2 c, float k)
    {
        // Builds one closed flame outline around c, slightly uneven from left to right. The base
        // lies 0.42 h below the centre and the tip 0.62 h above it, so the flame is 1.04 h tall.
        Shape Tongue(float w, float h) => new Shape().MoveTo(c.X, c.Y + h * 0.42f)
            .CubicTo(c.X - w, c.Y + h * 0.4f, c.X - w * 0.9f, c.Y - h * 0.1f, c.X - w * 0.25f, c.Y - h * 0.3f)
            .CubicTo(c.X - w * 0.35f, c.Y - h * 0.45f, c.X - w * 0.05f, c.Y - h * 0.55f, c.X, c.Y - h * 0.62f)
            .CubicTo(c.X + w * 0.2f, c.Y - h * 0.4f, c.X + w * 0.95f, c.Y - h * 0.15f, c.X + w * 0.8f, c.Y + h * 0.15f)
            .CubicTo(c.X + w * 0.75f, c.Y + h * 0.38f, c.X + w * 0.4f, c.Y + h * 0.44f, c.X, c.Y + h * 0.42f).Close();
        var outer = Tongue(34 * K * k, 92 * K * k);
        img.Shadow(outer, new Vector2(0, 2 * K), 3 * K, Rgba.Black.WithAlpha(0.25f));
        img.Fill(outer, Paint.Vertical(c.Y - 56 * K * k, c.Y + 40 * K * k, Rgba.Hex(0xFF7A1A), Rgba.Hex(0xD0280E)));
        // Each inner tongue is smaller and shifted down, by 8 and then 18 units. The bases
        // therefore gather near the bottom, about 38.6, 34.9 and 32.3 units below the centre,
        // while the tips fall back to 57, 32 and 3 units above it. They go from large to small,
        // since a larger one would hide those under it.
        img.Fill(Tongue(22 * K * k, 64 * K * k).Transformed(Matrix3x2.CreateTranslation(0, 8 * K * k)),
            Paint.Vertical(c.Y - 30 * K * k, c.Y + 34 * K * k, Rgba.Hex(0xFFD04A), Rgba.Hex(0xFF9A1E)));
        img.Fill(Tongue(11 * K * k, 34 * K * k).Transformed(Matrix3x2.CreateTranslation(0, 18 * K * k)), Rgba.Hex(0xFFF4C0));
    }

    private static void PaintGust(ArtImage img, Vector2 c, float k)
    {
        // Three wind lines, each ending in a curl, the middle one longest.
        var lines = new[] { (-16f, 46f, 9f), (0f, 58f, 12f), (16f, 40f, 8f) };
        foreach (var (dy, length, curl) in lines)
        {
            var pts = new List<Vector2>();
            // The line begins 55% of its length left of the centre and ends 45% right of it, which
            // leaves room for the curl on the right.
            float x0 = c.X - length * 0.55f * K * k, y = c.Y + dy * K * k;
            for (int i = 0; i <= 16; i++)
            {
                float t = i / 16f;
                // The sine is 0 at both ends and 1 in the middle, so the line bows upward by 3
                // units.
                pts.Add(new Vector2(x0 + t * length * K * k, y + MathF.Sin(t * MathF.PI) * -3 * K * k));
            }
            var end = pts[^1];
            for (int i = 1; i <= 14; i++)
            {
                // Three quarters of a circle, centred one curl radius above the line's end. The
                // angle begins at the end point itself, so i starts at 1 to avoid adding that
                // point twice. It then goes right, up and over, and stops at the circle's left
                // side.
                float a = -MathF.PI / 2 + i / 14f * MathF.PI * 1.5f;
                pts.Add(new Vector2(end.X + MathF.Cos(a) * curl * K * k, end.Y - curl * K * k - MathF.Sin(a) * curl * K * k + curl * K * k * 0f));
            }
            // Line and curl become one stroke, so the shadow falls from both as a single shape.
            var stroke = new Shape().AddPolyline(pts, 5 * K * k);
            img.Shadow(stroke, new Vector2(1, 2) * K, 2 * K, Rgba.Black.WithAlpha(0.25f));
            img.Fill(stroke, Rgba.White.WithAlpha(0.95f));
        }
    }
}
