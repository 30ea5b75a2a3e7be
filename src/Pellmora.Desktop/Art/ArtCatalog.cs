/*
 * Maps picture names to entries that hold a size, a family and the delegate that paints the
 * picture. The ArtCatalog constructor registers the fixed pictures once, taking them from the
 * painter classes and from the entry lists of the other art classes. Find looks there first, then
 * makes entries on demand for pictures from PictureLibrary and for profile pictures, and keeps
 * those in a second dictionary. GameNames is static and builds its list of names apart from the
 * registrations, so a picture added, renamed or removed on one side has to be changed on the other
 * too.
 */
namespace Pellmora.Desktop.Art;

/// <summary>What kind of picture a catalogue entry is.</summary>
public enum ArtFamily { CardFace, GoldFace, CardBack, CardBase, SpecialCard, Marker, SuitIcon, LargeGlyph, Panel, Button, Icon, Bar, Table, Effect, Shadow, Generic }

/// <summary>
/// One named picture: how big the game shows it (canvas pixels at scale 1), its nine-slice
/// border in canvas pixels, whether the renderer puts a card shadow under it, and the code that
/// paints it. <see cref="TextureScale"/> is texture pixels per canvas pixel. Pictures shown at
/// their own size or larger (the table) need no mipmaps and are sampled more cheaply without.
/// </summary>
public sealed record ArtEntry(string Name, ArtFamily Family, float Width, float Height, Func<ArtImage> Paint,
    float SliceBorder = 0, bool CastsShadow = false, float TextureScale = 2f, bool Mipmaps = true);

/// <summary>
/// Every picture the game asks for by name, painted by code. The catalogue only describes the
/// pictures; painting happens when the host loads them (all at start-up, in parallel).
/// </summary>
public sealed class ArtCatalog
{
    /// <summary>
    /// In canvas pixels. At the default TextureScale of 2 a card is painted as 320 x 448 texture
    /// pixels.
    /// </summary>
    public const float CardWidth = 160, CardHeight = 224;
    public const float IconSize = 96;
    /// <summary>
    /// The slice border is taken from both ends of each side, so a button keeps a stretchable
    /// middle of 320 - 2 * 40 = 240 by 120 - 2 * 40 = 40 canvas pixels.
    /// </summary>
    public const float ButtonWidth = 320, ButtonHeight = 120, ButtonSlice = 40;
    /// <summary>
    /// With 64 taken off at each edge, the stretchable middle of a panel is 384 x 384 canvas
    /// pixels.
    /// </summary>
    public const float PanelSize = 512, PanelSlice = 64;
    public const float GoalIconSize = 110, LampSize = 40;
    public const float PixelsPerUnit = 100;

    /// <summary>Names the renderer uses itself (not asked for by the game).</summary>
    public const string CardShadowName = "host_card_shadow";
    public const string SoftDotName = "host_fx_dot";
    public const string SparkleName = "host_fx_sparkle";
    public const string RingName = "host_fx_ring";

    /// <summary>The back, base and special card names the game asks for, and the markers on and around the cards.</summary>
    public static readonly IReadOnlyList<string> CardSpecialNames = new[]
    {
        "cardBG", "cardBG_Open", "goldBG", "goldSpriteBG", "supportSprite", "cardDropperSprite",
        "jokerCs", "jokerHead", "lockCardSprite",
        "fieldCleanerSprite", "fieldCleanerCardBG", "horizontalCleanerSprite", "horizontalCardBG",
        "verticalCleanerSprite", "verticalCardBG", "refreshSprite", "refreshCardBG",
        "changingSprite", "needle", "balloon", "lockRing", "lockPointer", "counterBadge", "web",
    };

    /// <summary>The level's heads-up pieces: the top bar, the goal icons and the streak lamps.</summary>
    public static readonly IReadOnlyList<string> HudNames = new[]
    {
        "topBar", "goal_allCards", "goal_gold", "goal_black", "goal_red", "goal_tick", "streak_off", "streak_on",
    };

    /// <summary>The ranks that have a large glyph for the double cards.</summary>
    public static readonly IReadOnlyList<string> LargeGlyphRanks = new[] { "A", "K", "Q", "J" };

    /// <summary>
    /// These names repeat by hand what the constructor registers. The flags are the case to watch:
    /// there they come from FlagArt.Codes, so a new code gets an entry by itself but is reported by
    /// GameNames only when it is added here.
    /// </summary>
    public static readonly IReadOnlyList<string> UiNames = new[]
    {
        "panel", "button_green", "button_blue", "button_red", "button_grey",
        "icon_coin", "icon_coin_grey", "icon_heart", "icon_star", "icon_star_empty", "icon_settings", "icon_close", "icon_undo", "icon_lock", "tutorial_arrow",
        "bar_back", "bar_fill", "table", "flag_tr", "flag_en", "flag_de", "flag_fr", "flag_es",
    };

