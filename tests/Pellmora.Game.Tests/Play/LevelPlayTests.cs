using Pellmora.Engine;

namespace Pellmora.Game.Tests.Play;

[Collection("Scene")]
public sealed class LevelPlayTests
{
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
    public void Autoplay_plays_a_level_to_its_result()
    {
        var (session, lines) = Run(2, 2, 5);
        Assert.True(session.Finished, string.Join("\n", lines.TakeLast(5)));
        Assert.Contains(lines, l => l.Contains("\"event\":\"deal\""));
        Assert.Contains(lines, l => l.Contains("\"event\":\"result\""));
    }
}
