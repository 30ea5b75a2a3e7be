namespace Pellmora.Engine;

// The scene's tween service: it owns every live tween and sequence, steps them once a frame in
// the order they were made, and finds them by target for Kill and IsTweening.

/// <summary>
/// Runs every live tween and sequence once a frame, in creation order (so callbacks of tweens that
/// end in the same frame fire in that order). A tween made during the frame's tween step starts
/// advancing next frame. Tweens inside a sequence are left to their sequence. Ended and killed
/// tweens are dropped at the end of the step; a step allocates nothing.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<Tween> _tweens = new();
    private bool _updating;

    /// <summary>
    /// Live tweens and sequences the engine drives (a tween inside a sequence counts as part of it;
    /// one whose target was destroyed no longer counts, though it is dropped only at the next step).
    /// </summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (!t.IsKilled && t.Parent is null && !t.IsOrphaned) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating)
        {
            Log.Warning("Tween step asked for while tweens are stepping; ignored");
            return;
        }
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f) unscaledDeltaTime = 0f;

        _updating = true;
        try
        {
            int count = _tweens.Count; // tweens made by callbacks below wait for the next frame
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsKilled && t.Parent is null) t.Advance(t.RunsUnscaled ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _updating = false;
        }
        DropFinished();
    }

    /// <summary>Removes ended tweens and those now driven by a sequence, keeping the order of the rest.</summary>
    private void DropFinished()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (!t.IsKilled && t.Parent is null) _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }

    /// <summary>Kills every live tween with this target, also inside sequences; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null)
        {
            Log.Warning("Tweens.Kill: no target given; nothing killed");
            return 0;
        }
        int killed = 0;
        int count = _tweens.Count; // completing may start new tweens; they are not this call's business
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null) killed += KillIn(t, target, complete);
        }
        return killed;
    }

    private static int KillIn(Tween tween, object target, bool complete)
    {
        if (!tween.IsActive) return 0;
        if (ReferenceEquals(tween.Target, target))
        {
            tween.Kill(complete);
            return 1;
        }
        if (tween is not Sequence seq) return 0;
        int killed = 0;
        for (int i = 0; i < seq.ChildCount; i++)
            if (seq.ChildAt(i) is { } child) killed += KillIn(child, target, complete);
        return killed;
    }

    /// <summary>Whether a live tween (waiting in its delay or playing, also inside a sequence) has this target.</summary>
    public bool IsTweening(object target)
    {
        if (target is null) return false;
        foreach (var t in _tweens)
            if (t.IsActive && t.Parent is null && Has(t, target)) return true;
        return false;
    }

    private static bool Has(Tween tween, object target)
    {
        if (tween.IsKilled || tween.IsOrphaned) return false;
        if (ReferenceEquals(tween.Target, target)) return true;
        if (tween is not Sequence seq) return false;
        for (int i = 0; i < seq.ChildCount; i++)
            if (seq.ChildAt(i) is { } child && Has(child, target)) return true;
        return false;
    }
}
