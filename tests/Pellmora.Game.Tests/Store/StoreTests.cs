/*
 * Drives the in-app store from opening the window to consuming a receipt, and checks panels, trace
 * lines, stored preferences and backend calls. A purchase passes through a fixed chain: BuyPack,
 * the confirmation, the purchase answer with a receipt id, the validation, the grant with its
 * marker in ReceiptLedger, and the consume that removes the marker. Nothing moves past a backend
 * step until the test replies to it, so a test can stop the chain at any link and look at what was
 * kept.
 */
using System.Text.Json.Nodes;
using Pellmora.Engine;
using Pellmora.Game.Tests.Online;

namespace Pellmora.Game.Tests.Store;

/// <summary>
/// xUnit runs the tests of one collection one after another. The fixture swaps static hooks, so
/// running beside another scene test would mix their state.
/// </summary>
[Collection("Scene")]
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests end one run and start another. Dispose then cleans up
    /// whichever device is current.
    /// </summary>
    private StoreDevice _d = new();

    public void Dispose() => _d.Dispose();

    /// <summary>
    /// Only names beginning with "other" lie under smallPacks. The coin cards named smallPack0 and
    /// up belong to the full layout, so they are looked up under allPacks.
    /// </summary>
    private Transform Card(string name) => StoreDevice.Find(_d.StoreWindow, (name.StartsWith("other", StringComparison.Ordinal) ? "smallPacks/" : "allPacks/") + name);

    private void Open()
    {
        // Asks for the store as the game would, then lets half a second of frames pass before the
        // caller looks at the panels.
        _d.Store.CheckForOpenedPacks();
        _d.Run(0.5f);
    }

    [Fact]
    public void The_cards_show_the_catalogue_with_struck_amounts_badges_slots_and_prices()
    {
        _d.Start(passed: 20);
        Open();
        Assert.True(_d.Shell.IsShown(_d.Shell.storePanel));

        // A pack without a former amount: no strike, the coin text at its own height.
        var plain = Card("bigPack0");
        var plainOld = StoreDevice.Find(plain, "coinRow/deletedCoin");
        Assert.Equal("", StoreDevice.Text(plainOld));
        // The strike is an image below the old amount. It stays in place and is hidden by an alpha
        // of 0, so the test reads its colour and not its active state.
        Assert.Equal(0f, plainOld.GetChild(0).GetComponent<Image>()!.Color.A, 3);
        Assert.Equal(ShellPanels.CoinTextHeightAlone, StoreDevice.Find(plain, "coinRow/coins").LocalPosition.Y);
        Assert.False(StoreDevice.Find(plain, "badge").GameObject.ActiveSelf);
        // A struck amount and "%20" on a big card.
        var struck = Card("bigPack1");
        Assert.Equal("1000", StoreDevice.Text(StoreDevice.Find(struck, "coinRow/deletedCoin")));
        Assert.Equal(1f, StoreDevice.Find(struck, "coinRow/deletedCoin").GetChild(0).GetComponent<Image>()!.Color.A, 3);
        Assert.Equal("1200", StoreDevice.Text(StoreDevice.Find(struck, "coinRow/coins")));
        Assert.Equal("%20", StoreDevice.Text(StoreDevice.Find(struck, "badge/discount")));
        // " EXTRA", a line break and "%20" on a coin card, in both layouts' cards.
        Assert.Equal(" EXTRA\n%20", StoreDevice.Text(StoreDevice.Find(Card("smallPack2"), "badge/discount")));
        // The coins-only layout has its own card objects, filled from the same catalogue, so its
        // copy is checked through the store's array.
        Assert.Equal(" EXTRA\n%20", _d.Store.otherSmallPacks[2].discountText!.Text);
        // "24H" with the fourth power-up's slot hidden.
        var mega = Card("bigPack5");
        Assert.Equal("24H", StoreDevice.Text(mega.Find("slot7")!.GetChild(1)));
        Assert.False(mega.Find("slot6")!.GameObject.ActiveSelf);
        Assert.Equal("5", StoreDevice.Text(mega.Find("slot0")!.GetChild(1)));
        // Buy buttons show the backend's price.
        Assert.Equal("$0.99", StoreDevice.Text(StoreDevice.Find(Card("smallPack0"), "buyButton/label")));
        Assert.Equal("$99.99", StoreDevice.Text(StoreDevice.Find(mega, "buyButton/label")));
        // Compares the whole line, so the names and order of the trace's fields are fixed here as
        // well as their values.
        Assert.Equal("{\"event\":\"store\",\"layout\":\"full\",\"coins\":500}", _d.Device.TraceLines.First(l => l.Contains("\"store\"")));
    }

    [Theory]
    [InlineData(5, false, "coins")]
    [InlineData(13, false, "coins")]
    [InlineData(14, false, "full")]
    [InlineData(0, true, "full")]
    public void The_layout_follows_the_boosters_unlock_levels_or_the_debug_build(int passed, bool debugBuild, string layout)
    {
        _d.Start(passed);
        // A debug build is recognised by the server's debug version matching the app's own. It is
        // set after Start and before Open, so it is in place when the layout is chosen. With it, 0
        // passed levels still give the full layout; without it, 13 give coins and 14 give full.
        if (debugBuild) _d.Pm.currentServerSettings.APPLE_DEBUG_VERSION = _d.Pm.APP_BUNDLE_VERSION;
        Open();
        // Single also proves that one opening writes one store line.
        Assert.Equal(layout, (string)_d.Trace("store").Single()["layout"]!);
        Assert.Equal(layout == "full", _d.Store.allPacksGo!.ActiveSelf);
        Assert.Equal(layout == "coins", _d.Store.smallPacksGo!.ActiveSelf);
    }

    [Fact]
    public void Offline_the_store_does_not_open_and_without_a_catalogue_a_sign_in_is_asked_for()
    {
        _d.Start(online: false);
        Open();
        Assert.False(_d.Shell.IsShown(_d.Shell.storePanel));
        Assert.True(_d.Shell.IsShown(_d.Shell.noInternetConnectionPopup));
        Assert.Equal(ButtonManager.Localized("textList_50"), _d.Shell.noInternetConnectionPopupText!.Text);
        Assert.Equal("offline", (string)_d.Trace("store").Single()["layout"]!);

        // The old device goes first: it has to put the static hooks back before the new one saves
        // them.
        _d.Dispose();
        _d = new StoreDevice();
        // An empty object is valid JSON without any packs, which leads to the sign-in request and
        // not to the window.
        _d.Start(catalogue: "{}");
        int asked = 0;
        _d.Pm.StoreLoginRequested += () => asked++;
        Open();
        Assert.Equal(1, asked);
        Assert.False(_d.Shell.IsShown(_d.Shell.storePanel));
        Assert.Equal("login", (string)_d.Trace("store").Single()["layout"]!);
    }

    [Fact]
    public void A_catalogue_with_unreadable_packs_fills_the_rest_and_the_others_cannot_be_bought()
    {
        var packs = JsonNode.Parse(StoreDevice.Title("MARKET_PACKS"))!["marketpacks"]!.AsArray();
        packs[1]!["COIN"] = "many";          // a number of the wrong kind
        packs[7]!.AsObject().Remove("COIN_STRING"); // a text of the card left out
        packs.RemoveAt(13);                  // 13 entries only
        // A JsonNode can have only one parent, so the array is written out and parsed again to get
        // a copy that can be placed in the new object.
        var catalogue = new JsonObject { ["marketpacks"] = JsonNode.Parse(packs.ToJsonString()) }.ToJsonString();
        _d.Start(catalogue: catalogue);
        Open();
        Assert.False(Card("bigPack1").GameObject.ActiveSelf);
        // Packs 0 to 5 are the big cards and the coin cards follow from 6, so the damaged pack 7
        // is smallPack1.
        Assert.False(Card("smallPack1").GameObject.ActiveSelf);
        Assert.True(Card("bigPack2").GameObject.ActiveSelf);
        // Of the 13 entries left, packs 1 and 7 cannot be read, which leaves 11. Unreadable packs
        // stay as null, so the others keep their index.
        Assert.Equal(11, _d.Store.catalogue!.Count(p => p is not null));
        Assert.Contains(_d.Device.LogLines, l => l.Contains("pack 1 cannot be read", StringComparison.Ordinal));
        Assert.Contains(_d.Device.LogLines, l => l.Contains("has no pack 13", StringComparison.Ordinal));
        // The purchase must stop before the confirmation and before the backend, since there is no
        // readable pack to grant.
        _d.Store.BuyPack(1);
        Assert.False(_d.Shell.IsShown(_d.Store.purchaseConfirm));
        Assert.Empty(_d.Backend.Waiting("purchase"));
    }

    /// <summary>A purchase of gold1 (500 coins) through the confirmation, ending as the case says.</summary>
    [Theory]
    [InlineData("buy", "paid", "paymentSuccessfulPanelOnlyCoin", 1000)]
    [InlineData("cancel", "cancelled", "paymentCancelledPanel", 0)]
    [InlineData("fail", "failed", "paymentFailedPanel", 0)]
    [InlineData("error", "failed", "paymentFailedPanel", 0)]
    [InlineData("invalid", "failed", "paymentFailedPanel", 0)]
    [InlineData("timeout", "failed", "paymentFailedPanel", 0)]
    public void A_purchase_grants_only_after_the_backend_validated_its_receipt(string way, string result, string face, int coinsGranted)
    {
        _d.Start();
        Open();
        // Read after the start, so the later difference holds only what this purchase added.
        int before = _d.Player.playerVirtualCurrency;
        _d.Store.BuyPack(6);
        _d.Run(0.5f);
        Assert.True(_d.Store.loadingPanel!.ActiveSelf);
        Assert.True(_d.Shell.IsShown(_d.Store.purchaseConfirm));
        Assert.Equal("$0.99", _d.Store.confirmPriceText!.Text);
        switch (way)
        {
            case "cancel": _d.Store.ConfirmCancel(); break;
            case "fail": _d.Store.ConfirmFail(); break;
            default:
                // Clicks the real button in the window, so its wiring to the store is tested too.
                // The cancel and fail cases call the store directly.
                StoreDevice.Find(_d.Store.purchaseConfirm!.Transform, "window/confirmBuy").GetComponent<Button>()!.Click();
                Assert.Equal("gold1", (string)_d.Backend.Waiting("purchase").Single().Args[0]!);
                if (way == "error") _d.Backend.FailNext("purchase", "InternalServerError");
                else if (way == "timeout")
                {
                    // Runs half a second past the store's own limit, so the purchase has already
                    // failed when the answer arrives.
                    _d.Run(_d.Store.purchaseTimeoutSeconds + 0.5f);
                    // The answer comes too late: nothing follows from it now; the next sign-in settles the receipt.
                    _d.Backend.Reply("purchase", "r1");
                }
                else
                {
                    _d.Backend.Reply("purchase", "r1");
                    // The "invalid" case gets the same receipt id, but a validation that is false
                    // and names no product.
                    _d.Backend.Reply("validate", new ReceiptValidation(way == "buy", way == "buy" ? "gold1" : null));
                }
                break;
        }
        _d.Run(2f);
        // Only a granted purchase has a consume call waiting; in the other cases there is nothing
        // to answer.
        if (way == "buy") _d.Backend.Reply("consume", "ok");

        var purchases = _d.Trace("purchase");
        // A purchase may trace more than one line on its way. The last one carries the outcome,
        // and all of them must name pack 6.
        Assert.Equal(result, (string)purchases.Last()["result"]!);
        Assert.All(purchases, p => Assert.Equal(6, (int)p["pack"]!));
        Assert.Equal(coinsGranted, _d.Player.playerVirtualCurrency - before);
        Assert.Equal(coinsGranted > 0 ? 1 : 0, _d.Trace("grant").Count);
        // In the timeout case this shows that the late receipt did not start a validation.
        Assert.Empty(_d.Backend.Waiting("validate"));
        Assert.False(_d.Store.loadingPanel!.ActiveSelf);
        Assert.True(_d.Shell.IsShown(_d.Shell.paymentInfoPanel));
        // Single fails if two faces are active or none is, so the four results exclude each other.
        Assert.Equal(face, new[] { _d.Shell.paymentSuccessfulPanel, _d.Shell.paymentSuccessfulPanelOnlyCoin, _d.Shell.paymentFailedPanel, _d.Shell.paymentCancelledPanel }.Single(f => f!.ActiveSelf)!.Name);
        if (way == "buy")
        {
            Assert.Equal("1000", StoreDevice.Text(_d.Shell.paymentSuccessfulPanelOnlyCoin!.Transform.GetChild(5)));
            Assert.Equal("{\"event\":\"consume\",\"receipt\":\"r1\",\"result\":\"ok\"}", _d.Device.TraceLines.Single(l => l.Contains("\"consume\"")));
            Assert.Empty(ReceiptLedger.All());
            Assert.Equal(1, _d.Player.IsPlayerPurchasedPackage);
        }
    }

    [Fact]
    public void The_back_key_on_the_confirmation_cancels_the_purchase()
    {
        _d.Start();
        Open();
        _d.Store.BuyPack(0);
        _d.Run(0.5f);
        // This check also acts on the panel it finds. No cancel method is called here, yet the
        // trace ends in "cancelled", so calling it merely to ask whether something is open would
        // end the purchase.
        Assert.True(_d.Device.Session!.Game.CheckIfAnyPanelIsOpen(out int row));
        Assert.Equal(GameManager.ConfirmRow, row);
        _d.Run(1f);
        Assert.Equal("cancelled", (string)_d.Trace("purchase").Single()["result"]!);
        Assert.Empty(_d.Backend.Waiting("purchase"));
    }

    /// <summary>Buys pack <paramref name="index"/> through to the grant, the consume left unanswered.</summary>
    private void BuyAndValidate(int index, string receipt)
    {
        // The order is fixed: the receipt id from the purchase answer is what the validation call
        // is made with, so there is no validation to answer earlier. Products[index] makes the
        // validated product match the pack bought.
        _d.Store.BuyPack(index);
        _d.Store.ConfirmBuy();
        _d.Backend.Reply("purchase", receipt);
        _d.Backend.Reply("validate", new ReceiptValidation(true, InAppPurchasePacks.Products[index]));
    }

    [Fact]
    public void Pack_3_with_two_rockets_on_five_stores_seven()
    {
        _d.Start();
        // The second item of the pair is the count. The pack adds 2 to these 5, and the sum 7 must
        // appear in memory, in the stored text and in the trace.
        _d.Player.playerBoosts[0] = (0, 5);
        BuyAndValidate(3, "r3");
        Assert.Equal(7, (int)_d.Player.playerBoosts[0].count);
        Assert.Equal("7,5,5", Device.Stored("PLAYER_BOOSTS").Split(',')[0] + "," + Device.Stored("PLAYER_BOOSTS").Split(',')[1] + "," + Device.Stored("PLAYER_BOOSTS").Split(',')[2]);
        var grant = _d.Trace("grant").Single();
        Assert.Equal(new[] { 7, 5, 5 }, grant["boosts"]!.AsArray().Select(v => (int)v!));
        Assert.Equal(6, (int)grant["lifeHours"]!);
        // Boosts are granted at once, but the 6 hours need the server's time, which nobody has
        // answered here. The marker keeps them as pending so that they are not lost if the run
        // ends now.
        Assert.Equal("r3 granted, 6 hours pending", Prefs.GetString(ReceiptLedger.Key));
    }

    [Theory]
    [InlineData(3, 27)]
    [InlineData(0, 24)]
    public void Twenty_four_hours_bought_with_some_left_add_to_them(int hoursLeft, int hoursAfter)
    {
        _d.Start();
        var server = Device.ClockTime;
        if (hoursLeft > 0)
        {
            // With 0 hours left the flag stays unset, and the 24 hours count from the server's
            // time alone.
            _d.Player.isUnlimitedLifeActive = true;
            _d.Player.UNLIMITED_LIFE_ACTIVE_UNTIL = server.AddHours(hoursLeft);
        }
        BuyAndValidate(5, "r5");
        var ask = _d.Backend.Waiting("cloudScript").Single();
        Assert.Equal("loadServerTime", (string)ask.Args[0]!);
        // The end time is worked out from this answer. With 3 hours left it becomes server time +
        // 3 + 24 = 27 hours.
        _d.Backend.Reply("cloudScript", "{\"returnLogValue\":[\"" + DateTimeText.Write(server) + "\"]}");
        Assert.Equal(server.AddHours(hoursAfter), _d.Player.UNLIMITED_LIFE_ACTIVE_UNTIL);
        Assert.Equal(DateTimeText.Write(server.AddHours(hoursAfter)), Prefs.GetString("UNLIMITED_LIFE_ACTIVE_UNTIL"));
        // The pending part is gone once the hours are stored, but the marker itself stays until
        // the consume is confirmed.
        Assert.Equal("r5 granted", Prefs.GetString(ReceiptLedger.Key));
        Assert.True(_d.Player.isUnlimitedLifeActive);
        // The countdown is in seconds: 27 hours are 97200 and 24 hours are 86400.
        Assert.Equal(hoursAfter * 3600, _d.Device.Session!.Game.timeRemaining);
        // The consume confirmed after the hours are stored drops the marker.
        _d.Backend.Reply("consume", "ok");
        Assert.Empty(ReceiptLedger.All());
    }

    [Fact]
    public void The_welcome_packs_success_panel_shows_what_the_grant_gives()
    {
        _d.Start();
        BuyAndValidate(13, "r13");
        // The rows have fixed places: row 0 is the first boost, row 7 the unlimited life and row 8
        // the coins. They are already filled at the grant, before any frame runs.
        var rows = _d.Store.successfulPanelPackInfo;
        Assert.Equal("3", StoreDevice.Text(rows[0].Transform.GetChild(1)));
        Assert.Equal("24H", StoreDevice.Text(rows[7].Transform.GetChild(1)));
        Assert.Equal("3000", StoreDevice.Text(rows[8].Transform.GetChild(1)));
        Assert.Equal(6, (int)_d.Player.playerBoosts[0].count); // 3 + 3 as granted
        _d.Run(2f);
        Assert.True(_d.Shell.paymentSuccessfulPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("between payment and grant")]
    [InlineData("between grant and consume")]
    public void A_run_ended_in_the_middle_of_a_purchase_grants_once_in_all(string when)
    {
        // One store is handed to both devices, so what the first run saved, marker and balance
        // included, is there for the second.
        var prefs = PrefsStore.InMemory();
        _d.Dispose();
        _d = new StoreDevice(prefs);
        _d.Start();
        _d.Store.BuyPack(6);
        _d.Store.ConfirmBuy();
        _d.Backend.Reply("purchase", "r1");
        int grants = 0;
        if (when == "between grant and consume")
        {
            _d.Backend.Reply("validate", new ReceiptValidation(true, "gold1"));
            grants += _d.Trace("grant").Count;
            Assert.Single(_d.Backend.Waiting("consume")); // the run ends before its answer
        }
        var balanceAfterFirstRun = Online.Device.Stored("PLAYER_VIRTUAL_CURRENCY_CHANGE");

        // The next run signs in: the receipt is still paid and unconsumed.
        _d.Dispose();
        _d = new StoreDevice(prefs);
        // The automatic empty receipts answer would hide the open receipt, so the sign-in step is
        // done by hand below.
        _d.Start(signIn: false);
        _d.Store.AfterSignIn(new Dictionary<string, string>());
        _d.Backend.Reply("receipts", new List<StoreReceipt> { new("r1", "gold1") });
        // Without a marker the receipt is validated and granted now. With the marker "granted"
        // from the first run, validation and grant are skipped and only the consume is repeated.
        if (when == "between payment and grant")
        {
            Assert.Equal("r1", (string)_d.Backend.Waiting("validate").Single().Args[0]!);
            _d.Backend.Reply("validate", new ReceiptValidation(true, "gold1"));
        }
        else Assert.Empty(_d.Backend.Waiting("validate"));
        grants += _d.Trace("grant").Count;
        // "already" must clear the marker just as "ok" does, because the first run's consume may
        // have reached the backend before the run ended.
        _d.Backend.Reply("consume", "already");
        Assert.Equal(1, grants);
        Assert.Empty(ReceiptLedger.All());
        // After a grant in the first run, the stored change must not move in the second. Otherwise
        // the second run's grant is what brings it to 1000.
        Assert.Equal(when == "between grant and consume" ? balanceAfterFirstRun : "1000", Online.Device.Stored("PLAYER_VIRTUAL_CURRENCY_CHANGE"));

        // A third sign-in finds nothing more to do.
        _d.Store.AfterSignIn(new Dictionary<string, string>());
        _d.Backend.Reply("receipts", new List<StoreReceipt>());
        Assert.Empty(_d.Backend.Waiting("validate"));
        Assert.Empty(_d.Backend.Waiting("consume"));
    }

    [Fact]
    public void A_paid_receipt_whose_pack_cannot_be_read_is_neither_granted_nor_consumed()
    {
        var packs = JsonNode.Parse(StoreDevice.Title("MARKET_PACKS"))!["marketpacks"]!.AsArray();
        packs[6]!["COIN"] = "many";
        _d.Start(signIn: false, catalogue: new JsonObject { ["marketpacks"] = JsonNode.Parse(packs.ToJsonString()) }.ToJsonString());
        _d.Store.AfterSignIn(new Dictionary<string, string>());
        _d.Backend.Reply("receipts", new List<StoreReceipt> { new("r1", "gold1") });
        // The backend accepts the receipt, but the pack's coins are unreadable. Consuming it would
        // use up the payment with nothing given, so it stays open and leaves no marker.
        _d.Backend.Reply("validate", new ReceiptValidation(true, "gold1"));
        Assert.Empty(_d.Trace("grant"));
        Assert.Empty(_d.Backend.Waiting("consume"));
        Assert.Empty(ReceiptLedger.All());
    }

    [Fact]
    public void A_marker_whose_receipt_the_backend_no_longer_lists_is_dropped()
    {
        _d.Start(signIn: false);
        // The ledger is one text with a line per receipt: the id, a space and the state. It has to
        // be written before AfterSignIn, which compares it with the backend's list.
        Prefs.SetString(ReceiptLedger.Key, "gone granted\nkept granted");
        _d.Store.AfterSignIn(new Dictionary<string, string>());
        _d.Backend.Reply("receipts", new List<StoreReceipt> { new("kept", "gold2") });
        Assert.Equal("kept granted", Prefs.GetString(ReceiptLedger.Key));
        // "kept" was granted before, so only its consume is sent, with no new grant.
        Assert.Equal("kept", (string)_d.Backend.Waiting("consume").Single().Args[0]!);
        Assert.Empty(_d.Trace("grant"));
    }

    [Fact]
    public void The_purchaser_flag_0_is_sent_once_per_sign_in_and_only_to_a_player_who_bought_nothing()
    {
        _d.Start();
        // Counts the data calls that carry the flag as "0", over the whole test and not since the
        // last sign-in.
        List<ScriptedBackend.Call> FlagZero() => _d.Backend.Calls.Where(c => c.Kind == "data" && c.Data!.TryGetValue("IS_PLAYER_PURCHASED_PACKAGE", out var v) && v == "0").ToList();
        Open();
        Open();
        Assert.Single(FlagZero());
        BuyAndValidate(6, "r1");
        Assert.Equal(1, _d.Player.IsPlayerPurchasedPackage);
        // A new sign-in would allow the flag to be sent once more; the purchase in between is what
        // must prevent it.
        _d.Store.AfterSignIn(new Dictionary<string, string>());
        Open();
        Assert.Single(FlagZero()); // the purchase's "1" is never overwritten
        Assert.Contains(_d.Backend.Calls, c => c.Kind == "data" && c.Data!.TryGetValue("IS_PLAYER_PURCHASED_PACKAGE", out var v) && v == "1");
    }
}
