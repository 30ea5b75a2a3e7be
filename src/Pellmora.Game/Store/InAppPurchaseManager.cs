using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The store. Card play opens it when coins are short; the store screens come with the store work.</summary>
public class InAppPurchaseManager : Behaviour
{
    public static InAppPurchaseManager instance = null!;

    /// <summary>Raised when card play asks for the store (tests and the shell listen).</summary>
    public event Action? StoreRequested;

    /// <summary>The purchase's loading cover and the special offer panel (they come with the store screens).</summary>
    public GameObject? loadingPanel, specialOfferPanel;

    /// <summary>The hours of the last unlimited-life pack granted; the server time's answer adds them to the period.</summary>
    public int lastUnlimitedLifeHours;

    protected override void Awake() => instance = this;

    public void CheckForOpenedPacks()
    {
        Log.Info("Not enough coins: the store opens");
        var bm = ButtonManager.instance;
        if (bm && bm.storePanel) bm.SlidePanelWithoutDelay(bm.storePanel);
        StoreRequested?.Invoke();
    }
}
