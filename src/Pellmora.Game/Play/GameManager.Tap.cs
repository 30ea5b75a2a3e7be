using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The field tap and the board update after cards leave the field: a legal card is taken onto
/// the pile, a card lock is broken, or an uncovered special card is set off; then the cards below
/// are uncovered, newly uncovered random cards get their values and turn, and the end check starts.
/// </summary>
public partial class GameManager
{
    /// <summary>The trace of deals, takes, draws and results; null when tracing is off.</summary>
    public static GameTrace? Trace;

    // What the move in progress turned, for the trace: the cards it uncovered and also those that
    // turn a moment later because of it (hidden cards landing, the cards a last balloon frees).
    private readonly List<Card> _turnedThisMove = new();

    private void NoteTurned(Card c)
    {
        if (!_turnedThisMove.Contains(c)) _turnedThisMove.Add(c);
    }

    /// <summary>A field card's button: the tapped card is the event system's current selection.</summary>
    public void OnCardClick()
    {
        var selected = EventSystem.CurrentSelectedGameObject;
        var card = selected ? selected!.GetComponent<Card>() : null;
        if (card is null) return;
        // The deck's cards lie over the deck button, so a click on them draws, as a tap on the deck would.
        if (card.Transform.Parent == deckHolder)
        {
            // A tutorial may lock the deck button for a while.
            var deckButton = ButtonManager.instance ? ButtonManager.instance.deckClick : null;
            if (deckButton is null || deckButton.Interactable) onDeckCardClick(true);
        }
        else TapCard(card);
    }

    /// <summary>One tap on a field card.</summary>
    public void TapCard(Card card)
    {
        if (!card || !card.isActive || !generalClick) return;
        if (card.Transform.Parent != fieldCardsParent) return;
        onStart = false;
        var reference = OpenPileCard();
        var powerUps = PowerUps.instance;
        if (powerUps && powerUps.selectedPowerUp >= 0)
        {
            UseArmedPowerUp(card);
            return;
        }
        if (MoveRule.OnClickable(card, reference, generalClick)) LegalMove(card, reference);
        else IllegalTap(card, reference);
    }

    /// <summary>The armed power-up is used on the card.</summary>
    private void UseArmedPowerUp(Card card) => PowerUps.instance.UsePowerUpOn(card);

    private void LegalMove(Card card, Card? reference)
    {
        undo_FieldLockItem = null;
        undo_RotatingLockSuit = null;
        undo_KeyList = new List<Card>();
        CreateLevel.instance.ChangeField();
        RunTakeTutorialHooks(card);

        if (card.lockCard == "1")
        {
            if (deckHolder.ChildCount == 0) // a card lock with an empty deck is neither taken nor broken
            {
                TurnNewlyLitCards();
                return;
            }
            SpineAnimations.instance?.CardLockAnimation(card);
            onDeckCardClick(false);
            TurnNewlyLitCards();
            ClearUndo();
            var tutorial = TutorialManager.instance;
            if (tutorial && tutorial.anyActiveTutorials && tutorial.IsCurrentTutorial(t => t.isLockedCardTutorial))
                tutorial.DoTutorialEvent("open_popup_1_CloseTutorialPopup_arrowclose_finish_TutorialCoverDestroy_EnableDeckClick_DelayPanelFor-1");
            return;
        }
        Take(card, reference);
    }

    private void RunTakeTutorialHooks(Card card)
    {
        var tutorial = TutorialManager.instance;
        if (!tutorial) return;
        // The card a "clickcard" step lifted has been taken: the tutorial moves on to its next step.
        tutorial.OnLiftedCardPlayed(card);
        int active = tutorial.currentActiveTutorial;
        if (card._cardnumber == 7 && active != 0) return;
        bool firstRunning = active == 0 && tutorial.anyActiveTutorials;
        if (card._cardnumber == 7 && firstRunning)
        {
            firstLevelTutorialSection = true;
            tutorial.DoTutorialEvent("open_popup_2_CloseTutorialPopup_TutorialCoverDestroy_EnableDeckClick_DelayPanelFor-1");
        }
        if (card._cardnumber == 5 && card.cardTypeNumber == 4 && firstRunning)
            tutorial.DoTutorialEvent("open_popup_5_CloseTutorialPopup_finish_TutorialCoverDestroy_EnableDeckClick");
        if (card._cardnumber == 8 && card.cardTypeNumber == 2 && active == 1 && tutorial.anyActiveTutorials)
            tutorial.DoTutorialEvent("open_popup_1_CloseTutorialPopup_FadeOutTutorialPanel_finish");
    }

