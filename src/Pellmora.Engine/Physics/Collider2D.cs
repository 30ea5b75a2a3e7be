using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// A 2D shape on an object. It follows its object's world transform (position, rotation about z,
/// scale; a turn about x or y shows as a squeeze, because the outline is projected onto the x-y plane).
/// A shape takes part in contacts and queries only while it is enabled, its object is active in the
/// hierarchy and it is not destroyed. It joins its scene's <see cref="PhysicsWorld"/> when it is
/// attached and leaves it when it is destroyed.
/// Shapes that only touch (within float rounding) do not overlap: cards laid edge to edge do not cover each other.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _enabled = true;
    private bool _isTrigger = true;
    private Vector2 _offset;

    [NotCloned] private PhysicsWorld? _world;
    // Registration number in the world: orders contacts and names pairs; never reused.
    [NotCloned] internal int Sequence = -1;

    // The world shape, refreshed at each physics step and by every geometric query.
    // A round shape is a centre and a radius; any other is a convex outline with one unit normal per edge
    // (a zero normal marks an edge of no length, which the overlap test skips).
    [NotCloned] internal Vector2[] WorldPoints = new Vector2[4];
    [NotCloned] internal Vector2[] WorldNormals = new Vector2[4];
    [NotCloned] internal int PointCount;
    // Edge normals the overlap test needs: a box's outline is a parallelogram, whose opposite edges share one.
    [NotCloned] internal int AxisCount;
    // The outline is a rectangle along the world axes (an unturned box), so its bounds are the shape itself.
    [NotCloned] internal bool AxisAligned;
    [NotCloned] internal bool IsRound;
    [NotCloned] internal Vector2 WorldCenter;
    [NotCloned] internal float WorldRadius;
    [NotCloned] internal Bounds2D WorldBounds;
    // The largest coordinate of the bounds: sets how much rounding the overlap test forgives.
    [NotCloned] internal float Magnitude;
    // False while the shape covers nothing (a polygon of fewer than three corners, a transform that is not finite).
    [NotCloned] internal bool HasArea;
    [NotCloned] private bool _warnedNotFinite;
    // What the world shape was built from, so that a shape that did not move is not rebuilt.
    [NotCloned] private int _shapeVersion;
    [NotCloned] private int _builtVersion = -1;
    [NotCloned] private float _m11, _m12, _m21, _m22, _m41, _m42;

    /// <summary>Whether the shape takes part (together with its object's activity).</summary>
    public bool Enabled { get => _enabled; set => _enabled = value; }

    /// <summary>
    /// Trigger shapes report contacts. Bodies never push each other here, so a contact between two
    /// shapes that are both solid (not triggers) is not reported at all.
    /// </summary>
    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>Local displacement of the shape from its object's origin (scaled and rotated with it).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Warning($"{GetType().Name} on '{Name}': offset {Fmt(value)} is not a finite number; kept {Fmt(_offset)}");
                return;
            }
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, registered and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _world is not null && GameObject.ActiveInHierarchy;

    /// <summary>The world this shape is registered with (null before it is attached or after it is destroyed).</summary>
    public PhysicsWorld? World => _world;

    /// <summary>The body on this object or the nearest of its parents, if any.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var body = t.GameObject.GetComponent<Rigidbody2D>();
                if (body is not null) return body;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the shape as its object stands now.</summary>
    public Bounds2D Bounds
    {
        get
        {
            RefreshWorldShape();
            return WorldBounds;
        }
    }

    /// <summary>Whether a world point lies in the shape as its object stands now (edges count). Ignores <see cref="Enabled"/>.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        if (IsDestroyed) return false;
        RefreshWorldShape();
        return ShapeMath.Contains(this, world);
    }

    /// <summary>
    /// Whether the two shapes overlap as their objects stand now. Pure geometry: ignores
    /// <see cref="Enabled"/>, object activity and hierarchy; false for itself, null or a destroyed shape.
    /// </summary>
    public bool Overlaps(Collider2D? other)
    {
        if (other is null || ReferenceEquals(other, this) || IsDestroyed || other.IsDestroyed) return false;
        RefreshWorldShape();
        other.RefreshWorldShape();
        return ShapeMath.Overlap(this, other);
    }

    protected internal override void OnAttached()
    {
        _world = GameObject.Scene.Physics;
        _world.Register(this);
    }

    protected internal override void OnDetached()
    {
        _world?.Unregister(this);
        _world = null;
    }

    // ---- world shape ----

    /// <summary>Computes the world shape from the object's current transform (kept as it was if nothing changed).</summary>
    internal void RefreshWorldShape()
    {
        var m = Transform.LocalToWorld;
        // Only these six numbers reach the x-y plane (see ToWorld and the circle's scale).
        if (_builtVersion == _shapeVersion && m.M11 == _m11 && m.M12 == _m12 && m.M21 == _m21
            && m.M22 == _m22 && m.M41 == _m41 && m.M42 == _m42)
            return;
        _builtVersion = _shapeVersion;
        _m11 = m.M11; _m12 = m.M12; _m21 = m.M21; _m22 = m.M22; _m41 = m.M41; _m42 = m.M42;

        BuildWorldShape(in m);
        if (!WorldBounds.IsFinite)
        {
            if (!_warnedNotFinite)
            {
                Log.Warning($"{GetType().Name} on '{Name}': its transform is not a finite number; the shape overlaps nothing until it is");
                _warnedNotFinite = true;
            }
            HasArea = false;
            AxisAligned = false;
            var p = new Vector2(m.M41, m.M42);
            WorldBounds = float.IsFinite(p.X) && float.IsFinite(p.Y) ? new Bounds2D(p, p) : default;
            // NaN never equals itself, so the next refresh tries again.
        }
        else _warnedNotFinite = false;
        var b = WorldBounds;
        Magnitude = MathF.Max(MathF.Max(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X)), MathF.Max(MathF.Abs(b.Min.Y), MathF.Abs(b.Max.Y)));
    }

    /// <summary>A subclass calls this when a value its outline is built from changes.</summary>
    private protected void ShapeChanged() => _shapeVersion++;

    /// <summary>Fills the world shape (through <see cref="SetWorldCircle"/> or <see cref="SetWorldOutline"/>).</summary>
    private protected abstract void BuildWorldShape(in Matrix4x4 localToWorld);

    private protected static Vector2 ToWorld(Vector2 local, in Matrix4x4 m)
    {
        // Row-vector convention: world = local * m, with local z = 0; the result is projected onto x-y.
        return new Vector2(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);
    }

    private protected void SetWorldCircle(Vector2 center, float radius)
    {
        IsRound = true;
        AxisAligned = false;
        PointCount = AxisCount = 0;
        WorldCenter = center;
        WorldRadius = radius;
        var r = new Vector2(radius, radius);
        WorldBounds = new Bounds2D(center - r, center + r);
        HasArea = radius > 0;
    }

    /// <summary>
    /// Transforms a convex outline (corners in order, either winding) into world space. An outline with
    /// (next to) no area, such as a card turned edge-on, covers nothing.
    /// </summary>
    private protected void SetWorldOutline(ReadOnlySpan<Vector2> local, in Matrix4x4 m, bool parallelogram = false)
    {
        IsRound = false;
        AxisAligned = false;
        int n = local.Length;
        AxisCount = parallelogram && n == 4 ? 2 : n;
        if (WorldPoints.Length < n)
        {
            WorldPoints = new Vector2[n];
            WorldNormals = new Vector2[n];
        }
        PointCount = n;
        if (n == 0)
        {
            var origin = new Vector2(m.M41, m.M42);
            WorldCenter = origin;
            WorldBounds = new Bounds2D(origin, origin);
            HasArea = false;
            return;
        }
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var sum = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = ToWorld(local[i], in m);
            WorldPoints[i] = p;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            sum += p;
        }
        // Shoelace area, taken about the first corner so that far-off positions do not eat the precision.
        float twiceArea = 0;
        var first = WorldPoints[0];
        for (int i = 0; i < n; i++)
        {
            var p = WorldPoints[i];
            var q = WorldPoints[(i + 1) % n];
            var edge = q - p;
            float len = edge.Length();
            WorldNormals[i] = len > 1e-12f ? new Vector2(edge.Y / len, -edge.X / len) : Vector2.Zero;
            twiceArea += (p.X - first.X) * (q.Y - first.Y) - (q.X - first.X) * (p.Y - first.Y);
        }
        WorldCenter = sum / n;
        WorldBounds = new Bounds2D(min, max);
        var extent = max - min;
        HasArea = n >= 3 && MathF.Abs(twiceArea) > 2e-6f * (extent.X * extent.X + extent.Y * extent.Y);
        // A box under a transform without turn or shear about z keeps its sides along the axes.
        AxisAligned = parallelogram && m.M12 == 0 && m.M21 == 0;
    }

    private protected static string Fmt(Vector2 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X}, {v.Y})");

    private protected static string Fmt(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
