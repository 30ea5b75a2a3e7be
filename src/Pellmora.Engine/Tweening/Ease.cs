namespace Pellmora.Engine;

// Ease shapes, loop kinds and rotation modes of the tween service, and the maths that turns a
// tween's linear progress (0..1) into its eased progress.

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    /// <summary>Pulls back a little before going (overshoot: how far, 1.70158 by default).</summary>
    InBack,
    /// <summary>Goes a little past the end and settles back.</summary>
    OutBack,
    InOutBack,
    /// <summary>
    /// Runs to the end value and back again, as a blink. The overshoot is the number of periods
    /// (out and back is one period); the default is one period, so a flash ends where it started.
    /// A whole number of periods ends at the start value, a half (1.5, 2.5) ends at the end value.
    /// </summary>
    Flash,
    /// <summary>A flash whose blinks come faster and faster.</summary>
    InFlash,
    /// <summary>A flash whose blinks come fast first and slow down.</summary>
    OutFlash,
    /// <summary>A flash whose blinks speed up, then slow down.</summary>
    InOutFlash,
}

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start values and plays again.</summary>
    Restart,
    /// <summary>Plays backwards to the start, then forwards again, and so on.</summary>
    Yoyo,
}

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the short way (never more than 180 degrees) to the end angle.</summary>
    Fast,
    /// <summary>The end angles are taken as written: 0 to 720 is two full turns.</summary>
    FastBeyond360,
}

/// <summary>Evaluates the ease shapes; a tween calls this once per step.</summary>
public static class Easing
{
    /// <summary>Overshoot of the back eases when none is given.</summary>
    public const float DefaultBackOvershoot = 1.70158f;

    /// <summary>Periods of the flash eases when none is given: out to the end and back once.</summary>
    public const float DefaultFlashPeriods = 1f;

    /// <summary>
    /// The eased progress at linear progress <paramref name="t"/> (0..1). Every ease gives 0 at 0;
    /// every ease but the flashes gives 1 at 1. <paramref name="overshoot"/> is the pull of the
    /// back eases or the number of periods of the flash eases; NaN takes the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN)
    {
        if (!(t > 0f)) return 0f; // NaN too
        if (t >= 1f)
        {
            if (ease < Ease.Flash) return 1f; // exactly the end, without rounding
            t = 1f;
        }
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InQuad: return InQuad(t);
            case Ease.OutQuad: return OutQuad(t);
            case Ease.InOutQuad: return InOutQuad(t);
            case Ease.InBack:
            {
                float s = BackPull(overshoot);
                return t * t * ((s + 1f) * t - s);
            }
            case Ease.OutBack:
            {
                float s = BackPull(overshoot);
                float u = t - 1f;
                return 1f + u * u * ((s + 1f) * u + s);
            }
            case Ease.InOutBack:
            {
                float s = BackPull(overshoot) * 1.525f;
                float u = 2f * t;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.Flash: return Wave(t, overshoot);
            case Ease.InFlash: return Wave(InQuad(t), overshoot);
            case Ease.OutFlash: return Wave(OutQuad(t), overshoot);
            case Ease.InOutFlash: return Wave(InOutQuad(t), overshoot);
            default: return t;
        }
    }

    private static float InQuad(float t) => t * t;
    private static float OutQuad(float t) => t * (2f - t);
    private static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);

    private static float BackPull(float overshoot) => float.IsNaN(overshoot) || float.IsInfinity(overshoot) ? DefaultBackOvershoot : overshoot;

    /// <summary>0 at the start, 1 at the end value, back to 0 after each whole period (a smooth cosine wave).</summary>
    private static float Wave(float t, float periods)
    {
        if (float.IsNaN(periods) || float.IsInfinity(periods) || periods <= 0f) periods = DefaultFlashPeriods;
        float phase = periods * t;
        phase -= MathF.Floor(phase);
        if (phase == 0f) return 0f;     // exactly back at the start: no rounding left over
        if (phase == 0.5f) return 1f;   // exactly at the end value
        return 0.5f * (1f - MathF.Cos(2f * MathF.PI * phase));
    }
}
