using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// A device clock that starts at a given instant and runs with the frames' unscaled time (the
/// command line's --clock): it reads the start plus the unscaled seconds since the scene started.
/// </summary>
public sealed class FrameClock : TimeProvider
{
    private readonly DateTimeOffset _start;
    private TimeSpan _moved;

    public FrameClock(DateTimeOffset start) => _start = start.ToUniversalTime();

    public override DateTimeOffset GetUtcNow() => _start + _moved + TimeSpan.FromSeconds(Clock.UnscaledTime);

    /// <summary>Moves the clock forward at once (a script's "clock +SECONDS": hours pass without playing them).</summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), by, "The device clock only moves forward");
        _moved += by;
    }
}
