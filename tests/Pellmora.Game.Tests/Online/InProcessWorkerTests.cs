/*
 * Checks that the in-process backend client applies calls on a worker thread while their answers
 * wait for the scene's frames. Stepping the scene delivers answers; reading client.Core waits
 * until the calls sent so far are applied but delivers nothing, and several tests rely on that
 * difference. Open creates a client on the test's folder and registers it for Dispose, and SignIn
 * has to come before calls that need an account. The private clocks at the end reveal the thread
 * that reads the time, the moment a call was sent and what a failing core does.
 */
using System.Text.Json.Nodes;
using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>
/// The in-process backend's worker: the calls are applied off the frame thread, one at a time in the
/// order sent, and still answered at the frame and place in the main-thread queue an answer given at
/// once would take; closing keeps what was sent; a failing core answers "InternalServerError".
/// </summary>
[Collection("Scene")]
public sealed class InProcessWorkerTests : IDisposable
{
    private static readonly DateTimeOffset ServerTime = new(2026, 12, 29, 20, 0, 0, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly Scene _scene;
    private readonly List<BackendClient> _clients = new();
    /// <summary>
    /// Taken before the constructor installs its own trace, so Dispose can put it back.
    /// </summary>
    private readonly GameTrace? _traceBefore = GameManager.Trace;
    private readonly List<string> _trace = new();
    private readonly List<(LogLevel Level, string Line)> _log = new();
    private readonly int _testThread = Environment.CurrentManagedThreadId;

    public InProcessWorkerTests()
    {
        Log.ToConsole = false;
        _scene = new Scene();
        var trace = new GameTrace(TextWriter.Null);
        trace.LineWritten += _trace.Add;
        GameManager.Trace = trace;
        Log.Written += OnLog;
    }

    /// <summary>
    /// The log handler goes first, so closing the clients adds nothing to the list. A test may
    /// already have closed its client, so closing twice has to be harmless.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= OnLog;
        foreach (var c in _clients) c.Dispose();
        GameManager.Trace = _traceBefore;
        _folder.Dispose();
    }

    // Other test classes log from their own threads meanwhile: only this thread's lines are this test's.
    private void OnLog(LogLevel level, string line)
    {
        // Lines written on the worker's thread are dropped as well, so a line of the core found in
        // _log shows that it was handed over to this thread.
        if (Environment.CurrentManagedThreadId == _testThread) _log.Add((level, line));
    }

    private InProcessBackendClient Open(TimeProvider clock, params string[] faults)
    {
        var client = (InProcessBackendClient)BackendConnection.Open(new BackendOptions
        {
            DataFolder = _folder.Path,
            Clock = clock,
            Faults = faults.Select(BackendFault.Parse).ToArray(),
        });
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// One step must be enough for the answer. A refusal fails the test, and silence throws.
    /// </summary>
    private LoginResult SignIn(BackendClient client, string device = "device-1")
    {
        LoginResult? login = null;
        client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, device, r => login = r, e => Assert.Fail(e));
        _scene.Step();
        return login ?? throw new InvalidOperationException("no sign-in on the next frame");
    }

