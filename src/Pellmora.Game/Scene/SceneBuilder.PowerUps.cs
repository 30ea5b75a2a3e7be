using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The power-ups' part of the scene: the bar of four buttons at the bottom right, the dark cover,
/// the dart and the dynamite resting beside their buttons, the fire and wind sweeps, the dynamite's
/// explosion and the balloon pop.
/// </summary>
public static partial class SceneBuilder
{
    /// <summary>The bar's centre on the canvas and the spacing of its buttons (canvas pixels from the centre).</summary>
    public static readonly Vector3 PowerUpBarPosition = new(685, -532, 0);
    public const float PowerUpButtonSpacing = 160, PowerUpButtonSize = 140;

    /// <summary>The fire's piece rises from below the field to above it; the wind's crosses from left to right.</summary>
    public const float FireReach = 7.2f, FireSeconds = 1.0f, WindReach = 12.5f, WindSeconds = 1.2f;

    public sealed class PowerUpTemplates
    {
        public required GameObject Cover, Vertical, Horizontal, Bomb, BalloonPop;
    }

    private static void DefinePowerUpClips()
    {
        EffectClips.Define(SpineAnimations.BombClip, SpineAnimations.BombSeconds);
        EffectClips.Define(SpineAnimations.BalloonClip, 0.6f);
        EffectClips.Define(PowerUps.FireClip, FireSeconds + 0.1f);
        EffectClips.Define(PowerUps.WindClip, WindSeconds + 0.1f);
        EffectClips.Define("windStreak", 0.45f);
    }

    private static PowerUpTemplates BuildPowerUpTemplates(Transform parent)
    {
        // The cover takes the presses meant for the cards beneath it: only the lifted cards can be aimed at.
        var cover = new GameObject("puCover", parent);
        var coverImage = Renderer(cover, "puCover", DrawList.CanvasWidth, DrawList.CanvasHeight);
        coverImage.RaycastTarget = true;

        GameObject Sweep(string name, string pieceName, string head, Vector2 headSize, Vector3 from, Vector3 to, float seconds, string? trail, Color tint, string hitBy)
        {
            var fx = new GameObject(name, parent);
            fx.AddComponent<EffectClipPlayer>().Size = Vector2.Zero; // it only times the sweep
            var piece = new GameObject(pieceName, fx.Transform);
            piece.Transform.LocalPosition = from;
            var item = piece.AddComponent<PU_CollidingItem>();
            item.travel = to;
            item.travelSeconds = seconds;
            item.hitBy = hitBy;
            var way = Vector3.Normalize(to - from);
            if (trail is not null)
            {
                item.trailClip = trail;
                var streak = new GameObject("streak", piece.Transform);
                streak.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(way.Y, way.X) * MathEx.Rad2Deg);
                streak.Transform.LocalPosition = -way * 1.3f;
                var player = streak.AddComponent<EffectClipPlayer>();
                player.Size = new Vector2(3.4f, 1.9f);
                player.Color = tint;
            }
            else
            {
                // The fire leaves a trail of flame below its head.
                var flame = new GameObject("trail", piece.Transform);
                flame.Transform.LocalPosition = -way * 1.5f;
                var fr = flame.AddComponent<SpriteRenderer>();
                fr.Sprite = GameArt.Get("pu_fireTrail");
                fr.Size = new Vector2(1.3f, 3.2f);
                fr.SortingLayerName = "specialEffects";
                fr.SortingOrder = 1;
            }
            var headObject = new GameObject("head", piece.Transform);
            var sr = headObject.AddComponent<SpriteRenderer>();
            sr.Sprite = GameArt.Get(head);
            sr.Size = headSize;
            sr.SortingLayerName = "specialEffects";
            sr.SortingOrder = 2;
            return fx;
        }
        var vertical = Sweep("t_Vertical", "TopPiece", "pu_fireball", new Vector2(1.5f, 1.9f),
            new Vector3(0, -FireReach, 0), new Vector3(0, FireReach, 0), FireSeconds, null, Color.White, "fire");
        var horizontal = Sweep("t_Horizontal", "RightPiece", "pu_windGust", new Vector2(2.0f, 1.5f),
            new Vector3(-WindReach, 0, 0), new Vector3(WindReach, 0, 0), WindSeconds, "windStreak", new Color(0.75f, 0.95f, 1f, 1), "wind");

        var bomb = new GameObject("bombEffect", parent);
        var blast = bomb.AddComponent<EffectClipPlayer>();
        blast.Size = new Vector2(2 * GameManager.BlastRadius + 2.6f, 2 * GameManager.BlastRadius + 2.6f);
        blast.Color = new Color(1f, 0.6f, 0.18f, 1);   // a fiery burst

        var pop = new GameObject("balloonAnimation", parent);
        pop.AddComponent<EffectClipPlayer>().Size = new Vector2(2.2f, 2.2f);
        pop.AddComponent<BalloonAnim>();

