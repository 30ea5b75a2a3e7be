namespace Pellmora.Game;

/// <summary>
/// How the item stock of two devices on one account comes together at login. Beside each list the
/// device keeps the list it last agreed on with the backend (the last one the backend confirmed);
/// what each side did since then is its difference to that list, and both differences count:
/// count = backend + device - agreed. A count of -1 (a stock that use does not consume) stays -1
/// on either side, and no count falls below 0. Without an agreed list nothing says what either side
/// did, and the device's list stands.
/// </summary>
public static class ItemStockMerge
{
    /// <summary>
    /// The counts both sides' changes give, index by index; <paramref name="agreed"/> null (or of
    /// another length) gives <paramref name="device"/> unchanged.
    /// </summary>
    public static int[] Reconcile(IReadOnlyList<int> backend, IReadOnlyList<int> device, IReadOnlyList<int>? agreed)
    {
        var result = device.ToArray();
        if (agreed is null || agreed.Count != device.Count || backend.Count != device.Count) return result;
        for (int i = 0; i < result.Length; i++)
        {
            if (backend[i] == -1 || device[i] == -1) result[i] = -1;
            else result[i] = (int)Math.Clamp((long)backend[i] + device[i] - Math.Max(0, agreed[i]), 0, int.MaxValue);
        }
        return result;
    }

    /// <summary>The whole counts of an item list text ("3,3,3"), or null when it is not one of <paramref name="kinds"/> counts.</summary>
    public static int[]? Read(string? text, int kinds)
    {
        if (!PlayfabPlayerData.TryReadItems(text, kinds, out var items)) return null;
        return items.Select(e => (int)e.count).ToArray();
    }

    /// <summary>The stored form of counts: joined by ",".</summary>
    public static string Write(IEnumerable<int> counts) => string.Join(",", counts.Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
