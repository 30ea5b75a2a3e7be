using System.Globalization;
using System.Text.Json.Nodes;
using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Runs, once and on a worker thread, the code a new session's first frames run, so that the
/// one-time costs of that code (the just-in-time compiler for what has no ahead-of-time code, such
/// as generic collections over the game's own value types; the runtime's type loading; the JSON
/// readers built by reflection for the title-data records; the culture's collator) are paid there
/// and not on the frame that first needs them. The results are thrown away: nothing here touches
/// the game's state (the backend is a throwaway one in memory, the readers read empty records, the
/// level is parsed and dropped), and nothing is logged. Each part is best effort; what fails here
/// fails again, and is reported, when the game does the real work.
/// </summary>
public static class StartUpWarmUp
{
    /// <summary>
    /// Everything below, in the order the game's first frames need it, on two threads (the calling
    /// one and a worker for the backend's calls) so that it is over before the first frame starts.
    /// </summary>
    public static void Run()
    {
        var backend = Task.Run(() => Try(() => TitleDataReaders(BackendCalls())));
        Try(Collation);
        Try(TutorialReader);
        Try(Preferences);
        Try(LevelReader);
        backend.Wait();
    }

    private static void Try(Action part)
    {
        try { part(); }
        catch (Exception) { }
    }

    /// <summary>
    /// The culture's collator (made by the system's ICU library on first use, some 10 ms): the
    /// sign-in's answers are sorted and compared by culture-aware string comparison.
    /// </summary>
    private static void Collation()
    {
        var culture = CultureInfo.CurrentCulture.CompareInfo;
        culture.Compare("a", "b");
        culture.IsPrefix("ab", "a");
        CultureInfo.InvariantCulture.CompareInfo.Compare("a", "b");
    }

    /// <summary>
    /// A new player's first calls, on a backend in memory: the sign-in (its answer read as the game
    /// reads it), the store's products, the push messages, the server time, data, statistics,
    /// receipts and events, each through the wire text as the in-process transport sends it.
    /// </summary>
    private static IReadOnlyDictionary<string, string> BackendCalls()
    {
        string title = GameSettings.Current.PLAYFAB_TITLE_ID ?? BackendCore.DefaultTitleId;
        using var core = new BackendCore(new BackendCoreOptions { TitleId = title });
        var login = Call(core, "LoginWithAndroidDeviceID", null, BackendClient.Login(title, "AndroidDeviceId", "warm-up-" + Guid.NewGuid().ToString("N")));
        if (!login.Ok) return new Dictionary<string, string>();
        var titleData = BackendClient.ReadLoginResult(login.Data!).InfoResultPayload.TitleData;
        string? ticket = login.Data!["SessionTicket"]?.GetValue<string>();
        Call(core, "GetStoreProducts", ticket, new JsonObject());
        Call(core, "GetPushMessages", ticket, new JsonObject());
        Call(core, "ExecuteCloudScript", ticket, new JsonObject { ["FunctionName"] = "loadServerTime" });
        Call(core, "UpdateUserData", ticket, new JsonObject { ["Data"] = new JsonObject { ["PLAYER_LIFE"] = "5", ["MAP_1_LEVEL_INFO"] = "" } });
        Call(core, "UpdatePlayerStatistics", ticket, new JsonObject
        {
            ["Statistics"] = new JsonArray { new JsonObject { ["StatisticName"] = "LB_LEVEL_STAR", ["Value"] = 0 } },
        });
        Call(core, "GetUnconsumedReceipts", ticket, new JsonObject());
        Call(core, "WriteEvents", ticket, new JsonObject { ["Events"] = new JsonArray { "{}" } });
        return titleData;
    }

    private static BackendReply Call(BackendCore core, string call, string? ticket, JsonObject body) =>
        BackendReply.Parse(core.Handle(call, ticket, body.ToJsonString()).ToJson());

    /// <summary>
    /// The title-data records the sign-in reads, each read by reflection the first time, from the
    /// shipped title data so that every field's setter runs (they are made and compiled when first used).
    /// </summary>
    private static void TitleDataReaders(IReadOnlyDictionary<string, string> title)
    {
        string Record(string key) => title.TryGetValue(key, out var v) ? v : "{}";
        TitleData.TryRead<PlayfabServerSettings>(Record("PLAYFAB_SERVER_SETTINGS"), out _);
        TitleData.TryRead<PlayfabManager.DAILY_BONUS_PARAMETERS>(Record("DAILY_BONUS_PARAMETERS"), out _);
        TitleData.TryRead<PlayfabManager.InboxMessage>(Record("INBOX_NOTIFICATIONS"), out _);
        TitleData.TryRead<ChestPacks>(Record("CHEST_PACKS"), out _);
        TitleData.TryRead<ADMOST_PROPERTIES>(Record("ADMOST_PROPERTIES"), out _);
        TitleData.TryRead<ADJUST_PROPERTIES>(Record("ADJUST_PROPERTIES"), out _);
        TitleData.TryRead<PlayfabManager.JsonWelcomePack>(Record("WELCOME_PACK"), out _);
        TitleData.TryRead<PlayfabManager.JsonSpecialOffer>(Record("SPECIAL_OFFER"), out _);
        if (title.TryGetValue("MARKET_PACKS", out var packs)) InAppPurchasePacks.ReadCatalogue(packs);
    }

    /// <summary>The tutorial asset, read as the tutorial reads it when it starts.</summary>
    private static void TutorialReader()
    {
        if (ResourceStore.LoadText("Tutorials") is { Length: > 0 } text) TutorialManager.Read(text);
    }

    /// <summary>
    /// A preferences file of its own in the temporary folder, written and removed: the first frame
    /// writes the player's preferences (a new player's some thirty defaults).
    /// </summary>
    private static void Preferences()
    {
        var path = Path.Combine(Path.GetTempPath(), "pellmora-warm-up-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var store = PrefsStore.Open(path);
            store.SetString("text", "value");
            store.SetInt("number", 1);
            store.SetFloat("fraction", 0.5f);
            store.Save();
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>The level file reader, on the first shipped level.</summary>
    private static void LevelReader()
    {
        var name = CreateLevel.ResourceName("1_1");
        if (ResourceStore.LoadText(name) is { } text) LevelFileReader.Load(name, text);
    }
}
