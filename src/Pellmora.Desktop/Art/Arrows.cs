using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>Arrow and pictogram shapes shared by the special cards and the icons.</summary>
public static class Arrows
{
    /// <summary>A thick arrow pointing down, centred at (cx, cy), <paramref name="size"/> tall.</summary>
    public static Shape Down(float cx, float cy, float size)
    {
        float w = size * 0.62f, shaft = size * 0.24f, head = size * 0.45f;
        return new Shape().AddPolygon(new[]
        {
            new Vector2(cx - shaft / 2, cy - size / 2),
            new Vector2(cx + shaft / 2, cy - size / 2),
            new Vector2(cx + shaft / 2, cy + size / 2 - head),
            new Vector2(cx + w / 2, cy + size / 2 - head),
            new Vector2(cx, cy + size / 2),
            new Vector2(cx - w / 2, cy + size / 2 - head),
            new Vector2(cx - shaft / 2, cy + size / 2 - head),
        });
    }

    /// <summary>A double-headed arrow along the x axis, <paramref name="length"/> long, rotated by <paramref name="angle"/>.</summary>
    public static Shape Double(float cx, float cy, float length, float thickness, float angle = 0)
    {
        float head = thickness * 1.35f, headW = thickness * 2.3f, half = length / 2;
        var pts = new[]
        {
            new Vector2(-half, 0),
            new Vector2(-half + head, -headW / 2),
            new Vector2(-half + head, -thickness / 2),
            new Vector2(half - head, -thickness / 2),
            new Vector2(half - head, -headW / 2),
            new Vector2(half, 0),
            new Vector2(half - head, headW / 2),
            new Vector2(half - head, thickness / 2),
            new Vector2(-half + head, thickness / 2),
            new Vector2(-half + head, headW / 2),
        };
        var m = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(cx, cy);
        return new Shape().AddPolygon(pts.Select(p => Vector2.Transform(p, m)));
    }

    /// <summary>An arc band from angle a0 to a1 with an arrowhead at its end (angles in radians, clockwise on screen).</summary>
    public static Shape ArcArrow(float cx, float cy, float radius, float thickness, float a0, float a1)
    {
        var pts = new List<Vector2>();
        int steps = 40;
        float ro = radius + thickness / 2, ri = radius - thickness / 2;
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps;
            pts.Add(new Vector2(cx + MathF.Cos(a) * ro, cy + MathF.Sin(a) * ro));
        }
        for (int i = steps; i >= 0; i--)
        {
            float a = a0 + (a1 - a0) * i / steps;
            pts.Add(new Vector2(cx + MathF.Cos(a) * ri, cy + MathF.Sin(a) * ri));
        }
        var s = new Shape().AddPolygon(pts);
        // Arrowhead: a triangle at the end, pointing along the arc's direction.
        float sign = MathF.Sign(a1 - a0);
        var end = new Vector2(cx + MathF.Cos(a1) * radius, cy + MathF.Sin(a1) * radius);
        var tangent = new Vector2(-MathF.Sin(a1), MathF.Cos(a1)) * sign;
        var normal = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
        float hw = thickness * 1.25f, hl = thickness * 1.4f;
        s.AddPolygon(new[] { end + normal * hw - tangent * 0.1f * hl, end + tangent * hl, end - normal * hw - tangent * 0.1f * hl });
        return s;
    }

    /// <summary>Two arc arrows chasing each other round a circle (refresh).</summary>
    public static Shape Refresh(float cx, float cy, float radius, float thickness)
    {
        var s = ArcArrow(cx, cy, radius, thickness, MathF.PI * 1.05f, MathF.PI * 1.85f);
        s.Add(ArcArrow(cx, cy, radius, thickness, MathF.PI * 0.05f, MathF.PI * 0.85f));
        return s;
    }

    /// <summary>A curved "back" arrow for undo.</summary>
    public static Shape Undo(float cx, float cy, float size)
    {
        var s = ArcArrow(cx + size * 0.05f, cy + size * 0.08f, size * 0.3f, size * 0.14f, MathF.PI * 0.45f, -MathF.PI * 0.95f);
        return s;
    }

    /// <summary>A gear with <paramref name="teeth"/> teeth and a hole.</summary>
    public static Shape Gear(float cx, float cy, float radius, int teeth = 8)
    {
        var pts = new List<Vector2>();
        float inner = radius * 0.76f;
        int per = 8;
        for (int t = 0; t < teeth; t++)
        {
            for (int k = 0; k < per; k++)
            {
                float f = k / (float)per;
                float a = MathF.Tau * (t + f) / teeth;
                // Flat-topped teeth: the outer radius for the middle part of each step.
                float r = f is > 0.12f and < 0.5f ? radius : inner;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        var s = new Shape().AddPolygon(pts);
        s.AddCircle(cx, cy, radius * 0.32f, hole: true);
        return s;
    }

    /// <summary>An X made of two rounded bars.</summary>
    public static Shape Cross(float cx, float cy, float size, float thickness)
    {
        float h = size / 2;
        return new Shape()
            .AddLine(new Vector2(cx - h, cy - h), new Vector2(cx + h, cy + h), thickness)
            .AddLine(new Vector2(cx + h, cy - h), new Vector2(cx - h, cy + h), thickness);
    }

    /// <summary>A padlock: the body and keyhole as one shape, the shackle as another.</summary>
    public static (Shape Body, Shape Shackle, Shape Keyhole) Padlock(float cx, float cy, float size)
    {
        float bw = size * 0.78f, bh = size * 0.56f;
        float bx = cx - bw / 2, by = cy - size / 2 + size * 0.44f;
        var body = new Shape().AddRoundedRect(bx, by, bw, bh, size * 0.1f);
        float sr = size * 0.25f, st = size * 0.1f;
        var shackle = new Shape();
        var pts = new List<Vector2>();
        float scy = by + 2;
        for (int i = 0; i <= 24; i++)
        {
            float a = MathF.PI + MathF.PI * i / 24;
            pts.Add(new Vector2(cx + MathF.Cos(a) * sr, scy - size * 0.12f + MathF.Sin(a) * sr));
        }
        pts.Insert(0, new Vector2(cx - sr, scy));
        pts.Add(new Vector2(cx + sr, scy));
        shackle.AddPolyline(pts, st);
        var keyhole = new Shape().AddCircle(cx, by + bh * 0.4f, size * 0.075f);
        keyhole.AddPolygon(new[] { new Vector2(cx - size * 0.04f, by + bh * 0.42f), new Vector2(cx + size * 0.04f, by + bh * 0.42f), new Vector2(cx + size * 0.055f, by + bh * 0.78f), new Vector2(cx - size * 0.055f, by + bh * 0.78f) });
        return (body, shackle, keyhole);
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static Shape Sparkle(float cx, float cy, float radius, float waist = 0.22f)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 4; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i;
            pts.Add(new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius));
            float b = a + MathF.PI / 4;
            pts.Add(new Vector2(cx + MathF.Cos(b) * radius * waist, cy + MathF.Sin(b) * radius * waist));
        }
        return new Shape().AddPolygon(pts);
    }
}