    /// <summary>The power-up bar's pieces, the dark cover and the thrown and swept pieces.</summary>
    public static readonly IReadOnlyList<string> PowerUpNames = new[]
    {
        "powerUpBar", "pu_dynamite", "pu_dart", "pu_fire", "pu_wind", "pu_badge", "pu_plus", "puCover",
        "t_Dart", "t_Dynamite", "pu_fireball", "pu_fireTrail", "pu_windGust",
    };

    /// <summary>
    /// Filled by the constructor through Add and only read afterwards. A plain Dictionary allows
    /// several readers at once only while nobody writes, so registering entries later would need a
    /// lock or another collection. Names are compared by ordinal, so case matters: "cardBG" and
    /// "cardbg" are different pictures.
    /// </summary>
    private readonly Dictionary<string, ArtEntry> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Entries that Find makes while the game runs, both photos and account pictures. It is
    /// concurrent because a lookup can write to it. What it holds does not show up in Entries,
    /// Names or Contains.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, ArtEntry> _avatars = new(StringComparer.Ordinal);

    public ArtCatalog(ArtText text)
    {
        // The delegates registered below capture these three painters, so they and the ArtText
        // live as long as the entries do. Painters registered through a class name are static and
        // get no ArtText.
        var cards = new CardArt(text);
        var special = new SpecialArt(text);
        var hud = new HudArt(text);

        // Each pair of suit and rank gives two entries, the plain face and the gold one, under
        // names built by CardNames.FaceName. GameNames gets the same faces from
        // CardNames.AllFaces, so the two must agree on the naming.
        foreach (Suit s in Enum.GetValues<Suit>())
            foreach (var r in CardNames.RankTokens)
            {
                // The painters run long after this round of the loop, so they capture locals that
                // belong to this round alone.
                var suit = s;
                var rank = r;
                AddCard(CardNames.FaceName(suit, rank), ArtFamily.CardFace, () => cards.Face(suit, rank, gold: false));
                AddCard(CardNames.FaceName(suit, rank, gold: true), ArtFamily.GoldFace, () => cards.Face(suit, rank, gold: true));
            }

        AddCard("cardBG", ArtFamily.CardBack, CardArt.ClassicBack);
        AddCard("cardBG_Open", ArtFamily.CardBase, cards.OpenBase);
        AddCard("goldBG", ArtFamily.CardBack, CardArt.GoldBack);
        AddCard("goldSpriteBG", ArtFamily.CardBase, cards.GoldBase);
        AddCard("supportSprite", ArtFamily.CardBack, CardArt.SupportBack);
        AddCard("cardDropperSprite", ArtFamily.CardBack, CardArt.DropperBack);
        AddCard("jokerCs", ArtFamily.SpecialCard, special.Joker);
        // Markers smaller or larger than a card go through Add with their own size, and so cast no
        // shadow. This one is 90 x 70 on the canvas and 180 x 140 in the texture.
        Add(new ArtEntry("jokerHead", ArtFamily.Marker, 90, 70, SpecialArt.JokerHead));
        Add(new ArtEntry("lockCardSprite", ArtFamily.Marker, 72, 84, SpecialArt.LockCard));
        AddCard("fieldCleanerCardBG", ArtFamily.SpecialCard, () => SpecialArt.SpecialBase(Rgba.Hex(0xE8602C), CardArt.BackPattern.Rays));
        // The cleaner and refresh sprites have the full card size but no shadow, because the
        // CardBG entry that goes with each of them already casts one.
        AddCard("fieldCleanerSprite", ArtFamily.Marker, SpecialArt.FieldCleaner, shadow: false);
        AddCard("horizontalCardBG", ArtFamily.SpecialCard, () => SpecialArt.SpecialBase(Rgba.Hex(0x2484C6), CardArt.BackPattern.Waves));
        AddCard("horizontalCleanerSprite", ArtFamily.Marker, SpecialArt.HorizontalCleaner, shadow: false);
        AddCard("verticalCardBG", ArtFamily.SpecialCard, () => SpecialArt.SpecialBase(Rgba.Hex(0x22995A), CardArt.BackPattern.Stripes));
        AddCard("verticalCleanerSprite", ArtFamily.Marker, SpecialArt.VerticalCleaner, shadow: false);
        AddCard("refreshCardBG", ArtFamily.SpecialCard, () => SpecialArt.SpecialBase(Rgba.Hex(0x8444CF), CardArt.BackPattern.Dots));
        AddCard("refreshSprite", ArtFamily.Marker, SpecialArt.Refresh, shadow: false);
        AddCard("changingSprite", ArtFamily.Marker, SpecialArt.Changing, shadow: false);
        Add(new ArtEntry("needle", ArtFamily.Marker, 48, 72, SpecialArt.Needle));
        Add(new ArtEntry("balloon", ArtFamily.Marker, 280, 320, SpecialArt.Balloon));
        Add(new ArtEntry("lockRing", ArtFamily.Marker, 400, 400, SpecialArt.LockRing));
        Add(new ArtEntry("lockPointer", ArtFamily.Marker, 60, 120, SpecialArt.LockPointer));
        Add(new ArtEntry("counterBadge", ArtFamily.Marker, 64, 64, SpecialArt.CounterBadge));
        Add(new ArtEntry("web", ArtFamily.Marker, TableArt.WebWidth, TableArt.WebHeight, TableArt.Web));

        foreach (Suit s in Enum.GetValues<Suit>())
        {
            var suit = s;
            Add(new ArtEntry(SuitIconName(suit, false), ArtFamily.SuitIcon, IconSize, IconSize, () => SpecialArt.SuitIcon(suit, false)));
            Add(new ArtEntry(SuitIconName(suit, true), ArtFamily.SuitIcon, IconSize, IconSize, () => SpecialArt.SuitIcon(suit, true)));
        }
        // The glyph depends on the colour and not on the suit, so two colours and four ranks make
        // eight entries, from "large_red_A" to "large_black_J".
        foreach (var color in new[] { "red", "black" })
            foreach (var r in LargeGlyphRanks)
            {
                var rank = r;
                bool red = color == "red";
                Add(new ArtEntry(LargeGlyphName(red, rank), ArtFamily.LargeGlyph, 56, 64, () => special.LargeGlyph(rank, red)));
            }

        Add(new ArtEntry("panel", ArtFamily.Panel, PanelSize, PanelSize, UiArt.Panel, PanelSlice));
        // The colour word is both the end of the name and the argument of UiArt.Button, so a new
        // colour must be one that the painter knows.
        foreach (var color in new[] { "green", "blue", "red", "grey" })
        {
            var c = color;
            Add(new ArtEntry("button_" + c, ArtFamily.Button, ButtonWidth, ButtonHeight, () => UiArt.Button(c), ButtonSlice));
        }
        Add(new ArtEntry("icon_coin", ArtFamily.Icon, IconSize, IconSize, UiArt.Coin));
        Add(new ArtEntry("icon_coin_grey", ArtFamily.Icon, IconSize, IconSize, () => UiArt.Coin(grey: true)));
        Add(new ArtEntry("icon_heart", ArtFamily.Icon, IconSize, IconSize, UiArt.Heart));
        Add(new ArtEntry("icon_star", ArtFamily.Icon, IconSize, IconSize, () => UiArt.Star(false)));
        Add(new ArtEntry("icon_star_empty", ArtFamily.Icon, IconSize, IconSize, () => UiArt.Star(true)));
        Add(new ArtEntry("icon_settings", ArtFamily.Icon, IconSize, IconSize, UiArt.Settings));
        Add(new ArtEntry("icon_close", ArtFamily.Icon, IconSize, IconSize, UiArt.Close));
        Add(new ArtEntry("icon_undo", ArtFamily.Icon, IconSize, IconSize, UiArt.Undo));
        Add(new ArtEntry("icon_lock", ArtFamily.Icon, IconSize, IconSize, UiArt.Lock));
        Add(new ArtEntry("tutorial_arrow", ArtFamily.Icon, 120, 150, UiArt.TutorialArrow));
        Add(new ArtEntry("bar_back", ArtFamily.Bar, UiArt.BarWidth, UiArt.BarHeight, UiArt.BarBack, UiArt.BarSlice));
        Add(new ArtEntry("bar_fill", ArtFamily.Bar, UiArt.BarWidth, UiArt.BarHeight, UiArt.BarFill, UiArt.BarSlice));
        Add(new ArtEntry("topBar", ArtFamily.Bar, HudArt.TopBarWidth, HudArt.TopBarHeight, HudArt.TopBar, HudArt.TopBarSlice));
        Add(new ArtEntry("goal_allCards", ArtFamily.Icon, GoalIconSize, GoalIconSize, hud.GoalAllCards));
        Add(new ArtEntry("goal_gold", ArtFamily.Icon, GoalIconSize, GoalIconSize, HudArt.GoalGold));
        Add(new ArtEntry("goal_black", ArtFamily.Icon, GoalIconSize, GoalIconSize, HudArt.GoalBlack));
        Add(new ArtEntry("goal_red", ArtFamily.Icon, GoalIconSize, GoalIconSize, HudArt.GoalRed));
        Add(new ArtEntry("goal_tick", ArtFamily.Icon, GoalIconSize, GoalIconSize, HudArt.GoalTick));
        Add(new ArtEntry("streak_off", ArtFamily.Icon, LampSize, LampSize, HudArt.StreakOff));
        Add(new ArtEntry("streak_on", ArtFamily.Icon, LampSize, LampSize, HudArt.StreakOn));
        foreach (var code in FlagArt.Codes)
            Add(new ArtEntry("flag_" + code, ArtFamily.Icon, FlagArt.Width, FlagArt.Height, () => FlagArt.Flag(code)));
        Add(new ArtEntry("powerUpBar", ArtFamily.Bar, PowerUpArt.BarWidth, PowerUpArt.BarHeight, PowerUpArt.Bar, PowerUpArt.BarSlice));
        // The order matters: the position in this array is the index given to PowerUpArt.Button,
        // so 0 must stay the dynamite and 3 the wind. Reordering the names would put the wrong
        // picture under each of them.
        var pictures = new[] { "pu_dynamite", "pu_dart", "pu_fire", "pu_wind" };
        for (int i = 0; i < pictures.Length; i++)
        {
            // A for loop has a single i for all its rounds. Without this copy the delegates would
            // all see its final value, 4, when they paint.
            int index = i;
            Add(new ArtEntry(pictures[i], ArtFamily.Button, PowerUpArt.ButtonSize, PowerUpArt.ButtonSize, () => PowerUpArt.Button(index)));
        }
        Add(new ArtEntry("pu_badge", ArtFamily.Icon, PowerUpArt.BadgeSize, PowerUpArt.BadgeSize, () => PowerUpArt.Badge(plus: false)));
        Add(new ArtEntry("pu_plus", ArtFamily.Icon, PowerUpArt.BadgeSize, PowerUpArt.BadgeSize, () => PowerUpArt.Badge(plus: true)));
        // Half a texture pixel per canvas pixel makes this a 32 x 32 texture.
        Add(new ArtEntry("puCover", ArtFamily.Generic, 64, 64, PowerUpArt.Cover, TextureScale: 0.5f, Mipmaps: false));
        Add(new ArtEntry("t_Dart", ArtFamily.Marker, 60, 180, PowerUpArt.ThrownDart));
        Add(new ArtEntry("t_Dynamite", ArtFamily.Marker, 110, 140, PowerUpArt.ThrownDynamite));
        Add(new ArtEntry("pu_fireball", ArtFamily.Effect, 160, 200, PowerUpArt.Fireball));
        Add(new ArtEntry("pu_fireTrail", ArtFamily.Effect, 130, 320, PowerUpArt.FireTrail));
        Add(new ArtEntry("pu_windGust", ArtFamily.Effect, 220, 160, PowerUpArt.WindGust));
        // At scale 1 the texture is 2208 x 1242. The default scale of 2 would make it 4416 x 2484,
        // four times the memory.
        Add(new ArtEntry("table", ArtFamily.Table, 2208, 1242, () => TableArt.Table(), TextureScale: 1f, Mipmaps: false));

        // These classes describe their own pictures. Their names share one dictionary with those
        // above, so they must differ from them and from each other.
        foreach (var e in MapArt.Entries()) Add(e);
        foreach (var e in ItemArt.Entries()) Add(e);
        foreach (var e in StoreArt.Entries()) Add(e);
        foreach (var e in OfferArt.Entries()) Add(e);
        foreach (var e in SettingsArt.Entries()) Add(e);
        foreach (var e in DailyArt.Entries()) Add(e);
        foreach (var e in InboxArt.Entries()) Add(e);
        // The default avatars are fixed entries, so unlike account pictures they are listed in
        // Entries and found by Contains.
        for (int i = 0; i < AvatarArt.DefaultCount; i++) Add(AvatarArt.Entry(AvatarArt.DefaultName(i)));

        // The margin is a fraction of the card's width on all four sides, which is why the height
        // also adds a multiple of CardWidth. A margin of 0.1, for example, would add 16 pixels at
        // each edge and give 192 x 256.
        Add(new ArtEntry(CardShadowName, ArtFamily.Shadow, CardWidth * (1 + 2 * TableArt.ShadowMargin), CardHeight + 2 * CardWidth * TableArt.ShadowMargin, TableArt.CardShadow, TextureScale: 1f));
        Add(new ArtEntry(SoftDotName, ArtFamily.Effect, 64, 64, TableArt.SoftDot));
        Add(new ArtEntry(SparkleName, ArtFamily.Effect, 64, 64, TableArt.SparkleStar));
        Add(new ArtEntry(RingName, ArtFamily.Effect, 128, 128, TableArt.SoftRing));
    }