    /// <summary>A take: the card leaves the field for the pile and the board catches up.</summary>
    private void Take(Card card, Card? reference)
    {
        int pileValue = reference?._cardnumber ?? 0;
        ButtonManager.instance?.EnableUndoBtn();
        FindUnderCards(card);
        undo_lastStreak = StrikeManager.instance?.streakNumber ?? 0;
        StrikeManager.instance?.IncreaseStreak();
        var startPosition = new Vector2(card.Transform.Position.X, card.Transform.Position.Y);
        var startRotation = card.Transform.EulerAngles;
        card.Transform.SetParent(collectedCardHolder, true);

        var level = CreateLevel.instance;
        List<Card>[]? shiftingSnapshot = level.shiftingFields?.Select(g => new List<Card>(g)).ToArray();
        int shiftingIndex = level.shiftingFields is not null ? level.activeFieldNumber - 1 : -1;

        var released = HiddenCardsToRelease(card);
        _turnedThisMove.Clear();
        UpdateFieldCards(card);
        GoalsManager.instance?.FetchLastGoals();
        GoalsManager.instance?.DecreaseGoal(card);

        if (card.counterNumber != "0" && card.counterNumber != "")
        {
            counterCards.Remove(card.Transform);
            card.Transform.GetChild(CounterBadgeChild).GameObject.SetActive(false);
        }
        if (card.jokerCoroutine is { IsRunning: true })
        {
            card.isActive = false;
            card.jokerCoroutine.Stop();
            card.Transform.GetChild(JokerHeadChild).DOLocalRotate(Vector3.Zero, 0.1f);
        }
        if (card.isJoker != "0")
        {
            AudioPlayer.instance?.PlayAttachedSound(AudioPlayer.instance.jokerCardSelectionSound);
            var tutorial = TutorialManager.instance;
            if (tutorial && tutorial.anyActiveTutorials && tutorial.IsCurrentTutorial(t => t.isCounterCardTutorial))
                tutorial.DoTutorialEvent("open_popup_3_OnClickClosePanel_arrowclose_finish_TutorialCoverDestroy_EnableDeckClick_DelayPanelFor-1");
        }
        currentCardNumber = card._cardnumber;

        var tr = card.Transform;
        tr.LocalScale = Vector3.One;
        DisableColliders(card);
        card.isMoving = true;
        tr.Position = new Vector3(tr.Position.X, tr.Position.Y, collectedCardHolder.Position.Z);
        tr.SetAsLastSibling();
        Tweens.Kill(tr);
        card.supportiveSeq?.Kill();
        var pileScale = collectedCardHolder.ChildCount > 0 ? collectedCardHolder.GetChild(0).LocalScale : Vector3.One;
        var seq = Tweens.Sequence();
        seq.Append(tr.DOMove(collectedCardHolder.Position, tweenDuration).OnComplete(() => CardMoving(card)));
        seq.Join(tr.DOLocalRotate(Vector3.Zero, tweenDuration));
        seq.Join(tr.DOScale(pileScale, tweenDuration));
        AudioPlayer.instance?.PlayAttachedSound(AudioPlayer.instance.cardClickSound);

        ChangingCardEffect(card);
        CounterCardCounts();
        LockManager.instance?.LockCondition(card, 1);
        BlowUpBalloons(card, 1);
        CreateTakeUndoStep(card, startPosition, startRotation, shiftingSnapshot, shiftingIndex, released);
        undo_RotatingLockSuit = null;
        undo_FieldLockItem = null;
        TutorialManager.instance?.ShowClickableCardToBeginner(levelNumber);
        var t2 = TutorialManager.instance;
        var deckButton = ButtonManager.instance?.deckClick;
        if (t2 && t2.currentActiveTutorial == 0 && t2.anyActiveTutorials && deckButton) deckButton!.Interactable = !IsFieldClickable();
        Trace?.Take(card._cardnumber, card.cardTypeNumber, pileValue, _turnedThisMove.Select(TraceValue), OpenFieldValues());
    }

    public void CardMoving(Card card)
    {
        if (card) card.isMoving = false;
    }

