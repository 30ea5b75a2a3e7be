/*
 * Checks the backend's sign-in, user data, coins, statistics, social and clock calls, both by
 * their replies and by what is stored afterwards. A typical test opens a backend, signs a device
 * in, passes the ticket of that login to Door.Call and then reads Door.Core, so that a correct
 * reply over wrongly stored state still fails. The tests count on Open starting with no accounts
 * and with the clock at Start, since many reuse the device "d" and expect it to hold 500 coins.
 * The tests are written once in the abstract class, and the nested classes at the end run them
 * against SQLite and PostgreSQL.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Pellmora.Backend.Tests;

/// <summary>
/// The backend's calls and checks, each run straight into the core and over HTTP to a loopback server
/// (the same requests and the same replies either way).
/// </summary>
public abstract class BackendTests(TestStore store) : StoreTests(store)
{
    /// <summary>
    /// The instant the expected times are worked out from: the texts "20:00:00.000Z" and, five
    /// minutes later, "20:05:00.000Z" are written out in the tests, so moving this value means
    /// changing them too. The offset is zero, so local time and UTC are the same here.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 29, 20, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Static because MemberData looks the rows up by member name without an instance. One row for
    /// each way of calling the backend, so a way added to Backends.Ways is picked up by the
    /// theories that use it.
    /// </summary>
    public static TheoryData<string> Ways => new(Backends.Ways);

    /// <summary>
    /// A map record holds exactly 40 comma-separated entries, -1 for a locked level. The text must
    /// not end in a comma, which the backend refuses.
    /// </summary>
    private static string Locked => string.Join(",", Enumerable.Repeat("-1", 40));
    /// <summary>
    /// A zero followed by 39 locked entries, 40 in all. The refused records cut off its first
    /// character with [1..] to put another first entry in place, so that entry must stay one
    /// character long.
    /// </summary>
    private static string FirstOpen => "0," + string.Join(",", Enumerable.Repeat("-1", 39));
    /// <summary>
    /// The highest entry a level can hold, 40 times; a 4 is among the refused values.
    /// </summary>
    private static string AllStars => string.Join(",", Enumerable.Repeat("3", 40));

    /// <summary>
    /// Builds an UpdateUserData body. Pairs are set by key, so a later pair replaces an earlier one
    /// of the same key: ("PLAYER_LIFE", "4") followed by ("PLAYER_LIFE", "100") sends only the 100.
    /// </summary>
    private static JsonObject Data(params (string Key, string Value)[] pairs)
    {
        // The values go in as JSON strings, since the backend refuses a value of any other kind,
        // even for a record that holds a number.
        var d = new JsonObject();
        foreach (var (k, v) in pairs) d[k] = v;
        return new JsonObject { ["Data"] = d };
    }

    /// <summary>
    /// Serves both the add and the subtract call; the call's name gives the direction and the
    /// amount stays positive. The request id decides whether a call is new or a resend, so a test
    /// that means two separate changes must give two ids.
    /// </summary>
    private static JsonObject Coins(int amount, string requestId, string currency = "SC") =>
        new() { ["VirtualCurrency"] = currency, ["Amount"] = amount, ["RequestId"] = requestId };

    /// <summary>
    /// The device id alone decides the account: the same id comes back to the same player with a
    /// new ticket, and another id makes another player.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void One_device_id_gives_one_account(string way)
    {
        using var b = Open(way);
        var first = b.Door.LoginDevice("device-one");
        // Without this step both logins would carry the same time, and the checks below could not
        // tell this login's time from the previous one's.
        b.Clock.Now = Start.AddMinutes(5);
        var again = b.Door.LoginDevice("device-one");
        var other = b.Door.LoginDevice("device-two");

        Assert.Equal(Door.Player(first), Door.Player(again));
        Assert.NotEqual(Door.Player(first), Door.Player(other));
        // Player ids are 16 upper-case hex digits and tickets 64 lower-case ones, so the two
        // cannot be mistaken for each other.
        Assert.Matches("^[0-9A-F]{16}$", Door.Player(first));
        Assert.True((bool)first["NewlyCreated"]!);
        Assert.False((bool)again["NewlyCreated"]!);
        Assert.NotEqual(Door.Ticket(first), Door.Ticket(again));
        Assert.Matches("^[0-9a-f]{64}$", Door.Ticket(first));

        // The six-part payload: this login's time, no items, the starting coins, empty user data, no statistics, all title data.
        var p = (JsonObject)first["InfoResultPayload"]!;
        Assert.Equal("2026-12-29T20:00:00.000Z", (string)p["AccountInfo"]!["TitleInfo"]!["LastLogin"]!);
        Assert.Equal("2026-12-29T20:05:00.000Z", (string)again["InfoResultPayload"]!["AccountInfo"]!["TitleInfo"]!["LastLogin"]!);
        // LastLoginTime is the login before this one, 20:00, while the payload's LastLogin is
        // already the new 20:05.
        Assert.Equal("2026-12-29T20:00:00.000Z", (string)again["LastLoginTime"]!);
        Assert.Empty((JsonArray)p["UserInventory"]!);
        Assert.Equal(500, (int)p["UserVirtualCurrency"]!["SC"]!);
        Assert.Empty((JsonObject)p["UserData"]!);
        Assert.Empty((JsonArray)p["PlayerStatistics"]!);
        var title = (JsonObject)p["TitleData"]!;
        // Only the presence of these keys is checked here; the key is passed as the message so
        // that a failure names the missing one.
        foreach (var key in new[] { "PLAYFAB_SERVER_SETTINGS", "DAILY_PRIZE_RESET_IN_SECONDS", "DAILY_BONUS_PARAMETERS", "INBOX_NOTIFICATIONS", "CHEST_PACKS",
                     "currentAndroidVersion", "minAndroidVersion", "currentIOSVersion", "minIOSVersion" })
            Assert.True(title.ContainsKey(key), key);
    }

    /// <summary>
    /// Pins the shipped values that clients are given at sign-in, so a change of the content has to
    /// be made here as well.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void The_title_data_is_the_shipped_content(string way)
    {
        using var b = Open(way);
        var title = (JsonObject)b.Door.LoginDevice("d")["InfoResultPayload"]!["TitleData"]!;
        // Title data maps keys to texts, and a record is JSON inside such a text. It therefore has
        // to be parsed a second time before its fields can be read.
        var settings = JsonNode.Parse((string)title["PLAYFAB_SERVER_SETTINGS"]!)!.AsObject();
        Assert.Equal(5, (int)settings["MAX_LIFE_LIMIT"]!);
        Assert.Equal(900, (int)settings["LIFE_RECHARGE_IN_SECONDS"]!);
        Assert.Equal(1, (int)settings["REWARDED_VIDEO_LIFE_GAIN"]!);
        Assert.Equal(3600, (int)settings["SEND_LIFE_IN_SECONDS"]!);
        Assert.Equal(20, (int)settings["AD_OPENING_LEVEL"]!);
        // Comparing the compact JSON text checks the values, their order and their number in one
        // step.
        Assert.Equal("[1000,1100,1200]", settings["BOOST_RECHARGE_VALUES"]!.ToJsonString());
        Assert.Equal("[3,2,1]", settings["BOOST_RECHARGE_MULTIPLIERS"]!.ToJsonString());
        Assert.Equal("[1000,1100,1200,1300]", settings["POWERUP_RECHARGE_VALUES"]!.ToJsonString());
        Assert.Equal("[2,5,1,8]", settings["POWERUP_RECHARGE_MULTIPLIERS"]!.ToJsonString());
        Assert.Equal("86400", (string)title["DAILY_PRIZE_RESET_IN_SECONDS"]!);
        Assert.Equal(2, JsonNode.Parse((string)title["INBOX_NOTIFICATIONS"]!)!["notifications"]!.AsArray().Count);
        Assert.Equal(30, (int)JsonNode.Parse((string)title["CHEST_PACKS"]!)!["chestpacks"]!["COIN_1_PERCENTAGE"]!);
        foreach (var key in new[] { "currentAndroidVersion", "minAndroidVersion", "currentIOSVersion", "minIOSVersion" })
            Assert.Equal("11", (string)title[key]!);
    }

    /// <summary>
    /// An override replaces single keys and may add new ones; keys it does not name keep their
    /// shipped value.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void The_title_data_is_overridden_key_by_key_from_the_data_folder(string way)
    {
        using var b = Open(way);
        // Written after the backend was opened and seen by the next login, so the file takes
        // effect without a restart. The blanks inside NEW_RECORD are deliberate: the record is
        // expected back as compact text, {"a":[1,2]}.
        File.WriteAllText(Path.Combine(b.DataFolder, "title-data.json"), """{ "minAndroidVersion": "12", "NEW_RECORD": { "a": [1, 2] } }""");
        var title = (JsonObject)b.Door.LoginDevice("d")["InfoResultPayload"]!["TitleData"]!;
        Assert.Equal("12", (string)title["minAndroidVersion"]!);
        Assert.Equal("11", (string)title["currentAndroidVersion"]!);
        Assert.Equal("{\"a\":[1,2]}", (string)title["NEW_RECORD"]!);
        Assert.True(title.ContainsKey("PLAYFAB_SERVER_SETTINGS"));

        // A broken override is left out whole; the shipped data stays.
        File.WriteAllText(Path.Combine(b.DataFolder, "title-data.json"), "{ not json");
        // The value returns to the shipped 11 and not to the 12 of the last readable file, so
        // nothing of an earlier override is remembered.
        title = (JsonObject)b.Door.LoginDevice("d")["InfoResultPayload"]!["TitleData"]!;
        Assert.Equal("11", (string)title["minAndroidVersion"]!);
    }

    /// <summary>
    /// The request is complete and asks for an account, so the title id is the only reason left for
    /// refusing it. The lookup afterwards shows that the check comes before any account is made.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Another_title_is_refused(string way)
    {
        using var b = Open(way);
        var a = b.Door.Call("LoginWithAndroidDeviceID", null, new JsonObject { ["TitleId"] = "OTHER", ["AndroidDeviceId"] = "d", ["CreateAccount"] = true });
        Assert.Equal("InvalidTitleId", a.Error);
        Assert.Null(b.Door.Core.PlayerOfDevice("d"));
    }

    /// <summary>
    /// Leaving CreateAccount out counts as false, and an unknown device then gets an error instead
    /// of a new account.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Without_CreateAccount_no_account_is_made(string way)
    {
        using var b = Open(way);
        var a = b.Door.Call("LoginWithAndroidDeviceID", null, new JsonObject { ["TitleId"] = BackendCore.DefaultTitleId, ["AndroidDeviceId"] = "d" });
        Assert.Equal("AccountNotFound", a.Error);
        Assert.Null(b.Door.Core.PlayerOfDevice("d"));
    }

    /// <summary>Records the backend refuses: every one makes the whole request fail with "InvalidParams".</summary>
    public static TheoryData<string, string> RefusedRecords()
    {
        // Each row breaks one rule, mostly by the smallest step past it: 39 and 41 entries around
        // the 40 of a map, 4 above the top entry of 3, -2 below the lowest of -1, 100000 above the
        // 99999 that another test has accepted.
        var rows = new TheoryData<string, string>();
        // Levels are numbered through the maps at 40 each, so the first level of map 7 is 6 * 40 +
        // 1 = 241. That is why FirstOpen is refused there while Locked is accepted. Locked[..^2]
        // drops the last "-1", so the map 10 row puts stars on its very last level. The long
        // friend list is 17 * 700 = 11,900 characters.
        foreach (var (key, value) in new (string, string)[]
                 {
                     ("NOT_A_KEY", "1"),
                     ("MAP_0_LEVEL_INFO", FirstOpen),
                     ("MAP_11_LEVEL_INFO", Locked),
                     ("MAP_01_LEVEL_INFO", FirstOpen),
                     ("MAP_1_LEVEL_INFO", string.Join(",", Enumerable.Repeat("0", 39))),
                     ("MAP_1_LEVEL_INFO", string.Join(",", Enumerable.Repeat("0", 41))),
                     ("MAP_1_LEVEL_INFO", "4" + FirstOpen[1..]),
                     ("MAP_1_LEVEL_INFO", "-2" + FirstOpen[1..]),
                     ("MAP_1_LEVEL_INFO", FirstOpen + ","),
                     ("MAP_1_LEVEL_INFO", " 0" + FirstOpen[1..]),
                     ("MAP_7_LEVEL_INFO", FirstOpen), // level 241 does not exist
                     ("MAP_10_LEVEL_INFO", Locked[..^2] + "3"),
                     ("PLAYER_LIFE", "100"),
                     ("PLAYER_LIFE", "-1"),
                     ("PLAYER_LIFE", "five"),
                     ("PLAYER_LIFE", "5.0"),
                     ("PLAYER_LIFE", ""),
                     ("PLAYER_BOOSTS", "3,3"),
                     ("PLAYER_BOOSTS", "3,3,3,3"),
                     ("PLAYER_BOOSTS", "3,x,3"),
                     ("PLAYER_BOOSTS", "3,-2,3"),
                     ("PLAYER_POWER_UPS", "3,3,3"),
                     ("PLAYER_POWER_UPS", "3,3,3,100000"),
                     ("IS_PLAYER_PURCHASED_PACKAGE", "2"),
                     ("TAKEN_CHEST_INDEXES", "0,1"),
                     ("TAKEN_CHEST_INDEXES", "0,0,"),
                     ("TAKEN_CHEST_INDEXES", "40,"),
                     ("LIFE_SENDER_FRIEND_IDS", "not an id"),
                     ("LIFE_SENDER_FRIEND_IDS", string.Concat(Enumerable.Repeat("0123456789ABCDEF/", 700))), // over 10 KB
                     ("LAST_PRIZE_TIME", "yesterday"),
                     ("UNLIMITED_LIFE_ACTIVE_UNTIL", ""),
                 })
            rows.Add(key, value);
        return rows;
    }

    /// <summary>
    /// The rows carry the key and value, so the ways are looped over inside the test; each way gets
    /// a backend and an account of its own.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(RefusedRecords))]
    public void Refused_records_change_nothing(string key, string value)
    {
        foreach (var way in Backends.Ways)
        {
            using var b = Open(way);
            var login = b.Door.LoginDevice("d");
            // A good record goes along to show that the request is not applied in part. For the
            // PLAYER_LIFE rows the bad value takes the place of the good one, because both have
            // the same key.
            var body = Data(("PLAYER_LIFE", "4"), (key, value));
            var a = b.Door.Call("UpdateUserData", Door.Ticket(login), body);
            Assert.Equal("InvalidParams", a.Error);
            Assert.Equal(400, a.Status);
            // The error details are keyed by the offending record, which lets a caller find the
            // one to correct.
            Assert.True(a.Json["errorDetails"]!.AsObject().ContainsKey(key), a.ToString());
            Assert.Empty(b.Door.Core.UserData(Door.Player(login))); // refused whole: the good key is not kept either
        }
    }

    /// <summary>
    /// Goes from a wrong value to a wrong body: a number where a text belongs, no records at all,
    /// an array instead of an object, and text that is not JSON. All four give the same error and
    /// store nothing.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void A_value_that_is_not_a_text_is_refused(string way)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("d");
        var a = b.Door.Call("UpdateUserData", Door.Ticket(login), new JsonObject { ["Data"] = new JsonObject { ["PLAYER_LIFE"] = 5 } });
        Assert.Equal("InvalidParams", a.Error);
        a = b.Door.Call("UpdateUserData", Door.Ticket(login), new JsonObject { ["Data"] = new JsonObject() });
        Assert.Equal("InvalidParams", a.Error);
        // Passed as raw text, since a JsonObject could express neither this body nor the broken
        // one below.
        a = b.Door.Call("UpdateUserData", Door.Ticket(login), "[1,2]");
        Assert.Equal("InvalidParams", a.Error);
        a = b.Door.Call("UpdateUserData", Door.Ticket(login), "{ broken");
        Assert.Equal("InvalidParams", a.Error);
        Assert.Empty(b.Door.Core.UserData(Door.Player(login)));
    }

    /// <summary>
    /// Sends three updates in a row: each keeps the records it does not name and overwrites those
    /// it does.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void The_first_time_save_is_taken_and_merged(string way)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("d");
        string t = Door.Ticket(login);
        var first = b.Door.Call("UpdateUserData", t, Data(("PLAYER_LIFE", "5"), ("LIFE_SENDER_FRIEND_IDS", ""),
            ("MAP_1_LEVEL_INFO", FirstOpen), ("MAP_2_LEVEL_INFO", Locked), ("MAP_3_LEVEL_INFO", Locked), ("MAP_4_LEVEL_INFO", Locked), ("MAP_5_LEVEL_INFO", Locked),
            ("PLAYER_POWER_UPS", "3,3,3,3"), ("PLAYER_BOOSTS", "3,3,3"), ("TIMER_START_VALUE", "")));
        Assert.True(first.Ok, first.ToString());
        var second = b.Door.Call("UpdateUserData", t, Data(("MAP_6_LEVEL_INFO", AllStars), ("MAP_7_LEVEL_INFO", Locked), ("MAP_8_LEVEL_INFO", Locked),
            ("MAP_9_LEVEL_INFO", Locked), ("MAP_10_LEVEL_INFO", Locked), ("IS_PLAYER_PURCHASED_PACKAGE", "0"),
            ("LAST_PLAYFAB_VARIABLES_UPDATE_TIME", "2026-12-29T18:05:00.0000000Z"), ("TAKEN_CHEST_INDEXES", "")));
        Assert.True(second.Ok, second.ToString());
        // The version has moved on by one for each accepted update and not for each record,
        // although 18 records have been sent by now.
        Assert.Equal(2, (int)second.Data["DataVersion"]!);
        // Older devices wrote times in their culture's form; those are taken too.
        Assert.True(b.Door.Call("UpdateUserData", t, Data(("LAST_PRIZE_TIME", "29.12.2026 20:00:00"), ("UNLIMITED_LIFE_ACTIVE_UNTIL", "12/29/2026 8:00:00 PM"),
            ("TAKEN_CHEST_INDEXES", "0,1,2,"), ("PLAYER_LIFE", "0"), ("PLAYER_BOOSTS", "-1,0,99999"))).Ok);

        var stored = b.Door.Core.UserData(Door.Player(login));
        // The first update brings 10 records and the second 8. The third adds only its two times,
        // because its other three records replace stored ones: 10 + 8 + 2 = 20.
        Assert.Equal(20, stored.Count);
        // The first update stored 5, so this shows that the later value wins and that 0 lives is a
        // valid record.
        Assert.Equal("0", stored["PLAYER_LIFE"]);
        Assert.Equal(AllStars, stored["MAP_6_LEVEL_INFO"]);
        // An empty text is stored as a record and is not taken for a missing one; the sign-in
        // check below relies on the key being there.
        Assert.Equal("", stored["LIFE_SENDER_FRIEND_IDS"]);
        Assert.Equal("0,1,2,", stored["TAKEN_CHEST_INDEXES"]);

        // The next sign-in brings it all back (an existing account: it holds LIFE_SENDER_FRIEND_IDS).
        var again = b.Door.LoginDevice("d");
        // The payload wraps each record in an object, so the text is read through "Value" here,
        // while Core.UserData gives it directly.
        var user = (JsonObject)again["InfoResultPayload"]!["UserData"]!;
        Assert.Equal("", (string)user["LIFE_SENDER_FRIEND_IDS"]!["Value"]!);
        Assert.Equal(FirstOpen, (string)user["MAP_1_LEVEL_INFO"]!["Value"]!);
    }

    /// <summary>
    /// Refused statistics come first and accepted ones after, so the empty list in between can only
    /// mean that the refusals stored nothing.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Statistics_are_checked_and_kept(string way)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("d");
        string t = Door.Ticket(login);
        // The value is a long so that a number of any size reaches the backend's own range check
        // instead of being cut short here.
        JsonObject Stat(string name, long value) => new() { ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = name, ["Value"] = value }) };
        // One above the highest accepted value, 24,000,720, which is sent further down; together
        // they fix the upper limit exactly.
        Assert.Equal("InvalidParams", b.Door.Call("UpdatePlayerStatistics", t, Stat("LB_LEVEL_STAR", 24_000_721)).Error);
        Assert.Equal("InvalidParams", b.Door.Call("UpdatePlayerStatistics", t, Stat("LB_LEVEL_STAR", -1)).Error);
        Assert.Equal("InvalidParams", b.Door.Call("UpdatePlayerStatistics", t, Stat("COINS", 5)).Error);
        Assert.Equal("InvalidParams", b.Door.Call("UpdatePlayerStatistics", t, new JsonObject { ["Statistics"] = new JsonArray() }).Error);
        // Statistics are read through a fresh login. The ticket of the first login goes on being
        // used afterwards, so a new login must not end an earlier one.
        Assert.Empty((JsonArray)b.Door.LoginDevice("d")["InfoResultPayload"]!["PlayerStatistics"]!);

        Assert.True(b.Door.Call("UpdatePlayerStatistics", t, Stat("LB_LEVEL_STAR", 24_000_720)).Ok);
        // Lower than the value just stored on purpose: the last report replaces the earlier one,
        // and the backend does not keep the highest.
        Assert.True(b.Door.Call("UpdatePlayerStatistics", t, Stat("LB_LEVEL_STAR", 1_200_031)).Ok);
        var stats = (JsonArray)b.Door.LoginDevice("d")["InfoResultPayload"]!["PlayerStatistics"]!;
        // Single also fails if the second report had been added beside the first instead of
        // replacing it.
        Assert.Equal("LB_LEVEL_STAR", (string)stats.Single()!["StatisticName"]!);
        Assert.Equal(1_200_031, (int)stats.Single()!["Value"]!);
    }

    /// <summary>
    /// The ticket alone decides whose account a call acts on. Without a usable one nothing happens,
    /// and a player id in the body has no say.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void No_ticket_or_another_players_changes_nothing_of_the_player(string way)
    {
        using var b = Open(way);
        var alice = b.Door.LoginDevice("alice");
        var bob = b.Door.LoginDevice("bob");

        // Covers no ticket, an empty one, one of the wrong form, and one with the length and
        // digits of a real ticket that no login gave out, so a check of the form alone would not
        // pass.
        foreach (var ticket in new[] { null, "", "not-a-ticket", new string('0', 64) })
        {
            Assert.Equal("NotAuthenticated", b.Door.Call("UpdateUserData", ticket, Data(("PLAYER_LIFE", "1"))).Error);
            var coin = b.Door.Call("AddVirtualCurrency", ticket, Coins(10, "r1"));
            Assert.Equal("NotAuthenticated", coin.Error);
            Assert.Equal(401, coin.Status);
            Assert.Equal("NotAuthenticated", b.Door.Call("ExecuteCloudScript", ticket, new JsonObject { ["FunctionName"] = "loadServerTime" }).Error);
        }
        // A request naming Alice acts on the ticket's player, Bob, only.
        var body = Data(("PLAYER_LIFE", "2"));
        // The body names one player and the ticket belongs to the other. The checks at the end
        // look at both accounts, since a mistake could write to either.
        body["PlayFabId"] = Door.Player(alice);
        Assert.True(b.Door.Call("UpdateUserData", Door.Ticket(bob), body).Ok);
        var coins = Coins(10, "r1");
        coins["PlayFabId"] = Door.Player(alice);
        // The id "r1" was already sent in the refused calls above. The balance still rises from
        // 500 to 510, so a call without a valid ticket does not use up its request id.
        Assert.Equal(510, (int)b.Door.Call("AddVirtualCurrency", Door.Ticket(bob), coins).Data["Balance"]!);

        Assert.Empty(b.Door.Core.UserData(Door.Player(alice)));
        Assert.Equal(500, b.Door.Core.Coins(Door.Player(alice)));
        Assert.Equal("2", b.Door.Core.UserData(Door.Player(bob))["PLAYER_LIFE"]);
        Assert.Equal(510, b.Door.Core.Coins(Door.Player(bob)));
    }

    /// <summary>
    /// Guards the read-and-write of the balance against lost updates: if two adds read the same
    /// balance, one of them would vanish and the total would end below 700.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Twenty_parallel_adds_of_ten_give_two_hundred_more(string way)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("d");
        string t = Door.Ticket(login);
        // Each parallel step writes only the slot of its own index, so the array needs no lock.
        var answers = new Answer[20];
        // Each add has an id of its own; with a shared id the backend would take them for resends
        // and apply one.
        Parallel.For(0, 20, new ParallelOptions { MaxDegreeOfParallelism = 20 }, i =>
            answers[i] = b.Door.Call("AddVirtualCurrency", t, Coins(10, "add-" + i)));
        // Checked before the balances so that a failed call shows its own error and not just a
        // wrong total.
        Assert.All(answers, a => Assert.True(a.Ok, a.ToString()));
        Assert.Equal(700, b.Door.Core.Coins(Door.Player(login)));
        // Each answer is the balance right after its own add: 510 to 700, each once.
        Assert.Equal(Enumerable.Range(1, 20).Select(i => 500 + 10 * i), answers.Select(a => (int)a.Data["Balance"]!).Order());
    }

    /// <summary>
    /// A client that lost the answer can send the same request again: the resend succeeds and
    /// reports the balance, but changes nothing.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void A_request_id_is_applied_once(string way)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("d");
        string t = Door.Ticket(login);
        var first = b.Door.Call("AddVirtualCurrency", t, Coins(40, "req-1"));
        var again = b.Door.Call("AddVirtualCurrency", t, Coins(40, "req-1"));
        Assert.Equal(540, (int)first.Data["Balance"]!);
        Assert.Equal(40, (int)first.Data["BalanceChange"]!);
        Assert.Equal(540, (int)again.Data["Balance"]!);
        // The change of 0 is what tells a resend from the first call, which reported 40; the
        // balance is 540 in both answers.
        Assert.Equal(0, (int)again.Data["BalanceChange"]!);
        // Parallel resends of one spend take it once.
        Parallel.For(0, 10, _ => Assert.True(b.Door.Call("SubtractVirtualCurrency", t, Coins(100, "spend-1")).Ok));
        // 540 less a single 100. Ten separate spends could not all have succeeded, as the balance
        // covers only five.
        Assert.Equal(440, b.Door.Core.Coins(Door.Player(login)));
        // Ids belong to their player: another player's same id is a request of its own.
        var other = b.Door.LoginDevice("other");
        Assert.Equal(540, (int)b.Door.Call("AddVirtualCurrency", Door.Ticket(other), Coins(40, "req-1")).Data["Balance"]!);
    }

    /// <summary>
    /// A spend is applied whole or not at all, and the balance may reach 0 but not go below it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Insufficient_funds_apply_nothing(string way)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("d");
        string t = Door.Ticket(login);
        // One coin more than the starting 500, so this and the spend of exactly 500 below fix the
        // limit from both sides.
        var refused = b.Door.Call("SubtractVirtualCurrency", t, Coins(501, "big"));
        Assert.Equal("InsufficientFunds", refused.Error);
        Assert.Equal(500, b.Door.Core.Coins(Door.Player(login)));
        Assert.Equal(0, (int)b.Door.Call("SubtractVirtualCurrency", t, Coins(500, "all")).Data["Balance"]!);
        Assert.Equal("InsufficientFunds", b.Door.Call("SubtractVirtualCurrency", t, Coins(1, "one")).Error);
        Assert.Equal(0, b.Door.Core.Coins(Door.Player(login)));
        // The refused request was not kept: once the coins are there, the same id applies.
        Assert.True(b.Door.Call("AddVirtualCurrency", t, Coins(600, "earn")).Ok);
        // 0 + 600 - 501 = 99. Had the refusal been remembered under "big", the resend would have
        // changed nothing and answered 600.
        Assert.Equal(99, (int)b.Door.Call("SubtractVirtualCurrency", t, Coins(501, "big")).Data["Balance"]!);
    }

    /// <summary>
    /// Amounts must be whole JSON numbers from 1 to 1,000,000, the currency must be a known one and
    /// the request id must be given. The two calls share these rules.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Coin_requests_outside_their_form_are_refused(string way)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("d");
        string t = Door.Ticket(login);
        // The reused id "a" does no harm, because none of these requests gets far enough to be
        // recorded. The amounts 1.5 and "10" differ in kind: the first is a number but not whole,
        // the second is a text.
        foreach (var body in new[]
                 {
                     Coins(0, "a"), Coins(-5, "a"), Coins(1_000_001, "a"), Coins(10, "a", "GD"), Coins(10, ""), Coins(10, new string('x', 65)), Coins(10, "bad id"),
                     new JsonObject { ["VirtualCurrency"] = "SC", ["Amount"] = 1.5, ["RequestId"] = "a" },
                     new JsonObject { ["VirtualCurrency"] = "SC", ["Amount"] = "10", ["RequestId"] = "a" },
                     new JsonObject { ["VirtualCurrency"] = "SC", ["Amount"] = 10 },
                 })
        {
            Assert.Equal("InvalidParams", b.Door.Call("AddVirtualCurrency", t, body).Error);
            Assert.Equal("InvalidParams", b.Door.Call("SubtractVirtualCurrency", t, body).Error);
        }
        Assert.Equal(500, b.Door.Core.Coins(Door.Player(login)));
        // The largest amount is accepted, and the result of 1,000,500 shows that the limit holds
        // for one request and not for the balance.
        Assert.Equal(1_000_500, (int)b.Door.Call("AddVirtualCurrency", t, Coins(1_000_000, "max")).Data["Balance"]!);
    }

    /// <summary>
    /// A ban stops new logins and also the tickets given out before it, and lifting it brings the
    /// same account back.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void A_banned_account_is_refused(string way)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("d");
        Assert.True(b.Door.Core.SetBanned(Door.Player(login), true));
        var a = b.Door.Call("LoginWithAndroidDeviceID", null, new JsonObject { ["TitleId"] = BackendCore.DefaultTitleId, ["AndroidDeviceId"] = "d", ["CreateAccount"] = true });
        Assert.Equal("AccountBanned", a.Error);
        Assert.Equal(403, a.Status);
        // This ticket was issued before the ban, so the ban has to be looked up on each call and
        // not only at login.
        Assert.Equal("AccountBanned", b.Door.Call("UpdateUserData", Door.Ticket(login), Data(("PLAYER_LIFE", "1"))).Error);
        Assert.Empty(b.Door.Core.UserData(Door.Player(login)));
        Assert.True(b.Door.Core.SetBanned(Door.Player(login), false));
        Assert.Equal(Door.Player(login), Door.Player(b.Door.LoginDevice("d")));
        // Banning an id that belongs to no account reports false and does not throw.
        Assert.False(b.Door.Core.SetBanned("0000000000000000", true));
    }

    /// <summary>
    /// The time is the answer's only content, and it comes from the backend's clock with
    /// milliseconds and a Z.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void LoadServerTime_answers_the_backends_clock(string way)
    {
        using var b = Open(way);
        string t = Door.Ticket(b.Door.LoginDevice("d"));
        var a = b.Door.Call("ExecuteCloudScript", t, new JsonObject { ["FunctionName"] = "loadServerTime" });
        Assert.Equal("{\"returnLogValue\":[\"2026-12-29T20:00:00.000Z\"]}", a.Data["FunctionResult"]!.ToJsonString());
        // 26 hours carry the time past midnight, from 20:00 to 22:00 on the next day, and the 250
        // ms show up as ".250". The ticket from before the jump is still accepted.
        b.Clock.Now = Start.AddHours(26).AddMilliseconds(250);
        // A FunctionParameter of null is treated like one left out, as in the first call.
        a = b.Door.Call("ExecuteCloudScript", t, new JsonObject { ["FunctionName"] = "loadServerTime", ["FunctionParameter"] = null });
        Assert.Equal("2026-12-30T22:00:00.250Z", (string)a.Data["FunctionResult"]!["returnLogValue"]![0]!);
        Assert.Equal("CloudScriptNotFound", b.Door.Call("ExecuteCloudScript", t, new JsonObject { ["FunctionName"] = "loadEverything", ["FunctionParameter"] = "LB_LEVEL_STAR" }).Error);
    }

    /// <summary>
    /// The rows cover a plain avatar, one whose address also names a picture, and an id that gets
    /// the silhouette. The last has no query, so the size settings are optional.
    /// </summary>
    [SkippableTheory]
    [InlineData("/100001234567802/picture?g&width=128&height=128&redirect=false", "avatar:100001234567802", false)]
    [InlineData("/100001234567813/picture?g&width=128&height=128&redirect=false", "avatar:100001234567813?png=carmen.png", false)]
    [InlineData("/555/picture", "avatar:555", true)]
    public void The_graph_answers_pictures_without_a_token(string path, string url, bool silhouette)
    {
        // The rows hold no way, so both are run through here, with no login beforehand.
        foreach (var way in Backends.Ways)
        {
            using var b = Open(way);
            var answer = b.Door.Call("SocialGraph", null, new JsonObject { ["Path"] = path });
            Assert.True(answer.Ok, answer.ToString());
            Assert.Equal(url, (string)answer.Data["data"]!["url"]!);
            Assert.Equal(silhouette, (bool)answer.Data["data"]!["is_silhouette"]!);
        }
    }

    /// <summary>
    /// The part before "/picture" must be one run of digits: a letter, a dot segment and a second
    /// segment are each refused.
    /// </summary>
    [SkippableTheory]
    [InlineData("/12a/picture")]
    [InlineData("/../picture")]
    [InlineData("/1/2/picture")]
    public void A_picture_path_of_no_numeric_id_is_no_picture(string path)
    {
        // One way is enough here, as only the reading of the path is in question.
        using var b = Open(Backends.Ways[0]);
        Assert.Equal("InvalidParams", b.Door.Call("SocialGraph", null, new JsonObject { ["Path"] = path }).Error);
    }

    /// <summary>
    /// Follows a token from its issue to its use: it reads the profile, is refused when it was not
    /// issued, and signs in to the backend.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void The_social_network_issues_and_checks_its_tokens(string way)
    {
        using var b = Open(way);
        var accounts = (JsonArray)b.Door.Call("GetSocialAccounts", null, "{}").Data["Accounts"]!;
        Assert.Equal(13, accounts.Count);
        Assert.All(accounts, a => Assert.Matches("^[0-9]+$", (string)a!["SocialId"]!));
        // Taken by place in the list, so the checks on names and email below depend on the order
        // of the accounts.
        string ayse = (string)accounts[0]!["SocialId"]!, john = (string)accounts[5]!["SocialId"]!;

        string token = (string)b.Door.Call("SocialLogin", null, new JsonObject { ["SocialId"] = ayse }).Data["AccessToken"]!;
        var me = b.Door.Call("SocialGraph", null, new JsonObject { ["AccessToken"] = token, ["Path"] = "/me?fields=first_name,last_name,email" });
        Assert.Equal($"{{\"id\":\"{ayse}\",\"first_name\":\"Ayşe\",\"last_name\":\"Yılmaz\",\"email\":\"ayse.yilmaz@example.com\"}}", me.Data.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        string johnToken = (string)b.Door.Call("SocialLogin", null, new JsonObject { ["SocialId"] = john }).Data["AccessToken"]!;
        var noMail = b.Door.Call("SocialGraph", null, new JsonObject { ["AccessToken"] = johnToken, ["Path"] = "/me?fields=first_name,last_name,email" }).Data;
        // An account without an email leaves the field out; it is not sent as null or as an empty
        // text.
        Assert.False(noMail.ContainsKey("email"));
        Assert.Equal("John", (string)noMail["first_name"]!);

        Assert.Equal("AccountNotFound", b.Door.Call("SocialLogin", null, new JsonObject { ["SocialId"] = "999" }).Error);
        string forged = new('a', 64);
        // The graph and the backend login are both tried with this token, because each has to
        // check it for itself.
        Assert.Equal("InvalidFacebookToken", b.Door.Call("SocialGraph", null, new JsonObject { ["AccessToken"] = forged, ["Path"] = "/me" }).Error);
        var login = b.Door.Call("LoginWithFacebook", null, new JsonObject { ["TitleId"] = BackendCore.DefaultTitleId, ["AccessToken"] = forged, ["CreateAccount"] = true });
        Assert.Equal("InvalidFacebookToken", login.Error);
        // The token is a good one, so the refusal is about the path alone.
        Assert.Equal("InvalidParams", b.Door.Call("SocialGraph", null, new JsonObject { ["AccessToken"] = token, ["Path"] = "/me/friends" }).Error);

        // One social account, one backend account, whichever of its tokens signs in.
        JsonObject Social(string accessToken) => new() { ["TitleId"] = BackendCore.DefaultTitleId, ["AccessToken"] = accessToken, ["CreateAccount"] = true };
        var first = b.Door.Call("LoginWithFacebook", null, Social(token));
        Assert.True(first.Ok, first.ToString());
        Assert.True((bool)first.Data["NewlyCreated"]!);
        // Signs in to the same social account once more. The backend must go by the account behind
        // the token and not by the token's text, or the second login would make a new player.
        string token2 = (string)b.Door.Call("SocialLogin", null, new JsonObject { ["SocialId"] = ayse }).Data["AccessToken"]!;
        var second = b.Door.Call("LoginWithFacebook", null, Social(token2));
        Assert.Equal((string)first.Data["PlayFabId"]!, (string)second.Data["PlayFabId"]!);
        Assert.False((bool)second.Data["NewlyCreated"]!);
    }

    /// <summary>
    /// A link is one to one: a social account belongs to one player, and a player has one social
    /// account. Each side of the rule has its own error.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Linking_a_social_account(string way)
    {
        using var b = Open(way);
        var accounts = (JsonArray)b.Door.Call("GetSocialAccounts", null, "{}").Data["Accounts"]!;
        // Signs in anew on every call, so repeating Token(1) tests the link to the account and not
        // the reuse of one token text.
        string Token(int i) => (string)b.Door.Call("SocialLogin", null, new JsonObject { ["SocialId"] = (string)accounts[i]!["SocialId"]! }).Data["AccessToken"]!;
        var guest = b.Door.LoginDevice("guest");
        var other = b.Door.LoginDevice("other");
        JsonObject Link(string token) => new() { ["AccessToken"] = token };

        Assert.True(b.Door.Call("LinkFacebookAccount", Door.Ticket(guest), Link(Token(1))).Ok);
        Assert.True(b.Door.Call("LinkFacebookAccount", Door.Ticket(guest), Link(Token(1))).Ok); // the same link again
        Assert.Equal("LinkedAccountAlreadyClaimed", b.Door.Call("LinkFacebookAccount", Door.Ticket(other), Link(Token(1))).Error);
        // The social account is still free here; it is the guest who already has a link. In the
        // line above it is the other way round.
        Assert.Equal("AccountAlreadyLinked", b.Door.Call("LinkFacebookAccount", Door.Ticket(guest), Link(Token(2))).Error);
        Assert.Equal("InvalidFacebookToken", b.Door.Call("LinkFacebookAccount", Door.Ticket(guest), Link(new string('b', 64))).Error);
        Assert.Equal("NotAuthenticated", b.Door.Call("LinkFacebookAccount", null, Link(Token(3))).Error);

        // The linked social account now signs in to the guest's account.
        var social = b.Door.Call("LoginWithFacebook", null, new JsonObject { ["TitleId"] = BackendCore.DefaultTitleId, ["AccessToken"] = Token(1), ["CreateAccount"] = true });
        // CreateAccount was set, yet the guest's own player comes back, so an existing link goes
        // before making an account.
        Assert.Equal(Door.Player(guest), (string)social.Data["PlayFabId"]!);
    }

    /// <summary>
    /// The identity token is the credential itself: equal tokens give one player, different tokens
    /// two, and an empty one is refused before any account is made.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void A_platform_account_signs_in_by_its_identity_token(string way)
    {
        using var b = Open(way);
        JsonObject Apple(string token) => new() { ["TitleId"] = BackendCore.DefaultTitleId, ["IdentityToken"] = token, ["CreateAccount"] = true };
        var first = b.Door.Call("LoginWithApple", null, Apple("0123456789abcdef0123456789abcdef"));
        var again = b.Door.Call("LoginWithApple", null, Apple("0123456789abcdef0123456789abcdef"));
        var other = b.Door.Call("LoginWithApple", null, Apple("fedcba9876543210fedcba9876543210"));
        Assert.Equal((string)first.Data["PlayFabId"]!, (string)again.Data["PlayFabId"]!);
        Assert.NotEqual((string)first.Data["PlayFabId"]!, (string)other.Data["PlayFabId"]!);
        Assert.Equal("InvalidParams", b.Door.Call("LoginWithApple", null, Apple("")).Error);
        // A device id equal to the token is another credential: another account.
        Assert.NotEqual((string)first.Data["PlayFabId"]!, Door.Player(b.Door.LoginDevice("0123456789abcdef0123456789abcdef")));
    }

    /// <summary>
    /// An unknown call is answered with 404, while a known call with an unusable body gives
    /// InvalidParams.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Unknown_calls_and_bodies_are_refused(string way)
    {
        using var b = Open(way);
        var a = b.Door.Call("DeleteEverything", null, "{}");
        Assert.Equal("NotFound", a.Error);
        Assert.Equal(404, a.Status);
        // The text "null" is valid JSON but no object, so it passes the parser and has to be
        // caught after it.
        Assert.Equal("InvalidParams", b.Door.Call("LoginWithAndroidDeviceID", null, "null").Error);
        // The title is a valid one, so the refusal comes from the device id being a number. The
        // next body does the same with a text in place of true or false.
        Assert.Equal("InvalidParams", b.Door.Call("LoginWithAndroidDeviceID", null, "{\"TitleId\":\"PELLMORA\",\"AndroidDeviceId\":5}").Error);
        Assert.Equal("InvalidParams", b.Door.Call("LoginWithAndroidDeviceID", null, "{\"TitleId\":\"PELLMORA\",\"AndroidDeviceId\":\"d\",\"CreateAccount\":\"yes\"}").Error);
    }

    /// <summary>
    /// Uses one of each kind of credential, then searches the raw database and the log for their
    /// plain text.
    /// </summary>
    [SkippableFact]
    public void Only_hashes_of_device_ids_tokens_and_tickets_are_stored()
    {
        using var b = Open("core");
        const string device = "device-id-that-must-not-be-stored";
        const string apple = "identity-token-that-must-not-be-stored";
        var login = b.Door.LoginDevice(device);
        b.Door.Call("LoginWithApple", null, new JsonObject { ["TitleId"] = BackendCore.DefaultTitleId, ["IdentityToken"] = apple, ["CreateAccount"] = true });
        var accounts = (JsonArray)b.Door.Call("GetSocialAccounts", null, "{}").Data["Accounts"]!;
        string social = (string)b.Door.Call("SocialLogin", null, new JsonObject { ["SocialId"] = (string)accounts[0]!["SocialId"]! }).Data["AccessToken"]!;
        var logs = string.Join("\n", b.Logs);
        // Closed before the contents are read, so that the search looks at a database this backend
        // no longer writes to.
        b.Close();

        var bytes = Store.Contents(b.Database);
        // A search through no bytes would find no secret and pass, so an empty read has to fail
        // first.
        Assert.NotEmpty(bytes);
        foreach (var secret in new[] { device, apple, Door.Ticket(login), social })
        {
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
            Assert.DoesNotContain(secret, logs, StringComparison.Ordinal);
        }
        // The counter-check: the player id is stored plain and must be found, which shows that the
        // search would have found a plain credential too.
        Assert.Contains(Door.Player(login), Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }

    /// <summary>
    /// Opens the same database twice, first new and then existing, and expects the same schema
    /// version and player both times.
    /// </summary>
    [SkippableFact]
    public void The_database_is_schema_versioned_and_kept_across_restarts()
    {
        using var folder = new TempFolder();
        var clock = new ManualClock(Start);
        // Both cores are made from these options, which is what points the second one at the first
        // one's database.
        var options = Options(folder.Path, Store.NewDatabase(folder.Path), clock);
        string player;
        // The block ends the first core before the second opens, so the player can only come from
        // the database and not from memory.
        using (var core = new BackendCore(options))
        {
            Assert.Equal(BackendCore.SchemaVersion, core.DatabaseSchemaVersion);
            var a = core.Handle("LoginWithAndroidDeviceID", null, "{\"TitleId\":\"PELLMORA\",\"AndroidDeviceId\":\"d\",\"CreateAccount\":true}");
            player = (string)a.Data!["PlayFabId"]!;
        }
        using (var core = new BackendCore(options))
        {
            Assert.Equal(BackendCore.SchemaVersion, core.DatabaseSchemaVersion);
            // Looked up without a login, since a login that creates accounts could hide a lost
            // one.
            Assert.Equal(player, core.PlayerOfDevice("d"));
        }
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a store object of
    /// its own.
    /// </summary>
    public sealed class OnSqlite() : BackendTests(new SqliteTestStore());

    /// <summary>
    /// As a class fixture the store is made once and handed to each test case, so the cases share
    /// it. They still reuse the same device ids, which works only while Open gives each of them a
    /// database of its own or an emptied one.
    /// </summary>
    public sealed class OnPostgres(PostgresTestStore store) : BackendTests(store), IClassFixture<PostgresTestStore>;
}
