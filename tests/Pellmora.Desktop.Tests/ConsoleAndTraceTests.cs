/*
 * Pins down where log lines go, how a trace path is opened, and which window messages become a
 * text for the player. ConsoleAndTraceTests swaps the writers of the static Log for string writers
 * in its constructor and puts them back in Dispose; xUnit builds a new instance for each test
 * case, so every case starts with empty writers and a folder of its own. Because Log is shared by
 * the whole process, the class sits in the "Console" collection, whose classes do not run at the
 * same time as one another. WindowOpeningTests needs no such care: it passes a string to
 * RaylibLog.WindowFailure and looks at the answer.
 */
using Pellmora.Desktop.Host;
using Pellmora.Engine;

namespace Pellmora.Desktop.Tests;

/// <summary>What reaches the console and where, and the trace file's path checked before a run.</summary>
[Collection("Console")]
public sealed class ConsoleAndTraceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pellmora-trace-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new(), _err = new();
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the writers that were in
    /// place before the swap.
    /// </summary>
    private readonly Func<TextWriter> _outBefore = Log.StandardOutput, _errBefore = Log.StandardError;

    public ConsoleAndTraceTests()
    {
        Directory.CreateDirectory(_dir);
        Log.StandardOutput = () => _out;
        Log.StandardError = () => _err;
    }

    public void Dispose()
    {
        Log.StandardOutput = _outBefore;
        Log.StandardError = _errBefore;
        Log.Verbose = false;
        Log.StandardOutputTaken = false;
        // A folder that cannot be deleted, for example because a file in it is still open, must
        // not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false, false)]   // a player's run: warnings and errors on standard error, reports on standard output
    [InlineData(true, false)]    // --verbose: information lines too, on standard error
    [InlineData(false, true)]    // --trace -: standard output holds nothing of the log, reports included
    [InlineData(true, true)]
    public void Log_lines_go_to_standard_error_and_only_reports_may_use_standard_output(bool verbose, bool traceOnStandardOutput)
    {
        Log.Verbose = verbose;
        Log.StandardOutputTaken = traceOnStandardOutput;
        // A fresh id in every message ties the assertions to this case, whatever else may have
        // been logged.
        var id = Guid.NewGuid().ToString("N");

        Log.Info("info " + id);
        Log.Warning("warning " + id);
        Log.Error("error " + id);
        Log.Report("frames: 3 " + id);

        string err = _err.ToString(), @out = _out.ToString();
        Assert.Equal(verbose, err.Contains("info " + id));
        Assert.Contains("WARNING: warning " + id, err);
        Assert.Contains("ERROR: error " + id, err);
        // The report must appear in exactly one place: with the trace on standard output it moves
        // to standard error, otherwise it stays on standard output.
        Assert.Equal(traceOnStandardOutput, err.Contains("frames: 3 " + id));
        Assert.Equal(!traceOnStandardOutput, @out.Contains("frames: 3 " + id));
        Assert.DoesNotContain("info " + id, @out);
        Assert.DoesNotContain("warning " + id, @out);
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("missing/trace.jsonl", "the folder")]
    public void A_trace_path_that_cannot_hold_a_file_is_refused_naming_the_path_and_the_reason(string path, string reason)
    {
        // Made for both cases, though only the first path points at it; "missing" is never
        // created, so the second path fails on its parent folder.
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        var full = Path.Combine(_dir, path);

        Assert.Null(TraceTarget.Open(full, out var error));
        Assert.Contains(full, error);
        Assert.Contains(reason, error);
        if (path.StartsWith("missing", StringComparison.Ordinal)) Assert.Contains("does not exist", error);
    }

    [Fact]
    public void A_good_trace_path_is_created_empty()
    {
        var file = Path.Combine(_dir, "t.jsonl");
        // Old content shows that opening truncates: a file opened for appending would read "old
        // run\n{}\n" at the end. The exact comparison also requires a bare "\n" as the line ending
        // on every platform.
        File.WriteAllText(file, "old run\n");
        var writer = TraceTarget.Open(file, out var error);
        Assert.Null(error);
        writer!.WriteLine("{}");
        // Closing comes before reading, so that buffered text has reached the file.
        TraceTarget.Close(writer);
        Assert.Equal("{}\n", File.ReadAllText(file));
    }
}

/// <summary>Raylib's messages while the window opens: which mean it cannot open, and what the player is told.</summary>
public sealed class WindowOpeningTests
{
    [Theory]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "No OpenGL")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "No OpenGL")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :91", "went away")]
    [InlineData("GLFW: Failed to initialize GLFW", "could not be opened")]
    [InlineData("GLFW: Failed to initialize Window", "could not be opened")]
    [InlineData("TEXTURE: Failed to load texture", null)]
    [InlineData("AUDIO: Device could not be opened", null)]
    public void A_failure_while_the_window_opens_is_named_for_the_player(string message, string? reason)
    {
        // Null means that the message does not stop the window from opening, as with the texture
        // and audio rows.
        var said = RaylibLog.WindowFailure(message);
        if (reason is null) Assert.Null(said);
        else Assert.Contains(reason, said);
    }
}
