using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The login completion: the sign-in's payload applied in a fixed order (interface, title records,
/// coins, lives, friends, inbox, item stock, chests, leaderboard point, maps, the upload window and
/// a new account's first save), then the screen handed to the map or, for a new guest, to level 1.
/// <para>
/// Every step is guarded: a value of the wrong form is logged by its key and the device's value
/// stays, so one bad record can never stop the login before the hand-over.
/// </para>
/// </summary>
public sealed partial class PlayfabCloudScript
{
    private int _completions;

    public void AfterLogin(LoginResult result)
    {
        var pm = Pm;
        if (pm is null) return;
        var data = pm.playerData;
        var bm = ButtonManager.instance;
        var payload = result.InfoResultPayload;
        var title = payload.TitleData;
        var user = payload.UserData;
        var login = new DateTimeOffset(DateTime.SpecifyKind(payload.AccountInfo.LastLogin, DateTimeKind.Utc));
        bool existing = user is not null && user.ContainsKey("LIFE_SENDER_FRIEND_IDS");
        bool firstSocialLogin = false;
        bool again = _completions++ > 0;
        pm.progressUploadSent = false;

        Step(1, "loginResult", () => pm.loginResult = result);
        Step(2, "noInternetConnectionPopup", () =>
        {
            if (bm && bm.IsShown(bm.noInternetConnectionPopup)) bm.SlideOutPanelWithoutAfterSlide(bm.noInternetConnectionPopup);
        });
        Step(3, "leaderboard", () =>
        {
            if (!pm.isTryingToLoadLBFromOffline) return;
            pm.LoadLeaderboard();
            pm.isTryingToLoadLBFromOffline = false;
        });
        Step(4, "LOGIN_TYPE", () =>
        {
            if (pm.LOGIN_TYPE == PlayfabManager.Facebook)
            {
                if (bm) bm.OnFacebookLogoutButtonClickEvent();
                if (!Prefs.HasKey("FacebookLoginAlready"))
                {
                    firstSocialLogin = true;
                    Prefs.SetInt("FacebookLoginAlready", 1);
                }
            }
            else if (bm) bm.OnFacebookLoginButtonClickEvent();
        });
        Log.Info("LOGIN TYPE:" + pm.LOGIN_TYPE.ToString(CultureInfo.InvariantCulture));
        Step(6, "iOSLoginButton", () => { if (bm) bm.ShowAppleLook(pm.LOGIN_TYPE == PlayfabManager.Apple); });
        Step(7, "FIRST_TIME", () =>
        {
            if (!Prefs.HasKey("FIRST_TIME")) Prefs.SetInt("FIRST_TIME", 1);
            if (bm && bm.IsShown(bm.firstTimeLoginPanel)) bm.SlideOutPanelWithoutAfterSlide(bm.firstTimeLoginPanel);
        });
        Step(8, "PLAYFAB_SERVER_SETTINGS", () => ApplySettings(pm, title));
        Step(9, "MARKET_PACKS", () => { if (title.ContainsKey("MARKET_PACKS")) pm.ReadMarketPacks(title["MARKET_PACKS"]); });
        Step(11, "ADMOST_PROPERTIES", () => { if (title.ContainsKey("ADMOST_PROPERTIES")) pm.SetUpAds(title["ADMOST_PROPERTIES"]); });
        Step(12, "rewarded video", () => AdManager.instance?.RequestRewardedVideo());
        Step(13, "ADJUST_PROPERTIES", () => { if (title.ContainsKey("ADJUST_PROPERTIES")) pm.StartAttribution(title["ADJUST_PROPERTIES"]); });
        Step(14, "CHEST_PACKS", () =>
        {
            if (!title.TryGetValue("CHEST_PACKS", out var chests)) return;
            var odds = TitleData.Read<ChestPacks>(chests, "CHEST_PACKS");
            if (odds?.chestpacks is null) throw new FormatException("not a chest record");
            pm.chestpacks_json = odds;
        });
        Step(15, "IS_PLAYER_PURCHASED_PACKAGE", () => PurchaseMark(pm, user));
        Step(16, "DAILY_PRIZE_RESET_IN_SECONDS", () =>
        {
            if (title.TryGetValue("DAILY_PRIZE_RESET_IN_SECONDS", out var v)) pm.DAILY_PRIZE_RESET_IN_SECONDS = Int(v);
        });
        Step(17, "DAILY_BONUS_PARAMETERS", () =>
        {
            if (!title.TryGetValue("DAILY_BONUS_PARAMETERS", out var v)) return;
            pm.daily_bonus = TitleData.Read<PlayfabManager.DAILY_BONUS_PARAMETERS>(v, "DAILY_BONUS_PARAMETERS") ?? throw new FormatException("not a bonus record");
        });
        Step(18, "LAST_PRIZE_TIME", () => DailyPrize(pm, user, login), () => data.LAST_PRIZE_TIME = DateTimeText.Write(login));
        Step(19, "WELCOME_PACK", () => { if (title.ContainsKey("WELCOME_PACK")) pm.ReadWelcomePack(title["WELCOME_PACK"]); });
        Step(20, "SPECIAL_OFFER", () => pm.ReadSpecialOffer(title.TryGetValue("SPECIAL_OFFER", out var offer) ? offer : null),
            () => pm.SwitchOffSpecialOffer());
        Step(21, "SC", () => Coins(pm, payload, firstSocialLogin && !existing));
        Step(22, "PLAYER_LIFE", () =>
        {
            if (user is not null && user.TryGetValue("PLAYER_LIFE", out var v)) data.playerLife = data.playerLifeOffline = Int(v);
        });
        Step(23, "UNLIMITED_LIFE_ACTIVE_UNTIL", () => UnlimitedLifeEnd(pm, user));
        Step(24, "lifeText", () => bm?.ShowLobbyLives());
        Step(25, "LIFE_SENDER_FRIEND_IDS", () =>
        {
            if (user is null || !user.TryGetValue("LIFE_SENDER_FRIEND_IDS", out var ids)) return;
            pm.DestroyInboxRows();
            pm.lifes_received_From_friends = ids;
            // An empty value is no gift: an earlier sign-in's senders do not stay behind.
            pm.life_sender_friend_IDs = ids.Length > 0 ? ids.Split('/').ToList() : new List<string>();
        });
        Step(26, "INBOX_NOTIFICATIONS", () =>
        {
            if (!title.TryGetValue("INBOX_NOTIFICATIONS", out var v)) return;
            var inbox = TitleData.Read<PlayfabManager.InboxMessage>(v, "INBOX_NOTIFICATIONS") ?? throw new FormatException("not an inbox record");
            pm.inboxMessage_json = inbox;
            pm.claimLifeMessages = new List<PlayfabManager.InboxMessageContent>();
            pm.FindNotificationCount();
            for (int i = 0; i < pm.nonClaimedLifeMessages; i++) pm.AddSavedNotifications();
        });
        Step(27, "PLAYER_BOOSTS", () => Items(pm, user, "PLAYER_BOOSTS", PlayfabPlayerData.BoosterKinds));
        Step(28, "PLAYER_POWER_UPS", () => Items(pm, user, "PLAYER_POWER_UPS", PlayfabPlayerData.PowerUpKinds));
        Step(29, "TIMER_START_VALUE", () =>
        {
            string? v = null;
            user?.TryGetValue("TIMER_START_VALUE", out v);
            Log.Info("result.InfoResultPayload.UserData->>>" + (v ?? ""));
            if (string.IsNullOrEmpty(v)) throw new KeyNotFoundException("no regeneration start");
            timerStartValue = DateTimeText.Read(v);
        }, () => timerStartValue = login, quiet: true);
        Step(30, "TAKEN_CHEST_INDEXES", () => Chests(pm, user));
        Step(31, "LB_LEVEL_STAR", () =>
        {
            if (!pm.prefsNewlyCreated && Prefs.HasKey("PLAYER_LEADERBOARD_POINT")) return;
            var first = payload.PlayerStatistics.FirstOrDefault();
            if (first is null || first.StatisticName != "LB_LEVEL_STAR") return;
            var point = first.Value.ToString(CultureInfo.InvariantCulture);
            data.playerLeaderboardInfo = point;
            pm.StoreEncryptedValue("PLAYER_LEADERBOARD_POINT", point);
        });
        Step(32, "MAP_n_LEVEL_INFO", () => Maps(pm, user));
        Step(33, "LAST_PLAYFAB_VARIABLES_UPDATE_TIME", () =>
        {
            if (user is not null && user.TryGetValue("LAST_PLAYFAB_VARIABLES_UPDATE_TIME", out var last))
            {
                data.LAST_PLAYFAB_VARIABLES_UPDATE_TIME = last;
                if (CanUpdatePlayfabVariables(last, login)) Upload(pm, login);
            }
            // An existing account without an upload time stopped in its first save between the two
            // requests: it is due at once, or it would never upload again.
            else if (existing) Upload(pm, login);
            else data.LAST_PLAYFAB_VARIABLES_UPDATE_TIME = DateTimeText.Write(login);
        });
        Step(34, "first-time save", () => { if (!existing) pm.SaveFirstTimeData(firstSocialLogin); });
        Step(35, "maps", () =>
        {
            var map = MapManager.instance;
            if (map) map.LoadAllMaps(data.mapLevelInfosOffline, isOffline: false, useFoxAnimation: pm.prefsNewlyCreated);
        });
        Step(36, "playerLife", pm.UpdateMyPrefs);
        string handover = "map";
        Step(37, "hand-over", () =>
        {
            bool toMap = existing || again || pm.LOGIN_TYPE is PlayfabManager.Facebook or PlayfabManager.Apple
                || (PlayfabManager.StartUp?.LevelFromCommandLine ?? false);
            if (toMap)
            {
                pm.StopLoadingWait();
                pm.StartCoroutine(pm.CloseLoading());
                return;
            }
            handover = "level1";
            var map = MapManager.instance;
            if (map) map.StartCoroutine(map.PlayTutorialLevel());
        });
        // The store settles the account's paid receipts once the coins and items of the login stand.
        Step(38, "receipts", () => InAppPurchaseManager.instance?.AfterSignIn(user));
        Step(38, "ADJUST_LOGIN_EVENT", () => AdManager.instance?.LogAdjustToken(a => a.ADJUST_LOGIN_EVENT));
        Step(39, "allowedPlayfabIDs", () =>
        {
            bool tester = PlayfabPlayerData.allowedPlayfabIDs.Contains(data.playerPlayfabID);
            GameManager.Trace?.Tester(data.playerPlayfabID, tester);
            if (tester) pm.EnableTesterTools();
        });
        GameManager.Trace?.Login(!existing, data.playerVirtualCurrency, data.playerLife, handover,
            data.playerBoosts.Select(e => (int)e.count), data.playerPowerUps.Select(e => (int)e.count), data.takenChestIndexes,
            MapManager.PassedLevels(data.mapLevelInfosOffline), pm.progressUploadSent);
    }

