using System.Collections;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The life of one level: start (take a life, build part 1, one frame later open play and set up
/// the deal generator and the score), the suit plan for locks and suit goals, and the teardown.
/// </summary>
public partial class GameManager
{
    /// <summary>
    /// Advanced by every teardown. Waiting routines started for one level remember it and stop
    /// when it has moved on, so a deal, an end check or a count-up of a torn-down level does nothing.
    /// </summary>
    public int levelGeneration;

    /// <summary>True while the routine started for <paramref name="generation"/> still belongs to the level on the board.</summary>
    public bool IsCurrentLevel(int generation) => generation == levelGeneration;

    /// <summary>Set when building the level failed; the shell goes back instead of waiting forever.</summary>
    public bool levelLoadFailed;

    /// <summary>Takes a life, builds level <paramref name="lvlNum"/> and starts <see cref="StartGame"/>.</summary>
    public bool BringNextLevel(int lvlNum)
    {
        TutorialManager.instance?.FindActiveTutorial(lvlNum);
        var tutorial = TutorialManager.instance;
        MarkPowerUpTutorial();
        lifeTakenForLevel = !(tutorial && tutorial.anyActiveTutorials) && (PlayfabManager.instance?.playerData.DecreasePlayerLife() ?? false);
        if (tutorial) tutorial.isUnlimitedPowerUp = false;
        PlayfabManager.instance?.UpdatePowerUpsView();
        if (tutorial)
        {
            tutorial.StopShowClickableCard();
            tutorial.DelayShowClickableCardToBeginnerForABit(lvlNum);
        }
        AdManager.instance?.RequestInterstitial();
        SetBackground(lvlNum);
        levelNumber = lvlNum;
        // A shipped level reads its later parts from the level resources, whatever was played before.
        testLevelFolder = null;
        MakeFirstPileCard();

        FindControllers();
        return StartBuiltLevel(CreateLevel.instance.LoadLevel(lvlNum + "_" + subLevelNumber));
    }

    /// <summary>Builds a level from a level file's text (a level picked from a folder) and starts it.</summary>
    public bool BringLoadedTestLevel(int lvlNum, string fileName, string text, string folder, string? main = null)
    {
        TutorialManager.instance?.FindActiveTutorial(lvlNum);
        MarkPowerUpTutorial();
        lifeTakenForLevel = PlayfabManager.instance?.playerData.DecreasePlayerLife() ?? false;
        PlayfabManager.instance?.UpdatePowerUpsView();
        SetBackground(lvlNum);
        levelNumber = lvlNum;
        MakeFirstPileCard();
        testLevelFolder = folder;
        testLevelMain = main ?? lvlNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        FindControllers();
        return StartBuiltLevel(CreateLevel.instance.LoadLevelText(fileName, text));
    }

    private void FindControllers()
    {
        diffController = GetComponent<DifficultyController>()!;
        scoreController = GetComponent<ScoreController>()!;
        suitController = GetComponent<SuitController>()!;
    }

    /// <summary>After the build: a failed one is abandoned; otherwise boosters, then StartGame one frame later.</summary>
    private bool StartBuiltLevel(bool built)
    {
        levelLoadFailed = !built;
        if (levelLoadFailed)
        {
            AbandonUnbuiltLevel();
            return false;
        }
        InitiateBoosts();
        // Input stays closed from here, not only from StartGame one frame later: it opens when the
        // deal's first pile card has turned.
        generalClick = false;
        StartCoroutine(StartGame());
        return true;
    }

    /// <summary>
    /// A level whose file could not be built (the reader has logged the line naming the file and the
    /// item) leaves nothing behind: the pile card made for it goes with the rest of the board, and the
    /// life it took comes back, since the level never started.
    /// </summary>
    private void AbandonUnbuiltLevel()
    {
        if (lifeTakenForLevel) PlayfabManager.instance?.playerData.IncreasePlayerLife(1, false);
        lifeTakenForLevel = false;
        CleanAllGame();
    }

    /// <summary>The folder of a level picked from files (its later parts are read from there); null for shipped levels.</summary>
    public string? testLevelFolder;
    public string testLevelMain = "";

    private void SetBackground(int lvlNum)
    {
        var map = MapManager.instance;
        if (!map || !map.gameBG || map.gameBackgrounds.Count == 0) return;
        int index = MapManager.BackgroundIndex(lvlNum);
        if (index >= 0 && index < map.gameBackgrounds.Count) map.gameBG!.Sprite = map.gameBackgrounds[index];
    }

    /// <summary>The first pile card: hidden until the deal shows it.</summary>
    private void MakeFirstPileCard()
    {
        var card = NewBackCard(collectedCardHolder);
        card.GameObject.SetActive(false);
        card.Transform.LocalPosition = Vector3.Zero;
        float s = ScreenFactor;
        card.Transform.LocalScale = new Vector3(s, s, s) * deckScale;
    }

    /// <summary>One frame after the build: play opens, the deal starts, later parts are laid out, the deal generator is set up.</summary>
    public IEnumerator StartGame()
    {
        int generation = levelGeneration;
        yield return null;
        if (!IsCurrentLevel(generation)) yield break;
        SubStartFunc();
        if (DovikHint) HintCardDOVIK();
        if (!subLevelStart)
        {
            generalClick = false;
            StartCoroutine(CreateRandomCard());
            InitiateSubLevels();
            var fake = ButtonManager.instance?.inGameFakeDeck;
            if (fake) fake!.SetActive(false);
            isLevelLoaded = true;
        }
        if (levelNumber > 1) StartTest();
        else
        {
            scoreController.ResetScore();
            CalculateStarThresholds();
            InitiateStar();
        }
        foreach (var card in list_B.ToArray())
            if (IdIsNegative(card)) GiveSprite(card, card._cardnumber, 1);
        StartCoroutine(DelayFirstTutorialEvent());
        AdManager.instance?.LogAdjustToken(a => a.ADJUST_GAME_START_EVENT);
        // The testers' load button stays off the board while a level is played.
        if (FileLoad.instance && FileLoad.instance.fileLoadingDebug) FileLoad.instance.ShowLoadButton(false);
    }

    /// <summary>Sets up the deal generator for the board on the field; for part 1 also the pile card, the deck size and the score.</summary>
    public void StartTest()
    {
        diffController.ResetValues();
        diffController.CreatePlayCardsPath(numOfChainsPC, numOfTotalPC);
        diffController.CreateDeckCardsPath(numOfChainsDC, numOfTotalDC);
        diffController.CreateCardsBPath(numOfChains, numOfTotalB);
        diffController.CreateFirstTimePlayPath(startNo);
        diffController.CreateBCards(list_B, false);

        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            if (c is null || c.isOpen != "1" || c.isclickable.Count > 0) continue;
            if (int.TryParse(c.cardID, out var id) && id >= 0 && !list_B.Contains(c)) list_B.Add(c);
        }
        if (subLevelStart) return;

        var open = OpenPileCard();
        if (open is not null)
        {
            if (firstCardOfDeck != 0) open.SetCardNo(firstCardOfDeck);
            else diffController.AssignDCardValue(list_B, open);
        }
        if (deckCount == 0) deckCount = fieldCardsParent.ChildCount / 2;

        scoreController.ResetScore();
        CalculateStarThresholds();
        InitiateStar();
    }

    /// <summary>The pile's open card (its last child), or null before the pile has one.</summary>
    public Card? OpenPileCard() =>
        collectedCardHolder.ChildCount > 0 ? collectedCardHolder.GetChild(collectedCardHolder.ChildCount - 1).GetComponent<Card>() : null;

    /// <summary>Opens play on the board now on the field: flags, the open random cards in list_B, the suit plan.</summary>
    public void SubStartFunc()
    {
        General_LevelFinished = false;
        onStart = true;
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            if (c is null || c.isOpen != "1" || !IdIsNegative(c) || !MoveRule.IsNormalCard(c)) continue;
            list_B.Add(c);
        }

        if (lockParent.ChildCount == 0)
        {
            if (GoalsManager.instance && GoalsManager.instance.SuitGoalsOn()) GoalInitiated();
            return;
        }
        var lastLock = lockParent.GetChild(lockParent.ChildCount - 1).GetComponent<Lock>();
        var wanted = new List<int>();
        if (lastLock is not null)
        {
            int n = lastLock.suitTypes.Count;
            for (int i = 0; i < n; i++)
            {
                int index = lastLock.moveCount < 0 ? n - i : i;
                if (index >= n) index = 0;
                wanted.Add(lastLock.suitTypes[index]);
            }
        }
        int toPlan = CountPlannedCardsAndRemoveFixedSuits(wanted);
        suitController.CreatePath(wanted, toPlan);
    }

    /// <summary>Counts the field's "-1" normal cards and removes, per fixed-suit card, one wanted entry of its suit.</summary>
    private int CountPlannedCardsAndRemoveFixedSuits(List<int> wanted)
    {
        int count = 0;
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            if (c is null || !MoveRule.IsNormalCard(c)) continue;
            if (c.cardID == "-1") { count++; continue; }
            int suit = FixedSuitOf(c.cardID);
            if (suit > 0) wanted.Remove(suit);
        }
        return count;
    }

    private static int FixedSuitOf(string cardID) => cardID switch { "-2" => 1, "-5" => 2, "-3" => 3, "-4" => 4, _ => 0 };

    /// <summary>The suit plan for suit goals.</summary>
    public void GoalInitiated()
    {
        var tmpSuitList = new List<int>();
        AddGoaltoSuitList(tmpSuitList);
        tmpSuitList = shuffleCards(tmpSuitList);
        int toPlan = CountPlannedCardsAndRemoveFixedSuits(tmpSuitList);
        if (tmpSuitList.Count > 0) suitController.CreatePath(tmpSuitList, toPlan);
    }

    /// <summary>The suits of the field's fixed-suit normal cards, in child order.</summary>
    public void GetConstantSuitsFromField()
    {
        constantSuits = new List<int>();
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            if (c is null || !MoveRule.IsNormalCard(c)) continue;
            int suit = FixedSuitOf(c.cardID);
            if (suit > 0) constantSuits.Add(suit);
        }
    }

    /// <summary>Turns the remaining goal counters into wanted suits (colour goals served first by fixed-suit cards).</summary>
    public void AddGoaltoSuitList(List<int> tmpSuitList)
    {
        var g = GoalsManager.instance;
        GetConstantSuitsFromField();
        void Take(int suit) { tmpSuitList.Add(suit); constantSuits.Remove(suit); }

        ColourGoal(g.loc_clearBlacks, firstExplicit: (2, g.loc_clearClubs), secondExplicit: (4, g.loc_clearSpades),
            fromField: (2, 4), randomSuit: () => GameRandom.Range(0, 2) == 1 ? 2 : 4);
        ColourGoal(g.loc_clearReds, firstExplicit: (3, g.loc_clearHearts), secondExplicit: (1, g.loc_clearDiamonds),
            fromField: (1, 3), randomSuit: () => GameRandom.Range(0, 2) == 1 ? 1 : 3);

        void ColourGoal(int colour, (int Suit, int Count) firstExplicit, (int Suit, int Count) secondExplicit, (int First, int Second) fromField, Func<int> randomSuit)
        {
            if (colour > 0 && firstExplicit.Count + secondExplicit.Count < colour)
            {
                for (int i = 0; i < firstExplicit.Count; i++) Take(firstExplicit.Suit);
                for (int i = 0; i < secondExplicit.Count; i++) Take(secondExplicit.Suit);
                int rest = colour - firstExplicit.Count - secondExplicit.Count;
                int a = constantSuits.Count(s => s == fromField.First);
                int b = constantSuits.Count(s => s == fromField.Second);
                int takeA = Math.Min(a, rest);
                for (int i = 0; i < takeA; i++) Take(fromField.First);
                rest -= takeA;
                int takeB = Math.Min(b, rest);
                for (int i = 0; i < takeB; i++) Take(fromField.Second);
                rest -= takeB;
                for (int i = 0; i < rest; i++) tmpSuitList.Add(randomSuit());
            }
            else
            {
                for (int i = 0; i < firstExplicit.Count; i++) tmpSuitList.Add(firstExplicit.Suit);
                for (int i = 0; i < secondExplicit.Count; i++) tmpSuitList.Add(secondExplicit.Suit);
            }
        }
    }

    public List<int> shuffleCards(List<int> tmpList)
    {
        for (int i = 0; i < tmpList.Count; i++)
        {
            int j = GameRandom.Range(0, tmpList.Count);
            (tmpList[i], tmpList[j]) = (tmpList[j], tmpList[i]);
        }
        return tmpList;
    }

    /// <summary>Runs the active tutorial's first event once the deal is over.</summary>
    public IEnumerator DelayFirstTutorialEvent()
    {
        int generation = levelGeneration;
        yield return new WaitUntil(() => !isDeckAnimationRunning && !LoadingPanelShown());
        if (!IsCurrentLevel(generation)) yield break;
        var t = TutorialManager.instance;
        if (t && t.CurrentTutorial is { isTutorialActive: true, toDoListForPlayer.Count: > 0 } pack)
            t.DoTutorialEvent(pack.toDoListForPlayer[0]);
    }

    private static bool LoadingPanelShown() => ButtonManager.instance?.IsShown(ButtonManager.instance.loadingPanel) ?? false;

    public IEnumerator DelayOnStart()
    {
        yield return null;
        onStart = false;
    }

    /// <summary>Tears the board down: holders emptied, lists and values reset for the next level.</summary>
    public void CleanAllGame()
    {
        // An armed power-up is disarmed first, so that the balloon holder and the thrown objects
        // are back in their own places before the holders are emptied.
        if (PowerUps.instance) PowerUps.instance.DisarmForTeardown();
        levelGeneration++;
        foreach (var holder in new[] { fieldCardsParent, garbageParent, collectedCardHolder, deckHolder, GoalsManager.instance?.goalsBar, sublevelWebParent, obstacles, sublevelParent })
        {
            if (!holder) continue;
            while (holder!.ChildCount > 0) EngineObject.Destroy(holder.GetChild(0).GameObject);
        }
        GoalsManager.instance?.ClearGoalsLocs();
        TutorialManager.instance?.StopShowClickableCard();
        CreateLevel.instance?.ResetForTeardown();
        DestroyRotatingLocks();
        if (LockManager.instance) LockManager.instance.lockOpened = false;
        list_B = new List<Card>();
        list_C = new List<Card>();
        // Lists that would otherwise outlive the level and point at its destroyed cards.
        changingCards = new List<Transform>();
        counterCards = new List<Transform>();
        willBeBoom = new List<Transform>();
        tmp_WillBeBoom = new List<Transform>();
        // The cleaner templates belong to the scene and stay; the effects made from them go, and so
        // does any hit list not yet handed to its effect, so that no sweep reaches the next level.
        if (effects)
            while (effects.ChildCount > 0) EngineObject.Destroy(effects.GetChild(0).GameObject);
        effectedListProperties.Clear();
        constantSuits = new List<int>();
        topLayers = new List<Card>();
        PowerUps.activePowerUp.Clear();
        PowerUps.activeSemiPowerUp.Clear();
        GameEndSpineStars_Destroy();
        isLevelLoaded = false;
        onStart = true;
        subLevelStart = false;
        General_LevelFinished = false;
        isDeckAnimationRunning = false;
        extraCardAnimationPlaying = false;
        generalClick = true;
        semiClick = true;
        ResetStarBar();
        StrikeManager.instance?.ResetStreak();
        subLevelNumber = 1;
        var bm = ButtonManager.instance;
        if (bm && bm.deckClick) bm.deckClick!.Interactable = true;
        if (PowerUps.instance)
        {
            PowerUps.instance.canClickPowerUp = true;
            PowerUps.instance.powerUpTutorialFinished = false;
            PowerUps.instance.selectedPowerUp = -1;
        }
        star1_editor_points = star2_editor_points = star3_editor_points = 0;
        REQUIRED_COIN_FOR_RESUME_MULTIPLIER = 1;
        ClearUndo();
        if (bm)
        {
            bm.undoUsageCounter = 0;
            bm.ShowUndoPriceAtLevelStart();
        }
        firstTimeDeckClickTutorial6 = false;
        TutorialManager.instance?.StopAllCoroutines();
        bm?.StopAllCoroutines();
        if (bm && bm.panelWhileCoinAnimation) bm.panelWhileCoinAnimation!.SetActive(false);
    }

    public void DestroyRotatingLocks()
    {
        while (lockParent.ChildCount > 0) EngineObject.Destroy(lockParent.GetChild(0).GameObject);
    }

    /// <summary>Removes the win panel's star effects.</summary>
    public void GameEndSpineStars_Destroy()
    {
        var win = ButtonManager.instance?.winPanel;
        if (!win || win!.Transform.ChildCount == 0) return;
        var first = win.Transform.GetChild(0);
        if (first.ChildCount < 3) return;
        var holder = first.GetChild(2);
        bool any = holder.ChildCount > 0;
        while (holder.ChildCount > 0) EngineObject.Destroy(holder.GetChild(0).GameObject);
        if (any && SpineAnimations.instance) SpineAnimations.instance.starsDestroyed = true;
    }

    /// <summary>Debug aid: tints every card the hint rule accepts.</summary>
    public void HintCardDOVIK()
    {
        var open = OpenPileCard();
        foreach (var child in fieldCardsParent.Children)
        {
            var c = child.GetComponent<Card>();
            if (c is null) continue;
            Image(c).Color = MoveRule.OnClickableHint(c, open, generalClick) ? new Color(195 / 255f, 0, 1, 1) : Color.White;
        }
    }
}
