using System.Collections.ObjectModel;
using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// The scene's 2D physics: shapes, their trigger contacts and simple bodies. Each frame's step
/// <list type="number">
/// <item>integrates the bodies (see <see cref="Rigidbody2D"/>); bodies never collide with each other;</item>
/// <item>finds every pair of taking-part shapes on different objects that overlaps now and did not at the
/// previous step (or one side did not take part then), and reports it once: first to every enabled
/// behaviour of the object whose shape registered first, then to the other object's, each receiving the
/// other shape (<see cref="Behaviour.OnTriggerEnter2D"/>).</item>
/// </list>
/// A pair that stays overlapping is not reported again; after it separates, or one side stops taking part,
/// a new overlap is reported again. Pairs within one object, or between an object and its own descendants,
/// are never reported; a pair of two solid (non-trigger) shapes neither. The reports of one step come in
/// registration order of the shapes (by the first shape, then the second).
/// All pairs found in a step are delivered even if a handler disables one of the shapes meanwhile (the overlap
/// did happen); a pair whose shape was destroyed by an earlier handler is dropped, so a handler never
/// receives a dead shape.
/// The broad phase sorts the shapes' boxes by their left edge and sweeps along x; the collections are
/// kept between frames, so a steady frame allocates nothing.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider2D> _colliders = new();
    private readonly ReadOnlyCollection<Collider2D> _collidersView;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly ReadOnlyCollection<Rigidbody2D> _bodiesView;
    private int _nextSequence;

    // Per-step scratch: the taking-part shapes in registration order with their boxes, and their left edges
    // sorted for the sweep. Plain arrays keep the inner loop to array reads.
    private Collider2D?[] _proxies = new Collider2D?[64];
    private float[] _maxX = new float[64], _minY = new float[64], _maxY = new float[64];
    private float[] _sortKeys = new float[64];
    private int[] _sortItems = new int[64];
    // Pairs overlapping at the previous step and at this one, named by the two registration numbers.
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingNow = new();
    // New pairs of this step as (first proxy index << 32 | second proxy index): sorting gives the report order.
    private readonly List<long> _newPairs = new();
    private readonly List<Behaviour> _receivers = new();

    public PhysicsWorld()
    {
        _collidersView = _colliders.AsReadOnly();
        _bodiesView = _bodies.AsReadOnly();
    }

    /// <summary>Acceleration of bodies with a gravity scale of 1, in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Every registered (live) shape in registration order, taking part or not.</summary>
    public IReadOnlyList<Collider2D> Colliders => _collidersView;

    /// <summary>Every registered (live) body in registration order.</summary>
    public IReadOnlyList<Rigidbody2D> Bodies => _bodiesView;

    internal void Register(Collider2D c)
    {
        c.Sequence = _nextSequence++;
        _colliders.Add(c);
    }

    // A pair remembered as touching with this shape simply drops out at the next step.
    internal void Unregister(Collider2D c) => _colliders.Remove(c);

    internal void Register(Rigidbody2D b) => _bodies.Add(b);
    internal void Unregister(Rigidbody2D b) => _bodies.Remove(b);

    // ---- queries ----

    /// <summary>The taking-part shapes that contain a world point (edges count), in registration order.</summary>
    public List<Collider2D> OverlapPoint(Vector2 world)
    {
        var results = new List<Collider2D>();
        OverlapPoint(world, results);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the shapes under a point; returns their count.</summary>
    public int OverlapPoint(Vector2 world, List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsActiveAndEnabled && c.OverlapPoint(world)) results.Add(c);
        }
        return results.Count;
    }

    // ---- the step ----

    internal void Step(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
        {
            Log.Warning($"Physics step with a time of {deltaTime.ToString(System.Globalization.CultureInfo.InvariantCulture)} s; bodies stay where they are this frame");
            deltaTime = 0;
        }
        if (deltaTime > 0)
        {
            var g = Gravity;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(deltaTime, g);
        }
        int count = GatherShapes();
        FindContacts(count);
        ReportContacts();
        Array.Clear(_proxies, 0, count);
    }

    /// <summary>Refreshes the world shape of every taking-part shape and lists it, in registration order.</summary>
    private int GatherShapes()
    {
        int n = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            c.RefreshWorldShape();
            if (!c.HasArea) continue;
            if (n == _proxies.Length) Grow();
            var b = c.WorldBounds;
            _proxies[n] = c;
            _maxX[n] = b.Max.X;
            _minY[n] = b.Min.Y;
            _maxY[n] = b.Max.Y;
            _sortKeys[n] = b.Min.X;
            _sortItems[n] = n;
            n++;
        }
        return n;
    }

    private void Grow()
    {
        int size = _proxies.Length * 2;
        Array.Resize(ref _proxies, size);
        Array.Resize(ref _maxX, size);
        Array.Resize(ref _minY, size);
        Array.Resize(ref _maxY, size);
        Array.Resize(ref _sortKeys, size);
        Array.Resize(ref _sortItems, size);
    }

    /// <summary>Sweep along x: each shape meets only those whose left edge lies before its right edge.</summary>
    private void FindContacts(int count)
    {
        Array.Sort(_sortKeys, _sortItems, 0, count);
        _touchingNow.Clear();
        _newPairs.Clear();
        var keys = _sortKeys;
        var items = _sortItems;
        for (int s = 0; s < count; s++)
        {
            int i = items[s];
            float maxX = _maxX[i], minY = _minY[i], maxY = _maxY[i];
            for (int t = s + 1; t < count; t++)
            {
                if (keys[t] > maxX) break;
                int j = items[t];
                if (_minY[j] > maxY || minY > _maxY[j]) continue;
                var a = _proxies[i]!;
                var b = _proxies[j]!;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (SameFamily(a.Transform, b.Transform)) continue;
                if (!ShapeMath.OverlapOfCandidates(a, b)) continue;

                long key = a.Sequence < b.Sequence ? PairKey(a.Sequence, b.Sequence) : PairKey(b.Sequence, a.Sequence);
                _touchingNow.Add(key);
                if (!_touching.Contains(key))
                    _newPairs.Add(i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i);
            }
        }
        (_touching, _touchingNow) = (_touchingNow, _touching);
        _newPairs.Sort();
    }

    /// <summary>
    /// One number per pair of shapes. A long hashes as the exclusive-or of its halves, which for two small
    /// registration numbers would crowd all pairs into a few buckets; multiplying the second by an odd
    /// constant spreads them and still gives every pair its own key (the multiplication can be undone).
    /// </summary>
    private static long PairKey(int first, int second) => ((long)first << 32) | (uint)(second * -1640531535);

    /// <summary>The same object, or one an ancestor of the other.</summary>
    private static bool SameFamily(Transform a, Transform b)
    {
        for (var p = a; p is not null; p = p.Parent)
            if (ReferenceEquals(p, b)) return true;
        for (var p = b.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, a)) return true;
        return false;
    }

    private void ReportContacts()
    {
        for (int k = 0; k < _newPairs.Count; k++)
        {
            long pair = _newPairs[k];
            var first = _proxies[(int)(pair >> 32)]!;
            var second = _proxies[(int)(pair & 0xffffffff)]!;
            if (first.IsDestroyed || second.IsDestroyed) continue;
            Deliver(first, second);
            if (first.IsDestroyed || second.IsDestroyed) continue;
            Deliver(second, first);
        }
    }

    /// <summary>Tells every enabled behaviour of <paramref name="receiver"/>'s object about the other shape.</summary>
    private void Deliver(Collider2D receiver, Collider2D other)
    {
        var go = receiver.GameObject;
        var components = go.Components;
        _receivers.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) _receivers.Add(b);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            // An earlier handler may have switched this one off or destroyed the other shape.
            if (!b.IsActiveAndEnabled || other.IsDestroyed) continue;
            try { b.OnTriggerEnter2D(other); }
            catch (Exception e) { Log.Error($"{b.GetType().Name}.OnTriggerEnter2D on '{b.Name}' failed: {e}"); }
        }
        _receivers.Clear();
    }
}
