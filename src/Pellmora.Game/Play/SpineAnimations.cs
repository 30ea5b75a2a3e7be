using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The effect animations of card play (balloon pops, broken locks, cleaners, stars). Each effect is
/// an effect clip played on an object under the effects holder; its end releases the gate it closed.
/// </summary>
public class SpineAnimations : Behaviour
{
    public static SpineAnimations instance = null!;
    public bool starsDestroyed;

    protected override void Awake() => instance = this;

    /// <summary>Plays a one-shot effect clip at a world position; the object goes when the clip ends.</summary>
    public GameObject PlayEffect(string clip, Vector3 worldPosition, Vector2 size, Action? onComplete = null)
    {
        var holder = GameManager.instance.effects;
        var go = new GameObject(clip, holder);
        go.Transform.Position = worldPosition;
        var player = go.AddComponent<EffectClipPlayer>();
        player.Size = size;
        var entry = player.AnimationState.SetAnimation(0, clip, false);
        entry.Complete += _ =>
        {
            onComplete?.Invoke();
            EngineObject.Destroy(go);
        };
        return go;
    }

    /// <summary>The balloon-pop effect; the semi gate stays closed until it ends.</summary>
    public void BalloonAnimation(Transform balloon)
    {
        var gm = GameManager.instance;
        gm.semiClick = false;
        GameObject? fx = null;
        fx = PlayEffect("balloonPop", balloon.Position, new Vector2(2.2f, 2.2f), () => gm.SemiClickManagement(0, fx));
        PowerUps.activeSemiPowerUp.Add(fx);
    }

    /// <summary>A card lock breaks: the effect plays, the icon goes and the card is no longer locked.</summary>
    public void CardLockAnimation(Card card)
    {
        PlayEffect("lockBreak", card.Transform.Position, new Vector2(1.8f, 1.8f));
        var icon = card.Transform.GetChild(GameManager.LockIconChild);
        icon.GameObject.SetActive(false);
        card.lockCard = "0";
    }
}
