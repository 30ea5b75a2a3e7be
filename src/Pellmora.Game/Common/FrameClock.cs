using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>A device clock that starts at a given instant and runs with the frames' unscaled time (the command line's --clock).</summary>
public sealed class FrameClock : TimeProvider
{
    private readonly DateTimeOffset _start;
    private readonly float _startedAt;

    public FrameClock(DateTimeOffset start)
    {
        _start = start;
        _startedAt = Clock.UnscaledTime;
    }

    public override DateTimeOffset GetUtcNow() => _start.ToUniversalTime() + TimeSpan.FromSeconds(Math.Max(0, Clock.UnscaledTime - _startedAt));
}
