/*
 * Fills the world with a self-running demo out of GameObjects, components and looping tweens.
 * Build is the entry point: it names the sorting layers, sets up camera, table and audio, then
 * hands over to one private builder per area. The single sfx source made there is passed to the
 * fan and the interface, so card flips and button clicks share it. There is no update method:
 * after Build returns, motion comes from the tweens and effect players, and state such as a card's
 * side or the click count lives in local variables captured by callbacks.
 */
using System.Globalization;
using System.Numerics;
using Pellmora.Desktop.Fonts;
using Pellmora.Engine;

namespace Pellmora.Desktop.Demo;

/// <summary>
/// The host's show-case, until the game brings a scene of its own: the felt table, a fan of
/// twelve cards turning over one after another, a card gliding to and fro, a button with a
/// click counter, a bar and a radial timer, effects, and a line of text per language.
/// </summary>
public static class DemoScene
{
    /// <summary>The fan's faces, left to right: mixed suits, a gold face, the joker and a gold back.</summary>
    public static readonly IReadOnlyList<string> FanFaces = new[]
    {
        "maca_A", "kupa_K", "karo_Q", "sinek_J", "kupa_9", "maca_6",
        "karo_A_gold", "sinek_4", "kupa_1", "jokerCs", "maca_Q", "goldBG",
    };

    /// <summary>
    /// Seconds between the starts of neighbouring cards. BuildFan subtracts each card's start delay
    /// from its closing pause, so this value, the number of faces and CycleSeconds limit one
    /// another: the last start must not exceed CycleSeconds / 2 - FlipSeconds, which is 3.88.
    /// </summary>
    public const float FlipStagger = 0.3f;
    public const float CycleSeconds = 9f;

    public static void Build(Scene scene)
    {
        // Defined before any renderer is made, because the builders below refer to these layers by
        // string. A renamed layer has to be changed in those builders too.
        SortingLayers.Define("background", "Default", "cards", "specialEffects", "ui");
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.2f, 0.13f);

        var table = new GameObject("table").AddComponent<SpriteRenderer>();
        table.Sprite = SpriteLibrary.Get("table");
        table.SortingLayerName = "background";

        var sfx = new GameObject("sfx").AddComponent<AudioSource>();
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.Clip = AudioClips.Get("music");
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();

