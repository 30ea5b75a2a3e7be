using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The undo journal: one step for every field take and every deck card the player draws, replayed
/// newest first by the undo button. A replay puts the card back where it came from and restores
/// what the move changed: the covered cards, a collected lock icon, a popped balloon, the score,
/// the goals, the streak (and the card the streak gave) and the shifting groups. It leaves the deal
/// generator's lists and paths alone, and the counter cards, the changing cards' new values and the
/// combo a draw ended: those stay as the move left them.
/// </summary>
public partial class GameManager
{
    /// <summary>The undo journal, oldest step first.</summary>
    public List<UndoItem> generalUndoList = new();

    /// <summary>How long the card of a replay takes to get back, and the deck to make room for a drawn card.</summary>
    public const float UndoMoveSeconds = 0.2f, UndoFanSeconds = 0.1f;

    /// <summary>Appends one step to the journal with the values a move kept for it.</summary>
    public void CreateUndoStep(Transform beginParent, Transform? effectedRotatingLock, Transform? effectedFieldLockItem, Vector2 startPos, Vector3 startRot,
        Vector3 startScale, List<Card>? underCards, Transform tr, float exFillAmound, int exScore, int lastStrike, int[]? lastGoals, int lastcurrentNumOfCombo,
        List<Card>? lastKeyCardList, List<Card>[]? lastShiftingList, int lastActiveFieldNumber)
    {
        generalUndoList.Add(new UndoItem
        {
            beginParent = beginParent,
            effectedRotatingLock = effectedRotatingLock,
            effectedFieldLockItem = effectedFieldLockItem,
            startPosition = startPos,
            startRotation = startRot,
            startScale = startScale,
            whichCardsUnder = underCards is null ? new List<Card>() : new List<Card>(underCards),
            cardThatWillUndo = tr,
            exFillAmount = exFillAmound,
            exScore = exScore,
            lastStrike = lastStrike,
            lastGoals = lastGoals is null ? new int[GoalsManager.SnapshotLength] : (int[])lastGoals.Clone(),
            lastcurrentNumOfCombo = lastcurrentNumOfCombo,
            lastKeyCardList = lastKeyCardList is null ? new List<Card>() : new List<Card>(lastKeyCardList),
            lastShiftingFields = lastShiftingList,
            lastActiveFieldNumber = lastActiveFieldNumber,
        });
    }

    /// <summary>Empties the journal: nothing before this moment can be taken back.</summary>
    public void ClearUndo()
    {
        generalUndoList.Clear();
        ButtonManager.instance?.DisableUndoBtn();
    }

    /// <summary>Records a take for undo, with what only the take itself knows: the cards it turned up and the hidden cards it released.</summary>
    private void CreateTakeUndoStep(Card card, Vector2 startPosition, Vector3 startRotation, List<Card>[]? shiftingSnapshot, int shiftingIndex,
        List<(Card, Vector3, Vector3, Vector3)> released)
    {
        CreateUndoStep(fieldCardsParent, undo_RotatingLockSuit, undo_FieldLockItem, startPosition, startRotation, Vector3.One, card.lowOrderCards,
            card.Transform, undo_fillAmountStarBar, undo_lastScore, undo_lastStreak, undo_lastGoals, undo_currentNumOfCombo, undo_KeyList,
            shiftingSnapshot, shiftingIndex);
        var step = generalUndoList[^1];
        step.turnedUp = card.lowOrderCards.Where(_turnedThisMove.Contains).ToList();
        step.releasedHidden = released;
    }

    /// <summary>Records a player's draw for undo.</summary>
    private void CreateDeckUndoStep(Card tr, Vector2 startPosition, Vector3 startRotation) =>
        CreateUndoStep(deckHolder, null, null, startPosition, startRotation, Vector3.Zero, null, tr.Transform, 0, 0, undo_lastStreak,
            undo_lastGoals, 0, null, null, -1);

    /// <summary>The hidden cards a take is about to release, with the place each goes back to on undo.</summary>
    private static List<(Card, Vector3, Vector3, Vector3)> HiddenCardsToRelease(Card card)
    {
        var list = new List<(Card, Vector3, Vector3, Vector3)>();
        foreach (var hidden in card.doubleCardWillOpen)
            if (hidden && !hidden.GameObject.ActiveSelf)
                list.Add((hidden, hidden.Transform.Position, hidden.Transform.LocalEulerAngles, hidden.Transform.LocalScale));
        return list;
    }

