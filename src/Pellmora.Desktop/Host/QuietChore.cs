namespace Pellmora.Desktop.Host;

/// <summary>
/// One piece of housekeeping the window does once, when it is ready, on a frame that drew nothing:
/// the frame thread would only sleep there, so the work holds up no frame the player sees. A screen
/// that never goes still gets it <see cref="Patience"/> after it became ready, so it is never
/// put off for good.
/// </summary>
internal sealed class QuietChore
{
    private readonly long _patienceTicks;
    private long _readySince = -1;

    public QuietChore(long ticksPerSecond, double patienceSeconds = Patience)
        => _patienceTicks = (long)(ticksPerSecond * patienceSeconds);

    /// <summary>How long, in seconds, a ready chore waits for a still frame at most.</summary>
    public const double Patience = 2;

    /// <summary>Whether it has been done.</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// True exactly once: on the first frame at <paramref name="now"/> (in timer ticks) at which the
    /// chore is <paramref name="ready"/> and the frame was <paramref name="quiet"/>, or at which it has
    /// been ready for the patience without one.
    /// </summary>
    public bool Due(bool ready, bool quiet, long now)
    {
        if (Done || !ready) return false;
        if (_readySince < 0) _readySince = now;
        if (!quiet && now - _readySince < _patienceTicks) return false;
        Done = true;
        return true;
    }
}
