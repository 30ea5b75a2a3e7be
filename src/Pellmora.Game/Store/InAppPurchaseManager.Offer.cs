using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The store's side of the special offer and the welcome pack: the map's offer button, the two
/// offer panels with their texts, their prices from the store's product list, and their buy
/// buttons, which start the store's purchase of "special_offer1" or "special_offer2".
/// </summary>
public partial class InAppPurchaseManager
{
    /// <summary>The special offer's panel, the map's offer button and the button's own place.</summary>
    public GameObject? specialOfferPanel, specialOfferButtonGo;
    public Vector3 specialOfferButtonGoFirstPosition;
    /// <summary>The button's texts and the panel's countdown texts.</summary>
    public Label? specialOfferButtonTextFront, specialOfferButtonTextBG, special_offer_remaining_seconds, special_offer_remaining_seconds_2;
    /// <summary>The offer button's pictures, by <c>offerSpriteIndex</c>.</summary>
    public List<Sprite> specialOfferButtonSprites = new();
    /// <summary>The special offer panel's coins and prices.</summary>
    public Label? specialOfferCoinTextFront, specialOfferCoinTextBG, beforeDiscountPriceText, discountedPriceText, discountedPriceTextBG;
    /// <summary>The package pictures, one per <c>activeOfferIndex</c>.</summary>
    public List<GameObject> selectPackageGameobjects = new();
    /// <summary>The welcome panel and its texts.</summary>
    public GameObject? welcomeOfferPanel;
    public Label? welcomeOfferCoinTextFront, welcomeOfferCoinTextBG, welcomeBeforeDiscountPriceText, welcomeDiscountedPriceText, welcomeDiscountedPriceTextBG,
        welcomePackPowerUpAndBoostMultiplierText, welcomePackPowerUpAndBoostMultiplierTextBG, welcomePackLivesText, welcomePackLivesTextBG;

    /// <summary>The special offer's prices; any failure switches the offer off and closes its panel.</summary>
    public void OnDiscountPanelOpened()
    {
        if (!isInit) return;
        var pm = Pm;
        if (pm is null) return;
        var offer = pm.special_offer;
        var pack = pm.ChosenOffer;
        var productId = SpecialOffer.ProductOf(offer.activeOfferIndex);
        StoreProduct? product = null;
        if (productId is not null) products.TryGetValue(productId, out product);
        var before = product is not null && pack is not null ? SpecialOffer.BeforeDiscount(product, pack.discountRate) : null;
        if (product is null || before is null)
        {
            Log.Warning("HATA OLUŞTU. 2");
            offer.isOfferActive = false;
            pm.CloseDiscountWarning();
            var bm = ButtonManager.instance;
            if (bm && bm.IsShown(specialOfferPanel)) bm.SlideOutPanelWithoutAfterSlide(specialOfferPanel);
            return;
        }
        WriteOfferPrices("special", product, before, beforeDiscountPriceText, discountedPriceText, discountedPriceTextBG);
    }

    /// <summary>The welcome pack's prices ("special_offer2" with the pack's discount); a failure switches the pack off and closes its panel.</summary>
    public void OnWelcomePackPanelOpened()
    {
        if (!isInit) return;
        var pack = Pm?.welcomepack_offer;
        if (pack is null) return;
        products.TryGetValue(SpecialOffer.Offer2Product, out var product);
        var before = product is not null ? SpecialOffer.BeforeDiscount(product, pack.discountRate) : null;
        if (product is null || before is null)
        {
            Log.Warning("HATA OLUŞTU. 2");
            pack.isOfferActive = false;
            Pm!.isWelcomePackOffered = false;
            var bm = ButtonManager.instance;
            if (bm && bm.IsShown(welcomeOfferPanel)) bm.SlideOutPanelWithoutAfterSlide(welcomeOfferPanel);
            return;
        }
        WriteOfferPrices("welcome", product, before, welcomeBeforeDiscountPriceText, welcomeDiscountedPriceText, welcomeDiscountedPriceTextBG);
    }

    private static void WriteOfferPrices(string kind, StoreProduct product, string before, Label? beforeText, Label? priceText, Label? priceShadow)
    {
        var price = SpecialOffer.Discounted(product);
        if (beforeText) beforeText!.Text = before;
        ButtonManager.SetWithShadow(priceText, priceShadow, price);
        GameManager.Trace?.OfferPrices(kind, before, price);
    }

    /// <summary>The offer button: the special offer panel.</summary>
    public void OpenSpecialOfferPanelByButton()
    {
        var bm = ButtonManager.instance;
        if (bm && !bm.IsShown(specialOfferPanel)) bm.SlidePanelWithoutDelay(specialOfferPanel);
    }

    /// <summary>The special offer's buy button: the store's purchase of the chosen offer's product.</summary>
    public void BuySpecialOffer()
    {
        var pm = Pm;
        if (pm is null || !pm.special_offer.isOfferActive) return;
        int index = pm.special_offer.activeOfferIndex;
        if (SpecialOffer.ProductOf(index) is null) return;
        CloseOfferPanel(specialOfferPanel);
        BuyPack(index == 0 ? SpecialOffer.Offer1Pack : SpecialOffer.Offer2Pack);
    }

    /// <summary>The welcome pack's buy button: the store's purchase of "special_offer2".</summary>
    public void BuyWelcomePack()
    {
        if (Pm is not { isWelcomePackOffered: true }) return;
        CloseOfferPanel(welcomeOfferPanel);
        BuyPack(SpecialOffer.Offer2Pack);
    }

    public void CloseSpecialOfferPanel() => CloseOfferPanel(specialOfferPanel);

    public void CloseWelcomeOfferPanel() => CloseOfferPanel(welcomeOfferPanel);

    private static void CloseOfferPanel(GameObject? panel)
    {
        var bm = ButtonManager.instance;
        if (bm && bm.IsShown(panel)) bm.SlideOutPanelWithoutAfterSlide(panel);
    }
}
