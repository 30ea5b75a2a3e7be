using System.Globalization;
using System.Text.Json;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The backend's server time and what waits for it. The game asks the server function
/// "loadServerTime" at five moments (the index says which: <see cref="ServerTimeRequest"/>) and
/// each answer goes to its own handler: the login's completes the sign-in (<see cref="AfterLogin"/>),
/// the others restart timers or store the time of a reward. Made when the scene starts and held in
/// <see cref="PlayfabManager.cloudScript"/>.
/// </summary>
public sealed partial class PlayfabCloudScript
{
    /// <summary>Why the server time is asked for.</summary>
    public enum ServerTimeRequest { Login = 0, LifeTimerStart = 1, Focus = 2, UnlimitedLife = 3, DailyPrize = 4 }

    /// <summary>The server time of the login or of the last return to the foreground.</summary>
    public DateTimeOffset currentLoginTime;
    /// <summary>The server time of the last answer of any kind.</summary>
    public DateTimeOffset currentUpdatedTime;
    /// <summary>The backend's time of the last regeneration start; only logged.</summary>
    public DateTimeOffset timerStartValue;
    /// <summary>The sign-in result the login completion reads.</summary>
    public LoginResult? result;
    /// <summary>The login has its server time and the login completion has run.</summary>
    public bool isEverythingLoaded;
    /// <summary>The request of the last server-time call sent; -1 before the first.</summary>
    public int lastUsedCloudFunctionIndex = -1;
    /// <summary>Tested and cleared by the daily bonus panel.</summary>
    public bool isDailyBonusTaken;
    /// <summary>The outcome of the last daily-prize test.</summary>
    public bool isDailyBonusActive;
    /// <summary>
    /// The upload window: while it is open, map progress after a win and chest openings are sent at
    /// once. Opened by a login whose backend time is far enough past the last upload; closed by a
    /// leaderboard statistic upload.
    /// </summary>
    public bool canUpdatePlayfabVariables;

    public const string ServerTimeFunction = "loadServerTime";

    private static PlayfabManager? Pm => PlayfabManager.instance ? PlayfabManager.instance : null;

    /// <summary>Asks the server time for request <paramref name="i"/> (0 to 4; any other sends nothing).</summary>
    public void LoadServerTimeFromCloud(int i)
    {
        if (i < 0 || i > 4) return;
        var backend = Pm?.backend;
        if (backend is null)
        {
            OnGetServerTimeErrorFor(i, "ConnectionError");
            return;
        }
        lastUsedCloudFunctionIndex = i;
        var request = (ServerTimeRequest)i;
        backend.ExecuteCloudScript(ServerTimeFunction, null, answer =>
        {
            if (!TryReadServerTime(answer, out var time))
            {
                Log.Warning("The server time answer holds no time");
                GameManager.Trace?.ServerTime(request.ToString(), null);
                OnGetServerTimeError("InvalidResult");
                return;
            }
            GameManager.Trace?.ServerTime(request.ToString(), time);
            switch (request)
            {
                case ServerTimeRequest.Login: OnGetServerTime(time); break;
                case ServerTimeRequest.LifeTimerStart: OnGetOnlyServerTime(time); break;
                case ServerTimeRequest.Focus: OnGetTimeFocus(time); break;
                case ServerTimeRequest.UnlimitedLife: OnGetOnlyServerTimeForUnlimitedLife(time); break;
                case ServerTimeRequest.DailyPrize: OnGetOnlyServerTimeDaily(time); break;
            }
            // Granted hours whose own request failed are added with the next server time that comes.
            if (request != ServerTimeRequest.UnlimitedLife && PlayfabManager.PendingUnlimitedHours > 0) OnGetOnlyServerTimeForUnlimitedLife(time);
        }, error =>
        {
            GameManager.Trace?.ServerTime(request.ToString(), null);
            OnGetServerTimeError(error);
        });
    }

    // Without a backend the request fails at once, as a lost connection would.
    private void OnGetServerTimeErrorFor(int i, string error)
    {
        lastUsedCloudFunctionIndex = i;
        GameManager.Trace?.ServerTime(((ServerTimeRequest)i).ToString(), null);
        OnGetServerTimeError(error);
    }

