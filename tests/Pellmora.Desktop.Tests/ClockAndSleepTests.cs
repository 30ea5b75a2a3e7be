/*
 * Checks the reading of the start time given by --clock, and the watch that reports a sleep when
 * the wall clock jumps between two calls.
 */
using Pellmora.Desktop.Host;

namespace Pellmora.Desktop.Tests;

public sealed class ClockAndSleepTests
{
    [Theory]
    [InlineData("2026-12-29T18:05:00Z", "2026-12-29T18:05:00.0000000Z")]
    [InlineData("2026-12-29T19:05:00+01:00", "2026-12-29T18:05:00.0000000Z")]
    [InlineData("2026-12-29T18:05:00", "2026-12-29T18:05:00.0000000Z")] // without a zone: UTC
    public void The_clock_option_reads_an_instant(string text, string utc)
    {
        var o = CommandLine.Parse(new[] { "--clock", text }).Options!;
        // 19:05 at +01:00 is 18:05 in UTC, so the three spellings give one instant.
        Assert.Equal(utc, Pellmora.Game.DateTimeText.Write(o.ClockStart!.Value));
    }

    [Fact]
    public void A_clock_that_is_no_time_is_a_usage_error()
    {
        var r = CommandLine.Parse(new[] { "--clock", "tomorrow" });
        Assert.Null(r.Options);
        Assert.Contains("--clock", r.Error);
    }

    [Fact]
    public void A_wall_clock_jump_of_more_than_five_seconds_is_a_sleep_either_way()
    {
        var now = new DateTimeOffset(2026, 12, 29, 18, 0, 0, TimeSpan.Zero);
        // The lambda reads the variable itself, so changing now moves the watch's clock.
        var watch = new SleepWatch(() => now);
        now += TimeSpan.FromSeconds(1 / 60.0);
        Assert.False(watch.Slept());
        now += TimeSpan.FromSeconds(5);
        // Exactly five seconds is no sleep. Slept must also have moved its reference on the call
        // before, or the gap would be 5.017 seconds.
        Assert.False(watch.Slept());
        now += TimeSpan.FromSeconds(5.5);
        Assert.True(watch.Slept());
        now -= TimeSpan.FromMinutes(10); // a clock set back
        Assert.True(watch.Slept());
        Assert.False(watch.Slept());
    }
}
