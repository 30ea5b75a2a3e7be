/*
 * Builds the store, the purchase dialogs and the ad panel, and fixes the child order and list
 * order that other code uses to find their parts. BuildStore makes the cards with BigCard and
 * SmallCard, which share CoinRow and BadgeLabel, and gathers them in InAppPurchaseManager's lists.
 * A card's button calls BuyPack with the pack's index; the confirmation's three buttons call the
 * same manager. The result panel has one window with four faces, of which the fitting one is to be
 * switched on. LocalizedTexts writes its labels whenever its panel is enabled.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The store's screens: the store panel with its two layouts (six item-pack cards of eight slots
/// over six coin cards, or six coin cards alone), the purchase's waiting cover and confirmation,
/// the payment info panel with its four faces, the no-internet popup, the ad panel, and the map
/// bar's store button. Layout numbers are canvas pixels.
/// </summary>
public static partial class ShellPanels
{
    /// <summary>The local height of a card's coin text (and its shadow) when no former amount is shown.</summary>
    public const float CoinTextHeightAlone = 0, CoinShadowHeightAlone = -4;
    /// <summary>
    /// Height of the coin text when a former amount stands above it; CoinRow builds cards in this
    /// state.
    /// </summary>
    private const float CoinTextHeightStruck = -18;

    private static readonly Color CardInk = Color.White;
    private static readonly Color StruckInk = new(0.8f, 0.84f, 1f, 1);

    /// <summary>The big cards' slot pictures: rocket, bomb, joker, dynamite, dart, fire, wind, lives.</summary>
    private static readonly string[] SlotPictures = { "store_rocket", "store_bomb", "jokerHead", "pu_dynamite", "pu_dart", "pu_fire", "pu_wind", "icon_heart" };

    private static void BuildStore(Transform root, ButtonManager bm, InAppPurchaseManager store, SceneTexts texts)
    {
        // Cards are built with the text lowered, so the manager needs these heights to centre the
        // amount on a card without a former one.
        store.coinPosWhenDeletedCoinZero = CoinTextHeightAlone;
        store.bgPosWhenDeletedCoinZero = CoinShadowHeightAlone;

        // ---- the store panel ----
        bm.storePanel = SlidingPanel(root, "storePanel", new Vector2(2120, 1180), out var window);
        texts.textList[34] = PanelLabel(window, "title", new Vector3(0, 532, 0), new Vector2(900, 90), 66, out _); // "Shop"
        var close = MakeImage(window, "closeButton", "icon_close", new Vector3(990, 520, 0), new Vector2(100, 100));
        close.AddComponent<Button>().OnClick.AddListener(bm.CloseStorePanel);

        // The two layouts are separate objects of the same size on the same spot, so one can be
        // swapped for the other by switching them. This one starts visible, coinsOnly hidden.
        var all = new GameObject("allPacks", window);
        all.AddComponent<UIRect>().Size = new Vector2(2120, 1180);
        store.allPacksGo = all;
        // The 2.5 centres six cards: x runs from -850 to 850 in steps of 340, which leaves 20
        // between cards 320 wide. Another BigPackCount would need another offset.
        for (int i = 0; i < InAppPurchasePacks.BigPackCount; i++)
            store.bigPacks.Add(BigCard(all.Transform, i, new Vector3((i - 2.5f) * 340, 120, 0), store));
        for (int j = 0; j < InAppPurchasePacks.SmallPackCount; j++)
            store.smallPacks.Add(SmallCard(all.Transform, "smallPack" + j, j, new Vector3((j - 2.5f) * 340, -372, 0), store));

        var coinsOnly = new GameObject("smallPacks", window);
        coinsOnly.AddComponent<UIRect>().Size = new Vector2(2120, 1180);
        store.smallPacksGo = coinsOnly;
        // The same coin packs again, three to a row: j = 4 gives 4 % 3 - 1 = 0, the middle column,
        // in the lower row. They go into their own list, so a change to a pack has to reach both
        // lists.
        for (int j = 0; j < InAppPurchasePacks.SmallPackCount; j++)
            store.otherSmallPacks.Add(SmallCard(coinsOnly.Transform, "otherSmallPack" + j, j, new Vector3((j % 3 - 1) * 420, j < 3 ? 190 : -230, 0), store));
        coinsOnly.SetActive(false);
        bm.storePanel.SetActive(false);

        // ---- the purchase's waiting cover ----
        var cover = Backdrop(root, "purchaseLoadingPanel", 0.45f);
        var spinner = MakeImage(cover.Transform, "spinner", "icon_store", Vector3.Zero, new Vector2(140, 140));
        // The spinner lets pointer hits through to the cover behind it.
        spinner.GetComponent<Image>()!.RaycastTarget = false;
        cover.AddComponent<PanelWatch>();
        cover.SetActive(false);
        store.loadingPanel = cover;

        // ---- the confirmation: product, price, Buy, Cancel, Fail ----
        store.purchaseConfirm = SlidingPanel(root, "purchaseConfirm", new Vector2(1200, 640), out var confirm);
        var confirmTitle = PanelLabel(confirm, "title", new Vector3(0, 230, 0), new Vector2(1000, 90), 60, out _);
        // Product and price get no text here; the labels are stored for the manager to fill before
        // the panel is shown.
        store.confirmProductText = PanelLabel(confirm, "product", new Vector3(0, 100, 0), new Vector2(1000, 90), 54, out _);
        store.confirmPriceText = PanelLabel(confirm, "price", new Vector3(0, -10, 0), new Vector2(600, 90), 64, out _);
        var buy = MakeButton(confirm, "confirmBuy", "button_green", new Vector3(-380, -200, 0), out var buyLabel);
        buy.OnClick.AddListener(store.ConfirmBuy);
        var cancel = MakeButton(confirm, "confirmCancel", "button_blue", new Vector3(0, -200, 0), out var cancelLabel);
        cancel.OnClick.AddListener(store.ConfirmCancel);
        var fail = MakeButton(confirm, "confirmFail", "button_red", new Vector3(380, -200, 0), out var failLabel);
        fail.OnClick.AddListener(store.ConfirmFail);
        // Texts is assigned after the component is added, so an OnEnable during the adding would
        // meet an empty list. The words are written when the panel is next shown.
        store.purchaseConfirm.AddComponent<LocalizedTexts>().Texts = new()
        {
            (confirmTitle, "PurchaseConfirmTitle"), (buyLabel, "PurchaseBuy"), (cancelLabel, "PurchaseCancel"), (failLabel, "PurchaseFail"),
        };
        store.purchaseConfirm.SetActive(false);

        // ---- the payment info panel and its four faces ----
        bm.paymentInfoPanel = SlidingPanel(root, "paymentInfoPanel", new Vector2(1240, 800), out var info);
        // The OK button belongs to the window and not to a face, so it serves whichever of the
        // four faces is showing.
        var ok = MakeButton(info, "okButton", "button_green", new Vector3(0, -300, 0), out var okLabel);
        okLabel.Text = "OK";
        bm.noticeOkLabels.Add(okLabel);
        ok.OnClick.AddListener(bm.ClosePaymentInfoPanel);

        var success = Face(info, "paymentSuccessfulPanel");
        texts.textList[39] = PanelLabel(success.Transform, "message", new Vector3(0, 300, 0), new Vector2(1100, 90), 54, out _);
        for (int r = 0; r < 9; r++)
        {
            // Rows 0 to 7 are the big card's slots, the last the coins; five on top, four below.
            bool top = r < 5;
            // Rows 0 to 4 run from x = -420 to 420. Rows 5 to 8 run from -315 to 315, since the
            // offset 6.5 is the middle of 5 and 8.
            var at = new Vector3(top ? (r - 2) * 210 : (r - 6.5f) * 210, top ? 120 : -90, 0);
            var row = new GameObject(r == 8 ? "coinRow" : "row" + r, success.Transform);
            row.AddComponent<UIRect>().Size = new Vector2(200, 190);
            row.Transform.LocalPosition = at;
            // SlotPictures has eight entries, so row 8 must take the coin picture and not index
            // the array. The icon comes first, which makes the count child 1.
            MakeImage(row.Transform, "icon", r == 8 ? "icon_coin" : SlotPictures[r], new Vector3(0, 20, 0), new Vector2(110, 110));
            CountLabel(row.Transform, new Vector3(0, -68, 0), 44, PanelInk);
            // The place in this list is the slot number, with the coins at 8, so the order of the
            // loop matters.
            store.successfulPanelPackInfo.Add(row);
        }
        bm.paymentSuccessfulPanel = success;

        // The coin-only face: its children 5 and 6 are the coin count and its shadow.
        var onlyCoin = Face(info, "paymentSuccessfulPanelOnlyCoin");
        texts.textList[40] = PanelLabel(onlyCoin.Transform, "message", new Vector3(0, 280, 0), new Vector2(1100, 90), 54, out _); // children 0, 1
        // These three pictures are children 2, 3 and 4. Adding or removing one would move the coin
        // count and its shadow away from places 5 and 6.
        MakeImage(onlyCoin.Transform, "shine", "icon_star", new Vector3(-150, 120, 0), new Vector2(70, 70));
        MakeImage(onlyCoin.Transform, "coin", "icon_coin", new Vector3(-230, 40, 0), new Vector2(190, 190));
        MakeImage(onlyCoin.Transform, "plus", "pu_plus", new Vector3(-100, 40, 0), new Vector2(64, 64));
        var coinCount = CountLabel(onlyCoin.Transform, new Vector3(170, 40, 0), 104, PanelInk, 440);
        // CountLabel names its object "count"; the new names tell the number and its pale twin
        // apart.
        coinCount.GameObject.Name = "coins";
        coinCount.Align = TextAlign.MiddleLeft;
        // Made after the count so that it becomes child 6. It is the same size, moved by -3 and 4,
        // and at a quarter of full opacity.
        var coinGlow = CountLabel(onlyCoin.Transform, new Vector3(167, 44, 0), 104, new Color(1, 1, 1, 0.25f), 440);
        coinGlow.GameObject.Name = "coinsBG";
        coinGlow.Align = TextAlign.MiddleLeft;
        bm.paymentSuccessfulPanelOnlyCoin = onlyCoin;

        var failed = Face(info, "paymentFailedPanel");
        MakeImage(failed.Transform, "icon", "icon_close", new Vector3(0, 140, 0), new Vector2(170, 170));
        texts.textList[41] = PanelLabel(failed.Transform, "message", new Vector3(0, -40, 0), new Vector2(1100, 160), 54, out _);
        bm.paymentFailedPanel = failed;
        var cancelled = Face(info, "paymentCancelledPanel");
        MakeImage(cancelled.Transform, "icon", "icon_undo", new Vector3(0, 140, 0), new Vector2(170, 170));
        texts.textList[42] = PanelLabel(cancelled.Transform, "message", new Vector3(0, -40, 0), new Vector2(1100, 160), 54, out _);
        bm.paymentCancelledPanel = cancelled;
        bm.paymentInfoPanel.SetActive(false);

        // ---- no internet ----
        bm.noInternetConnectionPopup = SlidingPanel(root, "noInternetConnectionPopup", new Vector2(1000, 560), out var offline);
        texts.textList[51] = PanelLabel(offline, "title", new Vector3(0, 190, 0), new Vector2(900, 90), 60, out _);
        // The message has no fixed place in texts.textList; it is kept in bm, which can set the
        // wording.
        bm.noInternetConnectionPopupText = PanelLabel(offline, "message", new Vector3(0, 20, 0), new Vector2(900, 180), 46, out _);
        var offlineOk = MakeButton(offline, "okButton", "button_green", new Vector3(0, -180, 0), out var offlineOkLabel);
        offlineOkLabel.Text = "OK";
        bm.noticeOkLabels.Add(offlineOkLabel);
        offlineOk.OnClick.AddListener(bm.CloseNoInternet);
        bm.noInternetConnectionPopup.SetActive(false);
    }

    /// <summary>The ad panel, over everything: the ad's picture, "Advertisement", a note, the countdown and the close button.</summary>
    private static void BuildAdPanel(Transform root)
    {
        var panel = Backdrop(root, "adPanel", 0.94f);
        panel.GetComponent<Image>()!.Color = new Color(0.03f, 0.03f, 0.06f, 0.96f);
        var title = MakeLabel(panel.Transform, "title", new Vector3(0, 500, 0), new Vector2(1200, 100), 72, out var titleShadow);
        MakeImage(panel.Transform, "picture", "ad_picture", new Vector3(0, 40, 0), new Vector2(1200, 700));
        var kind = MakeLabel(panel.Transform, "note", new Vector3(0, -400, 0), new Vector2(1600, 80), 48, out var kindShadow);
        var ring = MakeImage(panel.Transform, "countdown", "store_badge", new Vector3(820, 440, 0), new Vector2(150, 150));
        // The seconds hang under the ring, so moving or hiding the countdown takes both along.
        var count = MakeLabel(ring.Transform, "seconds", new Vector3(0, 4, 0), new Vector2(140, 100), 64, out _);
        var close = MakeImage(panel.Transform, "adClose", "icon_close", new Vector3(990, 520, 0), new Vector2(120, 120));
        var ad = panel.AddComponent<AdPanel>();
        close.AddComponent<Button>().OnClick.AddListener(ad.Close);
        ad.countdownText = count;
        ad.kindText = kind;
        ad.adClose = close;
        // Both lengths are read once, while the panel is built, and kept in the ad component.
        ad.rewardedSeconds = GameSettings.Current.Seconds("AdRewardedSeconds", 5);
        ad.interstitialSeconds = GameSettings.Current.Seconds("AdInterstitialSeconds", 3);
        // LocalizedTexts writes one label per entry, so the title and its shadow are listed
        // separately with the same key.
        panel.AddComponent<LocalizedTexts>().Texts = new() { (title, "Advertisement"), (titleShadow, "Advertisement") };
        _ = kindShadow;
        // AdPanel receives the note's label alone, so the shadow twin is switched off.
        kindShadow.GameObject.SetActive(false);
    }

    /// <summary>An item pack's card: name, coins (with a former amount struck), badge, eight slots and the buy button.</summary>
    private static Packs.BigPack BigCard(Transform parent, int index, Vector3 at, InAppPurchaseManager store)
    {
        var card = MakeImage(parent, "bigPack" + index, "store_card", at, new Vector2(320, 620));
        var pack = new Packs.BigPack { parentObject = card };
        pack.packNameText = MakeLabel(card.Transform, "packName", new Vector3(-22, 262, 0), new Vector2(230, 60), 36, out _);
        MakeImage(card.Transform, "coinIcon", "icon_coin", new Vector3(-108, 172, 0), new Vector2(72, 72));
        // The out arguments write straight into the pack's fields, so these must remain fields; a
        // property cannot be passed as out.
        CoinRow(card.Transform, new Vector3(34, 180, 0), out pack.coinsFromPackText, out pack.coinsFromPackTextBG, out pack.deletedCoinFromPackText);
        pack.discountText = BadgeLabel(card.Transform, new Vector3(128, 290, 0), 34, "%20");
        // Two rows of four: x runs -114, -38, 38, 114, with slots 0 to 3 at 52 and 4 to 7 at -80.
        // Slot 5, for instance, is at (-38, -80).
        for (int s = 0; s < 8; s++)
        {
            var slot = new GameObject("slot" + s, card.Transform);
            slot.AddComponent<UIRect>().Size = new Vector2(74, 110);
            slot.Transform.LocalPosition = new Vector3((s % 4 - 1.5f) * 76, s < 4 ? 52 : -80, 0);
            MakeImage(slot.Transform, "icon", SlotPictures[s], new Vector3(0, 16, 0), new Vector2(66, 66));
            // Added after the icon, so that it is the slot's child 1.
            CountLabel(slot.Transform, new Vector3(0, -38, 0), 30, CardInk);
            // The list follows the order of SlotPictures, so an index means the same item here, in
            // the pictures and in the success face's rows.
            pack.packContainsList.Add(slot);
        }
        var buy = MakeButton(card.Transform, "buyButton", "button_green", new Vector3(0, -238, 0), out var price);
        buy.GetComponent<UIRect>()!.Size = new Vector2(270, 104);
        pack.priceText = price;
        // The lambda captures this call's own index, so each card buys its own pack.
        buy.OnClick.AddListener(() => store.BuyPack(index));
        return pack;
    }

    /// <summary>A coin pack's card: coins (with a former amount struck), badge and the buy button.</summary>
    private static Packs.SmallPack SmallCard(Transform parent, string name, int j, Vector3 at, InAppPurchaseManager store)
    {
        var card = MakeImage(parent, name, "store_card", at, new Vector2(320, 290));
        var pack = new Packs.SmallPack { parentObject = card };
        MakeImage(card.Transform, "coinIcon", "icon_coin", new Vector3(-92, 50, 0), new Vector2(96, 96));
        CoinRow(card.Transform, new Vector3(34, 46, 0), out pack.coinsFromPackText, out pack.coinsFromPackTextBG, out pack.deletedCoinFromPackText);
        pack.discountText = BadgeLabel(card.Transform, new Vector3(148, 138, 0), 24, " EXTRA\n%20");
        var buy = MakeButton(card.Transform, "buyButton", "button_green", new Vector3(0, -82, 0), out var price);
        buy.GetComponent<UIRect>()!.Size = new Vector2(260, 96);
        pack.priceText = price;
        // Coin packs are numbered after the item packs: with six of those, j = 0 becomes 6 and j =
        // 5 becomes 11. Card j in either layout therefore asks for the same pack.
        int index = j + InAppPurchasePacks.BigPackCount;
        buy.OnClick.AddListener(() => store.BuyPack(index));
        return pack;
    }

    /// <summary>The coin amount with its shadow, and above it the former amount whose child 0 is the strike.</summary>
    private static GameObject CoinRow(Transform card, Vector3 at, out Label? coins, out Label? coinsShadow, out Label? old)
    {
        var row = new GameObject("coinRow", card);
        row.AddComponent<UIRect>().Size = new Vector2(220, 120);
        row.Transform.LocalPosition = at;
        var struck = MakeLabel(row.Transform, "deletedCoin", new Vector3(0, 30, 0), new Vector2(200, 50), 34, out var struckShadow);
        struck.Color = StruckInk;
        // MakeLabel comes with a shadow twin, which the struck amount does not use, so it is
        // removed at once.
        EngineObject.Destroy(struckShadow.GameObject);
        // The strike is a child of the old amount, so both vanish together when that label's
        // object is switched off.
        var strike = MakeImage(struck.Transform, "strike", "store_strike", Vector3.Zero, new Vector2(130, 34));
        strike.GetComponent<Image>()!.RaycastTarget = false;
        coins = MakeLabel(row.Transform, "coins", new Vector3(0, CoinTextHeightStruck, 0), new Vector2(220, 70), 56, out var shadow);
        coinsShadow = shadow;
        // Keeps the shadow 3 to the right and 4 below: the text is at -18, the shadow at -22. The
        // heights without a former amount, 0 and -4, keep the same distance.
        shadow.Transform.LocalPosition = new Vector3(3, CoinTextHeightStruck - 4, 0);
        old = struck;
        return row;
    }

    /// <summary>The bonus badge (a starburst) and its text, the text's parent being the badge.</summary>
    private static Label BadgeLabel(Transform card, Vector3 at, float fontSize, string sample)
    {
        // The pack stores just the text; with the badge as its parent, the whole badge can still
        // be reached from it.
        var badge = MakeImage(card, "badge", "store_badge", at, new Vector2(120, 120));
        var text = MakeLabel(badge.Transform, "discount", new Vector3(0, 2, 0), new Vector2(110, 90), fontSize, out _);
        text.Text = sample;
        return text;
    }

    /// <summary>A count without a shadow twin (a slot's child 1).</summary>
    private static Label CountLabel(Transform parent, Vector3 at, float fontSize, Color color, float width = 200)
    {
        // Built directly and not through MakeLabel, which would add a shadow twin and so shift the
        // child positions that are counted on.
        var go = new GameObject("count", parent);
        go.Transform.LocalPosition = at;
        var label = go.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        // Relies on the Label having brought a UIRect with it. The height follows the font: size
        // 30 gives 39.
        go.GetComponent<UIRect>()!.Size = new Vector2(width, fontSize * 1.3f);
        return label;
    }

    /// <summary>One face of the payment info panel, the size of its window.</summary>
    private static GameObject Face(Transform window, string name)
    {
        var face = new GameObject(name, window);
        // Matches the size given to paymentInfoPanel; change the two together. A face starts
        // hidden, so none shows until it is chosen.
        face.AddComponent<UIRect>().Size = new Vector2(1240, 800);
        face.SetActive(false);
        return face;
    }
}

/// <summary>Labels a panel writes in the active language each time it is shown.</summary>
public sealed class LocalizedTexts : Behaviour
{
    /// <summary>
    /// Replaced by the builder after the component is added; until then it is empty and OnEnable
    /// writes nothing.
    /// </summary>
    public List<(Label Label, string Key)> Texts = new();

    protected override void OnEnable()
    {
        // The key is looked up anew at each showing, so a language change made while the panel was
        // hidden is picked up. A change while it is open waits for the next showing. Labels that
        // are gone are skipped.
        foreach (var (label, key) in Texts) if (label) label.Text = ButtonManager.Localized(key);
    }
}
