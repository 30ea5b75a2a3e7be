/*
 * Plays a sign-in against a scripted backend and checks what its completion leaves in the player
 * data, the device's store, the logged events and the calls sent out. Values a test needs on the
 * device are written before Start; CompleteLogin then gets a result built by
 * ScriptedBackend.Result. Passing user data from Existing makes the account an old one, and
 * leaving it out makes it new. Coin changes and data updates wait until the test answers them with
 * Answer or AnswerUpdate, so the state before and after an answer can be checked apart.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>The login completion on a backend answered by hand: guarded steps, coins at the first social login, the daily prize, the hand-over.</summary>
[Collection("Scene")]
public sealed class LoginCompletionTests : IDisposable
{
    private readonly SignInDevice _d = new();

    /// <summary>
    /// Field initialisers run before this body, so the pref is written with the SignInDevice
    /// already in place and before the test calls Start.
    /// </summary>
    public LoginCompletionTests() => Prefs.SetInt("PRIVACY_POLICY", 1);

    public void Dispose() => _d.Dispose();

    /// <summary>
    /// Holds the one key that a new account's first update would otherwise write. A pair in more
    /// with the same key replaces the default entry, as the inbox test does with "A/B/".
    /// </summary>
    private static Dictionary<string, string> Existing(params (string Key, string Value)[] more)
    {
        var user = new Dictionary<string, string> { ["LIFE_SENDER_FRIEND_IDS"] = "" };
        foreach (var (k, v) in more) user[k] = v;
        return user;
    }

    /// <summary>
    /// Filtered anew from the log at each read, so it has to be read after CompleteLogin.
    /// </summary>
    private List<string> CompletionWarnings => _d.Device.LogLines.Where(l => l.StartsWith("Login completion:", StringComparison.Ordinal)).ToList();

    private const string ThreeMessages = "{\"notifications\":[{\"ID\":\"1\",\"title_EN\":\"One\"},{\"ID\":\"2\",\"title_EN\":\"Two\"},{\"ID\":\"3\",\"title_EN\":\"Three\"}]}";

    [Fact]
    public void The_inbox_record_replaces_the_devices_and_the_waiting_free_lives_messages_come_again_once_per_completion()
    {
        // Both values must be on the device before Start, because the inbox is already checked
        // before the login completes.
        _d.Device.Store("NON_CLAIMED_LIFE_MESSAGES", "2");
        Prefs.SetInt(PlayfabManager.ReadMarkKey(1), 1);
        var pm = _d.Start();
        // Offline the device's inbox holds the two waiting free-lives messages.
        Assert.Equal(2, pm.inboxMessage_json.notifications.Count);
        // The record brings three messages and "A/B/" names two gift senders. With the two waiting
        // free-lives messages that makes five messages in the inbox, and the badge count is worked
        // out from these.
        var result = ScriptedBackend.Result(SignInDevice.Login, new Dictionary<string, string> { ["INBOX_NOTIFICATIONS"] = ThreeMessages },
            Existing(("LIFE_SENDER_FRIEND_IDS", "A/B/")));
        _d.CompleteLogin(result);
        // Shared by both passes, so the second sign-in is held to exactly the same numbers as the
        // first.
        void Check()
        {
            var messages = pm.inboxMessage_json.notifications;
            Assert.Equal(new[] { "One", "Two", "Three" }, messages.Take(3).Select(m => m.title_EN));
            // The record's messages come first and the device's own are appended after them, hence
            // the skip of three.
            Assert.Equal(2, messages.Skip(3).Count(m => m.isFromChestOrDaily));
            Assert.Equal(5, messages.Count);
            Assert.Equal(2, pm.claimLifeMessages.Count);
            // Two gift senders and four messages without a read mark (position 1 has one).
            Assert.Equal(6, pm.totalNotification);
            Assert.Equal(6, (int)_d.Events("badge").Last()["count"]!);
        }
        Check();
        // A second sign-in in the same run reads the record afresh: the free-lives messages are not doubled.
        pm.cloudScript.AfterLogin(result);
        // If the second pass had appended to the list instead of rebuilding it, more than five
        // messages and a higher badge would show here.
        Check();
    }

    /// <summary>
    /// The cases are a missing record, JSON that breaks off, and valid JSON whose "notifications"
    /// is a number instead of a list.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[1")]
    [InlineData("{\"notifications\":5}")]
    public void Without_a_readable_inbox_record_the_devices_messages_stay(string? record)
    {
        _d.Device.Store("NON_CLAIMED_LIFE_MESSAGES", "1");
        var pm = _d.Start();
        // A null record leaves the key out of the title data altogether, which differs from a key
        // with an unreadable value.
        var title = record is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["INBOX_NOTIFICATIONS"] = record };
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, title, Existing()));
        Assert.True(Assert.Single(pm.inboxMessage_json.notifications).isFromChestOrDaily);
        Assert.Equal(1, pm.totalNotification);
        // The warning is expected only when a record was there and could not be read.
        if (record is not null) Assert.Contains(CompletionWarnings, l => l.Contains("'INBOX_NOTIFICATIONS' (step 26)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_short_multiplier_list_keeps_the_device_prices_and_a_new_guest_still_reaches_level_1()
    {
        // BOOST has three values but two multipliers, so that pair is refused as a whole. POWERUP
        // has four of each and is taken over, as is the undo price.
        const string settings = "{\"MAX_LIFE_LIMIT\":5,\"LIFE_RECHARGE_IN_SECONDS\":900,\"REQUIRED_COIN_FOR_UNDO\":70," +
            "\"BOOST_RECHARGE_VALUES\":[900,950,990],\"BOOST_RECHARGE_MULTIPLIERS\":[3,2]," +
            "\"POWERUP_RECHARGE_VALUES\":[10,20,30,40],\"POWERUP_RECHARGE_MULTIPLIERS\":[1,1,1,1]}";
        var pm = _d.Start();
        // No user data is passed, which makes this a new account.
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, new Dictionary<string, string> { ["PLAYFAB_SERVER_SETTINGS"] = settings }));
        var s = pm.currentServerSettings;
        // None of 900, 950 and 990 may appear: taking over the values without their multipliers
        // would mix backend prices with the device's multipliers.
        Assert.Equal(new[] { 1000, 1100, 1200 }, s.BOOST_RECHARGE_VALUES);
        Assert.Equal(new[] { 3, 2, 1 }, s.BOOST_RECHARGE_MULTIPLIERS);
        Assert.Equal("1000,1100,1200", Device.Stored("BOOST_RECHARGE_VALUES"));
        Assert.Equal("10,20,30,40", Device.Stored("POWERUP_RECHARGE_VALUES"));
        Assert.Equal("70", Device.Stored("REQUIRED_COIN_FOR_UNDO"));
        Assert.Contains(_d.Device.LogLines, l => l.Contains("'BOOST_RECHARGE_VALUES' and 'BOOST_RECHARGE_MULTIPLIERS'", StringComparison.Ordinal));
        var login = Assert.Single(_d.Events("login"));
        Assert.Equal("level1", (string)login["handover"]!);
        Assert.True((bool)login["newAccount"]!);
        // The lives were worked out after the completion: the full count, the timer off.
        Assert.Equal(5, pm.playerData.playerLife);
        // The event is checked besides the field, so that a right count which was never announced
        // would also fail.
        Assert.Contains(_d.Events("lives"), o => (int)o["lives"]! == 5);
    }

    [Fact]
    public void A_catalogue_with_unreadable_packs_fills_what_it_can_and_the_login_goes_on_to_coins_and_maps()
    {
        var packs = System.Text.Json.Nodes.JsonNode.Parse(Store.StoreDevice.Title("MARKET_PACKS"))!["marketpacks"]!.AsArray();
        // Two kinds of damage: pack 2 keeps its place but has text as its LIFE, while entry 13 is
        // missing from the list.
        packs[2]!["LIFE"] = "a day";
        packs.RemoveAt(13);
        var title = new Dictionary<string, string> { ["MARKET_PACKS"] = "{\"marketpacks\":" + packs.ToJsonString() + "}" };
        var pm = _d.Start();
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, title, Existing(), coins: 777));
        var store = InAppPurchaseManager.instance;
        // A pack that could not be read leaves a null slot, so the packs after it keep their
        // index.
        Assert.Equal(12, store.catalogue!.Count(p => p is not null));
        // Pack 2 is hidden while its neighbour 3 still shows, so one bad pack does not end the
        // filling of the rest.
        Assert.False(store.bigPacks[2].parentObject!.ActiveSelf);
        Assert.True(store.bigPacks[3].parentObject!.ActiveSelf);
        // Coins, maps and the hand-over come after the store, and they show that the completion
        // went on past the bad packs.
        Assert.Equal(777, pm.playerData.playerVirtualCurrency);
        Assert.NotEmpty(_d.Events("map"));
        Assert.Equal("map", (string)_d.Events("login").Single()["handover"]!);
    }

    /// <summary>
    /// Each value fails to parse for its key; "1,x,2" is a list with only one bad entry, and still
    /// none of it is taken.
    /// </summary>
    [Theory]
    [InlineData("PLAYER_LIFE", "three")]
    [InlineData("IS_PLAYER_PURCHASED_PACKAGE", "yes")]
    [InlineData("UNLIMITED_LIFE_ACTIVE_UNTIL", "soon")]
    [InlineData("PLAYER_BOOSTS", "1,x,2")]
    public void A_malformed_value_is_logged_by_key_and_the_device_value_stays(string key, string value)
    {
        // A fresh install, so that the item stock would otherwise be taken from the backend.
        var pm = _d.Start();
        var data = pm.playerData;
        // Copied before the login, because the completion changes this same data object.
        int lives = data.playerLife, purchased = data.IsPlayerPurchasedPackage;
        var boosts = PlayfabPlayerData.ItemCountList(data.playerBoosts);
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, user: Existing((key, value))));
        // The warning has to name the key but must not repeat the malformed value.
        Assert.Contains(CompletionWarnings, l => l.Contains($"'{key}'", StringComparison.Ordinal) && !l.Contains(value, StringComparison.Ordinal));
        Assert.Equal(lives, data.playerLife);
        Assert.Equal(purchased, data.IsPlayerPurchasedPackage);
        Assert.Null(data.UNLIMITED_LIFE_ACTIVE_UNTIL);
        Assert.Equal(boosts, PlayfabPlayerData.ItemCountList(data.playerBoosts));
        Assert.Equal("map", (string)_d.Events("login").Single()["handover"]!);
    }

    /// <summary>
    /// The last number is the device balance minus the backend's: 300 - 500 = -200 goes out as one
    /// subtraction of 200, 900 - 500 = 400 as one addition, and 0 sends nothing.
    /// </summary>
    [Theory]
    [InlineData(300, 500, 300, -200)]  // below the backend: one subtraction, no store
    [InlineData(100, 500, 100, -400)]  // more than twice the device balance: still no store
    [InlineData(900, 500, 900, 400)]
    [InlineData(500, 500, 500, 0)]
    public void The_first_social_login_onto_a_new_account_keeps_the_device_balance_and_sends_the_difference_once(int device, int backend, int shown, int sent)
    {
        Prefs.SetInt("LOGIN_TYPE", 1);
        _d.Device.Store("FBOOK_ACCESS_TOKEN", "token").Store("PLAYER_VIRTUAL_CURRENCY", device.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Prefs.SetInt("playerLife", 0); // not a fresh install
        _d.Device.Store("playerLife", "5");
        bool storeOpened = false;
        var pm = _d.Start();
        // Subscribed before the login completes, since a store request during the completion would
        // otherwise go unnoticed.
        InAppPurchaseManager.instance.StoreRequested += () => storeOpened = true;
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, coins: backend));
        var data = pm.playerData;
        // The coin call is still unanswered here, so the device balance shows at once and does not
        // wait for the backend.
        Assert.Equal(shown, data.playerVirtualCurrency);
        Assert.False(storeOpened);
        var coinCalls = _d.Backend.CoinCalls.ToList();
        if (sent == 0) Assert.Empty(coinCalls);
        else
        {
            var call = Assert.Single(coinCalls);
            Assert.Equal(sent > 0 ? "add" : "subtract", call.Kind);
            Assert.Equal(Math.Abs(sent), call.Amount);
            // Answers with the balance the backend has after the change, which equals the
            // device's; the shown and the stored balance must then stay at that number.
            _d.Backend.Answer(call, device);
            Assert.Equal(device, data.playerVirtualCurrency);
            Assert.Equal(device.ToString(System.Globalization.CultureInfo.InvariantCulture), Device.Stored("PLAYER_VIRTUAL_CURRENCY"));
        }
        Assert.Equal("map", (string)_d.Events("login").Single()["handover"]!);
    }

    /// <summary>
    /// Differs from the test above by the user data: with an existing account the device's 300
    /// coins give way to the backend's 1200 and no difference is sent.
    /// </summary>
    [Fact]
    public void The_first_social_login_onto_an_existing_account_keeps_the_account_s_coins()
    {
        Prefs.SetInt("LOGIN_TYPE", 1);
        _d.Device.Store("FBOOK_ACCESS_TOKEN", "token").Store("PLAYER_VIRTUAL_CURRENCY", "300");
        var pm = _d.Start();
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, user: Existing(), coins: 1200));
        Assert.Equal(1200, pm.playerData.playerVirtualCurrency);
        Assert.Empty(_d.Backend.CoinCalls);
        Assert.Equal("1200", Device.Stored("PLAYER_VIRTUAL_CURRENCY"));
    }

    [Fact]
    public void The_unconfirmed_coin_changes_are_sent_again_each_under_its_own_id()
    {
        // Two changes are still unconfirmed, +50 as id-a and -10 as id-b, and their sum is the
        // stored change of 40. The balance shown after login is therefore 800 + 40 = 840.
        _d.Device.Store("PLAYER_VIRTUAL_CURRENCY", "500").Store("PLAYER_VIRTUAL_CURRENCY_CHANGE", "40")
            .Store(PlayfabPlayerData.CoinRequestsKey, "id-a:50:f;id-b:-10:s");
        var pm = _d.Start();
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, user: Existing(), coins: 800));
        Assert.Equal(840, pm.playerData.playerVirtualCurrency);
        // Only the first change is out; the second is sent once this one is answered. Both keep
        // their stored ids.
        var first = Assert.Single(_d.Backend.CoinCalls);
        Assert.Equal(("add", 50, "id-a"), (first.Kind, first.Amount, first.RequestId));
        _d.Backend.Answer(first, 850);
        var second = _d.Backend.CoinCalls.Last();
        Assert.Equal(("subtract", 10, "id-b"), (second.Kind, second.Amount, second.RequestId));
        _d.Backend.Answer(second, 840);
        Assert.Equal(840, pm.playerData.playerVirtualCurrency);
        // The pending change falls back to zero once both requests are confirmed.
        Assert.Equal("0", Device.Stored("PLAYER_VIRTUAL_CURRENCY_CHANGE"));
    }

    /// <summary>
    /// The last prize lies 21 hours back and the reset takes 86400 seconds, or 24 hours, so no
    /// prize is due. A zone offset of three hours wrongly added would reach 24 and make it active.
    /// </summary>
    [Fact]
    public void The_daily_prize_counts_the_clock_skew_not_the_time_zone()
    {
        // The device clock shows the backend's login instant: no skew, whatever the zone.
        var pm = _d.Start();
        var last = SignInDevice.Login.AddHours(-21);
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, new Dictionary<string, string> { ["DAILY_PRIZE_RESET_IN_SECONDS"] = "86400" },
            Existing(("LAST_PRIZE_TIME", DateTimeText.Write(last)))));
        Assert.Equal(0, pm.hourDifferenceFromLocal, 6);
        Assert.False(pm.cloudScript.isDailyBonusActive);
        // Exactly 24 hours already counts as due, so the limit is inclusive.
        Assert.True(pm.cloudScript.CompareTimes(DateTimeText.Write(SignInDevice.Login.AddHours(-24)), SignInDevice.Login));
    }

    [Fact]
    public void A_player_without_a_prize_time_gets_none_now_and_the_login_time_is_stored()
    {
        var pm = _d.Start();
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login, user: Existing()));
        // The predicate lets other updates be there, but only one may carry the prize time.
        var update = Assert.Single(_d.Backend.Updates, u => u.ContainsKey("LAST_PRIZE_TIME"));
        Assert.Equal(DateTimeText.Write(SignInDevice.Login), update["LAST_PRIZE_TIME"]);
        Assert.False(pm.cloudScript.isDailyBonusActive);
        // User data without "TIMER_START_VALUE": the backend login time.
        Assert.Equal(SignInDevice.Login, pm.cloudScript.timerStartValue);
    }

    [Fact]
    public void The_first_time_save_sends_two_updates_with_the_leaderboard_point_between_them()
    {
        var pm = _d.Start();
        _d.CompleteLogin(ScriptedBackend.Result(SignInDevice.Login));
        var first = _d.Backend.Updates.Single(u => u.ContainsKey("LIFE_SENDER_FRIEND_IDS"));
        // The order of the keys is compared too, not just the set.
        Assert.Equal(new[] { "PLAYER_LIFE", "LIFE_SENDER_FRIEND_IDS", "MAP_1_LEVEL_INFO", "MAP_2_LEVEL_INFO", "MAP_3_LEVEL_INFO", "MAP_4_LEVEL_INFO",
            "MAP_5_LEVEL_INFO", "PLAYER_POWER_UPS", "PLAYER_BOOSTS", "TIMER_START_VALUE" }, first.Keys);
        // Nothing goes to the leaderboard until the first update has been answered.
        Assert.Empty(_d.Backend.OthersOf("statistics"));
        // AnswerUpdate takes a position among the calls of kind "data", so the index is counted in
        // that filtered list and not among all the calls.
        int index = _d.Backend.Calls.Where(c => c.Kind == "data").ToList().FindIndex(c => c.Data!.ContainsKey("LIFE_SENDER_FRIEND_IDS"));
        _d.Backend.AnswerUpdate(index);
        var statistic = Assert.Single(_d.Backend.OthersOf("statistics"));
        Assert.Equal("LB_LEVEL_STAR", ((StatisticValue[])statistic.Args[0]!).Single().StatisticName);
        var second = _d.Backend.Updates.Last();
        Assert.Equal(new[] { "MAP_6_LEVEL_INFO", "MAP_7_LEVEL_INFO", "MAP_8_LEVEL_INFO", "MAP_9_LEVEL_INFO", "MAP_10_LEVEL_INFO",
            "IS_PLAYER_PURCHASED_PACKAGE", "LAST_PLAYFAB_VARIABLES_UPDATE_TIME", "TAKEN_CHEST_INDEXES" }, second.Keys);
        // Maps 7 to 10 go out as fresh records, whereas map 6 is compared with what the device has
        // stored.
        for (int n = 7; n <= 10; n++) Assert.Equal(PlayfabManager.NewMapRecord(false), second[PlayfabManager.MapKey(n)]);
        Assert.Equal(Prefs.GetString("MAP_6_LEVEL_INFO"), second["MAP_6_LEVEL_INFO"]);
        Assert.Equal(Prefs.GetString("MAP_1_LEVEL_INFO"), first["MAP_1_LEVEL_INFO"]);
    }
}
