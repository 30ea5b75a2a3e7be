using System.Collections;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Sub-levels and the level's end: the end check after every move (loss test, win test), the
/// continue offer on a loss, a won part making way for the next one, the coins for the deck cards
/// left, and the result of a won level.
/// </summary>
public partial class GameManager
{
    /// <summary>Whether the level took a life when it started (only then does a win give it back).</summary>
    public bool lifeTakenForLevel;

    /// <summary>The coins the last win paid for its deck cards.</summary>
    public int lastWinCoins;

    /// <summary>Raised when a level ends: won or given up.</summary>
    public event Action<bool>? LevelEnded;

    private bool NextPartExists(int part) =>
        testLevelFolder is not null
            ? File.Exists(Path.Combine(testLevelFolder, testLevelMain + "_" + part + ".json"))
            : ResourceStore.Exists(CreateLevel.ResourceName(levelNumber + "_" + part));

    /// <summary>The end check of a move, after its delay.</summary>
    public IEnumerator IsGameFailedWithDelay(float delay)
    {
        int generation = levelGeneration;
        yield return new WaitForSeconds(delay);
        if (!IsCurrentLevel(generation) || General_LevelFinished) yield break;
        if (IsGameFailed()) OfferContinue();
        else IsGameFinished();
    }

    private bool LockStandsClosed =>
        lockParent.ChildCount > 0 && !(LockManager.instance?.lockOpened ?? false);

    /// <summary>True when the field cannot be played on and the level is not won.</summary>
    public bool IsGameFailed()
    {
        // A sweep or a blast still clearing cards is no loss: its end starts the end check again.
        if (EffectsRunning) return false;
        var goals = GoalsManager.instance;
        // Goals met with the lock still closed is not a win; when no move is left either, it is a
        // loss like any other, so the player is offered the continue instead of waiting forever.
        if (goals && goals.GoalsAchieved() && !LockStandsClosed) return false;
        bool anyCard = false;
        foreach (var child in fieldCardsParent.Children)
            if (child.GetComponent<Card>() is not null) { anyCard = true; break; }
        if (!anyCard) return true;
        if (deckHolder.ChildCount > 0) return false;
        var open = OpenPileCard();
        foreach (var child in fieldCardsParent.Children)
        {
            if (!child.Name.Contains("Card")) continue;
            var c = child.GetComponent<Card>();
            // Only cards in play count as moves: a card held back by a field item cannot be taken.
            if (c is null || !c.isActive || c.isclickable.Count > 0 || !(c.lockCard == "0" || c.lockCard == "")) continue;
            if (MoveRule.OnClickableWithoutGetClick(c, open)) return false;
            if (c.isOpen == "1" && !MoveRule.IsNormalCard(c)) return false;
        }
        return true;
    }

    /// <summary>The win test, with the loss test as its fallback.</summary>
    public void IsGameFinished()
    {
        if (General_LevelFinished) return;
        var goals = GoalsManager.instance;
        bool met = goals && goals.GoalsAchieved();
        if (met && lockParent.ChildCount > 0)
        {
            if (LockManager.instance?.lockOpened ?? false)
            {
                EngineObject.Destroy(lockParent.GetChild(0).GameObject);
                LockManager.instance!.lockOpened = false;
                FieldWon();
                return;
            }
        }
        else if (met)
        {
            FieldWon();
            return;
        }
        if (IsGameFailed()) OfferContinue();
    }

    private void FieldWon()
    {
        General_LevelFinished = true;
        GatherRemainedCardPoints();
        // A later part that could not be built has no waiting container: the level ends with the parts before it.
        if (NextPartExists(subLevelNumber + 1) && sublevelParent.ChildCount > 0) SubLevelReady();
        else
        {
            CalculateRemainingCardPoints();
            NextLevel();
        }
    }

    /// <summary>The loss: the buy-more-cards popup opens after 0.2 s unless it is already open.</summary>
    private void OfferContinue()
    {
        var bm = ButtonManager.instance;
        if (!bm) return;
        bm.InitBuyCardsPanel();
        if (!bm.IsBuyCardsPopupShown) bm.ShowBuyCardsPopup(0.2f);
    }

    /// <summary>The player gave up after a loss: the level ends without a win.</summary>
    public void GiveUpLevel()
    {
        if (General_LevelFinished) return;
        General_LevelFinished = true;
        Trace?.Result(levelNumber, false, subLevelNumber, currentScore, 0, 0, deckHolder.ChildCount);
        LevelEnded?.Invoke(false);
    }

    /// <summary>Brings the next part: the old field drops away and the containers slide in.</summary>
    public void SubLevelReady()
    {
        // Nothing of a won part can be taken back once the next one comes.
        ClearUndo();
        EndSubLevel();
        MoveSubLevelsToCenter();
        subLevelNumber++;
        if (LockManager.instance) LockManager.instance.lockOpened = false;
        subLevelStart = true;
        onStart = true;
    }

