using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The device bootstrap: every missing preference gets its default, and the player record, the title
/// settings and the map records are loaded from what the device remembers.
/// <para>
/// The enciphered preferences hold decimal texts, lists of decimals joined by "," and times. A stored
/// value that does not decipher or does not parse (damaged, or written with other cipher settings)
/// reads as its default for this run, with one warning naming the key, and its stored text is left
/// as it is for its next writer: a changed cipher setting must never wipe the player's progress.
/// Values are never logged, only keys: some of the preferences are credentials.
/// </para>
/// </summary>
public partial class PlayfabManager
{
    public const int LevelsPerMap = 40;
    private const int PowerUpCount = 4;
    private const int BoosterCount = 3;
    // More waiting free-lives messages than this is not a count the game can have made.
    private const int MostWaitingLifeMessages = 1000;

    /// <summary>A text resource of the chest odds supplied by the scene; when none is, the shipped "CHEST_INFO" is read.</summary>
    public string? chest_Info;

    /// <summary>The chest odds in use: the shipped ones until sign-in brings the title data's.</summary>
    public ChestPacks? chestpacks_json;

    private bool _cipherFailureLogged;

    /// <summary>True when the stored lives could not be read this run: the catch-up leaves them for their next writer.</summary>
    public bool livesUnreadable;

    /// <summary>The map progress record's key for map <paramref name="map"/> (from 1).</summary>
    public static string MapKey(int map) => "MAP_" + map.ToString(CultureInfo.InvariantCulture) + "_LEVEL_INFO";

    /// <summary>A map's record with every level locked, or with level 1 open.</summary>
    public static string NewMapRecord(bool firstLevelOpen) =>
        (firstLevelOpen ? "0" : "-1") + string.Concat(Enumerable.Repeat(",-1", LevelsPerMap - 1));