    public static string SuitIconName(Suit suit, bool empty) => "suit_" + CardNames.SuitWord(suit) + (empty ? "_empty" : "");

    public static string LargeGlyphName(bool red, string rank) => "large_" + (red ? "red" : "black") + "_" + rank;

    /// <summary>
    /// Holds the fixed pictures only. Code that walks this list to paint or cache everything does
    /// not meet the entries made on demand.
    /// </summary>
    public IReadOnlyCollection<ArtEntry> Entries => _entries.Values;

    public IEnumerable<string> Names => _entries.Keys;

    /// <summary>
    /// Looks at the fixed pictures alone, so it can be false for a photo or an account picture for
    /// which Find returns an entry.
    /// </summary>
    public bool Contains(string name) => _entries.ContainsKey(name);

    public ArtEntry? Find(string? name)
    {
        if (name is null) return null;
        if (_entries.TryGetValue(name, out var e)) return e;
        // Pictures read from files come as pixels, named by their content.
        if (Pellmora.Engine.PictureLibrary.Find(name) is { } photo)
            return _avatars.GetOrAdd(name, n => AvatarArt.PhotoEntry(n, photo));
        // Profile pictures are named by account: each is painted when first asked for.
        if (name.StartsWith(AvatarArt.Prefix, StringComparison.Ordinal) && name.Length <= 64)
        {
            // GetOrAdd may run the factory twice when two threads ask at once, but both get the
            // one entry that was stored. Names longer than 64 characters do not get here and come
            // back as null.
            return _avatars.GetOrAdd(name, AvatarArt.Entry);
        }
        return null;
    }

