namespace Pellmora.Engine;

// The tween object every animation of the game gets back: its timeline (delay, loops, ease),
// its callbacks, Kill and Complete; and the fluent settings (SetDelay, SetEase, OnComplete, ...).

/// <summary>
/// One animation over time. Its timeline is a delay, then one or more loops of <see cref="Duration"/>
/// seconds. The values it animates from are read when it starts, once the delay has passed, so an
/// object moved meanwhile animates from where it is then. Callbacks: OnStart once, when the delay
/// has passed; OnUpdate after every step; OnComplete at the end; OnKill when it is killed or ends.
/// A tween whose target (or animated object) has been destroyed is stopped on its next step
/// without any callback. A tween inside a <see cref="Sequence"/> is driven by the sequence only;
/// there, OnComplete fires every time the sequence plays it to its end.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack on time comparisons, so that 30 frames of 1/60 s finish a half-second tween.</summary>
    internal const float Eps = 1e-4f;

    private readonly string _label;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private object? _target;
    private EngineObject? _targetObject;      // the target when it is a scene object (checked every step)
    private Ease _ease = Ease.OutQuad;        // a move that slows into place looks natural; Linear is asked for
    private float _overshoot = float.NaN;
    private AnimationCurve? _curve;
    private Action? _onStart, _onUpdate, _onComplete, _onKill;

    private double _position;                 // seconds on its own timeline, delay included (double: endless tweens run for hours)
    private bool _touched;                    // the engine or a sequence has driven it at least once
    private bool _started;                    // the delay has passed and the start values were read
    private float _completeAt = float.NaN;    // where an endless tween asked to complete stops
    private float _loopDuration;
    private float _endLocal;                  // where the timeline ends, counted from the end of the delay
    private int _loopsToEnd = 1;              // loops that make up the timeline up to its end

    // Read by the engine's step for every tween, so plain fields.
    internal bool IsKilled;
    internal bool RunsUnscaled;
    /// <summary>The sequence that drives this tween, if it is inside one.</summary>
    internal Sequence? Parent;

    /// <summary>The scene object this tween writes to, if any; its destruction stops the tween.</summary>
    private protected EngineObject? Subject;

    internal Tween(string label, object? target, float duration)
    {
        _label = label;
        ApplyTarget(target);
        LoopDuration = ValidSeconds(duration, $"The {label} tween's duration");
        Scene.Active.Tweens.Add(this);
    }

    // ---- state ----

    /// <summary>True until the tween is killed or has ended.</summary>
    public bool IsActive => !IsKilled;

    /// <summary>True while it animates: its delay has passed and it has not reached its end.</summary>
    public bool IsPlaying => !IsKilled && _started && _position >= _delay - Eps && _position - _delay < _endLocal - Eps
                             && (Parent is null || Parent.IsPlaying);

    /// <summary>Seconds played after the delay, all loops counted.</summary>
    public float Elapsed => _started ? (float)Math.Clamp(_position - _delay, 0.0, _endLocal) : 0f;

    /// <summary>Seconds of one loop (for a sequence, the span of everything in it).</summary>
    public float Duration => _loopDuration;

    public float Delay => _delay;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    /// <summary>What <see cref="Tweens.Kill"/> finds it by; by default the object it animates.</summary>
    public object? Target => _target;

    internal bool HasBeenDriven => _touched;
    internal double PositionOnTimeline => _position;

    /// <summary>Seconds of the whole timeline, delay included (infinite for an endless tween).</summary>
    internal float TotalLength => _delay + _endLocal;

    /// <summary>Seconds of one loop.</summary>
    private protected float LoopDuration
    {
        get => _loopDuration;
        set
        {
            _loopDuration = value;
            RecomputeEnd();
        }
    }

    private protected float EndLocal => _endLocal;
    private protected int LoopsToEnd => _loopsToEnd;

    private void RecomputeEnd()
    {
        float d = _loopDuration;
        if (!float.IsNaN(_completeAt))
        {
            _endLocal = _completeAt;
            _loopsToEnd = d > Eps ? Math.Max(1, (int)MathF.Round(_completeAt / d)) : 1;
        }
        else if (_loops > 0)
        {
            _endLocal = d * _loops;
            _loopsToEnd = _loops;
        }
        else
        {
            _endLocal = d <= Eps ? d : float.PositiveInfinity; // an endless tween of no length plays once
            _loopsToEnd = 1;
        }
    }

    // ---- control ----

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end values and fires
    /// OnComplete (an endless tween ends at the end of its current loop). OnKill fires either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (IsOrphaned) { KillCore(false); return; }
        if (complete) CompleteNow();
        else KillCore(true);
    }

    /// <summary>Jumps to the end values, fires OnComplete and ends the tween.</summary>
    public void Complete() => Kill(true);

    public override string ToString() =>
        _target is EngineObject eo ? $"{_label} tween of '{eo.Name}'" : $"{_label} tween";

    // ---- settings (reached through the fluent methods of TweenSettings) ----

    internal void ApplyDelay(float seconds)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"Cannot change the delay of {this}: it is inside a sequence, which has already placed it");
        if (_touched)
        {
            Log.Warning($"SetDelay on {this} after it started running is ignored");
            return;
        }
        _delay = ValidSeconds(seconds, $"The delay of {this}");
    }

    internal void ApplyLoops(int count, LoopType type)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"Cannot change the loops of {this}: it is inside a sequence, which has already placed it");
        if (count < -1)
        {
            Log.Warning(FormattableString.Invariant($"SetLoops({count}) on {this}: use -1 to loop forever; it plays once"));
            count = 1;
        }
        if (count == 0) count = 1;
        if (type != LoopType.Restart && type != LoopType.Yoyo)
        {
            Log.Warning(FormattableString.Invariant($"SetLoops on {this}: unknown loop type {(int)type}; it restarts"));
            type = LoopType.Restart;
        }
        _loops = count;
        _loopType = type;
        RecomputeEnd();
    }

    internal virtual void ApplyEase(Ease ease, float overshoot, AnimationCurve? curve)
    {
        if (curve is null && !Enum.IsDefined(ease))
        {
            Log.Warning(FormattableString.Invariant($"SetEase on {this}: unknown ease {(int)ease}; it plays linearly"));
            ease = Ease.Linear;
        }
        _ease = ease;
        _overshoot = overshoot;
        _curve = curve;
    }

    internal void ApplyTarget(object? target)
    {
        _target = target;
        _targetObject = target as EngineObject;
    }

    internal void ApplyOnStart(Action? a) => _onStart = a;
    internal void ApplyOnUpdate(Action? a) => _onUpdate = a;
    internal void ApplyOnComplete(Action? a) => _onComplete = a;
    internal void ApplyOnKill(Action? a) => _onKill = a;

    // ---- driving ----

    /// <summary>True when the target or the animated object has been destroyed (a component of a destroyed object is destroyed with it).</summary>
    internal bool IsOrphaned => (_targetObject is not null && _targetObject.IsDestroyed) || (Subject is not null && Subject.IsDestroyed);

    /// <summary>Moves a free-running tween on by <paramref name="seconds"/> (called once a frame by the engine).</summary>
    internal void Advance(float seconds)
    {
        if (Halted()) return;
        try
        {
            GoTo(_position + seconds);
        }
        catch (Exception e)
        {
            Log.Error($"{this} failed and was stopped: {e}");
            KillCore(false);
        }
    }

    /// <summary>
    /// Shows the tween at <paramref name="pos"/> seconds of its own timeline (delay included; below 0
    /// is before it begins). A sequence calls this for the tweens inside it, forwards or backwards.
    /// </summary>
    internal void GoTo(double pos)
    {
        _touched = true;
        double prevPos = _position;
        _position = pos;
        float delay = _delay;

        if (pos < delay - Eps)
        {
            // Before the tween begins: if a sequence took it back there, it shows its start values again.
            if (_started && prevPos >= delay - Eps) SeekStart();
            return;
        }

        bool first = !_started;
        if (first)
        {
            _started = true;
            if (_loops < 0 && _loopDuration <= Eps) Log.Warning($"{this} loops forever but lasts no time; it plays once");
            Begin();
            if (_onStart is not null)
            {
                Fire(_onStart, "OnStart");
                if (Halted()) return;
            }
        }

        float end = _endLocal;
        double local = pos - delay;
        if (local > end) local = end;
        bool wasAtEnd = !first && prevPos >= delay + end - Eps;
        Seek(local);
        if (Halted()) return;
        if (_onUpdate is not null)
        {
            Fire(_onUpdate, "OnUpdate");
            if (Halted()) return;
        }

        if (local >= end - Eps && !wasAtEnd)
        {
            ReachedEnd();
            if (Halted()) return;
            Fire(_onComplete, "OnComplete");
            if (Parent is null) KillCore(!IsOrphaned);
        }
    }

    /// <summary>Reads the start values (once, when the delay has passed).</summary>
    private protected virtual void Begin() { }

    /// <summary>Shows the tween at <paramref name="local"/> seconds after its delay (0..end of its loops).</summary>
    private protected abstract void Seek(double local);

    /// <summary>Shows the start values (a sequence took the tween back before its beginning).</summary>
    private protected abstract void SeekStart();

    /// <summary>Runs when the timeline reaches its end, before OnComplete.</summary>
    private protected virtual void ReachedEnd() { }

    /// <summary>Runs once when the tween is killed, before OnKill.</summary>
    private protected virtual void Killed(bool fireCallbacks) { }

    /// <summary>The eased progress of linear progress <paramref name="t"/> (0..1).</summary>
    private protected float EaseValue(float t) =>
        _curve is not null ? _curve.EvaluateAsEase(t) : Easing.Evaluate(_ease, t, _overshoot);

    /// <summary>True when the tween is dead; kills it silently first if its target went away.</summary>
    private protected bool Halted()
    {
        if (IsKilled) return true;
        if ((_targetObject is null || !_targetObject.IsDestroyed) && (Subject is null || !Subject.IsDestroyed)) return false;
        KillCore(false);
        return true;
    }

    internal void KillCore(bool fireCallbacks)
    {
        if (IsKilled) return;
        IsKilled = true;
        Killed(fireCallbacks);
        if (fireCallbacks) Fire(_onKill, "OnKill");
    }

    private void CompleteNow()
    {
        try
        {
            if (_loops < 0 && _loopDuration > Eps)
            {
                int loop = (int)(Math.Max(0.0, _position - _delay) / _loopDuration);
                _completeAt = (loop + 1) * _loopDuration;
                RecomputeEnd();
            }
            double endPos = _delay + _endLocal;
            if (!(_started && _position >= endPos - Eps)) GoTo(endPos);
        }
        catch (Exception e)
        {
            Log.Error($"Completing {this} failed: {e}");
        }
        KillCore(!IsOrphaned);
    }

    private protected void Fire(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"{what} of {this} failed: {e}"); }
    }

    /// <summary>A usable number of seconds: NaN, infinite or negative input is logged and read as 0.</summary>
    internal static float ValidSeconds(float seconds, string what)
    {
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        Log.Warning(FormattableString.Invariant($"{what} of {seconds} s is not a valid time; 0 is used"));
        return 0f;
    }
}

