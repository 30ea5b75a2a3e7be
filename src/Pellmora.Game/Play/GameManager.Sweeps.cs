using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Line sweeps and their hit geometry. A horizontal cleaner sweeps the band between its top and
/// bottom edge points, a vertical one the band between its left and right edge points, turned with
/// the card (by 0°, 90° or 270°); the fire and wind power-ups sweep a band two units wide through
/// the card they are used on. The hit list is computed once, when the sweep starts; each card gets
/// the place along the sweep where it is hit, and the effect's two pieces (one each way) hit their
/// half's cards as they pass those places, after all other per-frame work.
///
/// A card is hit at most once: a hit test leaves out the cards a running sweep will still hit, and
/// a piece or a blast skips a card that has left the field holder in the meantime.
/// </summary>
public partial class GameManager
{
    /// <summary>Hands a freshly computed hit list to the effect that uses it (empty between effects).</summary>
    public List<EffectListProperties> effectedListProperties = new();

    // Transforms keep rotations as quaternions and positions through scaled holders, so a band end
    // or a right angle can read back a hair off; that hair is forgiven.
    private const float BandTolerance = 1e-4f;

    /// <summary>An angle in degrees as 0 to 360, a thousandth of a degree of rounding removed.</summary>
    public static float NormalisedAngle(float degrees)
    {
        float z = MathF.Round(degrees, 3) % 360f;
        return z < 0 ? z + 360f : z;
    }

    /// <summary>The cleaner's z angle truncated to whole degrees, 0 to 359.</summary>
    private static int WholeDegrees(Transform t) => (int)MathF.Floor(NormalisedAngle(t.EulerAngles.Z)) % 360;

    /// <summary>True when the point lies in the band bBot ≤ v ≤ bTop (v = y − m·x, or y or x alone when m is 0).</summary>
    public bool IsCardInTheCollider(Vector2 point, float m, float bTop, float bBot, bool x_y)
    {
        float v = m != 0 ? point.Y - m * point.X : x_y ? point.Y : point.X;
        return v >= bBot - BandTolerance && v <= bTop + BandTolerance;
    }

    /// <summary>The band of a cleaner card's sweep: slope, top and bottom offsets, and which coordinate is tested when the slope is 0.</summary>
    private (float M, float Top, float Bot, bool XY) CleanerBand(Card cleaner)
    {
        var p = DetectionPoints(cleaner);
        if (p.Count < 8) return (0, float.NegativeInfinity, float.PositiveInfinity, true); // no points: a band nothing lies in
        var (p4, p5, p6, p7) = (p[4], p[5], p[6], p[7]);
        int a = WholeDegrees(cleaner.Transform);
        if (cleaner.horizontalCleanerCard == "1")
        {
            switch (a)
            {
                case 0: return (0, p4.Y, p6.Y, true);
                case 90: return (0, p6.X, p4.X, false);
                case 270: return (0, p4.X, p6.X, false);
                default:
                {
                    float m = (p5.Y - p7.Y) / (p5.X - p7.X);
                    return (m, p4.Y - m * p4.X, p6.Y - m * p6.X, true);
                }
            }
        }
        switch (a)
        {
            case 0: return (0, p5.X, p7.X, false);
            case 90: return (0, p5.Y, p7.Y, true);
            case 270: return (0, p7.Y, p5.Y, true);
            default:
            {
                float m = (p4.Y - p6.Y) / (p4.X - p6.X);
                return a <= 270 ? (m, p5.Y - m * p5.X, p7.Y - m * p7.X, true) : (m, p7.Y - m * p7.X, p5.Y - m * p5.X, true);
            }
        }
    }

    /// <summary>True while a running sweep (or a hit list waiting for its effect) still holds the card.</summary>
    public bool InRunningEffect(Transform card)
    {
        foreach (var list in effectedListProperties)
            if (list.Contains(card)) return true;
        if (!effects) return false;
        foreach (var piece in effects.GetComponentsInChildren<SweepPiece>(true))
            if (piece.willBeEffected.Contains(card)) return true;
        return false;
    }

