namespace Pellmora.Engine;

/// <summary>A named sound and its length in seconds. The host makes the sound itself from the name.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }
    /// <summary>Seconds the clip lasts when played once.</summary>
    public float Length { get; }

    public override string ToString() => $"AudioClip({Name}, {Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s)";
}

/// <summary>
/// The game's sound clips by name. A clip the game asks for that nobody registered still plays
/// (the host makes a sound for any name) and lasts <see cref="DefaultLength"/>.
/// </summary>
public static class AudioClips
{
    /// <summary>Length of a clip nobody registered.</summary>
    public const float DefaultLength = 1f;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a clip; a length that is not a positive number becomes <see cref="DefaultLength"/>.</summary>
    public static AudioClip Register(string name, float length)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("AudioClips.Register: a clip needs a name; this one is not registered");
            return new AudioClip("", DefaultLength);
        }
        if (!float.IsFinite(length) || length <= 0)
        {
            Log.Warning($"AudioClips.Register: clip '{name}' has length {length.ToString(System.Globalization.CultureInfo.InvariantCulture)}; using {DefaultLength} s");
            length = DefaultLength;
        }
        var clip = new AudioClip(name, length);
        lock (Gate) Clips[name] = clip;
        return clip;
    }

    /// <summary>The registered clip, or a clip of <see cref="DefaultLength"/> for a name nobody registered.</summary>
    public static AudioClip Get(string name)
    {
        name ??= "";
        lock (Gate)
        {
            if (Clips.TryGetValue(name, out var clip)) return clip;
        }
        return new AudioClip(name, DefaultLength);
    }

    /// <summary>Whether a clip of that name was registered.</summary>
    public static bool Contains(string name)
    {
        lock (Gate) return name is not null && Clips.ContainsKey(name);
    }
}
