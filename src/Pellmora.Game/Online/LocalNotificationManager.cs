using System.Globalization;
using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Local notifications. The desktop has no notification service: a posted notification is an entry
/// kept in the device preferences (title, text, channel, both icons and its fire time on the device
/// clock) and a log line, so that a check can see what the game scheduled. At start the receive
/// handler logs the entries that are due and drops them.
/// </summary>
public class LocalNotificationManager : Behaviour
{
    public static LocalNotificationManager instance = null!;

    /// <summary>The device preference that keeps the daily prize reminder.</summary>
    public const string DailyPrizeKey = "LOCAL_NOTIFICATION_DAILY_PRIZE";

    /// <summary>The device preference that keeps every scheduled notification (a JSON list).</summary>
    public const string EntriesKey = "LOCAL_NOTIFICATIONS";

    public const string ChannelId = "channel_id", ChannelName = "Pellmora Channel", ChannelDescription = "Generic notifications";
    public const string SmallIcon = "pellmora_small_icon", LargeIcon = "pellmora_large_icon";

    /// <summary>Whether notifications are wanted (the settings switch "NOTIFICATIONS" sets it); nothing is scheduled without.</summary>
    public static bool isNotificationsEnabled = true;

    /// <summary>The last daily prize reminder posted: its title, text and seconds from the moment it was posted.</summary>
    public string title = "", dailyWheelPrizeText = "";
    public int dailyWheelPrizeResetSeconds;

    protected override void Awake()
    {
        instance = this;
        // The switch's stored choice; a device that never chose has notifications on.
        isNotificationsEnabled = Prefs.GetInt("NOTIFICATIONS", 1) != 0;
    }

    protected override void Start() => ReceiveDue();

    /// <summary>Schedules the daily prize reminder <paramref name="scheduleNotificationSeconds"/> from now.</summary>
    public void PostDailyPrizeWheelNotification(string message_title, string message, int scheduleNotificationSeconds)
    {
        if (!isNotificationsEnabled) return;
        title = message_title;
        dailyWheelPrizeText = message;
        dailyWheelPrizeResetSeconds = scheduleNotificationSeconds;
        string at = Post(message_title, message, scheduleNotificationSeconds);
        Prefs.SetString(DailyPrizeKey, new JsonObject { ["title"] = message_title, ["text"] = message, ["at"] = at }.ToJsonString());
    }

    /// <summary>
    /// The quit reminders: two notifications for the moment the lives are full again, 60 s after
    /// that ((max - lives) x recharge + 60; never sooner than 60 s when more lives than the maximum are held).
    /// </summary>
    public static void PostQuitReminders(int lives, int maxLives, int rechargeSeconds)
    {
        if (!isNotificationsEnabled) return;
        long seconds = Math.Max(0L, (long)(maxLives - lives) * Math.Max(0, rechargeSeconds)) + 60;
        int delay = (int)Math.Min(seconds, int.MaxValue);
        string heading = ButtonManager.Localized("Play Solitaire!");
        Post(heading, ButtonManager.Localized("It's been awhile, why don't you take some time to relax?"), delay);
        Post(heading, ButtonManager.Localized("You can keep playing Solitaire!"), delay);
    }

    /// <summary>Keeps one notification entry; its fire time on the device clock.</summary>
    public static string Post(string heading, string text, int seconds)
    {
        string at = DateTimeText.Write(DateTimeText.Now.AddSeconds(seconds));
        var list = Entries();
        list.Add(new JsonObject
        {
            ["title"] = heading, ["text"] = text, ["channel"] = ChannelId,
            ["smallIcon"] = SmallIcon, ["largeIcon"] = LargeIcon, ["at"] = at,
        });
        Prefs.SetString(EntriesKey, list.ToJsonString());
        Log.Info($"Local notification '{heading}' scheduled for {at} (in {seconds.ToString(CultureInfo.InvariantCulture)} s)");
        GameManager.Trace?.Notification(heading, text, seconds);
        return at;
    }

    /// <summary>The entries kept; a damaged preference reads as none (and is said in the log).</summary>
    public static JsonArray Entries()
    {
        string text = Prefs.GetString(EntriesKey, "");
        if (text.Length == 0) return new JsonArray();
        try
        {
            if (JsonNode.Parse(text) is JsonArray a) return a;
        }
        catch (System.Text.Json.JsonException) { }
        Log.Warning($"The device preference {EntriesKey} is damaged; the notifications kept in it are dropped");
        return new JsonArray();
    }

    /// <summary>The receive handler: logs each entry whose time has come and drops it; the rest stay.</summary>
    public static void ReceiveDue()
    {
        var list = Entries();
        if (list.Count == 0) return;
        var now = DateTimeText.Now;
        var keep = new JsonArray();
        foreach (var entry in list.ToArray())
        {
            list.Remove(entry);
            string? at = (entry as JsonObject)?["at"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? (string?)entry!["at"] : null;
            if (at is not null && DateTimeText.TryRead(at, out var when) && when > now)
            {
                keep.Add(entry);
                continue;
            }
            Log.Info($"Local notification received: '{(entry as JsonObject)?["title"]}' - {(entry as JsonObject)?["text"]}");
        }
        Prefs.SetString(EntriesKey, keep.ToJsonString());
    }
}
