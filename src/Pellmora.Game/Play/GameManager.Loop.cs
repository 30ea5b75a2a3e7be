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

    protected override void Update()
    {
        deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
        var bm = ButtonManager.instance;
        if (GameObject.Scene.Input.BackKeyReleasedThisFrame && bm && !CheckIfAnyPanelIsOpen())
            bm.OpenExitGamePanel();
        if (bm && bm.timerforUndo >= 0) bm.timerforUndo -= deltaTime;
    }

    /// <summary>
    /// The back key closes the first open panel in the shell's order and reports whether it handled
    /// the key; when it did not, the quit question opens. Panels close with the closing sound.
    /// (The pause menu is not built yet, so a running level does not take the key.)
    /// </summary>
    public bool CheckIfAnyPanelIsOpen()
    {
        var bm = ButtonManager.instance;
        if (!bm) return false;
        if (bm.IsShown(bm.noticePanel)) { bm.CloseNotice(); return true; }
        if (bm.IsShown(bm.goalInfoPanel)) { bm.CloseGoalInfoPanel(); return true; }
        if (bm.IsShown(bm.exitGamePanel)) { bm.CloseExitGamePanel(); return true; }
        if (bm.IsShown(bm.buyCardsPanel)) return true;
        if (bm.IsShown(bm.winPanel))
        {
            bm.ContinueAfterWin();
            AudioPlayer.instance?.PlayAttachedSound(AudioPlayer.instance.panelClosingSound);
            return true;
        }
        var powerUps = PowerUps.instance;
        if (powerUps && powerUps.powerUpSelected)
        {
            powerUps.BackKeyDisarm();
            return true;
        }
        return false;
    }

    /// <summary>Quits the application.</summary>
    public void AppQuit() => Application.Quit();

    /// <summary>Empties the undo journal (the journal itself arrives with undo).</summary>
    public void ClearUndo() { }
}
