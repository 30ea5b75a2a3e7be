using System.Globalization;
using System.Text.Json;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The tutorial asset: every tutorial, named in code by its position.</summary>
public sealed class Tutorial
{
    public List<TutorialPacksContent> tutorials = new();
}

/// <summary>One tutorial of the tutorial asset: its level, popup texts, steps, pointer positions and flags.</summary>
public sealed class TutorialPacksContent
{
    public string tutorialName = "";
    public int tutorialActivationLevel;
    /// <summary>The popup texts (localization keys); a popup index selects one.</summary>
    public List<string> tutorialStringList = new();
    /// <summary>The step pointer into <see cref="toDoListForPlayer"/>.</summary>
    public int currentTutorialIndex;
    /// <summary>The steps, one event string each.</summary>
    public List<string> toDoListForPlayer = new();
    public bool isTutorialActive;
    public bool isTutorialAlreadyFinished;
    public bool isBoost1Tutorial, isBoost2Tutorial, isBoost3Tutorial;
    /// <summary>The power-up tutorials: their power-up is unlimited while they run.</summary>
    public bool isDynamiteTutorial, isDartTutorial, isFireTutorial, isWindTutorial;
    public List<int> arrowPositionsX = new();
    public List<int> arrowPositionsY = new();
    /// <summary>The pointer's first position points up.</summary>
    public bool isUpArrow;
    public bool isNextArrowIsDown;
    /// <summary>Card-play triggers: a card lock broken, the last balloon popped, a joker taken.</summary>
    public bool isLockedCardTutorial, isBalloonTutorial, isCounterCardTutorial;
    /// <summary>A tutorial about parts: the next part becoming the field shows popup text 4.</summary>
    public bool isSubLevelTutorial;
    public bool isAnyPowerUpTutorial;
}

/// <summary>Declared for the asset's older layout; not read.</summary>
public sealed class TutorialStrings { public List<TutorialStringsList> tutorialStringList = new(); }
public sealed class TutorialStringsList { public List<string> tutorialsStrings = new(); }

/// <summary>
/// The tutorial script. When a level starts the tutorial of that level is chosen; its steps are
/// event strings run one after the other: the first when the deal is over, the later ones by the
/// popup's OK button, by their own timers and by card play at fixed moves. A step shows or changes
/// the popup, moves the pointer, lifts the thing to tap above a dark cover, locks or unlocks the
/// deck and ends the tutorial. The popup also serves as a plain note with one OK.
/// </summary>
public partial class TutorialManager : Behaviour
{
    public static TutorialManager instance = null!;

    /// <summary>The tutorial asset's text; the shipped "Tutorials" resource when the scene sets none.</summary>
    public string? tutorials;
    public Tutorial tutorialContent = new();

    public int currentActiveTutorial = -1;
    public bool anyActiveTutorials;
    public bool isUnlimitedPowerUp;
    public GameObject? tutorialPanel;
    public Label? tutorialText, tutorialTextBG;
    public Button? tutorialPanelOkButton;
    /// <summary>The pointer (it carries a <see cref="TutorialItem"/>).</summary>
    public GameObject? tutorialArrowGameobject;
    /// <summary>The four power-up buttons, in power-up order.</summary>
    public List<Transform?> powerUpsTransforms = new();
    /// <summary>The levels that carry a tutorial (the level panel locks the boosters there).</summary>
    public List<int> allTutorialActivationLevels = new();

    /// <summary>The popup's backdrop alpha while it is not faded out (194 of 255).</summary>
    public const float PanelBackdropAlpha = 0.7607843f;
    public const string FindCardErrorEvent = "error_tutorial_find_card";

    /// <summary>Raised when card play shows a plain note with one OK action.</summary>
    public event Action<string>? NoteShown;

    private bool _abandoning;

    /// <summary>Whether the level's tutorial has run a step yet (its first comes once the deal is over).</summary>
    public bool anyStepRun;

