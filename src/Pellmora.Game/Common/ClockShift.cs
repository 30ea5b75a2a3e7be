namespace Pellmora.Game;

/// <summary>
/// A jump of the clocks a run can be moved by (the actions script's "clock +SECONDS"): the device
/// clock and the in-process backend's clock both read their time plus <see cref="Amount"/>, as
/// after hours away with the game closed or the machine asleep.
/// </summary>
public static class ClockShift
{
    /// <summary>How far the clocks have been moved on.</summary>
    public static TimeSpan Amount { get; private set; }

    /// <summary>Moves the clocks on by <paramref name="seconds"/> (0 or more).</summary>
    public static void Add(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "the clocks move on only");
        Amount += TimeSpan.FromSeconds(seconds);
    }

    /// <summary>Back to no jump (a new run, a test).</summary>
    public static void Reset() => Amount = TimeSpan.Zero;
}

/// <summary>A clock that reads another clock plus <see cref="ClockShift.Amount"/>.</summary>
public sealed class ShiftedClock(TimeProvider inner) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => inner.GetUtcNow() + ClockShift.Amount;
}
