/*
 * Calls component methods by name on the scene's clock, looking each up by reflection once, when
 * its timer starts. Starting adds an entry to one shared list, and cancelling only marks entries.
 * Scene runs the update pass after the behaviours' own Update; it calls what is due, then removes
 * the marked entries.
 */
using System.Reflection;

namespace Pellmora.Engine;

/// <summary>
/// Repeating timers started by method name on a component: the named parameterless method runs
/// after a first delay and then every period (a period of 0 runs it once). Timers are cancelled
/// by name or all at once, and end with their component.
/// </summary>
public sealed class TimerScheduler
{
    private sealed class Timer
    {
        public required Behaviour Owner;
        public required string Method;
        public required MethodInfo Info;
        public float Due;
        public float Period;
        public bool Cancelled;
    }

    private readonly List<Timer> _timers = new();

    internal void Start(Behaviour owner, string methodName, float delay, float period)
    {
        // A private method is found only when the owner's own class declares it, not a base class.
        var info = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}' to call by name");
        if (period < 0) throw new ArgumentOutOfRangeException(nameof(period), "A repeating timer needs a period of 0 or more");
        // A second start under the same name adds another entry; both run, and Cancel marks both.
        _timers.Add(new Timer { Owner = owner, Method = methodName, Info = info, Due = Clock.Time + Math.Max(0, delay), Period = period });
    }

    internal void Cancel(Behaviour owner, string methodName)
    {
        foreach (var t in _timers)
            if (ReferenceEquals(t.Owner, owner) && t.Method == methodName) t.Cancelled = true;
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var t in _timers)
            if (ReferenceEquals(t.Owner, owner)) t.Cancelled = true;
    }

    internal bool IsRunning(Behaviour owner, string methodName)
    {
        foreach (var t in _timers)
            if (!t.Cancelled && ReferenceEquals(t.Owner, owner) && t.Method == methodName) return true;
        return false;
    }

    internal void Update()
    {
        var now = Clock.Time;
        // Walking a copy lets a called method start timers, which wait for the next pass.
        foreach (var t in _timers.ToArray())
        {
            if (t.Cancelled || t.Owner.IsDestroyed) { t.Cancelled = true; continue; }
            if (now < t.Due - 1e-6f) continue;
            // Done before the call, so a one-shot no longer counts as running inside its own
            // method. Late timers catch up one call per pass: Due 1, period 0.5, now 2.2 leaves
            // Due at 1.5.
            if (t.Period > 0) t.Due += t.Period; else t.Cancelled = true;
            try { t.Info.Invoke(t.Owner, null); }
            catch (TargetInvocationException e) { Log.Error($"Timer {t.Owner.GetType().Name}.{t.Method} failed: {e.InnerException}"); }
        }
        _timers.RemoveAll(t => t.Cancelled);
    }
}
