namespace Pellmora.Engine;

/// <summary>
/// The frame clock: scaled and unscaled frame time, time since the scene started, frame count.
/// The game runs at 60 frames a second; a test steps it frame by frame with that fixed step.
/// </summary>
public static class Clock
{
    public const float FrameStep = 1f / 60f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the scene started.</summary>
    public static float Time { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static int FrameCount { get; private set; }
    /// <summary>Factor applied to frame time (1 normal speed, 0 paused).</summary>
    public static float TimeScale { get; set; } = 1f;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = Time = UnscaledTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
    }

    internal static void Advance(float unscaledSeconds)
    {
        if (unscaledSeconds < 0) unscaledSeconds = 0;
        UnscaledDeltaTime = unscaledSeconds;
        DeltaTime = unscaledSeconds * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledSeconds;
        FrameCount++;
    }
}
