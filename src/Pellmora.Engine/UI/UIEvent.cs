namespace Pellmora.Engine;

/// <summary>
/// A list of listeners a widget calls (a button's click). Listeners run in the order added;
/// one that throws is logged and the others still run. A listener may add or remove listeners
/// while it runs; the change counts from the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener is null) { Log.Warning("UIEvent.AddListener was given no listener"); return; }
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener)
    {
        if (listener is null) return;
        _listeners.Remove(listener);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"A UI listener failed: {e}"); }
        }
    }

    /// <summary>A separate event with the same listeners (for a cloned widget).</summary>
    internal UIEvent Copy()
    {
        var copy = new UIEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}

/// <summary>A list of listeners that receive a value (a field's text, a drop-down's choice).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener is null) { Log.Warning("UIEvent.AddListener was given no listener"); return; }
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listener is null) return;
        _listeners.Remove(listener);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"A UI listener failed: {e}"); }
        }
    }

    internal UIEvent<T> Copy()
    {
        var copy = new UIEvent<T>();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}
