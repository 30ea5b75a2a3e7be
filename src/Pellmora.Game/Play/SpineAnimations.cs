using System.Collections;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The effect animations of card play (balloon pops, broken locks, the field cleaner's burst, the
/// dynamite's explosion, the extra card's burst, the refresh wave), the win panel's stars and the
/// map chest's opening. Each effect is an effect clip played on a copy of a template under the
/// effects holder; one that keeps input closed sits in the running effects until it ends.
/// </summary>
public partial class SpineAnimations : Behaviour
{
    public static SpineAnimations instance = null!;
    public bool starsDestroyed;

    /// <summary>Template of the field cleaner's burst (named "fieldCleaner"; its copies "fieldCleaner(Clone)").</summary>
    public GameObject? fieldCleaner;
    /// <summary>Template of the refresh wave; its child 0 is the moving bone with <see cref="RefreshBone"/>.</summary>
    public GameObject? refreshingCardAnimation;

    /// <summary>The burst's clip and the wave's clip; their lengths are the effects' lengths.</summary>
    public const string FieldCleanerClip = "fieldCleanerBlast", RefreshClip = "refreshHose";
    public const float FieldCleanerSeconds = 0.9f;

    /// <summary>Template of the dynamite's explosion (named "bombEffect", so its copies are "bombEffect(Clone)").</summary>
    public GameObject? bombEffect;
    /// <summary>Template of the balloon pop; it carries <see cref="BalloonAnim"/>.</summary>
    public GameObject? balloonAnimation;

    /// <summary>The explosion's clip and its length, and the balloon pop's clip.</summary>
    public const string BombClip = "dynamiteExplosion", BalloonClip = "balloonPop";
    public const float BombSeconds = 0.667f;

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

    /// <summary>The balloon-pop effect at the balloon; the semi gate stays closed until its <see cref="BalloonAnim"/> sees it end.</summary>
    public GameObject? BalloonAnimation(Transform balloon)
    {
        var gm = GameManager.instance;
        var copy = Copy(balloonAnimation, "balloon-pop");
        if (copy is null) return null;
        copy.Transform.Position = balloon.Position;
        copy.Transform.LocalScale = Vector3.One;
        var player = copy.GetComponent<EffectClipPlayer>();
        if (player is not null) player.SortingLayerName = "specialEffects";
        copy.SetActive(true);
        gm.semiClick = false;
        PowerUps.activeSemiPowerUp.Add(copy);
        return copy;
    }

    /// <summary>The dynamite's explosion at the card, 0.667 s; it keeps the running effects busy until it goes.</summary>
    public GameObject? BombEffectAnimation(Card card) => BombEffectAnimationAt(card.Transform.Position);

    /// <summary>The dynamite's explosion at a world position.</summary>
    public GameObject? BombEffectAnimationAt(Vector3 position)
    {
        var copy = Copy(bombEffect, "dynamite explosion");
        if (copy is null) return null;
        PowerUps.activePowerUp.Add(copy);
        copy.SetActive(false);
        copy.Transform.Position = position;
        var player = copy.GetComponent<EffectClipPlayer>();
        if (player is not null)
        {
            player.SortingLayerName = "specialEffects";
            player.AnimationState.SetAnimation(0, BombClip, false);
        }
        StartCoroutine(LateAnimation(copy, 0));
        StartCoroutine(DieAnimation(copy, BombSeconds));
        return copy;
    }

    /// <summary>A copy of a template under the effects holder, named as copies of it are.</summary>
    private static GameObject? Copy(GameObject? template, string what)
    {
        if (!template)
        {
            Log.Error($"No {what} template in the scene; the effect is not shown");
            return null;
        }
        var copy = EngineObject.Instantiate(template!);
        copy.Name = template!.Name + "(Clone)";
        copy.Transform.SetParent(GameManager.instance.effects, true);
        return copy;
    }

    /// <summary>The field cleaner's burst at the card, 0.9 s; it keeps the running effects busy until it goes.</summary>
    public void FieldCleanerAnimation(Card card)
    {
        var copy = Copy(fieldCleaner, "field-cleaner");
        if (copy is null) return;
        PowerUps.activePowerUp.Add(copy);
        copy.SetActive(false);
        copy.Transform.Position = card.Transform.Position;
        copy.Transform.EulerAngles = card.Transform.EulerAngles;
        var player = copy.GetComponent<EffectClipPlayer>();
        if (player is not null)
        {
            player.SortingLayerName = "specialEffects";
            player.AnimationState.SetAnimation(0, FieldCleanerClip, false);
        }
        StartCoroutine(LateAnimation(copy, 0));
        StartCoroutine(DieAnimation(copy, FieldCleanerSeconds));
    }

    /// <summary>
    /// The refresh wave: the copy keeps the template's place (across the field) and takes the card's
    /// depth; it and its bone show one frame later, and the bone does the refresh as it travels.
    /// </summary>
    public void RefreshCardAnimation(Card card)
    {
        var copy = Copy(refreshingCardAnimation, "refresh");
        if (copy is null) return;
        var gm = GameManager.instance;
        copy.SetActive(false);
        var p = copy.Transform.Position;
        copy.Transform.Position = new Vector3(p.X, p.Y, card.Transform.Position.Z);
        copy.Transform.LocalScale = Vector3.One;
        PowerUps.activePowerUp.Add(copy);
        var bone = copy.Transform.ChildCount > 0 ? copy.Transform.GetChild(0).GameObject : null;
        bone?.SetActive(false);
        foreach (var player in copy.GetComponentsInChildren<EffectClipPlayer>(true)) player.SortingLayerName = "specialEffects";
        var clip = copy.GetComponent<EffectClipPlayer>();
        if (clip is not null)
            clip.AnimationState.SetAnimation(0, RefreshClip, false).Complete += _ =>
            {
                gm.ClickManagement(0, copy);
                EngineObject.Destroy(copy);
            };
        StartCoroutine(LateAnimation(copy, 0));
        if (bone is not null) StartCoroutine(LateAnimation(bone, 0));
    }

}
