using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The map view: a horizontal scroll view over six map screens of 4416 x 1242, each a winding road
/// of 40 level buttons with a chest after every tenth level, in its own colours; the paging arrows,
/// the cover used while paging, the avatar, and the lobby's top bar with lives, the next level and
/// the coins. Every map is built from the same few pictures, tinted with its palette.
/// </summary>
public static class MapScreen
{
    public const int MapCount = 6;

    /// <summary>A map's colours: its ground, hills and trees, road stones and number ink.</summary>
    public readonly record struct Palette(Color Ground, Color Hill, Color Tree, Color Road);

    public static readonly Palette[] Palettes =
    {
        new(Hex(0x9BDB6E), Hex(0x6DBA4A), Hex(0x4F9E3C), Hex(0xFFF3C9)), // meadow
        new(Hex(0xF5D08A), Hex(0xE2A85C), Hex(0xB7C95A), Hex(0xFFF0D6)), // desert
        new(Hex(0xD9F0FB), Hex(0xA9D4EE), Hex(0x7FB5D9), Hex(0xFFFFFF)), // snow
        new(Hex(0xF0B56E), Hex(0xD9824A), Hex(0xC8512E), Hex(0xFFE9C4)), // autumn
        new(Hex(0xF8BCDD), Hex(0xE58CC2), Hex(0xB36ADB), Hex(0xFFF1FA)), // candy
        new(Hex(0x8C86C9), Hex(0x6A63AE), Hex(0x3FB8A8), Hex(0xE4E0FF)), // night
    };

