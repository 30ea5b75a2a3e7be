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
    /// <summary>The more-lives panel's refill for coins: its caption, price and coin.</summary>
    public Button? refillButton;
    public Label? refillButtonTextFront, refillButtonTextBG, refillButtonCoinText;
    public Image? refillCoinImage;
    /// <summary>
    /// The buttons' caption shadows, enabled and disabled: a drawn label has no font material, so
    /// the look lies in the shadow twin's tint (the front's tint is the button's ink).
    /// </summary>
    public Color refillEnabledMatBG = new(0.05f, 0.35f, 0.1f, 0.7f), refillDisabledMatBG = new(0.25f, 0.27f, 0.32f, 0.45f);
    public Color freeLivesEnabledFontBG = new(0.05f, 0.2f, 0.45f, 0.7f);
    /// <summary>The texts of the notices: lives full, unlimited life over, chest already opened.</summary>
    public Label? inboxNotificationText, unlimitedOverText, chestNotificationText;
    public Image? chestPanelNotificationImage, chestPanelImage;
    /// <summary>The chest panel's reward texts: coins, lives and the items won.</summary>
    public Label? chestTitleText, chestClaimText;
    /// <summary>The notices' OK buttons, written in the active language when a notice opens.</summary>
    public List<Label> noticeOkLabels = new();

    /// <summary>The more-lives panel's copy of the countdown (the colon has no shadow there).</summary>
    public Label? timerTextFullFreeLives, timerTextFullBGFreeLives, firstTimerTextFreeLives, firstTimerTextBGFreeLives;
    public Label? secondTimerTextFreeLives, secondTimerTextBGFreeLives, doubleColumnTextFreeLives;
    public Label? infiniteLifeTimerTextFreeLives, infiniteLifeTimerTextBGFreeLives;
    /// <summary>The more-lives panel's unlimited-life badge.</summary>
    public GameObject? infiniteGameobjectInMoreLivesPanel;

    /// <summary>
    /// Lives full: both places read "Full", the countdown parts and the unlimited timers are emptied.
    /// During unlimited life the countdown of the period stays.
    /// </summary>
    public void ActivateFullText()
    {
        if (PlayfabManager.instance?.playerData?.isUnlimitedLifeActive ?? false) return;
        var full = Localized("DOLU");
        SetWithShadow(timerTextFull, timerTextFullBG, full);
        SetWithShadow(timerTextFullFreeLives, timerTextFullBGFreeLives, full);
        foreach (var label in lifeTimerTexts)
            if (label) label!.Text = full;
        SetCountdown("", "", "");
        SetUnlimitedTimers("");
        ShowTimerParts(full: true, unlimited: false);
    }

    /// <summary>
    /// The running countdown in both places: minutes ":" seconds, or during unlimited life the
    /// period's hours "h:" minutes in the unlimited timers (the countdown parts then empty).
    /// </summary>
    public void ActivateFirstSecondAndColumnText((string First, string Second) parts, bool unlimited)
    {
        SetWithShadow(timerTextFull, timerTextFullBG, "");
        foreach (var label in lifeTimerTexts)
            if (label) label!.Text = "";
        SetWithShadow(timerTextFullFreeLives, timerTextFullBGFreeLives, "");
        if (unlimited)
        {
            SetCountdown("", "", "");
            SetUnlimitedTimers(parts.First + "h:" + parts.Second);
        }
        else
        {
            SetCountdown(parts.First, ":", parts.Second);
            SetUnlimitedTimers("");
        }
        ShowTimerParts(full: false, unlimited);
    }

    private void SetCountdown(string first, string column, string second)
    {
        SetWithShadow(firstTimerText, firstTimerTextBG, first);
        SetWithShadow(firstTimerTextFreeLives, firstTimerTextBGFreeLives, first);
        SetWithShadow(doubleColumnText, doubleColumnTextBG, column);
        if (doubleColumnTextFreeLives) doubleColumnTextFreeLives!.Text = column;
        SetWithShadow(secondTimerText, secondTimerTextBG, second);
        SetWithShadow(secondTimerTextFreeLives, secondTimerTextBGFreeLives, second);
    }

    private void SetUnlimitedTimers(string text)
    {
        SetWithShadow(infiniteLifeTimerText, infiniteLifeTimerTextBG, text);
        SetWithShadow(infiniteLifeTimerTextFreeLives, infiniteLifeTimerTextBGFreeLives, text);
    }

    private void ShowTimerParts(bool full, bool unlimited)
    {
        static void Show(Label? l, bool on) { if (l && l!.GameObject.ActiveSelf != on) l.GameObject.SetActive(on); }
        Show(timerTextFull, full); Show(timerTextFullBG, full);
        Show(firstTimerText, !full && !unlimited); Show(firstTimerTextBG, !full && !unlimited);
        Show(secondTimerText, !full && !unlimited); Show(secondTimerTextBG, !full && !unlimited);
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

    /// <summary>The refill button's enabled look: white texts and a full coin.</summary>
    public void OpenRefillButton()
    {
        if (refillButton) refillButton!.Interactable = true;
        if (refillButtonTextFront) refillButtonTextFront!.Color = EnabledInk;
        if (refillButtonTextBG) refillButtonTextBG!.Color = refillEnabledMatBG;
        if (refillButtonCoinText) refillButtonCoinText!.Color = EnabledInk;
        if (refillCoinImage) refillCoinImage!.Color = new Color(1, 1, 1, 1);
    }

    /// <summary>The refill button's disabled look: pale texts, a faint price and a half-clear coin.</summary>
    public void CloseRefillButton()
    {
        if (refillButton) refillButton!.Interactable = false;
        if (refillButtonTextFront) refillButtonTextFront!.Color = DisabledInk;
        if (refillButtonTextBG) refillButtonTextBG!.Color = refillDisabledMatBG;
        if (refillButtonCoinText) refillButtonCoinText!.Color = new Color(195 / 255f, 195 / 255f, 195 / 255f, 157 / 255f);
        if (refillCoinImage) refillCoinImage!.Color = new Color(1, 1, 1, 0.5f);
        Log.Info("refill");
    }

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
