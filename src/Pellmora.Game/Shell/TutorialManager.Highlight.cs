using Pellmora.Engine;
using System.Numerics;

namespace Pellmora.Game;

/// <summary>The highlighter (a dark cover with the thing to tap lifted above it) and the beginner hint.</summary>
public partial class TutorialManager
{
    /// <summary>Set when a card searched by value is found; card flips keep it above the cover.</summary>
    public bool isSearchingForCard;
    public GameObject? searchCardItem;
    public float showClickableCardEverySeconds = 20;
    public float cardShowTimer;
    /// <summary>When the level on the board was chosen (the hint's trace counts from it).</summary>
    public float levelStartTime;
    private Routine? _hintTimer;

    /// <summary>
    /// Darkens the field and lifts what the step points at: a card by value, the playable cards,
    /// a kind of special card, the locked or gold cards, the pile, or a power-up button. Returns how
    /// many things were lifted or pulsed (0: nothing was found).
    /// </summary>
    public int Tutorial_GetClickableCard(int searchCardNumber, bool isCollectedCard, bool fadeOutPanelBG, bool isLookingForBoost,
        bool isLookingForPowerup, bool isLookingForLock, int clickBoostIndex, int clickPowerUpIndex, bool isLookingForRefreshCard,
        bool isGetAnyClickableCard, bool isLookingForGoldCard)
    {
        var gm = GameManager.instance;
        var bm = ButtonManager.instance;
        FadeBackdrop(fadeOutPanelBG ? 0 : PanelBackdropAlpha);
        if (!gm) return 0;
        var field = gm.fieldCardsParent;
        var cover = MakeCover(gm);
        foreach (var child in field.ChildrenSnapshot())
            if (child.GetComponent<Card>() is { } c) gm.DisableColliders(c);

        if (isCollectedCard)
        {
            ShowArrow(advance: false);
            int pulsed = 0;
            // The pile's cards pulse in place: the last child is the open card and stays so.
            foreach (var child in gm.collectedCardHolder.ChildrenSnapshot())
            {
                Pulse(child);
                pulsed++;
            }
            return pulsed;
        }
        if (isLookingForPowerup)
        {
            if (clickPowerUpIndex < 0 || clickPowerUpIndex >= powerUpsTransforms.Count || !powerUpsTransforms[clickPowerUpIndex]) return 0;
            Pulse(powerUpsTransforms[clickPowerUpIndex]!);
            askedPowerUp = clickPowerUpIndex;
            return 1;
        }

        var open = gm.OpenPileCard();
        int lifted = 0;
        foreach (var child in field.ChildrenSnapshot())
        {
            if (!child.Name.Contains("Card", StringComparison.Ordinal) || child.GetComponent<Card>() is not { } card) continue;
            if (!isLookingForLock && !isLookingForRefreshCard && !isLookingForGoldCard && !isLookingForBoost)
            {
                if (!isGetAnyClickableCard)
                {
                    if (card._cardnumber == searchCardNumber && MoveRule.OnClickableWithoutGetClick(card, open) && card.lockCard != "1")
                    {
                        isSearchingForCard = true;
                        searchCardItem = card.GameObject;
                        if (cover) gm.GiveLayerObject(cover!.Transform);
                        gm.GiveLayerObject(child);
                        lifted++;
                    }
                }
                else if (MoveRule.OnClickableLock(card, open))
                {
                    child.SetAsLastSibling();
                    if (cover) cover!.Transform.SetSiblingIndex(Math.Max(0, child.GetSiblingIndex() - 1));
                    lifted++;
                }
            }
            else if (isLookingForBoost)
            {
                if (MoveRule.IsNormalCard(card)) continue;
                bool kind = clickBoostIndex switch
                {
                    0 => card.horizontalCleanerCard == "1",
                    1 => card.fieldCleanerCard == "1",
                    2 => card.verticalCleanerCard == "1",
                    3 => card.extraCardRange != "0",
                    4 => card.isJoker != "0",
                    _ => false,
                };
                if (!kind) continue;
                child.SetAsLastSibling();
                lifted++;
            }
            else if (isLookingForLock)
            {
                if (card.lockCard != "1") continue;
                child.SetAsLastSibling();
                lifted++;
            }
            else if (isLookingForRefreshCard)
            {
                if (card.isRefresh != "1" || MoveRule.IsNormalCard(card)) continue;
                child.SetAsLastSibling();
                lifted++;
            }
            else if (card.isGold == "1")
            {
                child.SetAsLastSibling();
                lifted++;
            }
        }
        _ = bm;
        return lifted;
    }

