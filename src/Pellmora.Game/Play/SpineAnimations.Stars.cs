using System.Collections;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The lock break, the extra card's burst, the win panel's stars, the chest's opening, and the
/// waiting routines that show and remove effect copies. A routine started for a level stops when
/// that level has been torn down, so nothing of it reaches the next level.
/// </summary>
public partial class SpineAnimations
{
    /// <summary>Template of the lock break (it ends itself when its clip is over).</summary>
    public GameObject? cardLockSpineAnimation;
    /// <summary>Template of the extra card's burst; its child 0 is the "+N" text.</summary>
    public GameObject? extraCardAnimation;
    /// <summary>The three win-panel star templates.</summary>
    public GameObject? star1Animation, star2Animation, star3Animation;
    /// <summary>The chest effect on the chest panel (shown in place, not copied).</summary>
    public EffectClipPlayer? chestAnimation;

    public const string LockBreakClip = "lockBreak", ExtraCardClip = "extraCardBurst", StarClip = "starLand";
    public const string ChestOpenClip = "chest_open", ChestLoopClip = "chest_loop";
    /// <summary>The burst lasts 1.333 s; its clip runs 1.6 times as fast, so the clip is 2.133 s long.</summary>
    public const float ExtraCardSeconds = 1.333f, ExtraCardTimeScale = 1.6f;
    public const float ExtraCardTextDelay = 0.833f, ExtraCardTextFade = 0.5f;
    public const float LockStraightenSeconds = 0.1f;
    public const float FirstStarDelay = 0.2f, NextStarDelay = 0.5f;
    public const float ChestGrowSeconds = 0.2f, ChestScale = 50f, ChestLoopAt = 0.933f;

    /// <summary>Where each star lands in the star holder: local position, z angle and scale.</summary>
    public static readonly (Vector2 Position, float Angle, float Scale)[] StarLayout =
    {
        (new Vector2(39, 70), 20, 150),
        (new Vector2(0, -18), 0, 133),
        (new Vector2(-29, 72), -20, 150),
    };

    /// <summary>Raised when the last star of a win has been placed, or at once for a win without stars.</summary>
    public event Action? StarsPlaced;

    /// <summary>True while the win panel's stars are still being placed.</summary>
    public bool StarSequenceRunning => _starRoutine is { IsRunning: true };

    private Routine? _starRoutine;

    private static int Generation => GameManager.instance ? GameManager.instance.levelGeneration : 0;

    private static bool SameLevel(int generation) => !GameManager.instance || GameManager.instance.IsCurrentLevel(generation);

    /// <summary>A card lock breaks: the effect at the lock, turned as the card, straightened 0.1 s later; the icon goes and the card is no longer locked.</summary>
    public void CardLockAnimation(Card card)
    {
        var copy = Copy(cardLockSpineAnimation, "lock-break");
        if (copy is not null)
        {
            var at = card.Transform.ChildCount > GameManager.ChangingOverlayChild ? card.Transform.GetChild(GameManager.ChangingOverlayChild) : card.Transform;
            copy.Transform.Position = at.Position;
            copy.Transform.EulerAngles = card.Transform.EulerAngles;
            foreach (var player in copy.GetComponentsInChildren<EffectClipPlayer>(true)) player.SortingLayerName = "specialEffects";
            copy.SetActive(true);
            StartCoroutine(CardLockRotateZero(copy));
        }
        var icon = card.Transform.GetChild(GameManager.LockIconChild);
        icon.GameObject.SetActive(false);
        card.lockCard = "0";
        var audio = AudioPlayer.instance;
        if (audio) audio.PlayAttachedSound(audio.woodCrackSound);
        GameManager.Trace?.Unlock(GameManager.UniqId(card));
    }

    /// <summary>0.1 s after a lock break its effect stands upright.</summary>
    public IEnumerator CardLockRotateZero(GameObject effect)
    {
        int generation = Generation;
        yield return new WaitForSeconds(LockStraightenSeconds);
        if (!SameLevel(generation) || !effect) yield break;
        effect.Transform.EulerAngles = Vector3.Zero;
    }

    /// <summary>
    /// The extra card's burst with "+" and the card's count: shown one frame later, gone after
    /// 1.333 s; over the win panel (when it is up) on the layer "Default", else over the field. The
    /// text fades out from 0.833 s over 0.5 s.
    /// </summary>
    public GameObject? ExtraCardAnimation(Card card)
    {
        var copy = Copy(extraCardAnimation, "extra-card");
        if (copy is null) return null;
        copy.SetActive(false);
        StartCoroutine(LateAnimation(copy, 0));
        StartCoroutine(DieAnimation(copy, ExtraCardSeconds));
        var audio = AudioPlayer.instance;
        if (audio) audio.PlayAttachedSound(audio.extraCardSound);
        var player = copy.GetComponent<EffectClipPlayer>();
        if (player is not null)
        {
            player.AnimationState.TimeScale = ExtraCardTimeScale;
            player.AnimationState.SetAnimation(0, ExtraCardClip, false);
        }
        copy.Transform.Position = card.Transform.Position;
        copy.Transform.EulerAngles = card.Transform.EulerAngles;
        var bm = ButtonManager.instance;
        string layer = bm && bm.winPanel && bm.winPanel!.ActiveInHierarchy ? "Default" : "specialEffects";
        if (player is not null) player.SortingLayerName = layer;
        copy.Transform.LocalScale = new Vector3(0.24f, 0.24f, 0.24f);
        var text = copy.Transform.ChildCount > 0 ? copy.Transform.GetChild(0).GetComponent<WorldText>() : null;
        if (text is not null)
        {
            text.SortingLayerName = layer;
            text.SortingOrder = (player?.SortingOrder ?? 0) + 1;
            text.Text = "+" + card.extraCardRange;
            text.DOFade(0, ExtraCardTextFade).SetDelay(ExtraCardTextDelay);
        }
        return copy;
    }

