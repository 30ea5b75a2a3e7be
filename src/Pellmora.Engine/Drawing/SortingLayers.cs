namespace Pellmora.Engine;

/// <summary>
/// The ordered sorting layers of world renderers: a renderer on a later layer draws over
/// every renderer on an earlier one, whatever their sorting orders.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly object Gate = new();
    private static string[] _names = { Default };
    private static Dictionary<string, int> _index = new(StringComparer.Ordinal) { [Default] = 0 };
    private static int _defaultIndex;
    private static readonly HashSet<string> WarnedUnknown = new(StringComparer.Ordinal);

    /// <summary>Bumped whenever the order changes, so renderers can cache their index.</summary>
    internal static int Version { get; private set; }

    /// <summary>The layer names, back to front.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>Sets the layer order, back to front. "Default" is kept even when left out.</summary>
    public static void Define(params string[] names)
    {
        var list = new List<string>();
        if (names is null) Log.Warning("SortingLayers.Define was given no names");
        else
        {
            foreach (var n in names)
            {
                if (string.IsNullOrEmpty(n)) { Log.Warning("SortingLayers.Define: an empty layer name is skipped"); continue; }
                if (list.Contains(n)) { Log.Warning($"SortingLayers.Define: layer '{n}' is named twice; the first place counts"); continue; }
                list.Add(n);
            }
        }
        if (!list.Contains(Default))
        {
            Log.Warning("SortingLayers.Define: no \"Default\" layer given; it goes first");
            list.Insert(0, Default);
        }
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++) index[list[i]] = i;
        lock (Gate)
        {
            _names = list.ToArray();
            _index = index;
            _defaultIndex = index[Default];
            WarnedUnknown.Clear();
            Version++;
        }
    }

    /// <summary>The place of a layer in the order; an unknown name sorts as "Default" (with one warning per name).</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return _defaultIndex;
        var index = _index;
        if (index.TryGetValue(name, out var i)) return i;
        lock (Gate)
        {
            if (WarnedUnknown.Add(name))
                Log.Warning($"Unknown sorting layer '{name}': drawn on \"Default\"");
        }
        return _defaultIndex;
    }
}