    /// <summary>
    /// The power-up whose button the tutorial pulsed to ask for its use, -1 none; it stays asked
    /// until that power-up is used or the level ends.
    /// </summary>
    public int askedPowerUp = -1;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;
        tutorials ??= ResourceStore.LoadText("Tutorials");
        tutorialContent = Read(tutorials);
        allTutorialActivationLevels = tutorialContent.tutorials.Select(t => t.tutorialActivationLevel).Distinct().ToList();
        if (tutorialPanelOkButton)
        {
            tutorialPanelOkButton!.OnClick.RemoveAllListeners();
            tutorialPanelOkButton.OnClick.AddListener(() => OnClickTutorialButton(false, true));
        }
        if (tutorialArrowGameobject) tutorialArrowGameobject!.GetComponent<TutorialItem>()?.KeepFirstY();
    }

    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads the tutorial asset; a missing or broken asset gives no tutorials (and a log line).</summary>
    public static Tutorial Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning("Tutorials: no tutorial asset; no level runs a tutorial");
            return new Tutorial();
        }
        try
        {
            var content = JsonSerializer.Deserialize<Tutorial>(text, ReadOptions) ?? new Tutorial();
            content.tutorials ??= new();
            content.tutorials.RemoveAll(t => t is null);
            foreach (var t in content.tutorials)
            {
                t.tutorialStringList ??= new();
                t.toDoListForPlayer ??= new();
                t.arrowPositionsX ??= new();
                t.arrowPositionsY ??= new();
                t.tutorialName ??= "";
            }
            return content;
        }
        catch (JsonException e)
        {
            Log.Error($"Tutorials: the tutorial asset cannot be read ({e.Message}); no level runs a tutorial");
            return new Tutorial();
        }
    }

    public TutorialPacksContent? CurrentTutorial =>
        currentActiveTutorial >= 0 && currentActiveTutorial < tutorialContent.tutorials.Count ? tutorialContent.tutorials[currentActiveTutorial] : null;

    public bool IsCurrentTutorial(Func<TutorialPacksContent, bool> test) => CurrentTutorial is { } t && test(t);

    /// <summary>The pointer's component, when the scene has a pointer.</summary>
    public TutorialItem? Arrow => tutorialArrowGameobject ? tutorialArrowGameobject!.GetComponent<TutorialItem>() : null;

    // ---- choosing the tutorial ----

    /// <summary>Chooses the tutorial of level <paramref name="lvlNum"/>: the last one of that level not yet passed (or any for a tester).</summary>
    public void FindActiveTutorial(int lvlNum)
    {
        foreach (var t in tutorialContent.tutorials)
        {
            t.isTutorialActive = false;
            t.currentTutorialIndex = 0;
        }
        anyActiveTutorials = true;
        currentActiveTutorial = -1;
        anyStepRun = false;
        askedPowerUp = -1;
        if (Arrow is { } arrow) arrow.arrowLocationIndex = 0;
        levelStartTime = Clock.Time;

        bool notPassed = LevelNotPassed(lvlNum);
        var data = PlayfabManager.instance ? PlayfabManager.instance.playerData : null;
        bool tester = data is not null && data.playerPlayfabID.Length > 0 && PlayfabPlayerData.allowedPlayfabIDs.Contains(data.playerPlayfabID);
        for (int i = 0; i < tutorialContent.tutorials.Count; i++)
        {
            var t = tutorialContent.tutorials[i];
            if (t.tutorialActivationLevel != lvlNum || !(notPassed || tester)) continue;
            t.isTutorialActive = true;
            currentActiveTutorial = i;
        }
        if (currentActiveTutorial < 0)
        {
            if (PowerUps.instance) PowerUps.instance.powerUpTutorialFinished = true;
            anyActiveTutorials = false;
        }
        GameManager.Trace?.Tutorial(lvlNum, currentActiveTutorial);
    }

    /// <summary>
    /// Whether the level's entry of the map progress record reads -1 or 0. A level the record does
    /// not reach (a test level far past the maps) counts as not passed.
    /// </summary>
    private static bool LevelNotPassed(int lvlNum)
    {
        var maps = MapManager.instance ? MapManager.instance.map : null;
        if (maps is null || lvlNum <= 0) return true;
        int mapIndex = lvlNum / 40 - (lvlNum % 40 == 0 ? 1 : 0);
        int entry = lvlNum - 40 * mapIndex - 1;
        if (mapIndex >= maps.Count || maps[mapIndex] is not { } row || entry >= row.Length) return true;
        if (!int.TryParse(row[entry], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return true;
        return value is -1 or 0;
    }

    // ---- the popup ----

    /// <summary>
    /// The tutorial popup as a plain note: it slides in with the key's text in the active language,
    /// and its OK button's only action closes it.
    /// </summary>
    public void ShowNote(string textKey)
    {
        Log.Info("Note: " + textKey);
        var bm = ButtonManager.instance;
        if (bm && tutorialPanel)
        {
            ButtonManager.SetWithShadow(tutorialText, tutorialTextBG, ButtonManager.Localized(textKey));
            SetOk(ClosePopup);
            bm.SlidePanel(tutorialPanel, 0);
            _closing = false;
        }
        NoteShown?.Invoke(textKey);
    }

    /// <summary>Slides the tutorial popup out.</summary>
    public void ClosePopup()
    {
        var bm = ButtonManager.instance;
        if (!bm || !bm.IsShown(tutorialPanel) || _closing) return;
        _closing = true;
        bm.SlideOutPanelWithoutAfterSlide(tutorialPanel);
    }

    /// <summary>Set while the popup slides out: it counts as closed, and a step may slide it in again.</summary>
    private bool _closing;

    private void SetOk(Action action)
    {
        if (!tutorialPanelOkButton) return;
        tutorialPanelOkButton!.OnClick.RemoveAllListeners();
        tutorialPanelOkButton.OnClick.AddListener(action);
    }

    /// <summary>Whether the popup is up or on its way in (not on its way out).</summary>
    public bool IsPopupUp => ButtonManager.instance && ButtonManager.instance.IsShown(tutorialPanel) && !_closing;

    /// <summary>Whether the popup is up and at rest (not on its way in or out).</summary>
    public bool IsPopupShown => ButtonManager.instance && ButtonManager.instance.IsShown(tutorialPanel) && !_closing
        && Math.Abs(tutorialPanel!.Transform.GetChild(0).LocalPosition.Y) < 1;

    /// <summary>Shows popup text <paramref name="index"/>, sliding the popup in after <paramref name="delay"/> when asked.</summary>
    public void LoadTutorialState(int index, bool slidePanel, float delay)
    {
        var bm = ButtonManager.instance;
        if (slidePanel && bm && (!bm.IsShown(tutorialPanel) || _closing))
        {
            bm.SlidePanel(tutorialPanel, delay);
            _closing = false;
        }
        if (CurrentTutorial is { } t && index >= 0 && index < t.tutorialStringList.Count)
            ButtonManager.SetWithShadow(tutorialText, tutorialTextBG, ButtonManager.Localized(t.tutorialStringList[index]));
    }

    /// <summary>The OK action of a tutorial step.</summary>
    public void OnClickTutorialButton(bool closePanelOnClick, bool increaseCounter)
    {
        var t = CurrentTutorial;
        if (t is not null && increaseCounter) t.currentTutorialIndex++;
        if (closePanelOnClick) ClosePopup();
        if (t is not null && t.isTutorialActive && t.currentTutorialIndex < t.toDoListForPlayer.Count)
            DoTutorialEvent(t.toDoListForPlayer[t.currentTutorialIndex]);
        var gm = GameManager.instance;
        if (gm && gm.firstLevelTutorialSection)
        {
            DoTutorialEvent("arrowopen_changetonextarrow_DelayArrowLevel1-2");
            gm.firstLevelTutorialSection = false;
        }
    }

    /// <summary>Shown when the next part of a level becomes the field, in a tutorial about parts.</summary>
    public const string NextPartEvent = "open_popup_4_CloseTutorialPopup_finish";

    /// <summary>
    /// A tap that plays a lifted card: taking the card the current "clickcard" step lifted, or
    /// setting off a refresh card the current "refreshcard" step lifted, moves the tutorial on as by
    /// a tap of the lifted card. (The popup over the field has been closed for that tap, so its OK
    /// cannot be the way on.)
    /// </summary>
    public void OnLiftedCardPlayed(Card card)
    {
        var t = CurrentTutorial;
        if (t is null || !anyActiveTutorials || !t.isTutorialActive || !card) return;
        if (t.currentTutorialIndex >= t.toDoListForPlayer.Count) return;
        var step = t.toDoListForPlayer[t.currentTutorialIndex];
        bool lifted = step.Contains("clickcard", StringComparison.Ordinal)
            ? isSearchingForCard && ReferenceEquals(card.GameObject, searchCardItem)
            : step.Contains("refreshcard", StringComparison.Ordinal) && card.isRefresh == "1" && !MoveRule.IsNormalCard(card);
        if (lifted) OnCardClickTutorialEvent();
    }

    /// <summary>Moves on by a tap of a lifted card: the cover fades, and the next step runs.</summary>
    public void OnCardClickTutorialEvent()
    {
        var t = CurrentTutorial;
        if (t is null) return;
        if (t.isTutorialActive)
        {
            TutorialCoverOff();
            t.currentTutorialIndex++;
            if (t.currentTutorialIndex < t.toDoListForPlayer.Count) DoTutorialEvent(t.toDoListForPlayer[t.currentTutorialIndex]);
        }
        else if (t.currentTutorialIndex == t.tutorialStringList.Count) TutorialCoverOff();
    }

    // ---- the steps ----

    /// <summary>The number after the first "-" of a step (its delay); absent or bad counts as none, with a warning.</summary>
    public static float DashNumber(string eventName)
    {
        var parts = eventName.Split('-');
        if (parts.Length > 1 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
            return value;
        Log.Warning($"Tutorial step '{eventName}' names no delay; it waits none");
        return 0;
    }

    /// <summary>Element <paramref name="index"/> of a step split at "_" as an integer, or null.</summary>
    public static int? UnderscoreNumber(string eventName, int index)
    {
        var parts = eventName.Split('_');
        if (parts.Length > index && int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        return null;
    }

    private int PopupIndex(string eventName)
    {
        if (UnderscoreNumber(eventName, 2) is { } i) return i;
        Log.Warning($"Tutorial step '{eventName}' names no popup text; the text stays");
        return -1;
    }

    /// <summary>Runs one event string for the current tutorial; nothing happens unless it is active.</summary>
    public void DoTutorialEvent(string eventName)
    {
        var t = CurrentTutorial;
        if (t is null || !t.isTutorialActive || eventName is null) return;
        anyStepRun = true;
        GameManager.Trace?.TutorialStep(currentActiveTutorial, t.currentTutorialIndex, eventName);
        bool Has(string word) => eventName.Contains(word, StringComparison.Ordinal);
        var bm = ButtonManager.instance;
        var gm = GameManager.instance;

        SetOk(() => OnClickTutorialButton(false, true));
        float delay = Has("DelayPanelFor") ? DashNumber(eventName) : 0;

        if (Has("DelayForArrow")) After(DashNumber(eventName), () => DoTutorialEvent("open_popup_1_arrowclose_OnClickClosePanel"));
        if (Has("DelayArrowLevel1")) After(DashNumber(eventName), () =>
        {
            DoTutorialEvent("arrowclose");
            SetOk(() => OnClickTutorialButton(true, false));
        });
        if (Has("ArrowCloseDelay")) After(DashNumber(eventName), () =>
        {
            DoTutorialEvent("arrowclose_CloseTutorialPopup_finish");
            SetOk(() => OnClickTutorialButton(true, false));
        });
        if (Has("NoFinishArrowDelay"))
        {
            int tutorialIndex = currentActiveTutorial;
            After(DashNumber(eventName), () =>
            {
                DoTutorialEvent("arrowclose_CloseTutorialPopup_finish");
                SetOk(() => OnClickTutorialButton(true, false));
                int button = tutorialIndex - 3;
                if (button is >= 0 and <= 3 && button < powerUpsTransforms.Count && bm)
                {
                    bm.BingBing(powerUpsTransforms[button], 1, 1.15f);
                    askedPowerUp = button;
                }
            });
        }

        if (Has("changetonextarrow")) ShowArrow(advance: true);
        if (Has("arrowclose")) HideArrow();
        if (Has("arrowopen")) ShowArrow(advance: false);
        if (Has("FadeOutTutorialPanel")) FadeBackdrop(0);
        else if (Has("FadeInTutorialPanel")) FadeBackdrop(PanelBackdropAlpha);

        RunPopupCommand(eventName, t, delay, Has);

        if (Has("BingBingGoal") && bm && GoalsManager.instance is { } goals && goals.goalsBar && goals.goalsBar!.ChildCount > 0)
            bm.BingBing(goals.goalsBar.GetChild(0), 0.6f, 0.75f);
        if (Has("finish") && t.isTutorialActive)
        {
            t.isTutorialActive = false;
            GameManager.Trace?.TutorialEnd(currentActiveTutorial, _abandoning ? "abandon" : "finish");
        }
        if (Has("TutorialCoverOFF")) TutorialCoverOff();
        if (Has("TutorialCoverON")) TutorialCoverOn();
        if (Has("TutorialCoverDestroy")) TutorialCoverDestroy();
        if (Has("CloseTutorialPopup")) SetOk(() => OnClickTutorialButton(true, true));
        if (bm && bm.deckClick)
        {
            if (Has("DisableDeckClick")) bm.deckClick!.Interactable = false;
            if (Has("EnableDeckClick")) bm.deckClick!.Interactable = true;
        }
        if (Has("WindTutorialButtonClick"))
        {
            ButtonManager.SetWithShadow(tutorialText, tutorialTextBG, ButtonManager.Localized("Rüzgar atıldığı alanı yatay düzlemde temizler."));
            SetOk(() => DoTutorialEvent("open_popup_1_clickpowerup_3_arrowopen_OnClickClosePanel_NoFinishArrowDelay-2"));
        }
        _ = gm;
    }

    private void RunPopupCommand(string eventName, TutorialPacksContent t, float delay, Func<string, bool> has)
    {
        var okAfterOpen = has("OnClickClosePanel") ? (Action)(() => OnClickTutorialButton(true, true)) : () => OnClickTutorialButton(false, true);
        int current = t.currentTutorialIndex;
        if (has("open_popup"))
        {
            LoadTutorialState(PopupIndex(eventName), true, delay);
            SetOk(okAfterOpen);
        }
        else if (has("stay_popup") && !has("stay_popup_0"))
        {
            LoadTutorialState(PopupIndex(eventName), false, delay);
            if (has("findCollectedCard")) Tutorial_GetClickableCard(-1, true, true, false, false, false, -1, -1, false, false, false);
            else if (has("GetClickableCard")) Tutorial_GetClickableCard(-1, false, true, false, false, false, -1, -1, false, true, false);
            else Tutorial_GetClickableCard(-1, false, true, false, false, true, -1, -1, false, false, false);
            SetOk(okAfterOpen);
        }
        else if (has("stay_popup_0"))
        {
            LoadTutorialState(current, false, delay);
            SetOk(okAfterOpen);
        }
        else if (has("clickcard"))
        {
            LoadTutorialState(current, false, delay);
            SetOk(ClosePopup);
            if (UnderscoreNumber(eventName, 1) is not { } value) { Abandon(clickcard: true); return; }
            int tutorialIndex = currentActiveTutorial;
            After(0.1f, () =>
            {
                if (currentActiveTutorial != tutorialIndex || !t.isTutorialActive) return;
                if (Tutorial_GetClickableCard(value, false, true, false, false, false, -1, -1, false, false, false) == 0) Abandon(clickcard: true);
            });
        }
        else if (has("clickboost"))
        {
            LoadTutorialState(current, true, delay);
            SetOk(ClosePopup);
            if (UnderscoreNumber(eventName, 1) is not { } kind || Tutorial_GetClickableCard(-1, false, true, true, false, false, kind, -1, false, false, false) == 0)
                Abandon(clickcard: false);
        }
        else if (has("refreshcard"))
        {
            LoadTutorialState(current, true, delay);
            Tutorial_GetClickableCard(-1, false, false, false, false, false, -1, -1, true, false, false);
            SetOk(ClosePopup);
        }
        else if (has("goldcard"))
        {
            LoadTutorialState(current, true, delay);
            Tutorial_GetClickableCard(-1, false, false, false, false, false, -1, -1, false, false, true);
            SetOk(ClosePopup);
        }
        else if (has("clickpowerup"))
        {
            LoadTutorialState(current, true, delay);
            SetOk(ClosePopup);
            if (UnderscoreNumber(eventName, 1) is not { } index || index is < 0 or > 3 || Tutorial_GetClickableCard(-1, false, true, false, true, false, -1, index, false, false, false) == 0)
                Abandon(clickcard: false);
        }
        else if (has("clicklock"))
        {
            LoadTutorialState(current, true, delay);
            Tutorial_GetClickableCard(-1, false, true, false, false, true, -1, -1, false, false, false);
            SetOk(ClosePopup);
        }
        else if (has("close_popup"))
        {
            HideArrow();
            DestroyCoverNow();
            LoadTutorialState(PopupIndex(eventName), true, delay);
            SetOk(ClosePopup);
        }
    }

    /// <summary>
    /// A step could not find what it points at: the tutorial is given up and the level goes on
    /// without it. The deck is freed unless this is the first level's tutorial, whose own rule
    /// keeps the deck for moments when no card can be played.
    /// </summary>
    private void Abandon(bool clickcard)
    {
        var gm = GameManager.instance;
        if (clickcard && gm) gm.generalClick = true;
        Log.Warning($"Tutorial {currentActiveTutorial}: the step's target is not on the board; the tutorial is given up");
        FireBaseManager.setFirebaseCustomEvent(FindCardErrorEvent);
        var bm = ButtonManager.instance;
        if (currentActiveTutorial != 0 && bm && bm.deckClick) bm.deckClick!.Interactable = true;
        ClosePopup();
        _abandoning = true;
        try { DoTutorialEvent("CloseTutorialPopup_OnClickClosePanel_arrowclose_TutorialCoverDestroy_finish"); }
        finally { _abandoning = false; }
        anyActiveTutorials = false;
    }

    private void After(float seconds, Action action) => StartCoroutine(AfterRoutine(seconds, action));

    private static System.Collections.IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    private void FadeBackdrop(float alpha)
    {
        var image = tutorialPanel ? tutorialPanel!.GetComponent<Image>() : null;
        if (image is null) return;
        Tweens.Kill(image);
        image.DOFade(alpha, 0.2f);
    }

    // ---- the pointer ----

    /// <summary>Shows the pointer at its current (or next) position and fades it in.</summary>
    public void ShowArrow(bool advance)
    {
        if (!tutorialArrowGameobject) return;
        var go = tutorialArrowGameobject!;
        go.SetActive(true);
        var arrow = go.GetComponent<TutorialItem>();
        arrow?.InitArrowPosition(advance);
        if (go.GetComponent<Image>() is { } image)
        {
            Tweens.Kill(image);
            image.DOFade(1, 0.4f);
        }
    }

    /// <summary>Fades the pointer out and hides it.</summary>
    public void HideArrow()
    {
        if (!tutorialArrowGameobject) return;
        var go = tutorialArrowGameobject!;
        if (go.GetComponent<Image>() is { } image && go.ActiveSelf)
        {
            Tweens.Kill(image);
            image.DOFade(0, 0.4f).OnComplete(() => { if (go && image.Color.A <= 0) go.SetActive(false); });
        }
        else go.SetActive(false);
    }

    /// <summary>Leaving the level: no tutorial, the pointer hidden at once.</summary>
    public void LeaveLevel()
    {
        currentActiveTutorial = -1;
        anyActiveTutorials = false;
        askedPowerUp = -1;
        if (tutorialArrowGameobject)
        {
            if (tutorialArrowGameobject!.GetComponent<Image>() is { } image) Tweens.Kill(image);
            Tweens.Kill(tutorialArrowGameobject.Transform);
            tutorialArrowGameobject.SetActive(false);
        }
    }

    // ---- the cover ----

    private static SpriteRenderer? CoverImage() =>
        PowerUps.instance && PowerUps.instance.tempCover ? PowerUps.instance.tempCover!.GetComponent<SpriteRenderer>() : null;

    /// <summary>Fades the cover out; the cover stays.</summary>
    public void TutorialCoverOff() => FadeCover(0);

    /// <summary>Fades the cover back in.</summary>
    public void TutorialCoverOn() => FadeCover(1);

    private static void FadeCover(float alpha)
    {
        if (CoverImage() is not { } image) return;
        Tweens.Kill(image);
        image.DOFade(alpha, 0.2f);
    }

    /// <summary>Fades the cover out and then destroys it.</summary>
    public void TutorialCoverDestroy()
    {
        var pu = PowerUps.instance;
        if (!pu || !pu.tempCover) return;
        var cover = pu.tempCover!;
        pu.tempCover = null;
        if (ReferenceEquals(pu.puCoverItem, cover)) pu.puCoverItem = null;
        if (cover.GetComponent<SpriteRenderer>() is { } image)
        {
            Tweens.Kill(image);
            image.DOFade(0, 0.2f).OnComplete(() => { if (cover) EngineObject.Destroy(cover); });
        }
        else EngineObject.Destroy(cover);
    }

    private static void DestroyCoverNow()
    {
        var pu = PowerUps.instance;
        if (!pu) return;
        foreach (var cover in new[] { pu.tempCover, pu.puCoverItem })
        {
            if (!cover) continue;
            if (cover!.GetComponent<SpriteRenderer>() is { } image) Tweens.Kill(image);
            EngineObject.Destroy(cover);
        }
        pu.tempCover = null;
        pu.puCoverItem = null;
    }
}
