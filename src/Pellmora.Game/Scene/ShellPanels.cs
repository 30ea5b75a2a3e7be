using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The shell's panels of a level: the loading cover, the buy-more-cards popup, the win panel, the
/// quit question and the notice, with their buttons bound to the shell and card play.
/// </summary>
public static class ShellPanels
{
    public static void Build(Canvas canvas, ButtonManager bm)
    {
        var root = canvas.Transform;

        var hud = new GameObject("hud", root);
        var level = MakeLabel(hud.Transform, "levelText", new Vector3(-920, 560, 0), new Vector2(320, 70), 46, out var levelShadow);
        level.Align = TextAlign.MiddleLeft;
        levelShadow.Align = TextAlign.MiddleLeft;
        bm.levelText = level;
        bm.levelTextBG = levelShadow;
        var coinIcon = MakeImage(hud.Transform, "coinIcon", "icon_coin", new Vector3(860, 560, 0), new Vector2(72, 72));
        var coins = MakeLabel(hud.Transform, "coinText", new Vector3(980, 560, 0), new Vector2(180, 70), 44, out var coinsShadow);
        coins.Align = TextAlign.MiddleLeft;
        coinsShadow.Align = TextAlign.MiddleLeft;
        bm.coinText = coins;
        bm.coinTextBG = coinsShadow;
        _ = coinIcon;

        bm.loadingPanel = Backdrop(root, "loadingPanel", 1f);
        MakeLabel(bm.loadingPanel.Transform, "loadingText", Vector3.Zero, new Vector2(800, 120), 72, out _).Text = "Pellmora";
        bm.loadingPanel.SetActive(false);

        bm.buyCardsPanel = Backdrop(root, "buyCardsPopup", 0.6f);
        var buyPanel = MakeImage(bm.buyCardsPanel.Transform, "panel", "panel", Vector3.Zero, new Vector2(900, 560));
        var title = PanelLabel(buyPanel.Transform, "title", new Vector3(0, 190, 0), new Vector2(800, 90), 64, out _);
        title.Text = "Out of moves";
        // "+5" beside a small deck card: what the continue gives.
        MakeImage(buyPanel.Transform, "cardIcon", "cardBG", new Vector3(-70, 50, 0), new Vector2(80, 112));
        bm.buyCardsCountText = PanelLabel(buyPanel.Transform, "cards", new Vector3(50, 50, 0), new Vector2(160, 80), 64, out var countShadow);
        bm.buyCardsCountTextBG = countShadow;
        var buy = MakeButton(buyPanel.Transform, "buyButton", "button_green", new Vector3(-190, -150, 0), out var buyLabel);
        // The price with a coin in front of it.
        MakeImage(buy.Transform, "coin", "icon_coin", new Vector3(-80, 4, 0), new Vector2(64, 64));
        buyLabel.Transform.LocalPosition = new Vector3(30, 4, 0);
        var buyLabelShadow = buy.Transform.Find("labelBG");
        if (buyLabelShadow is not null) buyLabelShadow.LocalPosition = new Vector3(33, 0, 0);
        bm.buyCardsPriceText = buyLabel;
        buy.OnClick.AddListener(() => GameManager.instance.BuyExtraCard());
        var giveUp = MakeButton(buyPanel.Transform, "giveUpButton", "button_red", new Vector3(190, -150, 0), out var giveUpLabel);
        giveUpLabel.Text = "Give up";
        giveUp.OnClick.AddListener(bm.GiveUpFromBuyCards);
        bm.buyCardsPanel.SetActive(false);

        bm.winPanel = Backdrop(root, "winPanel", 0.6f);
        var winInner = MakeImage(bm.winPanel.Transform, "panel", "panel", Vector3.Zero, new Vector2(900, 640));
        bm.winTitle = PanelLabel(winInner.Transform, "title", new Vector3(0, 220, 0), new Vector2(800, 90), 68, out var winTitleShadow);
        bm.winTitleBG = winTitleShadow;
        // Child 2 of the panel holds the star effects of a win; a teardown empties it, so the star
        // icons themselves live in their own row after it.
        new GameObject("starEffects", winInner.Transform);
        var starRow = new GameObject("starParent", winInner.Transform);
        starRow.Transform.LocalPosition = new Vector3(0, 70, 0);
        bm.starParent = starRow;
        for (int i = 0; i < 3; i++)
        {
            var star = MakeImage(starRow.Transform, $"star{i + 1}", "icon_star", new Vector3((i - 1) * 150, i == 1 ? 20 : 0, 0), new Vector2(130, 130));
            star.SetActive(false);
        }
        bm.winPanelGoldText = PanelLabel(winInner.Transform, "score", new Vector3(0, -70, 0), new Vector2(700, 80), 60, out var scoreShadow);
        bm.winPanelGoldTextBG = scoreShadow;
        var next = MakeButton(winInner.Transform, "continueButton", "button_green", new Vector3(0, -220, 0), out var nextLabel);
        nextLabel.Text = "Continue";
        next.OnClick.AddListener(bm.ContinueAfterWin);
        bm.winPanel.SetActive(false);

        bm.exitGamePanel = Backdrop(root, "exitGamePanel", 0.6f);
        var exitInner = MakeImage(bm.exitGamePanel.Transform, "panel", "panel", Vector3.Zero, new Vector2(900, 460));
        bm.exitGameText = PanelLabel(exitInner.Transform, "question", new Vector3(0, 90, 0), new Vector2(800, 160), 56, out _);
        var quit = MakeButton(exitInner.Transform, "quitButton", "button_red", new Vector3(-190, -110, 0), out var quitLabel);
        quitLabel.Text = "Quit";
        quit.OnClick.AddListener(() => GameManager.instance.AppQuit());
        var stay = MakeButton(exitInner.Transform, "stayButton", "button_green", new Vector3(190, -110, 0), out var stayLabel);
        stayLabel.Text = "Stay";
        stay.OnClick.AddListener(bm.CloseExitGamePanel);
        bm.exitGamePanel.SetActive(false);

        // A notice with one OK button: a level that could not be loaded says why.
        bm.noticePanel = Backdrop(root, "noticePanel", 0.6f);
        var noticeInner = MakeImage(bm.noticePanel.Transform, "panel", "panel", Vector3.Zero, new Vector2(1300, 620));
        var noticeTitle = PanelLabel(noticeInner.Transform, "title", new Vector3(0, 210, 0), new Vector2(1100, 90), 64, out _);
        noticeTitle.Text = "The level cannot be played";
        bm.noticeText = PanelLabel(noticeInner.Transform, "message", new Vector3(0, 30, 0), new Vector2(1160, 250), 40, out _);
        var ok = MakeButton(noticeInner.Transform, "okButton", "button_green", new Vector3(0, -200, 0), out var okLabel);
        okLabel.Text = "OK";
        ok.OnClick.AddListener(bm.CloseNotice);
        bm.noticePanel.SetActive(false);
    }

    private static GameObject Backdrop(Transform parent, string name, float alpha)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.02f, 0.06f, 0.05f, alpha);
        go.GetComponent<UIRect>()!.Size = new Vector2(DrawList.CanvasWidth, DrawList.CanvasHeight);
        return go;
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
