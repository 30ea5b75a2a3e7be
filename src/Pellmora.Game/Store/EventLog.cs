using System.Globalization;
using System.Text;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Where attribution and analytics events go on the desktop: one JSON line per event in
/// "events.jsonl" in the player's data folder and, while signed in, the backend's event table.
/// Tokens appear in attribution lines only; nothing here is written to the game's log.
/// </summary>
public static class EventLog
{
    public const string FileName = "events.jsonl";

    /// <summary>The data folder the host opened; null keeps events off the disk (tests, a folder that cannot be used).</summary>
    public static string? Folder { get; set; }

    /// <summary>Raised with every line (tests listen).</summary>
    public static event Action<string>? LineWritten;

    private static readonly object Gate = new();
    private static bool _failureLogged;

    /// <summary>Writes one event line; false when the file could not take it (said once in the log).</summary>
    public static bool Write(string line)
    {
        bool ok = true;
        var folder = Folder;
        if (folder is not null)
        {
            lock (Gate)
            {
                try { File.AppendAllText(Path.Combine(folder, FileName), line + "\n", new UTF8Encoding(false)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ok = false;
                    if (!_failureLogged) Log.Warning($"Events cannot be written to {FileName} ({e.Message}); they are not kept on the device");
                    _failureLogged = true;
                }
            }
        }
        LineWritten?.Invoke(line);
        var pm = PlayfabManager.instance ? PlayfabManager.instance : null;
        if (pm is not null && pm.IsOnlineOrOffline())
            pm.backend!.WriteEvents(new[] { line }, () => { }, _ => { });
        return ok;
    }

    /// <summary>The time of an event: the device clock in UTC, to the second.</summary>
    public static string Now() => DateTimeText.Now.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    public static string AttributionLine(string name, string token, double amount, string currency, bool sandbox) =>
        $"{{\"time\":\"{Now()}\",\"source\":\"attribution\",\"name\":{GameTrace.Str(name)},\"token\":{GameTrace.Str(token)}," +
        $"\"amount\":{amount.ToString("R", CultureInfo.InvariantCulture)},\"currency\":{GameTrace.Str(currency)},\"environment\":\"{(sandbox ? "sandbox" : "production")}\"}}";

    public static string AnalyticsLine(string name) =>
        $"{{\"time\":\"{Now()}\",\"source\":\"analytics\",\"name\":{GameTrace.Str(name)},\"params\":{{}}}}";
}

/// <summary>Analytics events. On the desktop an event is a line of the event log.</summary>
public static partial class FireBaseManager
{
    /// <summary>Sends an event without parameters.</summary>
    public static void setFirebaseCustomEvent(string event_name)
    {
        Log.Info("Firebase error event -> " + event_name);
        if (!EventLog.Write(EventLog.AnalyticsLine(event_name))) Log.Info("Firebase not init.");
    }
}