/// <summary>
/// The fluent settings of a tween. They return the tween itself, typed as it was given, so that a
/// sequence stays a sequence: <c>Tweens.Sequence().SetLoops(-1).Append(...)</c>.
/// </summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait before the tween starts (and reads its start values).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ApplyEase(ease, float.NaN, null);
        return tween;
    }

    /// <summary>An ease with its overshoot: the pull of a back ease, or the number of periods of a flash ease.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.ApplyEase(ease, overshoot, null);
        return tween;
    }

    /// <summary>A curve as the ease: the tween's progress reads the curve from time 0 to its last key.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve? curve) where T : Tween
    {
        if (curve is null)
        {
            Log.Warning($"SetEase on {tween}: no curve given; the ease is unchanged");
            return tween;
        }
        tween.ApplyEase(Ease.Linear, float.NaN, curve);
        return tween;
    }

    /// <summary>Plays the loop <paramref name="count"/> times (-1: forever).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ApplyLoops(count, type);
        return tween;
    }

    /// <summary>What <see cref="Tweens.Kill"/> finds the tween by, and whose destruction stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.ApplyTarget(target);
        return tween;
    }

    /// <summary>With true the tween runs on unscaled time (it plays on while the game is paused).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.RunsUnscaled = unscaled;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.ApplyOnStart(callback);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.ApplyOnUpdate(callback);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.ApplyOnComplete(callback);
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.ApplyOnKill(callback);
        return tween;
    }
}
