namespace Pellmora.Engine;

public enum SoundRequestKind { Play, PlayOneShot, Stop, SetVolume }

/// <summary>One thing the host's audio should do this frame; sources are told apart by id.</summary>
public readonly record struct SoundRequest(SoundRequestKind Kind, int SourceId, string Clip, float Volume, bool Loop);

/// <summary>
/// Sound requests made by audio sources during a frame, collected for the host to play.
/// The engine never plays anything itself; with no audio device the host drops them.
/// It also knows the scene's live sources, so that the master switch <see cref="Muted"/> can
/// silence them all and the host can report a sound that ended on its side.
/// </summary>
public sealed class SoundSystem
{
    private readonly List<SoundRequest> _requests = new();
    private readonly Dictionary<int, AudioSource> _sources = new();
    private bool _muted;

    internal void Add(SoundRequest request) => _requests.Add(request);

    /// <summary>The requests since the last call, in the order they were made.</summary>
    public List<SoundRequest> TakeRequests()
    {
        var list = new List<SoundRequest>(_requests);
        _requests.Clear();
        return list;
    }

    /// <summary>Requests waiting for the host.</summary>
    public int PendingRequests => _requests.Count;

    /// <summary>
    /// Master switch for the whole game's sound. While on, no source plays: sources that were
    /// playing stop (a Stop request each), Play and PlayOneShot send nothing and IsPlaying stays
    /// false. Turning it off again restarts the looping sources that were asked to play (music, ambience);
    /// one-off sounds that were cut off are not brought back.
    /// </summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            foreach (var source in _sources.Values.ToArray())
                source.OnMuteChanged();
        }
    }

    /// <summary>Sources alive in the scene.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>
    /// The host tells the engine that the sound of a source ended on its side before its time
    /// (a device that went away, a voice it had to drop): the source no longer counts as playing.
    /// </summary>
    public void SourceStopped(int sourceId)
    {
        if (_sources.TryGetValue(sourceId, out var source)) source.OnStoppedByHost();
    }

    internal void Register(AudioSource source) => _sources[source.Id] = source;
    internal void Unregister(AudioSource source) => _sources.Remove(source.Id);
}
