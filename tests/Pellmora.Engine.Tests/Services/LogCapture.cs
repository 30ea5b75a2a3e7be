/*
 * Listens to the static Log.Written event from construction until Dispose and answers queries by
 * level and text, so a test holds it in a using.
 */
namespace Pellmora.Engine.Tests.Services;

/// <summary>Collects the engine's log lines while it lives (lines from tests running alongside included; filter by content).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogCapture() => Log.Written += OnWritten;

    private void OnWritten(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public List<string> Lines(LogLevel level, string containing = "")
    {
        // Takes the same lock as OnWritten, and ToList runs inside it, so the caller gets a
        // finished copy that later lines cannot change.
        lock (_lines)
            return _lines.Where(l => l.Level == level && l.Message.Contains(containing, StringComparison.Ordinal)).Select(l => l.Message).ToList();
    }

    public List<string> Warnings(string containing = "") => Lines(LogLevel.Warning, containing);
    public List<string> Errors(string containing = "") => Lines(LogLevel.Error, containing);

    public void Dispose() => Log.Written -= OnWritten;
}
