using System.Collections;
using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The store: its two layouts (item packs and coin packs, or coin packs alone), the cards filled
/// from the pack catalogue "MARKET_PACKS", and the grant of a pack. The in-app store is the
/// backend's purchase call behind a local confirmation panel: Buy has the backend record a paid
/// receipt, the game has it validated, grants only after a yes, and then has it consumed. A grant
/// and its receipt marker are one atomic preferences write, so a receipt is granted once however
/// the run ends; after every sign-in the account's unconsumed receipts are settled
/// (<see cref="AfterSignIn"/>).
/// </summary>
public partial class InAppPurchaseManager : Behaviour
{
    public static InAppPurchaseManager instance = null!;

    /// <summary>Raised whenever the store is asked for (tests and the shell listen).</summary>
    public event Action? StoreRequested;

    /// <summary>The purchase's waiting cover.</summary>
    public GameObject? loadingPanel;

    /// <summary>The item packs' cards, the coin cards of the full store and of the coin-only store.</summary>
    public List<Packs.BigPack> bigPacks = new();
    public List<Packs.SmallPack> smallPacks = new(), otherSmallPacks = new();
    /// <summary>The two store layouts: every pack, and the coin packs alone.</summary>
    public GameObject? allPacksGo, smallPacksGo;
    /// <summary>The local heights of a card's coin text and its shadow when no former amount is shown.</summary>
    public float coinPosWhenDeletedCoinZero, bgPosWhenDeletedCoinZero;
    /// <summary>The item success panel's rows: 0 to 2 boosters, 3 to 6 power-ups, 7 life hours, the last the coins.</summary>
    public List<GameObject> successfulPanelPackInfo = new();
    /// <summary>The local confirmation panel and its product and price texts.</summary>
    public GameObject? purchaseConfirm;
    public Label? confirmProductText, confirmPriceText;

    /// <summary>The catalogue place of the pack being granted.</summary>
    public int packageIndex;
    /// <summary>The unlimited-life hours of the last granted pack.</summary>
    public int lastUnlimitedLifeHours;
    /// <summary>True once the store's product list with its prices has arrived.</summary>
    public bool isInit;

    /// <summary>The catalogue read at sign-in: 14 places, null where no readable pack is.</summary>
    public InAppPurchasePacksContent?[]? catalogue;

