using System.Globalization;
using System.Text.Json;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The outcome of reading one level file: the level when every value the board builder needs is
/// sound, otherwise one line that names the file and the item at fault.
/// </summary>
public sealed class LevelLoadResult
{
    private LevelLoadResult(string? error, GameJsonTemplate? level, IReadOnlyList<string> warnings)
    {
        Error = error;
        Level = level;
        Warnings = warnings;
    }

    public bool Ok => Error is null;
    public string? Error { get; }
    public GameJsonTemplate? Level { get; }
    /// <summary>What the reader changed or ignored on the way (also written to the log).</summary>
    public IReadOnlyList<string> Warnings { get; }

    internal static LevelLoadResult Success(GameJsonTemplate level, IReadOnlyList<string> warnings) => new(null, level, warnings);
    internal static LevelLoadResult Failure(string error, IReadOnlyList<string> warnings) => new(error, null, warnings);
}

/// <summary>
/// Reads a level file's JSON text into <see cref="GameJsonTemplate"/> and checks it before anything is
/// built from it. Numbers are read in the invariant culture. Tolerant reads fall back to a default;
/// strict reads (card ids, item positions and rotations, lock numbers and suits) fail the load. A load
/// never throws: a failure comes back as <see cref="LevelLoadResult.Error"/> and is logged.
/// </summary>
public static class LevelFileReader
{
    // Numbers of a file that decide how many objects or flags the game makes. A typing slip in a level
    // file ("deckCount": "600", "startNo": "1000000") must not fill the screen with cards or the memory
    // with flags, so values past these bounds are brought back to them, with a warning.
    /// <summary>deckCount: -1 deals no deck card and 0 half the field; anything below -1 counts as -1.</summary>
    public const int MinDeckCount = -1;
    public const int MaxDeckCount = 60;
    /// <summary>The number of cards one extra card adds to the deck.</summary>
    public const int MaxExtraCards = 20;
    /// <summary>startNo in absolute value (the first-time path holds that many flags).</summary>
    public const int MaxStartNo = 60;
    /// <summary>pcsetNum, dcsetNum and bDifNum: flags per block of a deal path (each path has five blocks).</summary>
    public const int MaxDealBlockSize = 100;

    // Bounds of the file itself, checked before anything is read into records: a level file is a few
    // kilobytes and a board some tens of items, so anything far past that is a wrong file.
    /// <summary>The largest level file read, in bytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>The most board items (cards, locks, balloons, fields) one level part may hold.</summary>
    public const int MaxItems = 2000;

    // Defaults of the tolerant header numbers.
    public const int DefaultOpenedCard = 0;
    public const int DefaultDeckCount = 10;
    public const int DefaultChains = 3;
    public const int DefaultBlockSize = 5;
    public const int DefaultVariation = 5;
    public const int DefaultStartNo = 1;
    public const float DefaultStar1 = 10000;
    public const float DefaultStar2 = 15000;
    public const float DefaultStar3 = 20000;
    public const float DefaultCardPointMulti = 1;
    public const int DefaultMaxCardCombo = 4;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // ---- typed reads ----

    /// <summary>A decimal integer, or <paramref name="defaultValue"/> for anything else (the empty text included).</summary>
    public static int ReadInt(string? text, int defaultValue) => TryReadStrictInt(text, out var v) ? v : defaultValue;

    /// <summary>A number ("." decimal point, sign and exponent allowed), or <paramref name="defaultValue"/> for anything else.</summary>
    public static float ReadFloat(string? text, float defaultValue) => TryReadStrictFloat(text, out var v) ? v : defaultValue;

    /// <summary>A decimal integer (white space and a sign allowed); false for any other text.</summary>
    public static bool TryReadStrictInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A finite number; false for any other text, "NaN" and "Infinity" included.</summary>
    public static bool TryReadStrictFloat(string? text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
            return true;
        value = 0;
        return false;
    }

