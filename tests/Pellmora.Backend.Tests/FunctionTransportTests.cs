/*
 * Calls the server functions through the game's BackendClient, in process or over HTTP, and
 * expects the same answers from both. Client calls report through callbacks while the scene runs,
 * so Await and Fails start a call and let StepUntil run frames until one callback has fired.
 * Client registers what it opens in _owned, and Dispose takes that down in reverse before the
 * folder is removed. The last tests give a client faults that strike one numbered call, and check
 * what the game and the backend each see.
 */
using System.Text.Json.Nodes;
using Pellmora.Engine;
using Pellmora.Game;

namespace Pellmora.Backend.Tests;

/// <summary>
/// The five server functions as the game calls them, through its in-process transport and over HTTP to
/// a loopback service: the same answers either way, and the test faults "exit" and "@N".
/// </summary>
[Collection("Scene")]
public sealed class FunctionTransportTests : IDisposable
{
    public static TheoryData<string> Transports => new("in-process", "http");

    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new(BackendTests.Start);
    private readonly Scene _scene;
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the trace as it was
    /// before the constructor clears it.
    /// </summary>
    private readonly GameTrace? _traceBefore = GameManager.Trace;
    /// <summary>
    /// In order of creation; Dispose goes through it backwards.
    /// </summary>
    private readonly List<IDisposable> _owned = new();
    /// <summary>
    /// Stays null for the in-process transport. The tests use that to decide where to find the
    /// core.
    /// </summary>
    private LoopbackService? _service;

    public FunctionTransportTests()
    {
        Log.ToConsole = false;
        _scene = new Scene();
        GameManager.Trace = null;
    }

    public void Dispose()
    {
        // Backwards, so a client is closed before the service it talks to, and both before the
        // folder that holds their data is deleted.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        GameManager.Trace = _traceBefore;
        _folder.Dispose();
    }

    /// <summary>
    /// Both transports work on the same folder and the same manual clock, so a test can expect the
    /// same times and data from either.
    /// </summary>
    private BackendClient Client(string transport, params string[] faults)
    {
        var parsed = faults.Select(BackendFault.Parse).ToArray();
        BackendClient c;
        if (transport == "http")
        {
            // Created by the first HTTP client and shared by later ones in the test. It enters the
            // list before its client and is therefore disposed after it.
            if (_service is null) _owned.Add(_service = new LoopbackService(_folder.Path, _clock));
            c = BackendConnection.Open(new BackendOptions { Url = _service.Address.ToString(), Faults = parsed });
        }
        else c = BackendConnection.Open(new BackendOptions { DataFolder = _folder.Path, Clock = _clock, Faults = parsed });
        _owned.Add(c);
        return c;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (10 s at most).</summary>
    private void StepUntil(Func<bool> done)
    {
        // Uses real time, because the manual clock stands still and would never reach the limit.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "no answer within 10 seconds");
            // Gives other threads time to work on the answer; the step after it runs the frame in
            // which a callback can arrive.
            Thread.Sleep(1);
            _scene.Step();
        }
    }

    /// <summary>
    /// Turns a callback call into a plain return value; an error fails the test with the backend's
    /// error name.
    /// </summary>
    private T Await<T>(Action<Action<T>, Action<string>> call)
    {
        T? value = default;
        string? error = null;
        // A flag of its own is needed, as a value of 0 or null can be a real answer.
        bool done = false;
        call(v => { value = v; done = true; }, e => { error = e; done = true; });
        StepUntil(() => done);
        Assert.True(error is null, error);
        return value!;
    }

    /// <summary>
    /// The opposite of Await: returns the error name, or null if the call succeeded, so a call that
    /// should have been refused shows up as null in the comparison.
    /// </summary>
    private string? Fails(Action<Action<string>, Action<string>> call)
    {
        string? error = null;
        bool done = false;
        call(_ => done = true, e => { error = e; done = true; });
        StepUntil(() => done);
        return error;
    }

    /// <summary>
    /// The client hands over the function's result as JSON text, so it is parsed here before its
    /// lines are read.
    /// </summary>
    private static List<string> Values(string result) => ((JsonArray)JsonNode.Parse(result)!["returnLogValue"]!).Select(n => (string)n!).ToList();

    private LoginResult SignInAsAyse(BackendClient client)
    {
        string token = Await<string>((ok, fail) => client.SocialLogin("100001234567801", ok, fail));
        return Await<LoginResult>((ok, fail) => client.LoginWithFacebook(BackendCore.DefaultTitleId, token, ok, fail));
    }

