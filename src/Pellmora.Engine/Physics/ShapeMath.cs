using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// Overlap and point tests on the world shapes of colliders (already refreshed).
/// Outlines are convex, so the separating-axis test is exact: two convex shapes are apart exactly when
/// their projections on one edge normal of either are apart; a circle adds the axis through its centre
/// and the outline's nearest corner. Unturned boxes, the common case of cards lying straight, are their
/// own bounds and need no axes at all.
/// Shapes must reach into each other by more than a few float steps (at the size of their coordinates)
/// to overlap, so that cards laid exactly edge to edge never count by rounding.
/// </summary>
internal static class ShapeMath
{
    public static bool Overlap(Collider2D a, Collider2D b)
    {
        if (!a.HasArea || !b.HasArea) return false;
        if (!a.WorldBounds.Intersects(b.WorldBounds)) return false;
        return OverlapOfCandidates(a, b);
    }

    /// <summary>The test for two shapes with area whose bounds are already known to meet (the broad phase's pairs).</summary>
    public static bool OverlapOfCandidates(Collider2D a, Collider2D b)
    {
        float slop = 2e-6f * (1f + MathF.Max(a.Magnitude, b.Magnitude));
        if (a.AxisAligned)
        {
            if (b.AxisAligned) return BoundsOverlap(a.WorldBounds, b.WorldBounds, slop);
            if (b.IsRound) return CircleBoundsOverlap(b, a.WorldBounds, slop);
        }
        else if (b.AxisAligned && a.IsRound) return CircleBoundsOverlap(a, b.WorldBounds, slop);

        if (a.IsRound && b.IsRound) return CirclesOverlap(a, b, slop);
        if (a.IsRound) return CircleOutlineOverlap(a, b, slop);
        if (b.IsRound) return CircleOutlineOverlap(b, a, slop);
        return !SeparatedOnNormalsOf(a, a, b, slop) && !SeparatedOnNormalsOf(b, a, b, slop);
    }

    public static bool Contains(Collider2D c, Vector2 p)
    {
        if (!c.HasArea || !c.WorldBounds.Contains(p)) return false;
        if (c.IsRound) return Vector2.DistanceSquared(p, c.WorldCenter) <= c.WorldRadius * c.WorldRadius;
        // Inside a convex outline of either winding: p is on the same side of every edge (or on it).
        bool left = false, right = false;
        var pts = c.WorldPoints;
        int n = c.PointCount;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 0) left = true;
            else if (cross < 0) right = true;
            if (left && right) return false;
        }
        return true;
    }

    private static bool BoundsOverlap(Bounds2D a, Bounds2D b, float slop) =>
        a.Max.X - b.Min.X > slop && b.Max.X - a.Min.X > slop && a.Max.Y - b.Min.Y > slop && b.Max.Y - a.Min.Y > slop;

    /// <summary>A circle and an unturned box: the box's point nearest the centre must lie inside the circle.</summary>
    private static bool CircleBoundsOverlap(Collider2D circle, Bounds2D box, float slop)
    {
        var c = circle.WorldCenter;
        float r = circle.WorldRadius;
        float nx = Math.Clamp(c.X, box.Min.X, box.Max.X);
        float ny = Math.Clamp(c.Y, box.Min.Y, box.Max.Y);
        if (nx == c.X && ny == c.Y) return true; // the centre is inside the box
        float dx = c.X - nx, dy = c.Y - ny;
        float reach = r - slop;
        return reach > 0 && dx * dx + dy * dy < reach * reach;
    }

    private static bool CirclesOverlap(Collider2D a, Collider2D b, float slop)
    {
        float reach = a.WorldRadius + b.WorldRadius - slop;
        return reach > 0 && Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) < reach * reach;
    }

    private static bool CircleOutlineOverlap(Collider2D circle, Collider2D outline, float slop)
    {
        if (SeparatedOnNormalsOf(outline, circle, outline, slop)) return false;
        // The axis from the nearest corner to the centre separates a circle that lies off a corner.
        var c = circle.WorldCenter;
        var pts = outline.WorldPoints;
        var nearest = pts[0];
        float best = Vector2.DistanceSquared(c, nearest);
        for (int i = 1; i < outline.PointCount; i++)
        {
            float d = Vector2.DistanceSquared(c, pts[i]);
            if (d < best) { best = d; nearest = pts[i]; }
        }
        var axis = c - nearest;
        float len = axis.Length();
        if (len <= 1e-12f) return true; // the centre sits on a corner
        return !SeparatedOn(axis / len, circle, outline, slop);
    }

    /// <summary>Whether some edge normal of <paramref name="owner"/> separates a from b.</summary>
    private static bool SeparatedOnNormalsOf(Collider2D owner, Collider2D a, Collider2D b, float slop)
    {
        var normals = owner.WorldNormals;
        for (int i = 0; i < owner.AxisCount; i++)
        {
            var axis = normals[i];
            if (axis.X == 0 && axis.Y == 0) continue;
            if (SeparatedOn(axis, a, b, slop)) return true;
        }
        return false;
    }

    private static bool SeparatedOn(Vector2 axis, Collider2D a, Collider2D b, float slop)
    {
        Project(a, axis, out float minA, out float maxA);
        Project(b, axis, out float minB, out float maxB);
        // Overlapping intervals need a depth past rounding on both sides; touching is apart.
        return maxA - minB <= slop || maxB - minA <= slop;
    }

    private static void Project(Collider2D c, Vector2 axis, out float min, out float max)
    {
        if (c.IsRound)
        {
            float center = c.WorldCenter.X * axis.X + c.WorldCenter.Y * axis.Y;
            min = center - c.WorldRadius;
            max = center + c.WorldRadius;
            return;
        }
        var pts = c.WorldPoints;
        min = max = pts[0].X * axis.X + pts[0].Y * axis.Y;
        for (int i = 1; i < c.PointCount; i++)
        {
            float d = pts[i].X * axis.X + pts[i].Y * axis.Y;
            if (d < min) min = d;
            else if (d > max) max = d;
        }
    }
}