        return new PowerUpTemplates { Cover = cover, Vertical = vertical, Horizontal = horizontal, Bomb = bomb, BalloonPop = pop };
    }

    /// <summary>The canvas point of power-up button <paramref name="i"/>, relative to the canvas centre.</summary>
    public static Vector3 PowerUpButtonPosition(int i) =>
        PowerUpBarPosition + new Vector3((i - 1.5f) * PowerUpButtonSpacing, 0, 0);

    private static void FillPowerUps(PowerUps powerUps, PowerUpTemplates t)
    {
        powerUps.puCover = t.Cover;
        powerUps.t_Vertical = t.Vertical;
        powerUps.t_Horizontal = t.Horizontal;
        powerUps.tmpCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.55f, 1.22f), new Keyframe(1, 1));

        // The thrown objects rest hidden beside their buttons, where every throw starts.
        var dartParent = new GameObject("dartParent").Transform;
        powerUps.dartParent = dartParent;
        Transform Thrown(string name, string sprite, Vector2 size, int button)
        {
            var go = new GameObject(name, dartParent);
            var p = PowerUpButtonPosition(button) / 100f;
            go.Transform.Position = new Vector3(p.X, p.Y, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = GameArt.Get(sprite);
            sr.Size = size;
            sr.SortingLayerName = "specialEffects";
            sr.SortingOrder = 5;
            go.SetActive(false);
            return go.Transform;
        }
        var dart = Thrown("Dart", "t_Dart", new Vector2(0.6f, 1.8f), PowerUps.Dart);
        dart.GameObject.AddComponent<Dart>();
        var spin = dart.GameObject.AddComponent<RotateScript>();
        spin.Enabled = false;
        powerUps.t_Dart = dart;
        var tnt = Thrown("Tnt", "t_Dynamite", new Vector2(0.8f, 1.02f), PowerUps.Dynamite);
        powerUps.t_Dynamite = tnt;
    }

    /// <summary>The bar "Canvas/powerUpBar" with the buttons "0" to "3", each with a badge (count, then its shadow).</summary>
    private static void FillPowerUpBar(Canvas canvas, ButtonManager bm, PowerUps powerUps)
    {
        var bar = new GameObject("powerUpBar", canvas.Transform);
        bar.Transform.LocalPosition = PowerUpBarPosition;
        // Beside the level's own texts, under every panel.
        var hud = canvas.Transform.Find("hud");
        if (hud is not null) bar.Transform.SetSiblingIndex(hud.GetSiblingIndex() + 1);
        var back = bar.AddComponent<Image>();
        back.Sprite = GameArt.Get("powerUpBar");
        bar.GetComponent<UIRect>()!.Size = new Vector2(4 * PowerUpButtonSpacing + 60, 170);
        powerUps.botBar = bar.Transform;
        powerUps.gameScreen = bar.Transform;

        bm.defaultPowerUpSprite = GameArt.Get("pu_badge");
        bm.plusSprite = GameArt.Get("pu_plus");
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Transform);
            go.Transform.LocalPosition = PowerUpButtonPosition(i) - PowerUpBarPosition;
            var picture = go.AddComponent<Image>();
            var sprite = GameArt.Get(GameArt.PowerUpPictures[i]);
            picture.Sprite = sprite;
            go.GetComponent<UIRect>()!.Size = new Vector2(PowerUpButtonSize, PowerUpButtonSize);
            var button = go.AddComponent<Button>();
            var badgeObject = new GameObject("badge", go.Transform);
            badgeObject.Transform.LocalPosition = new Vector3(48, -46, 0);
            var badge = badgeObject.AddComponent<Image>();
            badge.Sprite = bm.defaultPowerUpSprite;
            badgeObject.GetComponent<UIRect>()!.Size = new Vector2(64, 64);
            var count = new GameObject("count", badgeObject.Transform);
            count.Transform.LocalPosition = new Vector3(0, 2, 0);
            var label = count.AddComponent<Label>();
            label.FontSize = 36;
            label.Color = Color.White;
            count.GetComponent<UIRect>()!.Size = new Vector2(64, 56);
            // The shadow is drawn after the count: a faint, low offset keeps the count readable.
            var shadowObject = new GameObject("countBG", badgeObject.Transform);
            shadowObject.Transform.LocalPosition = new Vector3(1.5f, -0.5f, 0);
            var shadow = shadowObject.AddComponent<Label>();
            shadow.FontSize = 36;
            shadow.Color = new Color(0.2f, 0.05f, 0f, 0.22f);
            shadowObject.GetComponent<UIRect>()!.Size = new Vector2(64, 56);
            bm.powerUpButtons.Add(button);
            bm.powerUps.Add(badge);
            bm.powerUpSpritesInGame.Add(sprite);
        }
    }
}
