using System.Collections;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Card faces, turns and cards leaving play: which face image a card shows for its value, suit and
/// kind; the two-stage turn (grow, edge-on, swap, back); the joker's head wobble; and the ways a
/// card leaves the board (thrown, dropped, destroyed after a delay).
/// </summary>
public partial class GameManager
{
    // Card template children, by index.
    public const int FaceChild = 0, ExtraLabelChild = 1, LockIconChild = 2, ChangingOverlayChild = 3,
        JokerHeadChild = 4, CounterBadgeChild = 5, DetectionPointsChild = 6, NeedleChild = 7;

    public static SpriteRenderer Image(Card card) => card.GetComponent<SpriteRenderer>()!;
    public static Transform Face(Card card) => card.Transform.GetChild(FaceChild);
    public static SpriteRenderer FaceImage(Card card) => Face(card).GetComponent<SpriteRenderer>()!;
    public static bool FaceShown(Card card) => Face(card).GameObject.ActiveSelf;
    private static void ShowFace(Card card, bool shown) => Face(card).GameObject.SetActive(shown);
    private static GameObject ChildObject(Card card, int index) => card.Transform.GetChild(index).GameObject;

    /// <summary>True when the card object lies directly in the field holder (not a sub-level container, the deck or the pile).</summary>
    private bool InFieldHolder(Card card) => card.Transform.Parent == fieldCardsParent;

    /// <summary>FaceIndex of a value and suit: (suit - 1) x 13 + (value - 2).</summary>
    public static int FaceIndex(int value, int suit) => (suit - 1) * 13 + (value - 2);

    private int CardFaceIndex(Card card) => FaceIndex(card._cardnumber, card.cardTypeNumber);

    private static bool IdIsNegative(Card card) =>
        !string.IsNullOrEmpty(card.cardID) && int.TryParse(card.cardID, out var id) && id < 0;

    /// <summary>Chooses and shows a card's face from a value (see the face-choice rules in the class comment).</summary>
    public void GiveSprite(Card card, int cardNumber, int tempCondition)
    {
        int.TryParse(card.cardID, out var id);
        if (id > 1110) { card.isAssigned = true; return; }

        int n = card.cardSprite is null ? cardNumber - 2 : cardNumber + 13 * card.cardTypeNumber - 15;
        if (n < 0) Vostrel.Debug.Log("0");

        if (tempCondition == 1 && !card.isAssigned)
        {
            if (n < 0 || n > 12) n = GameRandom.Range(0, 13);
            if (card.cardID == "-1")
            {
                int s = GameRandom.Range(0, 4);
                bool planned = suitController is not null && !suitController.IsSuitPathEmpty()
                               && (lockParent.ChildCount > 0 || (GoalsManager.instance?.SuitGoalsOn() ?? false))
                               && InFieldHolder(card);
                if (planned) s = suitController!.GetNextSuit() - 1;
                n += 13 * s;
            }
            else
            {
                n += card.cardID switch { "-2" => 0, "-5" => 13, "-3" => 26, "-4" => 39, _ => 0 };
            }
        }

        if (n < 0 || n >= deckListSprite.Count)
        {
            Log.Warning($"Card '{card.Name}' (id {card.cardID}) asks for face {n}, which does not exist; it keeps its face");
            return;
        }
        card.cardSprite = deckListSprite[n];
        card.TileGetValue();

        var face = FaceImage(card);
        if (!InFieldHolder(card))
        {
            face.Sprite = deckListSprite[n];
            ShowFace(card, true);
        }
        else if (card.isGold == "0")
        {
            if (card.isOpen == "1") { face.Sprite = deckListSprite[n]; ShowFace(card, true); }
            else { ShowFace(card, false); Image(card).Sprite = cardBG; }
        }
        else
        {
            face.Sprite = goldDeckListSprite[n];
            if (card.isOpen == "1") { ShowFace(card, true); Image(card).Sprite = goldSpriteBG; }
            else { ShowFace(card, false); Image(card).Sprite = goldBG; }
        }
        card.isAssigned = true;
    }