    private void IllegalTap(Card card, Card? reference)
    {
        if (MoveRule.IsNormalCard(card) || card.isclickable.Count > 0) return;
        CreateLevel.instance.ChangeField();
        TutorialManager.instance?.ShowClickableCardToBeginner(levelNumber);
        ClearUndo();
        if (card.lockCard == "1" && deckHolder.ChildCount > 0)
        {
            SpineAnimations.instance?.CardLockAnimation(card);
            onDeckCardClick(false);
            TurnNewlyLitCards();
            return;
        }
        // A refresh card a "refreshcard" step lifted: the tutorial moves on as it goes off.
        TutorialManager.instance?.OnLiftedCardPlayed(card);
        SetOffSpecialCard(card, reference);
    }

    /// <summary>
    /// A tap on a card lock lights the shifting field's next group but takes no card, so no board
    /// update follows it: the lit group's uncovered face-down cards get their values and turn here,
    /// as they would after a take. Without a shifting field nothing changes.
    /// </summary>
    private void TurnNewlyLitCards()
    {
        if (CreateLevel.instance.shiftingFields is not { Length: > 0 }) return;
        var turn = new List<Card>();
        foreach (var child in fieldCardsParent.Children)
        {
            var c = child.GetComponent<Card>();
            if (c is null || !c.isActive || c.isclickable.Count > 0 || c.isOpen != "0" || c.isRotating || c.processing) continue;
            turn.Add(c);
        }
        if (turn.Count == 0) return;
        var dealt = turn.Where(c => MoveRule.IsNormalCard(c) && IdIsNegative(c) && !c.isAssigned).ToList();
        diffController.UpdateDuringCollection(list_B, dealt, null, OpenPileCard());
        foreach (var c in turn)
        {
            if (MoveRule.IsNormalCard(c) && !list_B.Contains(c)) list_B.Add(c);
            c.processing = true;
            TurnQueued(c);
        }
    }

    /// <summary>An uncovered special card tapped without a legal move is set off.</summary>
    private void SetOffSpecialCard(Card card, Card? reference)
    {
        StrikeManager.instance?.IncreaseStreak();
        list_C = new List<Card>();
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            if (c is null || ReferenceEquals(c, card)) continue;
            c.isclickable.Remove(card);
            // Face down is judged by the card's own state, not by which back image it shows.
            if (c.isclickable.Count == 0 && MoveRule.IsNormalCard(c) && c.isActive && c.isOpen == "0" && IdIsNegative(c) && !c.isAssigned)
                list_C.Add(c);
        }
        Vostrel.Debug.Log("colledtedLocalCard : " + (reference?._cardnumber ?? 0) + " selectedLocalCard : " + card._cardnumber);
        // A special card has no value of its own (below 2): chains are measured from the pile's open card.
        var chainReference = card._cardnumber < 2 && reference is not null ? reference : card;
        diffController.UpdateDuringCollection(list_B, list_C, null, chainReference);
        list_C = new List<Card>();
        list_B = new List<Card>();

