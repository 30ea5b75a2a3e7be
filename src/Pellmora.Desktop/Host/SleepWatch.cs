namespace Pellmora.Desktop.Host;

/// <summary>
/// Notices a slept machine: a wall-clock gap between two frames longer than <see cref="GapSeconds"/>.
/// The frame timer is monotonic and stands still while the machine sleeps, so the wall clock is
/// what tells. To the game such a gap is a time in the background: the host reports focus lost
/// and regained, and the game catches up on its clock.
/// </summary>
internal sealed class SleepWatch
{
    public const double GapSeconds = 5;

    private readonly Func<DateTimeOffset> _now;
    private DateTimeOffset _last;

    public SleepWatch(Func<DateTimeOffset>? now = null)
    {
        _now = now ?? (() => DateTimeOffset.UtcNow);
        _last = _now();
    }

    /// <summary>True when the wall clock jumped more than <see cref="GapSeconds"/> since the last call (either way).</summary>
    public bool Slept()
    {
        var now = _now();
        double gap = Math.Abs((now - _last).TotalSeconds);
        _last = now;
        return gap > GapSeconds;
    }
}
