using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// A device clock that starts at a given instant and runs with the frames' unscaled time (the
/// command line's --clock): it reads the start plus the unscaled seconds since the scene started.
/// </summary>
public sealed class FrameClock : TimeProvider
{
    private readonly DateTimeOffset _start;

    public FrameClock(DateTimeOffset start) => _start = start.ToUniversalTime();

    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromSeconds(Clock.UnscaledTime);
}
