using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Lives: a level start takes one, one comes back every LIFE_RECHARGE_IN_SECONDS up to
/// MAX_LIFE_LIMIT. The device keeps the count ("playerLife") and the catch-up base
/// ("playerLifeStart"): the count when the regeneration clock ("timerStartValue") started, moved
/// by every change that is not the clock's own, so that at any moment the count is the base plus
/// one life per full period since the clock started. Every count stored or shown lies in 0..M.
/// </summary>
public sealed partial class PlayfabPlayerData
{
    private static PlayfabServerSettings? Settings => Pm?.currentServerSettings;

    /// <summary>MAX_LIFE_LIMIT, never below 1.</summary>
    public static int MaxLives => Math.Max(1, Settings?.MAX_LIFE_LIMIT ?? 5);

    /// <summary>LIFE_RECHARGE_IN_SECONDS (0 or less: lives do not come back by themselves).</summary>
    public static int RechargeSeconds => (int)Math.Clamp(Math.Floor(Settings?.LIFE_RECHARGE_IN_SECONDS ?? 0), 0, int.MaxValue);

    /// <summary>The catch-up base as stored ("playerLifeStart").</summary>
    public static int StoredLifeStart => PlayfabManager.ReadEncryptedInt("playerLifeStart", 0);

    private static void StoreLifeStart(int value) =>
        Pm?.StoreEncryptedValue("playerLifeStart", value.ToString(CultureInfo.InvariantCulture));

    private void StoreLives()
    {
        Pm?.StoreEncryptedValue("playerLife", playerLife.ToString(CultureInfo.InvariantCulture));
        ButtonManager.instance?.ShowLobbyLives();
    }

    /// <summary>
    /// One life for a level start. Nothing is taken during unlimited life or a tutorial, or with no
    /// life left (a rewarded video is asked for then). True when a life was taken: the win refund
    /// gives it back.
    /// </summary>
    public bool DecreasePlayerLife()
    {
        if (isUnlimitedLifeActive) return false;
        var tutorial = TutorialManager.instance;
        if (tutorial && tutorial.anyActiveTutorials) return false;
        int m = MaxLives;
        int count = Math.Clamp(playerLife, 0, m);
        if (count <= 0)
        {
            AdManager.instance?.RequestRewardedVideo();
            return false;
        }
        count--;
        StoreLifeStart(StoredLifeStart - 1);
        playerLife = playerLifeOffline = count;
        if (count == 0) AdManager.instance?.RequestRewardedVideo();
        StoreLives();
        if (count + 1 == m)
        {
            // The lives just left full: the regeneration clock starts now.
            Prefs.SetString("timerStartValue", DateTimeText.WriteNow());
            GameManager.instance?.StartTimer(RechargeSeconds);
        }
        GameManager.instance?.TraceLives();
        SendLives(OnPlayerLifeDecreased);
        return true;
    }

    /// <summary>
    /// <paramref name="life"/> lives more (a refund, a gift, a refill, a video). A friend's gift also
    /// sends the gift senders still pending (the claimed one has already left the list once).
    /// </summary>
    public void IncreasePlayerLife(int life, bool isReceiveLifeFromFriend) => AddLives(life, fromClock: false, isReceiveLifeFromFriend);

    /// <summary>
    /// The life the regeneration clock gives: the base stays, since the clock's own periods count
    /// it already.
    /// </summary>
    public void IncreasePlayerLifeFromTimer() => AddLives(1, fromClock: true);

    private void AddLives(int life, bool fromClock, bool fromFriend = false)
    {
        if (life <= 0) return;
        int m = MaxLives;
        int count = (int)Math.Min(m, (long)Math.Clamp(playerLife, 0, m) + life);
        playerLife = playerLifeOffline = count;
        if (count >= m)
        {
            Prefs.SetInt("timerOn", 0);
            StoreLifeStart(m);
            ButtonManager.instance?.ActivateFullText();
            GameManager.instance?.CancelWriteLifeBonusTimer();
        }
        else if (!fromClock) StoreLifeStart(Math.Min(m, StoredLifeStart + life));
        StoreLives();
        GameManager.instance?.TraceLives();
        SendLives(() => Pm?.FindNotificationCount(), fromFriend ? Pm?.GiftSendersText() : null);
    }

    /// <summary>Sets the count (the catch-up); the base is not touched.</summary>
    public void PlayerLifeEqualTo(int life, bool isReceiveLifeFromFriend)
    {
        int m = MaxLives;
        int count = Math.Clamp(life, 0, m);
        playerLife = playerLifeOffline = count;
        if (count >= m)
        {
            Prefs.SetInt("timerOn", 0);
            ButtonManager.instance?.ActivateFullText();
            GameManager.instance?.CancelWriteLifeBonusTimer();
        }
        StoreLives();
        GameManager.instance?.TraceLives();
        SendLives(() => Pm?.FindNotificationCount());
    }

    /// <summary>Online, the backend's "PLAYER_LIFE" follows the device.</summary>
    private void SendLives(Action onSuccess, string? giftSenders = null)
    {
        if (!Online) return;
        var update = new Dictionary<string, string> { ["PLAYER_LIFE"] = playerLife.ToString(CultureInfo.InvariantCulture) };
        if (giftSenders is not null) update["LIFE_SENDER_FRIEND_IDS"] = giftSenders;
        Pm!.backend!.UpdateUserData(update, onSuccess, _ => Log.Warning("OnLifeUpdateError."));
    }

    /// <summary>The answer to a life taken: when the lives just left full, the backend's regeneration start is asked for (with the server time).</summary>
    public void OnPlayerLifeDecreased()
    {
        if (playerLife == MaxLives - 1) Pm?.RequestServerTimeForLifeTimer();
    }
}
