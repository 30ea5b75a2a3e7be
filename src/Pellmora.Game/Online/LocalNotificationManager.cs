using System.Globalization;
using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Local notifications. The desktop has no notification service: a posted notification is an entry
/// kept in the device preferences (its title, text and fire time on the device clock) and a log
/// line, so that a check can see what the game scheduled.
/// </summary>
public class LocalNotificationManager : Behaviour
{
    public static LocalNotificationManager instance = null!;

    /// <summary>The device preference that keeps the daily prize reminder.</summary>
    public const string DailyPrizeKey = "LOCAL_NOTIFICATION_DAILY_PRIZE";

    /// <summary>Whether notifications are wanted (the settings switch sets it); nothing is scheduled without.</summary>
    public static bool isNotificationsEnabled = true;

    /// <summary>The last daily prize reminder posted: its title, text and seconds from the moment it was posted.</summary>
    public string title = "", dailyWheelPrizeText = "";
    public int dailyWheelPrizeResetSeconds;

    protected override void Awake() => instance = this;

    /// <summary>Schedules the daily prize reminder <paramref name="scheduleNotificationSeconds"/> from now.</summary>
    public void PostDailyPrizeWheelNotification(string message_title, string message, int scheduleNotificationSeconds)
    {
        if (!isNotificationsEnabled) return;
        title = message_title;
        dailyWheelPrizeText = message;
        dailyWheelPrizeResetSeconds = scheduleNotificationSeconds;
        string at = DateTimeText.Write(DateTimeText.Now.AddSeconds(scheduleNotificationSeconds));
        Prefs.SetString(DailyPrizeKey, new JsonObject { ["title"] = message_title, ["text"] = message, ["at"] = at }.ToJsonString());
        Log.Info($"Local notification '{message_title}' scheduled for {at} (in {scheduleNotificationSeconds.ToString(CultureInfo.InvariantCulture)} s)");
    }
}
