using Pellmora.Engine;

namespace Pellmora.Game.Tests.Common;

/// <summary>
/// The start-up rehearsal the window runs on workers: every part of it works on the shipped content
/// (a part that fails silently only loses its head start, so this is where it shows), and it leaves
/// the game as it found it: no log line, no preference, no event line, nothing queued for the frame.
/// </summary>
[Collection("Scene")]
public sealed class StartUpWarmUpTests
{
    [Fact]
    public void Every_part_runs_on_the_shipped_content_and_touches_nothing_of_the_game()
    {
        var lines = new List<string>();
        var events = new List<string>();
        void OnLog(LogLevel level, string text) { lock (lines) lines.Add($"{level}: {text}"); }
        void OnEvent(string line) { lock (events) events.Add(line); }
        var store = PrefsStore.InMemory();
        var storeBefore = Prefs.Store;
        Prefs.Store = store;
        int queued = MainThread.Pending;
        var leftBefore = WarmUpFiles();
        Log.Written += OnLog;
        EventLog.LineWritten += OnEvent;
        try
        {
            Assert.Empty(StartUpWarmUp.Run());
        }
        finally
        {
            Log.Written -= OnLog;
            EventLog.LineWritten -= OnEvent;
            Prefs.Store = storeBefore;
        }
        Assert.Empty(lines);
        Assert.Empty(events);
        Assert.Equal(0, store.Count);
        Assert.Equal(queued, MainThread.Pending);
        Assert.Equal(leftBefore, WarmUpFiles());
    }

    [Fact]
    public void A_second_run_works_as_the_first()
    {
        Assert.Empty(StartUpWarmUp.Run());
        Assert.Empty(StartUpWarmUp.Run());
    }

    private static string[] WarmUpFiles() => Directory.GetFiles(Path.GetTempPath(), "pellmora-warm-up-*");
}