        var queued = new List<Card>();
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            if (c is null || ReferenceEquals(c, card) || c.isclickable.Count > 0 || !c.isActive) continue;
            if (c.isOpen == "1")
            {
                foreach (var col in c.colliders) if (col) col.Enabled = true;
                if (c.extraCardRange == "0") Image(c).Color = Color.White;
                FaceImage(c).Color = Color.White;
                if (MoveRule.IsNormalCard(c)) list_B.Add(c);
            }
            else
            {
                if (MoveRule.IsNormalCard(c)) list_B.Add(c);
                queued.Add(c);
            }
            card.lowOrderCards.Add(c);
        }
        StarProgressBar(card);
        foreach (var c in queued) TurnQueued(c);
        firstAnimationStart = true;
        SpecialCardClick(card);
        card.isActive = false;
    }

    private void TurnQueued(Card c)
    {
        NoteTurned(c);
        if (c.extraCardRange == "0") DoFlip(c);
        else
        {
            c.Transform.SetAsLastSibling();
            c.isOpen = "1";
            CardSpriteChanger(c);
            ActivateColliders(c);
        }
    }

    /// <summary>Replaces the card's lowOrderCards by the field cards, in sibling order, that it covers.</summary>
    public void FindUnderCards(Card card)
    {
        card.lowOrderCards = new List<Card>();
        foreach (var child in fieldCardsParent.Children)
        {
            var c = child.GetComponent<Card>();
            if (c is not null && c.isclickable.Contains(card)) card.lowOrderCards.Add(c);
        }
    }

    /// <summary>Removes one card from the board model.</summary>
    public void UpdateFieldCards(Card card)
    {
        CreateLevel.instance.RemoveFromShiftingList(new List<Card> { card });
        SubUpdate(new List<Card> { card }, 0, 0);
        foreach (var child in fieldCardsParent.Children)
        {
            if (!child.Name.Contains("Card")) continue;
            child.GetComponent<Card>()?.aboveTemp.Remove(card);
        }
    }

    /// <summary>
    /// The board update after cards left the field (kind 0 one card, 1 a cleaner sweep, 2 a power-up
    /// sweep, 3 a detonation): uncover, deal newly uncovered random cards, rebuild list_B, turn, score,
    /// and start the end check.
    /// </summary>
    public void SubUpdate(List<Card>? cards, int kind, int hitCount)
    {
        cards ??= new List<Card>();
        var flip = new List<Card>();
        Card? reference = kind == 0 && cards.Count > 0 ? cards[0] : OpenPileCard();

        if (kind != 3)
        {
            foreach (var listed in cards)
            {
                if (!listed || listed.doubleCardWillOpen.Count == 0) continue;
                foreach (var hidden in listed.doubleCardWillOpen)
                {
                    if (!hidden) continue;
                    var own = hidden.Transform.Position;
                    hidden.Transform.Position = listed.Transform.Position;
                    hidden.GameObject.SetActive(true);
                    var h = hidden;
                    h.Transform.DOMove(own, tweenDuration).OnComplete(() => DoubleCardAnimationFinished(h));
                }
            }
        }

        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            if (!child.Name.Contains("Card")) continue;
            var c = child.GetComponent<Card>();
            if (c is null) continue;
            if (kind != 3)
                foreach (var listed in cards)
                    if (listed && (listed.lockCard == "0" || listed.lockCard == "")) c.isclickable.Remove(listed);
            if (c.isclickable.Count == 0 && MoveRule.IsNormalCard(c) && c.isActive && c.isOpen == "0" && !c.isRotating && IdIsNegative(c) && !c.isAssigned)
                list_C.Add(c);
        }

        // Hidden cards land face up when nothing lies on them any more: they turn because of this move.
        if (kind != 3)
            foreach (var listed in cards)
                if (listed)
                    foreach (var hidden in listed.doubleCardWillOpen)
                        if (hidden && hidden.isclickable.Count == 0 && hidden.isOpen == "0") NoteTurned(hidden);

        if (reference is not null && reference._cardnumber < 2)
        {
            var open = OpenPileCard();
            if (open is not null && open._cardnumber >= 2) reference = open;
            else reference._cardnumber = GameRandom.Range(2, 15);
        }
        diffController.UpdateDuringCollection(list_B, list_C, null, reference);
        list_C = new List<Card>();
        list_B = new List<Card>();

        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            if (!child.Name.Contains("Card")) continue;
            var c = child.GetComponent<Card>();
            if (c is null || !c.isActive || c.isclickable.Count > 0 || c.isRotating) continue;
            if (c.isOpen == "1")
            {
                ActivateColliders(c);
                if (c.extraCardRange == "0") Image(c).Color = Color.White;
                if (int.TryParse(c.cardID, out var id) && id <= 1110) FaceImage(c).Color = Color.White;
                if (MoveRule.IsNormalCard(c)) list_B.Add(c);
            }
            else
            {
                if (MoveRule.IsNormalCard(c)) list_B.Add(c);
                if (kind == 3) flip.Add(c);
                else if (!c.processing)
                {
                    flip.Add(c);
                    c.processing = true;
                }
            }
        }

        if (kind != 3)
            foreach (var listed in cards)
                if (listed) StarProgressBar(listed);

        foreach (var c in flip) TurnQueued(c);
        StartCoroutine(IsGameFailedWithDelay(0.2f));
        if (DovikHint) HintCardDOVIK();
    }

    /// <summary>The values of the uncovered face-up (or turning) field cards, a joker as <see cref="GameTrace.Joker"/>.</summary>
    public List<int> OpenFieldValues()
    {
        var values = new List<int>();
        foreach (var child in fieldCardsParent.Children)
        {
            var c = child.GetComponent<Card>();
            if (c is null || !c.isActive || c.isclickable.Count > 0) continue;
            if (c.isOpen == "1" || c.processing || c.isRotating) values.Add(TraceValue(c));
        }
        return values;
    }

    /// <summary>A card's value as the trace writes it: a joker has no rank of its own and gets its own marker.</summary>
    private static int TraceValue(Card c) => MoveRule.IsJoker(c) ? GameTrace.Joker : c._cardnumber;
}
