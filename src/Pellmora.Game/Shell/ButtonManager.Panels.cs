using System.Collections;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// How every panel comes and goes. A sliding panel is an object whose own image is a full-screen
/// black backdrop (alpha 0.7 open, 0 closed) and whose child 0 is its window: opening fades the
/// backdrop in while the window drops in from 1.5 screen heights above with a small overshoot;
/// closing fades it out while the window falls 1.5 screen heights below, then the panel is hidden.
///
/// Every opener and closer first stops whatever transition the panel is still running, a delayed
/// start included, so the last request wins: a close that is cut short by an open never hides
/// the panel afterwards, and an open cut short by a close never drops the window back in.
/// </summary>
public partial class ButtonManager
{
    /// <summary>The screen height in pixels, read once when the component is created: the unit of the slide.</summary>
    private float screenHeight = DrawList.CanvasHeight;

    /// <summary>Length of every slide and backdrop fade.</summary>
    private float tweenDelayFade = 0.3f;

    /// <summary>Length of the loading cover's fade when it lifts.</summary>
    public float durationOfFading = 0.2f;

    public const float OpenBackdropAlpha = 0.7f;

    /// <summary>How far above (to enter) or below (after leaving) the window waits, in screen heights.</summary>
    public const float SlideDistance = 1.5f;

    /// <summary>The window's y while it waits above the screen.</summary>
    public float WindowWaitingY => SlideDistance * screenHeight;

    private static Image? Backdrop(GameObject panel) => panel.GetComponent<Image>();

    private static Transform? Window(GameObject panel) => panel.Transform.ChildCount > 0 ? panel.Transform.GetChild(0) : null;

    /// <summary>Stops the running slide and fade of a panel, a delayed start included, without completing them.</summary>
    public void StopTransition(GameObject? panel)
    {
        if (!panel) return;
        var image = Backdrop(panel!);
        if (image is not null) Tweens.Kill(image);
        var window = Window(panel!);
        if (window is not null) Tweens.Kill(window);
    }

    private static bool CanSlide(GameObject? panel, string what)
    {
        if (!panel) return false;
        if (Backdrop(panel!) is null || Window(panel!) is null)
        {
            Log.Error($"{what}: '{panel!.Name}' is not a sliding panel (it needs its own image and a window as child 0)");
            return false;
        }
        return true;
    }

    /// <summary>Opens a panel: shown at once, transparent, the window above; after <paramref name="delay"/> s the sound plays and both move in.</summary>
    public void SlidePanel(GameObject? tr, float delay) => Open(tr, delay, soundAtOnce: false);

    /// <summary>Opens a panel with its sound at once.</summary>
    public void SlidePanelWithoutDelay(GameObject? tr) => Open(tr, 0, soundAtOnce: true);

    private void Open(GameObject? tr, float delay, bool soundAtOnce)
    {
        if (!CanSlide(tr, "SlidePanel")) return;
        var panel = tr!;
        StopTransition(panel);
        var backdrop = Backdrop(panel)!;
        var window = Window(panel)!;
        backdrop.Color = new Color(0, 0, 0, 0);
        panel.SetActive(true);
        window.LocalPosition = new Vector3(0, WindowWaitingY, 0);
        backdrop.DOFade(OpenBackdropAlpha, tweenDelayFade).SetDelay(delay);
        var drop = window.DOLocalMoveY(0, tweenDelayFade).SetDelay(delay).SetEase(Ease.OutBack);
        if (soundAtOnce) PlayPanelSound(opening: true);
        else drop.OnStart(() => PlayPanelSound(opening: true));
    }

    /// <summary>Closes a panel and then runs <see cref="AfterSlide"/>(tr, targetOpen); no sound.</summary>
    public void SlideOutPanel(GameObject? tr, GameObject? targetOpen) =>
        Close(tr, sound: false, () => AfterSlide(tr, targetOpen));

    /// <summary>Closes a panel with the closing sound at once and hides it at the end.</summary>
    public void SlideOutPanelWithoutAfterSlide(GameObject? tr) =>
        Close(tr, sound: true, () => { if (tr) tr!.SetActive(false); });

    private void Close(GameObject? tr, bool sound, Action done)
    {
        if (!CanSlide(tr, "SlideOutPanel")) return;
        var panel = tr!;
        StopTransition(panel);
        if (sound) PlayPanelSound(opening: false);
        Backdrop(panel)!.DOFade(0, tweenDelayFade);
        // Half a flash period: the window speeds up and slows down on its way out and ends below.
        Window(panel)!.DOLocalMoveY(-WindowWaitingY, tweenDelayFade).SetEase(Ease.InOutFlash, 0.5f).OnComplete(done);
    }

    /// <summary>Hides <paramref name="willClose"/> and shows <paramref name="willOpen"/> (plainly, without a slide), each when given.</summary>
    public void AfterSlide(GameObject? willClose, GameObject? willOpen)
    {
        if (willClose) willClose!.SetActive(false);
        if (willOpen) willOpen!.SetActive(true);
    }

