using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The map bar's lives: the count on the heart (or the unlimited mark), and beside it the
/// countdown to the next life ("04:59"), the hours and minutes of unlimited life ("1h:05"), or
/// "Full"; the more-lives panel's refill button; the chest panel and the small notices.
/// </summary>
public partial class ButtonManager
{
    /// <summary>The life count on the map bar (the same labels as <see cref="mapLifeText"/>).</summary>
    public Label? lifeText, lifeTextBG;
    /// <summary>Shown instead of the count during unlimited life.</summary>
    public GameObject? unlimitedLifeMark;
    public Label? timerTextFull, timerTextFullBG;
    public Label? firstTimerText, firstTimerTextBG, secondTimerText, secondTimerTextBG;
    public Label? doubleColumnText, doubleColumnTextBG, infiniteLifeTimerText, infiniteLifeTimerTextBG;
    /// <summary>The more-lives panel's refill for coins.</summary>
    public Button? refillButton;
    /// <summary>The texts of the notices: lives full, unlimited life over, chest already opened.</summary>
    public Label? inboxNotificationText, unlimitedOverText, chestNotificationText;
    public Image? chestPanelNotificationImage, chestPanelImage;
    /// <summary>The chest panel's reward texts: coins, lives and the items won.</summary>
    public Label? chestTitleText, chestClaimText;
    /// <summary>The notices' OK buttons, written in the active language when a notice opens.</summary>
    public List<Label> noticeOkLabels = new();

    /// <summary>The lives panel and the map bar show "Full": no countdown.</summary>
    public void ActivateFullText()
    {
        var full = Localized("DOLU");
        SetWithShadow(timerTextFull, timerTextFullBG, full);
        foreach (var label in lifeTimerTexts)
            if (label) label!.Text = full;
        ShowTimerParts(full: true, unlimited: false);
    }

    /// <summary>The countdown: minutes ":" seconds, or during unlimited life hours "h:" minutes.</summary>
    public void ActivateFirstSecondAndColumnText((string First, string Second) parts, bool unlimited)
    {
        SetWithShadow(firstTimerText, firstTimerTextBG, parts.First);
        SetWithShadow(secondTimerText, secondTimerTextBG, parts.Second);
        if (unlimited) SetWithShadow(infiniteLifeTimerText, infiniteLifeTimerTextBG, "h:");
        else SetWithShadow(doubleColumnText, doubleColumnTextBG, ":");
        ShowTimerParts(full: false, unlimited);
    }

    private void ShowTimerParts(bool full, bool unlimited)
    {
        static void Show(Label? l, bool on) { if (l && l!.GameObject.ActiveSelf != on) l.GameObject.SetActive(on); }
        Show(timerTextFull, full); Show(timerTextFullBG, full);
        Show(firstTimerText, !full); Show(firstTimerTextBG, !full);
        Show(secondTimerText, !full); Show(secondTimerTextBG, !full);
        Show(doubleColumnText, !full && !unlimited); Show(doubleColumnTextBG, !full && !unlimited);
        Show(infiniteLifeTimerText, !full && unlimited); Show(infiniteLifeTimerTextBG, !full && unlimited);
    }

    /// <summary>An unlimited-life period is on its way: the counter is emptied and its unlimited mark shown.</summary>
    public void ShowUnlimitedMark()
    {
        SetWithShadow(mapLifeText, mapLifeTextBG, "");
        if (unlimitedLifeMark && !unlimitedLifeMark!.ActiveSelf) unlimitedLifeMark.SetActive(true);
    }

    /// <summary>The lobby's lives: the count, or the unlimited mark with unlimited life.</summary>
    public void ShowLobbyLives()
    {
        var data = PlayfabManager.instance?.playerData;
        if (data is null) return;
        int count = Math.Clamp(data.playerLife, 0, PlayfabPlayerData.MaxLives);
        SetWithShadow(mapLifeText, mapLifeTextBG, data.isUnlimitedLifeActive ? "" : count.ToString(CultureInfo.InvariantCulture));
        if (unlimitedLifeMark && unlimitedLifeMark!.ActiveSelf != data.isUnlimitedLifeActive) unlimitedLifeMark.SetActive(data.isUnlimitedLifeActive);
        var gm = GameManager.instance;
        if (data.isUnlimitedLifeActive || (gm && gm.timeRemaining > 0)) { if (gm) gm.ShowLifeTimer(); }
        else if (count >= PlayfabPlayerData.MaxLives) ActivateFullText();
    }

    public void OpenRefillButton() { if (refillButton) refillButton!.Interactable = true; }

    public void CloseRefillButton() { if (refillButton) refillButton!.Interactable = false; }

    /// <summary>Opens a small notice panel, with its localized text written afresh.</summary>
    public void ShowNotice(GameObject? notice)
    {
        if (!notice) return;
        if (notice == inboxPanelNotification && inboxNotificationText) inboxNotificationText!.Text = Localized("textList_21");
        if (notice == buyMoreUnlimitedLifePopup && unlimitedOverText) unlimitedOverText!.Text = Localized("textList_48");
        WriteNoticeButtons();
        if (!IsShown(notice)) SlidePanelWithoutDelay(notice);
    }

    private void WriteNoticeButtons()
    {
        var ok = Localized("textList_4");
        foreach (var l in noticeOkLabels) if (l) l.Text = ok;
    }

    public void CloseNotice(GameObject? notice) { if (IsShown(notice)) SlideOutPanelWithoutAfterSlide(notice); }

    // ---- the chest panel ----

    /// <summary>The already-opened notice of a chest, with the map's opened-chest picture.</summary>
    public void ShowChestNotification(Sprite? picture)
    {
        if (chestPanelNotificationImage)
        {
            chestPanelNotificationImage!.Sprite = picture;
            chestPanelNotificationImage.SetNativeSize();
        }
        if (chestNotificationText) chestNotificationText!.Text = Localized("ChestAlreadyOpened");
        WriteNoticeButtons();
        if (!IsShown(chestPanelNotification)) SlidePanelWithoutDelay(chestPanelNotification);
    }
}