    /// <summary>
    /// Replays the newest step and removes it from the journal. Input stays closed until the card
    /// is back in place. Returns the replayed step, or null when the journal is empty.
    /// </summary>
    public UndoItem? ReplayLastUndoStep(int paid, int coinsLeft)
    {
        if (generalUndoList.Count == 0) return null;
        var step = generalUndoList[^1];
        generalUndoList.RemoveAt(generalUndoList.Count - 1);
        var card = step.cardThatWillUndo ? step.cardThatWillUndo.GetComponent<Card>() : null;
        if (card is null)
        {
            Log.Warning("An undo step's card has left play; the step is dropped");
            return step;
        }
        if (step.beginParent == deckHolder) ReplayDraw(step, card, paid, coinsLeft);
        else ReplayTake(step, card, paid, coinsLeft);
        return step;
    }

    /// <summary>Stops whatever moves the card (its flight to the pile, a turn, its own animation).</summary>
    private static void StopCardMotion(Card card)
    {
        Tweens.Kill(card.Transform);
        card.supportiveSeq?.Kill();
        card.supportiveSeq = null;
        card.isMoving = false;
    }

    /// <summary>Closes both gates until the replayed card has arrived.</summary>
    private void HoldInputForReplay()
    {
        generalClick = false;
        semiClick = false;
    }

    /// <summary>The replayed card is in place: the gates open unless an effect still holds them.</summary>
    private void ReleaseInputAfterReplay(int generation)
    {
        if (!IsCurrentLevel(generation)) return;
        if (!EffectsRunning && !extraCardAnimationPlaying) generalClick = true;
        if (!PowerUps.activeSemiPowerUp.Exists(e => e)) semiClick = true;
    }

    /// <summary>A card that is turning is set down at once, face down and upright.</summary>
    private void CloseAtOnce(Card c)
    {
        Tweens.Kill(c.Transform);
        var z = c.Transform.LocalEulerAngles.Z;
        c.Transform.LocalEulerAngles = new Vector3(0, 0, z);
        c.Transform.LocalScale = Vector3.One;
        if (c.isJoker == "1") StopJokerHead(c, hide: true);
        CloseACard(c);
        c.isRotating = false;
    }

    /// <summary>Turns an uncovered card face down: a card mid-turn is set down at once, a face-up one turns.</summary>
    private void TurnDownForUndo(Card c, HashSet<Card> turningDown)
    {
        if (c.isRotating) CloseAtOnce(c);
        else if (c.isOpen == "1")
        {
            DoFlip(c);
            turningDown.Add(c);
        }
    }

