/*
 * Turns pen moves and ready-made figures into plain point lists, so that a filler needs to know
 * nothing about curves. Pen moves gather points in _open and Close commits them to Contours; the
 * figure helpers compute their own points and hand them to AddPolygon, which settles the winding.
 * AddPolygon, Add, Transformed and Bounds close a pen outline in progress first, so both styles
 * can be mixed in one chain. Code that reads Contours directly must call Close before, because an
 * open outline is not in the list yet.
 */
using System.Numerics;

namespace Pellmora.Desktop.Art;

/// <summary>
/// A filled shape: closed polygons in image pixels (y down), curves already flattened.
/// Filling uses the non-zero rule, so a hole is a contour wound the other way; the shape helpers
/// here all wind the same way and take a <c>hole</c> flag to reverse.
/// </summary>
public sealed class Shape
{
    /// <summary>
    /// Contours drawn by pen or given to the constructor keep the direction they came in;
    /// AddPolygon is what normalises it. The edge from the last point back to the first is implied.
    /// </summary>
    public List<List<Vector2>> Contours { get; } = new();
    /// <summary>
    /// Null while no outline is in progress: before the first MoveTo and again after Close.
    /// </summary>
    private List<Vector2>? _open;

    public Shape() { }

    public Shape(IEnumerable<List<Vector2>> contours)
    {
        // Lists of fewer than three points enclose no area and are dropped. The others are kept by
        // reference, so later edits by the caller show here.
        foreach (var c in contours) if (c.Count >= 3) Contours.Add(c);
    }

    // ---- building contours by pen moves ----

    public Shape MoveTo(float x, float y)
    {
        // Commits the previous outline, so a second MoveTo starts another contour instead of
        // losing the first.
        Close();
        _open = new List<Vector2> { new(x, y) };
        return this;
    }

    public Shape LineTo(float x, float y)
    {
        Pen().Add(new Vector2(x, y));
        return this;
    }