    /// <summary>Hides a panel at once, stopping its transition (a teardown or a new level).</summary>
    public void HidePanelAtOnce(GameObject? panel)
    {
        if (!panel) return;
        StopTransition(panel);
        panel!.SetActive(false);
    }

    private static void PlayPanelSound(bool opening)
    {
        var audio = AudioPlayer.instance;
        if (audio) audio.PlayAttachedSound(opening ? audio.panelOpeningSound : audio.panelClosingSound);
    }

    // ---- delayed show and hide, with the map chest's hook ----

    /// <summary>
    /// Waits <paramref name="duration"/> s (0: the next frame), then hides or shows <paramref name="tr"/>.
    /// Showing it after a 10th level (10, 20, ...) starts that level's chest claim unless the chest
    /// is among the taken ones.
    /// </summary>
    public IEnumerator LateOpenClose(GameObject? tr, bool Open_Close, float duration)
    {
        if (duration > 0) yield return new WaitForSeconds(duration);
        else yield return null;
        if (!Open_Close)
        {
            if (tr) tr!.SetActive(false);
            yield break;
        }
        if (tr) tr!.SetActive(true);
        int level = GameManager.instance ? GameManager.instance.levelNumber : 0;
        if (level == 0 || level % LevelsPerChest != 0) yield break;
        int chest = level / LevelsPerChest - 1;
        var taken = PlayfabManager.instance?.playerData.takenChestIndexes ?? "";
        if (IsChestTaken(taken, chest)) yield break;
        if (loadingPanel) loadingPanel!.SetActive(false);
        if (SpineAnimations.instance) SpineAnimations.instance.starsDestroyed = false;
        MapManager.instance?.FindMaxEarnedChestIndex(true);
        PlayfabManager.instance?.TakeChest(chest);
    }

    public const int LevelsPerChest = 10;

    /// <summary>
    /// Whether a chest index is in the comma-separated list of taken chests ("0,1,12,"). A whole
    /// entry must equal it, as the chest claim itself reads the list: chest 2 is not taken because
    /// chest 12 is.
    /// </summary>
    public static bool IsChestTaken(string takenChestIndexes, int chest)
    {
        var text = chest.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var entry in (takenChestIndexes ?? "").Split(','))
            if (entry.Trim() == text) return true;
        return false;
    }

    // ---- small looping animations ----

    /// <summary>The spinner: a full turn in 0.2 s after a 0.5 s pause, over and over while the object lives.</summary>
    public void DoRotateObject(Transform? tr)
    {
        if (tr is null || !EngineObject.IsAlive(tr)) return;
        var angles = tr.LocalEulerAngles;
        // A full turn beyond where it stands: a short-way turn to 360 would not move at all.
        tr.DOLocalRotate(angles + new Vector3(0, 0, 360), 0.2f, RotateMode.FastBeyond360)
            .SetDelay(0.5f)
            .OnComplete(() => DoRotateObject(tr));
    }

    /// <summary>The pulse: up to <paramref name="toScale"/> and back to <paramref name="firstScale"/>, 0.25 s each, twice.</summary>
    public Sequence? BingBing(Transform? t, float firstScale, float toScale)
    {
        if (t is null || !EngineObject.IsAlive(t)) return null;
        return Tweens.Sequence()
            .Append(t.DOScale(new Vector3(toScale, toScale, 0), 0.25f))
            .Append(t.DOScale(new Vector3(firstScale, firstScale, 0), 0.25f))
            .SetLoops(2);
    }

    // ---- the goal explanation popup ----

    public GameObject? goalInfoPanel;
    public Image? goalInfoPanelImage;
    public Label? goalInfoPanelText, goalInfoPanelTextBG;

    /// <summary>Opens the goal explanation: the goal's picture at its own size and, for the eight goal kinds, its text.</summary>
    public void ShowGoalInfoPanel(GoalsManager.GoalType goal, Sprite? spriteRef, string? textKey)
    {
        SlidePanelWithoutDelay(goalInfoPanel);
        if (goalInfoPanelImage)
        {
            goalInfoPanelImage!.Sprite = spriteRef;
            if (spriteRef is not null) goalInfoPanelImage.SetNativeSize();
        }
        if (textKey is not null && LocalizationManager.instance)
            SetWithShadow(goalInfoPanelText, goalInfoPanelTextBG, LocalizationManager.instance.GetLocalizedText(textKey));
    }

    public void CloseGoalInfoPanel() => SlideOutPanelWithoutAfterSlide(goalInfoPanel);

    // ---- sign-in labels and life timers the language writes ----

    public Label? loginText, loginTextBG, menuBarLoginText, menuBarLoginTextBG, appleLoginText, appleLoginTextBG;
    public bool facebookLogin, AppleLogin;

    /// <summary>The life timers (front and shadow layers) of the map and the lives panel.</summary>
    public List<Label?> lifeTimerTexts = new();


    /// <summary>The active language's text of a key ("?" before the tables exist).</summary>
    public static string Localized(string key) =>
        LocalizationManager.instance ? LocalizationManager.instance.GetLocalizedText(key) : "?";

    // ---- what the trace says about panels ----

    protected override void LateUpdate() => PanelWatch.WriteTextsOfOpenedPanels();
}