    private void ReplayTake(UndoItem step, Card card, int paid, int coinsLeft)
    {
        int generation = levelGeneration;
        var turningDown = new HashSet<Card>(ReferenceEqualityComparer.Instance);
        var tr = card.Transform;
        StopCardMotion(card);
        HoldInputForReplay();

        // The covered cards: those this take turned up turn down again, and every one is covered by the card again.
        foreach (var u in step.whichCardsUnder)
        {
            if (!u) continue;
            if (u.isclickable.Count == 0 && step.turnedUp.Contains(u)) TurnDownForUndo(u, turningDown);
            if (!u.isclickable.Contains(card)) u.isclickable.Add(card);
            if (!u.aboveTemp.Contains(card)) u.aboveTemp.Add(card);
            DisableColliders(u);
            if (u.isOpen == "1" && MoveRule.IsNormalCard(u))
            {
                Image(u).Color = Card.CoveredTint;
                if (FaceShown(u)) FaceImage(u).Color = Card.CoveredTint;
            }
        }

        // The hidden cards the take released go back into hiding, face down in their own places.
        foreach (var (hidden, position, rotation, scale) in step.releasedHidden)
        {
            if (!hidden) continue;
            CloseAtOnce(hidden);
            hidden.Transform.Position = position;
            hidden.Transform.LocalEulerAngles = rotation;
            hidden.Transform.LocalScale = scale;
            hidden.isActive = false;
            hidden.GameObject.SetActive(false);
        }

        int pileAfter = OpenPileCardBelow(card)?._cardnumber ?? 0;
        tr.SetParent(fieldCardsParent, true);
        tr.SetAsLastSibling();
        var target = new Vector3(step.startPosition.X, step.startPosition.Y, fieldCardsParent.Position.Z);
        tr.DORotate(step.startRotation, UndoMoveSeconds);
        tr.DOScale(step.startScale, UndoMoveSeconds);
        tr.DOMove(target, UndoMoveSeconds).OnComplete(() =>
        {
            if (!card) return;
            ActivateColliders(card);
            ReleaseInputAfterReplay(generation);
        });

        if (card.isJoker == "1")
        {
            card.isActive = true;
            var head = tr.GetChild(JokerHeadChild);
            Tweens.Kill(head);
            head.GameObject.SetActive(true);
            if (card.jokerCoroutine is { IsRunning: true }) card.jokerCoroutine.Stop();
            card.jokerCoroutine = StartCoroutine(JokerHeadAnimation(card, 1));
        }
        if (card.isChanging == "1")
        {
            card.isActive = true;
            var overlay = tr.GetChild(ChangingOverlayChild);
            overlay.GameObject.SetActive(true);
            var overlayImage = overlay.GetComponent<SpriteRenderer>();
            if (overlayImage is not null)
            {
                Tweens.Kill(overlayImage);
                overlayImage.DOFade(1, UndoMoveSeconds);
            }
            if (!changingCards.Contains(tr)) changingCards.Add(tr);
        }

        RestoreLockIcon(step.effectedRotatingLock);
        RestoreBalloon(step, card, turningDown);
        RestoreScore(step);
        GoalsManager.instance?.SetGoals(step.lastGoals);
        StrikeManager.instance?.SetStrike(step.lastStrike);
        if (step.lastStrike == 7 && levelNumber > 1) TakeBackStreakCard();

        var level = CreateLevel.instance;
        if (step.lastShiftingFields is not null && level)
        {
            level.activeFieldNumber = step.lastActiveFieldNumber;
            level.shiftingFields = step.lastShiftingFields.Select(g => new List<Card>(g)).ToArray();
            level.ActivateShiftingField();
        }

        Trace?.Undo("take", card._cardnumber, card.cardTypeNumber, pileAfter, deckHolder.ChildCount, paid, coinsLeft, OpenValuesAfterReplay(turningDown));
    }

    /// <summary>The pile's open card once <paramref name="leaving"/> (its top card) has left.</summary>
    private Card? OpenPileCardBelow(Card leaving)
    {
        for (int i = collectedCardHolder.ChildCount - 1; i >= 0; i--)
        {
            var c = collectedCardHolder.GetChild(i).GetComponent<Card>();
            if (c is not null && !ReferenceEquals(c, leaving)) return c;
        }
        return null;
    }

    /// <summary>The uncovered face-up field values once the replay's turns are over (cards turning down left out).</summary>
    private List<int> OpenValuesAfterReplay(HashSet<Card> turningDown)
    {
        var values = new List<int>();
        foreach (var child in fieldCardsParent.Children)
        {
            var c = child.GetComponent<Card>();
            if (c is null || !c.isActive || c.isclickable.Count > 0 || turningDown.Contains(c)) continue;
            if (c.isOpen == "1" || c.processing || c.isRotating) values.Add(TraceValue(c));
        }
        return values;
    }

    /// <summary>The lock icon the take collected shows its uncollected image again; a lock the take opened closes and fades back in.</summary>
    private void RestoreLockIcon(Transform? icon)
    {
        var locks = LockManager.instance;
        if (!icon || !locks) return;
        var image = icon!.GetComponent<SpriteRenderer>();
        if (image is null) return;
        int i = image.Sprite is null ? -1 : locks.emptySuitList.IndexOf(image.Sprite);
        if (i >= 0 && i < locks.suitList.Count) image.Sprite = locks.suitList[i];
        if (!locks.lockOpened) return;
        locks.lockOpened = false;
        // The lock was fading out as its last icon went: it comes back over the same time.
        var lockObject = icon.Parent?.Parent;
        if (lockObject is null || !lockObject.GameObject) return;
        foreach (var c in lockObject.GameObject.GetComponentsInChildren<SpriteRenderer>(false)) Tweens.Kill(c);
        BlackToFade(lockObject.GameObject, 0.2f);
    }