    /// <summary>Element 0 of the answer's "returnLogValue", read as a time.</summary>
    public static bool TryReadServerTime(string? answer, out DateTimeOffset time)
    {
        time = default;
        if (string.IsNullOrEmpty(answer)) return false;
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("returnLogValue", out var list)
                || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0) return false;
            var first = list[0];
            var text = first.ValueKind == JsonValueKind.String ? first.GetString() : first.GetRawText();
            return DateTimeText.TryRead(text, out time);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The login's server time: the login completion runs, then lives and unlimited life follow from the time.</summary>
    public void OnGetServerTime(DateTimeOffset serverTime)
    {
        isEverythingLoaded = true;
        if (result is not null) AfterLogin(result);
        GameManager.Trace?.SignIn("loaded", Pm?.LOGIN_TYPE ?? 0);
        currentLoginTime = currentUpdatedTime = serverTime;
        LivesAgainst(serverTime);
        if (!Prefs.HasKey("FIRST_TUTORIAL")) Prefs.SetInt("FIRST_TUTORIAL", 1);
    }

    /// <summary>Back in the foreground online: lives and unlimited life against the new time, then the daily bonus button.</summary>
    public void OnGetTimeFocus(DateTimeOffset serverTime)
    {
        currentLoginTime = currentUpdatedTime = serverTime;
        Log.Info($"Focus: device {DateTimeText.WriteNow()}, server {DateTimeText.Write(serverTime)}, difference {(DateTimeText.Now - serverTime).TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s");
        LivesAgainst(serverTime);
        var data = Pm?.playerData;
        if (data?.LAST_PRIZE_TIME is { } last && CompareTimes(last, serverTime)) Pm?.OpenDailyBonus(panel: false);
    }

    /// <summary>An unlimited-life period still running at <paramref name="serverTime"/> restarts its timer; otherwise the lives catch up.</summary>
    private static void LivesAgainst(DateTimeOffset serverTime)
    {
        var pm = Pm;
        if (pm is null) return;
        var data = pm.playerData;
        long seconds = 0;
        DateTimeOffset until = default;
        if (Prefs.HasKey("UNLIMITED_LIFE_ACTIVE_UNTIL") && DateTimeText.TryRead(Prefs.GetString("UNLIMITED_LIFE_ACTIVE_UNTIL"), out until))
            seconds = (long)Math.Truncate((until - serverTime).TotalSeconds);
        if (seconds > 0)
        {
            data.isUnlimitedLifeActive = true;
            data.UNLIMITED_LIFE_ACTIVE_UNTIL = until;
            ButtonManager.instance?.CloseRefillButton();
            ButtonManager.instance?.ShowLobbyLives();
            GameManager.instance?.StartTimer((int)Math.Min(seconds, int.MaxValue));
        }
        else
        {
            // A period that ended meanwhile (the machine slept through its end) is over: only
            // seconds still left make it active, so its timer never restarts below 0.
            if (data.isUnlimitedLifeActive)
            {
                data.isUnlimitedLifeActive = false;
                ButtonManager.instance?.OpenRefillButton();
                ButtonManager.instance?.ShowLobbyLives();
            }
            pm.OfflineTimerInitiate(true);
        }
    }

    /// <summary>The lives just left full: the backend keeps the time the regeneration started.</summary>
    public void OnGetOnlyServerTime(DateTimeOffset serverTime)
    {
        currentUpdatedTime = timerStartValue = serverTime;
        Pm?.backend?.UpdateUserData(new Dictionary<string, string> { ["TIMER_START_VALUE"] = DateTimeText.Write(serverTime) },
            () => { }, _ => { });
        Prefs.SetInt("timerOn", 1);
    }

    /// <summary>A daily bonus was taken: its time is stored.</summary>
    public void OnGetOnlyServerTimeDaily(DateTimeOffset serverTime)
    {
        currentUpdatedTime = serverTime;
        SaveLastPrizeTime(DateTimeText.Write(serverTime));
    }

