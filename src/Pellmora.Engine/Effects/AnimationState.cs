using System.Globalization;

namespace Pellmora.Engine;

/// <summary>
/// One clip on a track of an <see cref="AnimationState"/>: what plays, how far it is, how fast it goes.
/// </summary>
public sealed class TrackEntry
{
    private readonly AnimationState? _state;
    private float _time;
    private float _timeScale = 1f;

    internal TrackEntry(AnimationState? state, int trackIndex, string clipName, bool loop, float duration, float delay)
    {
        _state = state;
        TrackIndex = trackIndex;
        ClipName = clipName;
        Loop = loop;
        Duration = duration;
        Delay = delay;
    }

    public string ClipName { get; }
    public int TrackIndex { get; }

    /// <summary>A looping clip starts over at its end (each pass completes); a clip that does not loop ends its track.</summary>
    public bool Loop { get; set; }

    /// <summary>Length of one pass in seconds.</summary>
    public float Duration { get; }

    /// <summary>Seconds into the current pass (0..Duration).</summary>
    public float Time
    {
        get => _time;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning($"TrackEntry '{ClipName}': time NaN ignored");
                return;
            }
            _time = Math.Clamp(value, 0f, Duration);
        }
    }

    /// <summary>Speed of this clip (1 normal, 0 frozen), on top of the state's <see cref="AnimationState.TimeScale"/>.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                Log.Warning($"TrackEntry '{ClipName}': time scale {value.ToString(CultureInfo.InvariantCulture)} ignored; clips do not play backwards");
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>For a queued clip: seconds its track waits after the clip before it completes (or after queueing on an empty track).</summary>
    public float Delay { get; }

    /// <summary>How many times this clip reached its end (passes of a loop included).</summary>
    public int CompletedPasses { get; internal set; }

    /// <summary>Whether this clip is what its track plays now.</summary>
    public bool IsCurrent => _state is not null && ReferenceEquals(_state.GetCurrent(TrackIndex), this);

    /// <summary>
    /// Raised when the clip reaches its end: once for a clip that does not loop (its track ends, or the
    /// next queued clip follows), at every wrap for a looping one.
    /// </summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Finished and shown at its last frame while the next queued clip waits out its delay.</summary>
    internal bool Holding { get; set; }

    internal Action<TrackEntry>? CompleteHandlers => Complete;

    public override string ToString() =>
        $"TrackEntry({TrackIndex}: {ClipName}{(Loop ? ", loop" : "")}, {Time.ToString("0.###", CultureInfo.InvariantCulture)}/{Duration.ToString("0.###", CultureInfo.InvariantCulture)} s)";
}

/// <summary>
/// The clips an <see cref="EffectClipPlayer"/> plays, on numbered tracks (0, 1, ...). Each track plays
/// one clip at a time and keeps a queue of clips to follow it. The player shows the clip of the
/// lowest-numbered track that is busy.
/// <para>
/// A queued clip starts when the clip before it completes (the end of a clip that does not loop, the
/// next wrap of a looping one), after its delay; during the delay the finished clip stays on its last frame.
/// Queued on an empty track, a clip starts after its delay, and the track shows nothing until then.
/// </para>
/// </summary>
public sealed class AnimationState
{
    /// <summary>Track indices run from 0 to MaxTracks - 1.</summary>
    public const int MaxTracks = 16;

    // A looping clip far shorter than a frame must not stall the frame: past this many passes in
    // one update the rest of the time is dropped.
    private const int MaxPassesPerUpdate = 1000;

    private sealed class Track
    {
        public TrackEntry? Current;
        public readonly List<TrackEntry> Queue = new();
        public float Wait;
    }

    private readonly EffectClipPlayer? _owner;
    private readonly List<Track> _tracks = new();
    private float _timeScale = 1f;
    private bool _setupPose;

    internal AnimationState(EffectClipPlayer? owner) => _owner = owner;

    /// <summary>Speed of every track (1 normal, 0 paused).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                Log.Warning($"AnimationState on '{OwnerName}': time scale {value.ToString(CultureInfo.InvariantCulture)} ignored; clips do not play backwards");
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>Raised for every clip of every track that completes, after the clip's own handlers.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Number of track slots in use (the highest index touched plus one).</summary>
    public int TrackCount => _tracks.Count;

    private string OwnerName => _owner is null ? "?" : _owner.Name;

    /// <summary>Plays a clip on a track from its start, replacing what the track played and dropping its queue.</summary>
    public TrackEntry SetAnimation(int trackIndex, string clipName, bool loop)
    {
        if (!Valid("SetAnimation", trackIndex, clipName)) return Detached(trackIndex, clipName, loop);
        var track = TrackAt(trackIndex);
        track.Queue.Clear();
        track.Wait = 0;
        var entry = new TrackEntry(this, trackIndex, clipName, loop, EffectClips.Duration(clipName), 0);
        track.Current = entry;
        _setupPose = false;
        return entry;
    }

