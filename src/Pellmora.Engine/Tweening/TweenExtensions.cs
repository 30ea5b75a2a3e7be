using System.Numerics;

namespace Pellmora.Engine;

// The tween shortcuts the game calls on its objects: move, turn and scale a transform, fade or
// colour a tinted thing (or a whole object tree), fill an image, and kill a transform's tweens.

/// <summary>
/// Tweens started from the thing they animate, e.g. <c>card.Transform.DOMove(slot, 0.3f)</c>.
/// Each returns the new tween (its target is the animated thing) with the default ease, OutQuad.
/// A missing subject or an end value that is not a number is logged; the tween handed back then
/// animates nothing but still runs its time and callbacks, so the game carries on.
/// </summary>
public static class TweenExtensions
{
    // ---- moves ----

    /// <summary>Moves to a world position.</summary>
    public static Tween DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TransformChannel.Position, endValue, Axes.All, duration, "move");

    public static Tween DOMoveX(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformChannel.Position, new Vector3(endValue, 0, 0), Axes.X, duration, "move x");

    public static Tween DOMoveY(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformChannel.Position, new Vector3(0, endValue, 0), Axes.Y, duration, "move y");

    /// <summary>Moves to a position local to the parent.</summary>
    public static Tween DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TransformChannel.LocalPosition, endValue, Axes.All, duration, "local move");

    public static Tween DOLocalMoveX(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformChannel.LocalPosition, new Vector3(endValue, 0, 0), Axes.X, duration, "local move x");

    public static Tween DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformChannel.LocalPosition, new Vector3(0, endValue, 0), Axes.Y, duration, "local move y");

    public static Tween DOLocalMoveZ(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformChannel.LocalPosition, new Vector3(0, 0, endValue), Axes.Z, duration, "local move z");

    // ---- turns and scale ----

    /// <summary>Turns to world Euler angles (degrees); by default each axis the short way.</summary>
    public static Tween DORotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Make(transform, TransformChannel.Rotation, endValue, Axes.All, duration, "rotate", mode);

    /// <summary>Turns to local Euler angles (degrees); by default each axis the short way.</summary>
    public static Tween DOLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Make(transform, TransformChannel.LocalRotation, endValue, Axes.All, duration, "local rotate", mode);

    /// <summary>Scales to a local scale.</summary>
    public static Tween DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TransformChannel.Scale, endValue, Axes.All, duration, "scale");

    /// <summary>Scales to the same local scale on every axis.</summary>
    public static Tween DOScale(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformChannel.Scale, new Vector3(endValue), Axes.All, duration, "scale");

    /// <summary>Kills the tweens whose target is this transform; returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false)
    {
        if (transform is null)
        {
            Log.Warning("DOKill: no transform given; nothing killed");
            return 0;
        }
        return Tweens.Kill(transform, complete);
    }

    // ---- colour, fill ----

    /// <summary>Fades the alpha, keeping the colour (the colour may change meanwhile; only alpha is written).</summary>
    public static Tween DOFade(this IHasColor target, float alpha, float duration)
    {
        if (target is null) return Nothing("fade", null, duration, "DOFade: nothing to fade");
        if (!float.IsFinite(alpha)) return Nothing("fade", target, duration, FormattableString.Invariant($"DOFade: alpha {alpha} is not a number"));
        return new ColorTween("fade", target, new Color(0, 0, 0, alpha), alphaOnly: true, duration);
    }

    /// <summary>Changes the whole colour, alpha included.</summary>
    public static Tween DOColor(this IHasColor target, Color endValue, float duration)
    {
        if (target is null) return Nothing("colour", null, duration, "DOColor: nothing to colour");
        if (!float.IsFinite(endValue.R) || !float.IsFinite(endValue.G) || !float.IsFinite(endValue.B) || !float.IsFinite(endValue.A))
            return Nothing("colour", target, duration, FormattableString.Invariant($"DOColor: colour ({endValue.R}, {endValue.G}, {endValue.B}, {endValue.A}) is not a number"));
        return new ColorTween("colour", target, endValue, alphaOnly: false, duration);
    }

    /// <summary>
    /// Fades every tinted component of the object and its children, inactive ones included, to
    /// <paramref name="alpha"/>, each from its own alpha. The target is the object.
    /// </summary>
    public static Tween DOFadeTree(this GameObject root, float alpha, float duration)
    {
        if (root is null) return Nothing("tree fade", null, duration, "DOFadeTree: no object to fade");
        if (!float.IsFinite(alpha)) return Nothing("tree fade", root, duration, FormattableString.Invariant($"DOFadeTree: alpha {alpha} is not a number"));
        return new FadeTreeTween(root, alpha, duration);
    }

    /// <summary>Changes the fill amount (0..1); follow it step by step with OnUpdate.</summary>
    public static Tween DOFillAmount(this IFillable target, float endValue, float duration)
    {
        if (target is null) return Nothing("fill", null, duration, "DOFillAmount: nothing to fill");
        if (!float.IsFinite(endValue)) return Nothing("fill", target, duration, FormattableString.Invariant($"DOFillAmount: fill {endValue} is not a number"));
        return new FillTween(target, MathEx.Clamp01(endValue), duration);
    }

    // ---- helpers ----

    private static Tween Make(Transform transform, TransformChannel channel, Vector3 endValue, Axes axes, float duration, string label, RotateMode mode = RotateMode.Fast)
    {
        if (transform is null) return Nothing(label, null, duration, $"{label}: no transform given");
        if (!float.IsFinite(endValue.X) || !float.IsFinite(endValue.Y) || !float.IsFinite(endValue.Z))
            return Nothing(label, transform, duration, FormattableString.Invariant($"The {label} of '{transform.Name}' to {endValue.X}, {endValue.Y}, {endValue.Z} is not a number"));
        if (mode != RotateMode.Fast && mode != RotateMode.FastBeyond360)
        {
            Log.Warning(FormattableString.Invariant($"The {label} of '{transform.Name}': unknown rotate mode {(int)mode}; it turns the short way"));
            mode = RotateMode.Fast;
        }
        return new TransformTween(label, transform, channel, endValue, axes, duration, mode);
    }

    /// <summary>Logs the problem and hands back a tween that only runs its time.</summary>
    private static Tween Nothing(string label, object? target, float duration, string problem)
    {
        Log.Error($"{problem}; nothing is animated");
        return new CallTween(label, target, duration, null);
    }
}
