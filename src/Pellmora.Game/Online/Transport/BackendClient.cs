using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The game's side of every backend transport: it turns each call of <see cref="IBackendClient"/> into a
/// request of the backend's wire form, applies the test faults, keeps the sign-in ticket, and delivers
/// each answer only through the main-thread queue (<see cref="MainThread.Post"/>), never sooner than the
/// next frame, writing the trace line {"event":"backend",...} just before the answer's callback runs.
/// A transport supplies only <see cref="Transmit"/>.
/// <para>
/// Reachability: a call that fails with "ConnectionError" (a failed connection, or an "offline" test
/// fault) makes <see cref="IsReachable"/> false until the next answer that got through.
/// </para>
/// </summary>
public abstract class BackendClient : IBackendClient, IDisposable
{
    private static readonly JsonSerializerOptions WireOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly BackendFault[] _faults;
    private readonly Dictionary<string, int> _sent = new(StringComparer.Ordinal);
    private string? _ticket;
    private bool _reachable = true;

    protected BackendClient(IEnumerable<BackendFault>? faults) => _faults = faults?.ToArray() ?? Array.Empty<BackendFault>();

    /// <summary>The test faults this client applies.</summary>
    public IReadOnlyList<BackendFault> Faults => _faults;

    /// <summary>
    /// How an "exit" test fault ends the game once the backend has applied the call: by default the
    /// process ends with <see cref="BackendFault.ExitCode"/>; a test puts its own stop here.
    /// </summary>
    public Action<int> EndGame { get; set; } = Environment.Exit;

    /// <summary>Set once disposed: answers still on their way are dropped.</summary>
    protected bool IsDisposed { get; private set; }

    /// <summary>Whether the game is signed in on this client (a sign-in answered a ticket).</summary>
    public bool HasTicket => _ticket is not null;

    public virtual bool IsReachable => _reachable;

    /// <summary>
    /// Sends one call: its name, the ticket of the last sign-in (null before one) and the JSON body. The
    /// transport answers exactly once through <paramref name="answer"/>: the reply itself, on any thread,
    /// at once or later (a connection that fails answers "ConnectionError"), or, from within this call,
    /// the promise of a reply that is applied in order on a worker of the transport's own.
    /// </summary>
    protected abstract void Transmit(string call, string? ticket, string body, Answer answer);

    /// <summary>
    /// Waits until every call sent so far has been applied by the backend. A transport whose calls are
    /// applied at once or by a service elsewhere has nothing to wait for; one with a worker of its own
    /// waits for that worker.
    /// </summary>
    protected virtual void WaitUntilApplied()
    {
    }

    /// <summary>Where a transport answers one call.</summary>
    protected abstract class Answer
    {
        /// <summary>The reply, on any thread, at once or later; only the first answer counts.</summary>
        public abstract void Give(BackendReply reply);

        /// <summary>
        /// A reply that the transport's worker is working out: the answer comes at the frame it would have
        /// come had the reply been given at once, and <paramref name="take"/> runs then, on the main
        /// thread, waiting for the worker if it has not finished the call yet.
        /// </summary>
        public abstract void Promise(Func<BackendReply> take);
    }

    public virtual void Dispose()
    {
        IsDisposed = true;
        GC.SuppressFinalize(this);
    }