    /// <summary>The hit list of a cleaner card's sweep, appended to <see cref="effectedListProperties"/>.</summary>
    public void FindEffectedCards(Card boosterCard, float effectWidth = 0)
    {
        var band = CleanerBand(boosterCard);
        var list = new EffectListProperties();
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            // The tap that set the cleaner off marks the first child examined for the stricter rule.
            bool flagged = firstAnimationStart;
            firstAnimationStart = false;
            var c = child.GetComponent<Card>();
            if (c is null || ReferenceEquals(c, boosterCard)) continue;
            // Objects switched off in the scene (a hidden card not yet released) are not on the board,
            // and a card another sweep will still hit is that sweep's.
            if (!child.GameObject.ActiveInHierarchy || InRunningEffect(child)) continue;
            // A card whose covers have all gone (or that never had any) is hit wherever it lies in the
            // band; any other card only while it is uncovered and in play, and not when the cleaner
            // itself lay on it (the card the cleaner uncovered is spared).
            bool eligible = !flagged && c.aboveTemp.Count == 0
                || c.isclickable.Count == 0 && c.isActive && !c.aboveTemp.Contains(boosterCard);
            if (!eligible) continue;
            if (!DetectionPoints(c).Any(pt => IsCardInTheCollider(pt, band.M, band.Top, band.Bot, band.XY))) continue;
            list.Add(child, CalculateDetection(boosterCard.Transform, 0, child));
        }
        ForgetCovers(list);
        effectedListProperties.Add(list);
        if (list.Count == 0) StartCoroutine(IsGameFailedWithDelay(0.2f));
    }

    /// <summary>A sweep's cards cover nothing any more for the effects that start after it.</summary>
    private void ForgetCovers(EffectListProperties list)
    {
        if (list.Count == 0) return;
        var hit = list.effectedCards.Select(t => t.GetComponent<Card>()).OfType<Card>().ToHashSet();
        foreach (var child in fieldCardsParent.Children)
            child.GetComponent<Card>()?.aboveTemp.RemoveAll(hit.Contains);
    }

    /// <summary>
    /// Where along the sweep of cleaner <paramref name="tr"/> the card <paramref name="trgt"/> is hit:
    /// the foot of the perpendicular from the card to the sweep's line; the card's own position when
    /// that line runs along x or along y (a piece then compares one coordinate only).
    /// </summary>
    public Vector2 CalculateDetection(Transform tr, float fl, Transform trgt)
    {
        var target = new Vector2(trgt.Position.X, trgt.Position.Y);
        var cleaner = tr.GetComponent<Card>();
        if (cleaner is null) return target;
        var p = DetectionPoints(cleaner);
        if (p.Count < 8) return target;
        var axis = cleaner.horizontalCleanerCard == "1" ? p[5] - p[7] : p[4] - p[6];
        float length = axis.Length();
        if (length < 1e-6f || MathF.Abs(axis.X) <= BandTolerance * length || MathF.Abs(axis.Y) <= BandTolerance * length) return target;
        var origin = new Vector2(tr.Position.X, tr.Position.Y);
        var u = axis / length;
        return origin + u * Vector2.Dot(target - origin, u);
    }

    /// <summary>
    /// Builds a cleaner's effect at the card (entry <paramref name="animationNumber"/> of the templates),
    /// gives each of its two pieces its half of the hit list, and uses the cleaner card up.
    /// </summary>
    public void SubFuncForHorCleanerCard(Card tr, int animationNumber, bool H_V)
    {
        var list = effectedListProperties.Count > 0 ? effectedListProperties[0] : new EffectListProperties();
        if (effectedListProperties.Count > 0) effectedListProperties.RemoveAt(0);
        if (animationNumber < 0 || animationNumber >= animationList.Count || !animationList[animationNumber])
        {
            Log.Error($"No cleaner effect template {animationNumber}; the sweep of '{tr.Name}' hits nothing");
            UseUpCleaner(tr);
            return;
        }
        var template = animationList[animationNumber].GameObject;
        var effect = EngineObject.Instantiate(template);
        effect.Name = template.Name + "(Clone)";
        effect.Transform.SetParent(effects, true);
        var cp = tr.Transform.Position;
        effect.Transform.Position = new Vector3(cp.X, cp.Y, effect.Transform.Position.Z);
        effect.Transform.LocalEulerAngles = tr.Transform.LocalEulerAngles;
        effect.SetActive(true);
        foreach (var player in effect.GetComponentsInChildren<EffectClipPlayer>(true)) player.SortingOrder = sortingLayerNumber;
        PowerUps.activePowerUp.Add(effect);
        var clip = effect.GetComponent<EffectClipPlayer>();
        if (clip is not null)
        {
            var entry = clip.AnimationState.SetAnimation(0, SweepClipOf(animationNumber), false);
            entry.Complete += _ => EndSweep(effect);
        }
        else EndSweep(effect);

        var positive = new EffectListProperties();
        var negative = new EffectListProperties();
        float z = NormalisedAngle(tr.Transform.EulerAngles.Z);
        for (int i = 0; i < list.Count; i++)
        {
            var t = list.effectedCards[i];
            if (!t || t.GetComponent<Card>() is null) continue;
            var q = t.Position;
            float s;
            if (H_V) s = z >= 315 || z <= 45 ? q.X - cp.X : q.Y - cp.Y;
            else if (z >= 315 || z <= 45) s = q.Y - cp.Y;
            else if (z > 45 && z < 135) s = cp.X - q.X;
            else if (z > 225 && z < 315) s = q.X - cp.X;
            else
            {
                var pts = DetectionPoints(tr);
                float g = pts.Count >= 8 && pts[5].X != pts[7].X ? (pts[5].Y - pts[7].Y) / (pts[5].X - pts[7].X) : 0;
                s = q.Y - g * q.X;
            }
            (s > 0 ? positive : negative).Add(t, list.effectedCardsPos[i]);
        }
        if (H_V && z >= 270 && z < 315) (positive, negative) = (negative, positive);
        if (effect.Transform.ChildCount > 0 && effect.Transform.GetChild(0).GetComponent<SweepPiece>() is { } first) first.willBeEffected = positive;
        if (effect.Transform.ChildCount > 1 && effect.Transform.GetChild(1).GetComponent<SweepPiece>() is { } second) second.willBeEffected = negative;
        sortingLayerNumber++;
        UseUpCleaner(tr);
    }

    /// <summary>The clip of a cleaner effect: its length is the sweep's.</summary>
    public static string SweepClipOf(int animationNumber) => animationNumber == 2 ? "verticalCleaner" : "horizontalCleaner";

    private void UseUpCleaner(Card card)
    {
        DisableColliders(card);
        MyFadeOut(card.GameObject);
        StartCoroutine(LateDestroy(card, 3, 1));
    }

    /// <summary>A sweep's animation is over: it no longer keeps the gate shut, and it goes.</summary>
    private void EndSweep(GameObject effect)
    {
        ClickManagement(0, effect);
        EngineObject.Destroy(effect);
    }

    /// <summary>The hit list of a fire (type 0, a band along y) or wind (type 1, along x) sweep through the target card.</summary>
    public void PowerUP_FindEffectedCards(Card targetCard, int type, float effectWidth)
    {
        float h = effectWidth / 2;
        var centre = targetCard.Transform.Position;
        var list = new EffectListProperties();
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            var c = child.GetComponent<Card>();
            if (c is null || c.isclickable.Count > 0 || !c.isActive) continue;
            if (!child.GameObject.ActiveInHierarchy || InRunningEffect(child)) continue;
            bool inBand = DetectionPoints(c).Any(p => type == 0
                ? p.X >= centre.X - h - BandTolerance && p.X <= centre.X + h + BandTolerance
                : p.Y >= centre.Y - h - BandTolerance && p.Y <= centre.Y + h + BandTolerance);
            if (inBand) list.Add(child, new Vector2(child.Position.X, child.Position.Y));
        }
        effectedListProperties.Add(list);
    }

    /// <summary>
    /// The cards a piece passed this frame: the ones that leave go through the board update (kind 1
    /// a cleaner, 2 a power-up), then each is hit; a card lock only loses its lock and stays.
    /// </summary>
    public void SweepPassedCards(List<Transform> passed, int kind, int heldBefore, string by = "sweep")
    {
        // A card that left the field since the list was made (taken, blasted, swept) is not hit again.
        var cards = passed.Where(t => t && t.Parent == fieldCardsParent).Select(t => t.GetComponent<Card>()).OfType<Card>().ToList();
        if (cards.Count == 0) return;
        CreateLevel.instance.RemoveFromShiftingList(cards);
        bool Leaves(Card c) => c.lockCard != "1" && (MoveRule.IsNormalCard(c) || c.isActive);
        // Only the cards that leave are taken out of the board model (and scored): a lock stays.
        SubUpdate(cards.Where(Leaves).ToList(), kind, heldBefore);
        foreach (var card in cards)
        {
            if (!card) continue;
            bool normal = MoveRule.IsNormalCard(card);
            if (!normal && !card.isActive) continue;
            if (card.lockCard == "1")
            {
                SpineAnimations.instance?.CardLockAnimation(card);
                continue;
            }
            if (normal) card.Transform.SetParent(garbageParent, true);
            else
            {
                card.isActive = false;
                DisableColliders(card);
            }
            OnCardHitDefaultAnimation(card, by);
        }
    }
}
