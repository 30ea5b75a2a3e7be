using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The shell component that owns the panels, texts and buttons. For now it holds what card play
/// reaches for: the loading panel, the deck button, the undo price and cooldown, and the panels
/// a level opens (buy-more-cards, win, quit).
/// </summary>
public partial class ButtonManager : Behaviour
{
    public static ButtonManager instance = null!;

    public GameObject? loadingPanel;
    public GameObject? inGameFakeDeck;
    public Button? deckClick;
    public Button? undoBtn;
    public Label? requiredCoinForUndoText;
    /// <summary>The lives panel's refill price (the panel arrives with the lives).</summary>
    public Label? requiredCoinForReloadLife;
    public int undoUsageCounter;
    public float timerforUndo = -1;
    public GameObject? winPanel;
    public GameObject? starParent;
    public Label? winPanelGoldText, winPanelGoldTextBG;
    public GameObject? exitGamePanel;
    public Label? exitGameText;
    public GameObject? panelWhileCoinAnimation;
    public Label? levelText, levelTextBG, coinText, coinTextBG, winTitle, winTitleBG;
    public ScrollRect? mapViewScroll;

    protected override void Awake() => instance = this;

    public bool IsShown(GameObject? panel) => panel && panel!.ActiveInHierarchy;

    public void EnableUndoBtn()
    {
        if (undoBtn) undoBtn!.Interactable = true;
    }

    public void DisableUndoBtn()
    {
        if (undoBtn) undoBtn!.Interactable = false;
    }

    // ---- level end panels ----

    /// <summary>The buy-more-cards popup (its object; GameManager.buyCardsPopup sits inside it).</summary>
    public GameObject? buyCardsPanel;
    public Label? buyCardsPriceText, buyCardsPriceTextBG, buyCardsCountText, buyCardsCountTextBG;

    /// <summary>Raised when the popup opens or closes (the autoplayer and tests listen).</summary>
    public event Action<bool>? BuyCardsPopupChanged;
    public event Action<int, int, int>? WinPanelShown;

    public bool IsBuyCardsPopupShown => IsShown(buyCardsPanel) || _buyCardsPending;
    private bool _buyCardsPending;
    private int _buyCardsTicket;

    /// <summary>Fills the popup's texts: the price of this continue and the cards it gives.</summary>
    public void InitBuyCardsPanel()
    {
        var gm = GameManager.instance;
        var s = PlayfabManager.instance?.currentServerSettings;
        if (s is null) return;
        int price = s.REQUIRED_COIN_FOR_RESUME_GAME * gm.REQUIRED_COIN_FOR_RESUME_MULTIPLIER;
        SetWithShadow(buyCardsPriceText, buyCardsPriceTextBG, price.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetWithShadow(buyCardsCountText, buyCardsCountTextBG, "+" + s.RESUME_GAME_GAINED_CARD_COUNT.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void ShowBuyCardsPopup(float delay)
    {
        _buyCardsPending = true;
        // Closing the popup (a continue, giving up, leaving the level) cancels a slide-in still waiting.
        int ticket = ++_buyCardsTicket;
        Tweens.DelayedCall(delay, () =>
        {
            if (ticket != _buyCardsTicket) return;
            _buyCardsPending = false;
            if (buyCardsPanel) buyCardsPanel!.SetActive(true);
            BuyCardsPopupChanged?.Invoke(true);
        });
    }

    public void CloseBuyCardsPopup()
    {
        _buyCardsPending = false;
        _buyCardsTicket++;
        if (buyCardsPanel) buyCardsPanel!.SetActive(false);
        BuyCardsPopupChanged?.Invoke(false);
    }

    /// <summary>The popup's give-up action: the level is lost.</summary>
    public void GiveUpFromBuyCards()
    {
        CloseBuyCardsPopup();
        GameManager.instance.GiveUpLevel();
    }

    public void ShowWinPanel(int level, int stars, int score)
    {
        if (winPanel) winPanel!.SetActive(true);
        SetWithShadow(winTitle, winTitleBG, "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Earned stars are lit, the others stay as empty outlines.
        if (starParent)
            for (int i = 0; i < starParent!.Transform.ChildCount; i++)
            {
                var star = starParent.Transform.GetChild(i);
                star.GameObject.SetActive(true);
                var image = star.GetComponent<Image>();
                if (image is not null) image.Sprite = GameArt.Get(i < stars ? "icon_star" : "icon_star_empty");
            }
        SetWithShadow(winPanelGoldText, winPanelGoldTextBG, "0");
        var gm = GameManager.instance;
        gm.StartCoroutine(gm.pointMeter_Late(winPanelGoldText, winPanelGoldTextBG, score));
        WinPanelShown?.Invoke(level, stars, score);
    }

    /// <summary>The quit question.</summary>
    public void OpenExitGamePanel()
    {
        if (exitGameText) exitGameText!.Text = QuitQuestion;
        if (exitGamePanel) exitGamePanel!.SetActive(true);
    }

    public void CloseExitGamePanel()
    {
        if (exitGamePanel) exitGamePanel!.SetActive(false);
    }

    /// <summary>The text of the key "Çıkış yapmak istediğinize emin misiniz?" until the language tables arrive.</summary>
    public const string QuitQuestion = "Are you sure you want to quit?";

    public static void SetWithShadow(Label? front, Label? shadow, string text)
    {
        if (front) front!.Text = text;
        if (shadow) shadow!.Text = text;
    }
}