    /// <summary>The device bootstrap, in order: defaults, player record, settings copies, coins, map records.</summary>
    public void CheckForPrefs()
    {
        _cipherFailureLogged = false;
        // Run again in the same run (focus regained offline, a first social login's first save):
        // the title records this run already has (chest odds, inbox) stay, and the map is painted
        // without the avatar's pop-in.
        bool again = IsBootstrapped;
        var data = playerData;
        var settings = currentServerSettings;

        // Purchase flag, lives, the guest id, chests, leaderboard point.
        DefaultEncrypted("IS_PLAYER_PURCHASED_PACKAGE", "0");
        data.IsPlayerPurchasedPackage = ReadInt("IS_PLAYER_PURCHASED_PACKAGE", 0);
        DefaultEncrypted("playerLifeStart", "5");
        // The guest account's only secret: a random id, not anything that names the machine.
        if (!Prefs.HasKey("S_U_I")) Prefs.SetString("S_U_I", Guid.NewGuid().ToString());
        if (!Prefs.HasKey("playerLife"))
        {
            StoreEncrypted("playerLife", "5");
            prefsNewlyCreated = true;
        }
        data.playerLifeOffline = ReadInt("playerLife", 5, null, out var lifeDamaged);
        ReadInt("playerLifeStart", 5, null, out var lifeStartDamaged);
        livesUnreadable = lifeDamaged || lifeStartDamaged;
        if (Prefs.HasKey("TAKEN_CHEST_INDEXES")) data.takenChestIndexes = Prefs.GetString("TAKEN_CHEST_INDEXES");
        else
        {
            Prefs.SetString("TAKEN_CHEST_INDEXES", "");
            data.takenChestIndexes = "";
        }
        DefaultEncrypted("PLAYER_LEADERBOARD_POINT", "0");
        data.playerLeaderboardInfo = ReadText("PLAYER_LEADERBOARD_POINT", "0", IsWholeNumber);

        // The chest odds used before sign-in.
        chest_Info ??= ResourceStore.LoadText("CHEST_INFO");
        if (chest_Info is null) Log.Error("The chest odds resource CHEST_INFO is missing; chests cannot be opened before sign-in");
        else if (!again || chestpacks_json is null) chestpacks_json = TitleData.Read<ChestPacks>(chest_Info, "CHEST_INFO");

        // The free-lives messages that wait for a claim.
        DefaultEncrypted("NON_CLAIMED_LIFE_MESSAGES", "0");
        nonClaimedLifeMessages = ReadInt("NON_CLAIMED_LIFE_MESSAGES", 0, n => n >= 0 && n <= MostWaitingLifeMessages);
        if (!again || inboxMessage_json is null)
        {
            inboxMessage_json = new InboxMessage();
            claimLifeMessages = new List<InboxMessageContent>();
            for (int i = 0; i < nonClaimedLifeMessages; i++) AddSavedNotifications();
        }

        // The device copies of the title settings.
        settings.MAX_LIFE_LIMIT = DefaultAndReadInt("MAX_LIFE_LIMIT_OFFLINE", 5);
        settings.LIFE_RECHARGE_IN_SECONDS = DefaultAndReadInt("LIFE_RECHARGE_IN_SECONDS_OFFLINE", 30, n => n > 0);
        settings.REQUIRED_COIN_FOR_RESUME_GAME = DefaultAndReadInt("REQUIRED_COIN_FOR_RESUME_GAME", 100);
        settings.POINT_PER_REMAINING_CARD = DefaultAndReadInt("POINT_PER_REMAINING_CARD", 10);
        settings.RESUME_GAME_GAINED_CARD_COUNT = DefaultAndReadInt("RESUME_GAME_GAINED_CARD_COUNT", 5);
        settings.REQUIRED_COIN_FOR_RELOAD_LIFE = DefaultAndReadInt("REQUIRED_COIN_FOR_RELOAD_LIFE", 100);
        settings.REQUIRED_COIN_FOR_UNDO = DefaultAndReadInt("REQUIRED_COIN_FOR_UNDO", 50);
        var bm = ButtonManager.instance;
        if (bm)
        {
            if (bm.requiredCoinForReloadLife) bm.requiredCoinForReloadLife!.Text = Decimal(settings.REQUIRED_COIN_FOR_RELOAD_LIFE);
            // The first undo is free until it has been used once.
            if (bm.requiredCoinForUndoText) bm.requiredCoinForUndoText!.Text = Prefs.HasKey("FirstTimeWrongMove") ? Decimal(settings.REQUIRED_COIN_FOR_UNDO) : "Free";
        }
        settings.UNDO_INCREASE_RATE = DefaultAndReadInt("UNDO_INCREASE_RATE", 10);
        settings.PLAYFAB_UPDATE_IN_HOURS = DefaultAndReadInt("PLAYFAB_UPDATE_IN_HOURS", 12);
        settings.AD_OPENING_LEVEL = DefaultAndReadInt("PLAYFAB_ACTIVATE_ADS_LEVEL", 20);

        // Item prices and stock.
        settings.POWERUP_RECHARGE_VALUES = DefaultAndReadList("POWERUP_RECHARGE_VALUES", "1000,1100,1200,1300", PowerUpCount);
        settings.POWERUP_RECHARGE_MULTIPLIERS = DefaultAndReadList("POWERUP_RECHARGE_MULTIPLIERS", "2,5,1,8", PowerUpCount);
        data.playerPowerUps = Pairs(DefaultAndReadList("PLAYER_POWER_UPS", "3,3,3,3", PowerUpCount));
        settings.BOOST_RECHARGE_VALUES = DefaultAndReadList("BOOST_RECHARGE_VALUES", "1000,1100,1200", BoosterCount);
        settings.BOOST_RECHARGE_MULTIPLIERS = DefaultAndReadList("BOOST_RECHARGE_MULTIPLIERS", "3,2,1", BoosterCount);
        data.playerBoosts = Pairs(DefaultAndReadList("PLAYER_BOOSTS", "3,3,3", BoosterCount));

        // Coins, the last upload time.
        DefaultEncrypted("PLAYER_VIRTUAL_CURRENCY", "500");
        DefaultEncrypted("PLAYER_VIRTUAL_CURRENCY_CHANGE", "0");
        if (!Prefs.HasKey("LAST_PLAYFAB_VARIABLES_UPDATE_TIME")) StoreEncrypted("LAST_PLAYFAB_VARIABLES_UPDATE_TIME", DateTimeText.WriteNow());
        data.LAST_PLAYFAB_VARIABLES_UPDATE_TIME = ReadText("LAST_PLAYFAB_VARIABLES_UPDATE_TIME", DateTimeText.WriteNow(), t => DateTimeText.TryRead(t, out _));
        int coinDelta = ReadInt("PLAYER_VIRTUAL_CURRENCY_CHANGE", 0);
        data.LoadCoinRequests(coinDelta);
        long coins = (long)ReadInt("PLAYER_VIRTUAL_CURRENCY", 500) + coinDelta;
        data.playerVirtualCurrency = (int)Math.Clamp(coins, int.MinValue, int.MaxValue);
        if (bm) ButtonManager.SetWithShadow(bm.coinText, bm.coinTextBG, Decimal(data.playerVirtualCurrency));

        // The number of maps with records.
        DefaultEncrypted("LAST_MAP_NUMBER", "5");
        int storedMaps = ReadInt("LAST_MAP_NUMBER", 5, n => n >= 1, out var mapCountDamaged);
        bool mapsAdded = false;
        int oldMaps = 0;
        if (storedMaps != LAST_OPEN_MAP_NUM)
        {
            oldMaps = storedMaps;
            // A damaged count is left for its next writer too; the map records below stay safe either way.
            if (!mapCountDamaged) StoreEncrypted("LAST_MAP_NUMBER", Decimal(LAST_OPEN_MAP_NUM));
            mapsAdded = true;
        }
        DefaultEncrypted("TOTAL_PASSED_LEVEL_COUNT", "0");

        // The map records. A record is written only where none exists, so that a wrong count, a lost
        // "playerLife" or a second bootstrap in the run of a fresh install (the game regaining focus
        // offline) can never overwrite a map the player has progress on.
        if (prefsNewlyCreated)
        {
            for (int n = 1; n <= LAST_OPEN_MAP_NUM; n++) AddMapRecord(n, firstLevelOpen: n == 1);
        }
        else if (mapsAdded)
        {
            var earlier = new List<string>();
            // Records past the maps this game has decide nothing (no map is added after them), so a
            // stored count far beyond them costs no time.
            for (int n = 1; n <= Math.Min(oldMaps, LAST_OPEN_MAP_NUM); n++)
            {
                if (!Prefs.HasKey(MapKey(n))) continue;
                var record = Prefs.GetString(MapKey(n));
                earlier.Add(record);
                Log.Info($"{MapKey(n)}: {record}");
            }
            data.mapLevelInfosOffline = earlier;
            var map = MapManager.instance;
            int passed;
            if (map)
            {
                map.LoadMapsTemp(earlier);
                passed = map.FindTotalPassedLevelsOffline();
            }
            else passed = MapManager.PassedLevels(earlier);
            for (int n = oldMaps + 1; n <= LAST_OPEN_MAP_NUM; n++)
            {
                bool open = n == oldMaps + 1 && passed == oldMaps * LevelsPerMap;
                Vostrel.Debug.Log(open ? "Önceki tüm bölümler zaten bitirilmiş." : "Önceki bölümler daha bitmemiş.");
                AddMapRecord(n, open);
            }
        }

        // The device's records, painted on the map.
        data.mapLevelInfos = new List<string>();
        data.mapLevelInfosOffline = new List<string>();
        for (int n = 1; n <= LAST_OPEN_MAP_NUM; n++)
            if (Prefs.HasKey(MapKey(n))) data.mapLevelInfosOffline.Add(Prefs.GetString(MapKey(n)));
        int passedLevels = MapManager.PassedLevels(data.mapLevelInfosOffline);
        GameManager.Trace?.Bootstrap(prefsNewlyCreated, data.playerLifeOffline, data.playerVirtualCurrency, LAST_OPEN_MAP_NUM, passedLevels);
        if (MapManager.instance) MapManager.instance.LoadAllMaps(data.mapLevelInfosOffline, isOffline: true, useFoxAnimation: !again);
    }

