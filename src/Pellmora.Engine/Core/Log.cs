using System.Text.RegularExpressions;

namespace Pellmora.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: every line goes to the console (rich-text colour tags stripped) and, once a
/// file is opened, to the log file in the player's data folder. Tests can listen to <see cref="Written"/>.
/// </summary>
public static partial class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Whether lines also go to the console (the headless tests turn this off).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Sends information lines to standard error too, keeping standard output for data (a trace).</summary>
    public static bool InfoToStandardError { get; set; }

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
        var plain = StripTags(message);
        var stamp = DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        var line = level == LogLevel.Info ? plain : $"{level.ToString().ToUpperInvariant()}: {plain}";
        lock (Gate)
        {
            if (ToConsole)
            {
                if (level == LogLevel.Info && !InfoToStandardError) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            _file?.WriteLine($"{stamp} {line}");
        }
    }

    /// <summary>Removes rich-text tags such as &lt;color=red&gt; and &lt;/color&gt;.</summary>
    public static string StripTags(string text) => TagPattern().Replace(text, "");

    [GeneratedRegex("</?(color|b|i|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();
}