    /// <summary>A flag is set only by exactly "1".</summary>
    public static bool IsFlagSet(string? text) => text == "1";

    /// <summary>The counts extraCardRange and counterNumber: exactly "0" is none, any other text is set.</summary>
    public static bool IsCountSet(string? text) => text != "0";

    /// <summary>The goal of clearing every card is off only for "0" and "False".</summary>
    public static bool IsClearAllCardsOn(string? text) => text is not ("0" or "False");

    /// <summary>The entries of a "-" list, empty entries left out.</summary>
    public static List<string> SplitList(string? text) =>
        string.IsNullOrEmpty(text) ? new List<string>() : text.Split('-', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>A lock's suits: a "-" list of whole numbers 1 to 4, at least one.</summary>
    public static bool TryReadSuitList(string? text, out List<int> suits)
    {
        suits = new List<int>();
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var entry in text.Split('-'))
        {
            if (!TryReadStrictInt(entry, out var s) || s < 1 || s > 4) { suits.Clear(); return false; }
            suits.Add(s);
        }
        return true;
    }

    /// <summary>The header numbers of a read level with their defaults and bounds applied.</summary>
    public static LevelNumbers Numbers(GameJsonTemplate level) => new()
    {
        LevelVersion = TryReadStrictInt(level.levelVersion, out var lv) ? lv : null,
        OpenedCard = ReadInt(level.openedCard, DefaultOpenedCard),
        DeckCount = Math.Clamp(ReadInt(level.deckCount, DefaultDeckCount), MinDeckCount, MaxDeckCount),
        LevelNumber = TryReadStrictInt(level.levelNumber, out var ln) ? ln : null,
        SubLevelNumber = TryReadStrictInt(level.subLevelNumber, out var sn) ? sn : null,
        PcDif = ReadInt(level.pcDif, DefaultChains),
        DcDif = ReadInt(level.dcDif, DefaultChains),
        PcSetNum = Math.Min(ReadInt(level.pcsetNum, DefaultBlockSize), MaxDealBlockSize),
        DcSetNum = Math.Min(ReadInt(level.dcsetNum, DefaultBlockSize), MaxDealBlockSize),
        Variation = ReadInt(level.variation, DefaultVariation),
        StartNo = Math.Clamp(ReadInt(level.startNo, DefaultStartNo), -MaxStartNo, MaxStartNo),
        BDif = ReadInt(level.bDif, DefaultChains),
        BDifNum = Math.Min(ReadInt(level.bDifNum, DefaultBlockSize), MaxDealBlockSize),
        Star1 = ReadFloat(level.star1, DefaultStar1),
        Star2 = ReadFloat(level.star2, DefaultStar2),
        Star3 = ReadFloat(level.star3, DefaultStar3),
        CardPointMulti = ReadFloat(level.cardPointMulti, DefaultCardPointMulti),
        MaxCardCombo = ReadInt(level.maxCardCombo, DefaultMaxCardCombo),
    };

    /// <summary>The number of cards an extra card adds (its extraCardRange), 0 for an ordinary card or a count that is no number.</summary>
    public static int ExtraCardCount(string? extraCardRange) =>
        IsCountSet(extraCardRange) ? Math.Clamp(ReadInt(extraCardRange, 0), 0, MaxExtraCards) : 0;

    // ---- loading ----

    /// <summary>Reads the file at a path (UTF-8); a missing, unreadable or oversized file is a failed load.</summary>
    public static LevelLoadResult LoadFile(string path)
    {
        var text = ReadFileText(path, out var fault);
        if (text is null) return Fail(path, fault!, new List<string>());
        return Load(path, text);
    }

    /// <summary>
    /// The text of a level file, or null with the reason in words (no such file, a folder, too large,
    /// unreadable). At most <see cref="MaxFileBytes"/> bytes are read, whatever the file claims to be:
    /// a device or pipe without end (/dev/zero) is refused instead of filling the memory.
    /// </summary>
    public static string? ReadFileText(string path, out string? fault) => ReadFileText(path, MaxFileBytes, out fault);

