using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The shell component that owns the panels, texts and buttons. For now it holds what card play
/// reaches for: the loading panel, the deck button, the undo price and cooldown, and the panels
/// a level opens (buy-more-cards, win, quit, goal explanation). Every panel but the loading cover
/// slides in and out (ButtonManager.Panels.cs); its texts come from the language tables.
/// </summary>
public partial class ButtonManager : Behaviour
{
    public static ButtonManager instance = null!;

    public GameObject? loadingPanel;
    public GameObject? inGameFakeDeck;
    public Button? deckClick;
    public Button? undoBtn;
    public Label? requiredCoinForUndoText;
    public Image? requiredCoinForUndoCoinImg;
    public Sprite? undoCoinActive, undoCoinDisabled;
    /// <summary>The lives panel's refill price (the panel arrives with the lives).</summary>
    public Label? requiredCoinForReloadLife;
    /// <summary>Undos paid for in this level (the price grows with each).</summary>
    public int undoUsageCounter;
    /// <summary>The undo cooldown, counted down every frame; no undo while it is above 0.</summary>
    public float timerforUndo = -1;
    public GameObject? winPanel;
    public GameObject? starParent;
    public Label? winPanelGoldText, winPanelGoldTextBG;
    public GameObject? exitGamePanel;
    public Label? exitGameText, exitGameTextBG;
    public GameObject? panelWhileCoinAnimation;
    public Label? coinText, coinTextBG, winTitle, winTitleBG;
    public ScrollRect? mapViewScroll;

    protected override void Awake()
    {
        instance = this;
        screenHeight = Screen.Height;
        GoalsManager.ShowGoalInfo = ShowGoalInfoPanel;
    }

    public bool IsShown(GameObject? panel) => panel && panel!.ActiveInHierarchy;

    // ---- level end panels ----

    /// <summary>The buy-more-cards popup (its object; GameManager.buyCardsPopup sits inside it).</summary>
    public GameObject? buyCardsPanel;
    public Label? buyCardsPriceText, buyCardsPriceTextBG, buyCardsCountText, buyCardsCountTextBG;
    public Label? buyMoreCardsDescriptionText, buyMoreCardsDescriptionTextBG;

    /// <summary>Raised when the popup opens or closes (the autoplayer and tests listen).</summary>
    public event Action<bool>? BuyCardsPopupChanged;
    public event Action<int, int, int>? WinPanelShown;

    /// <summary>Whether the popup is up (it is shown at once and slides in after its delay).</summary>
    public bool IsBuyCardsPopupShown => IsShown(buyCardsPanel);

    /// <summary>
    /// Fills the popup's texts: "Buy N cards to continue the level", "+N Cards" beside the card, and
    /// the price of this continue.
    /// </summary>
    public void InitBuyCardsPanel()
    {
        var gm = GameManager.instance;
        var s = PlayfabManager.instance?.currentServerSettings;
        if (s is null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int price = s.REQUIRED_COIN_FOR_RESUME_GAME * gm.REQUIRED_COIN_FOR_RESUME_MULTIPLIER;
        var n = s.RESUME_GAME_GAINED_CARD_COUNT.ToString(inv);
        SetWithShadow(buyMoreCardsDescriptionText, buyMoreCardsDescriptionTextBG, Localized("Buy") + " " + n + " " + Localized("cards to continue level"));
        SetWithShadow(buyCardsPriceText, buyCardsPriceTextBG, price.ToString(inv));
        SetWithShadow(buyCardsCountText, buyCardsCountTextBG, "+" + n + " " + Localized("Cards"));
    }

    /// <summary>The popup is up at once (covering the board) and slides in after <paramref name="delay"/> s.</summary>
    public void ShowBuyCardsPopup(float delay)
    {
        SlidePanel(buyCardsPanel, delay);
        BuyCardsPopupChanged?.Invoke(true);
    }

    /// <summary>Hides the popup at once (a continue, giving up, leaving the level), its slide-in included.</summary>
    public void CloseBuyCardsPopup()
    {
        HidePanelAtOnce(buyCardsPanel);
        BuyCardsPopupChanged?.Invoke(false);
    }

    /// <summary>The popup's give-up action: the level is lost and the level-failed panel comes.</summary>
    public void GiveUpFromBuyCards() => OnClick_EndGame();

    public void ShowWinPanel(int level, int stars, int score)
    {
        SlidePanel(winPanel, 0);
        SetWithShadow(winTitle, winTitleBG, Localized("Bölüm") + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The earned stars land one by one in the star holder (none below the first star's score).
        if (starParent)
        {
            starParent!.SetActive(true);
            if (stars == 0)
                foreach (var child in starParent.Transform.Children) child.GameObject.SetActive(false);
        }
        if (SpineAnimations.instance) SpineAnimations.instance.StarAnimation(starParent ? starParent!.Transform : null);
        SetWithShadow(winPanelGoldText, winPanelGoldTextBG, "0");
        var gm = GameManager.instance;
        gm.StartCoroutine(gm.pointMeter_Late(winPanelGoldText, winPanelGoldTextBG, score));
        WinPanelShown?.Invoke(level, stars, score);
    }

    /// <summary>The quit question.</summary>
    public void OpenExitGamePanel()
    {
        SetWithShadow(exitGameText, exitGameTextBG, Localized(QuitQuestionKey));
        SlidePanelWithoutDelay(exitGamePanel);
    }

    /// <summary>Stay: the question slides away with the closing sound.</summary>
    public void CloseExitGamePanel() => SlideOutPanelWithoutAfterSlide(exitGamePanel);

    public const string QuitQuestionKey = "Çıkış yapmak istediğinize emin misiniz?";

    public GameObject? noticePanel;
    public Label? noticeText, noticeTextBG, noticeOkText;
    private bool _noticeOpen;

    /// <summary>Raised when the player closes the notice.</summary>
    public event Action? NoticeClosed;

    /// <summary>A message for the player with one OK button (a level file that cannot be loaded, and why).</summary>
    public void ShowNotice(string message)
    {
        if (loadingPanel) loadingPanel!.SetActive(false);
        SetWithShadow(noticeText, noticeTextBG, message);
        if (noticeOkText) noticeOkText!.Text = Localized("textList_4"); // "OK"
        _noticeOpen = true;
        SlidePanelWithoutDelay(noticePanel);
    }

    /// <summary>OK (or the back key): the notice slides away and whoever showed it hears so, once.</summary>
    public void CloseNotice()
    {
        if (!_noticeOpen) return;
        _noticeOpen = false;
        SlideOutPanelWithoutAfterSlide(noticePanel);
        NoticeClosed?.Invoke();
    }

    public static void SetWithShadow(Label? front, Label? shadow, string text)
    {
        if (front) front!.Text = text;
        if (shadow) shadow!.Text = text;
    }
}
