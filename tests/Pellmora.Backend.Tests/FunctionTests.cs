/*
 * Runs the backend's server functions against a store holding the fixture players and compares the
 * "/"-separated text they return, field by field. A test opens a backend with Open, gets a ticket
 * from LoginDevice or SignInAs, sends the function through Run and unpacks the lines with Result;
 * expected board rows come from RowOf by way of Rows. Signing in with a fixture's social account
 * changes the friend graph, so the expected friends depend on which account the test took over.
 * The nested classes at the end repeat the inherited tests on SQLite and on PostgreSQL.
 * FixtureContentTests needs no backend: it checks that leaderboard points and map records convert
 * into each other.
 */
using System.Text.Json.Nodes;

namespace Pellmora.Backend.Tests;

/// <summary>
/// The server functions over the fixture players (Content/social-accounts.json): the boards' and the
/// friend list's layouts, "?" for a caller without statistic, at most 10 rows, names with "/", the life
/// gift and each of its refusals, run straight into the core and over HTTP.
/// </summary>
public abstract class FunctionTests(TestStore store) : StoreTests(store)
{
    public static TheoryData<string> Ways => new(Backends.Ways);

    /// <summary>
    /// The ids rise in the order of the names, which matters where equal points are ordered by id.
    /// John, Noah and Deniz have no entry in RowOf, so passing one of them to Rows throws
    /// KeyNotFoundException.
    /// </summary>
    private const string Ayse = "F1C7000000000001", Mehmet = "F1C7000000000002", Anna = "F1C7000000000003", Lucas = "F1C7000000000004", Sofia = "F1C7000000000005", John = "F1C7000000000006", AyseNur = "F1C7000000000007",
        JeanLuc = "F1C7000000000008", Elif = "F1C7000000000009", Noah = "F1C700000000000A", GuestB = "F1C700000000000B", GuestC = "F1C700000000000C",
        Carmen = "F1C700000000000D", Deniz = "F1C700000000000E";

    /// <summary>The board row of each fixture player with a statistic, as the fixture gives it.</summary>
    private static readonly Dictionary<string, string> RowOf = new[]
    {
        $"10600301/{Carmen}/100001234567813/Carmen López",
        $"7500210/{Elif}/100001234567809/Elif Şahin",
        $"6200170/{Mehmet}/100001234567802/Mehmet Demir",
        $"5000140/{AyseNur}/100001234567807/Ayşe Nur Kaya",
        $"4000110/{Sofia}/100001234567805/Sofía García",
        $"3500098/{Ayse}/100001234567801/Ayşe Yılmaz",
        $"3500098/{GuestB}/undefined/",
        // The "/" of Jean/Luc would shift the fields: it is a blank.
        $"2700075/{JeanLuc}/100001234567808/Jean Luc Moreau",
        $"1200036/{Anna}/100001234567803/Anna Schmidt",
        $"900027/{Lucas}/100001234567804/Lucas Martin",
        $"800012/{GuestC}/undefined/",
    }.ToDictionary(row => row.Split('/')[1]);

    /// <summary>
    /// Keeps the order of its arguments, so a call spells out the expected ranking as well as the
    /// expected rows.
    /// </summary>
    private static string[] Rows(params string[] players) => players.Select(p => RowOf[p]).ToArray();

    /// <summary>
    /// Goes through ExecuteCloudScript, the one call that carries every server function. The reply
    /// comes back unchecked, so a test can read either its result or its error.
    /// </summary>
    private static Answer Run(TestBackend b, string ticket, string name, JsonNode? parameter = null)
    {
        var body = new JsonObject { ["FunctionName"] = name };
        // Without a parameter the key is left out of the body rather than sent as null. A JsonNode
        // can have only one parent, so a node passed here cannot be passed again: build a new one
        // for each call.
        if (parameter is not null) body["FunctionParameter"] = parameter;
        return b.Door.Call("ExecuteCloudScript", ticket, body);
    }

