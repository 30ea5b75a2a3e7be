using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The player's state in memory: progress, coins, lives, item stock and the outcome of the last chest.
/// <see cref="PlayfabManager"/> makes the one record when the scene starts; the device bootstrap
/// (<see cref="PlayfabManager.CheckForPrefs"/>) fills it from the preferences, and sign-in from the
/// backend. A new record holds nothing but the empty <see cref="takenChestIndexes"/> (and empty lists,
/// so that nothing meets a missing list before the bootstrap has run).
/// </summary>
public sealed class PlayfabPlayerData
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

    /// <summary>Raised after every coin change with the new total (the shell's coin texts listen).</summary>
    public event Action<int>? CoinsChanged;

    /// <summary>Takes one life for a level start; false when none was taken (unlimited life, or none left).</summary>
    public bool DecreasePlayerLife()
    {
        if (isUnlimitedLifeActive || playerLife <= 0) return false;
        playerLife--;
        playerLifeOffline = playerLife;
        return true;
    }

    public void IncreasePlayerLife(int life, bool isReceiveLifeFromFriend)
    {
        var max = PlayfabManager.instance?.currentServerSettings?.MAX_LIFE_LIMIT ?? 5;
        playerLife = Math.Min(max, playerLife + life);
        playerLifeOffline = playerLife;
    }

    // ---- item stock ----

    /// <summary>The stored form of an item list: the counts in index order joined by "," ("3,3,3").</summary>
    public static string ItemCountList(List<(int index, float count)> items) =>
        string.Join(",", items.Select(e => ((int)e.count).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Changes one booster count by <paramref name="increaseOrDecreaseCount"/> and stores the list on the device.</summary>
    public void UpdatePlayerBoost(int boostIndex, bool increase, int increaseOrDecreaseCount, bool updatePrizeTime)
    {
        if (!ChangeCount(playerBoosts, boostIndex, increase, increaseOrDecreaseCount, "booster")) return;
        StoreBoosts();
        PlayfabManager.instance?.UpdateBoostsView();
    }

    /// <summary>Changes one power-up count by <paramref name="increaseOrDecreaseCount"/> and stores the list on the device.</summary>
    public void UpdatePlayerPowerUp(int powerUpIndex, bool increase, int increaseOrDecreaseCount, bool updatePrizeTime)
    {
        if (!ChangeCount(playerPowerUps, powerUpIndex, increase, increaseOrDecreaseCount, "power-up")) return;
        StorePowerUps();
        PlayfabManager.instance?.UpdatePowerUpsView();
    }

    /// <summary>
    /// One count up or down. A count of 0 (none left) or -1 (a stock that use does not consume) is
    /// never lowered, so a spend can neither go negative nor turn a spent-out stock into an unlimited one.
    /// </summary>
    private static bool ChangeCount(List<(int index, float count)> items, int i, bool increase, int n, string what)
    {
        if (i < 0 || i >= items.Count)
        {
            Log.Warning($"There is no {what} {i}; the stock is left as it is");
            return false;
        }
        float c = items[i].count;
        if (increase) c += n;
        else
        {
            if (c == 0 || c == -1) return false;
            c = Math.Max(0, c - n);
        }
        items[i] = (i, c);
        return true;
    }

    /// <summary>Spends one of each booster kind used at a level start (0 and -1 stay) and stores the stock once.</summary>
    public void SpendBoosts(IEnumerable<int> kinds)
    {
        foreach (var i in kinds) ChangeCount(playerBoosts, i, false, 1, "booster");
        StoreBoosts();
    }

    /// <summary>Stores the booster counts enciphered as "PLAYER_BOOSTS" and traces the stock.</summary>
    public void StoreBoosts()
    {
        PlayfabManager.instance?.StoreEncryptedValue("PLAYER_BOOSTS", ItemCountList(playerBoosts));
        GameManager.Trace?.Items(playerBoosts, playerPowerUps);
    }

    /// <summary>Stores the power-up counts enciphered as "PLAYER_POWER_UPS" and traces the stock.</summary>
    public void StorePowerUps()
    {
        PlayfabManager.instance?.StoreEncryptedValue("PLAYER_POWER_UPS", ItemCountList(playerPowerUps));
        GameManager.Trace?.Items(playerBoosts, playerPowerUps);
    }

    /// <summary>The one entry point of every coin change; the total never goes below 0.</summary>
    public void SaveCoinState(int delta, bool a, bool b, bool c)
    {
        playerVirtualCurrency = Math.Max(0, playerVirtualCurrency + delta);
        Log.Info($"Coins {(delta >= 0 ? "+" : "")}{delta} → {playerVirtualCurrency}");
        CoinsChanged?.Invoke(playerVirtualCurrency);
    }

    /// <summary>Player ids that send no leaderboard point (the developers' own accounts).</summary>
    public static List<string> allowedPlayfabIDs = new();

    /// <summary>
    /// Stores a new leaderboard point: enciphered on the device ("PLAYER_LEADERBOARD_POINT") and in
    /// <see cref="playerLeaderboardInfo"/>. Sending it as the backend statistic comes with sign-in.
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
    }
}
