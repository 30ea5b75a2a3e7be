using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The offline start and the lives' catch-up: how many lives came back while the game was closed,
/// in the background or the machine slept, counted against the device clock, and the refills.
/// </summary>
public partial class PlayfabManager
{
    /// <summary>True once the run goes on without the backend.</summary>
    public bool isOfflineLogin;

    private bool _focusLost;

    /// <summary>The run goes on offline: the life timer and the unlimited-life period from the device alone.</summary>
    public void LoginOffline()
    {
        isOfflineLogin = true;
        Log.Info("logOFF!!!");
        GameManager.Trace?.SignIn("offline", LOGIN_TYPE);
        OfflineTimerInitiate(false);
        OfflineUnlimitedTimerInitiate();
    }

    /// <summary>
    /// Back in the foreground: offline the device records are read again and the timers catch up;
    /// online the server time is asked for (that comes with sign-in).
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Only a return counts: the host's first report of the focus at start-up is none.
        if (!hasFocus)
        {
            StopTimerForDiscount();
            _focusLost = true;
            return;
        }
        if (!_focusLost || !IsBootstrapped) return;
        _focusLost = false;
        if (IsOnlineOrOffline())
        {
            cloudScript.LoadServerTimeFromCloud((int)PlayfabCloudScript.ServerTimeRequest.Focus);
            CalculateDiscountTimer();
            return;
        }
        CheckForPrefs();
        OfflineTimerInitiate(false);
        OfflineUnlimitedTimerInitiate();
    }

    /// <summary>
    /// The catch-up from the device alone: one life per full LIFE_RECHARGE_IN_SECONDS since the
    /// regeneration clock started, on top of the stored base; the timer then runs to the next
    /// life. Elapsed time runs between instants, so a clock set back counts nothing and a change of
    /// daylight saving time counts nothing either.
    /// </summary>
    public void OfflineTimerInitiate(bool playfab)
    {
        var data = playerData;
        int m = PlayfabPlayerData.MaxLives;
        int r = PlayfabPlayerData.RechargeSeconds;
        if (livesUnreadable)
        {
            // Damaged or enciphered otherwise: counting on from it would overwrite the player's lives.
            Log.Warning("The stored lives cannot be read; they are not counted on this run");
            data.playerLife = data.playerLifeOffline = Math.Clamp(data.playerLifeOffline, 0, m);
            ButtonManager.instance?.ShowLobbyLives();
            return;
        }
        long elapsed = 0;
        var startText = Prefs.GetString("timerStartValue");
        if (startText.Length > 0)
        {
            if (DateTimeText.TryRead(startText, out var start)) elapsed = Math.Max(0, (long)Math.Floor((DateTimeText.Now - start).TotalSeconds));
            else Log.Warning("Preferences: the stored 'timerStartValue' cannot be read; no time counts as passed");
        }
        long k = r > 0 ? elapsed / r : 0;
        if (!Prefs.HasKey("playerLife")) prefsNewlyCreated = true;
        long lives = (Prefs.HasKey("playerLifeStart") ? PlayfabPlayerData.StoredLifeStart : 0) + k;
        data.playerLife = data.playerLifeOffline = Math.Clamp(data.playerLifeOffline, 0, m);
        UpdateMyPrefs();
        if (lives < m)
        {
            data.PlayerLifeEqualTo((int)Math.Max(0, lives), false);
            // The time to the next life: from 1 to a whole period.
            if (r > 0) GameManager.instance?.StartTimer((int)(r + k * r - elapsed));
        }
        else
        {
            StoreEncrypted("playerLifeStart", Decimal(m));
            ButtonManager.instance?.ActivateFullText();
            Prefs.SetInt("timerOn", 0);
            data.PlayerLifeEqualTo(m, false);
        }
    }

    /// <summary>The unlimited-life period against the device clock ("UNLIMITED_LIFE_ACTIVE_UNTIL").</summary>
    public void OfflineUnlimitedTimerInitiate()
    {
        var text = Prefs.GetString("UNLIMITED_LIFE_ACTIVE_UNTIL");
        if (text.Length == 0) return;
        var bm = ButtonManager.instance;
        var data = playerData;
        if (!DateTimeText.TryRead(text, out var until))
        {
            Log.Warning("Preferences: the stored 'UNLIMITED_LIFE_ACTIVE_UNTIL' cannot be read; no unlimited life");
            until = DateTimeOffset.MinValue;
        }
        double seconds = until == DateTimeOffset.MinValue ? 0 : (until - DateTimeText.Now).TotalSeconds;
        if (seconds >= 1)
        {
            data.isUnlimitedLifeActive = true;
            data.UNLIMITED_LIFE_ACTIVE_UNTIL = until;
            bm?.CloseRefillButton();
            GameManager.instance?.StartTimer((int)Math.Floor(seconds));
        }
        else
        {
            data.isUnlimitedLifeActive = false;
            bm?.OpenRefillButton();
        }
        bm?.ShowLobbyLives();
        GameManager.instance?.TraceLives();
    }

    /// <summary>The more-lives panel's refill: full lives for REQUIRED_COIN_FOR_RELOAD_LIFE coins.</summary>
    public void RefillHealth()
    {
        var data = playerData;
        var bm = ButtonManager.instance;
        int m = PlayfabPlayerData.MaxLives;
        if (data.playerLife >= m)
        {
            bm?.ShowNotice(bm.inboxPanelNotification);
            return;
        }
        int price = currentServerSettings.REQUIRED_COIN_FOR_RELOAD_LIFE;
        if (data.playerVirtualCurrency < price)
        {
            InAppPurchaseManager.instance?.CheckForOpenedPacks();
            return;
        }
        data.IncreasePlayerLife(m - data.playerLife, false);
        if (bm) bm!.SlideOutPanelWithoutAfterSlide(bm.moreLivesPanel);
        data.SaveCoinState(-price, false, false, true);
        RestartLevelOnScreen();
    }

    /// <summary>The reward of a rewarded video: REWARDED_VIDEO_LIFE_GAIN lives.</summary>
    public void RefillHealthRewarded()
    {
        var bm = ButtonManager.instance;
        playerData.IncreasePlayerLife(currentServerSettings.REWARDED_VIDEO_LIFE_GAIN, false);
        if (bm) bm!.SlideOutPanelWithoutAfterSlide(bm.moreLivesPanel);
        RestartLevelOnScreen();
    }

    private static void RestartLevelOnScreen()
    {
        var map = MapManager.instance;
        if (map && map.isInGame) map.PlayLevel();
    }

    /// <summary>The lives just left full online: the backend's regeneration start is asked for with the server time.</summary>
    public void RequestServerTimeForLifeTimer()
    {
        if (IsOnlineOrOffline()) cloudScript.LoadServerTimeFromCloud((int)PlayfabCloudScript.ServerTimeRequest.LifeTimerStart);
    }
}
