using Pellmora.Desktop.Host;

namespace Pellmora.Desktop.Tests;

public sealed class QuietChoreTests
{
    // Frames as (ready, quiet, seconds since start); the chore has a patience of 2 s at 10 ticks a second.
    // The expected text marks each frame: '+' the chore is due, '.' it is not.
    [Theory]
    [InlineData("r q 0;r q 0.1", "+.")]                       // ready on a still frame: at once, and once only
    [InlineData("- q 0;- q 1;r d 1.1;r d 1.5;r q 1.6", "....+")]         // waits for readiness, then for a still frame
    [InlineData("r d 0;r d 1;r d 1.9;r d 2;r d 2.5", "...+.")] // a screen that never goes still: after the patience
    [InlineData("r d 5;r d 6;r q 6.5", "..+")]                // patience counts from when it became ready
    [InlineData("- d 0;- q 3;- q 9", "...")]                  // never ready: never due
    public void A_chore_is_done_once_on_the_first_still_frame_after_it_is_ready_or_after_the_patience(string frames, string expected)
    {
        var chore = new QuietChore(ticksPerSecond: 10);
        var marks = "";
        foreach (var frame in frames.Split(';'))
        {
            var f = frame.Split(' ');
            long now = (long)Math.Round(double.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture) * 10);
            marks += chore.Due(ready: f[0] == "r", quiet: f[1] == "q", now) ? '+' : '.';
        }
        Assert.Equal(expected, marks);
        Assert.Equal(expected.Contains('+'), chore.Done);
    }
}