    /// <summary>Draws a card by its kind: counter badge, lock icon, cleaner, extra-card label, special faces and backs.</summary>
    public void CardSpriteChanger(Card card)
    {
        var image = Image(card);
        var face = FaceImage(card);

        if (card.counterNumber != "0")
        {
            var badge = ChildObject(card, CounterBadgeChild);
            badge.SetActive(true);
            SetText(badge.Transform.GetChild(0), card.counterNumber);
            if (!string.IsNullOrEmpty(card.counterPosIndex) && int.TryParse(card.counterPosIndex, out var pos) && pos >= 0 && pos < cardFivePoints.Count)
                badge.Transform.LocalPosition = cardFivePoints[pos];
            if (!counterCards.Contains(card.Transform)) counterCards.Add(card.Transform);
        }

        if (card.lockCard == "1")
        {
            var lockIcon = ChildObject(card, LockIconChild);
            lockIcon.SetActive(true);
            lockIcon.GetComponent<SpriteRenderer>()!.Sprite = lockCardSprite;
        }

        if (card.fieldCleanerCard == "1") { BadgeCorrection(card); ShowFace(card, true); image.Sprite = fieldCleanerCardBG; face.Sprite = fieldCleanerSprite; }
        if (card.horizontalCleanerCard == "1") { BadgeCorrection(card); ShowFace(card, true); image.Sprite = horizontalCardBG; face.Sprite = horizontalCleanerSprite; }
        if (card.verticalCleanerCard == "1") { BadgeCorrection(card); ShowFace(card, true); image.Sprite = verticalCardBG; face.Sprite = verticalCleanerSprite; }

        if (card.extraCardRange != "0")
        {
            BadgeCorrection(card);
            image.Color = new Color(1, 1, 1, 0);
            ShowFace(card, false);
            var label = ChildObject(card, ExtraLabelChild);
            label.SetActive(true);
            SetText(label.Transform.GetChild(0), (card.extraCardRangeActive ? "+0-" : "+") + card.extraCardRange);
            return;
        }

        var overlay = ChildObject(card, ChangingOverlayChild);
        if (card.isOpen == "1")
        {
            ShowFace(card, true);
            if (card.isJoker == "1")
            {
                image.Sprite = cardBG_Open;
                face.Sprite = jokerCs;
                ChildObject(card, JokerHeadChild).SetActive(true);
                if (card.jokerCoroutine is { IsRunning: true }) card.jokerCoroutine.Stop();
                card.jokerCoroutine = StartCoroutine(JokerHeadAnimation(card, 1));
            }
            else if (card.fieldCleanerCard == "1") { image.Sprite = fieldCleanerCardBG; face.Sprite = fieldCleanerSprite; }
            else if (card.horizontalCleanerCard == "1") { image.Sprite = horizontalCardBG; face.Sprite = horizontalCleanerSprite; }
            else if (card.verticalCleanerCard == "1") { image.Sprite = verticalCardBG; face.Sprite = verticalCleanerSprite; }
            else if (card.isRefresh == "1") { image.Sprite = refreshCardBG; face.Sprite = refreshSprite; }
            else if (card.isChanging == "1")
            {
                overlay.SetActive(true);
                overlay.GetComponent<SpriteRenderer>()!.Sprite = changingSprite;
                overlay.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
                if (card.cardSprite is not null) face.Sprite = card.cardSprite;
                if (!changingCards.Contains(card.Transform)) changingCards.Add(card.Transform);
            }
            else if (card.isGold != "0")
            {
                image.Sprite = goldSpriteBG;
                int fi = CardFaceIndex(card);
                if (fi >= 0 && fi < goldDeckListSprite.Count) face.Sprite = goldDeckListSprite[fi];
            }
            else if (card.cardSprite is not null)
            {
                face.Sprite = card.cardSprite;
            }
        }
        else
        {
            overlay.SetActive(false);
            ShowFace(card, false);
            if (card.isGold == "1") image.Sprite = goldBG;
            else if (card.isRefresh == "1" || card.isChanging == "1") image.Sprite = cardBG;
            else if (card.isSupport == "1") image.Sprite = supportSprite;
            else if (card.counterNumber != "0" && card.isCardDropper == "1") image.Sprite = cardDropperSprite;
            else image.Sprite = cardBG;
        }
    }

