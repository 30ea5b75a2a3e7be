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
    /// Returns what failed, one line a part (the game ignores it: the real work reports its own
    /// failures; a test checks that nothing fails, since a failed part only loses its head start).
    /// </summary>
    public static IReadOnlyList<string> Run()
    {
        var failures = new List<string>();
        var backend = Task.Run(() => Try(failures, "backend calls", () => TitleDataReaders(BackendCalls())));
        Try(failures, "collation", Collation);
        Try(failures, "tutorial", TutorialReader);
        Try(failures, "preferences", Preferences);
        Try(failures, "level", LevelReader);
        Try(failures, "collections", Collections);
        backend.Wait();
        return failures;
    }

    private static void Try(List<string> failures, string name, Action part)
    {
        try { part(); }
        catch (Exception e)
        {
            lock (failures) failures.Add($"{name}: {e.GetType().Name}: {e.Message}");
        }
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
        var titleData = BackendClient.ReadLoginResult(login.Data!).InfoResultPayload.TitleData;
        string? ticket = login.Data!["SessionTicket"]?.GetValue<string>();
        Call(core, "GetStoreProducts", ticket, new JsonObject());
        Call(core, "GetPushMessages", ticket, new JsonObject());
        Call(core, "ExecuteCloudScript", ticket, new JsonObject { ["FunctionName"] = "loadServerTime" });
        Call(core, "UpdateUserData", ticket, new JsonObject { ["Data"] = new JsonObject { ["PLAYER_LIFE"] = "5", ["IS_PLAYER_PURCHASED_PACKAGE"] = "0" } });
        Call(core, "UpdatePlayerStatistics", ticket, new JsonObject
        {
            ["Statistics"] = new JsonArray { new JsonObject { ["StatisticName"] = "LB_LEVEL_STAR", ["Value"] = 0 } },
        });
        Call(core, "GetUnconsumedReceipts", ticket, new JsonObject());
        Call(core, "WriteEvents", ticket, new JsonObject { ["Events"] = new JsonArray { "{}" } });
        return titleData;
    }

    /// <summary>One call through the wire text; a refused one throws (the rehearsal has gone stale).</summary>
    private static BackendReply Call(BackendCore core, string call, string? ticket, JsonObject body)
    {
        var reply = BackendReply.Parse(core.Handle(call, ticket, body.ToJsonString()).ToJson());
        return reply.Ok ? reply : throw new InvalidOperationException($"{call} answered {reply.Error}");
    }

    /// <summary>
    /// The title-data records the sign-in reads, each read by reflection the first time, from the
    /// shipped title data so that every field's setter runs (they are made and compiled when first used).
    /// </summary>
    private static void TitleDataReaders(IReadOnlyDictionary<string, string> title)
    {
        var problems = new List<string>();
        void Read<T>(string key) where T : class
        {
            TitleData.TryRead<T>(title.TryGetValue(key, out var v) ? v : null, out var problem);
            if (problem is not null) problems.Add($"'{key}' {problem}");
        }
        Read<PlayfabServerSettings>("PLAYFAB_SERVER_SETTINGS");
        Read<PlayfabManager.DAILY_BONUS_PARAMETERS>("DAILY_BONUS_PARAMETERS");
        Read<PlayfabManager.InboxMessage>("INBOX_NOTIFICATIONS");
        Read<ChestPacks>("CHEST_PACKS");
        Read<ADMOST_PROPERTIES>("ADMOST_PROPERTIES");
        Read<ADJUST_PROPERTIES>("ADJUST_PROPERTIES");
        Read<PlayfabManager.JsonWelcomePack>("WELCOME_PACK");
        Read<PlayfabManager.JsonSpecialOffer>("SPECIAL_OFFER");
        if (title.TryGetValue("MARKET_PACKS", out var packs)) InAppPurchasePacks.ReadCatalogue(packs);
        if (problems.Count > 0) throw new FormatException("title data " + string.Join("; ", problems));
    }

    /// <summary>The tutorial asset, read as the tutorial reads it when it starts.</summary>
    private static void TutorialReader()
    {
        TutorialManager.Read(ResourceStore.LoadText("Tutorials") ?? throw new FileNotFoundException("no tutorial asset"));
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
            // As many keys as a new player's first frame writes: the writer sorts them, and a
            // longer list takes other paths through the sort than a short one.
            var store = PrefsStore.Open(path);
            for (int i = 0; i < 40; i++)
            {
                store.SetString("text " + i, "value");
                store.SetInt("number " + i, i);
                store.SetFloat("fraction " + i, i / 2f);
            }
            store.Save();
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The collections over plain values that the sign-in's completion and the first deal use
    /// (lists, queues and sorts of numbers and pairs, and the queries over them): the framework
    /// has no ahead-of-time code for those instantiations, so each method is compiled when first
    /// called. These are the ones that showed up compiled on the frame thread.
    /// </summary>
    private static void Collections()
    {
        var numbers = Enumerable.Range(0, 40).ToList();
        var pairs = numbers.Where(i => i % 2 == 0).Select(i => (i, i / 3f)).ToList();
        pairs.Add((1, 1f));
        pairs.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        _ = pairs.Select(p => p.i.ToString(CultureInfo.InvariantCulture)).FirstOrDefault(t => t.Length > 3);
        _ = pairs.Where(p => p.Item2 > 1).Select(p => p.i).ToArray();
        foreach (var (i, f) in pairs) _ = i + f;
        _ = numbers.Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
        _ = numbers.AsEnumerable().Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();

        var longs = numbers.Select(i => (long)(40 - i)).ToList();
        longs.Add(7);
        longs.Sort();
        _ = longs[0] + longs.Count;

        var keys = numbers.Select(i => (float)((i * 7) % 11)).ToArray();
        var items = numbers.ToArray();
        Array.Sort(keys, items);

        var flags = new Queue<bool>();
        for (int i = 0; i < 40; i++) flags.Enqueue(i % 3 == 0);
        foreach (var b in flags) _ = b;
        while (flags.Count > 0) flags.Dequeue();
        var bools = new List<bool> { true, false };
        bools.Add(true);

        // The platform stand-ins' queue of timed work, taken in turn.
        var timed = new Queue<(DateTime, string)>();
        for (int i = 0; i < 8; i++) timed.Enqueue((DateTime.UnixEpoch, "x"));
        foreach (var t in timed) _ = t;
        while (timed.Count > 0) timed.Dequeue();

        // The login completion's price lists, written as text from the numbers and by their place.
        var prices = numbers.Take(4).ToArray();
        _ = string.Join(",", prices.Select((_, i) => prices[i].ToString(CultureInfo.InvariantCulture)));
        _ = string.Join(",", numbers.Select(i => i.ToString(CultureInfo.InvariantCulture)));
        // Its attribution event, found by its token among the name and token pairs.
        var events = new[] { ("a", (string?)"1"), ("b", "2") };
        _ = events.FirstOrDefault(e => e.Item2 == "2").Item1;
        // The store's receipts still pending.
        var markers = new List<ReceiptLedger.Marker> { new("r", 1) };
        foreach (var m in markers) _ = m.HoursPending;

        var table = numbers.ToDictionary(i => i.ToString(CultureInfo.InvariantCulture), i => "v");
        _ = table.Where(kv => kv.Key.Length > 1).Select(kv => (kv.Key, kv.Value)).ToList();
        var named = new List<(string, float)> { ("a", 1f) };
        named.Add(("b", 2f));
        _ = ("a", 1.0, true);
    }

    /// <summary>The level file reader, on the first shipped level.</summary>
    private static void LevelReader()
    {
        var name = CreateLevel.ResourceName("1_1");
        LevelFileReader.Load(name, ResourceStore.LoadText(name) ?? throw new FileNotFoundException(name));
    }
}