    /// <summary>As <see cref="ReadFileText(string, out string?)"/> with a size limit of <paramref name="maxBytes"/>.</summary>
    public static string? ReadFileText(string path, int maxBytes, out string? fault)
    {
        fault = null;
        try
        {
            if (Directory.Exists(path)) { fault = "is a folder, not a level file"; return null; }
            if (!File.Exists(path)) { fault = "does not exist"; return null; }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    fault = $"is too large (over {maxBytes / (1024 * 1024)} MB; a level file is a few kB)";
                    return null;
                }
                buffer.Write(chunk, 0, read);
            }
            return new System.Text.UTF8Encoding(false).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (UnauthorizedAccessException)
        {
            fault = "cannot be read: permission denied";
            return null;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            fault = $"cannot be read: {OneLine(e.Message)}";
            return null;
        }
    }

    /// <summary>Reads a level file's text; <paramref name="fileName"/> names it in warnings and errors.</summary>
    public static LevelLoadResult Load(string fileName, string? jsonText)
    {
        var warnings = new List<string>();
        if (jsonText is not null && jsonText.Length > MaxFileBytes)
            return Fail(fileName, $"is too large (over {MaxFileBytes / (1024 * 1024)} MB; a level file is a few kB)", warnings);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse((jsonText ?? "").TrimStart('\uFEFF'), JsonOptions);
        }
        catch (JsonException e)
        {
            return Fail(fileName, $"malformed JSON: {OneLine(e.Message)}", warnings);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail(fileName, $"the file holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object", warnings);

            try
            {
                var reader = new Reader(fileName, warnings);
                var level = reader.ReadLevel(root, out var error);
                if (error is not null) return Fail(fileName, error, warnings);

                reader.Normalise(level);
                error = Validate(level);
                if (error is not null) return Fail(fileName, error, warnings);
                return LevelLoadResult.Success(level, warnings);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
            {
                // The reader checks every kind it reads, so this is a text it did not foresee; a level
                // that cannot be read is a failed load, never a crash of the game.
                return Fail(fileName, $"cannot be read: {OneLine(e.Message)}", warnings);
            }
        }
    }

    /// <summary>
    /// A level part to be played needs field cards: without any it would be won at once with nothing
    /// played, so a read file without a card item is a failed load like any other broken file.
    /// </summary>
    public static LevelLoadResult RequireFieldCards(LevelLoadResult result, string fileName)
    {
        if (!result.Ok || result.Level!.itemBitmap.Exists(i => i.itemID == LevelItemKind.Card)) return result;
        return Fail(fileName, "has no field cards (its itemBitmap holds no card item)", result.Warnings.ToList());
    }

    private static LevelLoadResult Fail(string fileName, string what, List<string> warnings)
    {
        var line = OneLine($"Level file '{fileName}': {what}");
        Log.Error(line);
        return LevelLoadResult.Failure(line, warnings);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>Why a text is no int: a whole number past the int range is "too large", not "not a whole number".</summary>
    public static string NotAnInt(string? text)
    {
        var t = (text ?? "").Trim();
        var digits = t.StartsWith('-') || t.StartsWith('+') ? t[1..] : t;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit) ? "is too large" : "is not a whole number";
    }

    private static string Item(int index, ItemTemplate item) => $"item {index} (uniqID '{item.uniqID}')";

    /// <summary>Checks every value the board builder reads strictly, and every card a field item names.</summary>
    private static string? Validate(GameJsonTemplate level)
    {
        var cardIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in level.itemBitmap)
            if (item.itemID == LevelItemKind.Card) cardIds.Add(item.uniqID);

        for (int i = 0; i < level.itemBitmap.Count; i++)
        {
            var item = level.itemBitmap[i];
            string? fault = item.itemID switch
            {
                LevelItemKind.Card => CheckCard(item),
                LevelItemKind.Lock => CheckPlacement(item) ?? CheckLock(item.lockBitmap),
                LevelItemKind.Balloon => CheckPlacement(item),
                LevelItemKind.Field => CheckField(item, cardIds),
                _ => null,
            };
            if (fault is not null) return $"{Item(i, item)}: {fault}";
        }
        return null;
    }

    private static string? CheckCard(ItemTemplate item)
    {
        var id = item.cardBitmap.cardID;
        if (!TryReadStrictInt(id, out var code)) return $"cardID '{id}' {NotAnInt(id)}";
        if (CardIdCode.KindOf(code) == CardIdKind.Invalid) return $"cardID '{id}' names no card";
        return CheckPlacement(item);
    }

    private static string? CheckPlacement(ItemTemplate item) =>
        StrictFloat("positionX", item.positionX) ?? StrictFloat("positionY", item.positionY) ?? StrictFloat("rotationZ", item.rotationZ);

    private static string? CheckLock(LockJson l)
    {
        if (!TryReadStrictInt(l.moveCount, out _)) return $"lock moveCount '{l.moveCount}' {NotAnInt(l.moveCount)}";
        if (!TryReadSuitList(l.suitTypes, out _)) return $"lock suitTypes '{l.suitTypes}' is not a \"-\" list of suits 1 to 4";
        return StrictFloat("lock devidedAngle", l.devidedAngle) ?? StrictFloat("lock startingAngle", l.startingAngle)
            ?? StrictFloat("lock k", l.k) ?? StrictFloat("lock a", l.a) ?? StrictFloat("lock imax", l.imax);
    }

    private static string? StrictFloat(string what, string text) =>
        TryReadStrictFloat(text, out _) ? null : $"{what} '{text}' is not a number";

    private static string? CheckField(ItemTemplate item, HashSet<string> cardIds)
    {
        var f = item.fieldBitmap;
        IEnumerable<(string Key, string List)> lists = item.modelID switch
        {
            LevelItemKind.BalloonField or LevelItemKind.HiddenCardField => new[] { ("willOpen", f.willOpen), ("lockedCards", f.lockedCards) },
            LevelItemKind.ShiftingField => f.activeCards.Select((g, k) => ($"activeCards[{k}]", g)),
            _ => Array.Empty<(string, string)>(),
        };
        foreach (var (key, list) in lists)
            foreach (var id in SplitList(list))
                if (!cardIds.Contains(id)) return $"{key} names card '{id}', which is not in the file";
        return null;
    }

    /// <summary>One pass over a file: reads the records and brings flags and counts into their one form.</summary>
    private sealed class Reader(string fileName, List<string> warnings)
    {
        private void Warn(string what)
        {
            var line = $"Level file '{fileName}': {what}";
            warnings.Add(line);
            Log.Warning(line);
        }

        public GameJsonTemplate ReadLevel(JsonElement root, out string? error)
        {
            error = null;
            var t = new GameJsonTemplate
            {
                levelVersion = Scalar(root, "levelVersion"),
                openedCard = Scalar(root, "openedCard"),
                deckCount = Scalar(root, "deckCount"),
                levelNumber = Scalar(root, "levelNumber"),
                subLevelNumber = Scalar(root, "subLevelNumber"),
                subLevelDirection = Scalar(root, "subLevelDirection"),
                fieldCleanerCard = Scalar(root, "fieldCleanerCard"),
                goldCard = Scalar(root, "goldCard"),
                shiftingCard = Scalar(root, "shiftingCard"),
                supportCard = Scalar(root, "supportCard"),
                extraCard = Scalar(root, "extraCard"),
                typeCard = Scalar(root, "typeCard"),
                jokerCard = Scalar(root, "jokerCard"),
                cardDropperCard = Scalar(root, "cardDropperCard"),
                refreshCard = Scalar(root, "refreshCard"),
                normalCard = Scalar(root, "normalCard"),
                pcDif = Scalar(root, "pcDif"),
                dcDif = Scalar(root, "dcDif"),
                pcsetNum = Scalar(root, "pcsetNum"),
                dcsetNum = Scalar(root, "dcsetNum"),
                variation = Scalar(root, "variation"),
                startNo = Scalar(root, "startNo"),
                bDif = Scalar(root, "bDif"),
                bDifNum = Scalar(root, "bDifNum"),
                star1 = Scalar(root, "star1"),
                star2 = Scalar(root, "star2"),
                star3 = Scalar(root, "star3"),
                cardPointMulti = Scalar(root, "cardPointMulti"),
                maxCardCombo = Scalar(root, "maxCardCombo"),
            };

            var goals = Child(root, "golMap", "golMap");
            if (goals is { } g) t.golMap = ReadGoals(g);

            if (root.TryGetProperty("itemBitmap", out var items) && items.ValueKind != JsonValueKind.Null)
            {
                if (items.ValueKind != JsonValueKind.Array)
                {
                    error = $"itemBitmap is a JSON {items.ValueKind.ToString().ToLowerInvariant()}, not a list";
                    return t;
                }
                int count = items.GetArrayLength();
                if (count > MaxItems)
                {
                    error = $"itemBitmap holds {count} items, more than the {MaxItems} a level may have";
                    return t;
                }
                int i = 0;
                foreach (var item in items.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Object)
                    {
                        error = $"item {i} (uniqID ''): a JSON {item.ValueKind.ToString().ToLowerInvariant()}, not an object";
                        return t;
                    }
                    t.itemBitmap.Add(ReadItem(item, i));
                    i++;
                }
            }
            return t;
        }

        private static GoalsJson ReadGoals(JsonElement g) => new()
        {
            clearAllCards = Scalar(g, "clearAllCards"),
            clearGolds = Scalar(g, "clearGolds"),
            clearHearts = Scalar(g, "clearHearts"),
            clearClubs = Scalar(g, "clearClubs"),
            clearDiamonds = Scalar(g, "clearDiamonds"),
            clearSpades = Scalar(g, "clearSpades"),
            clearBlacks = Scalar(g, "clearBlacks"),
            clearReds = Scalar(g, "clearReds"),
            clearMaxDropCards = Scalar(g, "clearMaxDropCards"),
        };

        private ItemTemplate ReadItem(JsonElement e, int index)
        {
            var item = new ItemTemplate
            {
                itemID = Scalar(e, "itemID"),
                modelID = Scalar(e, "modelID"),
                themeID = Scalar(e, "themeID"),
                uniqID = Scalar(e, "uniqID"),
                positionX = Scalar(e, "positionX"),
                positionY = Scalar(e, "positionY"),
                rotationZ = Scalar(e, "rotationZ"),
            };
            var where = Item(index, item);
            if (Child(e, "cardBitmap", where + " cardBitmap") is { } c) item.cardBitmap = ReadCard(c);
            if (Child(e, "fieldBitmap", where + " fieldBitmap") is { } f) item.fieldBitmap = ReadField(f, where);
            if (Child(e, "lockBitmap", where + " lockBitmap") is { } l) item.lockBitmap = ReadLock(l);
            return item;
        }

        private static CardJson ReadCard(JsonElement c) => new()
        {
            cardID = Scalar(c, "cardID"),
            extraCardRange = Scalar(c, "extraCardRange"),
            isOpen = Scalar(c, "isOpen"),
            isfieldCleanerCard = Scalar(c, "isfieldCleanerCard"),
            isGold = Scalar(c, "isGold"),
            isShifting = Scalar(c, "isShifting"),
            isCardDropper = Scalar(c, "isCardDropper"),
            isRefresh = Scalar(c, "isRefresh"),
            isSupport = Scalar(c, "isSupport"),
            isJoker = Scalar(c, "isJoker"),
            counterNumber = Scalar(c, "counterNumber"),
            counterPosIndex = Scalar(c, "counterPosIndex"),
            extraCardRangeActive = Scalar(c, "extraCardRangeActive"),
            verticalCleanerCard = Scalar(c, "verticalCleanerCard"),
            horizontalCleanerCard = Scalar(c, "horizontalCleanerCard"),
            lockCard = Scalar(c, "lockCard"),
        };

        private FieldJson ReadField(JsonElement f, string where)
        {
            var field = new FieldJson
            {
                willOpen = Scalar(f, "willOpen"),
                lockedCards = Scalar(f, "lockedCards"),
                fieldCount = Scalar(f, "fieldCount"),
                moveCount = Scalar(f, "moveCount"),
            };
            if (f.TryGetProperty("activeCards", out var groups) && groups.ValueKind != JsonValueKind.Null)
            {
                if (groups.ValueKind == JsonValueKind.Array)
                    foreach (var g in groups.EnumerateArray()) field.activeCards.Add(ScalarOf(g));
                else
                    Warn($"{where}: activeCards is not a list; it is read as no groups");
            }
            return field;
        }

        private static LockJson ReadLock(JsonElement l) => new()
        {
            willBlock = Scalar(l, "willBlock"),
            isSubLevel = Scalar(l, "isSubLevel"),
            typeID = Scalar(l, "typeID"),
            suitTypes = Scalar(l, "suitTypes"),
            lockLayer = Scalar(l, "lockLayer"),
            moveCount = Scalar(l, "moveCount"),
            multiLayered = Scalar(l, "multiLayered"),
            withPointer = Scalar(l, "withPointer"),
            lockRotates = Scalar(l, "lockRotates"),
            devidedAngle = Scalar(l, "devidedAngle"),
            startingAngle = Scalar(l, "startingAngle"),
            k = Scalar(l, "k"),
            a = Scalar(l, "a"),
            imax = Scalar(l, "imax"),
            iplaced = Scalar(l, "iplaced"),
        };

        /// <summary>A nested object; absent or null is none, any other kind is none with a warning.</summary>
        private JsonElement? Child(JsonElement parent, string key, string where)
        {
            if (!parent.TryGetProperty(key, out var e) || e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind == JsonValueKind.Object) return e;
            Warn($"{where} is not an object; it is read as empty");
            return null;
        }

        private static string Scalar(JsonElement parent, string key) =>
            parent.TryGetProperty(key, out var e) ? ScalarOf(e) : "";

        /// <summary>
        /// Files write every scalar as a text. A hand-edited file may write a bare number or true/false;
        /// those read as the number's text and as "1"/"0". A list or object where a scalar belongs reads as empty.
        /// </summary>
        private static string ScalarOf(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => e.GetString() ?? "",
            JsonValueKind.Number => e.GetRawText(),
            JsonValueKind.True => "1",
            JsonValueKind.False => "0",
            _ => "",
        };

        // ---- one form for flags and counts ----

        public void Normalise(GameJsonTemplate t)
        {
            BoundHeader(t);
            NormaliseGoals(t.golMap);
            for (int i = 0; i < t.itemBitmap.Count; i++)
            {
                var item = t.itemBitmap[i];
                NormaliseCard(item.cardBitmap, Item(i, item));
                if (item.itemID == LevelItemKind.Card) CheckCleanerTurn(item, Item(i, item));
                NormaliseLock(item.lockBitmap);
            }
        }

        private void BoundHeader(GameJsonTemplate t)
        {
            if (TryReadStrictInt(t.deckCount, out var deck) && (deck < MinDeckCount || deck > MaxDeckCount))
                t.deckCount = Bounded("deckCount", deck, Math.Clamp(deck, MinDeckCount, MaxDeckCount));
            if (TryReadStrictInt(t.startNo, out var start) && Math.Abs((long)start) > MaxStartNo)
                t.startNo = Bounded("startNo", start, Math.Sign(start) * MaxStartNo);
            if (TryReadStrictInt(t.pcsetNum, out var pc) && pc > MaxDealBlockSize) t.pcsetNum = Bounded("pcsetNum", pc, MaxDealBlockSize);
            if (TryReadStrictInt(t.dcsetNum, out var dc) && dc > MaxDealBlockSize) t.dcsetNum = Bounded("dcsetNum", dc, MaxDealBlockSize);
            if (TryReadStrictInt(t.bDifNum, out var b) && b > MaxDealBlockSize) t.bDifNum = Bounded("bDifNum", b, MaxDealBlockSize);
            // The pile's first card is a value 2 to 14 (1 and 15 wrap to the Ace and the 2); 0 lets the deal choose it.
            if (TryReadStrictInt(t.openedCard, out var opened) && opened != 0 && (opened < 1 || opened > 15))
            {
                Warn($"openedCard {opened} is no card value; the deal chooses the pile's first card");
                t.openedCard = "0";
            }
        }

        private string Bounded(string key, int value, int bound)
        {
            Warn($"{key} {value} is out of bounds; {bound} is used");
            return bound.ToString(CultureInfo.InvariantCulture);
        }

        private void NormaliseGoals(GoalsJson g)
        {
            g.clearAllCards = IsClearAllCardsOn(g.clearAllCards) ? "1" : "0";
            g.clearGolds = GoalCount("clearGolds", g.clearGolds);
            g.clearHearts = GoalCount("clearHearts", g.clearHearts);
            g.clearClubs = GoalCount("clearClubs", g.clearClubs);
            g.clearDiamonds = GoalCount("clearDiamonds", g.clearDiamonds);
            g.clearSpades = GoalCount("clearSpades", g.clearSpades);
            g.clearBlacks = GoalCount("clearBlacks", g.clearBlacks);
            g.clearReds = GoalCount("clearReds", g.clearReds);
            g.clearMaxDropCards = GoalCount("clearMaxDropCards", g.clearMaxDropCards);
        }

        /// <summary>A count goal is off for "0" or the empty text and asks for that many cards otherwise; a count that is no number turns it off.</summary>
        private string GoalCount(string key, string text)
        {
            if (text is "0" or "" || TryReadStrictInt(text, out _)) return text;
            Warn($"goal {key} '{text}' {NotAnInt(text)}; the goal is off");
            return "0";
        }

        /// <summary>
        /// A horizontal or vertical cleaner sweeps along its row or column when turned by 0°, 90° or
        /// 270°; any other turn gives a slanted band the game does not design levels for, so it is
        /// reported (the card is still built as the file says).
        /// </summary>
        private void CheckCleanerTurn(ItemTemplate item, string where)
        {
            var c = item.cardBitmap;
            if (c.horizontalCleanerCard != "1" && c.verticalCleanerCard != "1") return;
            if (!TryReadStrictFloat(item.rotationZ, out var z)) return;
            float turn = ((z % 360) + 360) % 360;
            if (turn is 0 or 90 or 270) return;
            Warn($"{where}: a cleaner turned by {item.rotationZ}°; cleaners are turned by 0°, 90° or 270° only, and its sweep will not follow its row or column");
        }

        // Card flags come in one form, "1" or "0". The board's code tests some flags with == "1" and
        // others with != "0"; a flag the file leaves out ("") would pass one test and fail the other, so
        // a card without "isGold" would, for instance, get a gold back but an ordinary face. Reading
        // every flag by the one rule (set only by exactly "1") here keeps both tests in agreement. The
        // counts extraCardRange and counterNumber are not flags: exactly "0" is none, any other text
        // (the empty text included) is set, so they keep their text.
        private void NormaliseCard(CardJson c, string where)
        {
            // Files older than the cleaner cards have no verticalCleanerCard; their counterPosIndex and
            // lockCard meant something else then, so none of the four is taken from such a file.
            if (c.verticalCleanerCard == "")
            {
                c.verticalCleanerCard = "0";
                c.horizontalCleanerCard = "0";
                c.counterPosIndex = "0";
                c.lockCard = "0";
            }

            c.isOpen = Flag(c.isOpen);
            c.isfieldCleanerCard = Flag(c.isfieldCleanerCard);
            c.isGold = Flag(c.isGold);
            c.isShifting = Flag(c.isShifting);
            c.isCardDropper = Flag(c.isCardDropper);
            c.isRefresh = Flag(c.isRefresh);
            c.isSupport = Flag(c.isSupport);
            c.isJoker = Flag(c.isJoker);
            c.extraCardRangeActive = Flag(c.extraCardRangeActive);
            c.verticalCleanerCard = Flag(c.verticalCleanerCard);
            c.horizontalCleanerCard = Flag(c.horizontalCleanerCard);
            c.lockCard = Flag(c.lockCard);

            if (TryReadStrictInt(c.extraCardRange, out var extra) && extra > MaxExtraCards)
            {
                Warn($"{where}: extraCardRange {extra} is out of bounds; {MaxExtraCards} is used");
                c.extraCardRange = MaxExtraCards.ToString(CultureInfo.InvariantCulture);
            }

            // The board compares ids as text ("-1" is the card whose suit may be planned), so " -1" or
            // "+5" are written in their plain form.
            if (TryReadStrictInt(c.cardID, out var id)) c.cardID = id.ToString(CultureInfo.InvariantCulture);
        }

        private static void NormaliseLock(LockJson l)
        {
            l.isSubLevel = Flag(l.isSubLevel);
            l.multiLayered = Flag(l.multiLayered);
            l.withPointer = Flag(l.withPointer);
            l.lockRotates = Flag(l.lockRotates);
        }

        private static string Flag(string text) => IsFlagSet(text) ? "1" : "0";
    }
}

