using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The item buttons' scene parts: the booster buttons of the level panel and of the level-failed
/// panel (named "0" to "2"), their badges and every look's sprite, the item purchase panel and the
/// chest panel's three reward slots.
/// </summary>
public partial class ButtonManager
{
    /// <summary>The booster buttons (BoosterIndex order) of the level panel and of the level-failed panel.</summary>
    public List<Button?> boostsButtons = new(), failedPanelBoostsButtons = new();
    /// <summary>The booster badges of both panels; child 0 of each is its count.</summary>
    public List<Image?> boosts = new(), failedPanelBoosts = new();
    public List<Sprite?> levelPanelBoostSprites = new(), lockedBoostSprites = new(), lockedPowerUpSprites = new();
    /// <summary>The purchase panel's pictures by item index.</summary>
    public List<Sprite?> boostSprites = new(), powerUpSprites = new();
    public Sprite? normalButtonBackground, activeButtonBackground, defaultBoostSprite, selectedBoostSprite;
    public Sprite? coinSprite, chestLifeBonusSprite;
    /// <summary>The items' descriptions on the purchase panel (text keys by index).</summary>
    public List<string> boostDescriptionTexts = new(), powerUpDescriptionTexts = new();

    // The purchase panel.
    public Label? powerUpBoostTextFront, powerUpBoostTextBG, powerUpBoostPanelHeaderText, powerUpandBoostPanelDescriptionText,
        powerUpBoostPanelPriceText, powerUpBoostPanelPriceTextBG, powerUpBoostPanelCountText, powerUpBoostPanelCountTextBG;
    public Image? powerUpandBoostPanelImage;
    public Button? buyCurrentBoostOrPowerUpButton;

    /// <summary>The chest panel's reward slots: child 0 the icon, children 1 and 2 the amount and its shadow.</summary>
    public List<GameObject?> chestRewardGameobjects = new();

    public void ClosePurchasePanel() => SlideOutPanelWithoutAfterSlide(powerUpAndBoostPurchasePanel);
}
