using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>One tutorial of the tutorial asset (the flags card play asks about).</summary>
public sealed class TutorialPack
{
    public bool isTutorialActive;
    public bool isBalloonTutorial;
    public bool isLockedCardTutorial;
    public bool isCounterCardTutorial;
    /// <summary>The power-up tutorials: their power-up is unlimited while they run.</summary>
    public bool isDynamiteTutorial, isDartTutorial, isFireTutorial, isWindTutorial;
    public List<string> toDoListForPlayer = new();
}

/// <summary>
/// The tutorial. Card play calls into it at fixed moments (a take of a 7, a draw of a King, a
/// balloon pop); until the tutorial script is built no tutorial is ever active and the calls are quiet.
/// </summary>
public class TutorialManager : Behaviour
{
    public static TutorialManager instance = null!;

    public int currentActiveTutorial = -1;
    public bool anyActiveTutorials;
    public bool isUnlimitedPowerUp;
    public bool isSearchingForCard;
    public GameObject? searchCardItem;
    public GameObject? tutorialPanel;
    public List<TutorialPack> tutorials = new();
    /// <summary>The levels that carry a tutorial: the first three, and the first level of each power-up.</summary>
    public List<int> allTutorialActivationLevels = new() { 1, 2, 3, 5, 9, 13, 17 };

    protected override void Awake() => instance = this;

    public TutorialPack? CurrentTutorial =>
        currentActiveTutorial >= 0 && currentActiveTutorial < tutorials.Count ? tutorials[currentActiveTutorial] : null;

    public bool IsCurrentTutorial(Func<TutorialPack, bool> test) => CurrentTutorial is { } t && test(t);

    public Label? tutorialText, tutorialTextBG;
    public Button? tutorialPanelOkButton;

    /// <summary>Raised when card play shows a plain note with one OK action.</summary>
    public event Action<string>? NoteShown;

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
            if (tutorialPanelOkButton)
            {
                tutorialPanelOkButton!.OnClick.RemoveAllListeners();
                tutorialPanelOkButton.OnClick.AddListener(ClosePopup);
            }
            bm.SlidePanel(tutorialPanel, 0);
        }
        NoteShown?.Invoke(textKey);
    }

    /// <summary>Slides the tutorial popup out.</summary>
    public void ClosePopup()
    {
        if (ButtonManager.instance) ButtonManager.instance.SlideOutPanelWithoutAfterSlide(tutorialPanel);
    }

    public void FindActiveTutorial(int levelNumber) { }
    public void DoTutorialEvent(string tutorialEvent) => Log.Info($"Tutorial event (no tutorial script yet): {tutorialEvent}");
    public void ShowClickableCardToBeginner(int levelNumber) { }
    public void StopShowClickableCard() { }
    public void DelayShowClickableCardToBeginnerForABit(int levelNumber) { }
}