    /// <summary>A counter badge on a cleaner or extra card without its own place goes to the second badge position.</summary>
    private void BadgeCorrection(Card card)
    {
        if (card.counterNumber != "0" && (card.counterPosIndex == "0" || string.IsNullOrEmpty(card.counterPosIndex)) && cardFivePoints.Count > 1)
            ChildObject(card, CounterBadgeChild).Transform.LocalPosition = cardFivePoints[1];
    }

    private static void SetText(Transform t, string text)
    {
        var wt = t.GetComponent<WorldText>();
        if (wt is not null) wt.Text = text;
    }

    /// <summary>Decodes a double card's id into both values and both suits.</summary>
    public void DoubleCardAddValue(Card card)
    {
        if (!int.TryParse(card.cardID, out var n) || n <= 1110) return;
        card._cardnumber = 15 - n / 1000;
        card._secondCardnumber = 15 - (n % 1000) / 100;
        card.cardTypeNumber = (n % 100) / 10;
        card.secondCardTypeNumber = n % 10;
    }

    /// <summary>Builds a double card's face from the two rank glyphs and the two suit icons.</summary>
    public void DoubleCardSpriteChange(Card card)
    {
        if (!int.TryParse(card.cardID, out var n) || n <= 1110) return;
        int r1 = n / 1000, r2 = (n % 1000) / 100, s1 = (n % 100) / 10, s2 = n % 10;
        if (r1 < 1 || r1 > 4 || r2 < 1 || r2 > 4 || s1 < 1 || s1 > 4 || s2 < 1 || s2 > 4)
        {
            Log.Warning($"Double card '{card.Name}' has id {n} outside the glyph lists");
            return;
        }
        var face = Face(card);
        FaceImage(card).Color = new Color(1, 1, 1, 0);
        bool Red(int s) => s == 1 || s == 3;
        SetSprite(face.GetChild(0), LargeNumbersListSprite[Red(s1) ? r1 - 1 : r1 + 3]);
        SetSprite(face.GetChild(1), LargeNumbersListSprite[Red(s2) ? r2 - 1 : r2 + 3]);
        SetSprite(face.GetChild(2), doubleCardTypeListSprite[s1 - 1]);
        SetSprite(face.GetChild(3), doubleCardTypeListSprite[s2 - 1]);
        foreach (var child in face.Children) child.GameObject.SetActive(true);
    }

    private static void SetSprite(Transform t, Sprite sprite)
    {
        var sr = t.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Sprite = sprite;
    }

    /// <summary>Redraws a face after its value changed (the refresh sweep).</summary>
    public void RefreshCardsSprite(Card card, int cardNumber)
    {
        int index = 13 * card.cardTypeNumber + cardNumber - 15;
        Vostrel.Debug.Log("indexer : " + index);
        var list = card.isGold == "0" ? deckListSprite : goldDeckListSprite;
        if (index < 0 || index >= list.Count) return;
        card.cardSprite = list[index];
        FaceImage(card).Sprite = card.cardSprite;
        card.TileGetValue();
    }

    /// <summary>Turns the card face down at once.</summary>
    public void CloseACard(Card card)
    {
        ShowFace(card, false);
        card.isOpen = "0";
        card.processing = false;
        Image(card).Sprite = card.isGold != "0" ? goldBG : cardBG;
        var poly = card.GetComponent<PolygonCollider2D>();
        if (poly is not null) poly.Enabled = false;
        foreach (var c in card.colliders) if (c) c.Enabled = false;
    }

    // ---- turning ----

    private static float Yaw(Card card) => MathEx.ToEuler(card.tmp).Y;

    /// <summary>The standard turn: on top of its siblings, grows, turns edge-on, swaps, turns back.</summary>
    public void DoFlip(Card card)
    {
        card.isRotating = true;
        card.Transform.SetAsLastSibling();
        KeepCoversAbove();
        FlipFirstHalf(card, grow: true, type: 0);
    }

    /// <summary>The turn without growth (undo).</summary>
    public void DoFlipWithoutScaling(Card card)
    {
        card.isRotating = true;
        card.Transform.SetAsLastSibling();
        FlipFirstHalf(card, grow: false, type: 1);
    }

    /// <summary>The turn without moving the card on top (a later part arriving).</summary>
    public void DoFlipWithoutLayering(Card card)
    {
        card.isRotating = true;
        FlipFirstHalf(card, grow: true, type: 0);
    }

