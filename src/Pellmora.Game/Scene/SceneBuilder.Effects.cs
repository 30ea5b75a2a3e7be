using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The effect templates of card play that no power-up or sweep owns: the lock break, the extra
/// card's burst and the win panel's three stars, and the chest effect on the chest panel.
/// </summary>
public static partial class SceneBuilder
{
    /// <summary>
    /// Where each win star's picture sits inside its copy (in the copy's own units, before its turn
    /// and scale), so that with the landing layout the stars land on the panel's three star slots.
    /// </summary>
    public static readonly Vector3[] StarOffsets =
    {
        new(-1.184f, 0.431f, 0),
        new(0, 0.812f, 0),
        new(1.126f, 0.395f, 0),
    };

    /// <summary>
    /// A landed star's picture, in the copy's units (about the size of a star slot), and the box
    /// of its landing. An effect's box in the canvas is measured in world units of 100 pixels.
    /// </summary>
    private const float CanvasPixelsPerUnit = 100f;

    public const float StarPictureSize = 0.87f, StarEffectSize = 1.7f / CanvasPixelsPerUnit;

    private static void FillEffectTemplates(SpineAnimations spine, Transform templates)
    {
        var lockBreak = new GameObject("cardLockSpineAnimation", templates);
        lockBreak.AddComponent<EffectClipPlayer>().Size = new Vector2(1.9f, 1.9f);
        lockBreak.AddComponent<OneShotEffect>().clip = SpineAnimations.LockBreakClip;
        spine.cardLockSpineAnimation = lockBreak;

        // The burst is scaled 0.24 when it plays, so its sizes are about four times the world's.
        var extra = new GameObject("extraCardAnimation", templates);
        var burst = extra.AddComponent<EffectClipPlayer>();
        burst.Size = new Vector2(12, 12);
        burst.Color = new Color(1f, 0.9f, 0.55f, 1);
        var text = new GameObject("text", extra.Transform);
        text.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var label = Text(text, 3.6f, 10, 4, new Color(1f, 0.97f, 0.8f, 1));
        label.SortingLayerName = "specialEffects";
        spine.extraCardAnimation = extra;

        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var root = new GameObject($"star{i + 1}Animation", templates);
            var star = new GameObject("star", root.Transform);
            star.Transform.LocalPosition = StarOffsets[i];
            // The copy is turned by the layout; the star itself stands upright in its slot.
            star.Transform.LocalEulerAngles = new Vector3(0, 0, -SpineAnimations.StarLayout[i].Angle);
            star.AddComponent<EffectClipPlayer>().Size = new Vector2(StarEffectSize, StarEffectSize);
            var lit = new GameObject("lit", star.Transform);
            lit.AddComponent<Image>().Sprite = GameArt.Get("icon_star");
            lit.GetComponent<UIRect>()!.Size = new Vector2(StarPictureSize, StarPictureSize);
            lit.GetComponent<Image>()!.RaycastTarget = false;
            lit.SetActive(false);
            var landing = star.AddComponent<OneShotEffect>();
            landing.clip = SpineAnimations.StarClip;
            landing.showWhenDone = lit;
            landing.destroyWhenDone = false;
            stars[i] = root;
        }
        spine.star1Animation = stars[0];
        spine.star2Animation = stars[1];
        spine.star3Animation = stars[2];
    }

    /// <summary>The chest effect sits behind the chest picture of the chest panel, hidden until a chest opens.</summary>
    private static void FillShellEffects(SpineAnimations spine, ButtonManager bm)
    {
        var picture = bm.chestPanelImage;
        if (!picture) return;
        var window = picture!.Transform.Parent!;
        var fx = new GameObject("chestAnimation", window);
        fx.Transform.LocalPosition = picture.Transform.LocalPosition;
        fx.Transform.SetSiblingIndex(picture.Transform.GetSiblingIndex());
        spine.chestAnimation = fx.AddComponent<EffectClipPlayer>();
        spine.chestAnimation.Size = new Vector2(4.6f, 4.6f) / CanvasPixelsPerUnit;
        fx.SetActive(false);
    }
}
