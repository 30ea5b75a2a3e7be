/*
 * Puts a complete game on a scripted backend, so that a store test can play both the player and
 * the server. Building a StoreDevice replaces process-wide hooks: the request id generator, the ad
 * load delay and a listener on the event log. Dispose resets them, so one instance must be
 * disposed before the next is built. Start has to run before Pm or Player is used; when online it
 * signs in, applies the catalogue and answers the product call and, unless told not to, the
 * receipts call.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pellmora.Engine;
using Pellmora.Game.Tests.Online;

namespace Pellmora.Game.Tests.Store;

/// <summary>
/// The game on its map, signed in on a scripted backend, with the shipped pack catalogue and the
/// shipped products applied; the test answers every backend call.
/// </summary>
internal sealed class StoreDevice : IDisposable
{
    public readonly Device Device;
    public readonly ScriptedBackend Backend = new();
    public PlayfabManager Pm = null!;
    public InAppPurchaseManager Store => InAppPurchaseManager.instance;
    public ButtonManager Shell => ButtonManager.instance;
    public PlayfabPlayerData Player => Pm.playerData;
    public Scene Scene => Device.Session!.Scene;
    public readonly List<string> Events = new();
    private readonly Action<string> _onEvent;
    private int _nextId;
    /// <summary>
    /// Taken by a field initialiser, which runs before the constructor body swaps the generator. A
    /// second StoreDevice built while the first is still alive would save the first one's generator
    /// here and later put that back.
    /// </summary>
    private readonly Func<string> _idsBefore = PlayfabPlayerData.NewRequestId;

    public StoreDevice(PrefsStore? store = null)
    {
        Device = new Device(store);
        _onEvent = Events.Add;
        EventLog.LineWritten += _onEvent;
        PlayfabPlayerData.NewRequestId = () => "req" + (++_nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        AdTiming.LoadDelay = TimeSpan.Zero;
    }

    /// <summary>The shipped title data's record under <paramref name="key"/>, as the backend serves it.</summary>
    public static string Title(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "title-data.json")));
        var v = doc.RootElement.GetProperty(key);
        // A string record comes back without its quotes, an object or array as its raw JSON text.
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
    }

    public static IReadOnlyList<StoreProduct> ShippedProducts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "store-products.json")));
        return doc.RootElement.GetProperty("products").EnumerateArray()
            .Select(p => new StoreProduct(p.GetProperty("ProductId").GetString()!, decimal.Parse(p.GetProperty("Price").GetString()!, System.Globalization.CultureInfo.InvariantCulture), p.GetProperty("Currency").GetString()!))
            .ToList();
    }

    /// <summary>Starts the game signed in (or offline) with <paramref name="passed"/> passed levels and the catalogue.</summary>
    public StoreDevice Start(int passed = 20, bool online = true, string? catalogue = null, bool signIn = true)
    {
        Pm = Device.Start();
        if (online) Backend.SignIn(Pm);
        MapManager.instance.totalPassedLevels = passed;
        Store.ApplyMarketPacks(catalogue ?? Title("MARKET_PACKS"));
        if (online)
        {
            Store.FetchProducts();
            Backend.Reply("products", ShippedProducts());
            if (signIn)
            {
                // With signIn false, this step and its receipts answer are left to the test, which
                // can then list paid receipts of its own.
                Store.AfterSignIn(new Dictionary<string, string>());
                Backend.Reply("receipts", new List<StoreReceipt>());
            }
        }
        // Drops the lines traced during the start, so that Trace counts only what the test itself
        // causes.
        Device.TraceLines.Clear();
        return this;
    }

    public void Run(float seconds) => Scene.RunFor(seconds);

    public List<JsonObject> Trace(string kind) =>
        Device.TraceLines.Select(l => JsonNode.Parse(l)!.AsObject()).Where(o => (string?)o["event"] == kind).ToList();

    public static Transform Find(Transform root, string path)
    {
        var t = root;
        // A missing step fails here with its own name and the whole path, not later as a null
        // reference.
        foreach (var part in path.Split('/')) t = t.Find(part) ?? throw new InvalidOperationException($"no '{part}' in {path}");
        return t;
    }

    public Transform StoreWindow => Shell.storePanel!.Transform.GetChild(0);

    public static string Text(Transform t) => t.GetComponent<Label>()!.Text;

    public void Dispose()
    {
        EventLog.LineWritten -= _onEvent;
        PlayfabPlayerData.NewRequestId = _idsBefore;
        PlayfabPlayerData.holdCoinSends = false;
        AdTiming.LoadDelay = TimeSpan.FromSeconds(0.5);
        Device.Dispose();
    }
}
