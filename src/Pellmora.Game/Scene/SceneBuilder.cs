using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Builds the game's one scene the way an editor would have: the camera and table, the board
/// holders, the templates (card, lock, balloon, goal icon), the managers with their fields and
/// images, and the level's bars. Layout numbers live here, not in the behaviour code.
///
/// World units: the camera shows 22.08 x 12.42 units (100 canvas pixels a unit). The board holders
/// are scaled 0.01, so level files, card sizes and deck offsets are written in canvas pixels.
/// </summary>
public static partial class SceneBuilder
{
    public static readonly Vector3 FieldPosition = new(0f, 0.55f, 0f);
    public static readonly Vector3 DeckPosition = new(-2.6f, -4.65f, 0f);
    /// <summary>
    /// The balloon's needle on a key card: its tip is stuck into the middle of the card's top edge and
    /// its head stands out above, clear of the rank index in the top left corner and of the counter
    /// badge in the top right.
    /// </summary>
    public static readonly Vector3 NeedlePosition = new(10, 122, 0);
    public static readonly Vector2 NeedleSize = new(48, 72);
    public static readonly Vector3 PilePosition = new(0.9f, -4.65f, 0f);
    public const float HolderScale = 0.01f;

    /// <summary>The objects the rest of the game (and tests) reach for.</summary>
    public sealed class Built
    {
        public required Scene Scene;
        public required GameManager Game;
        public required CreateLevel Level;
        public required GoalsManager Goals;
        public required Canvas Canvas;
    }