        BuildFan(sfx);
        BuildGlider();
        BuildEffects();
        BuildInterface(sfx);
    }

    /// <summary>
    /// Two objects per card keep layout and animation apart: the slot holds the place and tilt on
    /// the arc, while the child card is what the flip scales and turns. Flip can therefore end on
    /// zero rotation and scale 1 without knowing where in the fan the card sits.
    /// </summary>
    private static void BuildFan(AudioSource sfx)
    {
        var fan = new GameObject("fan");
        int n = FanFaces.Count;
        var arcCenter = new Vector2(0, -5.3f);
        const float radius = 8.6f, spread = 30f;
        for (int i = 0; i < n; i++)
        {
            // Spreads the cards evenly from -30 to +30 degrees, about 5.45 apart for twelve faces.
            // The division by n - 1 needs at least two faces; with one it would be 0 / 0 and give
            // NaN positions.
            float deg = -spread + 2 * spread * i / (n - 1);
            float rad = deg * MathF.PI / 180f;
            var slot = new GameObject("slot " + i, fan.Transform);
            // The angle is measured from straight up, positive to the right, hence sine for x and
            // cosine for y. The first card, at -30 degrees, lands at about (-4.3, 2.15); an angle
            // of 0 would give the top of the arc at y = 3.3.
            slot.Transform.LocalPosition = new Vector3(arcCenter.X + MathF.Sin(rad) * radius, arcCenter.Y + MathF.Cos(rad) * radius, 0);
            slot.Transform.LocalEulerAngles = new Vector3(0, 0, -deg);

            var card = new GameObject("card " + FanFaces[i], slot.Transform);
            var sr = card.AddComponent<SpriteRenderer>();
            sr.Sprite = SpriteLibrary.Get("cardBG");
            sr.SortingLayerName = "cards";
            sr.SortingOrder = i;

            var face = SpriteLibrary.Get(FanFaces[i]);
            var back = SpriteLibrary.Get("cardBG");
            // Declared inside the loop so that each card's Swap captures its own flag, renderer
            // and sprites. One loop of the sequence calls Swap twice, which brings the flag back
            // to false in time for the next round.
            bool faceUp = false;
            void Swap()
            {
                faceUp = !faceUp;
                sr.Sprite = faceUp ? face : back;
            }

            float start = 0.4f + i * FlipStagger;
            float half = CycleSeconds / 2;
            // The pauses are chosen so that each card's loop lasts exactly CycleSeconds, whatever
            // its start: start + 0.62 + 3.88 + 0.62 + (3.88 - start) = 9. Equal lengths keep the
            // wave of flips from drifting apart over many loops. The last card starts at 0.4 + 11
            // * 0.3 = 3.7, leaving a closing pause of 0.18; a thirteenth card would make it
            // negative.
            var seq = Tweens.Sequence()
                .AppendInterval(start)
                .Append(Flip(card.Transform, Swap, sfx))
                .AppendInterval(half - FlipSeconds)
                .Append(Flip(card.Transform, Swap, sfx))
                .AppendInterval(CycleSeconds - half - FlipSeconds - start);
            seq.SetTarget(card.Transform).SetLoops(-1);
        }
    }

    /// <summary>
    /// Must equal the sum of the four tweens in Flip, 0.12 + 0.17 + 0.17 + 0.16, since BuildFan
    /// computes its pauses from it. A changed tween length there without a change here alters the
    /// cycle. The swap happens after the first two tweens, 0.29 seconds in, when the card is
    /// edge-on and the sprite change cannot be seen.
    /// </summary>
    public const float FlipSeconds = 0.62f;

    /// <summary>The two-stage turn: lift a little, turn edge-on about y, change sides, turn back, settle.</summary>
    private static Sequence Flip(Transform card, Action swap, AudioSource sfx) =>
        Tweens.Sequence()
            .AppendCallback(() => sfx.PlayOneShot(AudioClips.Get("cardFlip"), 0.8f))
            .Append(card.DOScale(1.12f, 0.12f).SetEase(Ease.OutQuad))
            .Append(card.DOLocalRotate(new Vector3(0, 90, 0), 0.17f).SetEase(Ease.InQuad))
            .AppendCallback(swap)
            .Append(card.DOLocalRotate(Vector3.Zero, 0.17f).SetEase(Ease.OutQuad))
            .Append(card.DOScale(1f, 0.16f).SetEase(Ease.OutBack));

    /// <summary>
    /// Builds the moving card and, to the right, two still cards with an icon as child, so the icon
    /// follows its card's place and tilt.
    /// </summary>
    private static void BuildGlider()
    {
        var glider = new GameObject("glider");
        glider.Transform.LocalPosition = new Vector3(-9.2f, -0.2f, 0);
        var sr = glider.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteLibrary.Get("kupa_K_gold");
        sr.SortingLayerName = "cards";
        // The fan uses orders 0 to 11 in this same layer, so 50 keeps the glider clear of them.
        sr.SortingOrder = 50;
        // Move and tilt share duration, ease and loop type, which keeps them in step: a full trip
        // there and back takes 4.8 seconds for both.
        glider.Transform.DOMove(new Vector3(-6.4f, 0.5f, 0), 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        glider.Transform.DOLocalRotate(new Vector3(0, 0, -12), 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // A face-down card with a lock on it, to show the overlays.
        var locked = new GameObject("locked card");
        locked.Transform.LocalPosition = new Vector3(7.9f, 0.1f, 0);
        locked.Transform.LocalEulerAngles = new Vector3(0, 0, 6);
        var back = locked.AddComponent<SpriteRenderer>();
        back.Sprite = SpriteLibrary.Get("refreshCardBG");
        back.SortingLayerName = "cards";
        var icon = new GameObject("refresh icon", locked.Transform).AddComponent<SpriteRenderer>();
        icon.Sprite = SpriteLibrary.Get("refreshSprite");
        icon.SortingLayerName = "cards";
        icon.SortingOrder = 1;

        var other = new GameObject("cleaner card");
        other.Transform.LocalPosition = new Vector3(9.4f, -0.15f, 0);
        other.Transform.LocalEulerAngles = new Vector3(0, 0, -5);
        var otherBack = other.AddComponent<SpriteRenderer>();
        otherBack.Sprite = SpriteLibrary.Get("horizontalCardBG");
        otherBack.SortingLayerName = "cards";
        // Orders 2 and 3 place this card and its arrows above the neighbouring card's icon, which
        // has order 1.
        otherBack.SortingOrder = 2;
        var arrows = new GameObject("arrows", other.Transform).AddComponent<SpriteRenderer>();
        arrows.Sprite = SpriteLibrary.Get("horizontalCleanerSprite");
        arrows.SortingLayerName = "cards";
        arrows.SortingOrder = 3;
    }

    private static void BuildEffects()
    {
        // The clips are defined before the players below ask for them by the same names.
        EffectClips.Define("sparkle", 1.6f);
        EffectClips.Define("ring_pulse", 1.4f);
        var sparkle = new GameObject("sparkles");
        // Close to the middle of the glider's path, which runs from x = -9.2 to -6.4, so the card
        // passes through the sparkles.
        sparkle.Transform.LocalPosition = new Vector3(-7.8f, 0.2f, 0);
        var sp = sparkle.AddComponent<EffectClipPlayer>();
        sp.Size = new Vector2(3.2f, 3.2f);
        sp.AnimationState.SetAnimation(0, "sparkle", true);

        var ring = new GameObject("ring");
        ring.Transform.LocalPosition = new Vector3(8.6f, 0f, 0);
        var rp = ring.AddComponent<EffectClipPlayer>();
        rp.Size = new Vector2(4.4f, 4.4f);
        rp.Color = new Color(1f, 0.9f, 0.55f, 0.9f);
        // Shares the table's layer rather than the cards' one, with an order of its own; it is
        // centred between the two still cards at x = 7.9 and 9.4.
        rp.SortingLayerName = "background";
        rp.SortingOrder = 5;
        rp.AnimationState.SetAnimation(0, "ring_pulse", true);
    }

    private static void BuildInterface(AudioSource sfx)
    {
        var canvasGo = new GameObject("ui");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var root = canvasGo.Transform;

        // Title and the suit symbols across the top.
        AddLabel(root, "title", new Vector2(0, 560), new Vector2(900, 90), "Pellmora", 68, Color.White, TextAlign.MiddleCenter, shadow: true);
        AddLabel(root, "symbols", new Vector2(-860, 560), new Vector2(420, 90),
            "<color=#ffffff>♠</color> <color=#ff5a5f>♥</color> <color=#ff5a5f>♦</color> <color=#ffffff>♣</color> <color=#ffd560>∞</color>",
            58, Color.White, TextAlign.MiddleLeft, shadow: true);
        for (int s = 0; s < 4; s++)
        {
            var names = new[] { "suit_maca", "suit_kupa", "suit_karo", "suit_sinek_empty" };
            // The name serves both as object name and as sprite key. The four suits stand at x =
            // 760, 852, 944 and 1036.
            AddImage(root, names[s], new Vector2(760 + s * 92, 560), new Vector2(80, 80), names[s]);
        }

        // One line per language, each with its shadow twin, along the lower left.
        float y = -190;
        foreach (var (_, text) in GlyphSet.LanguageSamples)
        {
            AddLabel(root, "lang", new Vector2(-360, y), new Vector2(1400, 56), text, 34, Color.White, TextAlign.MiddleLeft, shadow: true);
            y -= 64;
        }

        // The panel with the click counter, the button, a bar and a radial timer.
        var panel = AddImage(root, "panel", new Vector2(760, -345), new Vector2(620, 470), "panel");
        AddLabel(panel.Transform, "panel title", new Vector2(0, 180), new Vector2(560, 70), "<b>Demo</b>", 48, new Color(0.36f, 0.22f, 0.08f), TextAlign.MiddleCenter, shadow: false);
        // Made without a shadow because its text changes: AddLabel returns only the front label,
        // so a shadow twin would go on showing the first text.
        var counter = AddLabel(panel.Transform, "counter", new Vector2(0, 110), new Vector2(560, 60), "Clicks: 0", 40, new Color(0.25f, 0.17f, 0.1f), TextAlign.MiddleCenter, shadow: false);

        var buttonImg = AddImage(panel.Transform, "button", new Vector2(0, 10), new Vector2(320, 120), "button_green");
        var button = buttonImg.GameObject.AddComponent<Button>();
        AddLabel(buttonImg.Transform, "button text", new Vector2(0, 6), new Vector2(300, 100), "Tap me!", 44, Color.White, TextAlign.MiddleCenter, shadow: true);
        // Captured by the listener, which keeps the count alive after this method returns; calling
        // Build again starts a new count at 0.
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            counter.Text = string.Create(CultureInfo.InvariantCulture, $"Clicks: {clicks}");
            sfx.PlayOneShot(AudioClips.Get("buttonClick"));
        });

        AddImage(panel.Transform, "bar back", new Vector2(-40, -100), new Vector2(400, 48), "bar_back");
        var fill = AddImage(panel.Transform, "bar fill", new Vector2(-40, -100), new Vector2(400, 48), "bar_fill");
        fill.Fill = FillMethod.Horizontal;
        // The low end of the swing: the bar grows from 0.15 to 1 in 2.5 seconds and shrinks back
        // in the same time.
        fill.FillAmount = 0.15f;
        fill.DOFillAmount(1f, 2.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        AddImage(panel.Transform, "timer back", new Vector2(215, -100), new Vector2(84, 84), "icon_star_empty");
        var timer = AddImage(panel.Transform, "timer", new Vector2(215, -100), new Vector2(84, 84), "icon_star");
        timer.Fill = FillMethod.Radial360;
        timer.FillAmount = 0;
        // Restart, unlike the bar's Yoyo, jumps from full back to empty every 3 seconds, as a
        // countdown clock would begin anew.
        timer.DOFillAmount(1f, 3f).SetLoops(-1, LoopType.Restart);

        var icons = new[] { "icon_coin", "icon_heart", "icon_settings", "icon_undo", "icon_close" };
        // Five icons 100 apart from x = -200 to 200 are centred on the panel; another entry in the
        // array would need a new starting x to stay centred.
        for (int i = 0; i < icons.Length; i++)
            AddImage(panel.Transform, icons[i], new Vector2(-200 + i * 100, -180), new Vector2(72, 72), icons[i]);
    }

    /// <summary>
    /// The position is relative to the parent, so children of the panel move with it. The image is
    /// returned so that callers can hang a button, children or a fill on it.
    /// </summary>
    private static Image AddImage(Transform parent, string name, Vector2 position, Vector2 size, string sprite)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.AddComponent<UIRect>().Size = size;
        var img = go.AddComponent<Image>();
        img.Sprite = SpriteLibrary.Get(sprite);
        return img;
    }

    /// <summary>A label, and when asked its shadow: the same text in translucent black, a little lower and to the right, drawn first.</summary>
    private static Label AddLabel(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlign align, bool shadow)
    {
        if (shadow)
        {
            var sgo = new GameObject(name + " shadow", parent);
            sgo.Transform.LocalPosition = new Vector3(position + new Vector2(3, -4), 0);
            sgo.AddComponent<UIRect>().Size = size;
            var sl = sgo.AddComponent<Label>();
            // Tags are stripped because colour tags, like those in the suit symbols, would tint
            // parts of the shadow instead of leaving it black.
            sl.Text = Log.StripTags(text);
            sl.FontSize = fontSize;
            sl.Color = new Color(0, 0, 0, 0.45f);
            sl.Align = align;
            sl.Wrap = false;
        }
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.AddComponent<UIRect>().Size = size;
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        label.Wrap = false;
        return label;
    }
}
