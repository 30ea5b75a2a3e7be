using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Balloon obstacles: taking key card i pops balloon i (the i-th child of the obstacles holder);
/// when the last balloon has gone, the balloon field's closed cards take part in play again.
/// </summary>
public partial class GameManager
{
    /// <summary>Pops the balloon of a key card (type 1: a field tap, remembered for undo).</summary>
    public void BlowUpBalloons(Card card, int type)
    {
        var level = CreateLevel.instance;
        if (!level || !level.tempKeyCards.Exists(c => c && c.Name == card.Name)) return;
        for (int i = 0; i < level.willOpenCards.Count; i++)
        {
            var key = level.willOpenCards[i];
            if (!key || key.Name != card.Name || i >= obstacles.ChildCount) continue;
            var balloon = obstacles.GetChild(i);
            // A balloon put back by undo stands from that moment, while it is still fading in.
            if (!balloon.GameObject.ActiveSelf) continue;

            if (key.Transform.ChildCount > NeedleChild)
            {
                var needle = key.Transform.GetChild(NeedleChild);
                var ns = needle.GetComponent<SpriteRenderer>();
                if (ns is not null) ns.DOFade(0, 0.5f).OnComplete(() => { if (needle) needle.GameObject.SetActive(false); });
                else needle.GameObject.SetActive(false);
            }
            balloon.DOScale(new Vector3(0.7f, 0.7f, 1), 0.2f).OnComplete(() => IsBalloonsFinished(balloon));
            SpineAnimations.instance?.BalloonAnimation(balloon);
            AudioPlayer.instance?.PlayAttachedSound(AudioPlayer.instance.balloonPoppingSound);
            if (type == 1)
            {
                undo_FieldLockItem = balloon;
                undo_KeyList = new List<Card>(level.tempKeyCards);
            }
            level.tempKeyCards.Remove(key);
            Trace?.Balloon(i, UniqId(key));
            if (!AnyBalloonStanding(level)) NoteCardsTheBalloonsFree(level);
            return;
        }
    }

    /// <summary>Whether a balloon is still up that no key card has popped yet (one without a key stays up).</summary>
    private bool AnyBalloonStanding(CreateLevel level)
    {
        for (int j = 0; j < obstacles.ChildCount; j++)
        {
            var balloon = obstacles.GetChild(j);
            if (!balloon.GameObject.ActiveSelf) continue;
            var key = j < level.willOpenCards.Count ? level.willOpenCards[j] : null;
            if (!key || level.tempKeyCards.Exists(c => c && c.Name == key!.Name)) return true;
        }
        return false;
    }

    /// <summary>
    /// The last pop frees the balloon field's closed cards once its animation ends; they turn
    /// because of this move, so the move's trace line lists the uncovered ones.
    /// </summary>
    private void NoteCardsTheBalloonsFree(CreateLevel level)
    {
        foreach (var card in level.lockedCards)
            if (card && card.isclickable.Count == 0 && card.isOpen == "0") NoteTurned(card);
    }

    /// <summary>Ends a pop; frees the balloon field's closed cards when no balloon is left standing.</summary>
    public void IsBalloonsFinished(Transform balloon)
    {
        if (!balloon) return;
        balloon.GameObject.SetActive(false);
        balloon.LocalScale = new Vector3(0.75f, 0.75f, 1);
        foreach (var b in obstacles.Children)
            if (b.GameObject.ActiveSelf) return;
        var freed = new List<string>();
        foreach (var card in CreateLevel.instance.lockedCards)
        {
            if (!card) continue;
            card.isActive = true;
            freed.Add(UniqId(card));
            if (card.isclickable.Count == 0) DoFlip(card);
        }
        Trace?.Freed(freed);
        var tutorial = TutorialManager.instance;
        if (tutorial && tutorial.anyActiveTutorials && tutorial.IsCurrentTutorial(t => t.isBalloonTutorial))
            tutorial.DoTutorialEvent("open_popup_3_OnClickClosePanel");
    }
}