    public Shape QuadTo(float cx, float cy, float x, float y)
    {
        var pen = Pen();
        var a = pen[^1];
        var c = new Vector2(cx, cy);
        var b = new Vector2(x, y);
        // The path through the control point is at least as long as the curve, so the step count
        // errs on the fine side.
        int steps = CurveSteps(Vector2.Distance(a, c) + Vector2.Distance(c, b));
        // Starts at 1 because the curve's start is already the pen's last point; the last step has
        // u = 0 and lands on b.
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            pen.Add(u * u * a + 2 * u * t * c + t * t * b);
        }
        return this;
    }

    public Shape CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var pen = Pen();
        var a = pen[^1];
        var c1 = new Vector2(c1x, c1y);
        var c2 = new Vector2(c2x, c2y);
        var b = new Vector2(x, y);
        int steps = CurveSteps(Vector2.Distance(a, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, b));
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            // The four weights add up to 1; at t = 0.5 they are 1/8, 3/8, 3/8 and 1/8.
            pen.Add(u * u * u * a + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * b);
        }
        return this;
    }

    /// <summary>An arc of a circle around (cx, cy) from angle a0 to a1 (radians, y down so positive turns clockwise on screen).</summary>
    public Shape ArcTo(float cx, float cy, float r, float a0, float a1)
    {
        var pen = Pen();
        int steps = CurveSteps(MathF.Abs(a1 - a0) * r);
        // Starts at 0, unlike the curves: the arc's first point need not be where the pen is, and
        // a straight edge joins the two.
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps;
            pen.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        return this;
    }

    public Shape Close()
    {
        // An outline of one or two points is discarded without an error. Calling Close again does
        // nothing, which lets other methods call it freely.
        if (_open is { Count: >= 3 }) Contours.Add(_open);
        _open = null;
        return this;
    }

    private List<Vector2> Pen() => _open ?? throw new InvalidOperationException("MoveTo first");

    /// <summary>
    /// One segment per 3 pixels, held between 6 and 96: a length of 150 gives 50 steps, a length of
    /// 10 gives 6 instead of 3.
    /// </summary>
    private static int CurveSteps(float length) => Math.Clamp((int)(length / 3f), 6, 96);

    // ---- whole shapes ----

    public Shape AddPolygon(IEnumerable<Vector2> points, bool hole = false)
    {
        Close();
        var list = points.ToList();
        if (list.Count < 3) return this;
        // Solid contours end up with positive area and holes with negative, whatever order the
        // caller used. A solid with area -50 is reversed, and so is a hole with area +50.
        if ((SignedArea(list) < 0) != hole) list.Reverse();
        Contours.Add(list);
        return this;
    }

    public Shape AddRect(float x, float y, float w, float h, bool hole = false) =>
        AddPolygon(new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) }, hole);

    public Shape AddRoundedRect(float x, float y, float w, float h, float r, bool hole = false)
    {
        // The radius can't pass half the shorter side, or opposite corners would overlap: a 100 x
        // 40 box with r = 70 gets 20. Negative radii become 0 and take the plain rectangle below.
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2));
        if (r < 0.01f) return AddRect(x, y, w, h, hole);
        var pts = new List<Vector2>();
        void Corner(float cx, float cy, float start)
        {
            int steps = CurveSteps(MathF.PI / 2 * r);
            for (int i = 0; i <= steps; i++)
            {
                float a = start + MathF.PI / 2 * i / steps;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        // Top right, bottom right, bottom left, top left: each quarter turn starts at the angle
        // where the previous one ended, and the straight sides are the implied edges between them.
        Corner(x + w - r, y + r, -MathF.PI / 2);
        Corner(x + w - r, y + h - r, 0);
        Corner(x + r, y + h - r, MathF.PI / 2);
        Corner(x + r, y + r, MathF.PI);
        return AddPolygon(pts, hole);
    }

    public Shape AddEllipse(float cx, float cy, float rx, float ry, bool hole = false)
    {
        // About one point per 2.5 pixels of an approximate perimeter: a circle of radius 60 gets
        // 150 points.
        int steps = Math.Clamp((int)(MathF.PI * (rx + ry) / 2.5f), 16, 256);
        var pts = new Vector2[steps];
        for (int i = 0; i < steps; i++)
        {
            float a = MathF.Tau * i / steps;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return AddPolygon(pts, hole);
    }

    public Shape AddCircle(float cx, float cy, float r, bool hole = false) => AddEllipse(cx, cy, r, r, hole);

    /// <summary>A ring between two radii (its hole wound the other way).</summary>
    public Shape AddRing(float cx, float cy, float outer, float inner) =>
        AddCircle(cx, cy, outer).AddCircle(cx, cy, inner, hole: true);

    /// <summary>A straight stroke with round ends from a to b.</summary>
    public Shape AddLine(Vector2 a, Vector2 b, float width, bool roundCaps = true)
    {
        var d = b - a;
        float len = d.Length();
        // Guards the division by len below; a stroke without length becomes a dot, or nothing
        // without caps.
        if (len < 1e-4f) return roundCaps ? AddCircle(a.X, a.Y, width / 2) : this;
        // The direction turned a quarter and scaled to half the width, so a + n and a - n lie on
        // the stroke's two edges.
        var n = new Vector2(-d.Y, d.X) / len * (width / 2);
        AddPolygon(new[] { a + n, b + n, b - n, a - n });
        if (roundCaps)
        {
            AddCircle(a.X, a.Y, width / 2);
            AddCircle(b.X, b.Y, width / 2);
        }
        return this;
    }

    /// <summary>A polyline stroke with round joins.</summary>
    public Shape AddPolyline(IReadOnlyList<Vector2> points, float width)
    {
        // Neighbouring segments both put a round cap on their shared point, which forms the join.
        // Fewer than two points add nothing.
        for (int i = 0; i + 1 < points.Count; i++) AddLine(points[i], points[i + 1], width, roundCaps: true);
        return this;
    }

    /// <summary>A regular star with <paramref name="points"/> tips.</summary>
    public Shape AddStar(float cx, float cy, float outer, float inner, int points = 5, float rotation = -MathF.PI / 2, bool hole = false)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Tips and notches alternate at half the tip spacing: five tips give ten points, 36
            // degrees apart.
            float a = rotation + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return AddPolygon(pts, hole);
    }

    /// <summary>Adds every contour of another shape (already in this shape's coordinates).</summary>
    public Shape Add(Shape other)
    {
        Close();
        // Copies each list, so the two shapes share no points. An outline still open in the other
        // shape is not taken over.
        foreach (var c in other.Contours) Contours.Add(new List<Vector2>(c));
        return this;
    }

    /// <summary>A copy moved, scaled, rotated by a matrix.</summary>
    public Shape Transformed(Matrix3x2 m)
    {
        Close();
        var s = new Shape();
        foreach (var c in Contours) s.Contours.Add(c.Select(p => Vector2.Transform(p, m)).ToList());
        return s;
    }

    /// <summary>Axis-aligned bounds (x, y, width, height); zero when empty.</summary>
    public (float X, float Y, float W, float H) Bounds()
    {
        Close();
        if (Contours.Count == 0) return (0, 0, 0, 0);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in Contours)
            foreach (var p in c)
            {
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
        return (minX, minY, maxX - minX, maxY - minY);
    }

    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        float a = 0;
        // Shoelace sum, with j trailing i and starting at the last point to include the closing
        // edge. The square (0,0), (1,0), (1,1), (0,1) gives +1, so positive means clockwise on
        // screen.
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++) a += (pts[j].X * pts[i].Y) - (pts[i].X * pts[j].Y);
        return a / 2;
    }
}