    /// <summary>The tutorial cover over the field (made from the power-ups' template when there is none).</summary>
    private static GameObject? MakeCover(GameManager gm)
    {
        var pu = PowerUps.instance;
        if (!pu) return null;
        if (!pu.puCoverItem)
        {
            if (!pu.puCover)
            {
                Log.Error("Tutorials: no cover template in the scene; the field is not darkened");
                return null;
            }
            pu.puCoverItem = EngineObject.Instantiate(pu.puCover!);
            pu.puCoverItem.Name = pu.puCover!.Name;
        }
        var cover = pu.puCoverItem!;
        var field = gm.fieldCardsParent;
        cover.Transform.SetParent(field, false);
        cover.Transform.SetAsLastSibling();
        cover.Transform.LocalScale = Vector3.One;
        cover.SetActive(true);
        if (cover.GetComponent<SpriteRenderer>() is { } image)
        {
            Tweens.Kill(image);
            image.Color = new Color(1, 1, 1, 0);
            image.DOFade(1, 0.2f);
            image.Size = PowerUps.CoverSize(gm.screenWidth, gm.screenHeight);
        }
        // The field holder sits a little above the screen's centre; the cover is centred on the
        // screen so that it reaches every edge.
        cover.Transform.LocalPosition = Vector3.Zero;
        var screenCentre = Camera.Main is { } cam ? cam.Transform.Position : Vector3.Zero;
        cover.Transform.Position = new Vector3(screenCentre.X, screenCentre.Y, field.Position.Z);
        pu.tempCover = cover;
        return cover;
    }

    /// <summary>Scale to 1.15 in 0.25 s and back to 1, played twice.</summary>
    public static Sequence Pulse(Transform t)
    {
        Tweens.Kill(t);
        return Tweens.Sequence()
            .Append(t.DOScale(new Vector3(1.15f, 1.15f, 1), 0.25f))
            .Append(t.DOScale(Vector3.One, 0.25f))
            .SetLoops(2);
    }

    // ---- the beginner hint ----

    /// <summary>After 4.5 s, starts the beginner hint (the level start's delay).</summary>
    public void DelayShowClickableCardToBeginnerForABit(int lvlNum)
    {
        float due = Clock.Time + 4.5f;
        StartCoroutine(AfterDue(due, () => ShowClickableCardToBeginner(lvlNum)));
    }

    private static System.Collections.IEnumerator AfterDue(float due, Action action)
    {
        yield return new WaitUntil(() => Clock.Time >= due - 0.0001f);
        action();
    }

    /// <summary>(Re)starts the beginner hint on levels 1 to 20: the playable cards pulse after 19.01 s without a move.</summary>
    public void ShowClickableCardToBeginner(int lvlNum)
    {
        _hintTimer?.Stop();
        _hintTimer = null;
        var gm = GameManager.instance;
        if (lvlNum > 20 || !MapManager.instance || !MapManager.instance.isInGame || !gm) return;
        gm.StartCoroutine(gm.DelayOnStart());
        cardShowTimer = showClickableCardEverySeconds;
        _hintTimer = StartCoroutine(HintTicks(lvlNum));
    }

    /// <summary>The count drops at 0.01 s and then every second, each tick timed from the start so that frames add no drift.</summary>
    private System.Collections.IEnumerator HintTicks(int lvlNum)
    {
        float start = Clock.Time;
        for (int tick = 0; ; tick++)
        {
            float due = start + 0.01f + tick;
            yield return new WaitUntil(() => Clock.Time >= due - 0.0001f);
            cardShowTimer -= 1;
            if (cardShowTimer <= 0)
            {
                PulsePlayableCards(lvlNum);
                ShowClickableCardToBeginner(GameManager.instance.levelNumber);
                yield break;
            }
        }
    }