    /// <summary>The products and their prices, by product id.</summary>
    public readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);

    /// <summary>How long a purchase waits for each backend answer before it counts as failed.</summary>
    public float purchaseTimeoutSeconds = 20f;

    /// <summary>Seconds from the grant to its success panel.</summary>
    public const float CloseLoadingSeconds = 1.25f;

    private Purchase? _purchase;
    private bool _purchaseFlagSentThisSignIn;
    private IReadOnlyDictionary<string, string>? _signInUserData;
    private bool _signedIn;
    // Consumes the backend confirmed while the receipt's hours were still pending: dropped once they are stored.
    private readonly HashSet<string> _consumedWithHoursPending = new(StringComparer.Ordinal);

    /// <summary>One purchase from its buy button to its result.</summary>
    private sealed class Purchase
    {
        public required int Index;
        public required string Product;
        public string? Receipt;
        public bool Waiting;
        public bool Done;
        public int Step;
    }

    private static PlayfabManager? Pm => PlayfabManager.instance ? PlayfabManager.instance : null;
    private static IBackendClient? Backend => Pm?.backend;
    private static bool Online => Pm?.IsOnlineOrOffline() ?? false;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (loadingPanel) loadingPanel!.SetActive(false);
        // The backend client is made when the scene starts; the product list is asked for once it exists.
        Pm?.RunAfterBootstrap(FetchProducts);
    }

    // ---- products ----

    /// <summary>Asks the backend for the products and their prices (again after a sign-in, until they arrive).</summary>
    public void FetchProducts()
    {
        var backend = Backend;
        if (backend is null || !backend.IsReachable || isInit) return;
        backend.GetStoreProducts(OnProducts, e => Log.Warning($"Store products cannot be loaded ({e}); buying waits for the next sign-in"));
    }

    private void OnProducts(IReadOnlyList<StoreProduct> list)
    {
        products.Clear();
        foreach (var p in list)
            if (InAppPurchasePacks.IndexOf(p.ProductId) >= 0 && p.Price > 0 && p.Currency.Length == 3) products[p.ProductId] = p;
        isInit = true;
        Log.Info($"Store products loaded: {products.Count.ToString(CultureInfo.InvariantCulture)}");
        WritePrices();
    }

    /// <summary>A price as a player reads it: "$4.99", "4,99 €" follows the device's culture only in the digits.</summary>
    public static string PriceText(StoreProduct p)
    {
        var amount = p.Price.ToString("0.00", CultureInfo.InvariantCulture);
        return p.Currency switch
        {
            "USD" => "$" + amount,
            "EUR" => amount + " €",
            "GBP" => "£" + amount,
            _ => amount + " " + p.Currency,
        };
    }

    /// <summary>The price of catalogue place <paramref name="index"/>, or null while it cannot be bought.</summary>
    public StoreProduct? ProductOf(int index)
    {
        if (index < 0 || index >= InAppPurchasePacks.PackCount) return null;
        if (catalogue is null || catalogue[index] is null) return null;
        return products.TryGetValue(InAppPurchasePacks.Products[index], out var p) ? p : null;
    }

    private void WritePrices()
    {
        for (int i = 0; i < bigPacks.Count; i++) WritePrice(bigPacks[i].priceText, i);
        for (int j = 0; j < smallPacks.Count; j++) WritePrice(smallPacks[j].priceText, j + InAppPurchasePacks.BigPackCount);
        for (int j = 0; j < otherSmallPacks.Count; j++) WritePrice(otherSmallPacks[j].priceText, j + InAppPurchasePacks.BigPackCount);
    }

    private void WritePrice(Label? label, int index)
    {
        if (!label) return;
        var p = ProductOf(index);
        label!.Text = p is null ? "…" : PriceText(p);
        var button = label.Transform.Parent?.GetComponent<Button>();
        if (button is not null) button.Interactable = p is not null;
    }

    // ---- the catalogue ----

    /// <summary>Login completion: title data "MARKET_PACKS" is read and the cards filled.</summary>
    public void ApplyMarketPacks(string? json)
    {
        catalogue = InAppPurchasePacks.ReadCatalogue(json);
        if (catalogue is null) return;
        int readable = catalogue.Count(p => p is not null);
        if (readable < InAppPurchasePacks.PackCount)
            Log.Warning($"The pack catalogue has {readable.ToString(CultureInfo.InvariantCulture)} readable packs of 14; the others are hidden");
        LoadPackInfo();
    }

    /// <summary>Whether the catalogue holds at least one pack.</summary>
    public bool HasCatalogue => catalogue is not null && catalogue.Any(p => p is not null);

    public InAppPurchasePacksContent? Pack(int index) =>
        catalogue is not null && index >= 0 && index < catalogue.Length ? catalogue[index] : null;

    /// <summary>
    /// Opens the store: nothing while input is closed; without a network the no-internet popup;
    /// without a catalogue a new sign-in; else the full store or the coin-only one.
    /// </summary>
    public void CheckForOpenedPacks()
    {
        StoreRequested?.Invoke();
        var gm = GameManager.instance;
        var bm = ButtonManager.instance;
        if (gm && !gm.generalClick) return;
        int coins = Pm?.playerData?.playerVirtualCurrency ?? 0;
        if (!NetworkReachable)
        {
            GameManager.Trace?.Store("offline", coins);
            bm?.ShowNoInternet(ButtonManager.Localized("textList_50"));
            return;
        }
        bool full = FullStoreOpen();
        if (allPacksGo) allPacksGo!.SetActive(full);
        if (smallPacksGo) smallPacksGo!.SetActive(!full);
        SendPurchaseFlagOnce();
        if (HasCatalogue)
        {
            LoadPackInfo();
            GameManager.Trace?.Store(full ? "full" : "coins", coins);
            if (bm && !bm!.IsShown(bm.storePanel)) bm.SlidePanelWithoutDelay(bm.storePanel);
        }
        else
        {
            GameManager.Trace?.Store("login", coins);
            Log.Info("Internet found! Logging in...");
            Pm?.LoginOnlineForStore();
        }
    }

    /// <summary>A network to the backend: a client that can reach it.</summary>
    public static bool NetworkReachable => Backend is { IsReachable: true };

    /// <summary>
    /// The full store: the title settings exist and either the build is the debug build, or the
    /// passed levels reach the unlock level of every booster.
    /// </summary>
    public bool FullStoreOpen()
    {
        var pm = Pm;
        var settings = pm?.currentServerSettings;
        if (pm is null || settings is null) return false;
        if (settings.APPLE_DEBUG_VERSION == pm.APP_BUNDLE_VERSION) return true;
        int passed = MapManager.instance ? MapManager.instance.totalPassedLevels : 0;
        return pm.boostOpeningLevel.Count > 0 && pm.boostOpeningLevel.All(b => passed >= (int)b.Y);
    }

    /// <summary>
    /// The purchaser flag "0" for an account that has none yet: only while the player is no
    /// purchaser, and once per sign-in, so a later opening never overwrites a purchase's "1".
    /// </summary>
    private void SendPurchaseFlagOnce()
    {
        var pm = Pm;
        if (pm is null || !_signedIn || _purchaseFlagSentThisSignIn || !Online) return;
        if (_signInUserData is not null && _signInUserData.ContainsKey("IS_PLAYER_PURCHASED_PACKAGE")) return;
        if (pm.playerData.IsPlayerPurchasedPackage != 0) return;
        _purchaseFlagSentThisSignIn = true;
        pm.backend!.UpdateUserData(new Dictionary<string, string> { ["IS_PLAYER_PURCHASED_PACKAGE"] = "0" }, () => { }, _ => { });
    }

    /// <summary>Fills every card from the catalogue; a place without a readable pack hides its card.</summary>
    public void LoadPackInfo()
    {
        for (int i = 0; i < bigPacks.Count; i++)
        {
            var card = bigPacks[i];
            var pack = Pack(i);
            if (card.parentObject) card.parentObject!.SetActive(pack is not null);
            if (pack is null) continue;
            card.packageName = pack.PACK_NAME;
            if (card.packNameText) card.packNameText!.Text = PackTitle(i);
            card.coinFromPack = pack.COIN;
            ButtonManager.SetWithShadow(card.coinsFromPackText, card.coinsFromPackTextBG, pack.COIN_STRING!);
            card.deletedCoinFromPack = ParseOr0(pack.DELETED_COIN);
            OldAmount(card.deletedCoinFromPackText, card.coinsFromPackText, card.coinsFromPackTextBG, pack.DELETED_COIN!);
            card.discountPercent = pack.extraPercentage;
            Badge(card.discountText, pack.extraPercentage!, "%" + pack.extraPercentage);
            var amounts = pack.Amounts();
            for (int s = 0; s < card.packContainsList.Count && s < amounts.Length; s++)
            {
                var slot = card.packContainsList[s];
                if (amounts[s] == 0) { slot.SetActive(false); continue; }
                var count = slot.Transform.ChildCount > 1 ? slot.Transform.GetChild(1).GetComponent<Label>() : null;
                if (count is not null) count.Text = Dec(amounts[s]) + (s == amounts.Length - 1 ? "H" : "");
            }
        }
        FillSmall(smallPacks);
        LoadOtherSmallPacks();
        WritePrices();
    }

    /// <summary>The coin-only store's cards, from the coin packs exactly as the full store's.</summary>
    public void LoadOtherSmallPacks() => FillSmall(otherSmallPacks);

    private void FillSmall(List<Packs.SmallPack> cards)
    {
        for (int j = 0; j < cards.Count; j++)
        {
            var card = cards[j];
            var pack = Pack(j + InAppPurchasePacks.BigPackCount);
            if (card.parentObject) card.parentObject!.SetActive(pack is not null);
            if (pack is null) continue;
            card.coinFromPack = pack.COIN;
            ButtonManager.SetWithShadow(card.coinsFromPackText, card.coinsFromPackTextBG, pack.COIN_STRING!);
            card.deletedCoinFromPack = ParseOr0(pack.DELETED_COIN);
            card.discountPercent = pack.extraPercentage;
            Badge(card.discountText, pack.extraPercentage!, " EXTRA\n%" + pack.extraPercentage);
            OldAmount(card.deletedCoinFromPackText, card.coinsFromPackText, card.coinsFromPackTextBG, pack.DELETED_COIN!);
        }
    }

    /// <summary>The struck former amount, or none: then the strike fades out and the coin texts move to their own heights.</summary>
    private void OldAmount(Label? oldText, Label? coinText, Label? coinShadow, string deleted)
    {
        if (!oldText) return;
        oldText!.Text = deleted;
        var strike = oldText.Transform.ChildCount > 0 ? oldText.Transform.GetChild(0).GetComponent<Image>() : null;
        if (deleted == "0")
        {
            strike?.DOFade(0, 0.2f);
            oldText.Text = "";
            static void At(Label? l, float y) { if (l) l!.Transform.LocalPosition = new Vector3(l.Transform.LocalPosition.X, y, l.Transform.LocalPosition.Z); }
            At(coinText, coinPosWhenDeletedCoinZero);
            At(coinShadow, bgPosWhenDeletedCoinZero);
        }
        else strike?.DOFade(1, 0.2f);
    }

    private static void Badge(Label? text, string percent, string shown)
    {
        if (!text) return;
        var badge = text!.Transform.Parent;
        if (percent == "0") { if (badge is not null) badge.GameObject.SetActive(false); return; }
        if (badge is not null) badge.GameObject.SetActive(true);
        text.Text = shown;
    }

    // ---- buying ----

    /// <summary>
    /// A card's buy button: the waiting cover, then the confirmation panel with the product and its
    /// price. A place without a readable pack or a price cannot be bought.
    /// </summary>
    public void BuyPack(int index)
    {
        if (_purchase is not null && !_purchase.Done) return;
        var product = ProductOf(index);
        if (product is null)
        {
            Log.Warning($"Pack {Dec(index)} cannot be bought: it has no readable catalogue entry or no price");
            return;
        }
        _purchase = new Purchase { Index = index, Product = product.ProductId };
        if (loadingPanel) loadingPanel!.SetActive(true);
        if (confirmProductText) confirmProductText!.Text = PackTitle(index);
        if (confirmPriceText) confirmPriceText!.Text = PriceText(product);
        var bm = ButtonManager.instance;
        if (bm) bm.SlidePanelWithoutDelay(purchaseConfirm);
    }

    /// <summary>The name a player reads for a pack.</summary>
    public static string PackTitle(int index)
    {
        if (index < InAppPurchasePacks.BigPackCount) return ButtonManager.Localized("StorePack_" + Dec(index + 1));
        var coins = instance ? instance.Pack(index)?.COIN_STRING : null;
        return (coins ?? "") + " " + ButtonManager.Localized("StoreCoins");
    }

    /// <summary>Whether the confirmation panel waits for an answer.</summary>
    public bool IsConfirming => _purchase is { Done: false, Step: 0 } && ButtonManager.instance && ButtonManager.instance.IsShown(purchaseConfirm);

    /// <summary>The confirmation's Buy: the backend records the payment.</summary>
    public void ConfirmBuy()
    {
        var p = _purchase;
        if (p is null || p.Done || p.Step != 0) return;
        CloseConfirm();
        var backend = Backend;
        if (backend is null || !Online) { Finish(p, "failed"); return; }
        p.Step = 1;
        Wait(p);
        backend.RecordPurchase(p.Product, receipt => { if (Answered(p)) OnPaid(p, receipt); }, e => { if (Answered(p)) FailPurchase(p, e); });
    }

    /// <summary>The confirmation's Cancel (also the back key): nothing is paid.</summary>
    public void ConfirmCancel()
    {
        var p = _purchase;
        if (p is null || p.Done || p.Step != 0) return;
        CloseConfirm();
        Finish(p, "cancelled");
    }

    /// <summary>The confirmation's Fail: the payment is refused, as a store may refuse it.</summary>
    public void ConfirmFail()
    {
        var p = _purchase;
        if (p is null || p.Done || p.Step != 0) return;
        CloseConfirm();
        Finish(p, "failed");
    }

    private void CloseConfirm()
    {
        var bm = ButtonManager.instance;
        if (bm && bm.IsShown(purchaseConfirm)) bm.SlideOutPanelWithoutAfterSlide(purchaseConfirm);
    }

    /// <summary>Starts the wait for the current step's answer; no answer in time fails the purchase.</summary>
    private void Wait(Purchase p)
    {
        p.Waiting = true;
        int step = p.Step;
        StartCoroutine(Timeout(p, step));
    }

    private IEnumerator Timeout(Purchase p, int step)
    {
        yield return new WaitForSecondsRealtime(purchaseTimeoutSeconds);
        if (p.Done || !p.Waiting || p.Step != step) yield break;
        Log.Warning("The purchase got no answer in time; it counts as failed (a paid receipt is settled at the next sign-in)");
        FailPurchase(p, "timeout");
    }

    /// <summary>An answer counts only while its purchase waits for it: a late one after a timeout is left to the next sign-in.</summary>
    private static bool Answered(Purchase p)
    {
        if (p.Done || !p.Waiting) return false;
        p.Waiting = false;
        return true;
    }

    private void OnPaid(Purchase p, string receipt)
    {
        p.Receipt = receipt;
        GameManager.Trace?.Purchase(p.Product, p.Index, "paid", receipt);
        p.Step = 2;
        Wait(p);
        Backend!.ValidateReceipt(receipt, v => { if (Answered(p)) OnValidated(p, v); }, e => { if (Answered(p)) FailPurchase(p, e); });
    }

    private void OnValidated(Purchase p, ReceiptValidation v)
    {
        if (!v.Valid || v.ProductId != p.Product)
        {
            FailPurchase(p, "the receipt is not valid");
            return;
        }
        p.Done = true;
        if (!GrantReceipt(p.Receipt!, p.Index, showPanel: true))
        {
            // Granted before (this cannot happen for a fresh receipt): the panel still closes.
            if (loadingPanel) loadingPanel!.SetActive(false);
        }
        ConsumeIfGranted(p.Receipt!);
    }

    private void FailPurchase(Purchase p, string why)
    {
        Log.Warning($"The purchase failed: {why}");
        Finish(p, "failed");
    }

    /// <summary>A purchase that ends without a grant: the cover lifts and the failed or cancelled face shows.</summary>
    private void Finish(Purchase p, string result)
    {
        p.Done = true;
        p.Waiting = false;
        if (result != "paid") GameManager.Trace?.Purchase(p.Product, p.Index, result, p.Receipt);
        if (loadingPanel) loadingPanel!.SetActive(false);
        var bm = ButtonManager.instance;
        if (bm) bm.PaymentPanelChange(result == "cancelled" ? bm.paymentCancelledPanel : bm.paymentFailedPanel);
    }

    // ---- granting ----

    /// <summary>
    /// Grants pack <paramref name="index"/> for <paramref name="receipt"/> unless the device has
    /// granted that receipt before: the item lists, the purchaser flag, the coin change and the
    /// receipt's marker are written in one preferences batch. False when nothing was granted.
    /// </summary>
    public bool GrantReceipt(string receipt, int index, bool showPanel)
    {
        var pack = Pack(index);
        var data = Pm?.playerData;
        if (pack is null || data is null)
        {
            Log.Warning($"A receipt for pack {Dec(index)} cannot be granted: the pack has no readable catalogue entry");
            return false;
        }
        if (ReceiptLedger.Has(receipt)) return false;
        packageIndex = index;
        PlayfabPlayerData.holdCoinSends = true;
        try
        {
            using (Prefs.Batch())
            {
                if (showPanel)
                {
                    LoadSuccessfulPanelIcons(index);
                    var bm = ButtonManager.instance;
                    if (bm) StartCoroutine(CloseLoading(index < InAppPurchasePacks.BigPackCount || index == 13 ? bm.paymentSuccessfulPanel : bm.paymentSuccessfulPanelOnlyCoin));
                }
                GivePackageToPlayer(index, receipt);
                ReceiptLedger.Add(receipt, pack.LIFE);
            }
        }
        finally { PlayfabPlayerData.holdCoinSends = false; }
        data.FlushCoinRequests();
        GameManager.Trace?.Grant(index, receipt, pack.COIN, pack.LIFE, data.playerBoosts.Select(b => (int)b.count), data.playerPowerUps.Select(b => (int)b.count), data.playerVirtualCurrency);
        if (pack.LIFE != 0) Pm!.GiveUnlimitedLifeToPlayer(receipt, pack.LIFE);
        return true;
    }

    /// <summary>Grants pack <paramref name="index"/>'s coins and items; its unlimited-life hours follow the server time.</summary>
    public void GivePackageToPlayer(int index, string? receipt = null)
    {
        var pack = Pack(index);
        var data = Pm?.playerData;
        if (pack is null || data is null) return;
        if (pack.LIFE != 0) lastUnlimitedLifeHours = pack.LIFE;
        if (pack.COIN != 0) data.SaveCoinState(pack.COIN, false, true, true);
        var boosts = pack.Boosts();
        for (int i = 0; i < data.playerBoosts.Count && i < boosts.Length; i++)
            data.playerBoosts[i] = (i, data.playerBoosts[i].count + boosts[i]);
        var powerUps = pack.PowerUps();
        for (int j = 0; j < data.playerPowerUps.Count && j < powerUps.Length; j++)
            data.playerPowerUps[j] = (j, data.playerPowerUps[j].count + powerUps[j]);
        data.UpdateVariablesAfterPurchase(PlayfabPlayerData.ItemCountList(data.playerBoosts), PlayfabPlayerData.ItemCountList(data.playerPowerUps), true);
    }

    /// <summary>
    /// Fills the success panel: the coins of a coin pack, or the rows of an item pack. The welcome
    /// pack's multiplier is not shown: the panel says what the grant gives.
    /// </summary>
    public void LoadSuccessfulPanelIcons(int index)
    {
        var pack = Pack(index);
        var bm = ButtonManager.instance;
        if (pack is null || !bm) return;
        if (index >= InAppPurchasePacks.BigPackCount && index != 13)
        {
            var panel = bm.paymentSuccessfulPanelOnlyCoin;
            if (panel && panel!.Transform.ChildCount > 6)
            {
                panel.Transform.GetChild(5).GetComponent<Label>()!.Text = Dec(pack.COIN);
                panel.Transform.GetChild(6).GetComponent<Label>()!.Text = Dec(pack.COIN);
            }
            return;
        }
        var amounts = pack.Amounts();
        for (int r = 0; r < successfulPanelPackInfo.Count; r++)
        {
            var row = successfulPanelPackInfo[r];
            bool coinRow = r == successfulPanelPackInfo.Count - 1;
            int amount = coinRow ? pack.COIN : r < amounts.Length ? amounts[r] : 0;
            row.SetActive(amount != 0);
            if (amount == 0) continue;
            var text = row.Transform.ChildCount > 1 ? row.Transform.GetChild(1).GetComponent<Label>() : null;
            if (text is not null) text.Text = Dec(amount) + (r == 7 && !coinRow ? "H" : "");
        }
    }

    /// <summary>After 1.25 s the waiting cover lifts and the result panel shows.</summary>
    public IEnumerator CloseLoading(GameObject? tr)
    {
        yield return new WaitForSeconds(CloseLoadingSeconds);
        if (loadingPanel) loadingPanel!.SetActive(false);
        var bm = ButtonManager.instance;
        if (bm) bm.PaymentPanelChange(tr);
    }

    // ---- consuming and settling ----

    private void Consume(string receipt)
    {
        var backend = Backend;
        if (backend is null) return;
        backend.ConsumeReceipt(receipt, result => OnConsumed(receipt, result), e => Log.Warning($"A receipt could not be consumed ({e}); it is settled at the next sign-in"));
    }

    /// <summary>A receipt is consumed only once the device has granted it: a paid pack that could not be granted stays for the next sign-in.</summary>
    private void ConsumeIfGranted(string receipt)
    {
        if (ReceiptLedger.Has(receipt)) Consume(receipt);
        else Log.Warning("A paid receipt could not be granted; it stays unconsumed until the next sign-in");
    }

    private void OnConsumed(string receipt, string result)
    {
        GameManager.Trace?.Consume(receipt, result);
        if (result is not ("ok" or "already")) return;
        if (ReceiptLedger.Find(receipt) is { HoursPending: > 0 }) _consumedWithHoursPending.Add(receipt);
        else ReceiptLedger.Drop(receipt);
    }

    /// <summary>The unlimited-life end of a receipt's pack is stored: a consumed receipt's marker goes.</summary>
    public void OnHoursStored(string receipt)
    {
        if (_consumedWithHoursPending.Remove(receipt)) ReceiptLedger.Drop(receipt);
    }

    /// <summary>
    /// After every sign-in: the products again while they are missing, then the account's paid and
    /// unconsumed receipts. A marked receipt is only consumed; an unmarked one is validated, granted
    /// and consumed. A marker whose receipt the backend no longer lists is dropped, once its hours
    /// are stored. <paramref name="userData"/> is the sign-in's user data.
    /// </summary>
    public void AfterSignIn(IReadOnlyDictionary<string, string>? userData)
    {
        _signedIn = true;
        _signInUserData = userData;
        _purchaseFlagSentThisSignIn = false;
        FetchProducts();
        var backend = Backend;
        if (backend is null) return;
        backend.GetUnconsumedReceipts(Settle, e => Log.Warning($"The account's receipts cannot be loaded ({e}); they are settled at the next sign-in"));
    }

    private void Settle(IReadOnlyList<StoreReceipt> receipts)
    {
        var listed = new HashSet<string>(receipts.Select(r => r.ReceiptId), StringComparer.Ordinal);
        foreach (var m in ReceiptLedger.All())
        {
            if (m.HoursPending > 0) Pm?.GiveUnlimitedLifeToPlayer(m.Receipt, m.HoursPending);
            if (listed.Contains(m.Receipt)) continue;
            if (m.HoursPending > 0) _consumedWithHoursPending.Add(m.Receipt);
            else ReceiptLedger.Drop(m.Receipt);
        }
        foreach (var r in receipts)
        {
            if (ReceiptLedger.Has(r.ReceiptId)) { Consume(r.ReceiptId); continue; }
            int index = InAppPurchasePacks.IndexOf(r.ProductId);
            if (index < 0) { Log.Warning("A receipt names no pack of the store; it is left alone"); continue; }
            var id = r.ReceiptId;
            Backend!.ValidateReceipt(id, v =>
            {
                if (!v.Valid || v.ProductId != r.ProductId) { Log.Warning("A listed receipt is not valid; nothing is granted"); return; }
                if (GrantReceipt(id, index, showPanel: false)) Log.Info($"A paid pack from an earlier run was granted: {r.ProductId}");
                ConsumeIfGranted(id);
            }, e => Log.Warning($"A receipt could not be validated ({e}); it is settled at the next sign-in"));
        }
    }

    private static int ParseOr0(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);
}
