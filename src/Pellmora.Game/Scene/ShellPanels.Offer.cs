using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The offers' screens: the map's daily-bonus icon and offer button in the icon row under the top
/// bar, the special offer panel (countdown, package picture, coins, struck former price and the
/// buy button with the price) and the welcome panel (package, coins, the items' multiplier, the
/// lives, the struck former price and the buy button). Layout numbers are canvas pixels.
/// </summary>
public static partial class ShellPanels
{
    /// <summary>The icon row under the map's top bar: the daily-bonus icon's place, then the offer button's own.</summary>
    public static readonly Vector3 DailyBonusIconPosition = new(-990, 400, 0), OfferButtonPosition = new(-990, 220, 0);

    private static void BuildOffers(Transform root, ButtonManager bm, InAppPurchaseManager store)
    {
        var lobby = bm.gameLobby ? bm.gameLobby!.Transform : root;

        // ---- the daily-bonus icon: hidden until a bonus is due ----
        var daily = MakeImage(lobby, "dailyBonusButton", "icon_daily_bonus", DailyBonusIconPosition, new Vector2(150, 150));
        daily.AddComponent<Button>();
        daily.SetActive(false);
        bm.dailyBonusButton = daily;

        // ---- the offer button with its countdown ----
        var button = MakeImage(lobby, "specialOfferButton", "offer_button_0", OfferButtonPosition, new Vector2(170, 170));
        button.AddComponent<Button>().OnClick.AddListener(store.OpenSpecialOfferPanelByButton);
        var timer = MakeLabel(button.Transform, "timer", new Vector3(0, -92, 0), new Vector2(220, 54), 38, out var timerShadow);
        timer.Color = new Color(1f, 0.93f, 0.55f, 1);
        store.specialOfferButtonTextFront = timer;
        store.specialOfferButtonTextBG = timerShadow;
        store.specialOfferButtonGo = button;
        store.specialOfferButtonGoFirstPosition = OfferButtonPosition;
        store.specialOfferButtonSprites.Add(GameArt.Get("offer_button_0"));
        store.specialOfferButtonSprites.Add(GameArt.Get("offer_button_1"));
        button.SetActive(false);

        // ---- the special offer panel ----
        store.specialOfferPanel = SlidingPanel(root, "specialOfferPanel", new Vector2(1300, 780), out var offer);
        var title = PanelLabel(offer, "title", new Vector3(0, 320, 0), new Vector2(1100, 90), 70, out var titleShadow);
        var endsIn = PanelLabel(offer, "endsIn", new Vector3(-200, 262, 0), new Vector2(360, 60), 42, out var endsInShadow);
        endsIn.Align = endsInShadow.Align = TextAlign.MiddleRight;
        var countdown = PanelLabel(offer, "remainingSeconds", new Vector3(170, 262, 0), new Vector2(300, 60), 48, out var countdownShadow);
        countdown.Align = countdownShadow.Align = TextAlign.MiddleLeft;
        store.special_offer_remaining_seconds = countdown;
        store.special_offer_remaining_seconds_2 = countdownShadow;
        for (int i = 0; i < 2; i++)
        {
            var package = MakeImage(offer, "package" + i, "offer_package_" + i, new Vector3(-300, -30, 0), new Vector2(420, 380));
            package.GetComponent<Image>()!.RaycastTarget = false;
            store.selectPackageGameobjects.Add(package);
        }
        MakeImage(offer, "coinIcon", "icon_coin", new Vector3(120, 80, 0), new Vector2(110, 110));
        var coins = PanelLabel(offer, "coins", new Vector3(330, 80, 0), new Vector2(320, 100), 84, out var coinsShadow);
        store.specialOfferCoinTextFront = coins;
        store.specialOfferCoinTextBG = coinsShadow;
        store.beforeDiscountPriceText = BuyRow(offer, -90, store.BuySpecialOffer, out store.discountedPriceText, out store.discountedPriceTextBG);
        var close = MakeImage(offer, "closeButton", "icon_close", new Vector3(600, 340, 0), new Vector2(100, 100));
        close.AddComponent<Button>().OnClick.AddListener(store.CloseSpecialOfferPanel);
        store.specialOfferPanel.AddComponent<LocalizedTexts>().Texts = new()
        {
            (title, "OfferTitle"), (titleShadow, "OfferTitle"), (endsIn, "OfferEndsIn"), (endsInShadow, "OfferEndsIn"),
        };
        store.specialOfferPanel.SetActive(false);

        // ---- the welcome panel ----
        store.welcomeOfferPanel = SlidingPanel(root, "welcomeOfferPanel", new Vector2(1400, 900), out var welcome);
        var wTitle = PanelLabel(welcome, "title", new Vector3(0, 370, 0), new Vector2(1200, 90), 70, out var wTitleShadow);
        MakeImage(welcome, "package", "offer_package_welcome", new Vector3(-360, 20, 0), new Vector2(440, 400)).GetComponent<Image>()!.RaycastTarget = false;
        MakeImage(welcome, "coinIcon", "icon_coin", new Vector3(60, 230, 0), new Vector2(100, 100));
        var wCoins = PanelLabel(welcome, "coins", new Vector3(250, 230, 0), new Vector2(300, 100), 78, out var wCoinsShadow);
        store.welcomeOfferCoinTextFront = wCoins;
        store.welcomeOfferCoinTextBG = wCoinsShadow;
        // The seven items, each granted as many times as the multiplier says.
        var items = new[] { "store_rocket", "store_bomb", "jokerHead", "pu_dynamite", "pu_dart", "pu_fire", "pu_wind" };
        for (int i = 0; i < items.Length; i++)
            MakeImage(welcome, "item" + i, items[i], new Vector3(20 + i * 68, 100, 0), new Vector2(64, 64)).GetComponent<Image>()!.RaycastTarget = false;
        var multiplier = PanelLabel(welcome, "multiplier", new Vector3(560, 100, 0), new Vector2(140, 80), 60, out var multiplierShadow);
        store.welcomePackPowerUpAndBoostMultiplierText = multiplier;
        store.welcomePackPowerUpAndBoostMultiplierTextBG = multiplierShadow;
        MakeImage(welcome, "lifeIcon", "icon_heart", new Vector3(60, -10, 0), new Vector2(90, 90));
        var unlimited = PanelLabel(welcome, "unlimited", new Vector3(60, -8, 0), new Vector2(80, 60), 46, out var unlimitedShadow);
        unlimited.Text = unlimitedShadow.Text = "∞";
        unlimited.Color = Color.White;
        var lives = PanelLabel(welcome, "lives", new Vector3(220, -10, 0), new Vector2(200, 80), 60, out var livesShadow);
        store.welcomePackLivesText = lives;
        store.welcomePackLivesTextBG = livesShadow;
        store.welcomeBeforeDiscountPriceText = BuyRow(welcome, -150, store.BuyWelcomePack, out store.welcomeDiscountedPriceText, out store.welcomeDiscountedPriceTextBG);
        var wClose = MakeImage(welcome, "closeButton", "icon_close", new Vector3(650, 400, 0), new Vector2(100, 100));
        wClose.AddComponent<Button>().OnClick.AddListener(store.CloseWelcomeOfferPanel);
        store.welcomeOfferPanel.AddComponent<LocalizedTexts>().Texts = new() { (wTitle, "WelcomeTitle"), (wTitleShadow, "WelcomeTitle") };
        store.welcomeOfferPanel.SetActive(false);
    }

    /// <summary>
    /// The former price at height <paramref name="y"/>, struck through by a red line (its child 0),
    /// and under it the buy button showing the price; returns the former price's label.
    /// </summary>
    private static Label BuyRow(Transform window, float y, Action buy, out Label? price, out Label? priceShadow)
    {
        var old = PanelLabel(window, "beforeDiscountPrice", new Vector3(250, y, 0), new Vector2(360, 70), 52, out var oldShadow);
        EngineObject.Destroy(oldShadow.GameObject);
        old.Color = new Color(0.55f, 0.4f, 0.3f, 1);
        var strike = MakeImage(old.Transform, "strike", "store_strike", Vector3.Zero, new Vector2(280, 50));
        strike.GetComponent<Image>()!.RaycastTarget = false;
        var button = MakeButton(window, "buyButton", "button_green", new Vector3(250, y - 130, 0), out var label);
        button.GetComponent<UIRect>()!.Size = new Vector2(420, 130);
        button.OnClick.AddListener(buy);
        price = label;
        priceShadow = ShadowOf(button.Transform);
        return old;
    }

    /// <summary>A button label's shadow twin.</summary>
    private static Label? ShadowOf(Transform button) => button.Find("labelBG")?.GetComponent<Label>();
}