/// <summary>The header numbers of a level file, read tolerantly with their defaults and bounds.</summary>
public sealed record LevelNumbers
{
    /// <summary>levelVersion; null when the file gives no whole number (the caller keeps its value).</summary>
    public int? LevelVersion { get; init; }
    /// <summary>openedCard: the pile's first card (2 to 14); 0 lets the deal choose it.</summary>
    public int OpenedCard { get; init; }
    /// <summary>deckCount: deck cards dealt; 0 half the field's objects, -1 none.</summary>
    public int DeckCount { get; init; }
    /// <summary>levelNumber; null keeps the caller's value.</summary>
    public int? LevelNumber { get; init; }
    /// <summary>subLevelNumber; null keeps the caller's value.</summary>
    public int? SubLevelNumber { get; init; }
    /// <summary>pcDif: chain flags per block of the play-cards path.</summary>
    public int PcDif { get; init; }
    /// <summary>dcDif: chain flags per block of the deck-cards path.</summary>
    public int DcDif { get; init; }
    /// <summary>pcsetNum: flags per block of the play-cards path.</summary>
    public int PcSetNum { get; init; }
    /// <summary>dcsetNum: flags per block of the deck-cards path.</summary>
    public int DcSetNum { get; init; }
    /// <summary>variation: kept by the game but used by nothing.</summary>
    public int Variation { get; init; }
    /// <summary>startNo: the first-time path of the deal.</summary>
    public int StartNo { get; init; }
    /// <summary>bDif: chain flags per block of the path for the open field cards.</summary>
    public int BDif { get; init; }
    /// <summary>bDifNum: flags per block of that path.</summary>
    public int BDifNum { get; init; }
    public float Star1 { get; init; }
    public float Star2 { get; init; }
    public float Star3 { get; init; }
    public float CardPointMulti { get; init; }
    public int MaxCardCombo { get; init; }
}
