using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The input gates and the undo scratch values of one move. Effects close a gate while they run
/// (they sit in the power-up lists); each effect's end takes itself out and the gate reopens when
/// no effect is left.
/// </summary>
public partial class GameManager
{
    // Undo scratch values kept between the parts of one move.
    public Transform? undo_RotatingLockSuit;
    public Transform? undo_FieldLockItem;
    public List<Card> undo_KeyList = new();
    public int undo_lastStreak;
    // The score's undo values (last score, bar fill, combo, goal snapshot) live with the score code.

    public bool GetClick() => generalClick;
    public void SetClick(bool value) => generalClick = value;
    public bool GetSemiClick() => semiClick;
    public void SetSemiClick(bool value) => semiClick = value;

    /// <summary>
    /// An effect ended: with type 0 it leaves the running effects; the general gate reopens when none
    /// is left. The loss test waits while effects run, so the last one to end starts the end check.
    /// </summary>
    public void ClickManagement(int objectType, GameObject? effect)
    {
        bool wasRunning = PowerUps.activePowerUp.Count > 0;
        if (objectType == 0 && effect is not null) PowerUps.activePowerUp.Remove(effect);
        PowerUps.activePowerUp.RemoveAll(e => !e);
        if (PowerUps.activePowerUp.Count == 0 && !extraCardAnimationPlaying) generalClick = true;
        if (wasRunning && PowerUps.activePowerUp.Count == 0) StartCoroutine(IsGameFailedWithDelay(0.2f));
    }

    /// <summary>True while an effect that keeps the general gate shut is still running.</summary>
    public static bool EffectsRunning => PowerUps.activePowerUp.Exists(e => e);

    /// <summary>The same for the semi gate.</summary>
    public void SemiClickManagement(int objectType, GameObject? effect)
    {
        if (objectType == 0 && effect is not null) PowerUps.activeSemiPowerUp.Remove(effect);
        PowerUps.activeSemiPowerUp.RemoveAll(e => !e);
        if (PowerUps.activeSemiPowerUp.Count == 0) semiClick = true;
    }

    /// <summary>Fades an object and its visible descendants out: each from alpha 1 to 0.</summary>
    public void FadeToBlack(GameObject go, float duration) => FadeTree(go, 1, 0, duration);

    /// <summary>Fades an object and its visible descendants in: each from alpha 0 to 1.</summary>
    public void BlackToFade(GameObject go, float duration) => FadeTree(go, 0, 1, duration);

    /// <summary>
    /// The whole-tree fade: the first of a UI image, a sprite, a UI label or a world text that the
    /// object carries is set to alpha <paramref name="from"/> and faded to <paramref name="to"/>
    /// (only that one); then each child that is active in the hierarchy gets the same, in child
    /// order. Inactive children and all below them keep their colours; an object with none of
    /// these is not faded itself, but its children are. The fade never hides or shows anything.
    /// </summary>
    public static void FadeTree(GameObject? go, float from, float to, float duration)
    {
        if (!go) return;
        IHasColor? target = (IHasColor?)go!.GetComponent<Image>() ?? (IHasColor?)go.GetComponent<SpriteRenderer>()
            ?? (IHasColor?)go.GetComponent<Label>() ?? go.GetComponent<WorldText>();
        if (target is not null)
        {
            target.Color = target.Color.WithAlpha(from);
            target.DOFade(to, duration);
        }
        foreach (var child in go.Transform.ChildrenSnapshot())
            if (child.GameObject.ActiveInHierarchy) FadeTree(child.GameObject, from, to, duration);
    }
}
