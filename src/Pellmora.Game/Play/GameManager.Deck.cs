using System.Collections;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The deck: the deal at level start and the deck fan, turning the next deck card onto the pile
/// with the shake of missed playable cards, cards added by an extra card or the streak, and the
/// cards bought with coins to continue a lost level.
///
/// Deck fan: the card at depth k (0 the next to turn) lies at x = deck x - step x min(k, 10).
/// </summary>
public partial class GameManager
{
    /// <summary>Where new deck cards start, under the deck holder (below it, turned a quarter).</summary>
    public const float DeckStartBelow = 218f;
    public const float DeckCardScale = 0.96f;

    /// <summary>Layout factor of the screen type: 0.8 narrow, 0.9 type 1, else 1.</summary>
    private float ScreenFactor => ratioType == 2 ? 0.8f : ratioType == 1 ? 0.9f : 1f;

    /// <summary>Fan step of a draw and of added cards: 0.16 on a narrow screen, else 0.2.</summary>
    private float DrawStep => ratioType == 2 ? 0.16f : 0.2f;

    /// <summary>A copy of the card template under <paramref name="parent"/>: a random card ("-1") showing its back, face hidden, shapes off.</summary>
    private Card NewBackCard(Transform parent)
    {
        var go = EngineObject.Instantiate(refCard);
        go.Transform.SetParent(parent, false);
        go.Transform.GetChild(FaceChild).GameObject.SetActive(false);
        var card = go.GetComponent<Card>() ?? go.AddComponent<Card>();
        card.cardID = "-1";
        Image(card).Sprite = cardBG;
        foreach (var c in go.GetComponents<Collider2D>()) c.Enabled = false;
        return card;
    }

    /// <summary>A new face-down deck card at its start place, put at <paramref name="index"/> among the deck's children.</summary>
    public Card NewDeckCard(int index)
    {
        var card = NewBackCard(deckHolder);
        var tr = card.Transform;
        card.Name = "DeckCard";
        card.GameObject.SetActive(true);
        tr.SetSiblingIndex(index);
        tr.LocalScale = new Vector3(DeckCardScale, DeckCardScale, DeckCardScale);
        tr.LocalPosition = new Vector3(0, -DeckStartBelow, fieldCardsParent.Position.Z);
        tr.LocalEulerAngles = new Vector3(0, 0, -90);
        return card;
    }

    /// <summary>A new deck card flies from its start place to fan depth <paramref name="depth"/> and turns upright.</summary>
    private Tween DealIntoFan(int depth, float delay)
    {
        var tr = NewDeckCard(0).Transform;
        var deckPos = deckHolder.Position;
        tr.DOLocalRotate(Vector3.Zero, deckAnimationSpeed).SetDelay(delay);
        return tr.DOMove(new Vector3(deckPos.X - 0.2f * ScreenFactor * Math.Min(depth, 10), deckPos.Y, tr.Position.Z), deckAnimationSpeed).SetDelay(delay);
    }

    private Card? FirstPileCard => collectedCardHolder.ChildCount > 0 ? collectedCardHolder.GetChild(0).GetComponent<Card>() : null;

    /// <summary>Places the first pile card at the deck's start point, turned a quarter, and shows it.</summary>
    private void ShowFirstPileCard(Card pileCard)
    {
        var start = deckHolder.TransformPoint(new Vector3(0, -DeckStartBelow, 0));
        pileCard.Transform.Position = new Vector3(start.X, start.Y, pileCard.Transform.Position.Z);
        pileCard.Transform.LocalScale = new Vector3(DeckCardScale, DeckCardScale, DeckCardScale);
        pileCard.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        pileCard.GameObject.SetActive(true);
    }

