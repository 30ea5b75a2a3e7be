using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The component's creation, scene start and frame loop.</summary>
public partial class GameManager
{
    protected override void Awake()
    {
        instance = this;
        fieldCardParentFirstSiblingIndex = fieldCardsParent ? fieldCardsParent.GetSiblingIndex() : 0;
        obstaclesFirstSiblingIndex = obstacles ? obstacles.GetSiblingIndex() : 0;
        // The desktop always shows the reference canvas letterboxed, so the screen is the canvas.
        screenHeight = DrawList.CanvasHeight;
        screenWidth = DrawList.CanvasWidth;
        if (screenWidth / screenHeight < 1.4f) ratioType = 2;
    }

    protected override void Start()
    {
        screenSizeY = screenHeight / DrawList.CanvasHeight;
        screenSizeX = screenWidth / DrawList.CanvasWidth;
        if (effects) effects.Position = new Vector3(0, 0, deckHolder.Position.Z);
        if (garbageParent) garbageParent.Position = new Vector3(fieldCardsParent.Position.X, fieldCardsParent.Position.Y, deckHolder.Position.Z);
        if (sublevelParent) sublevelParent.Position = fieldCardsParent.Position;
        ClearUndo();
    }

    /// <summary>At quit: the two reminders for when the lives are full again. Nothing is saved here.</summary>
    protected override void OnApplicationQuit()
    {
        var pm = PlayfabManager.instance ? PlayfabManager.instance : null;
        if (pm is null) return;
        LocalNotificationManager.PostQuitReminders(pm.playerData.playerLife, PlayfabPlayerData.MaxLives, PlayfabPlayerData.RechargeSeconds);
    }

    protected override void Update()
    {
        deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
        var bm = ButtonManager.instance;
        if (GameObject.Scene.Input.BackKeyReleasedThisFrame && bm)
        {
            bool handled = CheckIfAnyPanelIsOpen(out int row);
            if (!handled) bm.OpenExitGamePanel();
            Trace?.Back(row);
        }
        if (bm && bm.timerforUndo >= 0) bm.timerforUndo -= deltaTime;
    }

    /// <summary>The back key's order; true when a row from 1 to 24 took the key.</summary>
    public bool CheckIfAnyPanelIsOpen() => CheckIfAnyPanelIsOpen(out _);

    /// <summary>
    /// The back key's order: the first of these that is open takes the key, and nothing else happens.
    /// A panel the game does not have yet is skipped. <paramref name="row"/> is the row that took it;
    /// 25 (returned false) means none did and the quit question opens. The quit question itself and
    /// the goal explanation close first: they lie over everything else.
    /// </summary>
    public bool CheckIfAnyPanelIsOpen(out int row)
    {
        var bm = ButtonManager.instance;
        row = QuitRow;
        if (!bm) return false;
        var audio = AudioPlayer.instance;
        void ClosingSound() { if (audio) audio.PlayAttachedSound(audio.panelClosingSound); }
        void SlideOut(GameObject? panel) => bm.SlideOutPanelWithoutAfterSlide(panel);
        bool Open(GameObject? panel) => bm.IsShown(panel);

        // An ad lies over everything and takes the key alone: it closes when it may, else nothing happens.
        var ad = AdPanel.instance;
        if (ad && ad!.IsShowing) { ad.Close(); row = AdRow; return true; }
        // The notice of a level that could not start lies over everything: row 0.
        if (Open(bm.noticePanel)) { bm.CloseNotice(); row = 0; return true; }
        // The quit question is open: the key answers "no".
        if (Open(bm.exitGamePanel)) { bm.CloseExitGamePanel(); row = QuitRow; return true; }
        if (Open(bm.goalInfoPanel)) { bm.CloseGoalInfoPanel(); row = 18; return true; }

        var store = InAppPurchaseManager.instance;
        // The purchase's confirmation lies over the store's waiting cover: the key cancels it.
        if (store && store.IsConfirming) { store.ConfirmCancel(); row = ConfirmRow; return true; }
        var rows = new (int Row, GameObject? Panel, Action Act)[]
        {
            (1, store ? store.loadingPanel : null, () => { }),
            (2, bm.comingsoonPanel, () => SlideOut(bm.comingsoonPanel)),
            (3, bm.panelLeaderboard, () => SlideOut(bm.panelLeaderboard)),
            (4, bm.paymentInfoPanel, () => SlideOut(bm.paymentInfoPanel)),
            (5, bm.dailyBonusPanel, () => PlayfabManager.instance?.GetDailyBonus()),
            (6, bm.inboxPanelNotification, () => SlideOut(bm.inboxPanelNotification)),
            (7, bm.moreLivesPanel, bm.CheckMoreLivesPanel),
            (8, bm.chestPanel, bm.TakeChestReward),
            (9, bm.powerUpAndBoostPurchasePanel, () => SlideOut(bm.powerUpAndBoostPurchasePanel)),
            (10, bm.inboxPanel, () => SlideOut(bm.inboxPanel)),
            (11, SupportManager.instance ? SupportManager.instance!.supportNotificationPanel : null, () => SlideOut(SupportManager.instance!.supportNotificationPanel)),
            (12, bm.settingsPanel, () => SlideOut(bm.settingsPanel)),
            (13, bm.supportPanel, () => SlideOut(bm.supportPanel)),
            (14, bm.storePanel, () => SlideOut(bm.storePanel)),
            (15, bm.buyMoreUnlimitedLifePopup, () => SlideOut(bm.buyMoreUnlimitedLifePopup)),
            (16, bm.noInternetConnectionPopup, () => SlideOut(bm.noInternetConnectionPopup)),
            // The welcome panel lies over the special offer's when both opened after a sign-in.
            (17, store ? store.welcomeOfferPanel : null, () => SlideOut(store.welcomeOfferPanel)),
            (17, store ? store.specialOfferPanel : null, () => SlideOut(store.specialOfferPanel)),
            (18, bm.levelPanel, () => SlideOut(bm.levelPanel)),
            (19, buyCardsPopup, () => { }),
            (20, bm.levelFailedPanel, () => { bm.GameEndPopupCloseButton(bm.levelFailedPanel); ClosingSound(); }),
            (21, bm.winPanel, () => { bm.GameEndPopupCloseButton(bm.winPanel); ClosingSound(); }),
            (22, bm.chestPanelNotification, () => SlideOut(bm.chestPanelNotification)),
        };
        foreach (var (r, panel, act) in rows)
        {
            if (!Open(panel)) continue;
            act();
            row = r;
            return true;
        }

        var powerUps = PowerUps.instance;
        if (powerUps && powerUps.powerUpSelected)
        {
            // An armed power-up is disarmed through the cover's removal, unless an effect holds the input closed (then nothing).
            powerUps.BackKeyDisarm();
            row = 23;
            return true;
        }
        var map = MapManager.instance;
        if (map && map.isInGame)
        {
            bm.OpenCloseInGameSetttings();
            if (audio) audio.PlayAttachedSound(audio.buttonClickSound);
            row = 24;
            return true;
        }
        return false;
    }

    public const int QuitRow = 25;
    /// <summary>The rows of the ad panel and of the purchase's confirmation, which lie over the others.</summary>
    public const int AdRow = 26, ConfirmRow = 27;

    /// <summary>Quits the application.</summary>
    public void AppQuit() => Application.Quit();
}
