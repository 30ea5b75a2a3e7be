using System.Collections;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Special cards: setting one off (cleaners start a sweep, a field cleaner a blast, a refresh card
/// the refresh wave, an extra card flies to the field's origin), a card hit by an effect (opened
/// or set off, counted, thrown off the board), the blast itself, changing cards re-dealt after
/// every move, counter cards counting down, and carried cards landing.
///
/// A blast takes the uncovered cards with a detection point within <see cref="BlastRadius"/> of its
/// centre, then, in chains, every covered card in range whose covers all go and none of which is a
/// card lock. Each blast works on its own pair of lists, so a second blast that starts before the
/// first has gone off cannot change what the first takes.
/// </summary>
public partial class GameManager
{
    public const float BlastRadius = 1.25f;
    public const float BlastRadiusSquared = BlastRadius * BlastRadius;

    /// <summary>A double card (its id above 1110) shows two values in glyphs of its own.</summary>
    public static bool IsDoubleCard(Card card) => int.TryParse(card.cardID, out var id) && id > 1110;

    /// <summary>The card's level-file uniqID (its object is named "CardBG-" + uniqID), for the trace.</summary>
    public static string UniqId(Card card) =>
        card.Name.StartsWith("CardBG-", StringComparison.Ordinal) ? card.Name["CardBG-".Length..] : card.Name;

    /// <summary>The world positions of the card's detection points (the children of its child 6).</summary>
    public static List<Vector2> DetectionPoints(Card card)
    {
        var points = new List<Vector2>();
        if (card.Transform.ChildCount <= DetectionPointsChild) return points;
        foreach (var p in card.Transform.GetChild(DetectionPointsChild).Children)
        {
            var w = p.Position;
            points.Add(new Vector2(w.X, w.Y));
        }
        return points;
    }

    // ---- setting a special card off ----

    /// <summary>Sets off a special card: tapped uncovered, hit by an effect, or hit by the dart.</summary>
    public void SpecialCardClick(Card card)
    {
        if (MoveRule.IsNormalCard(card)) return;
        card.processing = true;
        var audio = AudioPlayer.instance;
        if (card.horizontalCleanerCard == "1")
        {
            Trace?.Special("horizontal", UniqId(card));
            audio?.PlayAttachedSound(audio.horizontalCleanerSound);
            generalClick = false;
            DisableColliders(card);
            FindEffectedCards(card);
            SubFuncForHorCleanerCard(card, 0, true);
        }
        else if (card.verticalCleanerCard == "1")
        {
            Trace?.Special("vertical", UniqId(card));
            audio?.PlayAttachedSound(audio.verticalCleanerSound);
            generalClick = false;
            DisableColliders(card);
            FindEffectedCards(card);
            SubFuncForHorCleanerCard(card, 2, false);
        }
        else if (card.fieldCleanerCard == "1")
        {
            // The blast leaves the gate open; its effect keeps the running-effects list busy instead.
            Trace?.Special("fieldCleaner", UniqId(card));
            audio?.PlayAttachedSound(audio.fieldCleanerBoostSound);
            StartCoroutine(LateDisableColliderAll());
            SpineAnimations.instance?.FieldCleanerAnimation(card);
            MyFadeOut(card.GameObject);
            StartCoroutine(FieldBoomLatency(0.4f, card.Transform.Position, true, true));
            StartCoroutine(LateDestroy(card, 3, 1));
        }
        else if (card.isRefresh == "1")
        {
            Trace?.Special("refresh", UniqId(card));
            audio?.PlayAttachedSound(audio.hoseSound);
            generalClick = false;
            SpineAnimations.instance?.RefreshCardAnimation(card);
            DisableColliders(card);
            MyFadeOut(card.GameObject);
            StartCoroutine(LateDestroy(card, 3, 1));
        }
        else if (card.extraCardRange != "0")
        {
            Trace?.Special("extra", UniqId(card));
            generalClick = false;
            PowerUps.activePowerUp.Add(card.GameObject);
            card.Transform.DOLocalMove(Vector3.Zero, 0.5f);
            card.Transform.SetAsLastSibling();
            var extra = card;
            card.Transform.DOLocalRotate(Vector3.Zero, 0.5f).OnComplete(() => { if (extra) DelayOnExtracardAnimation(extra); });
        }
        // A joker is not set off: it is only taken.
    }

    /// <summary>
    /// A card hit by a blast or a sweep (<paramref name="by"/> "blast" or "sweep"): a face-down normal
    /// card opens, a special card is set off; the card is thrown off the board and counted. The caller
    /// has already taken it out of the cover lists.
    /// </summary>
    public void OnCardHitDefaultAnimation(Card card, string by)
    {
        if (!card) return;
        float r = GameRandom.Range(2f, 4f), r2 = GameRandom.Range(3f, 5f);
        int a = GameRandom.Range(0, 2);
        bool normal = MoveRule.IsNormalCard(card);
        // A normal card stops what it was doing (a turn half done would close it again in flight);
        // a special card keeps the tweens its own effect is about to start.
        if (normal) Tweens.Kill(card.Transform);
        if (normal && card.isOpen == "0") OpenAtOnce(card);
        Trace?.Hit(UniqId(card), normal ? card._cardnumber : 0, normal ? card.cardTypeNumber : 0, by);
        if (!normal) SpecialCardClick(card);

        ThrowHitCard(card, r, r2, a, out var applyForce);
        GoalsManager.instance?.DecreaseGoal(card);
        // A special card that its own effect uses up tells the lock and the balloons when its late
        // destruction takes it; a joker is not set off, so the hit tells them.
        if (normal || card.isJoker == "1")
        {
            LockManager.instance?.LockCondition(card, 0);
            BlowUpBalloons(card, 0);
        }
        applyForce();
    }

    /// <summary>A face-down normal card hit by an effect shows its face at once (a gold card its normal face).</summary>
    private void OpenAtOnce(Card card)
    {
        card.Transform.SetAsLastSibling();
        ShowFace(card, true);
        Image(card).Sprite = cardBG_Open;
        card.isOpen = "1";
        if (card.cardSprite is not null) FaceImage(card).Sprite = card.cardSprite;
        else GiveSprite(card, card._cardnumber, IdIsNegative(card) ? 1 : 0);
    }

    // ---- the blast ----

    /// <summary>Waits <paramref name="delay"/> seconds (0: one frame), then collects the blast around <paramref name="tr"/>.</summary>
    public IEnumerator FieldBoomLatency(float delay, Vector3 tr, bool currentToo, bool isboost)
    {
        int generation = levelGeneration;
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return null;
        if (!IsCurrentLevel(generation)) yield break;
        FieldBoomEndOfPowerUp(tr, currentToo, isboost);
    }

    /// <summary>Collects the cards the blast takes; a field cleaner's blast (<paramref name="isboost"/>) goes off at once.</summary>
    public void FieldBoomEndOfPowerUp(Vector3 tr, bool currentToo, bool isboost)
    {
        var powerUps = PowerUps.instance;
        if (powerUps && powerUps.tempCover)
        {
            EngineObject.Destroy(powerUps.tempCover);
            powerUps.tempCover = null;
        }
        // Fresh lists for every blast: a blast still waiting to go off keeps the ones it was given.
        var inRange = new List<Transform>();
        var boom = new List<Transform>();
        tmp_WillBeBoom = inRange;
        willBeBoom = boom;
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            if (!currentToo) break;
            var c = child.GetComponent<Card>();
            // Objects switched off in the scene (a hidden card not yet released) are not on the board.
            if (c is null || !child.GameObject.ActiveInHierarchy) continue;
            foreach (var p in DetectionPoints(c))
            {
                float dx = p.X - tr.X, dy = p.Y - tr.Y;
                if (dx * dx + dy * dy <= BlastRadiusSquared)
                {
                    inRange.Add(child);
                    break;
                }
            }
        }
        foreach (var t in inRange.ToArray())
        {
            var c = t ? t.GetComponent<Card>() : null;
            if (c is null || c.isclickable.Count > 0) continue;
            inRange.Remove(t);
            boom.Add(t);
        }
        BoomRecursive(boom, inRange);
        if (isboost) DetonateCards(true, boom);
    }

    /// <summary>
    /// Moves from <paramref name="inRange"/> to the end of <paramref name="willBeBoom"/>, one at a time
    /// and searching from the start again each time, every card all of whose covers go and none of
    /// which is a card lock.
    /// </summary>
    public void BoomRecursive(List<Transform> willBeBoom, List<Transform>? inRange = null)
    {
        inRange ??= tmp_WillBeBoom;
        while (willBeBoom.Count > 0)
        {
            Transform? next = null;
            foreach (var t in inRange)
            {
                var c = t ? t.GetComponent<Card>() : null;
                if (c is null) continue;
                if (c.isclickable.All(cover => cover && willBeBoom.Contains(cover.Transform) && cover.lockCard != "1"))
                {
                    next = t;
                    break;
                }
            }
            if (next is null) return;
            inRange.Remove(next);
            willBeBoom.Add(next);
        }
    }

    /// <summary>Sets off a blast's cards: a card lock loses its lock, every other card is scored, releases what it carries and is hit.</summary>
    public void DetonateCards(bool isBoost, List<Transform>? set = null)
    {
        set ??= willBeBoom;
        // A card that left the field since the blast was collected (taken, or hit by another effect) is not hit again.
        var cards = set.Where(t => t && t.Parent == fieldCardsParent).Select(t => t.GetComponent<Card>()).OfType<Card>().ToList();
        CreateLevel.instance.RemoveFromShiftingList(cards);
        foreach (var card in cards)
        {
            if (card.Transform.Parent != fieldCardsParent) continue;
            if (card.lockCard == "1")
            {
                SpineAnimations.instance?.CardLockAnimation(card);
                continue;
            }
            foreach (var child in fieldCardsParent.Children)
            {
                var other = child.GetComponent<Card>();
                if (other is null) continue;
                other.isclickable.Remove(card);
                other.aboveTemp.Remove(card);
            }
            StarProgressBar(card);
            ReleaseCarriedCards(card);
            OnCardHitDefaultAnimation(card, "blast");
        }
        SubUpdate(null, 3, 0);
    }

    /// <summary>The hidden cards a card carries come out at its place and move back to their own.</summary>
    private void ReleaseCarriedCards(Card card)
    {
        foreach (var hidden in card.doubleCardWillOpen)
        {
            if (!hidden) continue;
            var own = hidden.Transform.Position;
            hidden.Transform.Position = card.Transform.Position;
            hidden.GameObject.SetActive(true);
            var h = hidden;
            h.Transform.DOMove(own, tweenDuration).OnComplete(() => DoubleCardAnimationFinished(h));
        }
    }

    /// <summary>0.1 s after a field cleaner goes off, every covered field card's shapes go off.</summary>
    public IEnumerator LateDisableColliderAll()
    {
        int generation = levelGeneration;
        yield return new WaitForSeconds(0.1f);
        if (!IsCurrentLevel(generation)) yield break;
        foreach (var child in fieldCardsParent.Children)
        {
            var c = child.GetComponent<Card>();
            if (c is not null && c.isclickable.Count > 0) DisableColliders(c);
        }
    }

    // ---- changing, counter and refresh ----

    /// <summary>After every take and draw: the face-up changing cards on the field get new values against the open pile card.</summary>
    public void ChangingCardEffect(Card card)
    {
        if (card.isChanging == "1")
        {
            changingCards.Remove(card.Transform);
            var overlay = card.Transform.GetChild(ChangingOverlayChild).GetComponent<SpriteRenderer>();
            overlay?.DOFade(0, 0.2f);
        }
        // Only the field's own: a later part's changing cards wait in their container, and a taken one is on the pile.
        var faceUp = changingCards.Where(t => t && t.Parent == fieldCardsParent).Select(t => t.GetComponent<Card>())
            .OfType<Card>().Where(c => c.isOpen != "0" && !ReferenceEquals(c, card)).Distinct().ToList();
        if (faceUp.Count == 0) return;
        diffController.ChangeCardValues(list_B, faceUp, OpenPileCard());
        foreach (var c in faceUp)
        {
            Trace?.Revalue(UniqId(c), c._cardnumber, "changing");
            var overlay = c.Transform.GetChild(ChangingOverlayChild);
            var seq = Tweens.Sequence();
            seq.Append(overlay.DOScale(0.9f, 0.3f).SetEase(Ease.OutBack));
            seq.Append(overlay.DOScale(0.75f, 0.3f).SetEase(Ease.OutBack));
            var changing = c;
            FaceImage(c).DOFade(0, 0.3f).OnComplete(() => ChangeSpriteofChangingCards(changing));
        }
    }

    public void ChangeSpriteofChangingCards(Card card)
    {
        if (!card) return;
        GiveSprite(card, card._cardnumber, 1);
        FaceImage(card).DOFade(1, 0.3f);
    }

    /// <summary>After every take: each counter card on the field counts down; at 0 it falls off the board.</summary>
    public void CounterCardCounts()
    {
        foreach (var t in counterCards.ToArray())
        {
            // A later part's counter cards wait in their container until the part comes in.
            if (!t || t.Parent != fieldCardsParent) continue;
            var card = t.GetComponent<Card>();
            if (card is null) continue;
            int n = LevelFileReader.ReadInt(card.counterNumber, 0) - 1;
            card.counterNumber = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (n <= 0) card.isActive = false;
            var badge = t.GetChild(CounterBadgeChild);
            SetText(badge.GetChild(0), card.counterNumber);
            Trace?.Counter(UniqId(card), n);
            var c = card;
            badge.DOScale(1.2f, 0.2f).OnComplete(() => CounterCardEffect(c));
        }
    }

    public void CounterCardEffect(Card card)
    {
        if (!card) return;
        var badge = card.Transform.GetChild(CounterBadgeChild);
        badge.DOScale(0.6f, 0.2f);
        if (!int.TryParse(card.counterNumber, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) || n > 0) return;
        card.Transform.SetParent(garbageParent, true);
        card.isActive = false;
        counterCards.Remove(card.Transform);
        badge.GameObject.DOFadeTree(0, 0.2f);
        var body = card.GetComponent<Rigidbody2D>() ?? card.GameObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 1;
        StartCoroutine(LateDestroy(card, 2, 0));
        UpdateFieldCards(card);
        DisableColliders(card);
    }

    /// <summary>The refresh: the open uncovered cards get new values from the play path (double cards keep theirs).</summary>
    public void RefreshCardEffect()
    {
        // A double card's glyphs show its two fixed values, so it is not re-dealt.
        var open = list_B.Where(c => c && c.Transform.Parent == fieldCardsParent && c.isOpen == "1" && c.isclickable.Count == 0
                                     && !IsDoubleCard(c)).ToList();
        diffController.CreateBCards(open, true);
        foreach (var c in open) Trace?.Revalue(UniqId(c), c._cardnumber, "refresh");
    }

    /// <summary>A carried card has landed: it takes part in play and turns up when uncovered.</summary>
    public void DoubleCardAnimationFinished(Card card)
    {
        if (!card) return;
        card.isActive = true;
        if (card.isclickable.Count == 0) DoFlip(card);
    }
}
