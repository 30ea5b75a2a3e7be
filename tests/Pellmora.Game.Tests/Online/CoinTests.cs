/*
 * Runs coin changes through SaveCoinState on a started game and checks the stored balance, the
 * stored unconfirmed change, the texts shown, the trace and the calls that reach a scripted
 * backend. Start writes the two enciphered preferences before the game runs, signs in when asked
 * and then clears the trace, so a test reads only what it caused itself. The tests decide when a
 * coin request is answered or fails, which lets them look at the state in between. Request ids
 * come from a static generator that the constructor replaces and Dispose puts back, so the class
 * must not run in parallel with others that use it.
 */
using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

[Collection("Scene")]
public sealed class CoinTests : IDisposable
{
    private readonly Device _device = new();
    private readonly ScriptedBackend _backend = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the generator as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<string> _idsBefore = PlayfabPlayerData.NewRequestId;
    private int _nextId;

    /// <summary>
    /// The counter is raised before it is written, so the first id is "req1". xUnit makes a new
    /// instance for each test case, so the numbers start again each time and can be asserted
    /// literally.
    /// </summary>
    public CoinTests() => PlayfabPlayerData.NewRequestId = () => "req" + (++_nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        PlayfabPlayerData.NewRequestId = _idsBefore;
        _device.Dispose();
    }

