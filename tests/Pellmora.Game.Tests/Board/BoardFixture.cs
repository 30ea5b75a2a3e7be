using System.Globalization;
using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Board;

/// <summary>
/// A level file written in a test: header numbers, goals and the board items in drawing order.
/// Every value is written as a text, as the editor writes them. Card flags start at "0".
/// </summary>
internal sealed class LevelText
{
    private readonly JsonObject _header = new();
    private readonly JsonObject _goals = new()
    {
        ["clearAllCards"] = "1", ["clearGolds"] = "0", ["clearHearts"] = "0", ["clearClubs"] = "0",
        ["clearDiamonds"] = "0", ["clearSpades"] = "0", ["clearBlacks"] = "0", ["clearReds"] = "0",
        ["clearMaxDropCards"] = "0",
    };
    private readonly JsonArray _items = new();

    public LevelText(int deckCount = 3, int openedCard = 0)
    {
        Set("levelVersion", "1");
        Set("openedCard", openedCard);
        Set("deckCount", deckCount);
        Set("pcDif", 3); Set("pcsetNum", 5); Set("dcDif", 3); Set("dcsetNum", 5);
        Set("bDif", 3); Set("bDifNum", 5); Set("variation", 5); Set("startNo", 1);
        Set("star1", 1000); Set("star2", 2000); Set("star3", 3000);
        Set("cardPointMulti", "1"); Set("maxCardCombo", 4);
    }

    /// <summary>The fixed card id of a value (2 to 14) and a suit (1 diamonds, 2 clubs, 3 hearts, 4 spades).</summary>
    public static int Fixed(int value, int suit) => 13 * (suit - 1) + value - 1;

    public LevelText Set(string key, object value)
    {
        _header[key] = Convert.ToString(value, CultureInfo.InvariantCulture);
        return this;
    }

    public LevelText Goal(string key, object value)
    {
        _goals[key] = Convert.ToString(value, CultureInfo.InvariantCulture);
        return this;
    }

    /// <summary>A card item; <paramref name="flags"/> sets card fields by their file names (isGold, isJoker, ...).</summary>
    public LevelText Card(string uid, int cardId, float x, float y, bool open, params (string Key, string Value)[] flags)
    {
        var bitmap = new JsonObject
        {
            ["cardID"] = cardId.ToString(CultureInfo.InvariantCulture),
            ["extraCardRange"] = "0", ["isOpen"] = open ? "1" : "0", ["isfieldCleanerCard"] = "0",
            ["isGold"] = "0", ["isShifting"] = "0", ["isCardDropper"] = "0", ["isRefresh"] = "0",
            ["isSupport"] = "0", ["isJoker"] = "0", ["counterNumber"] = "0", ["counterPosIndex"] = "0",
            ["extraCardRangeActive"] = "0", ["verticalCleanerCard"] = "0", ["horizontalCleanerCard"] = "0",
            ["lockCard"] = "0",
        };
        foreach (var (key, value) in flags) bitmap[key] = value;
        _items.Add(Item("1", uid, x, y, "cardBitmap", bitmap));
        return this;
    }

    /// <summary>Turns the item of <paramref name="uid"/> by <paramref name="degrees"/> about z.</summary>
    public LevelText Turn(string uid, float degrees)
    {
        foreach (var item in _items)
            if ((string?)item!["uniqID"] == uid) item["rotationZ"] = degrees.ToString(CultureInfo.InvariantCulture);
        return this;
    }

    public LevelText Lock(string uid, string suits, float x = 0, float y = 0)
    {
        var bitmap = new JsonObject
        {
            ["willBlock"] = "0", ["isSubLevel"] = "0", ["typeID"] = "1", ["suitTypes"] = suits, ["lockLayer"] = "0",
            ["moveCount"] = "0", ["multiLayered"] = "0", ["withPointer"] = "0", ["lockRotates"] = "0",
            ["devidedAngle"] = "360", ["startingAngle"] = "0", ["k"] = "1", ["a"] = "1", ["imax"] = "4", ["iplaced"] = "0",
        };
        _items.Add(Item("2", uid, x, y, "lockBitmap", bitmap));
        return this;
    }

