using System.Collections;
using System.Reflection;

namespace Pellmora.Engine;

/// <summary>
/// A named, tagged object of the scene with a transform, its own active flag and its components.
/// It is active in the hierarchy when it and all its parents are active.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public Transform Transform { get; }
    public Scene Scene { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Scene = Scene.Active;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene.AddRoot(Transform);
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public bool ActiveSelf => _activeSelf;

    // Whether this object and all its parents are active, kept as flags and parents change (the
    // frame loop, the physics and the draw list ask it for many objects every frame).
    private bool _activeInHierarchy = true;

    public bool ActiveInHierarchy => !IsDestroyed && _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        bool before = ActiveInHierarchy;
        SetActiveSelf(value);
        if (before != ActiveInHierarchy) NotifyHierarchyActivity();
    }

    private void SetActiveSelf(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Transform.ActiveSelfChanged();
        RefreshActiveInHierarchy();
    }

    /// <summary>Works out again whether this object is active in the hierarchy, and so its subtree's, after its flag or parent changed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        // Below an object whose answer stays the same, every answer stays the same.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Runs Awake/OnEnable/OnDisable for this tree after its hierarchy activity changed.</summary>
    internal void NotifyHierarchyActivity()
    {
        foreach (var c in _components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed) b.RefreshEnabledState();
        foreach (var child in Transform.ChildrenSnapshot())
            child.GameObject.NotifyHierarchyActivity();
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list, for the engine's per-frame walks (a list's indexer is a direct call, an interface's is not).</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Whether a component here can add to the draw list (a renderer, a text, an input field's
    /// caret, a canvas), destroyed or not: kept as the list changes, and counted up the tree
    /// (<see cref="Transform.DrawCount"/>), so that the draw list can pass over the many parts of
    /// the scene that have none without visiting them.
    /// </summary>
    internal bool MayDraw { get; private set; }

    /// <summary>
    /// The components the draw list reads (renderers, texts, rects, groups, canvases, masks, input
    /// fields), in component order, destroyed or not: the others (behaviours, shapes, buttons) are
    /// not touched by its walk.
    /// </summary>
    internal Component[] DrawParts { get; private set; } = Array.Empty<Component>();

    private void ComponentsChanged()
    {
        bool may = false;
        int parts = 0;
        // The first component is always the object's transform, which draws nothing.
        for (int i = 1; i < _components.Count; i++)
        {
            var c = _components[i];
            if (DrawListBuilder.MayAddToList(c)) may = true;
            if (DrawListBuilder.ReadsComponent(c)) parts++;
        }
        if (parts > 0 || DrawParts.Length > 0)
        {
            var list = parts == 0 ? Array.Empty<Component>() : new Component[parts];
            int k = 0;
            for (int i = 1; i < _components.Count && k < parts; i++)
                if (DrawListBuilder.ReadsComponent(_components[i])) list[k++] = _components[i];
            DrawParts = list;
        }
        if (may == MayDraw) return;
        MayDraw = may;
        Transform.OwnDrawCountChanged(may ? 1 : -1);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'");
        c.Attach(this);
        _components.Add(c);
        ComponentsChanged();
        Scene.RegisterComponent(c);
        if (c is Behaviour b && ActiveInHierarchy) b.RefreshEnabledState();
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        if (!_components.Remove(c)) return;
        ComponentsChanged();
        c.MarkDestroyed();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildrenSnapshot())
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildrenSnapshot())
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    internal int ComponentIndex(Component c) => _components.IndexOf(c);
    internal Component ComponentAt(int index) => _components[index];

    public bool CompareTag(string tag) => Tag == tag;

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children go first, so that each part of the tree sees its parent still standing.
        foreach (var child in Transform.ChildrenSnapshot())
            child.GameObject.DestroyNow();
        Transform.DetachForDestroy();
        IsDestroyed = true;
        for (int i = _components.Count - 1; i >= 0; i--)
            _components[i].MarkDestroyed();
        Scene.OnObjectDestroyed(this);
    }

    // ---- cloning ----

    internal static GameObject CloneOf(GameObject template, Transform? parent, bool worldPositionStays)
    {
        if (!IsAlive(template)) throw new ArgumentException("Cannot clone a destroyed object");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        // Copy component fields once every copy exists, so references inside the tree point at the copies.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc && sc is not Pellmora.Engine.Transform)
                CopyFields(sc, dc, map);
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc)
                dc.OnCloned(sc, map);
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays);
        else copy.Transform.SetParent(template.Transform.Parent, false);
        // Life begins once the whole copy stands: Awake and OnEnable run top-down.
        copy.NotifyHierarchyActivity();
        return copy;
    }

    private static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var scene = Scene.Active;
        scene.SuspendAwake++;
        try
        {
            var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
            dst.SetActiveSelf(src._activeSelf);
            map[src] = dst;
            map[src.Transform] = dst.Transform;
            dst.Transform.CopyLocalFrom(src.Transform);
            foreach (var c in src._components)
            {
                if (c is Pellmora.Engine.Transform || c.IsDestroyed) continue;
                var nc = (Component)Activator.CreateInstance(c.GetType())!;
                nc.Attach(dst);
                dst._components.Add(nc);
                map[c] = nc;
            }
            dst.ComponentsChanged();
            foreach (var child in src.Transform.ChildrenSnapshot())
            {
                var childCopy = CloneTree(child.GameObject, map);
                childCopy.Transform.SetParent(dst.Transform, false);
            }
            foreach (var c in dst._components)
                if (c is not Pellmora.Engine.Transform) scene.RegisterComponent(c);
            return dst;
        }
        finally
        {
            scene.SuspendAwake--;
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var type = t; type is not null && type != typeof(Component) && type != typeof(EngineObject); type = type.BaseType)
                list.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.Where(fi => fi.GetCustomAttribute<NotClonedAttribute>() is null).ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            if (f.IsInitOnly && f.FieldType.IsValueType) { f.SetValue(dst, f.GetValue(src)); continue; }
            f.SetValue(dst, CloneValue(f.GetValue(src), map));
        }
    }

    /// <summary>
    /// Field values of a clone: references into the cloned tree are redirected to the copies,
    /// lists and arrays are copied (so template and copy never share one), anything else is shared.
    /// </summary>
    private static object? CloneValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
            case Array arr when arr.Rank == 1:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CloneValue(item, map));
                return copy;
            }
            default: return value;
        }
    }
}

/// <summary>Marks a component field that a clone must not copy (it starts with the field's default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
