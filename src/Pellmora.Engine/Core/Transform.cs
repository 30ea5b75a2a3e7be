using System.Numerics;

namespace Pellmora.Engine;

/// <summary>
/// Position, rotation and scale of an object, local to its parent, and the ordered list of its children.
/// A child's sibling index is data the game relies on (drawing order, "the last child is the open card").
/// Rotation is kept as Euler degrees (x, y, z), applied z first, then x, then y.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    // Sibling indices are numbered on demand and kept until the child list changes, so that asking
    // for the index of many children in turn (the cover relation of a board) costs nothing per ask.
    private int _siblingIndex;
    private bool _childIndicesValid;
    private Transform? _parent;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Cached matrices. Invariant: when a transform's world matrix is stale, so are its descendants',
    // so marking stops at a transform that is already stale.
    private Matrix4x4 _localMatrix = Matrix4x4.Identity;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private bool _localDirty;
    private bool _worldDirty;

    // What the draw list needs to know of this subtree. _drawCount is how many objects of it
    // (this one included) have a component that may add to the draw list, counting those below
    // an inactive child as none: nothing under an inactive object is drawn. A child whose
    // object is inactive, or whose count is 0, adds nothing to the list, so the draw list passes
    // over it without visiting it; _drawChildren holds the others, in child order, and is made
    // again on the next walk after a child's count or activity, or the child list, changed.
    private int _drawCount;
    private Transform[] _drawChildren = Array.Empty<Transform>();
    private int _drawChildCount;
    private bool _drawChildrenStale;

    /// <summary>How many objects of this subtree may add to the draw list while this object is active.</summary>
    internal int DrawCount => _drawCount;

    /// <summary>What this subtree adds to its parent's count: nothing while this object is inactive.</summary>
    private int DrawShare => GameObject.ActiveSelf ? _drawCount : 0;

    /// <summary>This object's own share of the count changed by <paramref name="delta"/> (a component that may draw came or went).</summary>
    internal void OwnDrawCountChanged(int delta) => AddToDrawCount(delta);

    /// <summary>This object was made active or inactive: its subtree's count is added to or taken from the parents'.</summary>
    internal void ActiveSelfChanged()
    {
        if (_parent is null || _drawCount == 0) return;
        _parent._drawChildrenStale = true;
        _parent.AddToDrawCount(GameObject.ActiveSelf ? _drawCount : -_drawCount);
    }

    private void AddToDrawCount(int delta)
    {
        if (delta == 0) return;
        for (var t = this; ; )
        {
            bool wasZero = t._drawCount == 0;
            t._drawCount += delta;
            var p = t._parent;
            // An inactive object's count is not part of its parent's.
            if (p is null || !t.GameObject.ActiveSelf) return;
            if (wasZero != (t._drawCount == 0)) p._drawChildrenStale = true;
            t = p;
        }
    }

    /// <summary>
    /// The children that may add to the draw list (active, with a count above 0), in child order;
    /// valid until the next change to this object's children.
    /// </summary>
    internal Transform[] DrawChildren(out int count)
    {
        if (_drawChildrenStale)
        {
            int n = 0;
            for (int i = 0; i < _children.Count; i++)
                if (_children[i].DrawShare > 0) n++;
            if (_drawChildren.Length < n) _drawChildren = new Transform[Math.Max(n, _drawChildren.Length * 2)];
            else Array.Clear(_drawChildren, n, _drawChildCount > n ? _drawChildCount - n : 0);
            int k = 0;
            for (int i = 0; i < _children.Count; i++)
                if (_children[i].DrawShare > 0) _drawChildren[k++] = _children[i];
            _drawChildCount = n;
            _drawChildrenStale = false;
        }
        count = _drawChildCount;
        return _drawChildren;
    }

    private void MarkLocalDirty()
    {
        _localDirty = true;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkWorldDirty();
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>A copy of the child list, safe to walk while children move or die.</summary>
    public Transform[] ChildrenSnapshot() => _children.ToArray();

    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    // ---- local values ----

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkLocalDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = value;
            _localRotation = MathEx.FromEuler(value);
            MarkLocalDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localEuler = MathEx.ToEuler(_localRotation);
            MarkLocalDirty();
        }
    }

    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkLocalDirty(); } }

    // ---- world values ----

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                _worldMatrix = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _worldMatrix;
        }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (_localDirty)
            {
                _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localDirty = false;
            }
            return _localMatrix;
        }
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            if (Matrix4x4.Invert(_parent.LocalToWorld, out var inv)) LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = _parent; p is not null; p = p._parent) q = Quaternion.Concatenate(q, p._localRotation);
            return q;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => _parent is null ? _localEuler : MathEx.ToEuler(Rotation);
        set
        {
            if (_parent is null) LocalEulerAngles = value;
            else Rotation = MathEx.FromEuler(value);
        }
    }

    /// <summary>The product of the scales up the tree (rotation not taken into account).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world;

    // ---- hierarchy ----

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves this object under a new parent (null: the scene root) as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (IsDestroyed) return;
        if (parent is not null && parent.IsDestroyed) parent = null;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot put '{Name}' under its own descendant '{parent!.Name}'");

        bool wasActive = GameObject.ActiveInHierarchy;
        Vector3 worldPos = default, lossy = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; lossy = LossyScale; }

        if (_parent is not null) _parent.RemoveChild(this);
        else GameObject.Scene.RemoveRoot(this);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            _siblingIndex = parent._children.Count - 1; // the numbering, if valid, stays valid
            parent._drawChildrenStale = true;
            parent.AddToDrawCount(DrawShare);
        }
        else GameObject.Scene.AddRoot(this);
        GameObject.RefreshActiveInHierarchy();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
        }
        MarkWorldDirty();
        if (wasActive != GameObject.ActiveInHierarchy && GameObject.Scene.SuspendAwake == 0)
            GameObject.NotifyHierarchyActivity();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        var p = _parent;
        if (p is null) return GameObject.Scene.RootIndex(this);
        if (!p._childIndicesValid)
        {
            for (int i = 0; i < p._children.Count; i++) p._children[i]._siblingIndex = i;
            p._childIndicesValid = true;
        }
        return _siblingIndex;
    }

    private void RemoveChild(Transform child)
    {
        _children.Remove(child);
        _childIndicesValid = false;
        _drawChildrenStale = true;
        AddToDrawCount(-child.DrawShare);
    }

    /// <summary>Moves this object to the given place among its siblings (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent is null ? GameObject.Scene.RootList : _parent._children;
        int from = _parent is null ? list.IndexOf(this) : GetSiblingIndex();
        if (from < 0) return;
        index = Math.Clamp(index, 0, list.Count - 1);
        if (index == from) return;
        list.RemoveAt(from);
        list.Insert(index, this);
        if (_parent is not null)
        {
            _parent._childIndicesValid = false;
            _parent._drawChildrenStale = true;
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The direct child with this name, or a path "a/b/c" of names.</summary>
    public Transform? Find(string name)
    {
        var parts = name.Split('/');
        var t = this;
        foreach (var part in parts)
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localEuler = src._localEuler;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkLocalDirty();
    }

    internal void DetachForDestroy()
    {
        MarkWorldDirty();
        if (_parent is not null) { _parent.RemoveChild(this); _parent = null; }
        else GameObject.Scene.RemoveRoot(this);
    }
}