    /// <summary>The deal: waits for the loading panel to close, then deals the deck and the first pile card.</summary>
    public IEnumerator CreateRandomCard()
    {
        int generation = levelGeneration;
        yield return new WaitUntil(() => !LoadingPanelShown());
        if (!IsCurrentLevel(generation)) yield break;
        isDeckAnimationRunning = true;
        float t = ScreenFactor;
        AudioPlayer.instance?.PlayAttachedSound(AudioPlayer.instance.cardDeckSound);
        var deckPos = deckHolder.Position;
        var pileCard = FirstPileCard;

        if (deckCount == -1 && pileCard is not null)
        {
            ShowFirstPileCard(pileCard);
            var pt = pileCard.Transform;
            pt.DOLocalRotate(Vector3.Zero, deckAnimationSpeed).SetDelay(0.1f);
            pt.DOMove(new Vector3(deckPos.X - 0.2f * t, deckPos.Y, pt.Position.Z), deckAnimationSpeed).SetDelay(0.1f)
              .OnComplete(() => { if (IsCurrentLevel(generation)) CollectedCardAnimation(pileCard); });
        }
        else if (deckCount >= 1)
        {
            int n = deckCount;
            for (int b = 0; b < n; b++)
            {
                float delay = (n - 1 - b) * 0.1f;
                DealIntoFan(b, delay);
                if (b == 0 && pileCard is not null)
                {
                    ShowFirstPileCard(pileCard);
                    var pt = pileCard.Transform;
                    pt.DOLocalRotate(Vector3.Zero, deckAnimationSpeed).SetDelay(delay);
                    pt.DOMove(new Vector3(deckPos.X + 0.2f * t, deckPos.Y, pt.Position.Z), deckAnimationSpeed).SetDelay(delay)
                      .OnComplete(() => { if (IsCurrentLevel(generation)) CollectedCardAnimation(pileCard); });
                }
            }
        }
        if (levelNumber == 1) DefaultStaticDecks();
        TraceDeal();
    }

    private void TraceDeal() =>
        Trace?.Deal(levelNumber, subLevelNumber, FirstPileCard?._cardnumber ?? 0, deckHolder.ChildCount, OpenFieldValues());

    /// <summary>Level 1's fixed deck: child i gets face i; the first pile card the last face.</summary>
    public void DefaultStaticDecks()
    {
        for (int i = 0; i < deckHolder.ChildCount && i < level1Deck.Count; i++)
        {
            var card = deckHolder.GetChild(i).GetComponent<Card>();
            if (card is null) continue;
            card.cardSprite = level1Deck[i];
            card.TileGetValue();
            card.isAssigned = true;
        }
        var pile = FirstPileCard;
        if (pile is not null && level1Deck.Count > 0)
        {
            pile.cardSprite = level1Deck[^1];
            pile.TileGetValue();
            pile.isAssigned = true;
        }
    }

    /// <summary>A card lands on the pile and turns face up.</summary>
    public void CollectedCardAnimation(Card tr)
    {
        var t = tr.Transform;
        var e = t.LocalEulerAngles;
        t.DOLocalRotate(new Vector3(e.X, 270, e.Z), 0.1f).SetEase(Ease.OutSine).OnComplete(() => CardFlip(tr));
        t.DOMove(new Vector3(collectedCardHolder.Position.X, collectedCardHolder.Position.Y, t.Position.Z), 0.2f);
    }

