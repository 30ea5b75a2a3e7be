using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// The felt table behind the game, the soft shadow drawn under cards and the small soft shapes
/// the effect painter builds bursts and sparkles from.
/// </summary>
public static class TableArt
{
    /// <summary>
    /// Green felt with a soft vignette, a faint woven grain and a thin embossed inner line.
    /// Painted at the canvas's own size: the table is never shown larger than the canvas, so a
    /// texture twice as big would add nothing but memory.
    /// </summary>
    public static ArtImage Table(int width = 2208, int height = 1242) => Table(width, height, Rgba.Hex(0x2F8C58), Rgba.Hex(0x0E4128));

    /// <summary>The table in another felt (the boards of the later maps).</summary>
    public static ArtImage Table(int width, int height, Rgba felt, Rgba edge)
    {
        var img = new ArtImage(width, height);
        var center = new Vector2(width / 2f, height * 0.45f);
        float reach = MathF.Sqrt(width * width + height * height) * 0.5f;
        img.PaintEach((x, y) =>
        {
            float dx = (x - center.X) / reach, dy = (y - center.Y) / reach;
            float d = MathF.Sqrt(dx * dx + dy * dy * 1.6f);
            float v = Math.Clamp((d - 0.15f) / 0.95f, 0, 1);
            v = v * v * (3 - 2 * v);
            var c = Rgba.Lerp(felt.Shade(0.06f), edge, v);
            // Woven grain: two fine hashes so the felt does not look like a flat gradient.
            float grain = (Noise((int)x, (int)y) - 0.5f) * 0.045f + (Noise((int)x / 3, (int)y / 3 + 977) - 0.5f) * 0.03f;
            return c.Shade(grain);
        });
        // A thin embossed line following the table's edge.
        const float m = 36, r = 60;
        var line = new Shape().AddRoundedRect(m, m, width - 2 * m, height - 2 * m, r).AddRoundedRect(m + 3, m + 3, width - 2 * m - 6, height - 2 * m - 6, r - 3, hole: true);
        img.Fill(line, Rgba.White.WithAlpha(0.07f));
        var dark = new Shape().AddRoundedRect(m + 3, m + 3, width - 2 * m - 6, height - 2 * m - 6, r - 3).AddRoundedRect(m + 5, m + 5, width - 2 * m - 10, height - 2 * m - 10, r - 5, hole: true);
        img.Fill(dark, Rgba.Black.WithAlpha(0.12f));
        return img;
    }

