using System.Collections;

namespace Pellmora.Engine;

/// <summary>Wait this many scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while the condition holds (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running waiting routine, owned by one component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Waiting;          // what the routine waits on now
    internal float WaitUntilTime;      // for WaitForSeconds (scaled or unscaled clock)
    internal bool WaitRealtime;
    internal int StartedFrame;

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    /// <summary>Stops the routine; when called from inside it, it runs on to its next wait and then ends.</summary>
    public void Stop() => IsRunning = false;
}

/// <summary>
/// Runs waiting routines (C# iterators) once a frame, after the components' Update.
/// A routine may yield:
/// <list type="bullet">
/// <item>null (or anything unknown): resume next frame;</item>
/// <item><see cref="WaitForSeconds"/> / <see cref="WaitForSecondsRealtime"/>: resume once that much time has passed;</item>
/// <item><see cref="WaitUntil"/> / <see cref="WaitWhile"/>: resume the first frame the condition allows;</item>
/// <item>another IEnumerator: run it as a nested step, resume when it ends;</item>
/// <item>a <see cref="Routine"/>: resume when that routine has ended.</item>
/// </list>
/// A routine starts at once and runs to its first wait; one started during the frame's pass is
/// held back to the next frame, so no routine advances twice in one frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { StartedFrame = Clock.FrameCount };
        _routines.Add(r);
        Advance(r); // runs up to the first wait right now
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    // The routines as they stood when the frame's update began (a routine may start or stop
    // others while it runs), kept between frames so that updating allocates nothing.
    private readonly List<Routine> _snapshot = new();
    private bool _updating;

    internal void Update()
    {
        // An update from inside a routine (a nested scene step) takes a snapshot of its own.
        var snapshot = _updating ? new List<Routine>(_routines) : _snapshot;
        if (!_updating) { _snapshot.Clear(); _snapshot.AddRange(_routines); }
        bool outer = !_updating;
        _updating = true;
        try
        {
            foreach (var r in snapshot)
            {
                if (!r.IsRunning) continue;
                if (r.StartedFrame == Clock.FrameCount) continue; // started during this frame: next frame
                if (!IsReady(r)) continue;
                Advance(r);
            }
        }
        finally
        {
            if (outer)
            {
                _updating = false;
                _snapshot.Clear();
            }
        }
        _routines.RemoveAll(IsFinished);
    }

    private static readonly Predicate<Routine> IsFinished = r => !r.IsRunning;

    private static bool IsReady(Routine r)
    {
        switch (r.Waiting)
        {
            case WaitForSeconds or WaitForSecondsRealtime:
                return (r.WaitRealtime ? Clock.UnscaledTime : Clock.Time) >= r.WaitUntilTime - 1e-6f;
            case WaitUntil wu: return wu.Condition();
            case WaitWhile ww: return !ww.Condition();
            case Routine other: return !other.IsRunning;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (!r.IsRunning || r.Owner.IsDestroyed) { r.Stop(); return; }
            var top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Name}' failed: {e}");
                r.Stop();
                return;
            }
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0) { r.Stop(); return; }
                continue; // the enclosing step goes on at once
            }
            if (!r.IsRunning) return; // it stopped itself: it ends at this wait
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.Waiting = w; r.WaitRealtime = false; r.WaitUntilTime = Clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    r.Waiting = wr; r.WaitRealtime = true; r.WaitUntilTime = Clock.UnscaledTime + wr.Seconds;
                    return;
                case WaitUntil wu:
                    r.Waiting = wu;
                    if (wu.Condition()) { r.Waiting = null; return; } // still resumes no earlier than next frame
                    return;
                default:
                    r.Waiting = y;
                    return;
            }
        }
    }
}
