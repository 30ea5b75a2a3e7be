using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The device's markers of the receipts it has granted, so that a receipt is granted once however
/// the run ends: a marker is written in the same preferences batch as the grant itself, and it is
/// dropped only once the backend has confirmed the receipt consumed (or no longer lists it). A
/// marker of a pack with unlimited-life hours keeps "hours pending" until the new unlimited-life
/// end is stored, in that same batch.
/// <para>
/// Stored plain in "STORE_RECEIPTS", one marker a line: "R granted" or "R granted, 24 hours pending".
/// </para>
/// </summary>
public static class ReceiptLedger
{
    public const string Key = "STORE_RECEIPTS";

    /// <summary>A marker: the receipt and the unlimited-life hours still to be stored (0 none).</summary>
    public readonly record struct Marker(string Receipt, int HoursPending);

    public static List<Marker> All()
    {
        var list = new List<Marker>();
        foreach (var line in Prefs.GetString(Key).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var m = Parse(line);
            if (m is null) Log.Warning("Preferences: a stored receipt marker cannot be read; it is left out");
            else list.Add(m.Value);
        }
        return list;
    }

    private static Marker? Parse(string line)
    {
        const string granted = " granted";
        int at = line.IndexOf(granted, StringComparison.Ordinal);
        if (at <= 0) return null;
        var receipt = line[..at];
        var rest = line[(at + granted.Length)..];
        if (rest.Length == 0) return new Marker(receipt, 0);
        const string pending = " hours pending";
        if (!rest.StartsWith(", ", StringComparison.Ordinal) || !rest.EndsWith(pending, StringComparison.Ordinal)) return null;
        var hours = rest[2..^pending.Length];
        return int.TryParse(hours, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h) && h > 0
            ? new Marker(receipt, h) : null;
    }

    private static string Line(Marker m) => m.HoursPending > 0
        ? $"{m.Receipt} granted, {m.HoursPending.ToString(System.Globalization.CultureInfo.InvariantCulture)} hours pending"
        : m.Receipt + " granted";

    private static void Store(List<Marker> markers) => Prefs.SetString(Key, string.Join("\n", markers.Select(Line)));

    public static Marker? Find(string receipt) => All().Where(m => m.Receipt == receipt).Select(m => (Marker?)m).FirstOrDefault();

    public static bool Has(string receipt) => Find(receipt) is not null;

    /// <summary>Marks a receipt granted; call it inside the grant's batch.</summary>
    public static void Add(string receipt, int hoursPending)
    {
        var all = All();
        all.RemoveAll(m => m.Receipt == receipt);
        all.Add(new Marker(receipt, Math.Max(0, hoursPending)));
        Store(all);
    }

    /// <summary>The receipt's unlimited-life hours are stored; call it inside the batch that stores them.</summary>
    public static void HoursStored(string receipt)
    {
        var all = All();
        int i = all.FindIndex(m => m.Receipt == receipt);
        if (i < 0 || all[i].HoursPending == 0) return;
        all[i] = all[i] with { HoursPending = 0 };
        Store(all);
    }

    public static void Drop(string receipt)
    {
        var all = All();
        if (all.RemoveAll(m => m.Receipt == receipt) > 0) Store(all);
    }
}