    /// <summary>
    /// The preferences must be stored before the device starts, because the first frame already
    /// reads them. The balance the game then shows is stored plus delta: 200 and 30 give 230.
    /// </summary>
    private PlayfabManager Start(int stored, int delta, bool online)
    {
        _device.Store("PLAYER_VIRTUAL_CURRENCY", stored.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Store("PLAYER_VIRTUAL_CURRENCY_CHANGE", delta.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var pm = _device.Start();
        if (online)
        {
            _backend.SignIn(pm);
        }
        // Drops the lines of the start and the sign-in, so that the checks for a single coins line
        // count the test's own changes.
        _device.TraceLines.Clear();
        return pm;
    }

    private List<JsonObject> CoinLines => _device.TraceLines.Select(l => JsonNode.Parse(l)!.AsObject()).Where(o => (string?)o["event"] == "coins").ToList();

    private static string Shown => ButtonManager.instance.mapCoinText!.Text;

    [Theory]
    [InlineData("offline gain adds to the delta")]
    [InlineData("a spend beyond the balance only opens the store")]
    [InlineData("online gain is one add with an id, answered")]
    [InlineData("a failed gain stays unconfirmed past a later answer")]
    [InlineData("zero sends nothing")]
    public void Coin_changes(string name)
    {
        // The text of an InlineData row picks its case by exact match, so a row and its label have
        // to be changed together.
        switch (name)
        {
            case "offline gain adds to the delta":
            {
                var pm = Start(200, 30, online: false);
                pm.playerData.SaveCoinState(50, false, false, true);
                // The delta grows from 30 to 80 while the stored balance stays 200, which gives
                // the 280 expected below.
                Assert.Equal("80", Device.Stored("PLAYER_VIRTUAL_CURRENCY_CHANGE"));
                Assert.Equal(280, pm.playerData.playerVirtualCurrency);
                Assert.Equal("280", Shown);
                Assert.Equal("280", ButtonManager.instance.coinText!.Text);
                // The whole line is compared, so the order of the keys and the number format are
                // fixed here as well.
                Assert.Equal("{\"event\":\"coins\",\"change\":50,\"refused\":false,\"balance\":280,\"unconfirmed\":80}", _device.TraceLines.Single(l => l.Contains("\"coins\"")));
                break;
            }
            case "a spend beyond the balance only opens the store":
            {
                foreach (bool online in new[] { false, true })
                {
                    var pm = Start(40, 0, online);
                    // Declared inside the loop, so the offline and the online pass each count
                    // their own store request.
                    int opened = 0;
                    InAppPurchaseManager.instance.StoreRequested += () => opened++;
                    pm.playerData.SaveCoinState(-50, false, false, true);
                    Assert.Equal(1, opened);
                    Assert.Equal(40, pm.playerData.playerVirtualCurrency);
                    Assert.Equal("0", Device.Stored("PLAYER_VIRTUAL_CURRENCY_CHANGE")); // the refused amount is not kept for the next login
                    Assert.Empty(_backend.Calls);
                    Assert.Equal("40", Shown);
                    var line = Assert.Single(CoinLines);
                    Assert.True((bool)line["refused"]!);
                    Assert.Equal(40, (int)line["balance"]!);
                }
                break;
            }
            case "online gain is one add with an id, answered":
            {
                var pm = Start(600, 0, online: true);
                pm.playerData.SaveCoinState(100, false, false, true);
                var call = Assert.Single(_backend.Calls);
                Assert.Equal(("add", "SC", 100, "req1"), (call.Kind, call.Currency, call.Amount, call.RequestId));
                Assert.Equal(700, pm.playerData.playerVirtualCurrency); // at once, before the answer
                // The answer carries the account's new balance. It replaces the stored 600, and
                // the confirmed 100 leaves the delta, so the sum stays 700 and the player sees no
                // jump.
                _backend.Answer(call, 700);
                Assert.Equal("700", Device.Stored("PLAYER_VIRTUAL_CURRENCY"));
                Assert.Equal("0", Device.Stored("PLAYER_VIRTUAL_CURRENCY_CHANGE"));
                Assert.Equal(700, pm.playerData.playerVirtualCurrency);
                // The answer writes a coins line of its own, with change 0 because the balance
                // shown did not move.
                Assert.Equal(0, (int)CoinLines.Last()["change"]!);
                break;
            }
            case "a failed gain stays unconfirmed past a later answer":
            {
                var pm = Start(500, 0, online: true);
                pm.playerData.SaveCoinState(50, false, false, true);
                pm.playerData.SaveCoinState(-100, false, false, true);
                Assert.Single(_backend.CoinCalls); // one request at a time: the spend waits
                // A failure also frees the line: the waiting spend goes out next, under the second
                // id.
                _backend.Fail(_backend.Calls[0]);
                var spend = _backend.CoinCalls.Last();
                Assert.Equal(("subtract", 100, "req2"), (spend.Kind, spend.Amount, spend.RequestId));
                // The backend never saw the gain, so it answers 500 - 100 = 400. The 50 stays in
                // the delta, and the balance shown is 400 + 50 = 450.
                _backend.Answer(spend, 400);
                Assert.Equal("400", Device.Stored("PLAYER_VIRTUAL_CURRENCY"));
                Assert.Equal("50", Device.Stored("PLAYER_VIRTUAL_CURRENCY_CHANGE"));
                Assert.Equal(450, pm.playerData.playerVirtualCurrency);
                // The failed gain keeps its id for the next login, also across a restart.
                var again = _device.Start();
                // This start does not sign in, so the request can only come from the device's
                // preferences. Keeping the same id lets a repeat be recognised as the same
                // request.
                var kept = Assert.Single(again.playerData.coinRequests);
                Assert.Equal(("req1", 50), (kept.Id, kept.Amount));
                Assert.Equal(450, again.playerData.playerVirtualCurrency);
                break;
            }
            case "zero sends nothing":
            {
                var pm = Start(500, 0, online: true);
                pm.playerData.SaveCoinState(0, false, false, true);
                Assert.Empty(_backend.Calls);
                Assert.Empty(CoinLines);
                Assert.Equal(500, pm.playerData.playerVirtualCurrency);
                break;
            }
        }
    }

    [Fact]
    public void A_second_answer_to_the_same_request_changes_nothing_and_ids_are_never_reused()
    {
        var pm = Start(100, 0, online: true);
        pm.playerData.SaveCoinState(10, false, false, true);
        var first = _backend.CoinCalls.Single();
        _backend.Answer(first, 110);
        pm.playerData.SaveCoinState(20, false, false, true);
        var second = _backend.CoinCalls.Last();
        Assert.NotEqual(first.RequestId, second.RequestId);
        _backend.Answer(second, 130);
        // The same answer given twice must neither move the balance nor bring a finished request
        // back.
        _backend.Answer(second, 130);
        Assert.Equal(130, pm.playerData.playerVirtualCurrency);
        Assert.Empty(pm.playerData.coinRequests);
    }

    [Fact]
    public void A_coin_change_closes_the_purchase_panel_only_when_it_is_shown()
    {
        var pm = Start(100, 0, online: false);
        var bm = ButtonManager.instance;
        // The purchase panel comes with the item panels; a sliding panel of the scene stands in for it.
        var panel = bm.moreLivesPanel!;
        bm.powerUpAndBoostPurchasePanel = panel;
        // Takes away the sounds requested so far, so the next check sees only those of the coin
        // change.
        _device.Session!.Scene.Sound.TakeRequests();
        pm.playerData.SaveCoinState(25, false, false, true); // a win's coins
        Assert.DoesNotContain(_device.Session.Scene.Sound.TakeRequests(), r => r.Clip == "panelClose");

        // The panel gets 0.6 seconds of game time to slide in before the spend, and the same again
        // afterwards to slide out, since it is still active while it moves.
        bm.SlidePanelWithoutDelay(panel);
        _device.Session.Scene.RunFor(0.6f);
        pm.playerData.SaveCoinState(-10, false, true, true); // an item bought in the panel
        _device.Session.Scene.RunFor(0.6f);
        Assert.False(panel.ActiveSelf);
    }
}
