/*
 * Checks the store's backend calls against the real in-process backend instead of scripted
 * answers. Each call goes through Answer, which steps the scene once so that the reply is
 * delivered, then fails on an error or on silence. The single test follows one receipt through two
 * accounts on the same client, where the latest sign-in decides who is asking, and finally
 * compares the traced call names.
 */
using System.Text.Json.Nodes;
using Pellmora.Backend;
using Pellmora.Engine;
using Pellmora.Game.Tests.Online;

namespace Pellmora.Game.Tests.Store;

/// <summary>The store's calls through the game's in-process transport: what the game reads from each answer.</summary>
[Collection("Scene")]
public sealed class StoreTransportTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Scene _scene;
    private readonly List<string> _trace = new();
    /// <summary>
    /// GameManager.Trace is static, so the value found here is put back in Dispose for the tests
    /// that follow.
    /// </summary>
    private readonly GameTrace? _traceBefore = GameManager.Trace;
    private readonly BackendClient _client;

    public StoreTransportTests()
    {
        Log.ToConsole = false;
        _scene = new Scene();
        // The text output is thrown away; the lines are collected through the event below.
        var trace = new GameTrace(TextWriter.Null);
        trace.LineWritten += _trace.Add;
        GameManager.Trace = trace;
        // A fresh folder and a fixed clock keep receipts and times from depending on earlier runs.
        _client = BackendConnection.Open(new BackendOptions { DataFolder = _folder.Path, Clock = new FixedClock(Device.ClockTime) });
    }

    public void Dispose()
    {
        // The client is closed before its data folder is removed.
        _client.Dispose();
        GameManager.Trace = _traceBefore;
        _folder.Dispose();
    }

    /// <summary>Makes a call and runs the frame its answer arrives in.</summary>
    private T Answer<T>(Action<Action<T>, Action<string>> call)
    {
        T? value = default;
        string? error = null;
        bool done = false;
        call(v => { value = v; done = true; }, e => { error = e; done = true; });
        _scene.Step();
        // A separate flag is needed because a default value, such as false or null, could also be
        // a proper answer.
        Assert.True(done, "no answer");
        Assert.Null(error);
        return value!;
    }

    private void SignIn(string device) =>
        Answer<LoginResult>((ok, fail) => _client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, device, ok, fail));

    [Fact]
    public void A_receipt_goes_from_paid_to_consumed_once_and_only_for_its_buyer()
    {
        var products = Answer<IReadOnlyList<StoreProduct>>(_client.GetStoreProducts);
        // The order counts too: the game finds a pack's product by its index in this list.
        Assert.Equal(InAppPurchasePacks.Products, products.Select(p => p.ProductId));
        Assert.Contains(new StoreProduct("special_offer1", 9.99m, "USD"), products);

        SignIn("buyer");
        var receipt = Answer<string>((ok, fail) => _client.RecordPurchase("itempack4", ok, fail));
        Assert.Equal(new ReceiptValidation(true, "itempack4"), Answer<ReceiptValidation>((ok, fail) => _client.ValidateReceipt(receipt, ok, fail)));
        Assert.Equal(new[] { new StoreReceipt(receipt, "itempack4") }, Answer<IReadOnlyList<StoreReceipt>>(_client.GetUnconsumedReceipts));

        SignIn("someone else");
        // Another account gets an ordinary answer that is not valid and names no product, not an
        // error.
        Assert.Equal(new ReceiptValidation(false, null), Answer<ReceiptValidation>((ok, fail) => _client.ValidateReceipt(receipt, ok, fail)));
        Assert.Equal("invalid", Answer<string>((ok, fail) => _client.ConsumeReceipt(receipt, ok, fail)));

        SignIn("buyer");
        Assert.Equal("ok", Answer<string>((ok, fail) => _client.ConsumeReceipt(receipt, ok, fail)));
        // Consuming twice is answered and not refused, so a game that missed the first "ok" can
        // repeat the call.
        Assert.Equal("already", Answer<string>((ok, fail) => _client.ConsumeReceipt(receipt, ok, fail)));
        Assert.Empty(Answer<IReadOnlyList<StoreReceipt>>(_client.GetUnconsumedReceipts));
        // The success callback of WriteEvents carries no value, so true is passed on to fit
        // Answer.
        Answer<bool>((ok, fail) => _client.WriteEvents(new[] { EventLog.AnalyticsLine("error_init_adjust") }, () => ok(true), fail));

        var calls = _trace.Select(l => (string)JsonNode.Parse(l)!["call"]!).Distinct().ToList();
        // Distinct yields the names in order of first appearance, so repeated calls do not disturb
        // the expected list.
        Assert.Equal(new[] { "GetStoreProducts", "LoginWithAndroidDeviceID", "RecordPurchase", "ValidateReceipt", "GetUnconsumedReceipts", "ConsumeReceipt", "WriteEvents" }, calls);
    }
}
