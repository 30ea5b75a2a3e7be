using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The level's power-up bar: four buttons in PowerUpIndex order, each with a badge showing the stock.</summary>
public partial class ButtonManager
{
    /// <summary>The bar's buttons, named "0" to "3": 0 dynamite, 1 dart, 2 fire, 3 wind.</summary>
    public List<Button?> powerUpButtons = new();
    /// <summary>Each button's badge: child 0 the count, child 1 its shadow (always the same text).</summary>
    public List<Image?> powerUps = new();
    /// <summary>The buttons' pictures in PowerUpIndex order.</summary>
    public List<Sprite?> powerUpSpritesInGame = new();
    public Sprite? defaultPowerUpSprite, plusSprite;
}
