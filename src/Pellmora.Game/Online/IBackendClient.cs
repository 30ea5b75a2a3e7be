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

    /// <summary>
    /// False while the backend cannot be reached: always without a backend, and over the network
    /// from a failed connection until the next call that gets through.
    /// </summary>
    bool IsReachable { get; }

    /// <summary>Signs in with the device id, creating the account when none exists.</summary>
    void LoginWithAndroidDeviceID(string titleId, string deviceId, Action<LoginResult> onSuccess, Action<string> onError);

    /// <summary>Signs in with a social network access token, creating the account when none exists.</summary>
    void LoginWithFacebook(string titleId, string accessToken, Action<LoginResult> onSuccess, Action<string> onError);

    /// <summary>Signs in with a platform account's identity token, creating the account when none exists.</summary>
    void LoginWithApple(string titleId, string identityToken, Action<LoginResult> onSuccess, Action<string> onError);

    /// <summary>Links the social account behind <paramref name="accessToken"/> to the account signed in now.</summary>
    void LinkFacebookAccount(string accessToken, Action onSuccess, Action<string> onError);

    /// <summary>Sets the signed-in player's statistics (name, value).</summary>
    void UpdatePlayerStatistics(IReadOnlyList<StatisticValue> statistics, Action onSuccess, Action<string> onError);

    /// <summary>
    /// Runs a server function for the signed-in player; <paramref name="argument"/> is the function's
    /// one parameter or null. The answer is the function result as JSON text ({"returnLogValue":[...]}).
    /// </summary>
    void ExecuteCloudScript(string functionName, string? argument, Action<string> onSuccess, Action<string> onError);

    /// <summary>The social network's accounts a player can sign in with on this machine.</summary>
    void GetSocialAccounts(Action<IReadOnlyList<SocialAccount>> onSuccess, Action<string> onError);

    /// <summary>Signs in to the social network as <paramref name="socialId"/>; the answer is an access token.</summary>
    void SocialLogin(string socialId, Action<string> onSuccess, Action<string> onError);

    /// <summary>
    /// Stores a support message for the signed-in player: the address to answer to, the subject and the
    /// body, as they are. The backend keeps them with the player's own id and its own time, and refuses
    /// a <paramref name="from"/> over 254 characters or with a line break and a body over 2,000 characters.
    /// </summary>
    void SendSupportMessage(string from, string subject, string body, Action onSuccess, Action<string> onError);

    /// <summary>Asks the social network's graph for <paramref name="path"/> (e.g. "/me?fields=first_name,last_name,email") with a token; the answer is JSON text.</summary>
    void SocialGraph(string accessToken, string path, Action<string> onSuccess, Action<string> onError);

    /// <summary>The store's products with their prices; answered before sign-in too.</summary>
    void GetStoreProducts(Action<IReadOnlyList<StoreProduct>> onSuccess, Action<string> onError);

    /// <summary>
    /// Pays for <paramref name="productId"/> as the signed-in player: the backend records a receipt
    /// (a random id, the buyer, the product, its own price, the time, "paid") and answers its id.
    /// </summary>
    void RecordPurchase(string productId, Action<string> onSuccess, Action<string> onError);

    /// <summary>
    /// Whether the receipt entitles the signed-in player to its product: it exists, belongs to the
    /// caller, names a product of the store, and is paid and not consumed.
    /// </summary>
    void ValidateReceipt(string receiptId, Action<ReceiptValidation> onSuccess, Action<string> onError);

    /// <summary>
    /// Marks the signed-in player's receipt consumed, once: the answer is "ok" for the call that
    /// consumed it, "already" for any later one, "invalid" for a receipt that is not the caller's,
    /// unknown or unpaid.
    /// </summary>
    void ConsumeReceipt(string receiptId, Action<string> onSuccess, Action<string> onError);

    /// <summary>The signed-in player's receipts that are paid and not consumed, oldest first.</summary>
    void GetUnconsumedReceipts(Action<IReadOnlyList<StoreReceipt>> onSuccess, Action<string> onError);

    /// <summary>Keeps attribution and analytics event lines (JSON objects) for the signed-in player.</summary>
    void WriteEvents(IReadOnlyList<string> eventLines, Action onSuccess, Action<string> onError);

    /// <summary>The push messages addressed to the player since the last fetch (each comes once).</summary>
    void GetPushMessages(Action<IReadOnlyList<PushMessage>> onSuccess, Action<string> onError);
}

/// <summary>A product of the store: its id ("gold1"), its price and the price's ISO currency code ("USD").</summary>
public sealed record StoreProduct(string ProductId, decimal Price, string Currency);

/// <summary>A paid receipt: its id and the product it pays for.</summary>
public sealed record StoreReceipt(string ReceiptId, string ProductId);

/// <summary>One push message: its id, its type, who sent it, and whether the player opened the game through it.</summary>
public sealed record PushMessage(string MessageId, string MessageType, string From, bool NotificationOpened);

/// <summary>The backend's word on a receipt: valid for the caller, and for which product.</summary>
public sealed record ReceiptValidation(bool Valid, string? ProductId);

/// <summary>One player statistic.</summary>
public sealed record StatisticValue(string StatisticName, int Value);

/// <summary>A social network account offered at the social sign-in.</summary>
public sealed record SocialAccount(string SocialId, string FirstName, string LastName);

/// <summary>The account information of a sign-in: the backend's time of this login.</summary>
public sealed record AccountInfo(DateTime LastLogin);

/// <summary>The six parts of the player payload that come with every sign-in.</summary>
public sealed record PlayerCombinedInfo(
    IReadOnlyDictionary<string, string> TitleData,
    IReadOnlyDictionary<string, string>? UserData,
    IReadOnlyDictionary<string, int> UserVirtualCurrency,
    IReadOnlyList<StatisticValue> PlayerStatistics,
    AccountInfo AccountInfo,
    IReadOnlyList<string> UserInventory);

/// <summary>A successful sign-in: the player id, the ticket later calls carry, whether the account was just made, and the payload.</summary>
public sealed record LoginResult(string PlayFabId, string SessionTicket, bool NewlyCreated, PlayerCombinedInfo InfoResultPayload);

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
