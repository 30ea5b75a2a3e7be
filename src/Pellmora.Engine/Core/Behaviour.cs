using System.Collections;

namespace Pellmora.Engine;

/// <summary>
/// A component with a life: Awake when created (before anything else sees it), OnEnable,
/// Start before its first frame, Update every frame, LateUpdate after every Update,
/// OnDisable, OnDestroy; plus application focus and quit notices and trigger contacts.
/// It owns waiting routines and named repeating timers.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    // Life-cycle bookkeeping belongs to each instance: a clone starts its own life.
    [NotCloned] internal bool Awoken;
    [NotCloned] internal bool Started;
    [NotCloned] internal bool EnabledNotified;
    [NotCloned] internal int RegistrationOrder;

    /// <summary>Whether this component takes part in the frame loop.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            RefreshEnabledState();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    internal void RunAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Awake();
    }

    internal void RunStart()
    {
        if (Started) return;
        Started = true;
        Start();
    }

    /// <summary>Brings OnEnable/OnDisable in line with enabled and hierarchy state.</summary>
    internal void RefreshEnabledState()
    {
        if (IsDestroyed) return;
        bool shouldBeOn = _enabled && GameObject.ActiveInHierarchy;
        if (shouldBeOn && !Awoken) RunAwake();
        if (IsDestroyed) return;
        if (shouldBeOn && !EnabledNotified)
        {
            EnabledNotified = true;
            OnEnable();
        }
        else if (!shouldBeOn && EnabledNotified)
        {
            EnabledNotified = false;
            OnDisable();
        }
        if (!GameObject.ActiveInHierarchy)
            Scene.Active.Routines.StopAll(this); // routines end with their object's activity
    }

    internal void RunDestroy()
    {
        if (EnabledNotified)
        {
            EnabledNotified = false;
            OnDisable();
        }
        if (Awoken) OnDestroy();
        var scene = Scene.Active;
        scene.Routines.StopAll(this);
        scene.Timers.CancelAll(this);
    }

    // ---- waiting routines ----

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        if (!GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{Name}': its object is inactive");
        return Scene.Active.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component; routines of other components keep running.</summary>
    public void StopAllCoroutines() => Scene.Active.Routines.StopAll(this);

    // ---- repeating timers by method name ----

    /// <summary>Calls the named parameterless method after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) => Scene.Active.Timers.Start(this, methodName, delay, period);

    /// <summary>Calls the named parameterless method once after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => Scene.Active.Timers.Start(this, methodName, delay, 0);

    public void CancelInvoke(string methodName) => Scene.Active.Timers.Cancel(this, methodName);
    public void CancelInvoke() => Scene.Active.Timers.CancelAll(this);
    public bool IsInvoking(string methodName) => Scene.Active.Timers.IsRunning(this, methodName);
}