    /// <summary>Sends the call <paramref name="name"/>; its answer adds "name" (or "name:ERROR") to <paramref name="heard"/>.</summary>
    private static void Send(BackendClient client, string name, int number, List<string> heard)
    {
        void Ok() => heard.Add(name);
        void Fail(string e) => heard.Add(name + ":" + e);
        switch (name)
        {
            case "UpdateUserData": client.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = number.ToString() }, Ok, Fail); break;
            // The number makes the request id differ between the calls of a test, so each one
            // counts as a new change and not as a repeat.
            case "AddVirtualCurrency": client.AddVirtualCurrency("SC", 10, "r-" + number, _ => Ok(), Fail); break;
            case "loadServerTime": client.ExecuteCloudScript("loadServerTime", null, _ => Ok(), Fail); break;
            case "GetPushMessages": client.GetPushMessages(_ => Ok(), Fail); break;
            case "WriteEvents": client.WriteEvents(new[] { "{\"n\":" + number + "}" }, Ok, Fail); break;
            // Keeps a mistyped name in a row from passing as a call that was never answered.
            default: throw new ArgumentException(name, nameof(name));
        }
    }

    [Theory]
    // calls sent in one frame | faults | heard after the next frame | heard after one game second more
    [InlineData("UpdateUserData", "", "UpdateUserData", "")]
    [InlineData("UpdateUserData AddVirtualCurrency loadServerTime WriteEvents", "", "UpdateUserData AddVirtualCurrency loadServerTime WriteEvents", "")]
    [InlineData("AddVirtualCurrency AddVirtualCurrency GetPushMessages UpdateUserData", "AddVirtualCurrency=error:InternalServerError@2",
                "AddVirtualCurrency AddVirtualCurrency:InternalServerError GetPushMessages UpdateUserData", "")]
    [InlineData("loadServerTime UpdateUserData WriteEvents", "UpdateUserData=slow:0.5", "loadServerTime WriteEvents", "UpdateUserData")]
    [InlineData("GetPushMessages loadServerTime WriteEvents", "ExecuteCloudScript=offline", "GetPushMessages loadServerTime:ConnectionError WriteEvents", "")]
    public void Answers_come_on_the_next_frame_in_the_order_of_the_main_thread_queue(string calls, string faults, string next, string later)
    {
        // Removing empty entries turns the empty column into no faults at all.
        var client = Open(new FixedClock(ServerTime), faults.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        SignIn(client);
        var heard = new List<string>();
        // The two markers enclose the calls in the main-thread queue. Answers queued only when the
        // worker finished could land behind "after", so the expected list proves that each place
        // is taken when the call is sent.
        MainThread.Post(() => heard.Add("before"));
        var names = calls.Split(' ');
        for (int i = 0; i < names.Length; i++) Send(client, names[i], i, heard);
        MainThread.Post(() => heard.Add("after"));
        // Even once the worker has applied every call, nothing is answered before the next frame.
        _ = client.Core;
        Assert.Empty(heard);

        _scene.Step();
        Assert.Equal(new[] { "before" }.Concat(next.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Append("after"), heard);
        heard.Clear();
        // Sixty frames are one game second, enough for the half-second answer to fall due.
        _scene.StepFrames(60);
        Assert.Equal(later.Split(' ', StringSplitOptions.RemoveEmptyEntries), heard);
    }

    [Fact]
    public void The_core_is_entered_by_one_worker_alone_and_read_only_once_the_calls_sent_are_applied()
    {
        var clock = new ThreadsClock(ServerTime);
        using var core = new BackendCore(new BackendCoreOptions { DatabasePath = Path.Combine(_folder.Path, "backend.db"), DataFolder = _folder.Path, Clock = clock });
        var client = new InProcessBackendClient(core);
        _clients.Add(client);
        // Watching starts once the core is built, so readings of the clock during its construction
        // on the test's thread do not count.
        clock.Watch = true;
        var me = SignIn(client).PlayFabId;
        var balances = new List<int>();
        for (int i = 0; i < 20; i++) client.AddVirtualCurrency("SC", 10, "r-" + i, balances.Add, e => Assert.Fail(e));
        for (int i = 0; i < 5; i++) client.UpdateUserData(new Dictionary<string, string> { ["PLAYER_LIFE"] = i.ToString() }, () => { }, e => Assert.Fail(e));
        // Once the calls are applied: their times were read on one thread of the client's own.
        _ = client.Core;
        // Switched off before the core is read below, as those reads run on the test's thread.
        clock.Watch = false;
        var threads = clock.Threads();
        Assert.Single(threads);
        Assert.NotEqual(_testThread, threads[0]);

        // Twenty gains of 10 make 200.
        Assert.Equal(BackendCore.StartingCoins + 200, client.Core.Coins(me));
        // The last of the five updates wins, so they were applied in the order sent.
        Assert.Equal("4", client.Core.UserData(me)["PLAYER_LIFE"]);
        // All calls are applied by now, yet no answer is heard before the next frame.
        Assert.Empty(balances);
        _scene.Step();
        // Each answer carries the balance right after its own call: 10 more than the start, then
        // 20, up to 200.
        Assert.Equal(Enumerable.Range(1, 20).Select(i => BackendCore.StartingCoins + 10 * i), balances);
    }

    [Fact]
    public void The_core_reads_the_time_each_call_was_sent_whenever_the_worker_applies_it()
    {
        // The clock moves on after each call, and the worker may apply them at any point. The
        // logins must show 20:00 and 21:00, the times of sending, and not the 22:00 of the frame
        // that delivers the answers.
        var clock = new SettableClock(ServerTime);
        var client = Open(clock);
        LoginResult? first = null, second = null;
        client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, "device-a", r => first = r, e => Assert.Fail(e));
        clock.Now = ServerTime.AddHours(1);
        client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, "device-b", r => second = r, e => Assert.Fail(e));
        clock.Now = ServerTime.AddHours(2);
        _scene.Step();
        Assert.Equal(ServerTime.UtcDateTime, first!.InfoResultPayload.AccountInfo.LastLogin);
        Assert.Equal(ServerTime.AddHours(1).UtcDateTime, second!.InfoResultPayload.AccountInfo.LastLogin);
    }

    [Fact]
    public void Closing_with_calls_on_their_way_applies_them_drops_their_answers_and_writes_their_log()
    {
        var client = Open(new FixedClock(ServerTime));
        var me = SignIn(client).PlayFabId;
        var heard = new List<string>();
        for (int i = 0; i < 3; i++) Send(client, "AddVirtualCurrency", i, heard);
        Send(client, "UpdateUserData", 7, heard);
        client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, "device-2", _ => heard.Add("login"), _ => heard.Add("login"));
        // Counted after sending and before closing, so a trace line for a dropped answer would
        // show up as a difference.
        int traced = _trace.Count;
        // The sign-in of the first device logs the same kind of line; without clearing, it would
        // satisfy the check below.
        _log.Clear();
        client.Dispose();
        // What the core logged while it applied them is written by the time the client is closed.
        Assert.Contains(_log, l => l.Line.StartsWith("Backend: player ", StringComparison.Ordinal) && l.Line.EndsWith("signed in (device, new account)", StringComparison.Ordinal));
        // Gives any answer still queued the chance to arrive before the list is checked.
        _scene.StepFrames(3);
        Assert.Empty(heard);
        Assert.Equal(traced, _trace.Count);

        // A second client on the same folder sees only what the first one wrote to the database:
        // three gains of 10 and the life value 7.
        var again = Open(new FixedClock(ServerTime));
        Assert.Equal(BackendCore.StartingCoins + 30, again.Core.Coins(me));
        Assert.Equal("7", again.Core.UserData(me)["PLAYER_LIFE"]);
        Assert.NotNull(again.Core.PlayerOfDevice("device-2"));
    }

    [Fact]
    public void A_failing_core_is_logged_with_the_answer_and_answers_an_internal_server_error()
    {
        var clock = new FailingClock(ServerTime);
        using var core = new BackendCore(new BackendCoreOptions { DatabasePath = Path.Combine(_folder.Path, "backend.db"), DataFolder = _folder.Path, Clock = clock });
        var client = new InProcessBackendClient(core);
        // Stopped only after the core and the client are built, so the failure falls on a call and
        // not on the construction.
        clock.Stopped = true;
        _clients.Add(client);
        string? error = null;
        // "none" marks a success, so it can be told from null, which means no answer yet.
        client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, "device-1", _ => error = "none", e => error = e);
        _ = client.Core;
        // The worker has already failed by now, but the error is logged together with the answer,
        // on the next frame.
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
        _scene.Step();
        Assert.Equal("InternalServerError", error);
        var logged = Assert.Single(_log, l => l.Level == LogLevel.Error);
        Assert.Equal("Backend LoginWithAndroidDeviceID: the in-process backend failed (InvalidOperationException: the clock has stopped)", logged.Line);
        Assert.Equal("{\"event\":\"backend\",\"call\":\"LoginWithAndroidDeviceID\",\"ok\":false,\"error\":\"InternalServerError\",\"keys\":[]}", _trace.Single());
        // The next call is applied as usual: the failure was that call's alone.
        var heard = new List<string>();
        Send(client, "GetPushMessages", 0, heard);
        _scene.Step();
        // The sign-in failed, so this is the regular refusal for a client without an account,
        // which shows that the worker is still running.
        Assert.Equal(new[] { "GetPushMessages:NotAuthenticated" }, heard);
    }

    /// <summary>A fixed clock that notes the threads it is read on while watched.</summary>
    private sealed class ThreadsClock(DateTimeOffset now) : TimeProvider
    {
        private readonly HashSet<int> _threads = new();
        /// <summary>
        /// Volatile because the test's thread sets it while the worker reads it.
        /// </summary>
        public volatile bool Watch;

        public override DateTimeOffset GetUtcNow()
        {
            // The set is filled on whichever thread reads the clock and copied on the test's
            // thread, so both sides take the lock.
            if (Watch) lock (_threads) _threads.Add(Environment.CurrentManagedThreadId);
            return now;
        }

        public List<int> Threads()
        {
            lock (_threads) return _threads.ToList();
        }
    }

    /// <summary>
    /// Stands still until a test sets Now, which lets calls be sent at chosen times.
    /// </summary>
    private sealed class SettableClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>A clock that fails every reading once stopped.</summary>
    private sealed class FailingClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Set on the test's thread and read on the worker's, hence volatile.
        /// </summary>
        public volatile bool Stopped;
        public override DateTimeOffset GetUtcNow() => Stopped ? throw new InvalidOperationException("the clock has stopped") : now;
    }
}
