/*
 * Drives the clients that BackendConnection.Open returns and checks what reaches the game's
 * callbacks and its trace. A test opens a client through Open, issues calls whose callbacks fill
 * an Outcome, steps the scene to let answers arrive, and then compares the outcome, the collected
 * trace lines and sometimes the backend's own core. Stepping the scene is what moves answers
 * forward, so a check placed before a step sees a call still pending. The trace is static state on
 * GameManager: the constructor swaps in a collecting one before a client exists, and Dispose puts
 * the earlier one back.
 */
using System.Text.Json.Nodes;
using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>
/// The game's backend transports as the game uses them: the in-process backend answering on the next
/// frame, the offline client, the test faults, reachability and the trace line of every answer.
/// </summary>
[Collection("Scene")]
public sealed class TransportTests : IDisposable
{
    /// <summary>
    /// A whole-second UTC instant serves as the backend's clock, so the last login and the time
    /// text from the cloud script can be compared exactly.
    /// </summary>
    private static readonly DateTimeOffset ServerTime = new(2026, 12, 29, 20, 0, 0, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly Scene _scene;
    private readonly List<string> _trace = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the trace that was in
    /// place before the constructor replaces it.
    /// </summary>
    private readonly GameTrace? _traceBefore = GameManager.Trace;
    /// <summary>
    /// Clients to close after the test. A test may also dispose one of them itself, so a client
    /// here can be disposed twice.
    /// </summary>
    private readonly List<BackendClient> _clients = new();

    public TransportTests()
    {
        Log.ToConsole = false;
        _scene = new Scene();
        var trace = new GameTrace(TextWriter.Null);
        // The trace's writer discards its text; the tests read the lines from this event instead,
        // in the order they were written.
        trace.LineWritten += _trace.Add;
        GameManager.Trace = trace;
    }

    public void Dispose()
    {
        // Clients close before the folder is disposed, because the in-process backend keeps its
        // database file in that folder.
        foreach (var c in _clients) c.Dispose();
        GameManager.Trace = _traceBefore;
        _folder.Dispose();
    }

    /// <summary>
    /// Fault texts go through BackendFault.Parse, which throws on malformed text, so a mistyped
    /// fault stops the test here instead of leaving the call unaffected. Tests that pass faults
    /// must give the offline flag first, since the faults are the trailing parameters.
    /// </summary>
    private BackendClient Open(bool offline = false, params string[] faults)
    {
        var client = BackendConnection.Open(new BackendOptions
        {
            DataFolder = _folder.Path,
            Offline = offline,
            Faults = faults.Select(BackendFault.Parse).ToArray(),
            Clock = new FixedClock(ServerTime),
        });
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// Collects one call's answer. Done is kept apart from Value and Error because a default Value
    /// looks the same before an answer and after a failure: an Outcome of bool reads false in both
    /// cases.
    /// </summary>
    private sealed class Outcome<T>
    {
        public T? Value;
        public string? Error;
        public bool Done;
        public void Ok(T value) { Value = value; Done = true; }
        public void Fail(string error) { Error = error; Done = true; }
    }

    /// <summary>
    /// Only issues the call and does not step the scene, so a test can look at the pending state or
    /// choose the frames itself.
    /// </summary>
    private Outcome<LoginResult> Login(BackendClient client, string device = "device-1")
    {
        var o = new Outcome<LoginResult>();
        client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, device, o.Ok, o.Fail);
        return o;
    }

    /// <summary>
    /// Steps a single default frame, so it suits only clients whose login is not held back by a
    /// slow fault. A failed login shows its error code as the assertion message.
    /// </summary>
    private LoginResult SignedIn(BackendClient client, string device = "device-1")
    {
        var o = Login(client, device);
        _scene.Step();
        Assert.True(o.Done && o.Error is null, o.Error);
        return o.Value!;
    }

    /// <summary>
    /// Parses the collected lines again on each read, so it reflects the trace at that moment.
    /// </summary>
    private List<JsonObject> BackendLines => _trace.Select(l => JsonNode.Parse(l)!.AsObject()).Where(o => (string?)o["event"] == "backend").ToList();

    [Fact]
    public void The_in_process_backend_answers_on_the_next_frame()
    {
        var client = Open();
        Assert.IsType<InProcessBackendClient>(client);
        Assert.True(client.IsReachable);
        var o = Login(client);
        // Neither the callback nor the trace line may come during the call itself: both belong to
        // the delivery of the answer.
        Assert.False(o.Done);
        Assert.Empty(BackendLines);
        _scene.Step();
        Assert.True(o.Done);
        Assert.Null(o.Error);
        var r = o.Value!;
        Assert.True(r.NewlyCreated);
        Assert.Matches("^[0-9A-F]{16}$", r.PlayFabId);
        Assert.Equal(64, r.SessionTicket.Length);
        // A new account starts with 500 coins, the balance the coin test counts from.
        Assert.Equal(500, r.InfoResultPayload.UserVirtualCurrency["SC"]);
        Assert.Empty(r.InfoResultPayload.UserData!);
        Assert.Empty(r.InfoResultPayload.PlayerStatistics);
        Assert.Empty(r.InfoResultPayload.UserInventory);
        Assert.Equal(ServerTime.UtcDateTime, r.InfoResultPayload.AccountInfo.LastLogin);
        Assert.Equal(DateTimeKind.Utc, r.InfoResultPayload.AccountInfo.LastLogin.Kind);
        Assert.Equal("11", r.InfoResultPayload.TitleData["minAndroidVersion"]);
        // The settings record reads into the game's settings with every field the content gives.
        var settings = TitleData.Read<PlayfabServerSettings>(r.InfoResultPayload.TitleData["PLAYFAB_SERVER_SETTINGS"], "PLAYFAB_SERVER_SETTINGS")!;
        Assert.Equal((5, 900.0, 1, 3600, 20), (settings.MAX_LIFE_LIMIT, settings.LIFE_RECHARGE_IN_SECONDS, settings.REWARDED_VIDEO_LIFE_GAIN, settings.SEND_LIFE_IN_SECONDS, settings.AD_OPENING_LEVEL));
        Assert.Equal(new[] { 2, 5, 1, 8 }, settings.POWERUP_RECHARGE_MULTIPLIERS);
        Assert.NotNull(TitleData.Read<ChestPacks>(r.InfoResultPayload.TitleData["CHEST_PACKS"], "CHEST_PACKS")!.chestpacks);
        Assert.True(File.Exists(Path.Combine(_folder.Path, BackendConnection.DatabaseFileName)));
        // Comparing the whole text pins the order of the fields and the explicit null error, and
        // Single also proves that one call writes one line.
        Assert.Equal("{\"event\":\"backend\",\"call\":\"LoginWithAndroidDeviceID\",\"ok\":true,\"error\":null,\"keys\":[]}", _trace.Single());

        // The same device signs in to the same account the next time.
        var again = SignedIn(client);
        Assert.Equal(r.PlayFabId, again.PlayFabId);
        Assert.False(again.NewlyCreated);
    }

    [Fact]
    public void Later_calls_carry_the_sign_in_and_trace_their_keys()
    {
        var client = Open();
        var before = new Outcome<bool>();
        client.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = "5" }, () => before.Ok(true), before.Fail);
        _scene.Step();
        // Calling before signing in is reported through the failure callback on the next frame,
        // not by an exception.
        Assert.Equal("NotAuthenticated", before.Error);