    /// <summary>The deciphered text of a key, or <paramref name="fallback"/> when it is missing or damaged.</summary>
    public static string ReadEncrypted(string key, string fallback) => ReadText(key, fallback);

    /// <summary>The whole number a key holds, or <paramref name="fallback"/> when it is missing, damaged or not a number.</summary>
    public static int ReadEncryptedInt(string key, int fallback) => ReadInt(key, fallback);

    /// <summary>Stores the shown lives as the device's "playerLife" (the login completion calls it).</summary>
    public void UpdateMyPrefs() => StoreEncrypted("playerLife", Decimal(playerData.playerLife));

    private static void AddMapRecord(int map, bool firstLevelOpen)
    {
        var key = MapKey(map);
        if (Prefs.HasKey(key))
        {
            Log.Info($"{key} already exists; it is kept as it is");
            return;
        }
        Prefs.SetString(key, NewMapRecord(firstLevelOpen));
    }

    private static List<(int index, float count)> Pairs(List<int> counts) => counts.Select((c, i) => (i, (float)c)).ToList();

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool IsWholeNumber(string text) => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    // ---- enciphered values ----

    /// <summary>Stores the default of a key when the key is missing.</summary>
    private void DefaultEncrypted(string key, string plain)
    {
        if (!Prefs.HasKey(key)) StoreEncrypted(key, plain);
    }

