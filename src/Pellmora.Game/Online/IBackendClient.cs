namespace Pellmora.Game;

/// <summary>
/// The game's one door to its backend. Every answer arrives later, on the main thread, and may be
/// a failure; the device keeps its own copy of anything it sent either way.
/// <para>
/// Contract of <see cref="UpdateUserData"/>: the backend accepts a map progress record
/// ("MAP_n_LEVEL_INFO") only when it is exactly 40 entries joined by ",", each one of "-1", "0",
/// "1", "2" or "3"; a request holding any other record is refused whole. A client is never
/// trusted: the backend checks the records it is given against the ones it holds.
/// </para>
/// <para>
/// Contract of the coin calls: a request id is applied once, however often it arrives (a request
/// sent again after a lost answer changes nothing twice); a subtract that would take the balance
/// below 0 is refused and applies nothing. The answer is the balance after the request.
/// </para>
/// </summary>
public interface IBackendClient
{
    /// <summary>Stores the given user-data keys; <paramref name="onSuccess"/> or <paramref name="onError"/> runs when the answer arrives.</summary>
    void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<string> onError);

    /// <summary>Adds <paramref name="amount"/> (positive) of <paramref name="currency"/> once per <paramref name="requestId"/>; the answer is the new balance.</summary>
    void AddVirtualCurrency(string currency, int amount, string requestId, Action<int> onSuccess, Action<string> onError);

    /// <summary>Takes <paramref name="amount"/> (positive) of <paramref name="currency"/> once per <paramref name="requestId"/>; refused whole below 0.</summary>
    void SubtractVirtualCurrency(string currency, int amount, string requestId, Action<int> onSuccess, Action<string> onError);
}

/// <summary>The rules the backend holds a map progress record to, so that the client sends only what it would accept.</summary>
public static class MapRecordRules
{
    public static bool IsValidRecord(string? record)
    {
        if (record is null) return false;
        var entries = record.Split(',');
        if (entries.Length != PlayfabManager.LevelsPerMap) return false;
        foreach (var e in entries)
            if (e is not ("-1" or "0" or "1" or "2" or "3")) return false;
        return true;
    }
}

/// <summary>The sign-in state the backend calls depend on.</summary>
public static class PlayfabCloudScript
{
    /// <summary>Whether device progress may still be sent in this upload window (closed by a statistics update).</summary>
    public static bool canUpdatePlayfabVariables = true;
}
