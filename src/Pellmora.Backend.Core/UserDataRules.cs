using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Pellmora.Backend;

/// <summary>
/// The forms the backend holds the player's records to. A user-data key must be one that the game's
/// Parts name, and its value must have that key's form; a request with any other key or value is
/// refused whole ("InvalidParams"). The client is never trusted: every record is checked here.
/// </summary>
public static partial class UserDataRules
{
    /// <summary>Levels on a map, and the maps a record may exist for.</summary>
    public const int LevelsPerMap = 40;
    public const int MaxMaps = 10;

    /// <summary>No level past this one exists yet: every entry beyond it must stay locked ("-1").</summary>
    public const int LastLevel = 240;

    /// <summary>The largest LeaderboardPoint: every level passed (240 x 100000) with three stars each (720).</summary>
    public const long MaxLeaderboardPoint = LastLevel * 100000L + 3 * LastLevel;

    /// <summary>The most a value may hold, in UTF-8 bytes.</summary>
    public const int MaxValueBytes = 10 * 1024;

    public const int MaxLives = 99;
    public const int MaxItemCount = 99_999;
    public const int MaxChestIndex = MaxMaps * LevelsPerMap / 10 - 1;

    /// <summary>The one statistic a player has.</summary>
    public const string LeaderboardStatistic = "LB_LEVEL_STAR";

    /// <summary>The key of map <paramref name="map"/>'s progress record.</summary>
    public static string MapKey(int map) => "MAP_" + map.ToString(CultureInfo.InvariantCulture) + "_LEVEL_INFO";

    private static readonly Dictionary<string, Func<string, string?>> Rules = new(StringComparer.Ordinal)
    {
        ["IS_PLAYER_PURCHASED_PACKAGE"] = v => v is "0" or "1" ? null : "must be \"0\" or \"1\"",
        ["PLAYER_LIFE"] = v => IsInteger(v, 0, MaxLives) ? null : $"must be a whole number from 0 to {MaxLives}",
        ["PLAYER_BOOSTS"] = v => ItemList(v, 3),
        ["PLAYER_POWER_UPS"] = v => ItemList(v, 4),
        ["TAKEN_CHEST_INDEXES"] = ChestList,
        ["LIFE_SENDER_FRIEND_IDS"] = v => FriendIds().IsMatch(v) ? null : "must be player ids each followed by \"/\"",
        ["LAST_PRIZE_TIME"] = v => Time(v, emptyAllowed: false),
        ["UNLIMITED_LIFE_ACTIVE_UNTIL"] = v => Time(v, emptyAllowed: false),
        ["LAST_PLAYFAB_VARIABLES_UPDATE_TIME"] = v => Time(v, emptyAllowed: false),
        ["LAST_LIFE_SEND_TIME"] = v => Time(v, emptyAllowed: false),
        // The first-time save stores it empty: no regeneration has started yet.
        ["TIMER_START_VALUE"] = v => Time(v, emptyAllowed: true),
        ["EXPERIENCE"] = v => IsInteger(v, 0, int.MaxValue) ? null : "must be a whole number from 0",
    };

    /// <summary>Whether <paramref name="key"/> is a user-data key the game uses.</summary>
    public static bool IsKnownKey(string key) => Rules.ContainsKey(key) || MapNumber(key) > 0;

    /// <summary>Why <paramref name="value"/> may not be stored under <paramref name="key"/>, or null when it may.</summary>
    public static string? Check(string key, string? value)
    {
        if (value is null) return "has no value";
        if (Encoding.UTF8.GetByteCount(value) > MaxValueBytes) return $"is longer than {MaxValueBytes} bytes";
        int map = MapNumber(key);
        if (map > 0) return MapRecord(map, value);
        return Rules.TryGetValue(key, out var rule) ? rule(value) : "is not a key of the game";
    }

