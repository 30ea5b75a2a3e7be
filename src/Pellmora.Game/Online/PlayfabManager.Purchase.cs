using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Buying items for coins and choosing boosters for the next level. An item with none in stock
/// opens the purchase panel, which sells a bundle of it: multiplier[i] items for value[i] x
/// multiplier[i] coins. A bought power-up is armed at once; a bought booster is chosen for the next
/// level at once. The item buttons are named by their index, and the handlers read it from the name.
/// </summary>
public partial class PlayfabManager
{
    /// <summary>Item names of the purchase event, by index.</summary>
    public static readonly string[] BoostEventNames = { "Rocket", "Bomb", "Joker" };
    public static readonly string[] PowerUpEventNames = { "Dynamite", "Dart", "Fire", "Wind" };

    /// <summary>The purchase panel's header keys, by index (fire and wind share the field cleaner's name).</summary>
    public static readonly string[] PowerUpHeaderKeys = { "Dinamit", "Dart", "Alan Temizleyici", "Alan Temizleyici" };
    public static readonly string[] BoostHeaderKeys = { "Yatay-Dikey Temizleyici", "Bomba", "Joker" };

    /// <summary>
    /// The index a clicked item button carries in its name; -1 (and a log line) for a name that is
    /// not a number or an index past <paramref name="count"/>, so that the handler changes nothing.
    /// </summary>
    public static int ItemIndex(GameObject? button, int count)
    {
        if (!button) return -1;
        if (int.TryParse(button!.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < count) return i;
        Log.Warning($"Item button '{button.Name}' is not named by an index below {count.ToString(CultureInfo.InvariantCulture)}; nothing happens");
        return -1;
    }

    private static GameObject? Selected(Button? button) => button ? button!.GameObject : EventSystem.CurrentSelectedGameObject;

    private static int Price(List<int>? values, List<int>? multipliers, int i, out int multiplier)
    {
        multiplier = multipliers is not null && i < multipliers.Count ? multipliers[i] : 0;
        int value = values is not null && i < values.Count ? values[i] : 0;
        return value * multiplier;
    }

    /// <summary>The purchase panel for the clicked power-up button.</summary>
    public void InitializePowerupPurchasePanel(Button? button = null)
    {
        var bm = ButtonManager.instance;
        int i = ItemIndex(Selected(button), Math.Min(4, bm ? bm.powerUpSprites.Count : 0));
        if (i < 0) return;
        int price = Price(currentServerSettings.POWERUP_RECHARGE_VALUES, currentServerSettings.POWERUP_RECHARGE_MULTIPLIERS, i, out int multiplier);
        FillPurchasePanel("textList_5", bm.powerUpSprites[i], At(bm.powerUpDescriptionTexts, i), price, multiplier, PowerUpHeaderKeys[i],
            () => InitCurrentPowerUpBuyButton(price, i));
    }

    /// <summary>The purchase panel for the clicked booster button.</summary>
    public void InitializeBoostPurchasePanel(Button? button = null)
    {
        var bm = ButtonManager.instance;
        int i = ItemIndex(Selected(button), Math.Min(3, bm ? bm.boostSprites.Count : 0));
        if (i < 0) return;
        bm.PlayButtonClickSound();
        int price = Price(currentServerSettings.BOOST_RECHARGE_VALUES, currentServerSettings.BOOST_RECHARGE_MULTIPLIERS, i, out int multiplier);
        FillPurchasePanel("Booster", bm.boostSprites[i], At(bm.boostDescriptionTexts, i), price, multiplier, BoostHeaderKeys[i],
            () => InitCurrentBoostBuyButton(price, i));
    }

    private static string? At(List<string> list, int i) => i < list.Count ? list[i] : null;

    private static void FillPurchasePanel(string titleKey, Sprite? picture, string? descriptionKey, int price, int multiplier, string headerKey, Action buy)
    {
        var bm = ButtonManager.instance;
        ButtonManager.SetWithShadow(bm.powerUpBoostTextFront, bm.powerUpBoostTextBG, ButtonManager.Localized(titleKey));
        bm.SlidePanelWithoutDelay(bm.powerUpAndBoostPurchasePanel);
        if (bm.powerUpandBoostPanelImage)
        {
            bm.powerUpandBoostPanelImage!.Sprite = picture;
            bm.powerUpandBoostPanelImage.SetNativeSize();
        }
        if (bm.powerUpandBoostPanelDescriptionText && descriptionKey is not null)
            bm.powerUpandBoostPanelDescriptionText!.Text = ButtonManager.Localized(descriptionKey);
        ButtonManager.SetWithShadow(bm.powerUpBoostPanelPriceText, bm.powerUpBoostPanelPriceTextBG, price.ToString(CultureInfo.InvariantCulture));
        ButtonManager.SetWithShadow(bm.powerUpBoostPanelCountText, bm.powerUpBoostPanelCountTextBG, "x" + multiplier.ToString(CultureInfo.InvariantCulture));
        if (bm.powerUpBoostPanelHeaderText) bm.powerUpBoostPanelHeaderText!.Text = ButtonManager.Localized(headerKey);
        Bind(bm.buyCurrentBoostOrPowerUpButton, buy);
    }

    /// <summary>The buy button for power-up <paramref name="indexOfPowerUp"/>: the bundle, the coins, the power-up armed.</summary>
    public void InitCurrentPowerUpBuyButton(int priceForPowerUp, int indexOfPowerUp)
    {
        if (playerData.playerVirtualCurrency < priceForPowerUp)
        {
            GameManager.Trace?.ItemPurchase("powerUp", indexOfPowerUp, priceForPowerUp, false);
            InAppPurchaseManager.instance?.CheckForOpenedPacks();
            return;
        }
        var multipliers = currentServerSettings.POWERUP_RECHARGE_MULTIPLIERS;
        int bundle = multipliers is not null && indexOfPowerUp < multipliers.Count ? multipliers[indexOfPowerUp] : 0;
        playerData.UpdatePlayerPowerUp(indexOfPowerUp, true, bundle, false);
        UpdatePowerUpsView();
        playerData.SaveCoinState(-priceForPowerUp, false, true, true);
        GameManager.Trace?.ItemPurchase("powerUp", indexOfPowerUp, priceForPowerUp, true);
        if (PowerUps.instance) PowerUps.instance.SelectPowerUp(indexOfPowerUp);
        FireBaseManager.LogFirebaseEventPowerupAndBoost(currentServerSettings.firebaseEventType, "item_purchased", priceForPowerUp,
            indexOfPowerUp >= 0 && indexOfPowerUp < PowerUpEventNames.Length ? PowerUpEventNames[indexOfPowerUp] : "");
    }

    /// <summary>The buy button for booster <paramref name="indexOfBoost"/>: chosen for the next level, the bundle, the coins.</summary>
    public void InitCurrentBoostBuyButton(int priceForBoost, int indexOfBoost)
    {
        if (playerData.playerVirtualCurrency < priceForBoost)
        {
            GameManager.Trace?.ItemPurchase("boost", indexOfBoost, priceForBoost, false);
            InAppPurchaseManager.instance?.CheckForOpenedPacks();
            return;
        }
        SelectBoostForLevelWithIndex(indexOfBoost);
        var multipliers = currentServerSettings.BOOST_RECHARGE_MULTIPLIERS;
        int bundle = multipliers is not null && indexOfBoost < multipliers.Count ? multipliers[indexOfBoost] : 0;
        playerData.UpdatePlayerBoost(indexOfBoost, true, bundle, false);
        UpdateBoostsView();
        playerData.SaveCoinState(-priceForBoost, false, true, true);
        GameManager.Trace?.ItemPurchase("boost", indexOfBoost, priceForBoost, true);
        FireBaseManager.LogFirebaseEventPowerupAndBoost(currentServerSettings.firebaseEventType, "item_purchased", priceForBoost,
            indexOfBoost >= 0 && indexOfBoost < BoostEventNames.Length ? BoostEventNames[indexOfBoost] : "");
    }

    // ---- the booster choice ----

    /// <summary>The clicked booster is chosen for the next level (on both panels).</summary>
    public void SelectBoostForLevel(Button? button = null)
    {
        int i = ItemIndex(Selected(button), 3);
        if (i < 0) return;
        var audio = AudioPlayer.instance;
        if (audio) audio.PlayAttachedSound(audio.boostSelectionSound);
        SelectBoostForLevelWithIndex(i);
    }

    /// <summary>Booster <paramref name="index"/> chosen without a click (after it was bought).</summary>
    public void SelectBoostForLevelWithIndex(int index)
    {
        if (index < 0 || index > 2) return;
        (playerData.selectedBoostIndexesForLevel ??= new List<int>()).Add(index);
        ShowBoostChosen(index);
        TraceItemButtons();
    }

    /// <summary>The clicked booster is no longer chosen: its count shows again (on both panels).</summary>
    public void DeSelectBoostForLevel(Button? button = null)
    {
        int i = ItemIndex(Selected(button), 3);
        if (i < 0) return;
        var bm = ButtonManager.instance;
        float stock = BoostStock(i);
        foreach (var (b, badge) in BoostPair(i))
        {
            if (badge) badge!.Sprite = bm.defaultBoostSprite;
            if (CountLabel(badge) is { } label) label.Text = Count(stock);
            if (b)
            {
                if (b!.GetComponent<Image>() is { } back) back.Sprite = bm.normalButtonBackground;
                var own = b;
                Bind(b, () => SelectBoostForLevel(own));
            }
        }
        playerData.selectedBoostIndexesForLevel?.Remove(i);
        _boostLooks[i] = Count(stock);
        TraceItemButtons();
    }
}
