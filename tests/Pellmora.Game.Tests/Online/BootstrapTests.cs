/*
 * Runs the game's start-up against a simulated device and checks what it loads, writes, logs and
 * traces. A test usually puts values into the device's preferences, calls Start, then reads the
 * managers' fields and the stored texts. Store and Stored go through the cipher, while StoreRaw
 * and Prefs.GetString deal with the text exactly as kept. The preferences, the settings and the
 * manager instances are static, so values must be in place before Start and the tests must not
 * overlap. The cases cover fresh installs, later starts, added maps, damaged values and changed
 * cipher settings.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>
/// The shared collection name makes xUnit run these tests one after another with the others in it,
/// which the static preferences and manager instances require.
/// </summary>
[Collection("Scene")]
public sealed class BootstrapTests : IDisposable
{
    /// <summary>
    /// A map record is 40 comma-separated numbers, one for each level: -1 is a locked level, 0 an
    /// open one, and 3 stands here for a passed one.
    /// </summary>
    private static readonly string LockedMap = string.Join(",", Enumerable.Repeat("-1", 40));
    private static readonly string OpenMap = "0" + string.Concat(Enumerable.Repeat(",-1", 39));
    /// <summary>
    /// The level after the last passed one is open: Passed(3) is "3,3,3,0" followed by thirty-six
    /// times "-1". Passed(40) has no level left to open, so it is forty times "3".
    /// </summary>
    private static string Passed(int levels) => string.Join(",", Enumerable.Range(0, 40).Select(i => i < levels ? "3" : i == levels ? "0" : "-1"));

    private readonly Device _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>A device that has run the game before: lives stored, five maps.</summary>
    private Device EarlierInstall(params string[] maps)
    {
        // An earlier install with 4 lives, whose regeneration clock has just started.
        _device.Store("playerLife", "4").Store("playerLifeStart", "4").StoreRaw("timerStartValue", DateTimeText.Write(Device.ClockTime)).Store("LAST_MAP_NUMBER", maps.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Map keys count from 1, so maps[0] goes to MAP_1_LEVEL_INFO. The records are stored raw
        // because the game keeps them as plain text.
        for (int i = 0; i < maps.Length; i++) _device.StoreRaw(PlayfabManager.MapKey(i + 1), maps[i]);
        return _device;
    }

    [Fact]
    public void A_fresh_install_gets_every_default()
    {
        var pm = _device.Start();
        var data = pm.playerData;
        var s = pm.currentServerSettings;

        Assert.True(pm.prefsNewlyCreated);
        Assert.Equal((5, 5), (data.playerLife, data.playerLifeOffline));
        Assert.Equal((5, 30.0), (s.MAX_LIFE_LIMIT, s.LIFE_RECHARGE_IN_SECONDS));
        Assert.Equal((50, 10), (s.REQUIRED_COIN_FOR_UNDO, s.UNDO_INCREASE_RATE));
        Assert.Equal((100, 5, 10), (s.REQUIRED_COIN_FOR_RESUME_GAME, s.RESUME_GAME_GAINED_CARD_COUNT, s.POINT_PER_REMAINING_CARD));
        Assert.Equal((100, 20, 12), (s.REQUIRED_COIN_FOR_RELOAD_LIFE, s.AD_OPENING_LEVEL, s.PLAYFAB_UPDATE_IN_HOURS));
        Assert.Equal(new[] { 1000, 1100, 1200, 1300 }, s.POWERUP_RECHARGE_VALUES);
        Assert.Equal(new[] { 2, 5, 1, 8 }, s.POWERUP_RECHARGE_MULTIPLIERS);
        Assert.Equal(new[] { 1000, 1100, 1200 }, s.BOOST_RECHARGE_VALUES);
        Assert.Equal(new[] { 3, 2, 1 }, s.BOOST_RECHARGE_MULTIPLIERS);
        Assert.Equal(500, data.playerVirtualCurrency);
        Assert.Equal("500", ButtonManager.instance.coinText!.Text);
        // Each pair is the item's index and its count. The stored form further down drops the
        // index and relies on position, so four pairs become "3,3,3,3".
        Assert.Equal(new[] { (0, 3f), (1, 3f), (2, 3f), (3, 3f) }, data.playerPowerUps);
        Assert.Equal(new[] { (0, 3f), (1, 3f), (2, 3f) }, data.playerBoosts);
        Assert.Equal(("", "0"), (data.takenChestIndexes, data.playerLeaderboardInfo));
        Assert.Equal(DateTimeText.Write(Device.ClockTime), data.LAST_PLAYFAB_VARIABLES_UPDATE_TIME);
        Assert.Empty(pm.inboxMessage_json.notifications);
        Assert.Equal(30, pm.chestpacks_json!.chestpacks!.COIN_1_PERCENTAGE);

        Assert.Equal("3,3,3,3", Device.Stored("PLAYER_POWER_UPS"));
        Assert.Equal("3,3,3", Device.Stored("PLAYER_BOOSTS"));
        Assert.Equal("6", Device.Stored("LAST_MAP_NUMBER"));
        Assert.Equal("500", Device.Stored("PLAYER_VIRTUAL_CURRENCY"));
        Assert.NotEqual("500", Prefs.GetString("PLAYER_VIRTUAL_CURRENCY")); // stored as cipher text
        Assert.Equal(OpenMap, Prefs.GetString("MAP_1_LEVEL_INFO"));
        // Just the first map starts with an open level; maps 2 to 6 are wholly locked, and no
        // seventh record may appear.
        for (int n = 2; n <= 6; n++) Assert.Equal(LockedMap, Prefs.GetString(PlayfabManager.MapKey(n)));
        Assert.False(Prefs.HasKey("MAP_7_LEVEL_INFO"));
        Assert.Equal(6, data.mapLevelInfosOffline.Count);
        Assert.True(Guid.TryParse(Prefs.GetString("S_U_I"), out _));

        var b = Assert.Single(_device.Bootstraps);
        // The whole line is compared as text, so renaming, adding or reordering a field of the
        // trace event fails here.
        Assert.Equal("{\"event\":\"bootstrap\",\"fresh\":true,\"lives\":5,\"coins\":500,\"maps\":6,\"passed\":0}", b.ToJsonString());
        Assert.Empty(_device.Warnings);
    }

    [Theory]
    [InlineData(false, "Free")] // the first undo is free until it has been used
    [InlineData(true, "50")]
    public void The_price_texts_show_the_device_copies(bool undoUsedBefore, string undoText)
    {
        if (undoUsedBefore) Prefs.SetInt("FirstTimeWrongMove", 1);
        // 120 differs from the default of 100, so the label can show it only if the price was
        // taken from the stored value.
        _device.Store("REQUIRED_COIN_FOR_RELOAD_LIFE", "120");
        var session = new GameSession();
        var bm = ButtonManager.instance;
        // The labels are attached after the session has created its managers and before the first
        // step, after which they are expected to hold the prices.
        bm.requiredCoinForUndoText = new GameObject("undoPrice").AddComponent<Label>();
        bm.requiredCoinForReloadLife = new GameObject("refillPrice").AddComponent<Label>();
        session.Step();

        Assert.Equal(undoText, bm.requiredCoinForUndoText.Text);
        Assert.Equal("120", bm.requiredCoinForReloadLife.Text);
        Assert.Equal(120, PlayfabManager.instance.currentServerSettings.REQUIRED_COIN_FOR_RELOAD_LIFE);
    }

    [Fact]
    public void A_later_start_loads_what_the_first_stored_and_stores_nothing_new()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "prefs.json");
        // A store backed by a real file lets the test compare bytes, which catches any rewrite
        // that alters the content, even of a key this test does not name.
        Prefs.Store = PrefsStore.Open(file);
        _device.Start();
        var afterFirst = File.ReadAllBytes(file);
        var guestId = Prefs.GetString("S_U_I");

        PlayfabManager.instance.CheckForPrefs(); // again in the same run
        Assert.Equal(afterFirst, File.ReadAllBytes(file));

        // Reopening the file makes the second start read what was written to disk instead of what
        // the first store still holds in memory.
        Prefs.Store = PrefsStore.Open(file); // and in a new run
        var pm = _device.Start();
        Assert.Equal(afterFirst, File.ReadAllBytes(file));
        Assert.False(pm.prefsNewlyCreated);
        Assert.Equal(guestId, Prefs.GetString("S_U_I"));
        Assert.Equal("{\"event\":\"bootstrap\",\"fresh\":false,\"lives\":5,\"coins\":500,\"maps\":6,\"passed\":0}", _device.Bootstraps.Last().ToJsonString());
    }

    [Fact]
    public void A_second_bootstrap_in_the_run_of_a_fresh_install_keeps_the_progress_made_since()
    {
        var pm = _device.Start();
        // Three passed levels stand for play since the first bootstrap. The fresh-install flag is
        // still true in this run, so a bootstrap that went by the flag alone would write the
        // opening record over them and the total would fall from 3 to 0.
        Prefs.SetString("MAP_1_LEVEL_INFO", Passed(3));
        pm.CheckForPrefs();
        Assert.True(pm.prefsNewlyCreated);
        Assert.Equal(Passed(3), Prefs.GetString("MAP_1_LEVEL_INFO"));
        Assert.Equal(3, MapManager.instance.totalPassedLevels);
        Assert.Empty(_device.Warnings);
    }

    [Fact]
    public void The_balance_is_the_confirmed_coins_plus_the_unconfirmed_change()
    {
        // Two stored numbers make up the shown balance: 200 confirmed plus a change of 30 gives
        // 230 in the data and in both coin labels.
        _device.Store("PLAYER_VIRTUAL_CURRENCY", "200").Store("PLAYER_VIRTUAL_CURRENCY_CHANGE", "30");
        var pm = _device.Start();
        Assert.Equal(230, pm.playerData.playerVirtualCurrency);
        Assert.Equal("230", ButtonManager.instance.coinText!.Text);
        Assert.Equal("230", ButtonManager.instance.coinTextBG!.Text);
    }

    /// <summary>
    /// With 40 passed on map five the total is 160 + 40 = 200, all earlier levels, and map six
    /// starts as "0,-1,...". With 39 the total is 199, one level is missing, and map six is added
    /// fully locked.
    /// </summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(39, false)]
    public void A_map_added_to_five_opens_its_first_level_only_when_every_earlier_level_is_passed(int passedOnMapFive, bool open)
    {
        var full = Passed(40);
        EarlierInstall(full, full, full, full, Passed(passedOnMapFive));
        var pm = _device.Start();

        Assert.False(pm.prefsNewlyCreated);
        Assert.Equal(open ? OpenMap : LockedMap, Prefs.GetString("MAP_6_LEVEL_INFO"));
        Assert.Equal("6", Device.Stored("LAST_MAP_NUMBER"));
        Assert.Equal(6, pm.playerData.mapLevelInfosOffline.Count);
        Assert.Equal(160 + passedOnMapFive, MapManager.instance.totalPassedLevels);
        // The stored regeneration clock starts at the device's present time, so no life has had
        // time to come back and the 4 stay 4.
        Assert.Equal(4, pm.playerData.playerLifeOffline);
        var b = _device.Bootstraps.Single();
        Assert.Equal(160 + passedOnMapFive, (int)b["passed"]!);
        // The two Turkish log lines say that all earlier levels are already finished, or that they
        // are not finished yet; the branch taken must match the record written.
        Assert.Contains(_device.LogLines, l => l.Contains(open ? "Önceki tüm bölümler zaten bitirilmiş." : "Önceki bölümler daha bitmemiş."));
    }

    [Fact]
    public void A_stored_map_count_beyond_the_games_maps_adds_nothing_and_becomes_the_games_count()
    {
        EarlierInstall(Passed(40), Passed(3));
        // This must follow EarlierInstall, which stores the true count of 2. The bootstrap has to
        // cut the huge number to 6 without creating records up to it, so the two existing maps
        // remain and give 40 + 3 = 43 passed levels.
        _device.Store("LAST_MAP_NUMBER", "2000000000");
        var pm = _device.Start();
        Assert.Equal("6", Device.Stored("LAST_MAP_NUMBER"));
        Assert.Equal(2, pm.playerData.mapLevelInfosOffline.Count);
        Assert.False(Prefs.HasKey("MAP_3_LEVEL_INFO"));
        Assert.Equal(43, MapManager.instance.totalPassedLevels);
    }

    [Fact]
    public void Waiting_free_lives_messages_come_back_into_the_inbox()
    {
        // Only the number of waiting messages is stored. The messages are built anew at each
        // start, and the inbox must hold the same ones, in the same order, as the claim list.
        _device.Store("NON_CLAIMED_LIFE_MESSAGES", "2");
        var pm = _device.Start();
        Assert.Equal(2, pm.nonClaimedLifeMessages);
        Assert.Equal(2, pm.inboxMessage_json.notifications.Count);
        Assert.Equal(pm.inboxMessage_json.notifications, pm.claimLifeMessages);
        var m = pm.claimLifeMessages[0];
        Assert.True(m.isFromChestOrDaily);
        Assert.Null(m.ID);
        Assert.Equal(("Fill your lives for free!", "Free Lives!"), (m.title_EN, m.description_EN));
        Assert.Equal(("Canlarını ücretsiz doldur!", "Canını doldur!"), (m.title_TR, m.description_TR));
    }

    // ---- damaged values: the default for this run, one warning naming the key, the stored text kept ----

    public static TheoryData<string, string, bool> DamagedValues() => new()
    {
        { "PLAYER_BOOSTS", "not base64!", true },       // this one used to leave the coins and the maps unloaded
        { "PLAYER_BOOSTS", "3,3", false },
        { "PLAYER_POWER_UPS", "3,3", false },           // fewer than 4 numbers
        { "PLAYER_POWER_UPS", "3,x,3,3", false },
        { "BOOST_RECHARGE_VALUES", Convert.ToBase64String(new byte[3]), true },
        { "playerLife", "five", false },
        { "IS_PLAYER_PURCHASED_PACKAGE", "", true },
        { "MAX_LIFE_LIMIT_OFFLINE", "5.5", false },
        { "LIFE_RECHARGE_IN_SECONDS_OFFLINE", "0", false },
        { "NON_CLAIMED_LIFE_MESSAGES", "2000000000", false },
        { "PLAYER_VIRTUAL_CURRENCY_CHANGE", "AAAAAAAAAAAAAAAAAAAAAA==", true }, // a block of another key
        { "PLAYER_LEADERBOARD_POINT", "lots", false },
        { "LAST_PLAYFAB_VARIABLES_UPDATE_TIME", "yesterday", false },
    };

    /// <summary>
    /// With raw set, the value goes in as it is and fails at deciphering or before. Without it, the
    /// value is enciphered properly and fails afterwards: "3,3" deciphers well but has two numbers
    /// where three boosts are needed, and a recharge time of "0" is a number outside the accepted
    /// range.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_value_reads_as_its_default_and_is_kept_for_its_next_writer(string key, string value, bool raw)
    {
        // The sound values are stored first, so that the damaged one replaces its counterpart, as
        // with playerLife, and everything else stays readable.
        EarlierInstall(Passed(12));
        _device.Store("PLAYER_VIRTUAL_CURRENCY", "200");
        if (raw) _device.StoreRaw(key, value);
        else _device.Store(key, value);
        // Read back from the preferences because Store enciphers: the text to be preserved is the
        // cipher text, not the value of the row.
        var stored = Prefs.GetString(key);

        var pm = _device.Start();

        var warning = Assert.Single(_device.Warnings);
        Assert.Contains($"'{key}'", warning);
        // The warning may name the key but not quote its content. A value without characters is
        // left out, since any text contains the empty text.
        if (value.Length > 0) Assert.DoesNotContain(value, warning);
        Assert.Equal(stored, Prefs.GetString(key));
        // The rest of the bootstrap ran: coins, the maps, the defaults of what the damaged key stands for.
        Assert.Equal(200, pm.playerData.playerVirtualCurrency);
        Assert.Equal(12, MapManager.instance.totalPassedLevels);
        Assert.Single(_device.Bootstraps);
        Assert.Equal(3, pm.playerData.playerBoosts.Count);
        Assert.Equal(4, pm.playerData.playerPowerUps.Count);
        // The earlier install stores no item counts, so the default of 3 must appear whether the
        // key is damaged or simply absent, and an absent key adds no warning.
        Assert.All(pm.playerData.playerBoosts.Concat(pm.playerData.playerPowerUps), p => Assert.Equal(3f, p.count));
        Assert.Equal(5, pm.currentServerSettings.MAX_LIFE_LIMIT);
        Assert.Equal(30, pm.currentServerSettings.LIFE_RECHARGE_IN_SECONDS);
        Assert.Equal(3, pm.currentServerSettings.BOOST_RECHARGE_VALUES!.Count);
        // A stored count of 2000000000 has to read as 0, otherwise the start would try to build
        // that many inbox messages.
        Assert.Equal(0, pm.nonClaimedLifeMessages);
    }

    [Fact]
    public void A_damaged_map_count_never_overwrites_a_map_that_exists()
    {
        var full = Passed(40);
        var mapSix = Passed(7);
        EarlierInstall(full, full, full, full, full, mapSix);
        // A count read as 5 makes map six look newly added. Its record must be found and left
        // alone, or its 7 passed levels would be lost; the total proves they count: 5 * 40 + 7 =
        // 207.
        _device.StoreRaw("LAST_MAP_NUMBER", "garbage"); // reads as its default, 5

        _device.Start();

        Assert.Equal(mapSix, Prefs.GetString("MAP_6_LEVEL_INFO"));
        Assert.Equal("garbage", Prefs.GetString("LAST_MAP_NUMBER"));
        Assert.Equal(207, MapManager.instance.totalPassedLevels);
        Assert.Contains(_device.Warnings, w => w.Contains("'LAST_MAP_NUMBER'"));
    }

    [Fact]
    public void Progress_stored_with_other_cipher_settings_survives_a_run_with_the_wrong_ones()
    {
        EarlierInstall(Passed(40), Passed(9));
        _device.Store("PLAYER_VIRTUAL_CURRENCY", "777").Store("PLAYER_BOOSTS", "9,8,7");
        // Taken before the settings change, to be compared after a start that cannot decipher
        // these values.
        var before = Snapshot();

        GameSettings.Current = GameSettings.FromValues("555555555", "555555555", "zyxwvutsrqponmlk");
        var wrong = _device.Start();
        // The stored 777 cannot be read under these settings, so the run shows the default of 500
        // without writing it back.
        Assert.Equal(500, wrong.playerData.playerVirtualCurrency);
        Assert.Equal(49, MapManager.instance.totalPassedLevels); // the map records are plain
        Assert.All(before, kv => Assert.Equal(kv.Value, Prefs.GetString(kv.Key)));

        // With the first settings back, 777 and the boosts 9, 8 and 7 are readable again, which
        // holds only if the run in between overwrote neither.
        GameSettings.Current = Device.TestCipher;
        var right = _device.Start();
        Assert.Equal(777, right.playerData.playerVirtualCurrency);
        Assert.Equal(new[] { (0, 9f), (1, 8f), (2, 7f) }, right.playerData.playerBoosts);
    }

    /// <summary>
    /// Reads the texts as kept, without deciphering, so equality means that the stored characters
    /// are untouched.
    /// </summary>
    private static Dictionary<string, string> Snapshot() =>
        new[] { "playerLife", "LAST_MAP_NUMBER", "PLAYER_VIRTUAL_CURRENCY", "PLAYER_BOOSTS", "MAP_1_LEVEL_INFO", "MAP_2_LEVEL_INFO" }
            .ToDictionary(k => k, k => Prefs.GetString(k));

    [Fact]
    public void Credentials_and_the_guest_id_never_reach_the_log()
    {
        _device.Store("FBOOK_ACCESS_TOKEN", "token-4711").Store("AppleUserId", "apple-0815").StoreRaw("S_U_I", "guest-2342");
        // A damaged value makes the start log a warning, the kind of line in which stored content
        // could slip out.
        _device.StoreRaw("playerLife", "damaged");
        _device.Start();
        _device.Session!.Scene.RunFor(1);
        // The tokens are looked for both in plain form and as the cipher text in the preferences,
        // together with the cipher's own password and vector.
        foreach (var secret in new[] { "token-4711", "apple-0815", "guest-2342", Prefs.GetString("FBOOK_ACCESS_TOKEN"), Prefs.GetString("AppleUserId"), Device.Password, Device.Vector })
            Assert.DoesNotContain(_device.LogLines, l => l.Contains(secret));
        Assert.Equal("guest-2342", Prefs.GetString("S_U_I"));
    }

    [Fact]
    public void A_level_from_the_command_line_waits_for_the_bootstrap()
    {
        var session = new GameSession();
        var trace = new GameTrace(TextWriter.Null);
        // The listener is attached before Start so that the earliest lines are caught; the check
        // on the first line below depends on it.
        trace.LineWritten += _device.TraceLines.Add;
        // Level 7 carries no tutorial (a tutorial level takes no life).
        Assert.True(session.Start(7, 1, autoplay: false, trace));
        Assert.Equal(0, session.Game.fieldCardsParent.ChildCount); // nothing built before the scene starts
        var pm = PlayfabManager.instance;
        Assert.False(pm.IsBootstrapped); // the records exist only once the scene starts

        // Runs the scene until the cards are dealt, with a limit of 10 so that a level that never
        // starts fails the test instead of hanging it.
        Assert.True(session.Scene.RunUntil(() => _device.TraceLines.Any(l => l.Contains("\"deal\"")), 10));
        // Only the language lines chosen before the trace opened come before it.
        Assert.Contains("\"bootstrap\"", _device.TraceLines.First(l => !l.Contains("\"language\"")));
        Assert.Equal(4, pm.playerData.playerLife); // the level took one of the five
    }

    [Fact]
    public void UpdateMyPrefs_stores_the_shown_lives()
    {
        var pm = _device.Start();
        // Changes the lives in memory first; the stored 5 becomes 2 through UpdateMyPrefs.
        pm.playerData.playerLife = 2;
        pm.UpdateMyPrefs();
        Assert.Equal("2", Device.Stored("playerLife"));
    }
}