    /// <summary>The map number of a map progress key ("MAP_3_LEVEL_INFO" gives 3) from 1 to <see cref="MaxMaps"/>, else 0.</summary>
    public static int MapNumber(string key)
    {
        var m = MapKeyPattern().Match(key);
        if (!m.Success) return 0;
        return int.TryParse(m.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= MaxMaps ? n : 0;
    }

    /// <summary>Why a map record does not hold: 40 entries "-1" to "3", every level past <see cref="LastLevel"/> locked.</summary>
    public static string? MapRecord(int map, string value)
    {
        var entries = value.Split(',');
        if (entries.Length != LevelsPerMap) return $"must hold {LevelsPerMap} entries joined by \",\"";
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i] is not ("-1" or "0" or "1" or "2" or "3")) return "entries must be \"-1\", \"0\", \"1\", \"2\" or \"3\"";
            int level = (map - 1) * LevelsPerMap + i + 1;
            if (level > LastLevel && entries[i] != "-1") return $"level {level} does not exist yet and must stay locked";
        }
        return null;
    }

    /// <summary>Why a statistic may not be set, or null when it may.</summary>
    public static string? CheckStatistic(string name, long value)
    {
        if (name != LeaderboardStatistic) return "is not a statistic of the game";
        if (value < 0 || value > MaxLeaderboardPoint) return $"must be from 0 to {MaxLeaderboardPoint}";
        return null;
    }

    /// <summary>
    /// The LeaderboardPoint as stored: levels passed (value / 100000) stay, the stars (value mod 100000)
    /// are cut to three per level passed, so no board shows more stars than the levels could give.
    /// </summary>
    public static long ClampLeaderboardPoint(long value)
    {
        long passed = value / 100000, stars = value % 100000;
        return passed * 100000 + Math.Min(stars, 3 * passed);
    }

    /// <summary>
    /// Map records that give a LeaderboardPoint: its passed levels hold one star each and the rest of its
    /// stars from the first level on (at most three a level), the level after them is open and every later
    /// one locked. Only the maps up to the open level are given. Null when the point cannot come from map
    /// records (fewer stars than levels passed, more than three a level, or past the last level).
    /// </summary>
    public static IReadOnlyDictionary<string, string>? MapRecordsOfPoint(long point)
    {
        long passed = point / 100000, stars = point % 100000;
        if (point < 0 || stars < passed || stars > 3 * passed || passed >= LastLevel) return null;
        var records = new Dictionary<string, string>();
        int maps = (int)(passed / LevelsPerMap) + 1;
        for (int map = 1; map <= maps; map++)
        {
            var entries = new string[LevelsPerMap];
            for (int i = 0; i < LevelsPerMap; i++)
            {
                long level = (map - 1) * LevelsPerMap + i;
                entries[i] = level < passed
                    ? (1 + (level < stars - passed ? 1 : 0) + (level < stars - 2 * passed ? 1 : 0)).ToString(CultureInfo.InvariantCulture)
                    : level == passed ? "0" : "-1";
            }
            records[MapKey(map)] = string.Join(',', entries);
        }
        return records;
    }

    private static bool IsInteger(string v, long min, long max) =>
        v.Length is > 0 and <= 12 && (v[0] == '-' ? v.Length > 1 && v.AsSpan(1).AllDigits() : v.AsSpan().AllDigits())
        && long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max;

    private static bool AllDigits(this ReadOnlySpan<char> s)
    {
        foreach (var c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static string? ItemList(string v, int count)
    {
        var parts = v.Split(',');
        if (parts.Length != count) return $"must hold {count} counts joined by \",\"";
        foreach (var p in parts)
            if (!IsInteger(p, -1, MaxItemCount)) return $"counts must be whole numbers from -1 to {MaxItemCount}";
        return null;
    }

    private static string? ChestList(string v)
    {
        if (v.Length == 0) return null;
        if (!v.EndsWith(',')) return "must be chest indexes each followed by \",\"";
        var seen = new HashSet<int>();
        foreach (var p in v[..^1].Split(','))
        {
            if (!IsInteger(p, 0, MaxChestIndex)) return $"chest indexes must be whole numbers from 0 to {MaxChestIndex}";
            if (!seen.Add(int.Parse(p, CultureInfo.InvariantCulture))) return "a chest is listed twice";
        }
        return null;
    }

    // The cultures whose general date-and-time form earlier game versions wrote, besides ISO 8601.
    private static readonly CultureInfo[] TimeCultures =
        new[] { "", "en-US", "tr-TR", "de-DE", "fr-FR", "es-ES", "en-GB" }.Select(CultureInfo.GetCultureInfo).ToArray();

    private static string? Time(string v, bool emptyAllowed)
    {
        if (v.Length == 0) return emptyAllowed ? null : "must be a date and time";
        if (v.Length > 64) return "must be a date and time";
        foreach (var c in TimeCultures)
            if (DateTimeOffset.TryParse(v, c, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeUniversal, out _)) return null;
        return "must be a date and time";
    }

    [GeneratedRegex(@"^MAP_([1-9][0-9]?)_LEVEL_INFO$", RegexOptions.CultureInvariant)]
    private static partial Regex MapKeyPattern();

    [GeneratedRegex(@"^([0-9A-Fa-f]{1,32}/)*$", RegexOptions.CultureInvariant)]
    private static partial Regex FriendIds();
}
