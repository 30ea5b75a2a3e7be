namespace Pellmora.Game.Tests.Online;

/// <summary>
/// A backend that answers only when the test says so: every call is kept with its callbacks, and
/// the test answers or fails it later, as the main-thread queue would deliver it.
/// </summary>
internal sealed class ScriptedBackend : IBackendClient
{
    public sealed record Call(string Kind, string Currency, int Amount, string RequestId, IReadOnlyDictionary<string, string>? Data,
        Action<int>? OnBalance, Action? OnDone, Action<string> OnError);

    public readonly List<Call> Calls = new();

    public IEnumerable<Call> CoinCalls => Calls.Where(c => c.Kind is "add" or "subtract");

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<string> onError) =>
        Calls.Add(new Call("data", "", 0, "", new Dictionary<string, string>(data), null, onSuccess, onError));

    public void AddVirtualCurrency(string currency, int amount, string requestId, Action<int> onSuccess, Action<string> onError) =>
        Calls.Add(new Call("add", currency, amount, requestId, null, onSuccess, null, onError));

    public void SubtractVirtualCurrency(string currency, int amount, string requestId, Action<int> onSuccess, Action<string> onError) =>
        Calls.Add(new Call("subtract", currency, amount, requestId, null, onSuccess, null, onError));

    /// <summary>A call of another kind, kept with its arguments and callbacks.</summary>
    public sealed record OtherCall(string Kind, object?[] Args, Delegate OnSuccess, Action<string> OnError);

    public readonly List<OtherCall> Others = new();

    public bool IsReachable { get; set; } = true;

    public void LoginWithAndroidDeviceID(string titleId, string deviceId, Action<LoginResult> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("loginDevice", new object?[] { titleId, deviceId }, onSuccess, onError));

    public void LoginWithFacebook(string titleId, string accessToken, Action<LoginResult> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("loginFacebook", new object?[] { titleId, accessToken }, onSuccess, onError));

    public void LoginWithApple(string titleId, string identityToken, Action<LoginResult> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("loginApple", new object?[] { titleId, identityToken }, onSuccess, onError));

    public void LinkFacebookAccount(string accessToken, Action onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("link", new object?[] { accessToken }, onSuccess, onError));

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticValue> statistics, Action onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("statistics", new object?[] { statistics.ToArray() }, onSuccess, onError));

    public void SendSupportMessage(string from, string subject, string body, Action onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("support", new object?[] { from, subject, body }, onSuccess, onError));

    public void ExecuteCloudScript(string functionName, string? argument, Action<string> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("cloudScript", new object?[] { functionName, argument }, onSuccess, onError));

    public void GetSocialAccounts(Action<IReadOnlyList<SocialAccount>> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("socialAccounts", Array.Empty<object?>(), onSuccess, onError));

    public void SocialLogin(string socialId, Action<string> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("socialLogin", new object?[] { socialId }, onSuccess, onError));

    public void SocialGraph(string accessToken, string path, Action<string> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("socialGraph", new object?[] { accessToken, path }, onSuccess, onError));

    public void GetStoreProducts(Action<IReadOnlyList<StoreProduct>> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("products", Array.Empty<object?>(), onSuccess, onError));

    public void RecordPurchase(string productId, Action<string> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("purchase", new object?[] { productId }, onSuccess, onError));

    public void ValidateReceipt(string receiptId, Action<ReceiptValidation> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("validate", new object?[] { receiptId }, onSuccess, onError));

    public void ConsumeReceipt(string receiptId, Action<string> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("consume", new object?[] { receiptId }, onSuccess, onError));

    public void GetUnconsumedReceipts(Action<IReadOnlyList<StoreReceipt>> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("receipts", Array.Empty<object?>(), onSuccess, onError));

    public void WriteEvents(IReadOnlyList<string> eventLines, Action onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("events", new object?[] { eventLines.ToArray() }, onSuccess, onError));

    public void GetPushMessages(Action<IReadOnlyList<PushMessage>> onSuccess, Action<string> onError) =>
        Others.Add(new OtherCall("push", Array.Empty<object?>(), onSuccess, onError));

    /// <summary>The calls of one kind not answered yet, oldest first.</summary>
    public List<OtherCall> Waiting(string kind) => Others.Where(c => c.Kind == kind && !_answered.Contains(c)).ToList();

    private readonly HashSet<OtherCall> _answered = new(ReferenceEqualityComparer.Instance);

    /// <summary>Answers the oldest waiting call of <paramref name="kind"/> with <paramref name="result"/>.</summary>
    public OtherCall Reply(string kind, object? result)
    {
        var call = Waiting(kind).First();
        _answered.Add(call);
        if (result is null) ((Action)call.OnSuccess)();
        else call.OnSuccess.DynamicInvoke(result);
        return call;
    }

    /// <summary>Fails the oldest waiting call of <paramref name="kind"/>.</summary>
    public OtherCall FailNext(string kind, string error = "offline")
    {
        var call = Waiting(kind).First();
        _answered.Add(call);
        call.OnError(error);
        return call;
    }

    public void Answer(Call call, int balance) => call.OnBalance!(balance);

    /// <summary>Makes this the game's backend of a run whose login has completed, with its upload window open.</summary>
    public void SignIn(PlayfabManager pm)
    {
        pm.backend = this;
        pm.isPlayfabLoggedIn = true;
        pm.cloudScript.isEverythingLoaded = true;
        pm.cloudScript.canUpdatePlayfabVariables = true;
    }

    public void Fail(Call call) => call.OnError("offline");

    /// <summary>The calls of one kind so far (in order).</summary>
    public List<OtherCall> OthersOf(string kind) => Others.Where(c => c.Kind == kind).ToList();

    /// <summary>The user-data updates so far, their keys in order.</summary>
    public List<IReadOnlyDictionary<string, string>> Updates => Calls.Where(c => c.Kind == "data").Select(c => c.Data!).ToList();

    /// <summary>Answers the last sign-in of any kind with <paramref name="result"/>.</summary>
    public void AnswerLogin(LoginResult result)
    {
        var login = Others.Last(c => c.Kind.StartsWith("login", StringComparison.Ordinal));
        ((Action<LoginResult>)login.OnSuccess)(result);
    }

    /// <summary>Fails the last sign-in with an error code.</summary>
    public void FailLogin(string error) => Others.Last(c => c.Kind.StartsWith("login", StringComparison.Ordinal)).OnError(error);

    /// <summary>Answers the last "loadServerTime" with a time.</summary>
    public void AnswerServerTime(DateTimeOffset time)
    {
        var call = Others.Last(c => c.Kind == "cloudScript");
        ((Action<string>)call.OnSuccess)("{\"returnLogValue\":[\"" + DateTimeText.Write(time) + "\"]}");
    }

    /// <summary>Answers the oldest unanswered user-data update as stored.</summary>
    public void AnswerUpdate(int index) => Calls.Where(c => c.Kind == "data").ElementAt(index).OnDone!();

    /// <summary>A sign-in result with the given records.</summary>
    public static LoginResult Result(DateTimeOffset login, IReadOnlyDictionary<string, string>? title = null,
        IReadOnlyDictionary<string, string>? user = null, int coins = 500, string id = "0123456789ABCDEF", params StatisticValue[] statistics) =>
        new(id, "ticket", user is null, new PlayerCombinedInfo(
            title ?? new Dictionary<string, string>(), user ?? new Dictionary<string, string>(),
            new Dictionary<string, int> { ["SC"] = coins }, statistics, new AccountInfo(login.UtcDateTime), Array.Empty<string>()));
}

/// <summary>A device clock that runs with the scene's frames from a start instant (the scene's clock restarts with each scene).</summary>
internal sealed class SceneClock : TimeProvider
{
    public DateTimeOffset Start;
    /// <summary>Added on top: a clock set forward or back, or a machine that slept.</summary>
    public TimeSpan Jump;
    public SceneClock(DateTimeOffset start) => Start = start;
    public override DateTimeOffset GetUtcNow() => Start + Jump + TimeSpan.FromSeconds(Pellmora.Engine.Clock.UnscaledTime);
}
