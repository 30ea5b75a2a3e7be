using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The streak: field takes and special-card taps in a row since the last deck draw. The eighth in
/// a row lights the whole bar, starts over and gives a face-down card to the top of the deck.
/// Level 1 has no streak.
/// </summary>
public class StrikeManager : Behaviour
{
    public static StrikeManager instance = null!;

    public int streakNumber;
    /// <summary>Holder of the streak icons, one per step.</summary>
    public Transform? streakBar;
    public Sprite? strikeOff, strikeRed;
    /// <summary>Where the streak's card flies from.</summary>
    public Transform? streakIcon;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        streakNumber = 0;
        UpdateBar();
    }

    private static GameManager GM => GameManager.instance;

    public void IncreaseStreak()
    {
        if (GM.levelNumber == 1) return;
        var audio = AudioPlayer.instance;
        if (audio && audio.streakIncreaseSound && streakNumber < audio.streakClips.Count)
            audio.streakIncreaseSound!.Clip = audio.streakClips[streakNumber];
        streakNumber++;
        audio?.PlayAttachedSound(audio.streakIncreaseSound);
        if (streakNumber > 7)
        {
            streakNumber = 0;
            Streak_GiveToDeck();
        }
        UpdateBar();
    }

    public void UpdateBar()
    {
        if (!streakBar) return;
        for (int i = 0; i < streakBar!.ChildCount; i++)
        {
            var icon = streakBar.GetChild(i).GetComponent<SpriteRenderer>();
            if (icon is null) continue;
            if (streakNumber == 0) icon.Sprite = strikeOff;
            else if (i == streakNumber - 1) icon.Sprite = strikeRed;
        }
    }

    public void ResetStreak()
    {
        streakNumber = 0;
        UpdateBar();
    }

    /// <summary>Restores a streak (undo): every icon below it lit, the rest dark.</summary>
    public void SetStrike(int streak)
    {
        streakNumber = streak;
        if (!streakBar) return;
        for (int i = 0; i < streakBar!.ChildCount; i++)
        {
            var icon = streakBar.GetChild(i).GetComponent<SpriteRenderer>();
            if (icon is not null) icon.Sprite = i < streak ? strikeRed : strikeOff;
        }
    }

    /// <summary>A face-down card drops from the streak icon and flies onto the top of the deck.</summary>
    public void Streak_GiveToDeck()
    {
        var gm = GM;
        if (gm.levelNumber == 1 || !streakIcon) return;
        gm.semiClick = false;
        var card = gm.NewDeckCard(gm.deckHolder.ChildCount);
        card.Transform.Position = streakIcon!.Position;
        card.Transform.EulerAngles = streakIcon.EulerAngles;
        // The card passes over the lamp row, so it is drawn in front of the lamps until it lies on the deck.
        SetSortingOrder(card, FlyingCardOrder);
        var generation = gm.levelGeneration;
        card.Transform.DOMoveY(DropTarget(card.Transform, streakIcon.Position.Y - 1), 0.5f).OnComplete(() =>
        {
            if (!gm.IsCurrentLevel(generation) || !card) return;
            SubExtracardAnimationPart1(card.Transform, gm.deckHolder.Position);
        });
        var seq = Tweens.Sequence();
        seq.Append(streakIcon.DOScale(1.1f, 0.25f));
        seq.Append(streakIcon.DOScale(1f, 0.25f));
    }

    public void SubExtracardAnimationPart1(Transform go1, Vector3 targetExtra)
    {
        go1.DOMove(new Vector3(targetExtra.X, targetExtra.Y, go1.Position.Z), 0.3f);
        go1.DOLocalRotate(Vector3.Zero, 0.3f).OnComplete(() =>
        {
            if (go1.GetComponent<Card>() is { } card) SetSortingOrder(card, 0); // on the deck now, among the deck cards
            GiveCardToDeckAnimation(go1);
        });
    }

    /// <summary>Above the lamps of the streak bar (drawn at order 1 in the cards layer).</summary>
    public const int FlyingCardOrder = 2;

    private static void SetSortingOrder(Card card, int order)
    {
        foreach (var r in card.GetComponentsInChildren<SpriteRenderer>(true)) r.SortingOrder = order;
    }

    /// <summary>
    /// Where the card's drop ends: a unit below the icon, but never so low that part of the card
    /// leaves the bottom of the screen (the icon sits near it).
    /// </summary>
    private static float DropTarget(Transform card, float wanted)
    {
        float halfHeight = GameArt.CardHeight / 2f * MathF.Abs(card.LossyScale.Y);
        float lowest = -Camera.DefaultOrthographicSize + halfHeight + ScreenMargin;
        return MathF.Max(wanted, lowest);
    }

    private const float ScreenMargin = 0.08f;

    /// <summary>Re-fans the deck from the new card down; the bottom card's arrival reopens deck draws.</summary>
    public void GiveCardToDeckAnimation(Transform go1) => GM.GiveCardToDeckAnimation(go1, true, ExtraCardGeneralClick);

    public void ExtraCardGeneralClick()
    {
        if (PowerUps.activeSemiPowerUp.Count == 0) GM.SemiClickManagement(1, null);
    }
}
