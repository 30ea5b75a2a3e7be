namespace Pellmora.Engine;

// The static entry point of the tween service: sequences, free value tweens, delayed calls and
// kill-by-target, all on the active scene's tween engine.

/// <summary>Makes sequences, value tweens and delayed calls, and finds tweens by target, on the active scene.</summary>
public static class Tweens
{
    private static TweenEngine Engine => Scene.Active.Tweens;

    /// <summary>A new, empty sequence; fill it before the next frame's tween step.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Tweens any float from what <paramref name="getter"/> reads at the start to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        if (getter is null || setter is null)
        {
            Log.Error("Tweens.To: a getter and a setter are needed; nothing is animated");
            return new CallTween("value", null, duration, null);
        }
        if (!float.IsFinite(endValue))
        {
            Log.Warning(FormattableString.Invariant($"Tweens.To: end value {endValue} is not a number; the value is left as it is"));
            return new CallTween("value", null, duration, null);
        }
        return new FloatTween(getter, setter, endValue, duration);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> (scaled time unless
    /// <paramref name="unscaled"/>). When the callback is a method of a component or object of the
    /// scene, that is the target: the call is dropped if it has been destroyed meanwhile.
    /// </summary>
    public static Tween DelayedCall(float seconds, Action callback, bool unscaled = false)
    {
        if (callback is null) Log.Warning("Tweens.DelayedCall: no callback given; it only waits");
        var tween = new CallTween("delayed call", callback?.Target as EngineObject, seconds, callback);
        tween.RunsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Kills every live tween with this target (also inside sequences); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Engine.Kill(target, complete);

    public static bool IsTweening(object target) => Engine.IsTweening(target);

    /// <summary>Live tweens and sequences of the active scene (a tween inside a sequence counts as part of it).</summary>
    public static int ActiveCount => Engine.ActiveCount;
}