    /// <summary>
    /// Unwraps Data.FunctionResult.returnLogValue into its lines. The reply is checked first, so a
    /// refused call fails with its status and JSON instead of a cast or null error further on.
    /// </summary>
    private static List<string> Result(Answer a)
    {
        Assert.True(a.Ok, a.ToString());
        return ((JsonArray)a.Data["FunctionResult"]!["returnLogValue"]!).Select(n => (string)n!).ToList();
    }

    /// <summary>Signs in with a fixture's social account: the new account takes that player's place among its friends.</summary>
    private static JsonObject SignInAs(TestBackend b, string socialId)
    {
        // Two calls are needed: SocialLogin turns the social id into an access token, and only
        // that token is accepted by the login below.
        string token = (string)b.Door.Call("SocialLogin", null, new JsonObject { ["SocialId"] = socialId }).Data["AccessToken"]!;
        var a = b.Door.Call("LoginWithFacebook", null, new JsonObject { ["TitleId"] = BackendCore.DefaultTitleId, ["AccessToken"] = token, ["CreateAccount"] = true });
        Assert.True(a.Ok, a.ToString());
        return a.Data;
    }

    /// <summary>
    /// Sets the statistic to exactly this value. A later call may lower it, as the tests do when
    /// they go from 6200171 to 100000.
    /// </summary>
    private static void SetPoint(TestBackend b, string ticket, long point) =>
        Assert.True(b.Door.Call("UpdatePlayerStatistics", ticket, new JsonObject
        {
            ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "LB_LEVEL_STAR", ["Value"] = point }),
        }).Ok);

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void The_global_board_shows_the_best_ten_and_the_callers_place(string way)
    {
        using var b = Open(way);
        string t = Door.Ticket(b.Door.LoginDevice("guest"));
        // The first line is the caller's own entry and the second is the board's name with its row
        // count; the rows start at index 2, hence the Skip(2) below.
        var board = Result(Run(b, t, "loadLeaderboardGlobal", "LB_LEVEL_STAR"));
        // Equal points: the lower player id first (Ayşe before the guest B).
        Assert.Equal(new[] { "?", "LB_LEVEL_STAR/10" }.Concat(Rows(Carmen, Elif, Mehmet, AyseNur, Sofia, Ayse, GuestB, JeanLuc, Anna, Lucas)), board);
        // Index 9 is the eighth row. The text is written out here so that the blank in place of
        // the "/" is checked without the help of RowOf.
        Assert.Equal("2700075/F1C7000000000008/100001234567808/Jean Luc Moreau", board[9]);
        // A guest's row ends in "/", so its empty name still counts as the fourth field. A "/"
        // inside a name would make five.
        Assert.All(board.Skip(2), row => Assert.Equal(4, row.Split('/').Length));

        // With a statistic the caller has its entry: its id, its point and its place (0 first).
        SetPoint(b, t, 6200171);
        // A second login with the same device id gives the same account, which is how the test
        // learns the id behind ticket t. The first ticket is used again below, so it has to stay
        // valid after this login.
        string me = Door.Player(b.Door.LoginDevice("guest"));
        board = Result(Run(b, t, "loadLeaderboardGlobal", "LB_LEVEL_STAR"));
        // 6200171 is one more than Mehmet's 6200170, so just Carmen and Elif are ahead: place 2
        // counted from 0, and index 4 once the two leading lines are added.
        Assert.Equal($"{me}-6200171/2", board[0]);
        Assert.Equal($"6200171/{me}/undefined/", board[4]);
        // Two leading lines and ten rows: the caller's row pushes Lucas, the former tenth, off the
        // board.
        Assert.Equal(12, board.Count);
        // Below the tenth the caller is not among the rows but still has its place.
        SetPoint(b, t, 100000);
        board = Result(Run(b, t, "loadLeaderboardGlobal", "LB_LEVEL_STAR"));
        // Fifteen fixture players have a higher point (Deniz, at 100001, is the last of them).
        Assert.Equal($"{me}-100000/15", board[0]);
        // The first line carries the caller's id in any case, so it has to be skipped for this
        // check to mean anything.
        Assert.DoesNotContain(board.Skip(2), row => row.Contains(me, StringComparison.Ordinal));
    }

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void The_friends_board_is_the_callers_friends_and_the_caller(string way)
    {
        using var b = Open(way);
        // This is the social id of the fixture Ayşe, so the new account takes over her friends but
        // gets a player id of its own.
        var login = SignInAs(b, "100001234567801");
        string t = Door.Ticket(login), me = Door.Player(login);
        // The new account took Ayşe's place: her friends are its friends, and she leaves the boards.
        Assert.Equal(new[] { Mehmet, Anna, Lucas, Sofia, John, AyseNur, JeanLuc, Elif, Noah, GuestB, GuestC, Carmen }, b.Door.Core.Friends(me));
        // The takeover has to show from both sides: Mehmet's list now holds the new id in place of
        // Ayşe's.
        Assert.Contains(me, b.Door.Core.Friends(Mehmet));
        Assert.DoesNotContain(Ayse, b.Door.Core.Friends(Mehmet));
        Assert.DoesNotContain(Result(Run(b, t, "loadLeaderboardGlobal", "LB_LEVEL_STAR")), row => row.Contains(Ayse, StringComparison.Ordinal));

        // Eleven friends have a statistic (Noah has none, Deniz is no friend): the best ten stand.
        var board = Result(Run(b, t, "loadLeaderboardFriend", "LB_LEVEL_STAR"));
        // John is the eleventh friend with a point and the one cut off. Ayşe's row is missing
        // because her place is taken, and the "?" shows that her point did not pass to the new
        // account.
        Assert.Equal(new[] { "?", "LB_LEVEL_STAR/10" }.Concat(Rows(Carmen, Elif, Mehmet, AyseNur, Sofia, GuestB, JeanLuc, Anna, Lucas, GuestC)), board);

        // The caller shows with its own social account's name, and its place is among its friends.
        SetPoint(b, t, 6200171);
        board = Result(Run(b, t, "loadLeaderboardFriend", "LB_LEVEL_STAR"));
        Assert.Equal(new[] { $"{me}-6200171/2", "LB_LEVEL_STAR/10" }, board.Take(2));
        // Unlike the device guest on the global board, this caller has a social account, so its
        // row carries a social id and a name instead of "undefined" and an empty field.
        Assert.Equal($"6200171/{me}/100001234567801/Ayşe Yılmaz", board[4]);
        // The caller's row takes one of the ten places, so GuestC drops out and Lucas becomes the
        // last.
        Assert.Equal(RowOf[Lucas], board[^1]);
        SetPoint(b, t, 100000);
        // The place counts the friends beyond the tenth row too: all eleven with a point are ahead
        // of 100000.
        Assert.Equal($"{me}-100000/11", Result(Run(b, t, "loadLeaderboardFriend", "LB_LEVEL_STAR"))[0]);

        // A guest has no friends: its board is itself.
        string guest = Door.Ticket(b.Door.LoginDevice("guest"));
        // Without friends and without a point of its own the caller gets the two leading lines
        // alone, with the count 0.
        Assert.Equal(new[] { "?", "LB_LEVEL_STAR/0" }, Result(Run(b, guest, "loadLeaderboardFriend", "LB_LEVEL_STAR")));
    }

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void The_friend_list_gives_six_fields_per_friend(string way)
    {
        using var b = Open(way);
        string t = Door.Ticket(SignInAs(b, "100001234567801"));
        // This list has no line for the caller: index 0 is the name with the count, and the
        // friends follow from index 1.
        var list = Result(Run(b, t, "loadFriendList", "LB_LEVEL_STAR"));
        Assert.Equal("LB_LEVEL_STAR/12", list[0]);
        // One leading line and twelve friends. The limit of ten rows on the boards does not apply
        // here.
        Assert.Equal(13, list.Count);
        // The second field of a fixture player is the instant at which the test clock starts, in
        // the backend's own text form.
        string seeded = BackendCore.WireTime(BackendTests.Start);
        // The fields are player id, time, social id or "undefined", "social" or "guest", name, and
        // point. Carmen comes first with the highest point.
        Assert.Equal($"{Carmen}/{seeded}/100001234567813/social/Carmen López/10600301", list[1]);
        Assert.Contains($"{GuestB}/{seeded}/undefined/guest//3500098", list);
        Assert.Contains($"{JeanLuc}/{seeded}/100001234567808/social/Jean Luc Moreau/2700075", list);
        // A friend without statistic comes last, with the point "0".
        Assert.Equal($"{Noah}/{seeded}/100001234567810/social/Noah Weber/0", list[^1]);
        // A guest's empty name leaves "//" in the line and still counts, so guests have six fields
        // as well.
        Assert.All(list.Skip(1), f => Assert.Equal(6, f.Split('/').Length));

        string guest = Door.Ticket(b.Door.LoginDevice("guest"));
        Assert.Equal(new[] { "LB_LEVEL_STAR/0" }, Result(Run(b, guest, "loadFriendList", "LB_LEVEL_STAR")));
    }

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void A_life_goes_to_a_friend_and_appends_the_senders_id(string way)
    {
        using var b = Open(way);
        var login = SignInAs(b, "100001234567801");
        string t = Door.Ticket(login), me = Door.Player(login);
        // Builds a new object for each call, because a node that already sits in one request body
        // cannot be put into another.
        JsonObject Gift(string to, string from) => new() { ["PlayfabID"] = to, ["LIFE_SENDER_FRIEND_IDS"] = from };

        // The function answers with the time of the gift, which is the test clock's starting
        // instant.
        var sent = Result(Run(b, t, "sendLifeToFriend", Gift(Mehmet, me)));
        Assert.Equal(new[] { "2026-12-29T20:00:00.000Z" }, sent);
        // A gift writes to two players: the receiver's list gets the sender's id followed by "/",
        // and the sender gets the time of sending.
        Assert.Equal(me + "/", b.Door.Core.UserData(Mehmet)["LIFE_SENDER_FRIEND_IDS"]);
        Assert.Equal("2026-12-29T20:00:00.000Z", b.Door.Core.UserData(me)["LAST_LIFE_SEND_TIME"]);

        // The cooldown is the backend's own record: rewriting LAST_LIFE_SEND_TIME does not lift it.
        Assert.True(b.Door.Call("UpdateUserData", t, new JsonObject { ["Data"] = new JsonObject { ["LAST_LIFE_SEND_TIME"] = "2026-01-01T00:00:00Z" } }).Ok);
        // One second short of the hour. The gift goes to Anna this time, so the refusal shows that
        // the cooldown belongs to the sender and not to the pair.
        b.Clock.Now = BackendTests.Start.AddSeconds(3599);
        Assert.Equal("LifeSendTooSoon", Run(b, t, "sendLifeToFriend", Gift(Anna, me)).Error);
        // At exactly 3600 seconds the gift is allowed again: the limit itself is already outside
        // the cooldown.
        b.Clock.Now = BackendTests.Start.AddSeconds(3600);
        Assert.Equal(new[] { "2026-12-29T21:00:00.000Z" }, Result(Run(b, t, "sendLifeToFriend", Gift(Mehmet, me))));
        // The list is appended to and keeps duplicates: two gifts from the same sender leave the
        // id twice.
        Assert.Equal(me + "/" + me + "/", b.Door.Core.UserData(Mehmet)["LIFE_SENDER_FRIEND_IDS"]);
        Assert.Equal("2026-12-29T21:00:00.000Z", b.Door.Core.UserData(me)["LAST_LIFE_SEND_TIME"]);
    }

    [SkippableTheory]
    [InlineData("another sender", "SenderNotCaller")]
    [InlineData("to itself", "CannotSendToSelf")]
    [InlineData("not a friend", "NotAFriend")]
    [InlineData("an unknown player", "NotAFriend")]
    [InlineData("no record", "InvalidParams")]
    [InlineData("no sender", "InvalidParams")]
    public void A_life_gift_is_refused(string ask, string error)
    {
        // Each case opens its own backend, so no case meets a cooldown or friend change left by
        // another.
        using var b = Open("core");
        var login = SignInAs(b, "100001234567801");
        string t = Door.Ticket(login), me = Door.Player(login);
        // Each object breaks one rule and keeps the rest valid, so the error names that rule. "no
        // record" sends a bare string instead of an object, and "no sender" falls to the last arm,
        // which leaves the sender's field out. An unknown id gets the same answer as a known
        // player who is no friend.
        JsonNode parameter = ask switch
        {
            "another sender" => new JsonObject { ["PlayfabID"] = Mehmet, ["LIFE_SENDER_FRIEND_IDS"] = Anna },
            "to itself" => new JsonObject { ["PlayfabID"] = me, ["LIFE_SENDER_FRIEND_IDS"] = me },
            "not a friend" => new JsonObject { ["PlayfabID"] = Deniz, ["LIFE_SENDER_FRIEND_IDS"] = me },
            "an unknown player" => new JsonObject { ["PlayfabID"] = "0123456789ABCDEF", ["LIFE_SENDER_FRIEND_IDS"] = me },
            "no record" => JsonValue.Create(Mehmet)!,
            _ => new JsonObject { ["PlayfabID"] = Mehmet },
        };
        Assert.Equal(error, Run(b, t, "sendLifeToFriend", parameter).Error);
        // A refused gift changes nothing and starts no cooldown.
        Assert.False(b.Door.Core.UserData(Mehmet).ContainsKey("LIFE_SENDER_FRIEND_IDS"));
        // The sender's side has to stay untouched too, as a gift that succeeds writes the time
        // here.
        Assert.False(b.Door.Core.UserData(me).ContainsKey("LAST_LIFE_SEND_TIME"));
        // The clock has not moved since the refusal, so this valid gift would fail with
        // LifeSendTooSoon if the refused one had counted.
        Assert.True(Run(b, t, "sendLifeToFriend", new JsonObject { ["PlayfabID"] = Mehmet, ["LIFE_SENDER_FRIEND_IDS"] = me }).Ok);
    }

    [SkippableTheory]
    [InlineData("loadLeaderboardGlobal", null, "InvalidParams")]
    [InlineData("loadLeaderboardFriend", "\"lb_level_star\"", "InvalidParams")]
    [InlineData("loadFriendList", "{\"name\":\"LB_LEVEL_STAR\"}", "InvalidParams")]
    [InlineData("loadServerTime", "\"LB_LEVEL_STAR\"", "InvalidParams")]
    [InlineData("loadleaderboardglobal", "\"LB_LEVEL_STAR\"", "CloudScriptNotFound")]
    public void A_bad_name_or_parameter_is_an_error(string name, string? parameter, string error)
    {
        using var b = Open("core");
        string t = Door.Ticket(b.Door.LoginDevice("guest"));
        // The parameter is written as JSON text, so a string needs its inner quotes; null leaves
        // the parameter out. Both the board's name and the function's name are matched by case,
        // and loadServerTime refuses a parameter that the boards accept.
        Assert.Equal(error, Run(b, t, name, parameter is null ? null : JsonNode.Parse(parameter)).Error);
        // The function name is valid here, so the empty ticket alone causes the error.
        Assert.Equal("NotAuthenticated", Run(b, "", "loadServerTime").Error);
    }

    [SkippableFact]
    public void Deniz_s_friends_are_Ali_Veli_and_a_guest_ending_7F3A9_and_the_game_names_them_Ali_and_Guest_7F3A9()
    {
        using var b = Open("core");
        var login = SignInAs(b, "100001234567814");
        var board = Result(Run(b, Door.Ticket(login), "loadLeaderboardFriend", "LB_LEVEL_STAR"));
        // Taking over Deniz's place brings the friends but not the fixture's point of 100001, so
        // the caller's line is "?" and the board holds two rows.
        Assert.Equal(new[] { "?", "LB_LEVEL_STAR/2", "700021/F1C700000000000F/100001234567815/Ali Veli", "500015/F1C700000007F3A9/undefined/" }, board);
        // The guest word is the language's ("Guest" in English; the game's tests check it with a scene).
        var names = board.Skip(2).Select(r => Pellmora.Game.LeaderboardText.ReadRow(r)!.Name).ToList();
        // The game's reader shortens "Ali Veli" to the first word and gives a guest a name ending
        // in the last five characters of its player id.
        Assert.Equal("Ali", names[0]);
        Assert.EndsWith("_7F3A9", names[1], StringComparison.Ordinal);
        // Deniz has no point of its own here: not among its friends' rows, so -1.
        Assert.Equal(-1, Pellmora.Game.LeaderboardText.FriendOwnRank(board, Door.Player(login)));
    }

    [SkippableFact]
    public void Linking_a_fixtures_social_account_takes_its_place_too()
    {
        // The account exists as a plain guest before the link, so this covers the takeover by an
        // account that is not created by the social login.
        using var b = Open("core");
        var guest = b.Door.LoginDevice("guest");
        string token = (string)b.Door.Call("SocialLogin", null, new JsonObject { ["SocialId"] = "100001234567809" }).Data["AccessToken"]!;
        Assert.True(b.Door.Call("LinkFacebookAccount", Door.Ticket(guest), new JsonObject { ["AccessToken"] = token }).Ok);
        // These were Elif's friends. Ayşe is still among them because nobody has signed in with
        // her social account in this backend.
        Assert.Equal(new[] { Ayse, Sofia, AyseNur }, b.Door.Core.Friends(Door.Player(guest)));
        // The place moves rather than being copied: the fixture player is left without friends.
        Assert.Empty(b.Door.Core.Friends(Elif));
    }

    [SkippableFact]
    public void Fixture_players_come_in_once_and_stay_taken_across_restarts()
    {
        using var folder = new TempFolder();
        // Both cores below get these same options and so the same database. The first is disposed
        // before the second opens, which makes the second a restart.
        var options = Options(folder.Path, Store.NewDatabase(folder.Path), new ManualClock(BackendTests.Start));
        string me;
        using (var core = new BackendCore(options))
        {
            string token = (string)core.Handle("SocialLogin", null, "{\"SocialId\":\"100001234567801\"}").Data!["AccessToken"]!;
            // The id is kept outside the using block, since the second core has to find this same
            // account.
            me = (string)core.Handle("LoginWithFacebook", null, $"{{\"TitleId\":\"PELLMORA\",\"AccessToken\":\"{token}\",\"CreateAccount\":true}}").Data!["PlayFabId"]!;
        }
        using (var core = new BackendCore(options))
        {
            // Starting again must not put the fixture's own friend graph back: the new account is
            // still Mehmet's friend and Ayşe still has none.
            Assert.Contains(me, core.Friends(Mehmet));
            Assert.Empty(core.Friends(Ayse));
            // RunFunction takes the player id directly, without a ticket. Its parameter is JSON
            // text, hence the quotes inside the string.
            var board = core.RunFunction(Mehmet, "loadLeaderboardFriend", "\"LB_LEVEL_STAR\"");
            Assert.DoesNotContain(Ayse, board.Data!.ToJsonString(), StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public void Fixture_players_start_with_map_records_that_give_their_point()
    {
        using var b = Open("core");
        var data = b.Door.Core.UserData(Mehmet);
        // Makes one array of level values per map. A map without a record is filled with "-1" for
        // each level, so the game's method gets all maps in order.
        var maps = Enumerable.Range(1, UserDataRules.MaxMaps)
            .Select(m => data.TryGetValue(UserDataRules.MapKey(m), out var v) ? v.Split(',') : Enumerable.Repeat("-1", UserDataRules.LevelsPerMap).ToArray());
        // The point is the number of levels passed times 100000 plus the stars: 62 levels and 170
        // stars give 6200170.
        Assert.Equal("6200170", Pellmora.Game.MapManager.LeaderboardPoint(maps));
        Assert.True(data.ContainsKey(UserDataRules.MapKey(2)));
        // Forty levels fill a map, so 62 levels are map 1 and 22 levels of map 2; a record for map
        // 3 would claim progress the point does not have.
        Assert.False(data.ContainsKey(UserDataRules.MapKey(3)));
    }

    [SkippableFact]
    public void The_call_command_runs_one_function_on_a_store()
    {
        using var folder = new TempFolder();
        string db = Store.NewDatabase(folder.Path);
        // Opens the store and closes it at once, so the commands below run on a database that a
        // core has already used and released.
        using (var core = new BackendCore(Options(folder.Path, db))) { }
        var output = new StringWriter();
        var error = new StringWriter();
        // Exit code 0 means success. With --clock the time is fixed, so the output can be compared
        // exactly.
        Assert.Equal(0, BackendHost.Call(new[] { "loadServerTime", "--as", Mehmet, "--data-dir", folder.Path, "--db", db, "--clock", "2026-03-01T08:00:00Z" }, output, error));
        Assert.Equal("{\"returnLogValue\":[\"2026-03-01T08:00:00.000Z\"]}", output.ToString().Trim());
        // The writer is shared by the calls, so the first result is cleared before the next ones
        // are collected.
        output.GetStringBuilder().Clear();
        Assert.Equal(0, BackendHost.Call(new[] { "sendLifeToFriend", "--as", Mehmet, "--param", $"{{\"PlayfabID\":\"{Ayse}\",\"LIFE_SENDER_FRIEND_IDS\":\"{Mehmet}\"}}", "--data-dir", folder.Path, "--db", db }, output, error));
        Assert.Equal(0, BackendHost.Call(new[] { "loadFriendList", "--as", Ayse, "--param", "\"LB_LEVEL_STAR\"", "--data-dir", folder.Path, "--db", db }, output, error));
        // The output also holds the gift's result from the call before, so the test looks for the
        // count line instead of comparing the whole text.
        Assert.Contains("\"LB_LEVEL_STAR/12\"", output.ToString(), StringComparison.Ordinal);
        // Has to stand before the failing calls, which write to this same writer.
        Assert.Empty(error.ToString());

        // The same gift again, soon after the first. Each command works on the store anew, so the
        // refusal shows that the cooldown is kept in the database and not in memory.
        Assert.Equal(1, BackendHost.Call(new[] { "sendLifeToFriend", "--as", Mehmet, "--param", $"{{\"PlayfabID\":\"{Ayse}\",\"LIFE_SENDER_FRIEND_IDS\":\"{Mehmet}\"}}", "--data-dir", folder.Path, "--db", db }, output, error));
        Assert.Contains("LifeSendTooSoon", error.ToString(), StringComparison.Ordinal);
        // From here on each call has one thing wrong: an unknown player, an unknown function, no
        // --as, a parameter that is not JSON, and a clock that is not a time. Each ends with exit
        // code 1.
        Assert.Equal(1, BackendHost.Call(new[] { "loadServerTime", "--as", "0000000000000000", "--data-dir", folder.Path, "--db", db }, output, error));
        Assert.Equal(1, BackendHost.Call(new[] { "loadNothing", "--as", Mehmet, "--data-dir", folder.Path, "--db", db }, output, error));
        Assert.Equal(1, BackendHost.Call(new[] { "loadServerTime", "--data-dir", folder.Path, "--db", db }, output, error));
        Assert.Equal(1, BackendHost.Call(new[] { "loadFriendList", "--as", Mehmet, "--param", "{not json", "--data-dir", folder.Path, "--db", db }, output, error));
        Assert.Equal(1, BackendHost.Call(new[] { "loadServerTime", "--as", Mehmet, "--clock", "soon", "--data-dir", folder.Path, "--db", db }, output, error));
    }

    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets a new SqliteTestStore.
    /// </summary>
    public sealed class OnSqlite() : FunctionTests(new SqliteTestStore());

    /// <summary>
    /// As a class fixture the store is created once and shared by the tests of this class.
    /// </summary>
    public sealed class OnPostgres(PostgresTestStore store) : FunctionTests(store), IClassFixture<PostgresTestStore>;
}

/// <summary>The fixture accounts' content, whatever store the backend runs on.</summary>
public sealed class FixtureContentTests
{
    [Fact]
    public void Every_fixture_point_is_one_that_map_records_can_give()
    {
        // A message from the loader fails the test, so a content problem is reported here and not
        // passed over.
        var social = SocialNetwork.Load(Path.Combine(AppContext.BaseDirectory, "Content"), message => Assert.Fail(message));
        var points = social.Players.Where(p => p.LeaderboardPoint is not null).ToList();
        // Fixes the number of points, so the loop below cannot pass by having nothing to check.
        // The global board's place 15 rests on the same number.
        Assert.Equal(15, points.Count);
        foreach (var p in points)
        {
            long point = p.LeaderboardPoint!.Value;
            // Goes there and back: the point becomes map records, each record must pass Check,
            // where null means no objection, and the game's method must compute the same point
            // from them.
            var records = UserDataRules.MapRecordsOfPoint(point);
            Assert.True(records is not null, $"{p.PlayerId}: no map records give {point}");
            Assert.All(records, r => Assert.Null(UserDataRules.Check(r.Key, r.Value)));
            Assert.Equal(point.ToString(System.Globalization.CultureInfo.InvariantCulture), Pellmora.Game.MapManager.LeaderboardPoint(Maps(records)));
        }
    }

    [Theory]
    [InlineData(0L, "000000")]            // nothing passed: level 1 open
    [InlineData(4000120L, "4000120")]     // forty levels of three stars: map 2 opens
    [InlineData(3900040L, "3900040")]
    [InlineData(500001L, null)]           // fewer stars than levels passed
    [InlineData(200007L, null)]           // more than three a level
    [InlineData(24000720L, null)]         // past the last level
    public void Map_records_give_their_point_back(long point, string? expected)
    {
        // 500001 stands for five levels with one star, fewer than one each; 200007 for two levels
        // with seven stars, where six is the most. Such points give null instead of records.
        var records = UserDataRules.MapRecordsOfPoint(point);
        if (expected is null) { Assert.Null(records); return; }
        Assert.NotNull(records);
        Assert.All(records, r => Assert.Null(UserDataRules.Check(r.Key, r.Value)));
        // Compared as text because the stars take five digits: zero levels and zero stars give
        // "000000", which a number would lose.
        Assert.Equal(expected, Pellmora.Game.MapManager.LeaderboardPoint(Maps(records)));
    }

    /// <summary>
    /// Turns the records into the form the game's method takes: one array per map, from map 1 to
    /// the last, with "-1" throughout where a map has no record.
    /// </summary>
    private static List<string[]> Maps(IReadOnlyDictionary<string, string> records) =>
        Enumerable.Range(1, UserDataRules.MaxMaps)
            .Select(m => records.TryGetValue(UserDataRules.MapKey(m), out var v) ? v.Split(',') : Enumerable.Repeat("-1", UserDataRules.LevelsPerMap).ToArray())
            .ToList();

}