    public LevelText Balloon(string uid, float x, float y)
    {
        _items.Add(Item("6", uid, x, y, null, null));
        return this;
    }

    /// <summary>A field item: model "1" balloon field, "5" hidden cards, "6" shifting groups.</summary>
    public LevelText Field(string uid, string model, string willOpen = "", string lockedCards = "", params string[] groups)
    {
        var bitmap = new JsonObject
        {
            ["willOpen"] = willOpen, ["lockedCards"] = lockedCards, ["fieldCount"] = "0", ["moveCount"] = "0",
            ["activeCards"] = new JsonArray(groups.Select(g => (JsonNode)JsonValue.Create(g)!).ToArray()),
        };
        var item = Item("3", uid, 0, 0, "fieldBitmap", bitmap);
        item["modelID"] = model;
        _items.Add(item);
        return this;
    }

    /// <summary>A raw item, for files the editor would never write.</summary>
    public LevelText RawItem(JsonObject item)
    {
        _items.Add(item);
        return this;
    }

    private static JsonObject Item(string kind, string uid, float x, float y, string? bitmapKey, JsonObject? bitmap)
    {
        var item = new JsonObject
        {
            ["itemID"] = kind, ["modelID"] = "", ["themeID"] = "", ["uniqID"] = uid,
            ["positionX"] = x.ToString(CultureInfo.InvariantCulture),
            ["positionY"] = y.ToString(CultureInfo.InvariantCulture),
            ["rotationZ"] = "0",
        };
        if (bitmapKey is not null) item[bitmapKey] = bitmap;
        return item;
    }

    public string Json()
    {
        var root = new JsonObject();
        foreach (var (k, v) in _header) root[k] = v?.DeepClone();
        root["itemBitmap"] = _items.DeepClone();
        root["golMap"] = _goals.DeepClone();
        return root.ToJsonString();
    }
}

/// <summary>
/// The whole game scene with test levels registered as resources: it starts levels through the
/// shell, steps the fixed 60 fps clock, and records the trace lines and the warnings and errors
/// of the log. Dispose takes the registered levels away again.
/// </summary>
internal sealed class Board : IDisposable
{
    public readonly GameSession Session;
    public readonly List<string> TraceLines = new();
    public readonly List<(LogLevel Level, string Message)> Logs = new();
    private readonly List<string> _registered = new();