    private void PulsePlayableCards(int lvlNum)
    {
        var gm = GameManager.instance;
        var open = gm.OpenPileCard();
        var values = new List<int>();
        foreach (var child in gm.fieldCardsParent.ChildrenSnapshot())
        {
            if (child.GetComponent<Card>() is not { } card || !MoveRule.OnClickableHint(card, open, gm.generalClick)) continue;
            card.supportiveSeq?.Kill();
            card.supportiveSeq = Pulse(child);
            values.Add(card._cardnumber);
        }
        GameManager.Trace?.Hint(lvlNum, Clock.Time - levelStartTime, values);
    }

    /// <summary>Stops the beginner hint.</summary>
    public void StopShowClickableCard()
    {
        _hintTimer?.Stop();
        _hintTimer = null;
        cardShowTimer = showClickableCardEverySeconds;
    }

    /// <summary>Has no caller: waits 0.1 s, then lifts the cover and then the item above the rest.</summary>
    public System.Collections.IEnumerator DelayOnCardFind(GameObject item)
    {
        yield return new WaitForSeconds(0.1f);
        if (PowerUps.instance && PowerUps.instance.puCoverItem) PowerUps.instance.puCoverItem!.Transform.SetAsLastSibling();
        if (item) item.Transform.SetAsLastSibling();
    }
}

/// <summary>
/// The tutorial pointer: it stands at the positions the running tutorial lists and bobs 35 pixels
/// up and down. The first position of an up-arrow tutorial points up, every other one down.
/// </summary>
public sealed class TutorialItem : Behaviour
{
    public enum ArrowDirection { Down = 0, Up = 1, Right = 2, Left = 3 }

    public int arrowLocationIndex;
    public float arrowFirstYPos;
    public ArrowDirection arrowDirection;
    public const float refWidth = 2208, refHeight = 1242;

    /// <summary>Takes the pointer's own y as the bobbing's centre (the scene's start).</summary>
    public void KeepFirstY() => arrowFirstYPos = Transform.LocalPosition.Y;

    /// <summary>The pointer's y for a listed y: scaled to the screen's height on tall screens.</summary>
    public static float ScreenY(float y, int ratioType, float screenHeight) => ratioType == 2 ? y * screenHeight / refHeight : y;

    /// <summary>Places the pointer (at the next position when asked) and starts the bobbing.</summary>
    public void InitArrowPosition(bool increaseArrowLocationIndex)
    {
        Tweens.Kill(Transform);
        var t = TutorialManager.instance ? TutorialManager.instance.CurrentTutorial : null;
        if (t is null) return;
        if (increaseArrowLocationIndex)
        {
            if (arrowLocationIndex + 1 < Math.Min(t.arrowPositionsX.Count, t.arrowPositionsY.Count)) arrowLocationIndex++;
            else Log.Warning($"Tutorial pointer: no position {arrowLocationIndex + 1}; the pointer stays where it is");
        }
        if (arrowLocationIndex < t.arrowPositionsX.Count && arrowLocationIndex < t.arrowPositionsY.Count)
        {
            var gm = GameManager.instance;
            float x = t.arrowPositionsX[arrowLocationIndex];
            float y = gm ? ScreenY(t.arrowPositionsY[arrowLocationIndex], gm.ratioType, gm.screenHeight) : t.arrowPositionsY[arrowLocationIndex];
            Transform.LocalPosition = new Vector3(x, y, 0);
            arrowFirstYPos = y;
        }
        else Log.Warning($"Tutorial pointer: the tutorial lists no position {arrowLocationIndex}; the pointer stays where it is");
        bool up = t.isUpArrow && arrowLocationIndex == 0;
        arrowDirection = up ? ArrowDirection.Up : ArrowDirection.Down;
        Transform.LocalEulerAngles = up ? new Vector3(0, 0, -180) : Vector3.Zero;
        Bob(up);
    }

    private void Bob(bool upFirst)
    {
        if (!this || !GameObject) return;
        float first = arrowFirstYPos + (upFirst ? 35 : -35);
        float second = arrowFirstYPos + (upFirst ? -35 : 35);
        Tweens.Sequence()
            .Append(Transform.DOLocalMoveY(first, 1))
            .Append(Transform.DOLocalMoveY(second, 1))
            .SetLoops(-1);
    }
}
