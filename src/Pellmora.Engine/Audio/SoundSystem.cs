namespace Pellmora.Engine;

public enum SoundRequestKind { Play, PlayOneShot, Stop, SetVolume }

/// <summary>One thing the host's audio should do this frame; sources are told apart by id.</summary>
public readonly record struct SoundRequest(SoundRequestKind Kind, int SourceId, string Clip, float Volume, bool Loop);

/// <summary>
/// Sound requests made by audio sources during a frame, collected for the host to play.
/// The engine never plays anything itself; with no audio device the host drops them.
/// (Filled in by the sound service.)
/// </summary>
public sealed class SoundSystem
{
    private readonly List<SoundRequest> _requests = new();

    internal void Add(SoundRequest request) => _requests.Add(request);

    /// <summary>The requests since the last call, in the order they were made.</summary>
    public List<SoundRequest> TakeRequests()
    {
        var list = new List<SoundRequest>(_requests);
        _requests.Clear();
        return list;
    }
}
