using System.Globalization;

namespace Pellmora.Engine;

/// <summary>
/// Lengths of the game's effect clips by name. A clip nobody defined still plays (the host paints
/// something for any name) and lasts <see cref="DefaultDuration"/>; the first use of such a name
/// logs a warning, so that a typo in a clip name shows up without flooding the log.
/// </summary>
public static class EffectClips
{
    /// <summary>Length of a clip nobody defined.</summary>
    public const float DefaultDuration = 1f;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, float> Durations = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>Defines (or redefines) a clip's length; a length that is not a positive number is refused with a warning.</summary>
    public static void Define(string name, float seconds)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("EffectClips.Define: a clip needs a name; ignored");
            return;
        }
        if (!float.IsFinite(seconds) || seconds <= 0)
        {
            Log.Warning($"EffectClips.Define: clip '{name}' cannot last {seconds.ToString(CultureInfo.InvariantCulture)} s; ignored");
            return;
        }
        lock (Gate) Durations[name] = seconds;
    }

    /// <summary>Seconds the clip lasts; <see cref="DefaultDuration"/> for a name nobody defined.</summary>
    public static float Duration(string name)
    {
        name ??= "";
        bool warn;
        lock (Gate)
        {
            if (Durations.TryGetValue(name, out var seconds)) return seconds;
            warn = Warned.Add(name);
        }
        if (warn) Log.Warning($"EffectClips: no clip named '{name}' is defined; it lasts {DefaultDuration.ToString(CultureInfo.InvariantCulture)} s");
        return DefaultDuration;
    }

    public static bool IsDefined(string name)
    {
        if (name is null) return false;
        lock (Gate) return Durations.ContainsKey(name);
    }
}
