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

    public void Answer(Call call, int balance) => call.OnBalance!(balance);

    public void Fail(Call call) => call.OnError("offline");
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
