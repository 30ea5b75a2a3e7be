using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Every sprite the game names, with the size it is shown at. Card pieces are sized in the pixel
/// units of the board holders (a holder is scaled 0.01, so 160 units are 1.6 world units, 160
/// canvas pixels); UI pieces in canvas pixels. The desktop host paints a texture for each name.
/// </summary>
public static class GameArt
{
    public static readonly string[] SuitWords = { "karo", "sinek", "kupa", "maca" };
    public static readonly string[] RankTokens = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "J", "Q", "K", "A" };

    public const int CardWidth = 160, CardHeight = 224;

    /// <summary>Face name of a value (2..14) and suit (1..4): "kupa_Q" is the queen of hearts.</summary>
    public static string FaceName(int value, int suit) => SuitWords[suit - 1] + "_" + RankTokens[value - 2];

    public static string GoldFaceName(int value, int suit) => FaceName(value, suit) + "_gold";

    /// <summary>The 52 faces in FaceIndex order: diamonds, clubs, hearts, spades, each from the 2 to the Ace.</summary>
    public static IEnumerable<string> FaceNames()
    {
        for (int s = 1; s <= 4; s++)
            for (int v = 2; v <= 14; v++)
                yield return FaceName(v, s);
    }

    public static IEnumerable<string> GoldFaceNames() => FaceNames().Select(n => n + "_gold");

    public static readonly string[] CardPieces =
    {
        "cardBG", "cardBG_Open", "goldBG", "goldSpriteBG", "supportSprite", "cardDropperSprite",
        "jokerCs", "fieldCleanerSprite", "fieldCleanerCardBG", "horizontalCleanerSprite", "horizontalCardBG",
        "verticalCleanerSprite", "verticalCardBG", "refreshSprite", "refreshCardBG", "changingSprite",
    };

    public static readonly string[] DoubleGlyphs =
    {
        "large_red_A", "large_red_K", "large_red_Q", "large_red_J",
        "large_black_A", "large_black_K", "large_black_Q", "large_black_J",
    };

    /// <summary>The power-up buttons' pictures in PowerUpIndex order: dynamite, dart, fire, wind.</summary>
    public static readonly string[] PowerUpPictures = { "pu_dynamite", "pu_dart", "pu_fire", "pu_wind" };
    /// <summary>The boosters' pictures in BoosterIndex order: rocket, bomb, joker.</summary>
    public static readonly string[] BoostPictures = { "boost_rocket", "boost_bomb", "boost_joker" };

    public static IEnumerable<string> SuitIcons() => SuitWords.Select(w => "suit_" + w);
    public static IEnumerable<string> EmptySuitIcons() => SuitWords.Select(w => "suit_" + w + "_empty");

    /// <summary>Registers every sprite of the game with its size.</summary>
    public static void RegisterAll()
    {
        foreach (var n in FaceNames().Concat(GoldFaceNames()).Concat(CardPieces)) Reg(n, CardWidth, CardHeight);
        foreach (var n in DoubleGlyphs) Reg(n, 56, 64);
        foreach (var n in SuitIcons().Concat(EmptySuitIcons())) Reg(n, 96, 96);
        Reg("jokerHead", 90, 70);
        Reg("lockCardSprite", 72, 84);
        Reg("needle", 48, 72);
        Reg("balloon", 280, 320);
        Reg("lockRing", 400, 400);
        Reg("lockPointer", 60, 120);
        Reg("counterBadge", 64, 64);
        Reg("web", 900, 600);
        Reg("table", 2208, 1242);
        Reg("panel", 512, 512, 64);
        Reg("bar_back", 640, 48, 20);
        Reg("bar_fill", 640, 48, 20);
        Reg("topBar", 2208, 150, 40);
        foreach (var c in new[] { "green", "blue", "red", "grey" }) Reg("button_" + c, 320, 120, 40);
        foreach (var i in new[] { "coin", "coin_grey", "heart", "star", "star_empty", "settings", "close", "undo", "lock" }) Reg("icon_" + i, 96, 96);
        foreach (var g in new[] { "goal_allCards", "goal_gold", "goal_black", "goal_red", "goal_tick" }) Reg(g, 110, 110);
        Reg("streak_off", 40, 40);
        Reg("streak_on", 40, 40);
        // The language choice's flags, in the language button's order.
        foreach (var code in new[] { "tr", "en", "de", "fr", "es" }) Reg("flag_" + code, 150, 100);
        // The power-up bar, its buttons and badges, the dark cover, and the thrown and swept pieces.
        Reg("powerUpBar", 700, 170, 48);
        foreach (var n in PowerUpPictures) Reg(n, 140, 140);
        Reg("pu_badge", 64, 64);
        Reg("pu_plus", 64, 64);
        Reg("puCover", 64, 64);
        Reg("t_Dart", 60, 180);
        Reg("t_Dynamite", 110, 140);
        Reg("pu_fireball", 160, 200);
        Reg("pu_fireTrail", 130, 320);
        Reg("pu_windGust", 220, 160);
        // The item buttons' looks: locked power-ups, the boosters' pictures, backgrounds and badges.
        foreach (var n in PowerUpPictures)
        {
            Reg(n + "_locked", 140, 140);
            // The purchase panel's and the chest's larger picture.
            Reg(n + "_panel", 224, 224);
        }
        foreach (var n in BoostPictures)
        {
            Reg(n, 100, 100);
            Reg(n + "_locked", 140, 140);
            Reg(n + "_panel", 200, 200);
        }
        Reg("boost_button", 140, 140);
        Reg("boost_button_active", 140, 140);
        Reg("boost_badge", 64, 64);
        Reg("boost_badge_selected", 64, 64);
        Reg("chest_life_bonus", 96, 96);
        RegisterMap();
        // The store's cards and pictures and the ad's picture.
        Reg("store_card", 320, 320, 60);
        Reg("store_badge", 120, 120);
        Reg("store_strike", 160, 40);
        Reg("store_rocket", 96, 96);
        Reg("store_bomb", 96, 96);
        Reg("icon_store", 96, 96);
        // The inbox: the map's button, its badge and a message's icon.
        Reg("icon_inbox", 150, 150);
        Reg("inbox_badge", 64, 64);
        Reg("inbox_message", 96, 96);
        Reg("ad_picture", 1200, 700);
    }

    /// <summary>The map's pictures: scenery shared by every map and tinted, a button and chests per map, a board per map.</summary>
    private static void RegisterMap()
    {
        Reg("map_ground", 552, 156);
        Reg("map_hill", 400, 180);
        Reg("map_tree", 160, 200);
        Reg("map_cactus", 160, 200);
        Reg("map_road_stone", 34, 26);
        Reg("map_level_locked", 124, 124);
        Reg("map_chest_grey", 150, 130);
        for (int m = 1; m <= 6; m++)
        {
            Reg("map_level_open_" + m, 124, 124);
            Reg("map_chest_closed_" + m, 150, 130);
            Reg("map_chest_open_" + m, 150, 130);
            if (m > 1) Reg("table_" + m, 2208, 1242);
        }
        Reg("map_arrow_left", 140, 140);
        Reg("map_arrow_right", 140, 140);
        Reg("map_avatar", 110, 130);
        Reg("map_avatar_hang", 110, 130);
        Reg("map_counter_badge", 170, 150);
        Reg("map_goal_plate", 900, 250, 40);
        Reg("map_booster_slot", 140, 140);
        Reg("map_broken_heart", 150, 140);
    }

    private static readonly List<string> Registered = new();

    private static void Reg(string name, int w, int h, int slice = 0)
    {
        SpriteLibrary.Register(new Sprite(name, w, h, 100, slice));
        lock (Registered) if (!Registered.Contains(name)) Registered.Add(name);
    }

    /// <summary>Every sprite name the game asks for (the host must paint each).</summary>
    public static IReadOnlyList<string> AllNames()
    {
        RegisterAll();
        lock (Registered) return Registered.ToArray();
    }

    public static Sprite Get(string name) => SpriteLibrary.Get(name);
}
