using System.Globalization;
using System.Text;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Analytics events. On the desktop an event is one JSON line of "events.jsonl" in the player's
/// data folder (none without a data folder, as in tests); listeners hear every line.
/// </summary>
public static partial class FireBaseManager
{
    public const string EventsFileName = "events.jsonl";

    /// <summary>Raised with every analytics line (tests listen).</summary>
    public static event Action<string>? ItemEventWritten;

    /// <summary>
    /// An item bought for coins: the event <paramref name="eventName"/> with its price and the item's
    /// name, sent only when the title settings' event type is 1.
    /// </summary>
    public static void LogFirebaseEventPowerupAndBoost(int firebaseEventType, string eventName, int priceForPowerUp, string powerUpName)
    {
        if (firebaseEventType != 1) return;
        var time = DateTimeText.Now.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
        var line = $"{{\"time\":\"{time}\",\"source\":\"analytics\",\"name\":{GameTrace.Str(eventName)}," +
                   $"\"params\":{{\"PriceForPowerUp\":{priceForPowerUp.ToString(CultureInfo.InvariantCulture)},\"PowerUpName\":{GameTrace.Str(powerUpName)}}}}}";
        var folder = PlayfabManager.StartUp?.DataFolder;
        if (folder is not null)
        {
            try { File.AppendAllText(Path.Combine(folder, EventsFileName), line + "\n", new UTF8Encoding(false)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The analytics event could not be written to {EventsFileName} ({e.Message})");
            }
        }
        ItemEventWritten?.Invoke(line);
    }
}
