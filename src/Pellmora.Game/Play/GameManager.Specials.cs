using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Special cards as far as the board needs them now: changing cards re-dealt after every move,
/// counter cards counting down, carried cards landing, and a tapped special card being used up.
/// The cleaners' sweeps and blasts arrive with the effect work.
/// </summary>
public partial class GameManager
{
    /// <summary>After every take and draw: the face-up changing cards get new values against the open pile card.</summary>
    public void ChangingCardEffect(Card card)
    {
        if (card.isChanging == "1")
        {
            changingCards.Remove(card.Transform);
            var overlay = card.Transform.GetChild(ChangingOverlayChild).GetComponent<SpriteRenderer>();
            overlay?.DOFade(0, 0.2f);
        }
        var faceUp = changingCards.Where(t => t).Select(t => t.GetComponent<Card>()!).Where(c => c is not null && c.isOpen != "0").ToList();
        if (faceUp.Count == 0) return;
        diffController.ChangeCardValues(list_B, faceUp, OpenPileCard());
        foreach (var c in faceUp)
        {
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

    /// <summary>After every take: each counter card counts down; at 0 it falls off the board.</summary>
    public void CounterCardCounts()
    {
        foreach (var t in counterCards.ToArray())
        {
            if (!t) continue;
            var card = t.GetComponent<Card>();
            if (card is null) continue;
            int n = LevelFileReader.ReadInt(card.counterNumber, 0) - 1;
            card.counterNumber = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (n <= 0) card.isActive = false;
            var badge = t.GetChild(CounterBadgeChild);
            SetText(badge.GetChild(0), card.counterNumber);
            var c = card;
            badge.DOScale(1.2f, 0.2f).OnComplete(() => CounterCardEffect(c));
        }
    }

    public void CounterCardEffect(Card card)
    {
        if (!card) return;
        var badge = card.Transform.GetChild(CounterBadgeChild);
        badge.DOScale(0.6f, 0.2f);
        if (LevelFileReader.ReadInt(card.counterNumber, 0) > 0) return;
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

    /// <summary>A carried card has landed: it takes part in play and turns up when uncovered.</summary>
    public void DoubleCardAnimationFinished(Card card)
    {
        if (!card) return;
        card.isActive = true;
        if (card.isclickable.Count == 0) DoFlip(card);
    }

    /// <summary>Triggers a special card tapped without a legal move.</summary>
    public void SpecialCardClick(Card card)
    {
        if (MoveRule.IsNormalCard(card)) return;
        card.processing = true;
        if (card.horizontalCleanerCard == "1" || card.verticalCleanerCard == "1" || card.isRefresh == "1" || card.fieldCleanerCard == "1")
        {
            // Until the sweeps exist, a cleaner or refresh card is simply used up.
            DisableColliders(card);
            MyFadeOut(card.GameObject);
            StartCoroutine(LateDestroy(card, 3, 1));
            return;
        }
        if (card.extraCardRange != "0")
        {
            generalClick = false;
            PowerUps.activePowerUp.Add(card.GameObject);
            card.Transform.DOLocalMove(Vector3.Zero, 0.5f);
            card.Transform.SetAsLastSibling();
            var extra = card;
            card.Transform.DOLocalRotate(Vector3.Zero, 0.5f).OnComplete(() => { if (extra) DelayOnExtracardAnimation(extra); });
        }
    }
}
