using System.Text.RegularExpressions;

namespace Pellmora.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Every line goes to the log file in the player's data folder once it is
/// opened; the console (standard error) shows warnings and errors only, or every line when
/// <see cref="Verbose"/> is on, so that a player sees what needs attention and a maintainer finds
/// the whole story in the file. Standard output never carries a log line: it is kept for what a
/// run was asked to print (<see cref="Report"/>) and for a trace written there. Tests can listen
/// to <see cref="Written"/>.
/// </summary>
public static partial class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Whether lines also go to the console (the headless tests turn this off).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Shows information lines on the console too (the --verbose flag).</summary>
    public static bool Verbose { get; set; }

    /// <summary>
    /// Standard output carries data (a trace written to "-"): reports then go to standard error
    /// with the log lines, so that standard output holds that data alone.
    /// </summary>
    public static bool StandardOutputTaken { get; set; }

    /// <summary>Where console lines go; tests swap these to read what a run prints.</summary>
    public static Func<TextWriter> StandardOutput { get; set; } = () => Console.Out;
    public static Func<TextWriter> StandardError { get; set; } = () => Console.Error;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        var line = level == LogLevel.Info ? StripTags(message) : $"{level.ToString().ToUpperInvariant()}: {StripTags(message)}";
        lock (Gate)
        {
            if (ToConsole && (level != LogLevel.Info || Verbose)) WriteConsole(StandardError(), line);
            WriteFile(line);
        }
    }

    /// <summary>
    /// A line the run was asked for (the frame-cost summary of --frames, the game-speed figure of
    /// an autoplayed run): always on the console, on standard output unless that carries a trace,
    /// and in the log file.
    /// </summary>
    public static void Report(string message)
    {
        Written?.Invoke(LogLevel.Info, message);
        var line = StripTags(message);
        lock (Gate)
        {
            if (ToConsole) WriteConsole(StandardOutputTaken ? StandardError() : StandardOutput(), line);
            WriteFile(line);
        }
    }

    private static void WriteConsole(TextWriter writer, string line)
    {
        // A console that is gone (a closed pipe) must not stop the game.
        try { writer.WriteLine(line); }
        catch (IOException) { }
    }

    private static void WriteFile(string line)
    {
        if (_file is null) return;
        var stamp = DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        try { _file.WriteLine($"{stamp} {line}"); }
        catch (IOException)
        {
            // A full disk or a vanished folder: stop writing the file rather than fail on every line.
            try { _file.Dispose(); } catch (IOException) { }
            _file = null;
            WriteConsole(StandardError(), "WARNING: the log file cannot be written any more; logging to the console only");
        }
    }

    /// <summary>Removes rich-text tags such as &lt;color=red&gt; and &lt;/color&gt;.</summary>
    public static string StripTags(string text) => TagPattern().Replace(text, "");

    [GeneratedRegex("</?(color|b|i|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();
}
