using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// An outline of local <see cref="Points"/> (shifted by <see cref="Collider2D.Offset"/>). The shape is
/// treated as convex: a concave outline acts as its convex hull (the smallest convex shape around its
/// points), which is exact for the convex outlines cards use. Fewer than three distinct corners
/// cover nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
    // Convex hull of the points, counter-clockwise. A transform keeps convexity, so only the hull needs transforming.
    private Vector2[] _hull = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
    [NotCloned] private Vector2[] _shifted = new Vector2[4];

    /// <summary>
    /// The outline's corners in local units. Reading gives a copy; assign a whole array to change the outline.
    /// Null or points that are not finite numbers are refused with a warning (the outline stays as it was).
    /// </summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            if (value is null)
            {
                Log.Warning($"PolygonCollider2D on '{Name}': points are null; kept the outline");
                return;
            }
            foreach (var p in value)
            {
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                {
                    Log.Warning($"PolygonCollider2D on '{Name}': point {Fmt(p)} is not a finite number; kept the outline");
                    return;
                }
            }
            _points = (Vector2[])value.Clone();
            _hull = ConvexHull(_points);
            ShapeChanged();
            if (_hull.Length < 3)
                Log.Warning($"PolygonCollider2D on '{Name}': {_points.Length} point(s) with fewer than three distinct corners in a row; the shape covers nothing");
        }
    }

    /// <summary>The corners the shape actually uses: the convex hull of <see cref="Points"/>, counter-clockwise.</summary>
    public IReadOnlyList<Vector2> HullPoints => _hull;

    private protected override void BuildWorldShape(in Matrix4x4 localToWorld)
    {
        int n = _hull.Length;
        if (_shifted.Length < n) _shifted = new Vector2[n];
        var o = Offset;
        for (int i = 0; i < n; i++) _shifted[i] = _hull[i] + o;
        SetWorldOutline(_shifted.AsSpan(0, n), in localToWorld);
        if (n < 3) HasArea = false;
    }

    /// <summary>
    /// Andrew's monotone chain: the hull counter-clockwise, without repeated or collinear corners.
    /// Points that all lie on one line give their two ends (or the one point), which cover nothing.
    /// </summary>
    internal static Vector2[] ConvexHull(Vector2[] points)
    {
        int n = points.Length;
        if (n == 0) return Array.Empty<Vector2>();
        var sorted = (Vector2[])points.Clone();
        Array.Sort(sorted, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[2 * n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0) k--;
            hull[k++] = sorted[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0) k--;
            hull[k++] = sorted[i];
        }
        // The chain closes on its first point; drop the repeat.
        int count = k - 1;
        if (count >= 3) return hull.AsSpan(0, count).ToArray();
        return sorted[0] == sorted[^1] ? new[] { sorted[0] } : new[] { sorted[0], sorted[^1] };
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