    /// <summary>
    /// Queues a clip on a track to follow what it plays, <paramref name="delay"/> seconds after the clip
    /// before it completes. On an empty track it starts after the delay (at once for no delay).
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string clipName, bool loop, float delay = 0)
    {
        if (!Valid("AddAnimation", trackIndex, clipName)) return Detached(trackIndex, clipName, loop);
        if (float.IsNaN(delay))
        {
            Log.Warning($"AnimationState on '{OwnerName}': AddAnimation '{clipName}' with delay NaN; no delay");
            delay = 0;
        }
        delay = MathF.Max(0, delay);
        var track = TrackAt(trackIndex);
        var entry = new TrackEntry(this, trackIndex, clipName, loop, EffectClips.Duration(clipName), delay);
        if (track.Current is null && track.Queue.Count == 0)
        {
            if (delay <= 0)
            {
                track.Current = entry;
                _setupPose = false;
            }
            else
            {
                track.Queue.Add(entry);
                track.Wait = delay;
            }
        }
        else
        {
            track.Queue.Add(entry);
        }
        return entry;
    }

    /// <summary>What the track plays now (a finished clip held while the next one waits included), or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex) =>
        trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex].Current : null;

    /// <summary>Empties every track, queues included. No Complete events are raised.</summary>
    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Empties one track and its queue. No Complete event is raised.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= _tracks.Count) return;
        var track = _tracks[trackIndex];
        track.Current = null;
        track.Queue.Clear();
        track.Wait = 0;
    }

    /// <summary>
    /// Puts the object back in its rest pose: it shows no clip. The tracks are left as they are; the
    /// next update (or a new clip) shows what they play again, so clear them first to keep it blank.
    /// </summary>
    public void SetToSetupPose() => _setupPose = true;

    /// <summary>The entry the player shows: the lowest-numbered busy track's, or null.</summary>
    internal TrackEntry? Shown
    {
        get
        {
            if (_setupPose) return null;
            foreach (var track in _tracks)
                if (track.Current is not null) return track.Current;
            return null;
        }
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds; Complete events fire from here.</summary>
    internal void Update(float deltaTime)
    {
        _setupPose = false;
        if (!(deltaTime > 0)) return;
        var scaled = deltaTime * _timeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            AdvanceTrack(_tracks[i], scaled);
            if (OwnerGone) return;
        }
    }

    private bool OwnerGone => _owner is not null && _owner.IsDestroyed;

    private void AdvanceTrack(Track track, float time)
    {
        for (int passes = 0; passes < MaxPassesPerUpdate; passes++)
        {
            var entry = track.Current;
            if (entry is not null && !entry.Holding)
            {
                var rate = entry.TimeScale;
                if (time <= 0 || rate <= 0) return;
                var local = time * rate;
                var left = entry.Duration - entry.Time;
                if (local < left)
                {
                    entry.Time += local;
                    return;
                }
                time -= left / rate;
                entry.Time = entry.Loop ? 0 : entry.Duration;
                entry.CompletedPasses++;
                RaiseComplete(entry);
                // A handler may have destroyed the object, or put something else on this track:
                // what it set up starts with the next update.
                if (OwnerGone || !ReferenceEquals(track.Current, entry)) return;
                if (track.Queue.Count > 0)
                {
                    entry.Holding = true;
                    entry.Time = entry.Duration;
                    track.Wait = track.Queue[0].Delay;
                    continue;
                }
                if (!entry.Loop)
                {
                    track.Current = null; // the clip ended and nothing follows: the track ends
                    return;
                }
                continue;
            }

            // Nothing plays, or a finished clip is held: the first queued clip waits out its delay.
            if (track.Queue.Count == 0) return;
            if (time < track.Wait)
            {
                track.Wait -= time;
                return;
            }
            time -= track.Wait;
            track.Wait = 0;
            var next = track.Queue[0];
            track.Queue.RemoveAt(0);
            track.Current = next;
        }
        Log.Warning($"AnimationState on '{OwnerName}': clip '{track.Current?.ClipName}' completed more than {MaxPassesPerUpdate} times in one update; the rest of the time is dropped");
    }

    private void RaiseComplete(TrackEntry entry)
    {
        Raise(entry.CompleteHandlers, entry);
        if (OwnerGone) return;
        Raise(Complete, entry);
    }

    private void Raise(Action<TrackEntry>? handlers, TrackEntry entry)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<TrackEntry>)handler)(entry); }
            catch (Exception e) { Log.Error($"Complete handler of clip '{entry.ClipName}' on '{OwnerName}' failed: {e}"); }
            if (OwnerGone) return;
        }
    }

    private bool Valid(string what, int trackIndex, string clipName)
    {
        if (trackIndex < 0 || trackIndex >= MaxTracks)
        {
            Log.Warning($"AnimationState on '{OwnerName}': {what} on track {trackIndex}; tracks run from 0 to {MaxTracks - 1}. Nothing plays");
            return false;
        }
        if (string.IsNullOrEmpty(clipName))
        {
            Log.Warning($"AnimationState on '{OwnerName}': {what} on track {trackIndex} without a clip name. Nothing plays");
            return false;
        }
        return true;
    }

    // Refused requests still hand back an entry, so that the caller's "entry.Complete += ..." does not
    // fail; it belongs to no track and never plays.
    private static TrackEntry Detached(int trackIndex, string? clipName, bool loop) =>
        new(null, trackIndex, clipName ?? "", loop, 0, 0);

    private Track TrackAt(int index)
    {
        while (_tracks.Count <= index) _tracks.Add(new Track());
        return _tracks[index];
    }
}
