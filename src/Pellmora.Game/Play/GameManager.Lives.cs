using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The life timer: counts down to the next life (or to the end of an unlimited-life period) once a
/// second and shows it on the map bar. A timer of s seconds gives its life s seconds after it
/// started, never earlier: the first tick shows s, each later tick one second less, and the life
/// comes with the tick that reaches 0.
/// </summary>
public partial class GameManager
{
    /// <summary>Seconds to the next life or to the end of unlimited life; 0 when the timer is stopped.</summary>
    public int timeRemaining;

    private bool _firstLifeTick;

    /// <summary>Starts the life timer at <paramref name="seconds"/>; with full lives and no unlimited life it stays off.</summary>
    public void StartTimer(int seconds)
    {
        var pm = PlayfabManager.instance;
        if (!pm) return;
        var data = pm.playerData;
        int count = pm.IsOnlineOrOffline() ? data.playerLife : data.playerLifeOffline;
        if (count >= PlayfabPlayerData.MaxLives && !data.isUnlimitedLifeActive) return;
        CancelInvoke(nameof(WriteLifeBonusTimer));
        timeRemaining = Math.Max(0, seconds);
        _firstLifeTick = true;
        InvokeRepeating(nameof(WriteLifeBonusTimer), 0.01f, 1f);
        TraceLives();
    }

    /// <summary>Stops the life timer.</summary>
    public void CancelWriteLifeBonusTimer()
    {
        bool wasRunning = timeRemaining != 0 || IsInvoking(nameof(WriteLifeBonusTimer));
        timeRemaining = 0;
        CancelInvoke(nameof(WriteLifeBonusTimer));
        if (wasRunning) TraceLives();
    }

    /// <summary>The timer's tick, once a second.</summary>
    public void WriteLifeBonusTimer()
    {
        if (_firstLifeTick) _firstLifeTick = false;
        else timeRemaining = Math.Max(0, timeRemaining - 1);
        var pm = PlayfabManager.instance;
        var bm = ButtonManager.instance;
        if (!pm) return;
        var data = pm.playerData;
        ShowLifeTimer();
        if (timeRemaining > 0) return;

        if (data.isUnlimitedLifeActive)
        {
            // The unlimited-life period is over: lives count again, and more can be bought.
            data.isUnlimitedLifeActive = false;
            bm?.OpenRefillButton();
            bm?.ShowNotice(bm.buyMoreUnlimitedLifePopup);
            data.IncreasePlayerLife(1, false);
        }
        else data.IncreasePlayerLifeFromTimer();
        if (data.playerLife < PlayfabPlayerData.MaxLives) StartTimer(PlayfabPlayerData.RechargeSeconds);
        else
        {
            CancelWriteLifeBonusTimer();
            bm?.ActivateFullText();
        }
        bm?.ShowLobbyLives();
    }

    /// <summary>The countdown on the map bar: hours "h:" minutes during unlimited life, else minutes and seconds of two digits.</summary>
    public void ShowLifeTimer()
    {
        var bm = ButtonManager.instance;
        if (!bm) return;
        var data = PlayfabManager.instance?.playerData;
        if (data is null) return;
        if (data.isUnlimitedLifeActive) bm.ActivateFirstSecondAndColumnText(LifeTimerText(timeRemaining, true), true);
        else bm.ActivateFirstSecondAndColumnText(LifeTimerText(timeRemaining, false), false);
    }

    /// <summary>The two parts of the countdown: ("01", "05") for 65 s; unlimited ("1", "1") for 3,700 s.</summary>
    public static (string First, string Second) LifeTimerText(int seconds, bool unlimited)
    {
        seconds = Math.Max(0, seconds);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (unlimited) return ((seconds / 3600).ToString(inv), (seconds % 3600 / 60).ToString(inv));
        return ((seconds / 60 % 60).ToString("00", inv), (seconds % 60).ToString("00", inv));
    }

    private (int, int, int, bool)? _lastLivesTraced;

    /// <summary>One "lives" trace line with the count, the maximum, the timer and unlimited life, when any of them changed.</summary>
    public void TraceLives()
    {
        var pm = PlayfabManager.instance;
        if (!pm || Trace is null) return;
        var data = pm.playerData;
        var state = (data.playerLife, PlayfabPlayerData.MaxLives, timeRemaining, data.isUnlimitedLifeActive);
        if (_lastLivesTraced == state) return;
        _lastLivesTraced = state;
        Trace.Lives(state.playerLife, state.Item2, state.timeRemaining, state.isUnlimitedLifeActive);
    }
}