    /// <summary>A hash noise in 0..1 per integer position.</summary>
    public static float Noise(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Canvas size of the spider web shown over a level's waiting part.</summary>
    public const float WebWidth = 900, WebHeight = 600;

    /// <summary>
    /// A light spider web (1800 x 1200 pixels, 900 x 600 shown), mostly transparent: spokes from a
    /// hub a little right of the middle out to the edges, a spiral of threads that sag between
    /// them, a silky glow, a faint dark edge so it still shows over cream cards, and a few dew
    /// drops. The threads thin out toward the edges instead of stopping. The same web on every run.
    /// </summary>
    public static ArtImage Web()
    {
        const float k = 2;
        int w = (int)(WebWidth * k), h = (int)(WebHeight * k);
        var img = new ArtImage(w, h);
        var hub = new Vector2(w * 0.53f, h * 0.47f);
        // The web is an ellipse as wide and tall as the picture; spokes end on it.
        float rx = w * 0.49f, ry = h * 0.49f;
        const int spokes = 17;
        var angles = new float[spokes];
        for (int i = 0; i < spokes; i++) angles[i] = MathF.Tau * (i + (Noise(i, 7) - 0.5f) * 0.45f) / spokes;
        // The spoke's length to the ellipse in the spoke's direction (1 = the ellipse).
        Vector2 Dir(int i) => new(MathF.Cos(angles[i % spokes]), MathF.Sin(angles[i % spokes]));
        float Reach(Vector2 d) => 1f / MathF.Sqrt(d.X * d.X / (rx * rx) + d.Y * d.Y / (ry * ry));

        var spokeShape = new Shape();
        for (int i = 0; i < spokes; i++)
        {
            var d = Dir(i);
            spokeShape.AddLine(hub + d * 10, hub + d * Reach(d) * 1.02f, 3.4f);
        }

        // The spiral: rings at growing distance (a fraction of each spoke's reach), each thread
        // between two spokes a curve sagging toward the hub.
        var spiral = new Shape();
        var knots = new List<Vector2>();
        const int rings = 15;
        for (int ring = 0; ring < rings; ring++)
        {
            float t = 0.1f + 0.86f * MathF.Pow(ring / (float)(rings - 1), 1.12f);
            for (int i = 0; i < spokes; i++)
            {
                var d0 = Dir(i);
                var d1 = Dir(i + 1);
                float j0 = 1 + (Noise(i, ring + 31) - 0.5f) * 0.05f;
                float j1 = 1 + (Noise((i + 1) % spokes, ring + 31) - 0.5f) * 0.05f;
                var a = hub + d0 * Reach(d0) * t * j0;
                var b = hub + d1 * Reach(d1) * t * j1;
                var mid = (a + b) / 2;
                var sag = Vector2.Lerp(mid, hub, 0.06f + 0.04f * Noise(i, ring));
                var pts = new List<Vector2>();
                const int steps = 14;
                for (int s = 0; s <= steps; s++)
                {
                    float u = s / (float)steps, v = 1 - u;
                    pts.Add(v * v * a + 2 * u * v * sag + u * u * b);
                }
                spiral.AddPolyline(pts, 2.5f);
                if (ring >= 3 && Noise(i, ring + 101) > 0.93f) knots.Add(pts[steps / 2]);
            }
        }
        // A small dense hub where the spokes meet.
        var centre = new Shape().AddRing(hub.X, hub.Y, 16, 12.5f).AddRing(hub.X, hub.Y, 30, 27.5f);

        var threads = new Shape().Add(spokeShape).Add(spiral).Add(centre);
        // Thinner toward the edges: the alpha falls off with the distance from the hub (1 at the ellipse).
        Paint Fading(Rgba c, float inner, float outer) => Paint.Func((x, y) =>
        {
            float dx = (x - hub.X) / rx, dy = (y - hub.Y) / ry;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float f = Math.Clamp((r - inner) / (outer - inner), 0, 1);
            f = f * f * (3 - 2 * f);
            return c.WithAlpha(c.A * (1 - 0.85f * f));
        });
        // A faint dark edge under the threads, so the web still shows over a cream card.
        var dark = img.FullCoverage(threads.Transformed(Matrix3x2.CreateTranslation(1.5f, 2.5f)));
        ArtImage.BoxBlur(dark, w, h, 2, 2);
        img.FillMask(dark, Fading(Rgba.Hex(0x0B1A12).WithAlpha(0.28f), 0.5f, 1.05f));
        // The silky glow round every thread.
        var glow = img.FullCoverage(threads);
        ArtImage.BoxBlur(glow, w, h, 5, 3);
        img.FillMask(glow, Fading(Rgba.Hex(0xE8F6FF).WithAlpha(0.22f), 0.45f, 1.05f));
        img.Fill(spokeShape, Fading(Rgba.Hex(0xF4FAFF).WithAlpha(0.62f), 0.5f, 1.05f));
        img.Fill(spiral.Add(centre), Fading(Rgba.Hex(0xF4FAFF).WithAlpha(0.52f), 0.45f, 1.02f));

        // Dew drops: a few glassy beads on the threads (their shadows in one pass: a shadow blurs the whole picture).
        var drops = knots.Select(p => (P: p, R: 4.5f + 3f * Noise((int)p.X, (int)p.Y))).ToList();
        var beads = new Shape();
        foreach (var (p, r) in drops) beads.AddCircle(p.X, p.Y, r);
        img.Shadow(beads, new Vector2(1, 2), 2, Rgba.Black.WithAlpha(0.25f));
        foreach (var (p, r) in drops)
        {
            img.Fill(new Shape().AddCircle(p.X, p.Y, r), Paint.Radial(p - new Vector2(r * 0.3f, r * 0.35f), r * 1.4f,
                (0f, Rgba.White.WithAlpha(0.95f)), (0.6f, Rgba.Hex(0xCFEAFF).WithAlpha(0.6f)), (1f, Rgba.Hex(0x9CC8E8).WithAlpha(0.5f))));
            img.Fill(new Shape().AddCircle(p.X - r * 0.35f, p.Y - r * 0.4f, r * 0.32f), Rgba.White);
        }
        return img;
    }

    /// <summary>Margin of the card shadow texture around the card, as a fraction of the card's width.</summary>
    public const float ShadowMargin = 0.16f;

    /// <summary>A blurred dark rounded card, with a margin around it so the blur has room.</summary>
    public static ArtImage CardShadow()
    {
        // The shadow is soft, so a small texture does: 1 pixel per canvas pixel of a 160 x 224 card.
        const int cw = 160, ch = 224;
        int m = (int)(cw * ShadowMargin);
        var img = new ArtImage(cw + 2 * m, ch + 2 * m);
        var card = new Shape().AddRoundedRect(m, m, cw, ch, 13);
        var mask = img.FullCoverage(card);
        ArtImage.BoxBlur(mask, img.Width, img.Height, 6, 3);
        img.FillMask(mask, Rgba.Black);
        return img;
    }

    /// <summary>A round soft dot, bright in the middle and fading to nothing.</summary>
    public static ArtImage SoftDot()
    {
        var img = new ArtImage(128, 128);
        img.Fill(new Shape().AddCircle(64, 64, 63), Paint.Radial(new Vector2(64, 64), 63,
            (0f, Rgba.White), (0.25f, Rgba.White.WithAlpha(0.85f)), (0.6f, Rgba.White.WithAlpha(0.3f)), (1f, Rgba.White.WithAlpha(0f))));
        return img;
    }

    /// <summary>A four-pointed white sparkle with a soft core.</summary>
    public static ArtImage SparkleStar()
    {
        var img = new ArtImage(128, 128);
        img.Fill(new Shape().AddCircle(64, 64, 30), Paint.Radial(new Vector2(64, 64), 30, (0f, Rgba.White.WithAlpha(0.8f)), (1f, Rgba.White.WithAlpha(0f))));
        img.Fill(Arrows.Sparkle(64, 64, 62, 0.14f), Rgba.White);
        return img;
    }

    /// <summary>A thin soft ring.</summary>
    public static ArtImage SoftRing()
    {
        var img = new ArtImage(256, 256);
        img.Fill(new Shape().AddCircle(128, 128, 127), Paint.Radial(new Vector2(128, 128), 127,
            (0f, Rgba.White.WithAlpha(0f)), (0.72f, Rgba.White.WithAlpha(0f)), (0.88f, Rgba.White), (1f, Rgba.White.WithAlpha(0f))));
        return img;
    }
}
