using System.Globalization;

namespace Pellmora.Game;

/// <summary>The analytics event of an item bought for coins.</summary>
public static partial class FireBaseManager
{
    /// <summary>
    /// An item bought for coins: the event <paramref name="eventName"/> with its price and the item's
    /// name, a line of the event log, sent only when the title settings' event type is 1.
    /// </summary>
    public static void LogFirebaseEventPowerupAndBoost(int firebaseEventType, string eventName, int priceForPowerUp, string powerUpName)
    {
        if (firebaseEventType != 1) return;
        var line = $"{{\"time\":\"{EventLog.Now()}\",\"source\":\"analytics\",\"name\":{GameTrace.Str(eventName)}," +
                   $"\"params\":{{\"PriceForPowerUp\":{priceForPowerUp.ToString(CultureInfo.InvariantCulture)},\"PowerUpName\":{GameTrace.Str(powerUpName)}}}}}";
        EventLog.Write(line);
    }
}