    [Theory]
    [MemberData(nameof(Transports))]
    public void The_five_functions_answer_the_game(string transport)
    {
        var client = Client(transport);
        var me = SignInAsAyse(client).PlayFabId;
        // The parameter is a plain string for the client: a bare board name and the text of a JSON
        // object, as in the gift below, both go in this way.
        List<string> Run(string name, string? parameter) => Values(Await<string>((ok, fail) => client.ExecuteCloudScript(name, parameter, ok, fail)));

        Assert.Equal(new[] { "2026-12-29T20:00:00.000Z" }, Run("loadServerTime", null));
        var global = Run("loadLeaderboardGlobal", "LB_LEVEL_STAR");
        Assert.Equal(new[] { "?", "LB_LEVEL_STAR/10" }, global.Take(2));
        Assert.Equal(12, global.Count);
        Assert.Equal("10600301/F1C700000000000D/100001234567813/Carmen López", global[2]);
        var friends = Run("loadLeaderboardFriend", "LB_LEVEL_STAR");
        // Two leading lines and ten rows, as eleven of Ayşe's friends have a point.
        Assert.Equal(12, friends.Count);
        Assert.Contains("2700075/F1C7000000000008/100001234567808/Jean Luc Moreau", friends);
        var list = Run("loadFriendList", "LB_LEVEL_STAR");
        Assert.Equal("LB_LEVEL_STAR/12", list[0]);
        Assert.All(list.Skip(1), f => Assert.Equal(6, f.Split('/').Length));

        string gift = $"{{\"PlayfabID\":\"F1C7000000000002\",\"LIFE_SENDER_FRIEND_IDS\":\"{me}\"}}";
        Assert.Equal(new[] { "2026-12-29T20:00:00.000Z" }, Run("sendLifeToFriend", gift));
        // Over HTTP the core belongs to the service. The cast is reached only without a service,
        // when the client is the in-process one.
        var core = _service?.Core ?? ((InProcessBackendClient)client).Core;
        Assert.Equal(me + "/", core.UserData("F1C7000000000002")["LIFE_SENDER_FRIEND_IDS"]);

        Assert.Equal("LifeSendTooSoon", Fails((ok, fail) => client.ExecuteCloudScript("sendLifeToFriend", gift, ok, fail)));
        // The cooldown from the gift above is still running, yet this and the next two calls get
        // their own errors: those checks come before the cooldown.
        Assert.Equal("SenderNotCaller", Fails((ok, fail) => client.ExecuteCloudScript("sendLifeToFriend", "{\"PlayfabID\":\"F1C7000000000002\",\"LIFE_SENDER_FRIEND_IDS\":\"F1C7000000000003\"}", ok, fail)));
        Assert.Equal("NotAFriend", Fails((ok, fail) => client.ExecuteCloudScript("sendLifeToFriend", $"{{\"PlayfabID\":\"F1C700000000000E\",\"LIFE_SENDER_FRIEND_IDS\":\"{me}\"}}", ok, fail)));
        Assert.Equal("CannotSendToSelf", Fails((ok, fail) => client.ExecuteCloudScript("sendLifeToFriend", $"{{\"PlayfabID\":\"{me}\",\"LIFE_SENDER_FRIEND_IDS\":\"{me}\"}}", ok, fail)));
        Assert.Equal("InvalidParams", Fails((ok, fail) => client.ExecuteCloudScript("loadFriendList", null, ok, fail)));
        Assert.Equal("CloudScriptNotFound", Fails((ok, fail) => client.ExecuteCloudScript("loadEverything", null, ok, fail)));
    }

    [Theory]
    [MemberData(nameof(Transports))]
    public void An_exit_fault_lets_the_backend_apply_the_call_and_ends_the_game_before_the_answer(string transport)
    {
        // The part after "@" picks the call: the first and third AddVirtualCurrency are answered
        // as usual, and the second ends the game.
        var client = Client(transport, "AddVirtualCurrency=exit@2");
        var ended = new List<int>();
        // Records the exit code in place of ending the process. It has to be set before the faulty
        // call is made.
        client.EndGame = ended.Add;
        var me = Await<LoginResult>((ok, fail) => client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, "device-1", ok, fail)).PlayFabId;
        // A new account starts with 500 coins, so adding 50 gives 550.
        Assert.Equal(550, Await<int>((ok, fail) => client.AddVirtualCurrency("SC", 50, "r-1", ok, fail)));
        Assert.Empty(ended);

        bool answered = false;
        // Await would wait in vain here, since neither callback may fire; both set the same flag
        // so that any answer is noticed.
        client.AddVirtualCurrency("SC", 50, "r-2", _ => answered = true, _ => answered = true);
        StepUntil(() => ended.Count > 0);
        // Three more frames give a late answer the chance to show before the flag is checked.
        _scene.StepFrames(3);
        Assert.Equal(new[] { BackendFault.ExitCode }, ended);
        Assert.False(answered);
        var core = _service?.Core ?? ((InProcessBackendClient)client).Core;
        // Read from the core itself: 550 plus 50 shows that the call was applied although the game
        // never heard of it.
        Assert.Equal(600, core.Coins(me));
        // Only the second call of that name: the third is answered as usual.
        Assert.Equal(650, Await<int>((ok, fail) => client.AddVirtualCurrency("SC", 50, "r-3", ok, fail)));
        Assert.Single(ended);
    }

    [Fact]
    public void A_numbered_fault_touches_only_that_call_of_its_name()
    {
        // The "*" fault counts calls by name too. If it counted the login as well, its third call
        // would be the second update, but the test expects the delay on the third.
        var client = Client("in-process", "UpdateUserData=error:InternalServerError@2", "*=slow:1@3");
        Await<LoginResult>((ok, fail) => client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, "device-1", ok, fail));
        string? Update()
        {
            string? error = null;
            bool done = false;
            // The success callback of this call takes no value, so Await and Fails do not fit and
            // the waiting is written out here.
            client.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = "3" }, () => done = true, e => { error = e; done = true; });
            StepUntil(() => done);
            return error;
        }
        Assert.Null(Update());
        Assert.Equal("InternalServerError", Update());
        int start = Clock.FrameCount;
        Assert.Null(Update());
        // The delay is measured in frames: one second is about 60 of them, and 59 leaves room for
        // one.
        Assert.True(Clock.FrameCount - start >= 59, "the third call is held a second");
        start = Clock.FrameCount;
        Assert.Null(Update());
        // The fourth call is quick again, so the delay is tied to the third call and does not
        // last.
        Assert.True(Clock.FrameCount - start < 5);
    }
}