    private static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);

    /// <summary>The road's 44 places on a map (40 levels, a chest after each tenth), in local map coordinates.</summary>
    public static IReadOnlyList<Vector2> Slots { get; } = MakeSlots();

    /// <summary>The place on the road of level entry <paramref name="entry"/> (0 to 39).</summary>
    public static int LevelSlot(int entry) => entry + entry / 10;

    /// <summary>The place of chest <paramref name="chest"/> (0 to 3) of a map: after its tenth level.</summary>
    public static int ChestSlot(int chest) => LevelSlot(chest * 10 + 9) + 1;

    private static float RoadY(float x) => 290 * MathF.Sin(x / 4416f * MathF.PI * 2 * 4.5f + 0.6f) - 40 + 60 * MathF.Sin(x / 700f);

    private static List<Vector2> MakeSlots()
    {
        // Equal steps along the road: sample it finely, measure it, and place 44 stops at equal lengths.
        var points = new List<Vector2>();
        for (float x = -2080; x <= 2080; x += 4) points.Add(new Vector2(x, RoadY(x)));
        var length = new float[points.Count];
        for (int i = 1; i < points.Count; i++) length[i] = length[i - 1] + Vector2.Distance(points[i], points[i - 1]);
        var slots = new List<Vector2>();
        int k = 0;
        for (int s = 0; s < 44; s++)
        {
            float want = length[^1] * s / 43f;
            while (k < points.Count - 1 && length[k] < want) k++;
            slots.Add(points[k]);
        }
        return slots;
    }

    /// <summary>Points along the road for its stones (the buttons cover the ones at their stops).</summary>
    private static IEnumerable<Vector2> RoadStones()
    {
        var last = new Vector2(-9999, 0);
        for (float x = -2080; x <= 2080; x += 2)
        {
            var p = new Vector2(x, RoadY(x));
            if (Vector2.Distance(p, last) < 80) continue;
            last = p;
            yield return p;
        }
    }

    public static void Build(Transform root, ButtonManager bm, MapManager mm, SceneParts ui)
    {
        // ---- the scroll view ----
        var view = new GameObject("mapView", root);
        view.AddComponent<UIRect>().Size = new Vector2(DrawList.CanvasWidth, DrawList.CanvasHeight);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var viewport = new GameObject("viewport", view.Transform);
        var viewportRect = viewport.AddComponent<UIRect>();
        viewportRect.Size = new Vector2(DrawList.CanvasWidth, DrawList.CanvasHeight);
        viewportRect.Pivot = new Vector2(0, 0.5f);
        viewport.Transform.LocalPosition = new Vector3(-DrawList.CanvasWidth / 2, 0, 0);
        scroll.Viewport = viewportRect;
        var content = new GameObject("mapContent", viewport.Transform);
        var contentRect = content.AddComponent<UIRect>();
        contentRect.Size = new Vector2(MapManager.MapWidth, DrawList.CanvasHeight);
        contentRect.Pivot = new Vector2(0, 0.5f);
        scroll.Content = content.Transform;
        bm.mapView = view;
        bm.mapViewScroll = scroll;
        mm.mapContent = content.Transform;

        // ---- the scenery, shared by the maps and drawn under them ----
        var sceneryObject = new GameObject("mapScenery", content.Transform);
        sceneryObject.Transform.LocalPosition = new Vector3(MapManager.MapWidth / 2, 0, 0);
        sceneryObject.AddComponent<UIRect>().Size = new Vector2(MapManager.MapWidth, DrawList.CanvasHeight);
        var scenery = sceneryObject.AddComponent<MapScenery>();
        BuildScenery(sceneryObject.Transform, scenery);
        for (int m = 0; m < MapCount; m++)
        {
            var p = Palettes[m];
            scenery.looks.Add((p.Ground, p.Hill, p.Tree, p.Road, GameArt.Get(m == 1 ? "map_cactus" : "map_tree")));
        }
        scenery.Show(0);
        mm.scenery = scenery;

        // ---- the map screens ----
        for (int m = 0; m < MapCount; m++)
        {
            var palette = Palettes[m];
            var screen = new GameObject($"map{m + 1}", content.Transform);
            screen.Transform.LocalPosition = new Vector3(MapManager.MapWidth / 2, 0, 0);
            screen.AddComponent<UIRect>().Size = new Vector2(MapManager.MapWidth, DrawList.CanvasHeight);
            var buttons = new GameObject("levelButtons", screen.Transform);

            var chestsHolder = new GameObject("chests", screen.Transform);
            for (int c = 0; c < MapManager.ChestsPerMap; c++)
            {
                var slot = Slots[ChestSlot(c)];
                var chest = ui.Image(chestsHolder.Transform, $"chest{c + 1}", "map_chest_grey", new Vector3(slot.X, slot.Y + 6, 0), new Vector2(150, 130));
                mm.chests.Add(chest.GetComponent<Image>()!);
            }
            for (int j = 0; j < MapManager.LevelsPerMap; j++) BuildLevelButton(buttons.Transform, j, m, mm, ui);
            screen.SetActive(m == 0);
            mm.maps.Add(screen);
            mm.levelLockedSprites.Add(GameArt.Get("map_level_locked"));
            mm.levelActiveSprites.Add(GameArt.Get($"map_level_open_{m + 1}"));
            mm.LevelLockedFontMeshs.Add(new Color(0.92f, 0.92f, 0.95f, 1));
            mm.LevelActiveFontMeshs.Add(Color.White);
            mm.lockedChestSprites.Add(GameArt.Get($"map_chest_closed_{m + 1}"));
            mm.activeChestSprites.Add(GameArt.Get($"map_chest_open_{m + 1}"));
        }
        mm.lockedChestSpriteGray = GameArt.Get("map_chest_grey");

        // The avatar: stands over the next level's button.
        // The avatar: pose 0 stands over the next level's button, pose 1 hangs below it where the top bar would cover it.
        var fox = new GameObject("foxCharacterParent", mm.maps[0].Transform);
        fox.AddComponent<UIRect>().Size = new Vector2(110, 130);
        var stand = ui.Image(fox.Transform, "pose0", "map_avatar", Vector3.Zero, new Vector2(110, 130));
        stand.GetComponent<Image>()!.RaycastTarget = false;
        var hang = ui.Image(fox.Transform, "pose1", "map_avatar_hang", Vector3.Zero, new Vector2(110, 130));
        hang.GetComponent<Image>()!.RaycastTarget = false;
        hang.SetActive(false);
        bm.foxCharacterParent = fox;

        // ---- paging ----
        var right = ui.Image(view.Transform, "moveForwardBtn", "map_arrow_right", new Vector3(1010, -20, 0), new Vector2(140, 140));
        mm.moveForwardBtn = right.AddComponent<Button>();
        mm.moveForwardBtn.OnClick.AddListener(mm.MoveForward);
        bm.rightMapArrow = right.GetComponent<Image>();
        right.SetActive(false);
        var left = ui.Image(view.Transform, "moveBackwardBtn", "map_arrow_left", new Vector3(-1010, -20, 0), new Vector2(140, 140));
        mm.moveBackwardBtn = left.AddComponent<Button>();
        mm.moveBackwardBtn.OnClick.AddListener(mm.MoveBackward);
        bm.leftMapArrow = left.GetComponent<Image>();
        left.SetActive(false);

        var cover = new GameObject("fadeInOutPanel", view.Transform);
        var coverImage = cover.AddComponent<Image>();
        coverImage.Color = new Color(0, 0, 0, 0);
        cover.GetComponent<UIRect>()!.Size = new Vector2(DrawList.CanvasWidth, DrawList.CanvasHeight);
        cover.SetActive(false);
        mm.fadeInOutPanel = coverImage;

        // ---- the lobby: the map's top bar ----
        var lobby = new GameObject("gameLobby", root);
        lobby.AddComponent<UIRect>().Size = new Vector2(DrawList.CanvasWidth, DrawList.CanvasHeight);
        var bar = ui.Image(lobby.Transform, "mapTopBar", "topBar", new Vector3(0, 621 - 60, 0), new Vector2(2208, 120));
        bm.mapTopBar = bar;
        ui.Image(bar.Transform, "lifeIcon", "icon_heart", new Vector3(-960, 0, 0), new Vector2(86, 86));
        bm.mapLifeText = ui.Label(bar.Transform, "lifeText", new Vector3(-960, -2, 0), new Vector2(80, 60), 40, out var lifeShadow);
        bm.mapLifeTextBG = lifeShadow;
        bm.lifeText = bm.mapLifeText;
        bm.lifeTextBG = lifeShadow;
        var mark = ui.Label(bar.Transform, "unlimitedLifeMark", new Vector3(-960, 0, 0), new Vector2(90, 70), 60, out var markShadow);
        mark.Text = markShadow.Text = "∞";
        markShadow.Transform.SetParent(mark.Transform, true);
        mark.GameObject.SetActive(false);
        bm.unlimitedLifeMark = mark.GameObject;
        // The countdown to the next life beside the heart: "04" ":" "59", during unlimited life "1h:5", or "Full".
        var timerPlate = ui.Image(bar.Transform, "lifeTimerPlate", "map_goal_plate", new Vector3(-800, 0, 0), new Vector2(190, 74));
        timerPlate.GetComponent<Image>()!.RaycastTarget = false;
        // The two numbers lean on the separator between them: the first ends, the second starts beside it.
        Label TimerLabel(string name, float x, float width, out Label shadow, TextAlign align = TextAlign.MiddleCenter)
        {
            var l = ui.Label(timerPlate.Transform, name, new Vector3(x, -1, 0), new Vector2(width, 60), 40, out shadow);
            l.Align = shadow.Align = align;
            return l;
        }
        bm.firstTimerText = TimerLabel("firstTimerText", -46, 64, out var firstShadow, TextAlign.MiddleRight);
        bm.firstTimerTextBG = firstShadow;
        bm.doubleColumnText = TimerLabel("doubleColumnText", 0, 24, out var columnShadow);
        bm.doubleColumnTextBG = columnShadow;
        bm.infiniteLifeTimerText = TimerLabel("infiniteLifeTimerText", 0, 180, out var hoursShadow);
        bm.infiniteLifeTimerTextBG = hoursShadow;
        bm.secondTimerText = TimerLabel("secondTimerText", 46, 64, out var secondShadow, TextAlign.MiddleLeft);
        bm.secondTimerTextBG = secondShadow;
        bm.timerTextFull = TimerLabel("timerTextFull", 0, 180, out var fullShadow);
        bm.timerTextFullBG = fullShadow;
        bm.lifeTimerTexts.Add(bm.timerTextFull);
        bm.lifeTimerTexts.Add(fullShadow);
        foreach (var l in new[] { bm.firstTimerText, firstShadow, bm.doubleColumnText, columnShadow, bm.infiniteLifeTimerText, hoursShadow, bm.secondTimerText, secondShadow })
            l.GameObject.SetActive(false);
        var badge = ui.Image(bar.Transform, "levelBadge", "map_counter_badge", new Vector3(0, -14, 0), new Vector2(170, 150));
        // The counter's three layers: a dark outline, a soft shadow and the number.
        mm.lastLevelTextBG = ui.Label(badge.Transform, "lastLevelTextBG", new Vector3(0, -6, 0), new Vector2(160, 80), 58, out var counterShadow);
        mm.lastLevelTextBGBG = counterShadow;
        mm.lastLevelTextBG.Color = new Color(0.45f, 0.22f, 0.02f, 1);
        counterShadow.Color = new Color(0, 0, 0, 0.35f);
        var front = ui.Label(badge.Transform, "lastLevelTextFront", new Vector3(-2, -3, 0), new Vector2(160, 80), 58, out var frontShadow);
        EngineObject.Destroy(frontShadow.GameObject);
        mm.lastLevelTextFront = front;
        // The coin bar pulses as the coins of a chest land on its icon.
        var coinBar = new GameObject("coinBar", bar.Transform);
        coinBar.AddComponent<UIRect>();
        coinBar.Transform.LocalPosition = new Vector3(760, 0, 0);
        bm.coinBarIcon = ui.Image(coinBar.Transform, "coinIcon", "icon_coin", Vector3.Zero, new Vector2(80, 80)).GetComponent<Image>();
        var coins = ui.Label(coinBar.Transform, "coinText", new Vector3(140, 0, 0), new Vector2(200, 70), 44, out var coinsShadow);
        coins.Align = coinsShadow.Align = TextAlign.MiddleLeft;
        bm.mapCoinText = coins;
        bm.mapCoinTextBG = coinsShadow;
        // The store: a plus in front of the coins.
        var storeButton = ui.Image(bar.Transform, "storeButton", "icon_store", new Vector3(680, 0, 0), new Vector2(72, 72));
        storeButton.AddComponent<Button>().OnClick.AddListener(bm.OnStoreButton);
        // The leaderboard: the world board first. It hangs below the bar's right end, clear of the
        // menu bar's sign-in buttons, which lie over the bar.
        var boardButton = ui.Image(bar.Transform, "leaderboardButton", "icon_star", new Vector3(1010, -190, 0), new Vector2(110, 110));
        boardButton.AddComponent<Button>().OnClick.AddListener(bm.OpenLeaderboard);
        bm.gameLobby = lobby;
    }

    private static void BuildScenery(Transform parent, MapScenery scenery)
    {
        scenery.ground = Deco(parent, "ground", "map_ground", Vector3.Zero, new Vector2(MapManager.MapWidth, DrawList.CanvasHeight));
        // Hills along the far edge and the near one, alternating; trees where the road leaves room.
        var rng = new Random(1000);
        for (int i = 0; i < 12; i++)
        {
            float far = rng.Next(560, 820), near = rng.Next(460, 640);
            scenery.hills.Add(Deco(parent, "hill", "map_hill", new Vector3(-2208 + i * 400 + rng.Next(-80, 80), 430 + rng.Next(-20, 30), 0), new Vector2(far, far * 0.5f)));
            if (i < 10) scenery.hills.Add(Deco(parent, "hill", "map_hill", new Vector3(-2100 + i * 470 + rng.Next(-100, 100), -570 + rng.Next(-20, 20), 0), new Vector2(near, near * 0.42f)));
        }
        for (int tries = 0; tries < 400 && scenery.trees.Count < 30; tries++)
        {
            float x = rng.Next(-2150, 2150), y = rng.Next(-520, 400);
            var p = new Vector2(x, y);
            if (MathF.Abs(RoadY(x) - y) < 190 || Slots.Any(s => Vector2.Distance(s, p) < 170)) continue;
            if (scenery.trees.Any(t => Vector2.Distance(new Vector2(t.Transform.LocalPosition.X, t.Transform.LocalPosition.Y), p) < 150)) continue;
            float size = rng.Next(110, 170);
            scenery.trees.Add(Deco(parent, "tree", "map_tree", new Vector3(x, y, 0), new Vector2(size, size * 1.25f)));
        }
        // The road: stones under the buttons all along it.
        var road = new GameObject("road", parent);
        int n = 0;
        foreach (var p in RoadStones()) scenery.stones.Add(Deco(road.Transform, $"stone{n++}", "map_road_stone", new Vector3(p.X, p.Y, 0), new Vector2(46, 34)));
    }

    private static Image Deco(Transform parent, string name, string sprite, Vector3 at, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var image = go.AddComponent<Image>();
        image.Sprite = GameArt.Get(sprite);
        image.RaycastTarget = false;
        go.GetComponent<UIRect>()!.Size = size;
        return image;
    }

    /// <summary>A level button: its picture, child 0 the star holder (child 0 the avatar's anchor, 1 to 3 the stars), child 1 the number.</summary>
    private static void BuildLevelButton(Transform parent, int entry, int m, MapManager mm, SceneParts ui)
    {
        var slot = Slots[LevelSlot(entry)];
        var go = ui.Image(parent, $"level{MapManager.LevelsPerMap * m + entry + 1}", "map_level_locked", new Vector3(slot.X, slot.Y, 0), new Vector2(124, 124));
        go.AddComponent<Button>().OnClick.AddListener(mm.SelectLevel);
        var holder = new GameObject("stars", go.Transform);
        holder.AddComponent<UIRect>();
        var anchor = new GameObject("anchor", holder.Transform);
        anchor.AddComponent<UIRect>();
        new GameObject("base", anchor.Transform).AddComponent<UIRect>();
        var point = new GameObject("point", anchor.Transform);
        point.AddComponent<UIRect>();
        // The avatar's foot: the top of the button.
        point.Transform.LocalPosition = new Vector3(0, 58, 0);
        var starPlaces = new[] { new Vector3(-44, -58, 0), new Vector3(0, -70, 0), new Vector3(44, -58, 0) };
        for (int s = 0; s < 3; s++)
        {
            var star = ui.Image(holder.Transform, $"star{s + 1}", "icon_star", starPlaces[s], new Vector2(50, 50));
            star.GetComponent<Image>()!.RaycastTarget = false;
            star.SetActive(false);
        }
        var number = new GameObject("number", go.Transform);
        number.Transform.LocalPosition = new Vector3(0, 6, 0);
        var label = number.AddComponent<Label>();
        label.FontSize = 48;
        label.Color = Color.White;
        label.Text = (MapManager.LevelsPerMap * m + entry + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        number.GetComponent<UIRect>()!.Size = new Vector2(120, 70);
    }
}

/// <summary>The scene builder's small makers of images and labels, shared by the screens it builds.</summary>
public sealed class SceneParts
{
    public Func<Transform, string, string, Vector3, Vector2, GameObject> Image { get; init; } = null!;
    public LabelMaker Label { get; init; } = null!;

    public delegate Label LabelMaker(Transform parent, string name, Vector3 position, Vector2 size, float fontSize, out Label shadow);
}
