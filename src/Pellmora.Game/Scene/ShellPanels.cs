using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The shell's panels of a level: the loading cover, the buy-more-cards popup, the win panel, the
/// quit question, the goal explanation, the tutorial note and the notice, with their buttons bound
/// to the shell and card play, and the labels the language tables fill.
/// </summary>
public static partial class ShellPanels
{
    public static void Build(Canvas canvas, ButtonManager bm, TutorialManager tutorial, SceneTexts texts, MapManager mm, GoalsManager goals, InAppPurchaseManager store, InboxManager inbox)
    {
        var root = canvas.Transform;

        var hud = new GameObject("hud", root);
        var level = MakeLabel(hud.Transform, "inGameLevelText", new Vector3(-810, 560, 0), new Vector2(320, 70), 46, out var levelShadow);
        level.Align = TextAlign.MiddleLeft;
        levelShadow.Align = TextAlign.MiddleLeft;
        bm.inGameLevelText = level;
        bm.inGameLevelTextBG = levelShadow;
        var coinIcon = MakeImage(hud.Transform, "coinIcon", "icon_coin", new Vector3(860, 560, 0), new Vector2(72, 72));
        var coins = MakeLabel(hud.Transform, "coinText", new Vector3(980, 560, 0), new Vector2(180, 70), 44, out var coinsShadow);
        coins.Align = TextAlign.MiddleLeft;
        coinsShadow.Align = TextAlign.MiddleLeft;
        bm.coinText = coins;
        bm.coinTextBG = coinsShadow;
        _ = coinIcon;
        var pause = MakeImage(hud.Transform, "pauseButton", "icon_settings", new Vector3(-1040, 560, 0), new Vector2(96, 96));
        pause.AddComponent<Button>().OnClick.AddListener(bm.OpenCloseInGameSetttings);
        BuildUndoButton(hud.Transform, bm);

        // The map and its lobby lie over the level's bars while they are shown.
        MapScreen.Build(root, bm, mm, Parts);

        bm.loadingPanel = Backdrop(root, "loadingPanel", 1f);
        bm.loadingPanel.GetComponent<Image>()!.Color = new Color(0.02f, 0.06f, 0.05f, 1f);
        // The game's name: the same in every language.
        MakeLabel(bm.loadingPanel.Transform, "loadingText", Vector3.Zero, new Vector2(800, 120), 72, out _).Text = "Pellmora";
        // The hint: its icon (the hint text's sprite 0) and the line after it.
        var hintIcon = MakeImage(bm.loadingPanel.Transform, "hintIcon", "icon_star", new Vector3(-760, -380, 0), new Vector2(70, 70));
        hintIcon.GetComponent<Image>()!.RaycastTarget = false;
        bm.hintText = MakeLabel(bm.loadingPanel.Transform, "hintText", new Vector3(40, -380, 0), new Vector2(1500, 90), 46, out var hintShadow);
        bm.hintText.Align = hintShadow.Align = TextAlign.MiddleLeft;
        bm.loadingPanel.AddComponent<PanelWatch>();
        bm.loadingPanel.SetActive(false);

        // ---- the buy-more-cards popup ----
        bm.buyCardsPanel = SlidingPanel(root, "buyCardsPopup", new Vector2(1040, 640), out var buyWindow);
        texts.textList[63] = PanelLabel(buyWindow, "title", new Vector3(0, 225, 0), new Vector2(960, 90), 64, out _);
        bm.buyMoreCardsDescriptionText = PanelLabel(buyWindow, "description", new Vector3(0, 115, 0), new Vector2(940, 120), 44, out var descriptionShadow);
        bm.buyMoreCardsDescriptionTextBG = descriptionShadow;
        // "+5 Cards" beside a small deck card: what the continue gives.
        MakeImage(buyWindow, "cardIcon", "cardBG", new Vector3(-190, -10, 0), new Vector2(80, 112));
        bm.buyCardsCountText = PanelLabel(buyWindow, "cards", new Vector3(60, -10, 0), new Vector2(400, 90), 58, out var countShadow);
        bm.buyCardsCountText.Align = countShadow.Align = TextAlign.MiddleLeft;
        bm.buyCardsCountTextBG = countShadow;
        var buy = MakeButton(buyWindow, "buyButton", "button_green", new Vector3(-210, -190, 0), out var buyLabel);
        // The price with a coin in front of it.
        MakeImage(buy.Transform, "coin", "icon_coin", new Vector3(-80, 4, 0), new Vector2(64, 64));
        buyLabel.Transform.LocalPosition = new Vector3(30, 4, 0);
        var buyLabelShadow = buy.Transform.Find("labelBG");
        if (buyLabelShadow is not null) buyLabelShadow.LocalPosition = new Vector3(33, 0, 0);
        bm.buyCardsPriceText = buyLabel;
        buy.OnClick.AddListener(() => GameManager.instance.BuyExtraCard());
        var giveUp = MakeButton(buyWindow, "giveUpButton", "button_red", new Vector3(210, -190, 0), out var giveUpLabel);
        texts.textList[62] = giveUpLabel;
        giveUp.OnClick.AddListener(bm.GiveUpFromBuyCards);
        bm.buyCardsPanel.SetActive(false);

        // ---- the win panel ----
        // Child 2 of the window holds the stars of a win, placed one by one; a teardown empties it.
        // The row of empty star slots the stars land on and the continue button come before it (the
        // stars are drawn over their slots), the title and the score after it.
        bm.winPanel = SlidingPanel(root, "winPanel", new Vector2(900, 640), out var winWindow);
        var slots = new GameObject("starSlots", winWindow);
        slots.Transform.LocalPosition = new Vector3(0, 70, 0);
        for (int i = 0; i < 3; i++)
            MakeImage(slots.Transform, $"slot{i + 1}", "icon_star_empty", new Vector3((i - 1) * 150, i == 1 ? 20 : 0, 0), new Vector2(130, 130))
                .GetComponent<Image>()!.RaycastTarget = false;
        var next = MakeButton(winWindow, "continueButton", "button_green", new Vector3(0, -220, 0), out var nextLabel);
        texts.textList[38] = nextLabel;
        next.OnClick.AddListener(bm.NextLevel);
        bm.starParent = new GameObject("starEffects", winWindow);
        bm.winTitle = PanelLabel(winWindow, "title", new Vector3(0, 220, 0), new Vector2(800, 90), 68, out var winTitleShadow);
        bm.winTitleBG = winTitleShadow;
        bm.winPanelGoldText = PanelLabel(winWindow, "score", new Vector3(0, -70, 0), new Vector2(700, 80), 60, out var scoreShadow);
        bm.winPanelGoldTextBG = scoreShadow;
        bm.winPanel.SetActive(false);

        // ---- the goal explanation ----
        bm.goalInfoPanel = SlidingPanel(root, "goalInfoPanel", new Vector2(900, 560), out var goalWindow);
        var goalImage = MakeImage(goalWindow, "goalImage", "goal_allCards", new Vector3(0, 140, 0), new Vector2(150, 150));
        bm.goalInfoPanelImage = goalImage.GetComponent<Image>();
        bm.goalInfoPanelText = PanelLabel(goalWindow, "goalText", new Vector3(0, -20, 0), new Vector2(820, 150), 50, out var goalTextShadow);
        bm.goalInfoPanelTextBG = goalTextShadow;
        var goalClose = MakeButton(goalWindow, "closeButton", "button_green", new Vector3(0, -185, 0), out var goalCloseLabel);
        texts.textList[12] = goalCloseLabel;
        goalClose.OnClick.AddListener(bm.CloseGoalInfoPanel);
        bm.goalInfoPanel.SetActive(false);

        // ---- the tutorial popup, here a plain note with one OK ----
        tutorial.tutorialPanel = SlidingPanel(root, "tutorialPanel", new Vector2(1100, 500), out var noteWindow);
        tutorial.tutorialText = PanelLabel(noteWindow, "text", new Vector3(0, 70, 0), new Vector2(1000, 250), 48, out var noteShadow);
        tutorial.tutorialTextBG = noteShadow;
        tutorial.tutorialPanelOkButton = MakeButton(noteWindow, "okButton", "button_green", new Vector3(0, -160, 0), out var okLabel);
        texts.textList[4] = okLabel;
        tutorial.tutorialPanelOkButton.OnClick.AddListener(tutorial.ClosePopup);
        tutorial.tutorialPanel.SetActive(false);

        BuildMapPanels(root, bm, mm, goals, texts);
        BuildLeaderboard(root, bm);
        BuildInbox(root, bm, inbox, texts);
        BuildStore(root, bm, store, texts);
        BuildOffers(root, bm, store);
        BuildDailyBonus(root, bm, texts);

        // ---- the quit question, over every other panel ----
        bm.exitGamePanel = SlidingPanel(root, "exitGamePanel", new Vector2(1000, 480), out var exitWindow);
        bm.exitGameText = PanelLabel(exitWindow, "question", new Vector3(0, 90, 0), new Vector2(900, 170), 56, out var questionShadow);
        bm.exitGameTextBG = questionShadow;
        var quit = MakeButton(exitWindow, "quitButton", "button_red", new Vector3(-200, -120, 0), out var quitLabel);
        texts.duplicatedTextList[36] = quitLabel; // "Evet": yes, quit
        quit.OnClick.AddListener(() => GameManager.instance.AppQuit());
        var stay = MakeButton(exitWindow, "stayButton", "button_green", new Vector3(200, -120, 0), out var stayLabel);
        texts.duplicatedTextList[34] = stayLabel; // "Hayır": no, stay
        stay.OnClick.AddListener(bm.CloseExitGamePanel);
        bm.exitGamePanel.SetActive(false);

        // ---- the notice, one message and OK: a level that could not be loaded says why ----
        bm.noticePanel = SlidingPanel(root, "noticePanel", new Vector2(1300, 520), out var noticeWindow);
        bm.noticeText = PanelLabel(noticeWindow, "message", new Vector3(0, 70, 0), new Vector2(1160, 260), 42, out var noticeShadow);
        bm.noticeTextBG = noticeShadow;
        var noticeOk = MakeButton(noticeWindow, "okButton", "button_green", new Vector3(0, -160, 0), out var noticeOkLabel);
        bm.noticeOkText = noticeOkLabel;
        noticeOk.OnClick.AddListener(bm.CloseNotice);
        bm.noticePanel.SetActive(false);

        BuildSignInPanels(root, bm, texts, bm.mapTopBar!);
        BuildCoinFlight(root, bm);

        // The goal explanation and the tutorial note open over the level panel (the note says an item
        // comes later), and the loading screen covers every panel that is still leaving: they go just
        // under the quit question.
        int top = bm.exitGamePanel.Transform.GetSiblingIndex();
        bm.goalInfoPanel.Transform.SetSiblingIndex(top - 1);
        tutorial.tutorialPanel.Transform.SetSiblingIndex(top - 1);
        bm.loadingPanel.Transform.SetSiblingIndex(top - 1);
        // The ad lies over everything, the quit question included.
        BuildAdPanel(root);
    }