    /// <summary>
    /// The win panel's stars: as many as the score earned, placed one by one into the emptied star
    /// holder. A sequence still running from an earlier win stops first.
    /// </summary>
    public void StarAnimation(Transform? starParent)
    {
        var gm = GameManager.instance;
        int stars = gm ? gm.StarsFor(gm.currentScore) : 0;
        if (starParent is not null)
            while (starParent.ChildCount > 0) EngineObject.Destroy(starParent.GetChild(0).GameObject);
        _starRoutine?.Stop();
        _starRoutine = null;
        // The holder is empty now: a flag left by clearing an earlier win's stars must not stop this one.
        starsDestroyed = false;
        if (starParent is null || stars == 0)
        {
            StarsPlaced?.Invoke();
            return;
        }
        _starRoutine = StartCoroutine(star_Late(starParent, stars));
    }

    /// <summary>The star sequence: the first star 0.2 s after the start, each next one 0.5 s later.</summary>
    public IEnumerator star_Late(Transform starParent, int star)
    {
        var templates = new[] { star1Animation, star2Animation, star3Animation };
        for (int i = 1; i <= star && i <= templates.Length; i++)
        {
            yield return new WaitForSeconds(i == 1 ? FirstStarDelay : NextStarDelay);
            if (starsDestroyed)
            {
                starsDestroyed = false;
                yield break;
            }
            if (!starParent) yield break;
            var template = templates[i - 1];
            if (!template)
            {
                Log.Error($"No template for win star {i} in the scene; the star is not shown");
                continue;
            }
            var copy = EngineObject.Instantiate(template!);
            copy.Name = template!.Name + "(Clone)";
            copy.Transform.SetParent(starParent, false);
            var (position, angle, scale) = StarLayout[i - 1];
            copy.Transform.LocalPosition = new Vector3(position.X, position.Y, 0);
            copy.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            copy.Transform.LocalScale = new Vector3(scale, scale, scale);
            var audio = AudioPlayer.instance;
            if (audio) audio.PlayAttachedSound(audio.starSound);
            copy.SetActive(true);
            GameManager.Trace?.Star(GameManager.instance ? GameManager.instance.levelNumber : 0, i);
        }
        StarsPlaced?.Invoke();
    }

    /// <summary>The chest on its panel: it grows from nothing, opens, and then idles in a loop.</summary>
    public void ChestAnimation(int color)
    {
        _ = color;
        var bm = ButtonManager.instance;
        if (bm && bm.loadingPanel) bm.loadingPanel!.SetActive(false);
        var chest = chestAnimation;
        if (chest is null || !EngineObject.IsAlive(chest)) return;
        var t = chest.Transform;
        if (t.Parent is not null) t.Parent.GameObject.SetActive(true);
        chest.GameObject.SetActive(true);
        Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        chest.AnimationState.ClearTracks();
        chest.SetToSetupPose();
        t.DOScale(ChestScale, ChestGrowSeconds).OnComplete(() =>
        {
            if (chest && !chest.IsDestroyed) chest.AnimationState.SetAnimation(1, ChestOpenClip, false);
        });
        if (_chestRoutine is { IsRunning: true }) _chestRoutine.Stop();
        _chestRoutine = StartCoroutine(RestOfChestAnimation());
    }

    private Routine? _chestRoutine;

    /// <summary>0.933 s after the chest starts opening it settles into its loop.</summary>
    public IEnumerator RestOfChestAnimation()
    {
        yield return new WaitForSeconds(ChestLoopAt);
        var chest = chestAnimation;
        if (chest is not null && EngineObject.IsAlive(chest)) chest.AnimationState.SetAnimation(1, ChestLoopClip, true);
    }

    /// <summary>Shows the object after the delay (0: on the next frame), unless its level has been torn down.</summary>
    public IEnumerator LateAnimation(GameObject obj, float delay)
    {
        int generation = Generation;
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return null;
        if (!SameLevel(generation)) yield break;
        if (obj) obj.SetActive(true);
    }

    /// <summary>
    /// Hides and destroys the object after the delay; a field cleaner's burst or a dynamite's
    /// explosion first leaves the running effects. Nothing happens once its level has been torn down.
    /// </summary>
    public IEnumerator DieAnimation(GameObject obj, float delay)
    {
        int generation = Generation;
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return null;
        if (!SameLevel(generation) || !obj) yield break;
        if (obj.Name == "bombEffect(Clone)" || obj.Name == "fieldCleaner(Clone)") GameManager.instance.ClickManagement(0, obj);
        obj.SetActive(false);
        EngineObject.Destroy(obj);
    }
}