    /// <summary>
    /// An unlimited-life pack: the period starts now, or grows when one runs. <paramref name="grantHours"/>
    /// are a store grant's own hours, kept on the device by its receipt's marker rather than among the
    /// pending hours, so that a restart settling the receipt again cannot count them twice.
    /// </summary>
    public void OnGetOnlyServerTimeForUnlimitedLife(DateTimeOffset serverTime, int grantHours = 0)
    {
        var pm = Pm;
        if (pm is null) return;
        var data = pm.playerData;
        currentUpdatedTime = serverTime;
        Log.Info("currentUpdatedTime->>>" + DateTimeText.Write(serverTime));
        // The hours granted and not yet added: this grant's, and any whose request failed before.
        int hours = PlayfabManager.PendingUnlimitedHours + Math.Max(0, grantHours);
        pm.ClearPendingUnlimitedHours();
        // A grant is never lost: it adds to a period still running (whatever the flag says) and
        // otherwise starts at the server time.
        var running = data.UNLIMITED_LIFE_ACTIVE_UNTIL ?? serverTime;
        if (DateTimeText.TryRead(Prefs.GetString("UNLIMITED_LIFE_ACTIVE_UNTIL"), out var stored) && stored > running) running = stored;
        var end = (running > serverTime ? running : serverTime).AddHours(hours);
        data.UNLIMITED_LIFE_ACTIVE_UNTIL = end;
        Prefs.SetString("UNLIMITED_LIFE_ACTIVE_UNTIL", DateTimeText.Write(end));
        data.isUnlimitedLifeActive = true;
        ButtonManager.instance?.CloseRefillButton();
        pm.backend?.UpdateUserData(new Dictionary<string, string> { ["UNLIMITED_LIFE_ACTIVE_UNTIL"] = DateTimeText.Write(end) }, () => { }, _ => { });
        ButtonManager.instance?.ShowLobbyLives();
        GameManager.instance?.StartTimer((int)Math.Truncate((float)((end - serverTime).TotalDays * 86400)));
    }

    /// <summary>A failed server-time request: the login's goes on offline; the others change nothing.</summary>
    public void OnGetServerTimeError(string error)
    {
        Log.Info("Server time cannot get.");
        if (lastUsedCloudFunctionIndex == (int)ServerTimeRequest.Login) Pm?.LoginOffline();
    }

    /// <summary>
    /// The daily-prize test: the bonus is due when at least DAILY_PRIZE_RESET_IN_SECONDS (in whole
    /// hours) have passed between the stored prize time and <paramref name="lastLogin"/>. The prize
    /// time is moved by the whole hours of the device clock's difference to the backend. A time that
    /// does not read keeps the last outcome.
    /// </summary>
    public bool CompareTimes(string? last_prize_time, DateTimeOffset lastLogin)
    {
        if (!DateTimeText.TryRead(last_prize_time, out var p))
        {
            GameManager.Trace?.DailyBonus(isDailyBonusActive);
            return isDailyBonusActive;
        }
        double h = Math.Truncate(Pm?.hourDifferenceFromLocal ?? 0);
        double hours = (lastLogin - p.AddHours(-h)).TotalHours;
        int reset = (Pm?.DAILY_PRIZE_RESET_IN_SECONDS ?? 86400) / 3600;
        isDailyBonusActive = hours >= reset;
        GameManager.Trace?.DailyBonus(isDailyBonusActive);
        return isDailyBonusActive;
    }

    /// <summary>
    /// The upload-window test: device progress may overwrite the backend once PLAYFAB_UPDATE_IN_HOURS
    /// have passed since the last upload. A time that does not read keeps the window as it is.
    /// </summary>
    public bool CanUpdatePlayfabVariables(string? last_playfab_update_time, DateTimeOffset lastLogin)
    {
        if (!DateTimeText.TryRead(last_playfab_update_time, out var last)) return canUpdatePlayfabVariables;
        double h = Math.Truncate(Pm?.hourDifferenceFromLocal ?? 0);
        double hours = (lastLogin - last.AddHours(-h)).TotalHours;
        int window = Pm?.currentServerSettings.PLAYFAB_UPDATE_IN_HOURS ?? 12;
        canUpdatePlayfabVariables = hours >= window;
        return canUpdatePlayfabVariables;
    }

    /// <summary>Stores the time of the last daily bonus, on the device record and in the backend.</summary>
    public void SaveLastPrizeTime(string date)
    {
        var pm = Pm;
        if (pm is null) return;
        pm.playerData.LAST_PRIZE_TIME = date;
        pm.backend?.UpdateUserData(new Dictionary<string, string> { ["LAST_PRIZE_TIME"] = date }, PlayerDataSavedPrize, OnPlayFabErrorLastPrize);
    }

    private static void PlayerDataSavedPrize() { }

    private static void OnPlayFabErrorLastPrize(string error) { }
}
