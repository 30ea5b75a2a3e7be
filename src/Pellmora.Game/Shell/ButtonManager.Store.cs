using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The shell's side of the store and the ads: the store button and panel, the payment info panel
/// with its four faces (item pack bought, coins bought, failed, cancelled), the no-internet popup,
/// and the more-lives panel's free-life button that plays a rewarded video.
/// </summary>
public partial class ButtonManager
{
    /// <summary>The four faces of the payment info panel.</summary>
    public GameObject? paymentSuccessfulPanel, paymentSuccessfulPanelOnlyCoin, paymentFailedPanel, paymentCancelledPanel;
    public Label? noInternetConnectionPopupText;

    /// <summary>The more-lives panel's free life: its button, texts and grey cover.</summary>
    public Button? rewardedButton;
    public Label? rewardedButtonTextFront, rewardedButtonTextBG;
    public GameObject? disabledFreeLivesGameobject;

    private static readonly Color EnabledInk = new(1, 1, 1, 1);
    private static readonly Color DisabledInk = new(201 / 255f, 210 / 255f, 229 / 255f, 1);

    /// <summary>The map's store button.</summary>
    public void OnStoreButton()
    {
        InAppPurchaseManager.instance?.CheckForOpenedPacks();
    }

    public void CloseStorePanel() => SlideOutPanelWithoutAfterSlide(storePanel);

    /// <summary>Shows one result face (the others hidden) inside the payment info panel, which slides in.</summary>
    public void PaymentPanelChange(GameObject? tr)
    {
        foreach (var face in new[] { paymentSuccessfulPanel, paymentSuccessfulPanelOnlyCoin, paymentFailedPanel, paymentCancelledPanel })
            if (face) face!.SetActive(false);
        var audio = AudioPlayer.instance;
        GameObject? shown;
        if (tr == paymentFailedPanel || tr == paymentCancelledPanel) shown = tr;
        else
        {
            shown = tr == paymentSuccessfulPanel ? paymentSuccessfulPanel : paymentSuccessfulPanelOnlyCoin;
            if (audio) audio.PlayAttachedSound(audio.afterPaymentSound);
        }
        if (shown) shown!.SetActive(true);
        SlidePanelWithoutDelay(paymentInfoPanel);
    }

    public void ClosePaymentInfoPanel() => SlideOutPanelWithoutAfterSlide(paymentInfoPanel);

    /// <summary>The no-internet popup with its message.</summary>
    public void ShowNoInternet(string message)
    {
        if (noInternetConnectionPopupText) noInternetConnectionPopupText!.Text = message;
        if (!IsShown(noInternetConnectionPopup)) SlidePanelWithoutDelay(noInternetConnectionPopup);
    }

    public void CloseNoInternet() => SlideOutPanelWithoutAfterSlide(noInternetConnectionPopup);

    /// <summary>The free-life button's enabled look; nothing at all while the lives are full.</summary>
    public void OpenRewardedButton()
    {
        var data = PlayfabManager.instance?.playerData;
        if (data is not null && data.playerLife >= PlayfabPlayerData.MaxLives) return;
        if (rewardedButton) rewardedButton!.Interactable = true;
        if (rewardedButtonTextFront) rewardedButtonTextFront!.Color = EnabledInk;
        if (rewardedButtonTextBG) rewardedButtonTextBG!.Color = freeLivesEnabledFontBG;
        if (disabledFreeLivesGameobject) disabledFreeLivesGameobject!.SetActive(false);
        WriteRewardedText();
    }

    /// <summary>The free-life button's disabled look.</summary>
    public void CloseRewardedButton()
    {
        if (rewardedButton) rewardedButton!.Interactable = false;
        if (rewardedButtonTextFront) rewardedButtonTextFront!.Color = DisabledInk;
        if (rewardedButtonTextBG) rewardedButtonTextBG!.Color = refillDisabledMatBG;
        if (disabledFreeLivesGameobject) disabledFreeLivesGameobject!.SetActive(true);
        WriteRewardedText();
    }

    /// <summary>"+", the lives a video gives, a blank and "Life" or "Lifes".</summary>
    private void WriteRewardedText()
    {
        int gain = PlayfabManager.instance?.currentServerSettings?.REWARDED_VIDEO_LIFE_GAIN ?? 0;
        SetWithShadow(rewardedButtonTextFront, rewardedButtonTextBG, "+" + gain.ToString(CultureInfo.InvariantCulture) + " " + Localized(gain < 2 ? "Life" : "Lifes"));
    }
}