    // ---- the calls ----

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<string> onError)
    {
        var d = new JsonObject();
        foreach (var (k, v) in data) d[k] = v;
        Send("UpdateUserData", new JsonObject { ["Data"] = d }, data.Keys.ToArray(), _ => onSuccess, onError);
    }

    public void AddVirtualCurrency(string currency, int amount, string requestId, Action<int> onSuccess, Action<string> onError) =>
        Send("AddVirtualCurrency", Coins(currency, amount, requestId), Array.Empty<string>(), d => Balance(d, onSuccess), onError);

    public void SubtractVirtualCurrency(string currency, int amount, string requestId, Action<int> onSuccess, Action<string> onError) =>
        Send("SubtractVirtualCurrency", Coins(currency, amount, requestId), Array.Empty<string>(), d => Balance(d, onSuccess), onError);

    public void LoginWithAndroidDeviceID(string titleId, string deviceId, Action<LoginResult> onSuccess, Action<string> onError) =>
        Send("LoginWithAndroidDeviceID", Login(titleId, "AndroidDeviceId", deviceId), Array.Empty<string>(), d => ReadLogin(d, onSuccess), onError);

    public void LoginWithFacebook(string titleId, string accessToken, Action<LoginResult> onSuccess, Action<string> onError) =>
        Send("LoginWithFacebook", Login(titleId, "AccessToken", accessToken), Array.Empty<string>(), d => ReadLogin(d, onSuccess), onError);

    public void LoginWithApple(string titleId, string identityToken, Action<LoginResult> onSuccess, Action<string> onError) =>
        Send("LoginWithApple", Login(titleId, "IdentityToken", identityToken), Array.Empty<string>(), d => ReadLogin(d, onSuccess), onError);

    public void LinkFacebookAccount(string accessToken, Action onSuccess, Action<string> onError) =>
        Send("LinkFacebookAccount", new JsonObject { ["AccessToken"] = accessToken }, Array.Empty<string>(), _ => onSuccess, onError);

    public void SendSupportMessage(string from, string subject, string body, Action onSuccess, Action<string> onError) =>
        Send("SendSupportMessage", new JsonObject { ["From"] = from, ["Subject"] = subject, ["Body"] = body }, Array.Empty<string>(), _ => onSuccess, onError);

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticValue> statistics, Action onSuccess, Action<string> onError)
    {
        var list = new JsonArray();
        foreach (var s in statistics) list.Add(new JsonObject { ["StatisticName"] = s.StatisticName, ["Value"] = s.Value });
        Send("UpdatePlayerStatistics", new JsonObject { ["Statistics"] = list }, statistics.Select(s => s.StatisticName).ToArray(), _ => onSuccess, onError);
    }

    /// <summary>
    /// Runs a server function. <paramref name="argument"/> is sent as the function's parameter: a JSON
    /// object or array text as that record, any other text as a text ("LB_LEVEL_STAR"), null as none.
    /// The answer is the function's result as JSON text; a function that failed inside answers its error.
    /// </summary>
    public void ExecuteCloudScript(string functionName, string? argument, Action<string> onSuccess, Action<string> onError)
    {
        var body = new JsonObject { ["FunctionName"] = functionName };
        if (argument is not null) body["FunctionParameter"] = Parameter(argument);
        Send("ExecuteCloudScript", body, new[] { functionName }, d =>
        {
            if (d["Error"] is JsonObject failed) throw new BackendAnswerException(failed["Error"]?.GetValue<string>() ?? "CloudScriptAPIRequestError");
            string result = d["FunctionResult"]?.ToJsonString(WireOptions) ?? "null";
            return () => onSuccess(result);
        }, onError);
    }

    public void GetSocialAccounts(Action<IReadOnlyList<SocialAccount>> onSuccess, Action<string> onError) =>
        Send("GetSocialAccounts", new JsonObject(), Array.Empty<string>(), d =>
        {
            var list = ((JsonArray)d["Accounts"]!).Select(a => new SocialAccount(Text(a!, "SocialId"), Text(a!, "FirstName"), Text(a!, "LastName"))).ToList();
            return () => onSuccess(list);
        }, onError);

    public void SocialLogin(string socialId, Action<string> onSuccess, Action<string> onError) =>
        Send("SocialLogin", new JsonObject { ["SocialId"] = socialId }, Array.Empty<string>(), d =>
        {
            string token = Text(d, "AccessToken");
            return () => onSuccess(token);
        }, onError);

    public void SocialGraph(string accessToken, string path, Action<string> onSuccess, Action<string> onError) =>
        Send("SocialGraph", new JsonObject { ["AccessToken"] = accessToken, ["Path"] = path }, Array.Empty<string>(), d =>
        {
            string text = d.ToJsonString(WireOptions);
            return () => onSuccess(text);
        }, onError);

    public void GetStoreProducts(Action<IReadOnlyList<StoreProduct>> onSuccess, Action<string> onError) =>
        Send("GetStoreProducts", new JsonObject(), Array.Empty<string>(), d =>
        {
            var list = ((JsonArray)d["Products"]!).Select(p => new StoreProduct(Text(p!, "ProductId"),
                decimal.Parse(Text(p!, "Price"), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture), Text(p!, "Currency"))).ToList();
            return () => onSuccess(list);
        }, onError);

    public void RecordPurchase(string productId, Action<string> onSuccess, Action<string> onError) =>
        Send("RecordPurchase", new JsonObject { ["ProductId"] = productId }, new[] { productId }, d =>
        {
            string receipt = Text(d, "ReceiptId");
            return () => onSuccess(receipt);
        }, onError);

    public void ValidateReceipt(string receiptId, Action<ReceiptValidation> onSuccess, Action<string> onError) =>
        Send("ValidateReceipt", new JsonObject { ["ReceiptId"] = receiptId }, Array.Empty<string>(), d =>
        {
            var v = new ReceiptValidation(d["Valid"]!.GetValue<bool>(), d["ProductId"]?.GetValue<string>());
            return () => onSuccess(v);
        }, onError);

    public void ConsumeReceipt(string receiptId, Action<string> onSuccess, Action<string> onError) =>
        Send("ConsumeReceipt", new JsonObject { ["ReceiptId"] = receiptId }, Array.Empty<string>(), d =>
        {
            string result = Text(d, "Result");
            return () => onSuccess(result);
        }, onError);

    public void GetUnconsumedReceipts(Action<IReadOnlyList<StoreReceipt>> onSuccess, Action<string> onError) =>
        Send("GetUnconsumedReceipts", new JsonObject(), Array.Empty<string>(), d =>
        {
            var list = ((JsonArray)d["Receipts"]!).Select(r => new StoreReceipt(Text(r!, "ReceiptId"), Text(r!, "ProductId"))).ToList();
            return () => onSuccess(list);
        }, onError);

    public void GetPushMessages(Action<IReadOnlyList<PushMessage>> onSuccess, Action<string> onError) =>
        Send("GetPushMessages", new JsonObject(), Array.Empty<string>(), d =>
        {
            var list = ((JsonArray)d["Messages"]!).Select(m => new PushMessage(Text(m!, "Id"), Text(m!, "Type"), Text(m!, "Sender"), m!["Opened"] is JsonValue o && o.TryGetValue(out bool opened) ? opened : throw new BackendAnswerException(BackendReply.InvalidResponse))).ToList();
            return () => onSuccess(list);
        }, onError);

    public void WriteEvents(IReadOnlyList<string> eventLines, Action onSuccess, Action<string> onError)
    {
        var list = new JsonArray();
        foreach (var line in eventLines) list.Add(line);
        Send("WriteEvents", new JsonObject { ["Events"] = list }, Array.Empty<string>(), _ => onSuccess, onError);
    }

    // ---- requests and answers ----

    private static JsonObject Coins(string currency, int amount, string requestId) =>
        new() { ["VirtualCurrency"] = currency, ["Amount"] = amount, ["RequestId"] = requestId };

    internal static JsonObject Login(string titleId, string field, string secret) => new()
    {
        ["TitleId"] = titleId,
        [field] = secret,
        ["CreateAccount"] = true,
        ["InfoRequestParameters"] = new JsonObject
        {
            ["GetUserData"] = true,
            ["GetPlayerStatistics"] = true,
            ["GetUserAccountInfo"] = true,
            ["GetUserInventory"] = true,
            ["GetUserVirtualCurrency"] = true,
            ["GetTitleData"] = true,
        },
    };

    private static JsonNode Parameter(string argument)
    {
        var t = argument.TrimStart();
        if (t.StartsWith('{') || t.StartsWith('['))
        {
            try
            {
                if (JsonNode.Parse(argument) is { } record) return record;
            }
            catch (JsonException)
            {
            }
        }
        return JsonValue.Create(argument);
    }

    private static Action Balance(JsonObject d, Action<int> onSuccess)
    {
        int balance = d["Balance"]!.GetValue<int>();
        return () => onSuccess(balance);
    }

    private static string Text(JsonNode o, string name) => o[name]?.GetValue<string>() ?? throw new BackendAnswerException(BackendReply.InvalidResponse);

    private static Action ReadLogin(JsonObject d, Action<LoginResult> onSuccess)
    {
        var result = ReadLoginResult(d);
        return () => onSuccess(result);
    }

    /// <summary>A sign-in answer's data as the game's record.</summary>
    public static LoginResult ReadLoginResult(JsonObject d)
    {
        var p = d["InfoResultPayload"] as JsonObject ?? new JsonObject();
        var title = new Dictionary<string, string>(StringComparer.Ordinal);
        if (p["TitleData"] is JsonObject t)
            foreach (var (k, v) in t) title[k] = v?.GetValue<string>() ?? "";
        Dictionary<string, string>? user = null;
        if (p["UserData"] is JsonObject u)
        {
            user = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (k, v) in u) user[k] = v?["Value"]?.GetValue<string>() ?? "";
        }
        var currency = new Dictionary<string, int>(StringComparer.Ordinal);
        if (p["UserVirtualCurrency"] is JsonObject vc)
            foreach (var (k, v) in vc) currency[k] = v!.GetValue<int>();
        var statistics = new List<StatisticValue>();
        if (p["PlayerStatistics"] is JsonArray st)
            foreach (var s in st) statistics.Add(new StatisticValue(Text(s!, "StatisticName"), s!["Value"]!.GetValue<int>()));
        var lastLogin = DateTime.MinValue;
        if (p["AccountInfo"]?["TitleInfo"]?["LastLogin"]?.GetValue<string>() is { } login)
            lastLogin = DateTime.Parse(login, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        var inventory = new List<string>();
        if (p["UserInventory"] is JsonArray inv)
            foreach (var item in inv) inventory.Add(item?["ItemId"]?.GetValue<string>() ?? item?.ToJsonString() ?? "");
        var info = new PlayerCombinedInfo(title, user, currency, statistics, new AccountInfo(lastLogin), inventory);
        return new LoginResult(Text(d, "PlayFabId"), Text(d, "SessionTicket"), d["NewlyCreated"]?.GetValue<bool>() ?? false, info);
    }

    /// <summary>An answer that does not have the form its call gives.</summary>
    private sealed class BackendAnswerException(string code) : Exception(code)
    {
        public string Code { get; } = code;
    }

    /// <summary>
    /// Sends a call and delivers its answer on the main thread: <paramref name="read"/> turns the reply's
    /// data into the success callback (an answer of the wrong form fails with "InvalidResponse").
    /// </summary>
    private void Send(string call, JsonObject body, IReadOnlyList<string> keys, Func<JsonObject, Action> read, Action<string> onError)
    {
        int number = _sent[call] = _sent.GetValueOrDefault(call) + 1;
        var (faultError, hold, exit) = BackendFault.Effect(_faults, call, number);
        var pending = new Pending(this, call, keys, read, onError, hold, exit);
        if (faultError is not null)
        {
            pending.Give(BackendReply.Failure(faultError, "a test fault"));
            return;
        }
        string? ticket = _ticket;
        try
        {
            Transmit(call, ticket, body.ToJsonString(WireOptions), pending);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Backend {call}: the request could not be sent ({e.GetType().Name})");
            pending.Give(BackendReply.Failure(BackendFault.ConnectionError, "the request could not be sent"));
        }
    }

    private void Deliver(Pending p, BackendReply reply)
    {
        if (IsDisposed) return;
        if (p.Exit)
        {
            Log.Warning($"Backend {p.Call}: a test fault ends the game before it handles the answer (exit {BackendFault.ExitCode})");
            // As a crash would find it: the backend has applied every call sent until now.
            WaitUntilApplied();
            EndGame(BackendFault.ExitCode);
            return;
        }
        Action run;
        string? error = reply.Error;
        if (reply.Ok)
        {
            try
            {
                var success = p.Read(reply.Data!);
                if (p.Call.StartsWith("Login", StringComparison.Ordinal)) _ticket = reply.Data!["SessionTicket"]!.GetValue<string>();
                run = success;
            }
            catch (Exception e) when (e is BackendAnswerException or InvalidOperationException or FormatException or NullReferenceException
                                          or InvalidCastException or KeyNotFoundException or JsonException or OverflowException)
            {
                error = e is BackendAnswerException b ? b.Code : BackendReply.InvalidResponse;
                var code = error;
                run = () => p.OnError(code);
            }
        }
        else
        {
            var code = error!;
            run = () => p.OnError(code);
        }
        _reachable = error != BackendFault.ConnectionError;
        if (error is not null) Log.Info($"Backend {p.Call}: {error}");
        GameManager.Trace?.Backend(p.Call, error is null, error, p.Keys);
        run();
    }

    /// <summary>One call on its way: holds the reply until the main thread takes it, after the call's hold.</summary>
    private sealed class Pending : Answer
    {
        private readonly BackendClient _client;
        public readonly string Call;
        public readonly IReadOnlyList<string> Keys;
        public readonly Func<JsonObject, Action> Read;
        public readonly Action<string> OnError;
        public readonly bool Exit;
        private readonly double _hold;
        private double _waited;
        private volatile BackendReply? _reply;
        private volatile Func<BackendReply>? _promise;
        private int _arrived;

        public Pending(BackendClient client, string call, IReadOnlyList<string> keys, Func<JsonObject, Action> read, Action<string> onError, double hold, bool exit)
        {
            Exit = exit;
            _client = client;
            Call = call;
            Keys = keys;
            Read = read;
            OnError = onError;
            _hold = hold;
            // The hold counts game time from the call: each frame's queue run adds that frame's time.
            if (hold > 0) MainThread.Post(Wait);
        }

        public override void Give(BackendReply reply)
        {
            if (Interlocked.Exchange(ref _arrived, 1) != 0) return;
            _reply = reply;
            if (_hold <= 0) MainThread.Post(() => _client.Deliver(this, reply));
        }

        public override void Promise(Func<BackendReply> take)
        {
            if (Interlocked.Exchange(ref _arrived, 1) != 0) return;
            _promise = take;
            if (_hold <= 0) MainThread.Post(() => _client.Deliver(this, take()));
        }

        /// <summary>The reply if it has come (a promised one is taken, waiting for it); null if not yet.</summary>
        private BackendReply? Reply() => _reply ?? (_promise is { } take ? _reply = take() : null);

        private void Wait()
        {
            _waited += Clock.UnscaledDeltaTime;
            if (_waited >= _hold && Reply() is { } reply) _client.Deliver(this, reply);
            else if (!_client.IsDisposed) MainThread.Post(Wait);
        }
    }
}
