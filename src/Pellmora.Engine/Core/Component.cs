namespace Pellmora.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Engine parts (renderers, shapes, widgets)
/// derive from this; game behaviour derives from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? NotAttached();
    public Transform Transform => GameObject.Transform;

    public override string Name { get => _gameObject?.Name ?? ""; set { if (_gameObject is not null) _gameObject.Name = value; } }
    public string Tag => GameObject.Tag;

    internal void Attach(GameObject go) => _gameObject = go;

    // Thrown from a method of its own so that the getter, read many times a frame, stays small enough to inline.
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once when the component joins a live scene (before Awake). Engine services register here.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called once when the component leaves the scene for good.</summary>
    protected internal virtual void OnDetached() { }

    /// <summary>
    /// Called on the copy after its template was cloned, with a map from template objects to copies,
    /// so that a component can copy state that a field-by-field copy does not reach.
    /// </summary>
    protected internal virtual void OnCloned(Component template, IReadOnlyDictionary<EngineObject, EngineObject> map) { }

    internal void DestroyComponent()
    {
        if (IsDestroyed) return;
        if (this is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object");
        GameObject.RemoveComponent(this);
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        if (this is Behaviour b)
        {
            b.RunDestroy();
            _gameObject?.Scene.NoteDestroyed();
        }
        IsDestroyed = true;
        OnDetached();
    }
}