    public void EndSubLevel()
    {
        foreach (var child in garbageParent.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            if (c is null || MoveRule.IsNormalCard(c)) EngineObject.Destroy(child.GameObject);
        }
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            if (c is null) continue;
            if (c.extraCardRange != "0" && c.extraCardRange != "")
            {
                generalClick = false;
                PowerUps.activePowerUp.Add(c.GameObject);
                var extra = c;
                child.DOLocalRotate(Vector3.Zero, 0.5f).OnComplete(() => { if (extra) DelayOnExtracardAnimation(extra); });
                child.DOLocalMove(Vector3.Zero, 0.5f);
                child.SetAsLastSibling();
            }
            DefaultDropCardWithGarbage(c);
        }
        list_B = new List<Card>();
        list_C = new List<Card>();
        isLevelLoaded = false;
        onStart = true;
        // The part coming in is the last one when no further part file exists or none could be built.
        if (!NextPartExists(subLevelNumber + 2) || sublevelParent.ChildCount <= 1) FadeToBlack(sublevelWebParent.GameObject, subLevelWebFadeDuration);
    }

    public void MoveSubLevelsToCenter()
    {
        if (sublevelParent.ChildCount == 0) return;
        float x0 = sublevelParent.GetChild(0).LocalPosition.X;
        int generation = levelGeneration;
        for (int i = 0; i < sublevelParent.ChildCount; i++)
        {
            var container = sublevelParent.GetChild(i);
            var move = container.DOLocalMoveX(container.LocalPosition.X - x0, 0.5f).SetDelay(subLevelWebFadeDuration);
            if (i == 0) move.OnComplete(() => { if (IsCurrentLevel(generation)) SetSubLevelToFieldCardsParent(); });
        }
    }

    /// <summary>The first waiting part becomes the field.</summary>
    public void SetSubLevelToFieldCardsParent()
    {
        if (sublevelParent.ChildCount == 0) return;
        // An armed power-up is disarmed first: its cover leaves the field holder and the balloon
        // holder goes back to its own place before the arriving part's balloons are put in it.
        PowerUpDeSelect();
        var container = sublevelParent.GetChild(0);
        // The finished part's balloons go: the arriving part's balloons are counted from the first child.
        while (obstacles.ChildCount > 0) EngineObject.Destroy(obstacles.GetChild(0).GameObject);
        foreach (var child in container.ChildrenSnapshot())
        {
            if (child.GetComponent<Card>() is not null) child.SetParent(fieldCardsParent, true);
            else if (child.GetComponent<Lock>() is not null) child.SetParent(lockParent, true);
            else child.SetParent(obstacles, true);
        }
        CreateLevel.instance.BringPartIn(container);
        EngineObject.Destroy(container.GameObject);
        RefreshDifficultyValues((testLevelFolder is not null ? testLevelMain : levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "_" + subLevelNumber);
        SubStartFunc();
        StartTest();
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            // Cards a balloon field or a hidden-card field holds back stay face down; the face-up cards
            // of a shifting group that waits its turn turn up with the others, so they show their faces.
            if (c is null || c.isclickable.Count > 0 || (!c.isActive && c.isOpen != "1")) continue;
            c.isOpen = "0";
            DoFlipWithoutLayering(c);
        }
        var pile = OpenPileCard();
        Trace?.Deal(levelNumber, subLevelNumber, pile?._cardnumber ?? 0, deckHolder.ChildCount, OpenFieldValues());
        StartCoroutine(IsGameFailedWithDelay(tweenDuration + 0.1f));
        var tutorial = TutorialManager.instance;
        if (tutorial && tutorial.anyActiveTutorials && tutorial.IsCurrentTutorial(t => t.isSubLevelTutorial))
            tutorial.DoTutorialEvent(TutorialManager.NextPartEvent);
    }

    /// <summary>Disarms an armed power-up: a sub-level takes the field.</summary>
    public void PowerUpDeSelect()
    {
        if (PowerUps.instance) PowerUps.instance.PowerUpDeSelect();
    }

    /// <summary>Re-reads a part file's six difficulty numbers when it becomes the field.</summary>
    public void RefreshDifficultyValues(string tmp)
    {
        // A level picked from a folder reads its parts' numbers from the same folder, not from the shipped levels.
        var result = testLevelFolder is not null ? LevelFileReader.LoadFile(Path.Combine(testLevelFolder, tmp + ".json")) : CreateLevel.ReadResource(tmp);
        if (!result.Ok) return;
        var n = LevelFileReader.Numbers(result.Level!);
        numOfChainsPC = n.PcDif;
        numOfChainsDC = n.DcDif;
        numOfTotalDC = n.DcSetNum;
        numOfTotalPC = n.PcSetNum;
        numOfChains = n.BDif;
        numOfTotalB = n.BDifNum;
    }

    /// <summary>Lays the later parts out in waiting containers to the right of the field, behind the web.</summary>
    public void InitiateSubLevels()
    {
        for (int i = 2; ; i++)
        {
            if (!NextPartExists(i)) return;
            var container = new GameObject("sublevel-" + i, sublevelParent).Transform;
            container.LocalPosition = Vector3.Zero;
            container.LocalScale = Vector3.One;
            bool loaded = testLevelFolder is not null
                ? CreateLevel.instance.LoadSubTestLevel(Path.Combine(testLevelFolder, testLevelMain + "_" + i + ".json"), container)
                : CreateLevel.instance.LoadSubLevel(levelNumber + "_" + i, container);
            if (!loaded)
            {
                EngineObject.Destroy(container.GameObject);
                Log.Error($"Level {levelNumber} part {i} could not be built; the level ends with the parts before it");
                return;
            }
            float smallestX = float.MaxValue;
            foreach (var child in container.Children)
            {
                var c = child.GetComponent<Card>();
                if (c is not null && MoveRule.IsNormalCard(c))
                {
                    var back = c.isGold == "1" ? goldBG : cardBG;
                    Image(c).Sprite = back;
                    FaceImage(c).Sprite = back;
                }
                smallestX = MathF.Min(smallestX, child.Position.X);
            }
            if (smallestX == float.MaxValue) smallestX = container.Position.X;
            if (i == 2) CreateSublevelWeb();
            float webX = sublevelWebParent.ChildCount > 0 ? sublevelWebParent.GetChild(0).Position.X : 0;
            float w = 1242f / screenHeight * screenWidth;
            var camera = Camera.Main;
            float span = 2 * (camera?.OrthographicSize ?? 6.21f) * (camera?.Aspect ?? w / 1242f);
            var p = container.Position;
            container.Position = new Vector3((w * 0.5f + 518) / w * span * (i - 2) + (webX - smallestX + p.X), p.Y, p.Z);
        }
    }

    public void CreateSublevelWeb()
    {
        if (!sublevelwebRef) return;
        var web = EngineObject.Instantiate(sublevelwebRef!);
        var worldPos = sublevelwebRef!.Transform.Position;
        web.Transform.SetParent(sublevelWebParent, false);
        web.Transform.LocalScale = sublevelwebRef.Transform.LocalScale;
        web.Transform.Position = worldPos;
        web.SetActive(true);
    }

    /// <summary>Coins for the deck cards left at the win of the last part.</summary>
    public void CalculateRemainingCardPoints()
    {
        var pm = PlayfabManager.instance;
        int coins = deckHolder.ChildCount * (pm?.currentServerSettings.POINT_PER_REMAINING_CARD ?? 0);
        lastWinCoins = coins;
        pm?.playerData.SaveCoinState(coins, false, false, true);
    }

    /// <summary>Stars of a score by the level's thresholds.</summary>
    public int StarsFor(int score) => score >= star3Score ? 3 : score >= star2Score ? 2 : score >= star1Score ? 1 : 0;

    /// <summary>The result of a won level: stars, the life back, the map record, the win panel.</summary>
    public void NextLevel()
    {
        var bm = ButtonManager.instance;
        if (bm && bm.IsShown(bm.winPanel)) return;
        var pm = PlayfabManager.instance;
        pm?.playerData.selectedBoostIndexesForLevel.Clear();
        int stars = StarsFor(currentScore);
        // The life comes back only when starting this level took one.
        if (lifeTakenForLevel) pm?.playerData.IncreasePlayerLife(1, false);
        lifeTakenForLevel = false;
        MapManager.instance?.UpdateMapInfo(stars);
        MapManager.instance?.FindOurCurrentLeaderboardPointFromMapAndSaveIt();
        Trace?.Result(levelNumber, true, subLevelNumber, currentScore, stars, lastWinCoins, deckHolder.ChildCount);
        bm?.ShowWinPanel(levelNumber, stars, currentScore);
        AudioPlayer.instance?.PlayAttachedSound(AudioPlayer.instance.winningSound);
        // A tester is asked for the next level file at once.
        var files = FileLoad.instance;
        if (files && files.fileLoadingDebug)
        {
            files.StartCoroutine(files.StartLevelSelectionDelay());
            files.ShowLoadButton(true);
        }
        AdManager.instance?.LogAdjustToken(a => a.ADJUST_GAME_FINISH_EVENT);
        LevelEnded?.Invoke(true);
    }
}
