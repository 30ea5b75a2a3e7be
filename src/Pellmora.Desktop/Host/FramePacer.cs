namespace Pellmora.Desktop.Host;

/// <summary>
/// Keeps the frame loop at a steady rate by sleeping, never by spinning: each frame's deadline
/// is one frame time after the last one's, so the sleep's rounding to whole milliseconds evens
/// out over the frames instead of adding up (60 frames a second on average, each within about a
/// millisecond of its time). A loop that falls more than a frame behind starts afresh from now
/// rather than rushing through frames to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly long _frameTicks;
    private long _deadline = long.MinValue;

    /// <param name="ticksPerSecond">The clock's ticks per second (<see cref="System.Diagnostics.Stopwatch.Frequency"/>).</param>
    public FramePacer(long ticksPerSecond, double frameSeconds)
    {
        if (ticksPerSecond <= 0 || !(frameSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), "a frame needs a positive length on a running clock");
        TicksPerSecond = ticksPerSecond;
        _frameTicks = Math.Max(1, (long)Math.Round(ticksPerSecond * frameSeconds));
    }

    public long TicksPerSecond { get; }

    /// <summary>
    /// Called at the end of a frame that began at <paramref name="frameStart"/>: how many
    /// milliseconds to sleep now (0: start the next frame at once).
    /// </summary>
    public int SleepMilliseconds(long frameStart, long now)
    {
        _deadline = _deadline == long.MinValue ? frameStart + _frameTicks : _deadline + _frameTicks;
        if (now - _deadline > _frameTicks) _deadline = now; // far behind: no burst of catch-up frames
        long left = _deadline - now;
        if (left <= 0) return 0;
        return (int)((left * 1000 + TicksPerSecond / 2) / TicksPerSecond);
    }
}