    public void CardFlip(Card tr)
    {
        if (!tr) return;
        var t = tr.Transform;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, 90, e.Z);
        Image(tr).Sprite = cardBG_Open;
        ShowFace(tr, true);
        tr.isOpen = "1";
        GiveSprite(tr, tr._cardnumber, 1);
        t.DOLocalRotate(new Vector3(e.X, 0, e.Z), 0.1f).SetEase(Ease.InSine).OnComplete(OnCardFlip);
    }

    public void OnCardFlip()
    {
        isDeckAnimationRunning = false;
        generalClick = true;
        var tutorial = TutorialManager.instance;
        var deckButton = ButtonManager.instance?.deckClick;
        if (tutorial && tutorial.currentActiveTutorial == 0 && deckButton) deckButton!.Interactable = !IsFieldClickable();
    }

    /// <summary>True when some field card passes the hint rule against the pile's open card.</summary>
    public bool IsFieldClickable()
    {
        var open = OpenPileCard();
        foreach (var child in fieldCardsParent.Children)
        {
            var c = child.GetComponent<Card>();
            if (c is not null && MoveRule.OnClickableHint(c, open, generalClick)) return true;
        }
        return false;
    }

    /// <summary>The deck draw: the next deck card turns onto the pile (isclick false: the draw after a broken card lock).</summary>
    public void onDeckCardClick(bool isclick)
    {
        if (!generalClick || !semiClick || deckHolder.ChildCount == 0) return;
        var tr = deckHolder.GetChild(deckHolder.ChildCount - 1).GetComponent<Card>();
        if (tr is null || tr.isRotating) return;
        onStart = false;
        if (isclick) WrongMoveEvent();

        currentCardNumber = tr._cardnumber;
        var drawStart = new Vector2(tr.Transform.Position.X, tr.Transform.Position.Y);
        var drawRotation = tr.Transform.EulerAngles;
        var pileBefore = OpenPileCard();
        int pileValue = pileBefore?._cardnumber ?? 0;
        if (!tr.isAssigned)
        {
            var uncovered = list_B.Where(c => c && c.isclickable.Count == 0).ToList();
            diffController.UpdateDuringDeckOpening(uncovered, pileBefore, tr);
        }

        var tutorial = TutorialManager.instance;
        if (tutorial)
        {
            if (currentCardNumber == 13 && tutorial.currentActiveTutorial == 0 && tutorial.CurrentTutorial is { } first)
            {
                first.isTutorialActive = true;
                tutorial.DoTutorialEvent("open_popup_3_OnClickClosePanel_EnableDeckClick_DelayPanelFor-1");
            }
            if (tutorial.currentActiveTutorial == 6 && !firstTimeDeckClickTutorial6)
            {
                firstTimeDeckClickTutorial6 = true;
                StartCoroutine(DelayPopupLevel4(1.5f));
            }
        }

        scoreController.UpdateForDeckCard();
        TakeCardFromDeckAnimation();
        tr.Transform.SetParent(collectedCardHolder, true);
        tr.Transform.SetAsLastSibling();
        CollectedCardAnimation(tr);
        var pilePos = collectedCardHolder.Position;
        tr.Transform.DOMove(new Vector3(pilePos.X, pilePos.Y, tr.Transform.Position.Z), tweenDuration);
        ChangingCardEffect(tr);
        DisableColliders(tr);
        GoalsManager.instance?.FetchLastGoals();
        undo_lastStreak = StrikeManager.instance?.streakNumber ?? 0;
        if (isclick)
        {
            CreateDeckUndoStep(tr, drawStart, drawRotation);
            ButtonManager.instance?.EnableUndoBtn();
        }
        StrikeManager.instance?.ResetStreak();
        StartCoroutine(IsGameFailedWithDelay(tweenDuration + 0.1f));
        AudioPlayer.instance?.PlayAttachedSound(AudioPlayer.instance.getCardFromDeckSound);
        if (tutorial && tutorial.anyActiveTutorials && tutorial.currentActiveTutorial == 2)
            tutorial.DoTutorialEvent("open_popup_4_OnClickClosePanel_arrowclose_TutorialCoverDestroy_finish");
        if (DovikHint) HintCardDOVIK();
        Trace?.Draw(tr._cardnumber, pileValue, OpenFieldValues());
    }

    public IEnumerator DelayPopupLevel4(float second)
    {
        int generation = levelGeneration;
        yield return new WaitForSeconds(second);
        if (IsCurrentLevel(generation)) TutorialManager.instance?.DoTutorialEvent("open_popup_0_WindTutorialButtonClick");
    }

    /// <summary>The top 11 deck cards (the drawn one included) move one step to the right.</summary>
    public void TakeCardFromDeckAnimation()
    {
        float step = DrawStep;
        int count = deckHolder.ChildCount;
        for (int depth = 0; depth <= 10 && depth < count; depth++)
        {
            var t = deckHolder.GetChild(count - 1 - depth);
            t.DOMoveX(t.Position.X + step, tweenDuration);
        }
    }

    /// <summary>Missed playable cards shake when the player draws instead.</summary>
    public void WrongMoveEvent()
    {
        var open = OpenPileCard();
        bool played = false;
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            if (!child.Name.Contains("Card")) continue;
            var c = child.GetComponent<Card>();
            if (c is null || !MoveRule.OnClickable(c, open, generalClick) || !c.isActive || Tweens.IsTweening(child)) continue;
            WrongMoveAnimation(child);
            var audio = AudioPlayer.instance;
            if (!played && audio && !(audio.wrongMoveSound?.IsPlaying ?? true))
            {
                audio.PlayAttachedSound(audio.wrongMoveSound);
                played = true;
            }
            if (!Prefs.HasKey("FirstTimeWrongMove"))
                TutorialManager.instance?.ShowNote("When you miss playable cards, they will shake.Tap Undo. Your first Undo is free.");
        }
    }

    public void WrongMoveAnimation(Transform tr)
    {
        var z = tr.LocalEulerAngles.Z;
        var tween = tr.DOLocalRotate(new Vector3(0, 0, z + 30), 1f, RotateMode.FastBeyond360);
        if (wrongmoveCurve is not null) tween.SetEase(wrongmoveCurve);
    }

    // ---- cards added to the deck ----

    /// <summary>An extra card's cards rise from it and fly onto the top of the deck.</summary>
    public void DelayOnExtracardAnimation(Card tr)
    {
        int n = LevelFileReader.ExtraCardCount(tr.extraCardRange);
        var target = deckHolder.Position;
        if (n > 0) extraCardAnimationPlaying = true;
        int generation = levelGeneration;
        var made = new List<Card>();
        for (int j = 0; j < n; j++)
        {
            var card = NewDeckCard(deckHolder.ChildCount);
            card.Transform.Position = tr.Transform.Position;
            card.Transform.EulerAngles = tr.Transform.EulerAngles;
            sortingLayerNumber++;
            DisableColliders(tr);
            made.Add(card);
            var c = card;
            c.Transform.DOMoveY(tr.Transform.Position.Y + 1, 0.5f).SetDelay(j * 0.1f).OnComplete(() =>
            {
                if (!IsCurrentLevel(generation) || !c) return;
                // Every card waits for the last one's count, as the added cards always have.
                c.Transform.DOMove(new Vector3(target.X, target.Y, c.Transform.Position.Z), 0.1f).SetDelay(n * 0.1f)
                    .OnComplete(() => GiveCardToDeckAnimation(c.Transform, c.Transform.GetSiblingIndex() == deckHolder.ChildCount - 1, null));
                c.Transform.DOLocalRotate(Vector3.Zero, 0.1f).SetDelay(n * 0.2f);
            });
        }
        if (n <= 0) ExtraCardGeneralClick();
        tr.Transform.SetAsLastSibling();
        SpineAnimations.instance?.ExtraCardAnimation(tr);
        MyFadeOut(tr.GameObject);
        StartCoroutine(LateDestroy(tr, 0, 1));
    }

    /// <summary>
    /// Re-fans the deck from <paramref name="go1"/> down; with <paramref name="last"/> the bottom card's
    /// arrival ends the flight (the general gate, or the given callback for the streak card).
    /// </summary>
    public void GiveCardToDeckAnimation(Transform go1, bool last, Action? onBottomArrived)
    {
        float step = DrawStep;
        var deckPos = deckHolder.Position;
        int start = go1.GetSiblingIndex();
        if (start < 0) return;
        for (int i = start, k = 0; i >= 0; i--, k++)
        {
            var t = deckHolder.GetChild(i);
            var tween = t.DOMove(new Vector3(deckPos.X - step * Math.Min(k, 10), deckPos.Y, t.Position.Z), 0.1f);
            if (i == 0 && last) tween.OnComplete(() => (onBottomArrived ?? ExtraCardGeneralClick)());
        }
    }

    public void ExtraCardGeneralClick()
    {
        extraCardAnimationPlaying = false;
        if (PowerUps.activePowerUp.Count == 0) ClickManagement(1, null);
        if (!General_LevelFinished) IsGameFinished();
    }

    // ---- the continue ----

    /// <summary>The continue: more deck cards for coins, the price growing with each continue of the level.</summary>
    public void BuyExtraCard()
    {
        var data = PlayfabManager.instance.playerData;
        var settings = PlayfabManager.instance.currentServerSettings;
        int gained = settings.RESUME_GAME_GAINED_CARD_COUNT;
        if (gained <= 0)
        {
            Log.Warning($"The continue would give {gained} cards; it is refused and nothing is charged");
            return;
        }
        if (!semiClick) return; // bought cards are still flying
        int price = settings.REQUIRED_COIN_FOR_RESUME_GAME * REQUIRED_COIN_FOR_RESUME_MULTIPLIER;
        if (data.playerVirtualCurrency < price)
        {
            InAppPurchaseManager.instance?.CheckForOpenedPacks();
            return;
        }
        semiClick = false;
        data.SaveCoinState(-price, false, false, true);
        Test_CreateRandomCard(gained);
        ButtonManager.instance?.CloseBuyCardsPopup();
        REQUIRED_COIN_FOR_RESUME_MULTIPLIER++;
    }

    /// <summary>Deals bought cards into the deck; deck draws reopen when the top one has arrived.</summary>
    public void Test_CreateRandomCard(int temp)
    {
        if (temp <= 0) return;
        int generation = levelGeneration;
        for (int i = 0; i < temp; i++)
        {
            var move = DealIntoFan(i, (temp - 1 - i) * 0.1f);
            if (i == 0) move.OnComplete(() => { if (IsCurrentLevel(generation)) semiClick = true; });
        }
    }
}
