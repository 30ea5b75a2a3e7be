/*
 * Plays real levels from start to finish with the autoplayer and judges them by their trace and
 * log. Run seeds the random source, starts a GameSession, and steps it until it finishes or the
 * game clock passes a limit. The tests then search the collected trace lines for JSON fragments,
 * and two of them also listen to the static log for anything above Info.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Play;

[Collection("Scene")]
public sealed class LevelPlayTests
{
    /// <summary>
    /// The handler is attached before Start so that lines traced while the session starts are kept
    /// too. The limit counts from the current Clock.Time, so it holds even if the clock is not at
    /// zero.
    /// </summary>
    private static (GameSession Session, List<string> Lines) Run(int first, int last, int seed, float maxSeconds = 600)
    {
        Log.ToConsole = false;
        GameRandom.Seed(seed);
        var session = new GameSession();
        var lines = new List<string>();
        var trace = new GameTrace(TextWriter.Null);
        trace.LineWritten += lines.Add;
        Assert.True(session.Start(first, last, autoplay: true, trace));
        var end = Clock.Time + maxSeconds;
        while (!session.Finished && Clock.Time < end) session.Step();
        return (session, lines);
    }

    [Fact]
    public void Autoplay_ends_each_of_the_first_twenty_levels_with_a_result()
    {
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l != LogLevel.Info) errors.Add(m); }
        // Log.Written is static and outlives the test, so the finally block must take the handler
        // off again.
        Log.Written += Listen;
        try
        {
            var (session, lines) = Run(1, 20, 11, maxSeconds: 20 * 300);

            Assert.True(session.Finished);
            var results = lines.Where(l => l.Contains("\"event\":\"result\"")).ToList();
            // Twenty results together with one match for each of twenty levels leave no room for a
            // repeat. The comma in the searched text keeps level 1 from matching level 10.
            Assert.Equal(20, results.Count);
            for (int level = 1; level <= 20; level++)
                Assert.Contains(results, r => r.Contains($"\"level\":{level},"));
            Assert.DoesNotContain(errors, e => !e.StartsWith("Tutorial"));
        }
        finally { Log.Written -= Listen; }
    }

    [Fact]
    public void Autoplay_ends_each_of_levels_21_to_40_with_a_result_setting_off_every_kind_of_special_card()
    {
        var problems = new List<string>();
        void Listen(LogLevel l, string m) { if (l != LogLevel.Info && !m.StartsWith("Tutorial")) problems.Add(m); }
        Log.Written += Listen;
        try
        {
            // The seed matters here: the events looked for below depend on how these games run.
            var (session, lines) = Run(21, 40, 1, maxSeconds: 20 * 300);

            Assert.True(session.Finished);
            var results = lines.Where(l => l.Contains("\"event\":\"result\"")).ToList();
            for (int level = 21; level <= 40; level++)
                Assert.Single(results, r => r.Contains($"\"level\":{level},"));
            Assert.Empty(problems);
            foreach (var kind in new[] { "horizontal", "vertical", "fieldCleaner", "refresh", "extra" })
                Assert.Contains(lines, l => l.Contains("\"event\":\"special\"") && l.Contains($"\"kind\":\"{kind}\""));
            foreach (var by in new[] { "blast", "sweep" })
                Assert.Contains(lines, l => l.Contains("\"event\":\"hit\"") && l.Contains($"\"by\":\"{by}\""));
            foreach (var by in new[] { "changing", "refresh" })
                Assert.Contains(lines, l => l.Contains("\"event\":\"revalue\"") && l.Contains($"\"by\":\"{by}\""));
            Assert.Contains(lines, l => l.Contains("\"event\":\"unlock\""));
            Assert.Contains(lines, l => l.Contains("\"event\":\"counter\"") && l.Contains("\"count\":0"));
        }
        finally { Log.Written -= Listen; }
    }

    [Fact]
    public void Autoplay_plays_a_level_to_its_result()
    {
        var (session, lines) = Run(2, 2, 5);
        // On failure the last five trace lines show where play stopped.
        Assert.True(session.Finished, string.Join("\n", lines.TakeLast(5)));
        Assert.Contains(lines, l => l.Contains("\"event\":\"deal\""));
        Assert.Contains(lines, l => l.Contains("\"event\":\"result\""));
    }
}