    public static Built Build(Scene? scene = null)
    {
        scene ??= new Scene();
        SortingLayers.Define("background", "Default", "cards", "specialEffects", "garbage", "ui");
        GameArt.RegisterAll();
        EffectClips.Define("balloonPop", 0.6f);
        EffectClips.Define(SpineAnimations.LockBreakClip, 0.5f);
        EffectClips.Define(SpineAnimations.StarClip, 0.45f);
        EffectClips.Define(SpineAnimations.ChestOpenClip, 0.733f);
        EffectClips.Define(SpineAnimations.ChestLoopClip, 2.4f);
        DefineSweepClips();
        DefinePowerUpClips();

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var fit = camera.GameObject.AddComponent<CameraAspectRatioScaler>();
        fit.ReferenceResolution = new Vector2(DrawList.CanvasWidth, DrawList.CanvasHeight);
        fit.ZoomFactor = Vector3.One;

        // The table is built switched off so that its background fitting wakes with the sprite set.
        var tableObject = new GameObject("table");
        tableObject.SetActive(false);
        var table = tableObject.AddComponent<SpriteRenderer>();
        table.Sprite = GameArt.Get("table");
        table.Size = new Vector2(DrawList.CanvasWidth / 100f, DrawList.CanvasHeight / 100f);
        table.SortingLayerName = "background";
        tableObject.AddComponent<BackgroundManager>();
        tableObject.SetActive(true);

        // Root order is drawing order within a sorting layer: balloons over the field, the pile over the deck.
        var lockParent = Holder("lockParent", FieldPosition);
        var field = Holder("fieldCardsParent", FieldPosition);
        var webParent = Holder("sublevelWebParent", FieldPosition);
        var sublevelParent = Holder("sublevelParent", FieldPosition);
        var obstacles = Holder("obstacles", FieldPosition);
        var deck = Holder("deckHolder", DeckPosition);
        var pile = Holder("collectedCardHolder", PilePosition);
        var garbage = Holder("garbageParent", FieldPosition);
        var effects = new GameObject("effects").Transform;

        var templates = new GameObject("templates");
        templates.SetActive(false);
        var refCard = BuildCardTemplate(templates.Transform);
        var refLock = BuildLockTemplate(templates.Transform);
        var obRef = BuildBalloonTemplate(templates.Transform);
        var cleanerEffects = BuildCleanerTemplates(templates.Transform);
        var fieldCleanerTemplate = BuildFieldCleanerTemplate(templates.Transform);
        var refreshTemplate = BuildRefreshTemplate(templates.Transform);
        var powerUpTemplates = BuildPowerUpTemplates(templates.Transform);
        var web = new GameObject("sublevelweb", templates.Transform);
        var webImage = web.AddComponent<SpriteRenderer>();
        webImage.Sprite = GameArt.Get("web");
        webImage.Size = new Vector2(900, 600);
        webImage.SortingLayerName = "cards";
        webImage.SortingOrder = -1;

        var canvas = BuildCanvas(out var goalsBar, out var refIcon, out var starBar, out var stars);
        refIcon.Transform.SetParent(templates.Transform, false);
        web.Transform.Position = new Vector3(10.2f, FieldPosition.Y, 0);
        var streakBar = BuildStreakBar(out var streakIcon);

        // Managers are built switched off, filled in, then switched on, so each wakes with its fields set.
        var managers = new GameObject("Managers");
        managers.SetActive(false);
        var gmObject = new GameObject("GameManager", managers.Transform);
        var gm = gmObject.AddComponent<GameManager>();
        gm.diffController = gmObject.AddComponent<DifficultyController>();
        gm.scoreController = gmObject.AddComponent<ScoreController>();
        gm.suitController = gmObject.AddComponent<SuitController>();
        gm.fieldCardsParent = field;
        gm.deckHolder = deck;
        gm.collectedCardHolder = pile;
        gm.garbageParent = garbage;
        gm.lockParent = lockParent;
        gm.obstacles = obstacles;
        gm.sublevelParent = sublevelParent;
        gm.sublevelWebParent = webParent;
        gm.effects = effects;
        gm.refCard = refCard;
        gm.refLock = refLock;
        gm.obRef = obRef;
        gm.sublevelwebRef = web;
        gm.animationList = cleanerEffects;
        gm.starProgressBar = starBar;
        gm.stars = stars;
        FillImages(gm);

        var level = new GameObject("CreateLevel", managers.Transform).AddComponent<CreateLevel>();
        var goals = new GameObject("GoalsManager", managers.Transform).AddComponent<GoalsManager>();
        goals.goalsBar = goalsBar;
        goals.refIcon = refIcon;
        goals.clearAllCards_Sp = GameArt.Get("goal_allCards");
        goals.clearGolds_Sp = GameArt.Get("goal_gold");
        goals.clearHearts_Sp = GameArt.Get("suit_kupa");
        goals.clearClubs_Sp = GameArt.Get("suit_sinek");
        goals.clearDiamonds_Sp = GameArt.Get("suit_karo");
        goals.clearSpades_Sp = GameArt.Get("suit_maca");
        goals.clearBlacks_Sp = GameArt.Get("goal_black");
        goals.clearReds_Sp = GameArt.Get("goal_red");

        var locks = new GameObject("LockManager", managers.Transform).AddComponent<LockManager>();
        foreach (var w in GameArt.SuitWords)
        {
            locks.suitList.Add(GameArt.Get("suit_" + w));
            locks.emptySuitList.Add(GameArt.Get("suit_" + w + "_empty"));
        }
        BuildAudio(new GameObject("AudioPlayer", managers.Transform));
        var tutorial = new GameObject("TutorialManager", managers.Transform).AddComponent<TutorialManager>();
        var spine = new GameObject("SpineAnimations", managers.Transform).AddComponent<SpineAnimations>();
        spine.fieldCleaner = fieldCleanerTemplate;
        spine.refreshingCardAnimation = refreshTemplate;
        spine.bombEffect = powerUpTemplates.Bomb;
        spine.balloonAnimation = powerUpTemplates.BalloonPop;
        FillEffectTemplates(spine, templates.Transform);
        var powerUps = new GameObject("PowerUps", managers.Transform).AddComponent<PowerUps>();
        FillPowerUps(powerUps, powerUpTemplates);
        var strike = new GameObject("StrikeManager", managers.Transform).AddComponent<StrikeManager>();
        strike.streakBar = streakBar;
        strike.streakIcon = streakIcon;
        strike.strikeOff = GameArt.Get("streak_off");
        strike.strikeRed = GameArt.Get("streak_on");
        new GameObject("PlayfabManager", managers.Transform).AddComponent<PlayfabManager>();
        var mapManager = new GameObject("MapManager", managers.Transform).AddComponent<MapManager>();
        mapManager.gameBG = table;
        mapManager.gameBackgrounds = Enumerable.Range(1, MapScreen.MapCount).Select(m => GameArt.Get(m == 1 ? "table" : "table_" + m)).ToList();
        new GameObject("AdManager", managers.Transform).AddComponent<AdManager>();
        var store = new GameObject("InAppPurchaseManager", managers.Transform).AddComponent<InAppPurchaseManager>();
        new GameObject("LocalNotificationManager", managers.Transform).AddComponent<LocalNotificationManager>();
        var inbox = new GameObject("InboxManager", managers.Transform).AddComponent<InboxManager>();
        var buttons = new GameObject("ButtonManager", managers.Transform).AddComponent<ButtonManager>();
        var sceneTexts = new ShellPanels.SceneTexts();
        ShellPanels.Build(canvas, buttons, tutorial, sceneTexts, mapManager, goals, store, inbox);
        var settings = ShellPanels.BuildSettingsPanels(canvas, buttons, sceneTexts, managers.Transform);
        gm.hints = ShellPanels.Hints.ToList();
        FillPowerUpBar(canvas, buttons, powerUps);
        tutorial.powerUpsTransforms = buttons.powerUpButtons.Select(b => b ? b!.Transform : null).ToList();
        tutorial.tutorialArrowGameobject = ShellPanels.TutorialArrow(canvas);
        // The pointer lies under the tutorial popup: a popup over the card it points at hides it until
        // the popup closes, instead of standing on the popup's text.
        if (tutorial.tutorialPanel)
            tutorial.tutorialArrowGameobject.Transform.SetSiblingIndex(tutorial.tutorialPanel!.Transform.GetSiblingIndex());
        // The deck is tapped through its cards; this button only carries whether taps are taken.
        var deckLock = new GameObject("deckClick", managers.Transform);
        buttons.deckClick = deckLock.AddComponent<Button>();
        FillShellEffects(spine, buttons);
        gm.buyCardsPopup = buttons.buyCardsPanel;
        // Created after the shell, whose labels it writes when it wakes.
        var localization = new GameObject("LocalizationManager", managers.Transform).AddComponent<LocalizationManager>();
        localization.textList = sceneTexts.textList.ToList();
        localization.duplicatedTextList = sceneTexts.duplicatedTextList.ToList();
        localization.supportTypeTR = SupportTopics.Turkish.ToList();
        localization.supportTypeEN = SupportTopics.English.ToList();
        localization.supportTypeDE = SupportTopics.German.ToList();
        localization.supportTypeES = SupportTopics.Spanish.ToList();
        localization.supportTypeFR = SupportTopics.French.ToList();
        localization.languageSelector = settings.LanguageFlag;
        localization.languageSprites = LocalizationManager.Cycle.Select(code => (Sprite?)GameArt.Get("flag_" + code)).ToList();

        managers.SetActive(true);
        return new Built { Scene = scene, Game = gm, Level = level, Goals = goals, Canvas = canvas };
    }