        var login = SignedIn(client);
        var data = new Outcome<bool>();
        // The map record has 40 entries: one "0" followed by 39 times "-1".
        client.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = "4", ["LIFE_SENDER_FRIEND_IDS"] = "", ["MAP_1_LEVEL_INFO"] = "0," + string.Join(",", Enumerable.Repeat("-1", 39)) },
            () => data.Ok(true), data.Fail);
        var stats = new Outcome<bool>();
        client.UpdatePlayerStatistics(new[] { new StatisticValue("LB_LEVEL_STAR", 100003) }, () => stats.Ok(true), stats.Fail);
        var time = new Outcome<string>();
        client.ExecuteCloudScript("loadServerTime", null, time.Ok, time.Fail);
        var missing = new Outcome<string>();
        client.ExecuteCloudScript("loadEverything", "LB_LEVEL_STAR", missing.Ok, missing.Fail);
        // Four calls are pending together here, and the single step below delivers all of their
        // answers.
        Assert.False(data.Done || stats.Done || time.Done || missing.Done);
        _scene.Step();
        Assert.True(data.Value && stats.Value);
        Assert.Equal("{\"returnLogValue\":[\"2026-12-29T20:00:00.000Z\"]}", time.Value);
        Assert.Equal("CloudScriptNotFound", missing.Error);

        // The core gives the stored records directly, which shows that the update was applied and
        // not merely answered.
        var core = ((InProcessBackendClient)client).Core;
        Assert.Equal("4", core.UserData(login.PlayFabId)["PLAYER_LIFE"]);
        // Lines follow the order of the calls. The keys are the record names of an update, the
        // statistic names, or the script's function name; the script's argument is left out, so
        // the last line lists loadEverything and not LB_LEVEL_STAR.
        Assert.Equal(new[]
        {
            "{\"event\":\"backend\",\"call\":\"UpdateUserData\",\"ok\":false,\"error\":\"NotAuthenticated\",\"keys\":[\"PLAYER_LIFE\"]}",
            "{\"event\":\"backend\",\"call\":\"LoginWithAndroidDeviceID\",\"ok\":true,\"error\":null,\"keys\":[]}",
            "{\"event\":\"backend\",\"call\":\"UpdateUserData\",\"ok\":true,\"error\":null,\"keys\":[\"PLAYER_LIFE\",\"LIFE_SENDER_FRIEND_IDS\",\"MAP_1_LEVEL_INFO\"]}",
            "{\"event\":\"backend\",\"call\":\"UpdatePlayerStatistics\",\"ok\":true,\"error\":null,\"keys\":[\"LB_LEVEL_STAR\"]}",
            "{\"event\":\"backend\",\"call\":\"ExecuteCloudScript\",\"ok\":true,\"error\":null,\"keys\":[\"loadServerTime\"]}",
            "{\"event\":\"backend\",\"call\":\"ExecuteCloudScript\",\"ok\":false,\"error\":\"CloudScriptNotFound\",\"keys\":[\"loadEverything\"]}",
        }, _trace);

        // The next sign-in brings the statistic and the records back.
        var next = SignedIn(client);
        Assert.Equal(new StatisticValue("LB_LEVEL_STAR", 100003), next.InfoResultPayload.PlayerStatistics.Single());
        Assert.Equal("", next.InfoResultPayload.UserData!["LIFE_SENDER_FRIEND_IDS"]);
    }

    [Fact]
    public void Coin_calls_answer_the_balance_and_apply_each_request_once()
    {
        var client = Open();
        SignedIn(client);
        // Balances and error codes share one list, so the comparison covers the order of the
        // answers as well as their content.
        var answers = new List<object>();
        client.AddVirtualCurrency("SC", 40, "r1", b => answers.Add(b), e => answers.Add(e));
        client.AddVirtualCurrency("SC", 40, "r1", b => answers.Add(b), e => answers.Add(e));
        client.SubtractVirtualCurrency("SC", 600, "r2", b => answers.Add(b), e => answers.Add(e));
        client.SubtractVirtualCurrency("SC", 40, "r3", b => answers.Add(b), e => answers.Add(e));
        _scene.Step();
        // From 500, r1 adds 40 and gives 540. Its repeat answers 540 again without adding. Taking
        // 600 exceeds 540, so r2 fails and changes nothing, and r3 takes 40 and leaves 500.
        Assert.Equal(new object[] { 540, 540, "InsufficientFunds", 500 }, answers);
    }

    [Fact]
    public void The_social_network_signs_in_through_the_backend()
    {
        var client = Open();
        var accounts = new Outcome<IReadOnlyList<SocialAccount>>();
        // The account list is available without a prior sign-in.
        client.GetSocialAccounts(accounts.Ok, accounts.Fail);
        _scene.Step();
        Assert.Equal(13, accounts.Value!.Count);
        var token = new Outcome<string>();
        client.SocialLogin(accounts.Value[2].SocialId, token.Ok, token.Fail);
        // This step cannot be merged with the next one, because the calls below need the token
        // that this answer brings.
        _scene.Step();
        var me = new Outcome<string>();
        client.SocialGraph(token.Value!, "/me?fields=first_name,last_name,email", me.Ok, me.Fail);
        var login = new Outcome<LoginResult>();
        client.LoginWithFacebook(BackendCore.DefaultTitleId, token.Value!, login.Ok, login.Fail);
        var forged = new Outcome<LoginResult>();
        // A made-up token of 64 characters must be refused even though a valid login is pending
        // beside it.
        client.LoginWithFacebook(BackendCore.DefaultTitleId, new string('f', 64), forged.Ok, forged.Fail);
        _scene.Step();
        var profile = JsonNode.Parse(me.Value!)!;
        // The graph answer carries the id although the requested fields name only the names and
        // the email.
        Assert.Equal((accounts.Value[2].SocialId, "Anna", "Schmidt"), ((string)profile["id"]!, (string)profile["first_name"]!, (string)profile["last_name"]!));
        Assert.True(login.Value!.NewlyCreated);
        Assert.Equal("InvalidFacebookToken", forged.Error);
    }

    [Fact]
    public void The_title_data_is_overridden_from_the_games_data_folder()
    {
        // The file overrides key by key: minAndroidVersion becomes "12", while minIOSVersion,
        // which the file does not mention, keeps its "11".
        File.WriteAllText(Path.Combine(_folder.Path, "title-data.json"), """{ "minAndroidVersion": "12", "currentAndroidVersion": "12" }""");
        var r = SignedIn(Open());
        Assert.Equal("12", r.InfoResultPayload.TitleData["minAndroidVersion"]);
        Assert.Equal("11", r.InfoResultPayload.TitleData["minIOSVersion"]);
    }

    [Fact]
    public void The_offline_client_is_never_reachable_and_fails_every_call_on_the_next_frame()
    {
        var client = Open(offline: true);
        Assert.IsType<OfflineBackendClient>(client);
        Assert.False(client.IsReachable);
        var o = Login(client);
        Assert.False(o.Done);
        _scene.Step();
        Assert.Equal("ConnectionError", o.Error);
        Assert.False(client.IsReachable);
        // Being offline leaves no database behind, so the login attempt above cannot have stored
        // anything.
        Assert.False(File.Exists(Path.Combine(_folder.Path, BackendConnection.DatabaseFileName)));
        Assert.Equal("{\"event\":\"backend\",\"call\":\"LoginWithAndroidDeviceID\",\"ok\":false,\"error\":\"ConnectionError\",\"keys\":[]}", _trace.Single());
    }

    [Fact]
    public void An_offline_fault_fails_its_call_and_makes_the_backend_unreachable_until_the_next_answer()
    {
        // The fault names UpdateUserData only, so the sign-in below goes through normally.
        var client = Open(false, "UpdateUserData=offline");
        var login = SignedIn(client);
        var update = new Outcome<bool>();
        client.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = "1" }, () => update.Ok(true), update.Fail);
        // Issuing the call does not change reachability; the failed answer does, one frame later.
        Assert.True(client.IsReachable);
        _scene.Step();
        Assert.Equal("ConnectionError", update.Error);
        Assert.False(client.IsReachable);
        // The faulted update was never applied: the account still has no records.
        Assert.Empty(((InProcessBackendClient)client).Core.UserData(login.PlayFabId));
        // Another call gets through: reachable again.
        var time = new Outcome<string>();
        client.ExecuteCloudScript("loadServerTime", null, time.Ok, time.Fail);
        _scene.Step();
        Assert.NotNull(time.Value);
        Assert.True(client.IsReachable);
    }

    [Fact]
    public void An_error_fault_answers_its_code_and_applies_nothing()
    {
        var client = Open(false, "AddVirtualCurrency=error:InvalidParams", "LoginWithAndroidDeviceID=error:AccountBanned");
        var o = Login(client);
        _scene.Step();
        Assert.Equal("AccountBanned", o.Error);
        // An error code is still an answer, so the backend counts as reachable, unlike after an
        // offline fault.
        Assert.True(client.IsReachable);
        // The fault replaces the login itself, so no account was made for the device.
        Assert.Null(((InProcessBackendClient)client).Core.PlayerOfDevice("device-1"));
        Assert.Equal("{\"event\":\"backend\",\"call\":\"LoginWithAndroidDeviceID\",\"ok\":false,\"error\":\"AccountBanned\",\"keys\":[]}", _trace.Single());
    }

    [Fact]
    public void A_slow_fault_holds_the_answer_for_game_seconds()
    {
        // The star applies the fault to calls of any name, so both the login and the later script
        // call are held for 2 seconds.
        var client = Open(false, "*=slow:2");
        var o = Login(client);
        _scene.StepFrames(60); // one second of game time
        Assert.False(o.Done);
        // At 60 frames a second, 60 + 58 = 118 frames is just under 2 seconds, and the 3 frames
        // below bring it to 121, just over. The margin keeps the check clear of rounding in the
        // summed frame times.
        _scene.StepFrames(58);
        Assert.False(o.Done);
        _scene.StepFrames(3);
        Assert.True(o.Done);
        Assert.Null(o.Error);
        // Frames of any length count by their time: one 2-second frame is enough.
        var time = new Outcome<string>();
        client.ExecuteCloudScript("loadServerTime", null, time.Ok, time.Fail);
        // The hold is counted anew for this call: 1.5 seconds is too short, and a further 0.5
        // reaches the 2 seconds exactly.
        _scene.Step(1.5f);
        Assert.False(time.Done);
        _scene.Step(0.5f);
        Assert.True(time.Done);
    }

    [Fact]
    public void Faults_combine_a_hold_with_an_error()
    {
        // Two faults on the same call both take effect: the answer waits 1 second, here two
        // half-second frames, and then arrives as the error.
        var client = Open(false, "ExecuteCloudScript=slow:1", "ExecuteCloudScript=error:CloudScriptAPIRequestError");
        SignedIn(client);
        var time = new Outcome<string>();
        client.ExecuteCloudScript("loadServerTime", null, time.Ok, time.Fail);
        _scene.Step(0.5f);
        Assert.False(time.Done);
        _scene.Step(0.5f);
        Assert.Equal("CloudScriptAPIRequestError", time.Error);
    }

    [Fact]
    public void An_answer_for_a_client_closed_meanwhile_is_dropped()
    {
        var client = Open();
        var o = Login(client);
        // Closing comes before the step that would deliver the answer, so neither callback runs
        // and no trace line is written.
        client.Dispose();
        _scene.Step();
        Assert.False(o.Done);
        Assert.Empty(_trace);
    }

    [Theory]
    [InlineData("LoginWithAndroidDeviceID=offline", "LoginWithAndroidDeviceID=offline")]
    [InlineData("loginwithapple=error:AccountBanned", "LoginWithApple=error:AccountBanned")]
    [InlineData(" ExecuteCloudScript = slow:2.5 ", "ExecuteCloudScript=slow:2.5")]
    [InlineData("*=slow:0", "*=slow:0")]
    [InlineData("UpdateUserData=exit", "UpdateUserData=exit")]
    [InlineData("UpdateUserData=EXIT @2", "UpdateUserData=exit@2")]
    [InlineData("AddVirtualCurrency=error:InvalidParams@3", "AddVirtualCurrency=error:InvalidParams@3")]
    [InlineData("*=slow:1.5@1", "*=slow:1.5@1")]
    public void Faults_are_read_from_their_text(string text, string read) => Assert.Equal(read, BackendFault.Parse(text).ToString());

    /// <summary>
    /// Refused are texts without a call or a kind, unknown calls and kinds, error codes that are
    /// empty or contain spaces, holds that are negative or not a number, and an "@" not followed by
    /// a whole number of at least 1.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("offline")]
    [InlineData("=offline")]
    [InlineData("NoSuchCall=offline")]
    [InlineData("UpdateUserData=down")]
    [InlineData("UpdateUserData=error:")]
    [InlineData("UpdateUserData=error:Not a code")]
    [InlineData("UpdateUserData=slow:-1")]
    [InlineData("UpdateUserData=slow:soon")]
    [InlineData("UpdateUserData=slow:NaN")]
    [InlineData("UpdateUserData=exit@0")]
    [InlineData("UpdateUserData=exit@")]
    [InlineData("UpdateUserData=exit@two")]
    [InlineData("UpdateUserData=@2")]
    public void Texts_that_are_not_faults_are_refused(string text)
    {
        // TryParse and Parse must agree: the first returns false with a reason, the second throws
        // for the same text.
        Assert.False(BackendFault.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Throws<FormatException>(() => BackendFault.Parse(text));
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_database_gives_a_backend_in_memory()
    {
        // An ordinary file stands where the data folder should be, so no database can be created
        // beneath that path.
        var notAFolder = Path.Combine(_folder.Path, "file");
        File.WriteAllText(notAFolder, "");
        var warnings = new List<string>();
        // The lock lets warnings logged from different threads be added to the list one at a time.
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(line); }
        Log.Written += OnLog;
        try
        {
            // Opened directly because the Open helper always uses the test's own folder; the
            // client is then added to the list by hand so that it still gets closed.
            var client = BackendConnection.Open(new BackendOptions { DataFolder = notAFolder, Clock = new FixedClock(ServerTime) });
            _clients.Add(client);
            Assert.True(SignedIn(client).NewlyCreated);
        }
        finally
        {
            // Log.Written is static, so a handler left attached would go on collecting lines from
            // later tests.
            Log.Written -= OnLog;
        }
        Assert.Contains(warnings, w => w.Contains("keeps its data in memory", StringComparison.Ordinal));
    }

    [Fact]
    public void A_backend_address_must_be_http()
    {
        // The address is checked on opening, before any call: another scheme and a missing scheme
        // both throw.
        Assert.Throws<ArgumentException>(() => BackendConnection.Open(new BackendOptions { Url = "ftp://127.0.0.1/" }));
        Assert.Throws<ArgumentException>(() => BackendConnection.Open(new BackendOptions { Url = "127.0.0.1:5080" }));
        using var http = BackendConnection.Open(new BackendOptions { Url = "http://127.0.0.1:5080" });
        Assert.IsType<HttpBackendClient>(http);
        // Offline takes precedence over an address, even a valid one.
        using var offline = BackendConnection.Open(new BackendOptions { Url = "http://127.0.0.1:5080", Offline = true });
        Assert.IsType<OfflineBackendClient>(offline);
    }
}
