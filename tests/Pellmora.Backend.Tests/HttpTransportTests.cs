using System.Text.Json.Nodes;
using Pellmora.Engine;
using Pellmora.Game;

namespace Pellmora.Backend.Tests;

/// <summary>Tests that build a scene share the engine's static state, so they run one at a time.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection { }

/// <summary>
/// The game's HTTP transport toward a loopback service: answers only through the main-thread queue,
/// the ticket in its header, several games on one service, reachability across a stopped service.
/// </summary>
[Collection("Scene")]
public sealed class HttpTransportTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new(BackendTests.Start);
    private readonly Scene _scene;
    private readonly List<string> _trace = new();
    private readonly GameTrace? _traceBefore = GameManager.Trace;
    private readonly List<IDisposable> _owned = new();

    public HttpTransportTests()
    {
        Log.ToConsole = false;
        _scene = new Scene();
        var trace = new GameTrace(TextWriter.Null);
        trace.LineWritten += line => { lock (_trace) _trace.Add(line); };
        GameManager.Trace = trace;
    }

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        GameManager.Trace = _traceBefore;
        _folder.Dispose();
    }

    private LoopbackService Service(int port = 0)
    {
        var s = new LoopbackService(_folder.Path, _clock, port);
        _owned.Add(s);
        return s;
    }

    private BackendClient Client(LoopbackService service, params string[] faults)
    {
        var c = BackendConnection.Open(new BackendOptions { Url = service.Address.ToString(), Faults = faults.Select(BackendFault.Parse).ToArray() });
        _owned.Add(c);
        return c;
    }

    private sealed class Outcome<T>
    {
        public T? Value;
        public string? Error;
        public bool Done;
        public int Frame = -1;
        public void Ok(T value) { Value = value; Done = true; Frame = Clock.FrameCount; }
        public void Fail(string error) { Error = error; Done = true; Frame = Clock.FrameCount; }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (10 s at most).</summary>
    private void StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "no answer within 10 seconds");
            Thread.Sleep(2);
            _scene.Step();
        }
    }

    private LoginResult SignIn(BackendClient client, string device)
    {
        var o = new Outcome<LoginResult>();
        client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, device, o.Ok, o.Fail);
        StepUntil(() => o.Done);
        Assert.Null(o.Error);
        return o.Value!;
    }

    [Fact]
    public void Answers_arrive_only_through_the_main_thread_queue()
    {
        var service = Service();
        var client = Client(service);
        var o = new Outcome<LoginResult>();
        client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, "device-1", o.Ok, o.Fail);
        // The service has answered long before this; without a frame nothing is delivered.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (MainThread.Pending == 0 && DateTime.UtcNow < until) Thread.Sleep(2);
        Assert.False(o.Done);
        Assert.Empty(_trace);
        _scene.Step();
        Assert.True(o.Done);
        Assert.Null(o.Error);
        Assert.True(o.Value!.NewlyCreated);
        Assert.Equal(BackendTests.Start.UtcDateTime, o.Value.InfoResultPayload.AccountInfo.LastLogin);
        Assert.Equal("11", o.Value.InfoResultPayload.TitleData["currentAndroidVersion"]);
        Assert.Equal("{\"event\":\"backend\",\"call\":\"LoginWithAndroidDeviceID\",\"ok\":true,\"error\":null,\"keys\":[]}", _trace.Single());
    }

    [Fact]
    public void Two_games_on_one_service_each_act_on_their_own_player()
    {
        var service = Service();
        var first = Client(service);
        var second = Client(service);
        var a = SignIn(first, "device-a");
        var b = SignIn(second, "device-b");
        Assert.NotEqual(a.PlayFabId, b.PlayFabId);

        var results = new List<string>();
        first.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = "3" }, () => results.Add("a"), e => results.Add(e));
        second.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = "4" }, () => results.Add("b"), e => results.Add(e));
        var coins = new Outcome<int>();
        second.AddVirtualCurrency("SC", 25, "r-1", coins.Ok, coins.Fail);
        var time = new Outcome<string>();
        first.ExecuteCloudScript("loadServerTime", null, time.Ok, time.Fail);
        StepUntil(() => results.Count == 2 && coins.Done && time.Done);
        Assert.Equal(new[] { "a", "b" }, results.Order());
        Assert.Equal(525, coins.Value);
        Assert.Equal("{\"returnLogValue\":[\"2026-12-29T20:00:00.000Z\"]}", time.Value);
        Assert.Equal("3", service.Core.UserData(a.PlayFabId)["PLAYER_LIFE"]);
        Assert.Equal("4", service.Core.UserData(b.PlayFabId)["PLAYER_LIFE"]);
        Assert.Equal(500, service.Core.Coins(a.PlayFabId));
        Assert.Equal(525, service.Core.Coins(b.PlayFabId));
    }

    [Fact]
    public void Reachability_is_lost_with_the_service_and_back_with_the_next_answer()
    {
        var service = Service();
        int port = service.Address.Port;
        var client = Client(service);
        SignIn(client, "device-1");
        Assert.True(client.IsReachable);

        service.Dispose();
        _owned.Remove(service);
        var failed = new Outcome<bool>();
        client.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = "2" }, () => failed.Ok(true), failed.Fail);
        StepUntil(() => failed.Done);
        Assert.Equal("ConnectionError", failed.Error);
        Assert.False(client.IsReachable);
        Assert.Contains("{\"event\":\"backend\",\"call\":\"UpdateUserData\",\"ok\":false,\"error\":\"ConnectionError\",\"keys\":[\"PLAYER_LIFE\"]}", _trace);

        // The service comes back on the same address, with the same file: the ticket still holds.
        var back = Service(port);
        var again = new Outcome<bool>();
        client.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = "2" }, () => again.Ok(true), again.Fail);
        StepUntil(() => again.Done);
        Assert.Null(again.Error);
        Assert.True(client.IsReachable);
        Assert.Equal("2", back.Core.UserData(back.Core.PlayerOfDevice("device-1")!)["PLAYER_LIFE"]);
    }

    [Fact]
    public void Test_faults_apply_over_http_too()
    {
        var service = Service();
        var client = Client(service, "UpdateUserData=slow:1", "AddVirtualCurrency=error:InsufficientFunds");
        var login = SignIn(client, "device-1");
        var update = new Outcome<bool>();
        client.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = "1" }, () => update.Ok(true), update.Fail);
        int start = Clock.FrameCount;
        var coins = new Outcome<int>();
        client.AddVirtualCurrency("SC", 10, "r", coins.Ok, coins.Fail);
        StepUntil(() => update.Done && coins.Done);
        Assert.Equal("InsufficientFunds", coins.Error);
        Assert.Equal(500, service.Core.Coins(login.PlayFabId));
        Assert.True(update.Value);
        Assert.True(update.Frame - start >= 59, $"held {update.Frame - start} frames");
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused()
    {
        var service = Service();
        using var http = new HttpClient();
        var body = "{\"Data\":{\"X\":\"" + new string('x', BackendHost.MaxBodyBytes) + "\"}}";
        using var response = await http.PostAsync(new Uri(service.Address, "/client/UpdateUserData"), new StringContent(body));
        Assert.Equal(413, (int)response.StatusCode);
        var json = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal("RequestTooLarge", (string)json["error"]!);
    }

    [Fact]
    public void The_command_line_bans_a_player()
    {
        var service = Service();
        var client = Client(service);
        var login = SignIn(client, "device-1");
        service.Dispose();
        _owned.Remove(service);
        Assert.Equal(0, BackendHost.Run(new[] { "--data-dir", _folder.Path, "--ban", login.PlayFabId }));
        Assert.Equal(1, BackendHost.Run(new[] { "--data-dir", _folder.Path, "--ban", "0000000000000000" }));
        using var core = new BackendCore(new BackendCoreOptions { DatabasePath = Path.Combine(_folder.Path, "backend.db") });
        var reply = core.Handle("LoginWithAndroidDeviceID", null, "{\"TitleId\":\"PELLMORA\",\"AndroidDeviceId\":\"device-1\",\"CreateAccount\":true}");
        Assert.Equal("AccountBanned", reply.Error);
        Assert.Equal(0, BackendHost.Run(new[] { "--data-dir", _folder.Path, "--unban", login.PlayFabId }));
    }
}