    /// <summary>The labels the language tables write, by their places in the two lists.</summary>
    public sealed class SceneTexts
    {
        public readonly Label?[] textList = new Label?[LocalizationKeys.SceneTextCount];
        public readonly Label?[] duplicatedTextList = new Label?[LocalizationManager.DuplicatedLabelCount];
    }

    /// <summary>
    /// A panel that slides: its own image is the full-screen black backdrop (transparent while
    /// closed), child 0 is the window, a cream panel of the given size.
    /// </summary>
    /// <summary>The tutorial pointer: an arrow over every panel, hidden until a tutorial shows it.</summary>
    public static GameObject TutorialArrow(Canvas canvas)
    {
        var go = new GameObject("tutorialArrow", canvas.Transform);
        var image = go.AddComponent<Image>();
        image.Sprite = GameArt.Get("tutorial_arrow");
        image.Color = new Color(1, 1, 1, 0);
        // The pointer stands over the card or button it points at: the tap goes through it to that target.
        image.RaycastTarget = false;
        go.GetComponent<UIRect>()!.Size = new Vector2(120, 150);
        go.AddComponent<TutorialItem>();
        go.SetActive(false);
        return go;
    }

    private static GameObject SlidingPanel(Transform parent, string name, Vector2 windowSize, out Transform window)
    {
        var panel = Backdrop(parent, name, 0f);
        panel.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        window = MakeImage(panel.Transform, "window", "panel", Vector3.Zero, windowSize).Transform;
        panel.AddComponent<PanelWatch>();
        return panel;
    }

