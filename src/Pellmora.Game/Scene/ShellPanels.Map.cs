/*
 * Builds the panels around starting, pausing, losing and rewarding a level, once, and leaves them
 * hidden. BuildMapPanels creates them one after another under root, stores panels and changing
 * labels on the ButtonManager, registers translatable labels in SceneTexts by number, and ties
 * buttons to methods of the managers. Notice makes the three small message panels, while the
 * booster rows, reward slots and purchase panel come from the class's item methods. Several
 * objects are identified by child index, so the order of creation must be kept.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The panels between the map and a level: the level panel, the pause cover, the exit question,
/// the level-failed panel, the more-lives panel and the coming-soon notice, with the loading
/// screen's hint and the level's pause button.
/// </summary>
public static partial class ShellPanels
{
    /// <summary>The loading screen's hints: short English tips, shown as they are.</summary>
    public static readonly string[] Hints =
    {
        "Take a card one higher or one lower than the open card.",
        "The Ace sits next to both the King and the 2.",
        "A joker matches any card.",
        "Take eight cards in a row to earn an extra deck card.",
        "Cards left in the deck at the end pay coins.",
        "Long runs of cards fill the star bar faster.",
        "Pop the balloons with the cards that carry a needle.",
        "Collect the suits a lock shows to open it.",
        "Gold cards must all be taken to clear a gold level.",
        "A chest waits after every tenth level.",
    };

    /// <summary>
    /// Each read creates a new SceneParts holding the two factory methods, so code given it can
    /// make images and labels just as the panels here do.
    /// </summary>
    internal static SceneParts Parts => new()
    {
        Image = MakeImage,
        Label = MakeLabel,
    };

    /// <summary>
    /// The managers must exist before this runs, because their methods are attached as listeners on
    /// the spot. Most labels get no text here: a label put in texts under a number is filled from
    /// that slot, so giving the same number to a second label would drop the first.
    /// </summary>
    private static void BuildMapPanels(Transform root, ButtonManager bm, MapManager mm, GoalsManager goals, SceneTexts texts)
    {
        // ---- the level panel ----
        bm.levelPanel = SlidingPanel(root, "levelPanel", new Vector2(1120, 860), out var levelWindow);
        // Everything in the level panel hangs under this one object, and its children are counted
        // from 0 to 6 in the order they are made. A new child belongs at the end, or the later
        // indices shift.
        var content = new GameObject("content", levelWindow);
        content.AddComponent<UIRect>().Size = new Vector2(1120, 860);
        // Children 0 and 1: the title's shadow and front.
        var title = PanelLabel(content.Transform, "levelText", new Vector3(0, 360, 0), new Vector2(900, 100), 72, out var titleShadow);
        bm.levelText = title;
        bm.levelTextBG = titleShadow;
        // Child 2: the goals.
        var goalsBlock = new GameObject("goals", content.Transform);
        goalsBlock.AddComponent<UIRect>();
        goalsBlock.Transform.LocalPosition = new Vector3(0, 75, 0);
        MakeImage(goalsBlock.Transform, "goalsBack", "map_goal_plate", Vector3.Zero, new Vector2(900, 250));
        var heading = MakeLabel(goalsBlock.Transform, "goalsHeading", new Vector3(0, 82, 0), new Vector2(700, 70), 46, out _);
        texts.textList[0] = heading;
        var goalRow = new GameObject("goalRow", goalsBlock.Transform);
        goalRow.Transform.LocalPosition = new Vector3(0, -30, 0);
        goalRow.AddComponent<UIRect>().Size = new Vector2(800, 130);
        goalRow.AddComponent<HorizontalLayoutGroup>().ChildAlignment = TextAlign.MiddleCenter;
        // Only the row's transform is handed over; the layout group centres whatever goals are put
        // under it, so no positions are set here.
        goals.goalPanelParent = goalRow.Transform;
        // Child 3: the booster row (its first child, a note, is hidden on opening).
        var boosters = new GameObject("levelPanelBoosts", content.Transform);
        boosters.AddComponent<UIRect>();
        boosters.Transform.LocalPosition = new Vector3(0, -140, 0);
        var note = new GameObject("boosterNote", boosters.Transform);
        note.AddComponent<UIRect>();
        // The note takes child index 0, which makes the three booster buttons children 1 to 3 of
        // this row. Removing it would move them all down by one.
        note.SetActive(false);
        // This row fills its own pair of lists; the level-failed panel passes a different pair, so
        // the two sets of buttons stay separate.
        BoosterButtons(boosters.Transform, bm, bm.boostsButtons, bm.boosts);
        // Child 4: close.
        var close = MakeImage(content.Transform, "closeButton", "icon_close", new Vector3(500, 370, 0), new Vector2(100, 100));
        close.AddComponent<Button>().OnClick.AddListener(bm.CloseLevelPanel);
        // Child 5: the empty star outlines behind the star row.
        var outlines = new GameObject("starSlots", content.Transform);
        outlines.AddComponent<UIRect>();
        outlines.Transform.LocalPosition = new Vector3(0, 255, 0);
        // Child 6: the star row (child 0) and Play (child 1, its label's shadow and front).
        var playRow = new GameObject("playRow", content.Transform);
        playRow.AddComponent<UIRect>();
        var starRow = new GameObject("starRow", playRow.Transform);
        starRow.AddComponent<UIRect>();
        starRow.Transform.LocalPosition = new Vector3(0, 255, 0);
        for (int i = 0; i < 3; i++)
        {
            // Gives (-100, 0), (0, 12) and (100, 0), so the middle star stands a little higher.
            var at = new Vector3((i - 1) * 100, i == 1 ? 12 : 0, 0);
            // Outline and star share the same offset and both parents sit at y 255, so an earned
            // star covers its outline exactly. Move both parents together. The outlines stay
            // visible and only the stars start hidden.
            MakeImage(outlines.Transform, $"slot{i + 1}", "icon_star_empty", at, new Vector2(84, 84));
            MakeImage(starRow.Transform, $"star{i + 1}", "icon_star", at, new Vector2(84, 84)).SetActive(false);
        }
        var play = MakeImage(playRow.Transform, "playButton", "button_green", new Vector3(0, -315, 0), new Vector2(420, 140));
        play.AddComponent<Button>().OnClick.AddListener(mm.PlayLevel);
        var playLabel = MakeLabel(play.Transform, "label", new Vector3(0, 6, 0), new Vector2(400, 100), 62, out _);
        texts.textList[1] = playLabel;
        bm.levelPanel.SetActive(false);

        // ---- the pause cover: a dark backdrop, a window opened by its height ----
        var cover = Backdrop(root, "inGameSettingsCover", ButtonManager.PauseBackdropAlpha);
        // Sets the backdrop to plain black at the pause opacity, whatever tint Backdrop gave it.
        cover.GetComponent<Image>()!.Color = new Color(0, 0, 0, ButtonManager.PauseBackdropAlpha);
        // The window is a child of the cover, so showing or hiding the cover alone carries the
        // whole pause screen with it.
        var pauseWindow = MakeImage(cover.Transform, "window", "panel", Vector3.Zero, new Vector2(760, 720)).Transform;
        texts.textList[59] = PanelLabel(pauseWindow, "title", new Vector3(0, 270, 0), new Vector2(680, 90), 70, out _);
        var resume = MakeButton(pauseWindow, "resumeButton", "button_green", new Vector3(0, 110, 0), out var resumeLabel);
        texts.textList[61] = resumeLabel;
        resume.OnClick.AddListener(bm.OpenCloseInGameSetttings);
        var home = MakeButton(pauseWindow, "homeButton", "button_blue", new Vector3(0, -40, 0), out var homeLabel);
        texts.textList[60] = homeLabel;
        home.OnClick.AddListener(bm.OnBackToMap);
        var exit = MakeButton(pauseWindow, "exitButton", "button_red", new Vector3(0, -190, 0), out var exitLabel);
        // This label goes to bm and not into texts, unlike the other two, so its wording is left
        // to the ButtonManager.
        bm.leaveLevelLabel = exitLabel;
        exit.OnClick.AddListener(bm.OnClick_InGameExit);
        // The buttons are 150 apart and become 130 high here, which leaves 20 between them.
        foreach (var b in new[] { resume, home, exit }) b.GetComponent<UIRect>()!.Size = new Vector2(460, 130);
        cover.AddComponent<PanelWatch>();
        cover.SetActive(false);
        bm.inGameSettingsCover = cover;

        // ---- the exit question ----
        bm.exitLevelPanel = SlidingPanel(root, "exitLevelPanel", new Vector2(1000, 500), out var exitWindow);
        texts.textList[58] = PanelLabel(exitWindow, "question", new Vector3(0, 90, 0), new Vector2(900, 180), 54, out _);
        var leave = MakeButton(exitWindow, "leaveButton", "button_red", new Vector3(-200, -130, 0), out var leaveLabel);
        // duplicatedTextList is numbered separately from textList, so the same number may appear
        // in both without a clash.
        texts.duplicatedTextList[43] = leaveLabel; // "Give up"
        leave.OnClick.AddListener(bm.OnClick_EndGame);
        var stay = MakeButton(exitWindow, "stayButton", "button_green", new Vector3(200, -130, 0), out var stayLabel);
        texts.duplicatedTextList[35] = stayLabel; // "No"
        stay.OnClick.AddListener(bm.CloseExitLevelPanel);
        bm.exitLevelPanel.SetActive(false);

        // ---- the level-failed panel ----
        bm.levelFailedPanel = SlidingPanel(root, "levelFailedPanel", new Vector2(1000, 760), out var failedWindow);
        var failed = new GameObject("content", failedWindow);
        failed.AddComponent<UIRect>().Size = new Vector2(1000, 760);
        bm.levelFailedTitle = PanelLabel(failed.Transform, "title", new Vector3(0, 300, 0), new Vector2(860, 100), 72, out var failedShadow);
        bm.levelFailedTitleBG = failedShadow;
        var failedBoosters = new GameObject("failedPanelBoosts", failed.Transform);
        failedBoosters.AddComponent<UIRect>();
        failedBoosters.Transform.LocalPosition = new Vector3(0, -20, 0);
        // There is no note in this row, so the buttons are children 0 to 2 here and the broken
        // heart made next is child 3.
        BoosterButtons(failedBoosters.Transform, bm, bm.failedPanelBoostsButtons, bm.failedPanelBoosts);
        MakeImage(failedBoosters.Transform, "brokenHeart", "map_broken_heart", new Vector3(0, 190, 0), new Vector2(150, 140));
        // Child 4 of the booster row: its caption.
        bm.levelFailedBoostCaption = PanelLabel(failedBoosters.Transform, "caption", new Vector3(0, 100, 0), new Vector2(800, 60), 42, out var captionShadow);
        texts.textList[2] = bm.levelFailedBoostCaption;
        // PanelLabel makes the shadow before the front label, which puts the shadow at index 4 and
        // the caption at 5. Moving the shadow out of the row brings the caption to index 4, where
        // it is expected. The shadow is then hidden, as only the front caption is used.
        captionShadow.Transform.SetParent(failed.Transform, true);
        captionShadow.GameObject.SetActive(false);
        var retry = MakeButton(failed.Transform, "retryButton", "button_green", new Vector3(0, -250, 0), out var retryLabel);
        retry.GetComponent<UIRect>()!.Size = new Vector2(440, 130);
        bm.retryLabel = retryLabel;
        retry.OnClick.AddListener(bm.RetryLevel);
        var failedClose = MakeImage(failed.Transform, "closeButton", "icon_close", new Vector3(450, 330, 0), new Vector2(100, 100));
        failedClose.AddComponent<Button>().OnClick.AddListener(bm.CloseLevelFailedPanel);
        bm.levelFailedPanel.SetActive(false);

        // ---- the more-lives panel ----
        bm.moreLivesPanel = SlidingPanel(root, "moreLivesPanel", new Vector2(1200, 620), out var livesWindow);
        texts.textList[7] = PanelLabel(livesWindow, "title", new Vector3(0, 230, 0), new Vector2(800, 90), 68, out _);
        var heart = MakeImage(livesWindow, "heart", "icon_heart", new Vector3(0, 40, 0), new Vector2(220, 220));
        // Parented to the heart, so the count moves and scales along with it.
        bm.moreLivesCountText = MakeLabel(heart.Transform, "lifeCount", new Vector3(0, 8, 0), new Vector2(200, 110), 86, out var livesShadow);
        bm.moreLivesCountTextBG = livesShadow;
        var livesClose = MakeButton(livesWindow, "closeButton", "button_blue", new Vector3(0, -200, 0), out var livesCloseLabel);
        texts.duplicatedTextList[33] = livesCloseLabel; // "Close"
        livesClose.OnClick.AddListener(bm.CheckMoreLivesPanel);
        // Overrides the centre position given above, so close, refill and the free life stand at x
        // -380, 0 and 380.
        livesClose.Transform.LocalPosition = new Vector3(-380, -200, 0);
        // The refill: full lives for coins, its price beside a coin.
        var refill = MakeButton(livesWindow, "refillButton", "button_green", new Vector3(0, -200, 0), out var refillLabel);
        texts.textList[9] = refillLabel; // "Refill lives"
        refillLabel.FontSize = 38;
        // The caption is made smaller and raised to y 22 to leave the lower half of the button to
        // the coin and price near y -29.
        refillLabel.Transform.LocalPosition = new Vector3(0, 22, 0);
        var refillShadow = refill.Transform.Find("labelBG")?.GetComponent<Label>();
        if (refillShadow is not null)
        {
            // The shadow needs the same size as the caption and keeps its offset of 3 right and 4
            // down. It is skipped if the button has no such child.
            refillShadow.FontSize = 38;
            refillShadow.Transform.LocalPosition = new Vector3(3, 18, 0);
        }
        MakeImage(refill.Transform, "coin", "icon_coin", new Vector3(-40, -30, 0), new Vector2(44, 44));
        bm.requiredCoinForReloadLife = MakeLabel(refill.Transform, "price", new Vector3(25, -28, 0), new Vector2(110, 50), 36, out _);
        // The instance is read when the button is pressed, not while building, so PlayfabManager
        // need not exist yet. The rewarded button below reaches AdManager the same way.
        refill.OnClick.AddListener(() => PlayfabManager.instance.RefillHealth());
        bm.refillButton = refill;
        // The free life: a rewarded video, greyed out while none is loaded.
        var rewarded = MakeButton(livesWindow, "rewardedButton", "button_blue", new Vector3(380, -200, 0), out var rewardedLabel);
        bm.rewardedButton = rewarded;
        bm.rewardedButtonTextFront = rewardedLabel;
        bm.rewardedButtonTextBG = rewarded.Transform.Find("labelBG")?.GetComponent<Label>();
        // Added after the label, so it lies over the whole button and dims it at 55 percent. It
        // ignores hits itself, and it is left active here, so the button looks unavailable until
        // the cover is hidden.
        var grey = MakeImage(rewarded.Transform, "disabledCover", "button_grey", Vector3.Zero, new Vector2(340, 120));
        grey.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.55f);
        grey.GetComponent<Image>()!.RaycastTarget = false;
        bm.disabledFreeLivesGameobject = grey;
        rewarded.OnClick.AddListener(() => AdManager.instance.ShowRewardedVideo());
        bm.moreLivesPanel.SetActive(false);

        // ---- notices: lives full, unlimited life over, a chest already opened ----
        bm.inboxPanelNotification = Notice(root, "inboxPanelNotification", "icon_heart", bm, out var fullText);
        bm.inboxNotificationText = fullText;
        bm.buyMoreUnlimitedLifePopup = Notice(root, "buyMoreUnlimitedLifePopup", "icon_heart", bm, out var overText);
        bm.unlimitedOverText = overText;
        bm.chestPanelNotification = Notice(root, "chestPanelNotification", "map_chest_open_1", bm, out var chestNote);
        bm.chestNotificationText = chestNote;
        // Walks from the panel to its window and on to the window's first child, the picture. This
        // holds only while Notice makes the picture before the message.
        bm.chestPanelNotificationImage = bm.chestPanelNotification.Transform.GetChild(0).GetChild(0).GetComponent<Image>();

        // ---- the chest panel: the opened chest and what it gave ----
        bm.chestPanel = SlidingPanel(root, "chestPanel", new Vector2(1000, 760), out var chestWindow);
        var chestTitle = PanelLabel(chestWindow, "title", new Vector3(0, 300, 0), new Vector2(900, 90), 64, out _);
        bm.chestTitleText = chestTitle;
        bm.chestPanelImage = MakeImage(chestWindow, "chest", "map_chest_open_1", new Vector3(0, 130, 0), new Vector2(150, 130)).GetComponent<Image>();
        // Adds the three hidden reward slots between the chest picture and the claim button.
        ChestRewardSlots(chestWindow, bm);
        var claim = MakeButton(chestWindow, "chestClaimButton", "button_green", new Vector3(0, -280, 0), out var claimLabel);
        bm.chestClaimText = claimLabel;
        // The claim button has no close action of its own; the press goes to TakeChestReward
        // alone.
        claim.OnClick.AddListener(bm.TakeChestReward);
        bm.chestPanel.SetActive(false);

        // ---- coming soon ----
        bm.comingsoonPanel = SlidingPanel(root, "comingsoonPanel", new Vector2(940, 560), out var soonWindow);
        MakeImage(soonWindow, "chest", "map_chest_closed_1", new Vector3(0, 140, 0), new Vector2(180, 156));
        texts.textList[49] = PanelLabel(soonWindow, "message", new Vector3(0, -30, 0), new Vector2(840, 140), 56, out _);
        var soonOk = MakeButton(soonWindow, "okButton", "button_green", new Vector3(0, -185, 0), out var soonOkLabel);
        texts.duplicatedTextList[2] = soonOkLabel; // "OK"
        soonOk.OnClick.AddListener(bm.CloseComingSoonPanel);
        bm.comingsoonPanel.SetActive(false);

        // Built last, so it comes after the other panels among root's children.
        BuildPurchasePanel(root, bm);
    }

    /// <summary>A small notice: a picture, a message and OK.</summary>
    private static GameObject Notice(Transform root, string name, string sprite, ButtonManager bm, out Label message)
    {
        // The panel is kept in a local because the OK handler below captures it; each notice
        // therefore closes itself and not one of the others.
        var panel = SlidingPanel(root, name, new Vector2(900, 540), out var window);
        MakeImage(window, "picture", sprite, new Vector3(0, 130, 0), new Vector2(150, 130));
        message = PanelLabel(window, "message", new Vector3(0, -30, 0), new Vector2(820, 150), 50, out _);
        var ok = MakeButton(window, "okButton", "button_green", new Vector3(0, -180, 0), out var okLabel);
        okLabel.Text = "OK";
        // "OK" is the starting text; collecting the labels in one list lets the wording of all
        // three notices be changed together.
        bm.noticeOkLabels.Add(okLabel);
        ok.OnClick.AddListener(() => bm.CloseNotice(panel));
        // Hidden only after its parts are in place, like the other panels, so the caller gets a
        // finished notice that still has to be opened.
        panel.SetActive(false);
        return panel;
    }
}
