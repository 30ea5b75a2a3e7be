using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The player's state in memory: progress, coins, lives, item stock and the outcome of the last chest.
/// <see cref="PlayfabManager"/> makes the one record when the scene starts; the device bootstrap
/// (<see cref="PlayfabManager.CheckForPrefs"/>) fills it from the preferences, and sign-in from the
/// backend. A new record holds nothing but the empty <see cref="takenChestIndexes"/> (and empty lists,
/// so that nothing meets a missing list before the bootstrap has run).
/// </summary>
public sealed partial class PlayfabPlayerData
{
    /// <summary>1 once the player was granted any store pack or chest reward, else 0.</summary>
    public int IsPlayerPurchasedPackage;
    /// <summary>The previous login time as the sign-in result gives it; not used by the game.</summary>
    public DateTimeOffset? lastLoginTime;
    /// <summary>Not used by the game.</summary>
    public int lastLevel;
    /// <summary>The life count that is shown and tested, 0 to MAX_LIFE_LIMIT.</summary>
    public int playerLife;
    /// <summary>The life count as stored on the device ("playerLife").</summary>
    public int playerLifeOffline;
    public int playerExperience;
    /// <summary>DateTimeText of the last daily bonus.</summary>
    public string? LAST_PRIZE_TIME;
    /// <summary>DateTimeText of the last upload of device progress to the backend.</summary>
    public string? LAST_PLAYFAB_VARIABLES_UPDATE_TIME;
    /// <summary>End of the current unlimited-life period.</summary>
    public DateTimeOffset? UNLIMITED_LIFE_ACTIVE_UNTIL;
    public bool isUnlimitedLifeActive;
    /// <summary>Number of map chests earned (passed levels / 10).</summary>
    public int maxEarnedChestIndex;
    /// <summary>The backend's id of the signed-in account; empty before sign-in.</summary>
    public string playerPlayfabID = "";
    /// <summary>Booster stock, (index, count) in BoosterIndex order: 0 rocket, 1 bomb, 2 joker.</summary>
    public List<(int index, float count)> playerBoosts = new();
    /// <summary>Power-up stock, (index, count) in PowerUpIndex order: 0 dynamite, 1 dart, 2 fire, 3 wind.</summary>
    public List<(int index, float count)> playerPowerUps = new();
    public List<bool> isPlayerBoostOpened = new();
    public List<bool> isPlayerPowerUpOpened = new();
    /// <summary>Boosters chosen for the next level; emptied after a won level.</summary>
    public List<int> selectedBoostIndexesForLevel = new();
    /// <summary>The backend's map progress records, map 1 first.</summary>
    public List<string> mapLevelInfos = new();
    /// <summary>The device's map progress records, map 1 first.</summary>
    public List<string> mapLevelInfosOffline = new();
    /// <summary>The coin balance.</summary>
    public int playerVirtualCurrency;
    public int lastOpenedChestIndex;
    /// <summary>Opened chest indexes, each in decimal followed by ","; empty when none.</summary>
    public string takenChestIndexes = "";
    /// <summary>The leaderboard value as decimal text.</summary>
    public string? playerLeaderboardInfo;
    /// <summary>The last positive coin change sent to the backend.</summary>
    public int lastAddedCoin;
    /// <summary>The amount of the last coin change.</summary>
    public int totalAddedCoin;
    public bool showPaymentCompletedPanel;
    public bool updateCoinTextImmediately;
    // The outcome of the last chest opening: 1 per power-up and booster won, life_added the full life
    // count when lives were won, addCoin the coins won; 0 otherwise.
    public int powerup_1_added, powerup_2_added, powerup_3_added, powerup_4_added;
    public int life_added;
    public int boost_1_added, boost_2_added, boost_3_added;
    public int addCoin;

    /// <summary>The player's social profile.</summary>
    public sealed class FacebookInfo
    {
        /// <summary>First name, a blank and last name of the social account.</summary>
        public string? FBOOK_NAME;
        public string? FBOOK_ID;
        /// <summary>The social account's e-mail address when the network gives one; not stored on the device.</summary>
        public string? EMAIL_ADDRESS;
    }

    /// <summary>Raised with the balance whenever the coin texts are to show it (the shell's coin texts listen).</summary>
    public event Action<int>? CoinsChanged;

    private void ShowCoinTexts() => CoinsChanged?.Invoke(playerVirtualCurrency);

    /// <summary>Player ids that send no leaderboard point (the developers' own accounts).</summary>
    public static List<string> allowedPlayfabIDs = new();

    public const string LeaderboardStatistic = "LB_LEVEL_STAR";

    /// <summary>
    /// Stores a new leaderboard point: enciphered on the device ("PLAYER_LEADERBOARD_POINT") and in
    /// <see cref="playerLeaderboardInfo"/>, and online as the backend's statistic "LB_LEVEL_STAR",
    /// whose success closes the upload window.
    /// </summary>
    public void SaveOurCurrentLeaderboardPointToStats(string latestData)
    {
        if (playerPlayfabID.Length > 0 && allowedPlayfabIDs.Contains(playerPlayfabID))
        {
            Log.Info("DEBUG ID :: Dont send leaderboard info!");
            return;
        }
        PlayfabManager.instance?.StoreEncryptedValue("PLAYER_LEADERBOARD_POINT", latestData);
        playerLeaderboardInfo = latestData;
        GameManager.Trace?.Leaderboard(latestData);
        var pm = Pm;
        if (pm is null || !pm.IsOnlineOrOffline()) return;
        if (!int.TryParse(latestData, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var point))
        {
            Log.Warning("The leaderboard point is not a whole number; it is not sent");
            return;
        }
        pm.backend!.UpdatePlayerStatistics(new[] { new StatisticValue(LeaderboardStatistic, point) },
            () => pm.cloudScript.canUpdatePlayfabVariables = false,
            error => Log.Info("The leaderboard point was not sent: " + error));
    }
}