    /// <summary>The balloon the take popped stands again (at once: its key card pops it again), with its key cards and the needle.</summary>
    private void RestoreBalloon(UndoItem step, Card card, HashSet<Card> turningDown)
    {
        var balloon = step.effectedFieldLockItem;
        var level = CreateLevel.instance;
        if (!balloon || !level) return;
        Tweens.Kill(balloon!);
        balloon.LocalScale = new Vector3(0.75f, 0.75f, 0.75f);
        ShowFadingIn(balloon);
        level.tempKeyCards = new List<Card>(step.lastKeyCardList);
        if (card.Transform.ChildCount > NeedleChild) ShowFadingIn(card.Transform.GetChild(NeedleChild));
        // The pop that freed the balloon field's cards is taken back: they leave play again.
        if (level.lockedCards.Count > 0 && level.lockedCards[0] && level.lockedCards[0].isActive)
            foreach (var locked in level.lockedCards)
            {
                if (!locked) continue;
                locked.isActive = false;
                if (locked.isclickable.Count == 0) TurnDownForUndo(locked, turningDown);
            }
    }

    /// <summary>Shows an object at once and fades its picture in over 0.5 s.</summary>
    private static void ShowFadingIn(Transform t)
    {
        t.GameObject.SetActive(true);
        var image = t.GetComponent<SpriteRenderer>();
        if (image is null) return;
        Tweens.Kill(image);
        image.Color = image.Color.WithAlpha(0);
        image.DOFade(1, 0.5f);
    }

    private void RestoreScore(UndoItem step)
    {
        if (starProgressBar != null)
        {
            Tweens.Kill(starProgressBar);
            starProgressBar.FillAmount = step.exFillAmount;
        }
        currentScore = step.exScore;
        Undo_ScoreController(step.lastcurrentNumOfCombo);
        AddPointToProgress();
    }

    /// <summary>The card the streak gave goes back: the deck shifts, and the top card flies to the streak icon and is gone.</summary>
    private void TakeBackStreakCard()
    {
        if (deckHolder.ChildCount == 0) return;
        TakeCardFromDeckAnimation();
        var top = deckHolder.GetChild(deckHolder.ChildCount - 1);
        Tweens.Kill(top);
        top.SetParent(garbageParent, true);
        var icon = StrikeManager.instance ? StrikeManager.instance.streakIcon : null;
        var target = icon ? icon!.Position : top.Position;
        var card = top.GameObject;
        top.DOMove(new Vector3(target.X, target.Y, top.Position.Z), UndoMoveSeconds).OnComplete(() => EngineObject.Destroy(card));
    }

    private void ReplayDraw(UndoItem step, Card card, int paid, int coinsLeft)
    {
        int generation = levelGeneration;
        var tr = card.Transform;
        StopCardMotion(card);
        HoldInputForReplay();
        int pileAfter = OpenPileCardBelow(card)?._cardnumber ?? 0;
        int deckAfter = deckHolder.ChildCount + 1;

        // A card still turning up from the draw is set down at once; an open one turns face down without the pulse.
        if (card.isOpen == "1") DoFlipWithoutScaling(card);
        else CloseAtOnce(card);

        var top = deckHolder.ChildCount > 0 ? deckHolder.GetChild(deckHolder.ChildCount - 1) : null;
        var place = top is not null ? top.Position : deckHolder.Position;
        tr.DOMove(new Vector3(place.X, place.Y, tr.Position.Z), UndoMoveSeconds).OnComplete(() =>
        {
            if (!card) return;
            tr.SetParent(deckHolder, true);
            tr.SetAsLastSibling();
            DisableColliders(card);
            ReleaseInputAfterReplay(generation);
        });

        // The deck makes room: the current top card goes to depth 1, and so on.
        float step2 = DrawStep;
        var deckPos = deckHolder.Position;
        int count = deckHolder.ChildCount;
        for (int k = 1; k <= count; k++)
        {
            var t = deckHolder.GetChild(count - k);
            t.DOMoveX(deckPos.X - step2 * Math.Min(k, 10), UndoFanSeconds);
        }
        StrikeManager.instance?.SetStrike(step.lastStrike);
        Trace?.Undo("draw", card._cardnumber, card.cardTypeNumber, pileAfter, deckAfter, paid, coinsLeft, OpenFieldValues());
    }
}
