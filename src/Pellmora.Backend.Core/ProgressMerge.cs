using System.Globalization;
using System.Text;

namespace Pellmora.Backend;

/// <summary>
/// How two copies of the player's progress come together, so that neither side ever takes back what
/// the other earned: a map record keeps, level by level, the higher entry of both ("-1" locked &lt;
/// "0" open &lt; "1" &lt; "2" &lt; "3" stars), and the taken chests are the union of both lists. The
/// backend applies these to every write of those keys, and the game applies them when it brings its
/// device copy together with the backend's at login.
/// </summary>
public static class ProgressMerge
{
    /// <summary>
    /// The higher of two map records, entry by entry. A side that is not a record of
    /// <see cref="UserDataRules.LevelsPerMap"/> entries "-1" to "3" (missing, empty, broken) gives way
    /// to the other; when neither is one, <paramref name="mine"/> stands as it is.
    /// </summary>
    public static string HigherMapRecord(string? mine, string? theirs)
    {
        var a = Entries(mine);
        var b = Entries(theirs);
        if (a is null) return b is null ? mine ?? "" : theirs!;
        if (b is null) return mine!;
        var sb = new StringBuilder(mine!.Length + 8);
        for (int i = 0; i < a.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Math.Max(a[i], b[i]).ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Whether <paramref name="record"/> is a map record of 40 entries "-1" to "3".</summary>
    public static bool IsMapRecord(string? record) => Entries(record) is not null;

    private static int[]? Entries(string? record)
    {
        if (string.IsNullOrEmpty(record)) return null;
        var parts = record.Split(',');
        if (parts.Length != UserDataRules.LevelsPerMap) return null;
        var entries = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            entries[i] = parts[i] switch { "-1" => -1, "0" => 0, "1" => 1, "2" => 2, "3" => 3, _ => int.MinValue };
            if (entries[i] == int.MinValue) return null;
        }
        return entries;
    }

    /// <summary>The last chest that exists: one after every tenth of the levels there are.</summary>
    public const int LastChestIndex = UserDataRules.LastLevel / 10 - 1;

    /// <summary>
    /// The taken chests of both lists ("0,1," form: indexes each followed by ","), in ascending order.
    /// An entry that is not a whole chest index from 0 to <see cref="LastChestIndex"/> is left out;
    /// the empty text is a list of none.
    /// </summary>
    public static string ChestUnion(string? mine, string? theirs)
    {
        var all = new SortedSet<int>(Chests(mine));
        all.UnionWith(Chests(theirs));
        var sb = new StringBuilder();
        foreach (int i in all) sb.Append(i.ToString(CultureInfo.InvariantCulture)).Append(',');
        return sb.ToString();
    }

    /// <summary>The whole chest indexes of a list, in its order, each once.</summary>
    public static IEnumerable<int> Chests(string? list)
    {
        if (string.IsNullOrEmpty(list)) yield break;
        var seen = new HashSet<int>();
        foreach (var p in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= LastChestIndex && seen.Add(n))
                yield return n;
    }
}