    /// <param name="seed">The random numbers' seed.</param>
    /// <param name="stored">Writes preferences before the scene starts: a later start of an installed game.</param>
    public Board(int seed = 7, Action? stored = null)
    {
        Log.ToConsole = false;
        GameRandom.Seed(seed);
        // Every board starts as a fresh install on an English system.
        Prefs.DeleteKey(LocalizationManager.LanguagePref);
        SystemLanguage.Environment = name => name == "LANG" ? "en_GB.UTF-8" : null;
        PowerUps.activePowerUp.Clear();
        PowerUps.activeSemiPowerUp.Clear();
        // Each board starts as a fresh install.
        Prefs.Store = PrefsStore.InMemory();
        stored?.Invoke();
        Session = new GameSession();
        var trace = new GameTrace(TextWriter.Null);
        trace.LineWritten += TraceLines.Add;
        GameManager.Trace = trace;
        Log.Written += OnLog;
        // The scene's first frame: the device bootstrap loads the player's records. What a board's
        // tests look at in the trace begins after it.
        Scene.Step();
        TraceLines.Clear();
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level != LogLevel.Info) Logs.Add((level, message));
    }

    public Scene Scene => Session.Scene;
    public GameManager Game => Session.Game;
    public ButtonManager Shell => ButtonManager.instance;
    public PlayfabPlayerData Player => PlayfabManager.instance.playerData;
    public PlayfabServerSettings Settings => PlayfabManager.instance.currentServerSettings;
    public CreateLevel Level => CreateLevel.instance;
    public GoalsManager Goals => GoalsManager.instance;

    public Board Register(int level, int part, LevelText text) => Register(level, part, text.Json());

    public Board Register(int level, int part, string json)
    {
        var name = $"Levels/{level}_{part}";
        ResourceStore.Register(name, json);
        _registered.Add(name);
        return this;
    }

    /// <summary>Builds a level at once (without the map and its loading wait).</summary>
    public bool Play(int level) => Shell.BuildLevelNow(level);

    /// <summary>Starts a level and runs until its deal is over and input is open.</summary>
    public void PlayAndDeal(int level)
    {
        Assert.True(Play(level), "the level did not start");
        WaitForDeal();
    }

    public void WaitForDeal() =>
        Assert.True(Scene.RunUntil(() => Game.generalClick && Pile is { isOpen: "1" } && !Game.isDeckAnimationRunning, 10), "the deal did not end");

    public void Run(float seconds) => Scene.RunFor(seconds);

    /// <summary>The back key pressed in one frame and let go in the next.</summary>
    public void PressBack()
    {
        Scene.Input.BackKeyDown();
        Scene.Step();
        Scene.Input.BackKeyUp();
        Scene.Step();
    }

    /// <summary>Runs until no card flies or turns and no end check is due (at most a few seconds).</summary>
    public void Settle(float atLeast = 0.6f)
    {
        Scene.RunFor(atLeast);
        Scene.RunUntil(() => !Busy(Game.fieldCardsParent) && !Busy(Game.collectedCardHolder), 5);
    }

    private static bool Busy(Transform holder) =>
        holder.Children.Any(t => t.GetComponent<Card>() is { } c && (c.isMoving || c.isRotating));

    public Card? Pile => Game.OpenPileCard();

    /// <summary>The field card of a level file's uniqID ("CardBG-" + uniqID), wherever it lies now.</summary>
    public Card Card(string uid) => FindCard(uid) ?? throw new InvalidOperationException($"no card {uid}");

    public Card? FindCard(string uid)
    {
        var name = "CardBG-" + uid;
        foreach (var root in new[] { Game.fieldCardsParent, Game.sublevelParent, Game.collectedCardHolder, Game.garbageParent })
            foreach (var c in root.GetComponentsInChildren<Card>(true))
                if (c.Name == name) return c;
        return null;
    }

    public List<Card> FieldCards => Game.fieldCardsParent.Children.Select(t => t.GetComponent<Card>()).OfType<Card>().ToList();

    public void Tap(string uid) => Game.TapCard(Card(uid));

    public void Draw() => Game.onDeckCardClick(true);

    public List<JsonObject> Events(string kind) =>
        TraceLines.Select(l => JsonNode.Parse(l)!.AsObject()).Where(o => (string?)o["event"] == kind).ToList();

    public static List<int> Ints(JsonNode? node) => node!.AsArray().Select(n => (int)n!).ToList();

    public List<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    /// <summary>
    /// Whether the player sees the buy-cards popup: it is up and its window has begun to drop in
    /// (it is shown at once, transparent, and slides in after its delay).
    /// </summary>
    public bool PopupShown => Shell.IsShown(Shell.buyCardsPanel)
        && Shell.buyCardsPanel!.Transform.GetChild(0).LocalPosition.Y < Shell.WindowWaitingY - 0.5f;

    public void Dispose()
    {
        Log.Written -= OnLog;
        GameManager.Trace = null;
        foreach (var name in _registered) ResourceStore.Unregister(name);
        PowerUps.activePowerUp.Clear();
        PowerUps.activeSemiPowerUp.Clear();
    }
}
