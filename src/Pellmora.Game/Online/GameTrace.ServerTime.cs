namespace Pellmora.Game;

public sealed partial class GameTrace
{
    /// <summary>A server-time answer for a request (Login, LifeTimerStart, Focus, UnlimitedLife, DailyPrize): its time, or null for a failure.</summary>
    public void ServerTime(string request, DateTimeOffset? time) =>
        Write(time is { } t
            ? $"{{\"event\":\"servertime\",\"request\":{Str(request)},\"time\":{Str(t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture))}}}"
            : $"{{\"event\":\"servertime\",\"request\":{Str(request)},\"error\":true}}");

    /// <summary>A daily-prize test: whether the daily bonus is due.</summary>
    public void DailyBonus(bool due) => Write($"{{\"event\":\"dailybonus\",\"due\":{B(due)}}}");
}