    /// <summary>The streak bar beside the deck: eight lamps in a row; the streak's card flies from the icon above them.</summary>
    private static Transform BuildStreakBar(out Transform streakIcon)
    {
        var bar = new GameObject("streakBar").Transform;
        bar.LocalPosition = new Vector3(-9.6f, -5.75f, 0);
        bar.LocalScale = new Vector3(HolderScale, HolderScale, 1);
        for (int i = 0; i < 8; i++)
        {
            var lamp = new GameObject($"streak{i}", bar);
            lamp.Transform.LocalPosition = new Vector3(i * 46, 0, 0);
            Renderer(lamp, "streak_off", 40, 40, 1);
        }
        var icon = new GameObject("streakIcon");
        icon.Transform.LocalPosition = new Vector3(-7.9f, -4.9f, 0);
        icon.Transform.LocalScale = Vector3.One;
        streakIcon = icon.Transform;
        return bar;
    }

    private static Transform Holder(string name, Vector3 position)
    {
        var t = new GameObject(name).Transform;
        t.LocalPosition = position;
        t.LocalScale = new Vector3(HolderScale, HolderScale, 1);
        return t;
    }

    private static SpriteRenderer Renderer(GameObject go, string? sprite, float w, float h, int order = 0)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        if (sprite is not null) sr.Sprite = GameArt.Get(sprite);
        sr.Size = new Vector2(w, h);
        sr.SortingLayerName = "cards";
        sr.SortingOrder = order;
        return sr;
    }

    private static WorldText Text(GameObject go, float fontSize, float w, float h, Color color)
    {
        var t = go.AddComponent<WorldText>();
        t.FontSize = fontSize;
        t.Size = new Vector2(w, h);
        t.Color = color;
        t.SortingLayerName = "cards";
        return t;
    }

    /// <summary>
    /// The card: its own image is the background (back or front base); child 0 the face, 1 the
    /// extra-card label, 2 the lock icon, 3 the changing overlay, 4 the joker head, 5 the counter
    /// badge, 6 the detection points, 7 the needle marker. Its box and circle decide what overlaps what.
    /// </summary>
    private static GameObject BuildCardTemplate(Transform parent)
    {
        var card = new GameObject("refCard", parent);
        Renderer(card, "cardBG", GameArt.CardWidth, GameArt.CardHeight);
        // Every card's button plays it; copies of the template keep the binding.
        card.AddComponent<Button>().OnClick.AddListener(() => GameManager.instance.OnCardClick());

        var face = new GameObject("face", card.Transform);
        Renderer(face, null, GameArt.CardWidth, GameArt.CardHeight);
        var glyphPlaces = new[] { new Vector3(-42, 62, 0), new Vector3(42, -10, 0), new Vector3(-42, 10, 0), new Vector3(42, -62, 0) };
        var glyphSizes = new[] { new Vector2(56, 64), new Vector2(56, 64), new Vector2(56, 56), new Vector2(56, 56) };
        for (int i = 0; i < 4; i++)
        {
            var g = new GameObject(i < 2 ? $"rank{i + 1}" : $"suit{i - 1}", face.Transform);
            g.Transform.LocalPosition = glyphPlaces[i];
            Renderer(g, null, glyphSizes[i].X, glyphSizes[i].Y);
            g.SetActive(false);
        }

        var extra = new GameObject("extraLabel", card.Transform);
        var extraText = new GameObject("text", extra.Transform);
        Text(extraText, 72, 150, 90, new Color(1f, 0.93f, 0.55f, 1));
        extra.SetActive(false);

        var lockIcon = new GameObject("lockIcon", card.Transform);
        lockIcon.Transform.LocalPosition = new Vector3(0, -8, 0);
        Renderer(lockIcon, "lockCardSprite", 72, 84);
        lockIcon.SetActive(false);

        var overlay = new GameObject("changingOverlay", card.Transform);
        Renderer(overlay, "changingSprite", GameArt.CardWidth, GameArt.CardHeight);
        overlay.SetActive(false);

        var head = new GameObject("jokerHead", card.Transform);
        head.Transform.LocalPosition = new Vector3(0, 70, 0);
        Renderer(head, "jokerHead", 90, 70);
        head.SetActive(false);

        var badge = new GameObject("counterBadge", card.Transform);
        badge.Transform.LocalPosition = new Vector3(54, 86, 0);
        Renderer(badge, "counterBadge", 64, 64);
        var badgeText = new GameObject("count", badge.Transform);
        Text(badgeText, 40, 64, 56, Color.White);
        badge.SetActive(false);

        var points = new GameObject("detectionPoints", card.Transform);
        var pointPlaces = new[]
        {
            new Vector3(-70, 102, 0), new Vector3(70, 102, 0), new Vector3(70, -102, 0), new Vector3(-70, -102, 0),
            // The edge points sit a hair inside the card, so that a sweep takes the cards that overlap
            // its band and not the ones that only touch its edge (rows lie 112 apart, half a card).
            new Vector3(0, 108, 0), new Vector3(78, 0, 0), new Vector3(0, -108, 0), new Vector3(-78, 0, 0),
        };
        for (int i = 0; i < pointPlaces.Length; i++)
            new GameObject($"point{i}", points.Transform).Transform.LocalPosition = pointPlaces[i];

        var needle = new GameObject("needle", card.Transform);
        needle.Transform.LocalPosition = NeedlePosition;
        Renderer(needle, "needle", NeedleSize.X, NeedleSize.Y);
        needle.SetActive(false);

        // Slightly inside the card's edges, so cards that only touch do not count as covering.
        var box = card.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(GameArt.CardWidth - 12, GameArt.CardHeight - 12);
        var circle = card.AddComponent<CircleCollider2D>();
        circle.Radius = 56;
        card.AddComponent<Rigidbody2D>();
        return card;
    }

    // ---- effects ----

    /// <summary>How far a cleaner's piece travels out from the cleaner, and in what time (the whole field and then some).</summary>
    public const float SweepReach = 20f, SweepSeconds = 1.0f;
    /// <summary>The refresh wave's bone runs from one side of the field to the other in this time.</summary>
    public const float RefreshSeconds = 1.5f, RefreshReach = 12f;

    private static void DefineSweepClips()
    {
        EffectClips.Define(GameManager.SweepClipOf(0), SweepSeconds + 0.05f);
        EffectClips.Define(GameManager.SweepClipOf(2), SweepSeconds + 0.05f);
        EffectClips.Define("cleanerStreak", 0.35f);
        EffectClips.Define(SpineAnimations.FieldCleanerClip, SpineAnimations.FieldCleanerSeconds);
        EffectClips.Define(SpineAnimations.RefreshClip, RefreshSeconds + 0.1f);
        EffectClips.Define("refreshWave", 0.5f);
        EffectClips.Define(SpineAnimations.ExtraCardClip, SpineAnimations.ExtraCardSeconds * SpineAnimations.ExtraCardTimeScale);
    }

    /// <summary>
    /// The cleaners' effects, in the order their animation numbers name them: 0 the horizontal
    /// cleaner (pieces "RightPiece" and "LeftPiece"), 2 the vertical one ("TopPiece" and
    /// "BottomPiece"); entry 1 is no effect of its own. Each effect flashes at the cleaner while its
    /// two pieces fly out, each drawn as a streak pointing the way it flies.
    /// </summary>
    private static List<Transform> BuildCleanerTemplates(Transform parent)
    {
        GameObject Effect(string name, (string Piece, Vector3 Way)[] pieces)
        {
            var fx = new GameObject(name, parent);
            var flash = fx.AddComponent<EffectClipPlayer>();
            flash.Size = new Vector2(2.4f, 2.4f);
            foreach (var (pieceName, way) in pieces)
            {
                var piece = new GameObject(pieceName, fx.Transform);
                var boost = piece.AddComponent<BoostEffect>();
                boost.travel = way * SweepReach;
                boost.travelSeconds = SweepSeconds;
                var streak = new GameObject("streak", piece.Transform);
                streak.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(way.Y, way.X) * MathEx.Rad2Deg);
                // The streak's head leads: the box reaches back from the piece along where it came from.
                streak.Transform.LocalPosition = -way * 1.2f;
                var trail = streak.AddComponent<EffectClipPlayer>();
                trail.Size = new Vector2(3.2f, 1.5f);
            }
            return fx;
        }
        var horizontal = Effect("horizontalCleanerEffect", new[] { ("RightPiece", Vector3.UnitX), ("LeftPiece", -Vector3.UnitX) });
        var none = new GameObject("noCleanerEffect", parent);
        var vertical = Effect("verticalCleanerEffect", new[] { ("TopPiece", Vector3.UnitY), ("BottomPiece", -Vector3.UnitY) });
        return new List<Transform> { horizontal.Transform, none.Transform, vertical.Transform };
    }

    /// <summary>The field cleaner's burst: a flash and a ring as wide as the blast.</summary>
    private static GameObject BuildFieldCleanerTemplate(Transform parent)
    {
        var fx = new GameObject("fieldCleaner", parent);
        fx.AddComponent<EffectClipPlayer>().Size = new Vector2(2 * GameManager.BlastRadius + 1.6f, 2 * GameManager.BlastRadius + 1.6f);
        return fx;
    }

    /// <summary>
    /// The refresh wave: it sits over the field; its bone (child 0) starts at the field's left edge
    /// and runs to its right edge, drawn as a tall wave of water. The root only times the wave, so
    /// its own box is empty.
    /// </summary>
    private static GameObject BuildRefreshTemplate(Transform parent)
    {
        var fx = new GameObject("refreshingCardAnimation", parent);
        fx.Transform.LocalPosition = new Vector3(0, FieldPosition.Y, 0);
        fx.AddComponent<EffectClipPlayer>().Size = Vector2.Zero;
        var bone = new GameObject("bone", fx.Transform);
        bone.Transform.LocalPosition = new Vector3(-RefreshReach, 0, 0);
        var rb = bone.AddComponent<RefreshBone>();
        rb.travel = new Vector3(RefreshReach, 0, 0);
        rb.travelSeconds = RefreshSeconds;
        bone.AddComponent<EffectClipPlayer>().Size = new Vector2(2.2f, 10.5f);
        return fx;
    }

    /// <summary>The lock: its ring image; child 0 the pointer, child 1 the holder of the suit icons.</summary>
    private static GameObject BuildLockTemplate(Transform parent)
    {
        var lk = new GameObject("refLock", parent);
        Renderer(lk, "lockRing", 400, 400, -1);
        var pointer = new GameObject("pointer", lk.Transform);
        Renderer(pointer, "lockPointer", 60, 120, 2);
        pointer.SetActive(false);
        new GameObject("suits", lk.Transform);
        return lk;
    }

    private static GameObject BuildBalloonTemplate(Transform parent)
    {
        var balloon = new GameObject("obRef", parent);
        Renderer(balloon, "balloon", 280, 320, 10);
        return balloon;
    }

    private static void FillImages(GameManager gm)
    {
        gm.cardBG = GameArt.Get("cardBG");
        gm.cardBG_Open = GameArt.Get("cardBG_Open");
        gm.goldBG = GameArt.Get("goldBG");
        gm.goldSpriteBG = GameArt.Get("goldSpriteBG");
        gm.jokerCs = GameArt.Get("jokerCs");
        gm.lockCardSprite = GameArt.Get("lockCardSprite");
        gm.fieldCleanerSprite = GameArt.Get("fieldCleanerSprite");
        gm.fieldCleanerCardBG = GameArt.Get("fieldCleanerCardBG");
        gm.horizontalCleanerSprite = GameArt.Get("horizontalCleanerSprite");
        gm.horizontalCardBG = GameArt.Get("horizontalCardBG");
        gm.verticalCleanerSprite = GameArt.Get("verticalCleanerSprite");
        gm.verticalCardBG = GameArt.Get("verticalCardBG");
        gm.refreshSprite = GameArt.Get("refreshSprite");
        gm.refreshCardBG = GameArt.Get("refreshCardBG");
        gm.changingSprite = GameArt.Get("changingSprite");
        gm.supportSprite = GameArt.Get("supportSprite");
        gm.cardDropperSprite = GameArt.Get("cardDropperSprite");
        gm.deckListSprite = GameArt.FaceNames().Select(GameArt.Get).ToList();
        gm.goldDeckListSprite = GameArt.GoldFaceNames().Select(GameArt.Get).ToList();
        gm.LargeNumbersListSprite = GameArt.DoubleGlyphs.Select(GameArt.Get).ToList();
        gm.doubleCardTypeListSprite = GameArt.SuitIcons().Select(GameArt.Get).ToList();
        // Level 1's fixed deck, bottom card first; the last face is the first pile card. The pile
        // opens on the 9 its tutorial names, the first draw is the King it speaks of, and the 4
        // after it brings the 5 of spades that ends the tutorial.
        gm.level1Deck = new[] { "kupa_5", "maca_1", "karo_9", "kupa_A", "sinek_3", "sinek_K", "kupa_8" }.Select(GameArt.Get).ToList();
        gm.cardFivePoints = new List<Vector3>
        {
            new(54, 86, 0), new(-54, 86, 0), new(54, -86, 0), new(-54, -86, 0), new(0, 0, 0),
        };
        gm.wrongmoveCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, 1), new Keyframe(0.5f, -0.6f), new Keyframe(0.75f, 0.3f), new Keyframe(1, 0));
        gm.pointMeterCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
    }

    private static void BuildAudio(GameObject go)
    {
        var audio = go.AddComponent<AudioPlayer>();
        AudioSource Source(string clip, bool loop = false)
        {
            var s = new GameObject(clip, go.Transform).AddComponent<AudioSource>();
            s.Clip = AudioClips.Get(clip);
            s.Loop = loop;
            return s;
        }
        audio.cardDeckSound = Source("deal");
        audio.getCardFromDeckSound = Source("cardFlip");
        audio.cardClickSound = Source("cardTake");
        audio.wrongMoveSound = Source("wrongMove");
        audio.streakIncreaseSound = Source("cardTake");
        audio.balloonPoppingSound = Source("buttonClick");
        audio.jokerCardSelectionSound = Source("cardTake");
        audio.winningSound = Source("win");
        audio.panelOpeningSound = Source("panelOpen");
        audio.panelClosingSound = Source("panelClose");
        audio.horizontalCleanerSound = Source("horizontalCleaner");
        audio.verticalCleanerSound = Source("verticalCleaner");
        audio.fieldCleanerBoostSound = Source("fieldCleanerBoost");
        audio.hoseSound = Source("hose");
        audio.dynamiteSound = Source("dynamite");
        audio.dartSound = Source("dart");
        audio.firePUSound = Source("firePU");
        audio.windPUSound = Source("windPU");
        audio.inGameBackgroundSound = Source("music", loop: true);
        audio.buttonClickSound = Source("buttonClick");
        audio.menuMusic = Source("mapMusic", loop: true);
        audio.coinSpendSound = Source("coinSpend");
        audio.chestOpeningSound = Source("chestOpen");
        audio.starSound = Source("star");
        audio.woodCrackSound = Source("woodCrack");
        audio.extraCardSound = Source("extraCard");
    }

    /// <summary>The level's overlay canvas: the top bar with the goals bar and the star bar.</summary>
    private static Canvas BuildCanvas(out Transform goalsBar, out GameObject refIcon, out Image starBar, out List<Transform> stars)
    {
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();

        var top = new GameObject("topBar", canvasGo.Transform);
        top.Transform.LocalPosition = new Vector3(0, 621 - 75, 0);
        var topImage = top.AddComponent<Image>();
        topImage.Sprite = GameArt.Get("topBar");
        top.GetComponent<UIRect>()!.Size = new Vector2(2208, 150);

        var bar = new GameObject("goalsBar", top.Transform);
        bar.Transform.LocalPosition = new Vector3(-640, -4, 0);
        bar.AddComponent<UIRect>().Size = new Vector2(600, 110);
        var layout = bar.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAlign.MiddleCenter;
        goalsBar = bar.Transform;

        var barBack = new GameObject("starBar", top.Transform);
        barBack.Transform.LocalPosition = new Vector3(380, -8, 0);
        var back = barBack.AddComponent<Image>();
        back.Sprite = GameArt.Get("bar_back");
        barBack.GetComponent<UIRect>()!.Size = new Vector2(640, 48);
        var fill = new GameObject("fill", barBack.Transform);
        starBar = fill.AddComponent<Image>();
        starBar.Sprite = GameArt.Get("bar_fill");
        starBar.Fill = FillMethod.Horizontal;
        starBar.FillAmount = 0;
        fill.GetComponent<UIRect>()!.Size = new Vector2(640, 48);

        stars = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var mark = new GameObject($"star{i + 1}", barBack.Transform);
            mark.Transform.LocalPosition = new Vector3(-310 + 310 * i, 4.02f, 0);
            var dark = mark.AddComponent<Image>();
            dark.Sprite = GameArt.Get("icon_star_empty");
            mark.GetComponent<UIRect>()!.Size = new Vector2(72, 72);
            var lit = new GameObject("lit", mark.Transform);
            var litImage = lit.AddComponent<Image>();
            litImage.Sprite = GameArt.Get("icon_star");
            lit.GetComponent<UIRect>()!.Size = new Vector2(72, 72);
            lit.SetActive(false);
            stars.Add(mark.Transform);
        }

        refIcon = new GameObject("refIcon");
        refIcon.AddComponent<Image>();
        refIcon.GetComponent<UIRect>()!.Size = new Vector2(110, 110);
        // Children 0 and 1 are the count and its shadow; both always carry the same text, so the
        // shadow comes first and is drawn behind.
        var countShadow = new GameObject("countBG", refIcon.Transform);
        countShadow.Transform.LocalPosition = new Vector3(3, -61, 0);
        var shadowLabel = countShadow.AddComponent<Label>();
        shadowLabel.FontSize = 44;
        shadowLabel.Color = new Color(0, 0, 0, 0.55f);
        countShadow.GetComponent<UIRect>()!.Size = new Vector2(140, 56);
        var count = new GameObject("count", refIcon.Transform);
        count.Transform.LocalPosition = new Vector3(0, -58, 0);
        var label = count.AddComponent<Label>();
        label.FontSize = 44;
        label.Color = Color.White;
        count.GetComponent<UIRect>()!.Size = new Vector2(140, 56);
        var tick = new GameObject("tick", refIcon.Transform);
        tick.Transform.LocalPosition = new Vector3(30, -30, 0);
        tick.AddComponent<Image>().Sprite = GameArt.Get("goal_tick");
        tick.GetComponent<UIRect>()!.Size = new Vector2(64, 64);
        var tickInner = new GameObject("tickInner", tick.Transform);
        tickInner.AddComponent<Image>().Sprite = GameArt.Get("goal_tick");
        tickInner.GetComponent<UIRect>()!.Size = new Vector2(64, 64);
        tick.SetActive(false);
        return canvas;
    }
}

/// <summary>The four topics of the support form in each language, in the order of its drop-down.</summary>
public static class SupportTopics
{
    public static readonly IReadOnlyList<string> Turkish = new[] { "Teknik sorun", "Satın alma", "Öneri", "Diğer" };
    public static readonly IReadOnlyList<string> English = new[] { "Technical problem", "Purchase", "Suggestion", "Other" };
    public static readonly IReadOnlyList<string> German = new[] { "Technisches Problem", "Kauf", "Vorschlag", "Sonstiges" };
    public static readonly IReadOnlyList<string> French = new[] { "Problème technique", "Achat", "Suggestion", "Autre" };
    public static readonly IReadOnlyList<string> Spanish = new[] { "Problema técnico", "Compra", "Sugerencia", "Otro" };

    public static IEnumerable<IReadOnlyList<string>> All => new[] { Turkish, English, German, French, Spanish };
}