    /// <summary>Runs one step; a failure is logged by its key, its fallback runs and the completion goes on.</summary>
    private static void Step(int number, string key, Action step, Action? fallback = null, bool quiet = false)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            if (!quiet) Log.Warning($"Login completion: '{key}' (step {number.ToString(CultureInfo.InvariantCulture)}) cannot be applied ({e.GetType().Name}); the device value stays");
            if (fallback is null) return;
            try { fallback(); }
            catch (Exception again) { Log.Warning($"Login completion: the fallback of '{key}' failed too ({again.GetType().Name})"); }
        }
    }

    private static int Int(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>
    /// The title settings and their device copies. A record that does not read leaves the device's
    /// settings; a price list shorter than its count, or with fewer multipliers than prices, keeps the
    /// device's lists of that kind.
    /// </summary>
    private static void ApplySettings(PlayfabManager pm, IReadOnlyDictionary<string, string> title)
    {
        if (!title.TryGetValue("PLAYFAB_SERVER_SETTINGS", out var text)) return;
        var record = TitleData.Read<PlayfabServerSettings>(text, "PLAYFAB_SERVER_SETTINGS") ?? throw new FormatException("not a settings record");
        var device = pm.currentServerSettings;
        if (!(record.LIFE_RECHARGE_IN_SECONDS > 0))
        {
            Log.Warning("Login completion: 'LIFE_RECHARGE_IN_SECONDS' is not a positive number; the device value stays");
            record.LIFE_RECHARGE_IN_SECONDS = device.LIFE_RECHARGE_IN_SECONDS;
        }
        if (!PriceLists(record.BOOST_RECHARGE_VALUES, record.BOOST_RECHARGE_MULTIPLIERS, PlayfabPlayerData.BoosterKinds, "BOOST_RECHARGE"))
        {
            record.BOOST_RECHARGE_VALUES = device.BOOST_RECHARGE_VALUES;
            record.BOOST_RECHARGE_MULTIPLIERS = device.BOOST_RECHARGE_MULTIPLIERS;
        }
        if (!PriceLists(record.POWERUP_RECHARGE_VALUES, record.POWERUP_RECHARGE_MULTIPLIERS, PlayfabPlayerData.PowerUpKinds, "POWERUP_RECHARGE"))
        {
            record.POWERUP_RECHARGE_VALUES = device.POWERUP_RECHARGE_VALUES;
            record.POWERUP_RECHARGE_MULTIPLIERS = device.POWERUP_RECHARGE_MULTIPLIERS;
        }
        pm.currentServerSettings = record;
        string D(int v) => v.ToString(CultureInfo.InvariantCulture);
        pm.StoreEncryptedValue("LAST_MAP_NUMBER", D(pm.LAST_OPEN_MAP_NUM));
        pm.StoreEncryptedValue("MAX_LIFE_LIMIT_OFFLINE", D(record.MAX_LIFE_LIMIT));
        pm.StoreEncryptedValue("LIFE_RECHARGE_IN_SECONDS_OFFLINE", D((int)Math.Floor(record.LIFE_RECHARGE_IN_SECONDS)));
        pm.StoreEncryptedValue("REQUIRED_COIN_FOR_RESUME_GAME", D(record.REQUIRED_COIN_FOR_RESUME_GAME));
        pm.StoreEncryptedValue("POINT_PER_REMAINING_CARD", D(record.POINT_PER_REMAINING_CARD));
        pm.StoreEncryptedValue("RESUME_GAME_GAINED_CARD_COUNT", D(record.RESUME_GAME_GAINED_CARD_COUNT));
        pm.StoreEncryptedValue("REQUIRED_COIN_FOR_RELOAD_LIFE", D(record.REQUIRED_COIN_FOR_RELOAD_LIFE));
        var bm = ButtonManager.instance;
        if (bm && bm.requiredCoinForReloadLife) bm.requiredCoinForReloadLife!.Text = D(record.REQUIRED_COIN_FOR_RELOAD_LIFE);
        pm.StoreEncryptedValue("REQUIRED_COIN_FOR_UNDO", D(record.REQUIRED_COIN_FOR_UNDO));
        if (bm && bm.requiredCoinForUndoText) bm.requiredCoinForUndoText!.Text = Prefs.HasKey("FirstTimeWrongMove") ? D(record.REQUIRED_COIN_FOR_UNDO) : "Free";
        pm.StoreEncryptedValue("UNDO_INCREASE_RATE", D(record.UNDO_INCREASE_RATE));
        pm.StoreEncryptedValue("PLAYFAB_UPDATE_IN_HOURS", D(record.PLAYFAB_UPDATE_IN_HOURS));
        if (record.BOOST_RECHARGE_VALUES is { } bv && record.BOOST_RECHARGE_MULTIPLIERS is { } bmul)
        {
            pm.StoreEncryptedValue("BOOST_RECHARGE_VALUES", string.Join(",", bv.Select(D)));
            pm.StoreEncryptedValue("BOOST_RECHARGE_MULTIPLIERS", string.Join(",", bv.Select((_, i) => D(bmul[i]))));
        }
        if (record.POWERUP_RECHARGE_VALUES is { } pv && record.POWERUP_RECHARGE_MULTIPLIERS is { } pmul)
        {
            pm.StoreEncryptedValue("POWERUP_RECHARGE_VALUES", string.Join(",", pv.Select(D)));
            pm.StoreEncryptedValue("POWERUP_RECHARGE_MULTIPLIERS", string.Join(",", pv.Select((_, i) => D(pmul[i]))));
        }
    }

    private static bool PriceLists(List<int>? values, List<int>? multipliers, int count, string key)
    {
        if (values is not null && multipliers is not null && values.Count >= count && multipliers.Count >= values.Count) return true;
        Log.Warning($"Login completion: '{key}_VALUES' and '{key}_MULTIPLIERS' do not hold {count.ToString(CultureInfo.InvariantCulture)} prices each; the device's lists stay");
        return false;
    }

    /// <summary>The daily prize: due at this login, or its first time stored.</summary>
    private void DailyPrize(PlayfabManager pm, IReadOnlyDictionary<string, string>? user, DateTimeOffset login)
    {
        var data = pm.playerData;
        string? last = null;
        if (user is null || user.TryGetValue("LAST_PRIZE_TIME", out last))
        {
            // The device clock's difference to the backend: a skew of clocks, not of time zones.
            pm.hourDifferenceFromLocal = (DateTimeText.Now - login).TotalHours;
            Prefs.SetInt("HourDifferenceFromLocal", (int)Math.Truncate(pm.hourDifferenceFromLocal));
            data.LAST_PRIZE_TIME = last ?? DateTimeText.Write(login);
            if (CompareTimes(data.LAST_PRIZE_TIME, login)) pm.OpenDailyBonus(panel: true);
        }
        else SaveLastPrizeTime(DateTimeText.Write(login));
    }

    /// <summary>
    /// The coins. At the first social login onto a new account the device balance is kept and the
    /// backend is brought to it by one difference with its own request id; otherwise the backend's
    /// balance is taken. Either way the changes the backend has not confirmed are sent again.
    /// </summary>
    private static void Coins(PlayfabManager pm, PlayerCombinedInfo payload, bool pushDeviceBalance)
    {
        var data = pm.playerData;
        if (!payload.UserVirtualCurrency.TryGetValue(PlayfabPlayerData.Currency, out var backendBalance))
            throw new KeyNotFoundException("the payload holds no coin balance");
        if (pushDeviceBalance) data.PushDeviceBalance(PlayfabPlayerData.ConfirmedCoins(), backendBalance);
        else data.TakeBackendBalance(backendBalance);
        if (data.UnconfirmedCoins != 0) data.SaveCoinState(data.UnconfirmedCoins, afterlogin: true, false, true);
        else data.ShowCoins();
    }

    /// <summary>The upload window opens at the login time and the progress upload goes.</summary>
    private void Upload(PlayfabManager pm, DateTimeOffset login)
    {
        pm.playerData.LAST_PLAYFAB_VARIABLES_UPDATE_TIME = DateTimeText.Write(login);
        canUpdatePlayfabVariables = true;
        pm.OverridePlayfabVariables();
    }

    /// <summary>A purchase on either side marks the player a purchaser for good: "1" on either side stays.</summary>
    private static void PurchaseMark(PlayfabManager pm, IReadOnlyDictionary<string, string>? user)
    {
        var data = pm.playerData;
        if (user is null || !user.TryGetValue("IS_PLAYER_PURCHASED_PACKAGE", out var v)) return;
        int backend = Int(v);
        if (backend == 1 || data.IsPlayerPurchasedPackage == 1)
        {
            data.IsPlayerPurchasedPackage = 1;
            pm.StoreEncryptedValue("IS_PLAYER_PURCHASED_PACKAGE", "1");
            if (backend != 1) pm.backend?.UpdateUserData(new Dictionary<string, string> { ["IS_PLAYER_PURCHASED_PACKAGE"] = "1" }, () => { }, _ => { });
        }
        else data.IsPlayerPurchasedPackage = backend;
    }

    /// <summary>The unlimited-life period's end: the later of the backend's and the device's; the backend gets the device's when it is later.</summary>
    private static void UnlimitedLifeEnd(PlayfabManager pm, IReadOnlyDictionary<string, string>? user)
    {
        var data = pm.playerData;
        bool device = DateTimeText.TryRead(Prefs.GetString("UNLIMITED_LIFE_ACTIVE_UNTIL"), out var deviceEnd);
        if (user is null || !user.TryGetValue("UNLIMITED_LIFE_ACTIVE_UNTIL", out var v) || v.Length == 0)
        {
            if (device) pm.backend?.UpdateUserData(new Dictionary<string, string> { ["UNLIMITED_LIFE_ACTIVE_UNTIL"] = DateTimeText.Write(deviceEnd) }, () => { }, _ => { });
            return;
        }
        var backendEnd = DateTimeText.Read(v);
        if (device && deviceEnd > backendEnd)
        {
            data.UNLIMITED_LIFE_ACTIVE_UNTIL = deviceEnd;
            pm.backend?.UpdateUserData(new Dictionary<string, string> { ["UNLIMITED_LIFE_ACTIVE_UNTIL"] = DateTimeText.Write(deviceEnd) }, () => { }, _ => { });
            return;
        }
        data.UNLIMITED_LIFE_ACTIVE_UNTIL = backendEnd;
        Prefs.SetString("UNLIMITED_LIFE_ACTIVE_UNTIL", v);
    }

    /// <summary>
    /// Item stock. A fresh install takes the backend's list. Otherwise both sides' changes since the
    /// list last agreed with the backend count (backend + device - agreed, <see cref="ItemStockMerge"/>);
    /// without an agreed list the device's list stands. The result is stored, and sent when the
    /// backend's differs; a list both sides hold alike becomes the agreed one.
    /// </summary>
    private static void Items(PlayfabManager pm, IReadOnlyDictionary<string, string>? user, string key, int kinds)
    {
        var data = pm.playerData;
        bool boosts = key == "PLAYER_BOOSTS";
        if (user is null || !user.TryGetValue(key, out var text)) return;
        var backend = ItemStockMerge.Read(text, kinds) ?? throw new FormatException($"not {kinds.ToString(CultureInfo.InvariantCulture)} counts");
        string agreedKey = PlayfabPlayerData.AgreedKey(key)!;
        if (pm.prefsNewlyCreated)
        {
            var list = backend.Select((c, i) => (i, (float)c)).ToList();
            if (boosts) data.playerBoosts = list; else data.playerPowerUps = list;
            pm.StoreEncryptedValue(key, text);
            pm.StoreEncryptedValue(agreedKey, text);
            return;
        }
        var device = (boosts ? data.playerBoosts : data.playerPowerUps).Select(e => (int)e.count).ToArray();
        var agreed = Prefs.HasKey(agreedKey) ? ItemStockMerge.Read(PlayfabManager.ReadEncrypted(agreedKey, ""), kinds) : null;
        var merged = ItemStockMerge.Write(ItemStockMerge.Reconcile(backend, device, agreed));
        if (merged == ItemStockMerge.Write(backend))
        {
            if (merged != ItemStockMerge.Write(device))
            {
                PlayfabPlayerData.TryReadItems(merged, kinds, out var list);
                if (boosts) data.playerBoosts = list; else data.playerPowerUps = list;
                pm.StoreEncryptedValue(key, merged);
            }
            pm.StoreEncryptedValue(agreedKey, merged);
            return;
        }
        if (boosts) data.UpdateBoostDataDirectly(merged);
        else
        {
            data.UpdatePowerUpDataDirectly(merged);
            pm.StoreEncryptedValue(key, merged);
        }
    }

    /// <summary>
    /// Taken chests: a fresh install takes the backend's; otherwise the union of both sides (a chest
    /// opened on either device stays open), stored, and sent when the backend's differs.
    /// </summary>
    private static void Chests(PlayfabManager pm, IReadOnlyDictionary<string, string>? user)
    {
        var data = pm.playerData;
        if (user is null || !user.TryGetValue("TAKEN_CHEST_INDEXES", out var backend)) return;
        backend ??= "";
        var merged = pm.prefsNewlyCreated ? Pellmora.Backend.ProgressMerge.ChestUnion(backend, "") : Pellmora.Backend.ProgressMerge.ChestUnion(Prefs.GetString("TAKEN_CHEST_INDEXES"), backend);
        data.takenChestIndexes = merged;
        Prefs.SetString("TAKEN_CHEST_INDEXES", merged);
        if (merged != backend) pm.UpdateChestDataFromOffline();
    }

    /// <summary>
    /// The maps. Each level's entry becomes the higher of both sides (a star earned on either device
    /// is kept): the device stores what the backend had better, and the maps where the device is
    /// ahead are listed for the progress upload. When the passed levels grew, the avatar moves to
    /// the new last level without animation.
    /// </summary>
    private static void Maps(PlayfabManager pm, IReadOnlyDictionary<string, string>? user)
    {
        var data = pm.playerData;
        var map = MapManager.instance;
        data.mapLevelInfos = new List<string>();
        if (user is null) return;
        int before = MapManager.PassedLevels(data.mapLevelInfosOffline);
        var changed = map ? map!.changedMapIndexesOffline : new List<int>();
        for (int n = 1; n <= pm.LAST_OPEN_MAP_NUM; n++)
        {
            var key = PlayfabManager.MapKey(n);
            if (!user.TryGetValue(key, out var record)) continue;
            if (!MapRecordRules.IsValidRecord(record))
            {
                Log.Warning($"Login completion: '{key}' is not a map record; the device's record stays");
                continue;
            }
            string? device = Prefs.HasKey(key) ? Prefs.GetString(key) : null;
            var merged = Pellmora.Backend.ProgressMerge.HigherMapRecord(record, pm.prefsNewlyCreated ? null : device);
            data.mapLevelInfos.Add(merged);
            if (merged != device) Prefs.SetString(key, merged);
            if (merged != record && !changed.Contains(n)) changed.Add(n);
        }
        data.mapLevelInfosOffline = new List<string>();
        for (int n = 1; n <= pm.LAST_OPEN_MAP_NUM; n++)
            if (Prefs.HasKey(PlayfabManager.MapKey(n))) data.mapLevelInfosOffline.Add(Prefs.GetString(PlayfabManager.MapKey(n)));
        int passed = MapManager.PassedLevels(data.mapLevelInfosOffline);
        if (passed != before && ButtonManager.instance) ButtonManager.instance.CurrentFoxCharacterPosition(passed, false);
    }
}