    /// <summary>Keeps the power-up cover and the tutorial's searched card above a card that turns.</summary>
    private static void KeepCoversAbove()
    {
        var cover = PowerUps.instance?.puCoverItem;
        if (!cover) return;
        var alpha = cover!.GetComponent<Image>()?.Color.A ?? cover.GetComponent<SpriteRenderer>()?.Color.A ?? 0;
        if (alpha <= 0) return;
        cover.Transform.SetAsLastSibling();
        var tutorial = TutorialManager.instance;
        if (tutorial && tutorial.isSearchingForCard && tutorial.searchCardItem) tutorial.searchCardItem!.Transform.SetAsLastSibling();
    }

    private void FlipFirstHalf(Card card, bool grow, int type)
    {
        var tr = card.Transform;
        float z = tr.LocalEulerAngles.Z;
        var edgeOn = new Vector3(0, Yaw(card) + 270, z);
        if (grow)
        {
            var seq = Tweens.Sequence();
            seq.Append(tr.DOScale(tr.LocalScale * 1.2f, 0.1f));
            seq.Append(tr.DOLocalRotate(edgeOn, 0.1f));
            seq.OnComplete(() => DoFlip2(card, type));
        }
        else
        {
            tr.DOLocalRotate(edgeOn, 0.1f).OnComplete(() => DoFlip2(card, type));
        }
    }

    /// <summary>The second half of a turn: the other edge-on pose, the swap, and back to upright.</summary>
    public void DoFlip2(Card card, int type)
    {
        if (!card) return;
        var tr = card.Transform;
        float z = tr.LocalEulerAngles.Z;
        tr.LocalEulerAngles = new Vector3(0, Yaw(card) + 90, z);

        if (card.isOpen == "1")
        {
            CloseACard(card);
            if (card.isJoker == "1") StopJokerHead(card, hide: true);
        }
        else
        {
            ShowFace(card, true);
            Image(card).Sprite = cardBG_Open;
            card.isOpen = "1";
            if (card.cardSprite is null)
            {
                if (MoveRule.IsNormalCard(card))
                {
                    GiveSprite(card, card._cardnumber, IdIsNegative(card) ? 1 : 0);
                    if (card.isChanging == "1") CardSpriteChanger(card);
                }
                else CardSpriteChanger(card);
            }
            else if (card.isGold == "0")
            {
                FaceImage(card).Sprite = card.cardSprite;
            }
            else
            {
                int fi = CardFaceIndex(card);
                if (fi >= 0 && fi < goldDeckListSprite.Count) FaceImage(card).Sprite = goldDeckListSprite[fi];
                Image(card).Sprite = goldSpriteBG;
            }
        }

        if (type != 1) tr.DOScale(Vector3.One, 0.1f);
        tr.DOLocalRotate(new Vector3(0, 0, z), 0.1f).OnComplete(() => ActivateColliders(card));
    }

    /// <summary>Ends a turn: the card is no longer rotating and all its shapes are on.</summary>
    public void ActivateColliders(Card card)
    {
        if (!card) return;
        card.isRotating = false;
        foreach (var c in card.colliders) if (c) c.Enabled = true;
    }

    /// <summary>Every shape of the card off (nothing for an object without a card).</summary>
    public void DisableColliders(Card? card)
    {
        if (!card) return;
        foreach (var c in card!.colliders) if (c) c.Enabled = false;
    }

    // ---- joker head ----

    public IEnumerator JokerHeadAnimation(Card card, int i)
    {
        yield return null;
        tempJokerHeadAnimation(card, i);
    }

    public void tempJokerHeadAnimation(Card card, int i)
    {
        if (!card || !card.isActive) return;
        if (card.isOpen != "1") return;
        var head = card.Transform.GetChild(JokerHeadChild);
        head.DOLocalRotate(new Vector3(0, 0, i == 1 ? -7 : 7), 0.5f).OnComplete(() => tempJokerHeadAnimation(card, i == 1 ? 0 : 1));
    }