    /// <summary>The stand-in entry for a name the art does not know.</summary>
    public static ArtEntry Generic(string name) => new(name, ArtFamily.Generic, 128, 128, () => UiArt.Generic(name), TextureScale: 1f);

    /// <summary>Every name the game may ask for (the host's own helper textures left out).</summary>
    public static IEnumerable<string> GameNames()
    {
        // An iterator that needs no ArtText and no catalogue, so the names can be listed without
        // building the painters. The work is done anew on each enumeration.
        foreach (var n in CardNames.AllFaces()) yield return n;
        foreach (var n in CardNames.AllFaces(gold: true)) yield return n;
        foreach (var n in CardSpecialNames) yield return n;
        foreach (Suit s in Enum.GetValues<Suit>())
        {
            yield return SuitIconName(s, false);
            yield return SuitIconName(s, true);
        }
        foreach (var red in new[] { true, false })
            foreach (var r in LargeGlyphRanks) yield return LargeGlyphName(red, r);
        foreach (var n in UiNames) yield return n;
        foreach (var n in HudNames) yield return n;
        foreach (var n in PowerUpNames) yield return n;
        foreach (var n in MapArt.Names()) yield return n;
        // The names are read from the entries here, so this part follows ItemArt's registrations
        // without a second list.
        foreach (var e in ItemArt.Entries()) yield return e.Name;
        foreach (var n in StoreArt.Names()) yield return n;
        foreach (var n in OfferArt.Names()) yield return n;
        foreach (var n in SettingsArt.Names()) yield return n;
        foreach (var n in DailyArt.Names()) yield return n;
        foreach (var n in InboxArt.Names()) yield return n;
        // Only the default avatars can be listed; account pictures and photos are known only once
        // somebody asks for them.
        for (int i = 0; i < AvatarArt.DefaultCount; i++) yield return AvatarArt.DefaultName(i);
    }

    /// <summary>
    /// Registers a picture of exactly the card's size, with no slice border and with the default
    /// texture scale and mipmaps. The shadow is on unless the caller turns it off, as the overlay
    /// sprites do.
    /// </summary>
    private void AddCard(string name, ArtFamily family, Func<ArtImage> paint, bool shadow = true) =>
        Add(new ArtEntry(name, family, CardWidth, CardHeight, paint, CastsShadow: shadow));

    /// <summary>
    /// Dictionary.Add throws on a name that is already there, so a clash between two art classes
    /// stops the constructor instead of letting one picture quietly replace the other.
    /// </summary>
    private void Add(ArtEntry e) => _entries.Add(e.Name, e);
}
