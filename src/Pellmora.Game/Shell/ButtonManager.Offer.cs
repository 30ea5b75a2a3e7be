using System.Collections;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The two offer panels that open by themselves after a sign-in, and the daily-bonus icon of the
/// map as far as the offer button needs it: whether it shows and where it stands, since the offer
/// button takes its place while the icon is hidden.
/// </summary>
public partial class ButtonManager
{
    /// <summary>The map's daily-bonus icon (hidden until a bonus is due).</summary>
    public GameObject? dailyBonusButton;

    /// <summary>
    /// The special offer panel slides in 1 s after the sign-in, once the store is ready and 2 levels
    /// are passed, unless the offer was switched off meanwhile (a failed price lookup leaves nothing to buy).
    /// </summary>
    public IEnumerator OpenSpecialOfferPanel()
    {
        yield return new WaitForSeconds(1f);
        var store = InAppPurchaseManager.instance;
        var map = MapManager.instance;
        var pm = PlayfabManager.instance;
        if (!store || !store.isInit || !map || map.totalPassedLevels <= 1 || !pm || !pm.special_offer.isOfferActive) yield break;
        if (!IsShown(store.specialOfferPanel)) SlidePanelWithoutDelay(store.specialOfferPanel);
    }

    /// <summary>The welcome panel slides in 1 s after the sign-in, once the store is ready and 44 levels are passed, while the pack is still offered.</summary>
    public IEnumerator OpenWelcomeOfferPanel()
    {
        yield return new WaitForSeconds(1f);
        var store = InAppPurchaseManager.instance;
        var map = MapManager.instance;
        var pm = PlayfabManager.instance;
        if (!store || !store.isInit || !map || map.totalPassedLevels <= 43 || !pm || !pm.isWelcomePackOffered) yield break;
        if (!IsShown(store.welcomeOfferPanel)) SlidePanelWithoutDelay(store.welcomeOfferPanel);
    }
}
