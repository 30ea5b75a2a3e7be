using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>Analytics and attribution event lines (the store's event log writes them to disk).</summary>
public static class EventLog
{
    /// <summary>Raised with every line (tests listen).</summary>
    public static event Action<string>? LineWritten;

    public static bool Write(string line)
    {
        LineWritten?.Invoke(line);
        return true;
    }

    public static string Now() => DateTimeText.Now.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    public static string AnalyticsLine(string name) =>
        $"{{\"time\":\"{Now()}\",\"source\":\"analytics\",\"name\":{GameTrace.Str(name)},\"params\":{{}}}}";
}

/// <summary>Analytics events. On the desktop an event is a line of the event log.</summary>
public static class FireBaseManager
{
    /// <summary>Sends an event without parameters.</summary>
    public static void setFirebaseCustomEvent(string event_name)
    {
        Log.Info("Firebase error event -> " + event_name);
        if (!EventLog.Write(EventLog.AnalyticsLine(event_name))) Log.Info("Firebase not init.");
    }
}