    private void StopJokerHead(Card card, bool hide)
    {
        if (card.jokerCoroutine is { IsRunning: true }) card.jokerCoroutine.Stop();
        var head = card.Transform.GetChild(JokerHeadChild);
        Tweens.Kill(head);
        head.DOLocalRotate(Vector3.Zero, 0.1f);
        if (hide) head.GameObject.SetActive(false);
    }

    // ---- leaving play ----

    /// <summary>Drops the card out of play under gravity; it is destroyed 2 s later.</summary>
    public void DefaultDropCardWithGarbage(Card card)
    {
        card.Transform.SetParent(garbageParent, true);
        card.isActive = false;
        counterCards.Remove(card.Transform);
        var body = card.GetComponent<Rigidbody2D>() ?? card.GameObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 1;
        StartCoroutine(LateDestroy(card, 2, 0));
        DisableColliders(card);
    }

    /// <summary>Throws a hit card off the board: spinning, on the garbage layer, then one force up and to a side.</summary>
    public void ThrowHitCard(Card card, out Action applyForce)
    {
        float r = GameRandom.Range(2f, 4f), r2 = GameRandom.Range(3f, 5f);
        int a = GameRandom.Range(0, 2);
        ThrowHitCard(card, r, r2, a, out applyForce);
    }

    /// <summary>The throw with its random numbers drawn by the caller: side force r, upward force r2, spin way a.</summary>
    public void ThrowHitCard(Card card, float r, float r2, int a, out Action applyForce)
    {
        DisableColliders(card);
        var body = card.GetComponent<Rigidbody2D>() ?? card.GameObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        card.Transform.SetParent(garbageParent, true);
        StartCoroutine(InfiniteRotate(card, a == 1 ? 1 : -1));
        TakeRotatingCardsToDump(card.GameObject);
        applyForce = () =>
        {
            if (!card) return;
            body.AddForce(new Vector2(a == 1 ? r * 150 : -r * 150, r2 * 300) * ForceScale);
            StartCoroutine(LateDestroy(card, 3, 0));
        };
    }

    /// <summary>
    /// The throwing forces were tuned for a world of pixel-sized units; our world unit is 100 canvas
    /// pixels, so the forces are scaled down by the same factor.
    /// </summary>
    public const float ForceScale = 0.01f;

    public IEnumerator InfiniteRotate(Card card, float dir)
    {
        while (card)
        {
            var e = card.Transform.LocalEulerAngles;
            card.Transform.LocalEulerAngles = new Vector3(0, 0, e.Z + 10 * dir);
            yield return null;
        }
    }

    /// <summary>
    /// Takes the card out of the card lists at once and destroys it after the delay; type 1 also lets
    /// the current lock collect its suit and runs the balloon check (no undo record).
    /// </summary>
    public IEnumerator LateDestroy(Card card, float delay, int type)
    {
        if (!card) yield break;
        list_B.Remove(card);
        topLayers.Remove(card);
        counterCards.Remove(card.Transform);
        changingCards.Remove(card.Transform);
        card.Transform.SetParent(garbageParent, true);
        if (type == 1)
        {
            LockManager.instance?.LockCondition(card, 0);
            BlowUpBalloons(card, 0);
        }
        yield return new WaitForSeconds(delay);
        if (!card) yield break;
        card.GameObject.SetActive(false);
        ClickManagement(0, card.GameObject);
        EngineObject.Destroy(card.GameObject);
    }

    /// <summary>Moves an object and its whole tree to the sorting layer "garbage".</summary>
    public void TakeRotatingCardsToDump(GameObject go)
    {
        foreach (var sr in go.GetComponentsInChildren<SpriteRenderer>(true)) sr.SortingLayerName = "garbage";
        foreach (var wt in go.GetComponentsInChildren<WorldText>(true)) wt.SortingLayerName = "garbage";
    }

    /// <summary>Fades an object and its whole tree out over tweenDelayFade.</summary>
    public void MyFadeOut(GameObject go) => go.DOFadeTree(0, tweenDelayFade);

    public void GiveLayerObject(Transform t) => t.SetAsLastSibling();
    public void GiveDeckLayerObject(Transform t) => t.SetAsLastSibling();

    public void ReverseTransformChild(Transform holder)
    {
        for (int p = 0; p <= holder.ChildCount - 2; p++)
            holder.GetChild(holder.ChildCount - 1).SetSiblingIndex(p);
    }
}