    private static GameObject Backdrop(Transform parent, string name, float alpha)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.02f, 0.06f, 0.05f, alpha);
        go.GetComponent<UIRect>()!.Size = new Vector2(DrawList.CanvasWidth, DrawList.CanvasHeight);
        return go;
    }

    /// <summary>The position of the undo button on the canvas: between the pile and the power-up bar.</summary>
    public static readonly Vector3 UndoButtonPosition = new(262, -520, 0);

    /// <summary>The undo button: the arrow, and under it the price with its coin.</summary>
    private static void BuildUndoButton(Transform hud, ButtonManager bm)
    {
        var undo = MakeImage(hud, "undoBtn", "button_blue", UndoButtonPosition, new Vector2(150, 160));
        bm.undoBtn = undo.AddComponent<Button>();
        bm.undoBtn.OnClick.AddListener(bm.UndoButton);
        var arrow = MakeImage(undo.Transform, "icon", "icon_undo", new Vector3(0, 26, 0), new Vector2(76, 76));
        arrow.GetComponent<Image>()!.RaycastTarget = false;
        var coin = MakeImage(undo.Transform, "coin", "icon_coin", new Vector3(-44, -40, 0), new Vector2(42, 42));
        var coinImage = coin.GetComponent<Image>()!;
        coinImage.RaycastTarget = false;
        bm.requiredCoinForUndoCoinImg = coinImage;
        bm.undoCoinActive = GameArt.Get("icon_coin");
        bm.undoCoinDisabled = GameArt.Get("icon_coin_grey");
        var priceGo = new GameObject("price", undo.Transform);
        priceGo.Transform.LocalPosition = new Vector3(16, -40, 0);
        var price = priceGo.AddComponent<Label>();
        price.FontSize = 36;
        price.Align = TextAlign.MiddleLeft;
        priceGo.GetComponent<UIRect>()!.Size = new Vector2(84, 50);
        bm.requiredCoinForUndoText = price;
        price.Text = "Free";
        bm.DisableUndoBtn();
    }

    private static GameObject MakeImage(Transform parent, string name, string sprite, Vector3 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.AddComponent<Image>().Sprite = GameArt.Get(sprite);
        go.GetComponent<UIRect>()!.Size = size;
        return go;
    }

    private static readonly Color PanelInk = new(0.38f, 0.22f, 0.09f, 1);
    private static readonly Color PanelInkShadow = new(1f, 0.97f, 0.88f, 0.8f);

    /// <summary>A label for a cream panel: dark ink with a light shadow twin.</summary>
    private static Label PanelLabel(Transform parent, string name, Vector3 position, Vector2 size, float fontSize, out Label shadow)
    {
        var label = MakeLabel(parent, name, position, size, fontSize, out shadow);
        label.Color = PanelInk;
        shadow.Color = PanelInkShadow;
        return label;
    }

    /// <summary>A label with its shadow twin behind it (the twin's name ends in BG).</summary>
    public static Label MakeLabel(Transform parent, string name, Vector3 position, Vector2 size, float fontSize, out Label shadow)
    {
        var sgo = new GameObject(name + "BG", parent);
        sgo.Transform.LocalPosition = position + new Vector3(3, -4, 0);
        shadow = sgo.AddComponent<Label>();
        shadow.FontSize = fontSize;
        shadow.Color = new Color(0, 0, 0, 0.5f);
        sgo.GetComponent<UIRect>()!.Size = size;
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var label = go.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = Color.White;
        go.GetComponent<UIRect>()!.Size = size;
        return label;
    }

    private static Button MakeButton(Transform parent, string name, string sprite, Vector3 position, out Label label)
    {
        var go = MakeImage(parent, name, sprite, position, new Vector2(340, 120));
        var button = go.AddComponent<Button>();
        label = MakeLabel(go.Transform, "label", new Vector3(0, 4, 0), new Vector2(320, 90), 46, out _);
        return button;
    }
}