    private void StoreEncrypted(string key, string plain)
    {
        try
        {
            Prefs.SetString(key, Encrypt(plain));
        }
        catch (InvalidOperationException e)
        {
            // Without cipher settings nothing enciphered can be stored; the game plays on with its defaults.
            if (_cipherFailureLogged) return;
            _cipherFailureLogged = true;
            Log.Error($"Preferences: '{key}' and what follows cannot be stored: {e.Message}");
        }
    }

    /// <summary>The deciphered text of a key; <paramref name="fallback"/> when it is missing, damaged or not of the form <paramref name="valid"/>.</summary>
    private static string ReadText(string key, string fallback, Func<string, bool>? valid = null) =>
        ReadText(key, fallback, valid, out _);

    private static string ReadText(string key, string fallback, Func<string, bool>? valid, out bool damaged)
    {
        damaged = false;
        if (!Prefs.HasKey(key)) return fallback;
        if (TryDecrypt(Prefs.GetString(key), out var plain) && (valid is null || valid(plain))) return plain;
        damaged = true;
        Log.Warning($"Preferences: the stored '{key}' cannot be read; its default is used for this run and the stored value is kept");
        return fallback;
    }

    private static int ReadInt(string key, int fallback, Func<int, bool>? valid = null) => ReadInt(key, fallback, valid, out _);

    private static int ReadInt(string key, int fallback, Func<int, bool>? valid, out bool damaged)
    {
        var text = ReadText(key, Decimal(fallback), t => TryParseInt(t, out var n) && (valid is null || valid(n)), out damaged);
        return TryParseInt(text, out var value) ? value : fallback;
    }

    private int DefaultAndReadInt(string key, int fallback, Func<int, bool>? valid = null)
    {
        DefaultEncrypted(key, Decimal(fallback));
        return ReadInt(key, fallback, valid);
    }

    /// <summary>
    /// A stored list of whole numbers joined by ","; its first <paramref name="count"/> numbers. A list
    /// with fewer is damaged like a value that does not decipher.
    /// </summary>
    private List<int> DefaultAndReadList(string key, string fallback, int count)
    {
        DefaultEncrypted(key, fallback);
        var text = ReadText(key, fallback, t => TryParseList(t, count, out _));
        return TryParseList(text, count, out var list) ? list : TryParseList(fallback, count, out list) ? list : new List<int>();
    }

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool TryParseList(string text, int count, out List<int> list)
    {
        list = new List<int>(count);
        var pieces = text.Split(',');
        if (pieces.Length < count) return false;
        for (int i = 0; i < count; i++)
        {
            if (!TryParseInt(pieces[i], out var n)) return false;
            list.Add(n);
        }
        return true;
    }
}
