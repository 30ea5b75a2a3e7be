namespace Pellmora.Engine;

/// <summary>
/// Plays clips for its object. Every call turns into a <see cref="SoundRequest"/> in the scene's
/// <see cref="SoundSystem"/> with this source's id; the host does the playing.
/// <para>
/// The engine keeps its own idea of whether the source is playing: from <see cref="Play"/> until
/// the clip's length has passed in unscaled time (a paused game does not stretch a sound), or until
/// <see cref="Stop"/>; a looping clip plays until stopped. A muted source (its own <see cref="Mute"/>
/// or the master switch <see cref="SoundSystem.Muted"/>) sends no Play requests and is not playing.
/// A source stops when it is disabled, its object goes inactive, or it is destroyed.
/// </para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static int _lastId;

    // Every source has its own id, a clone included; what is playing belongs to this source alone.
    [NotCloned] private readonly int _id = Interlocked.Increment(ref _lastId);
    [NotCloned] private SoundSystem? _system;
    [NotCloned] private bool _playing;
    [NotCloned] private bool _playingLoop;
    [NotCloned] private float _endsAt;
    [NotCloned] private float _oneShotEndsAt = float.NegativeInfinity;
    // A looping clip that was asked to play while muted, or was cut off by muting: it comes back on unmute.
    [NotCloned] private bool _loopWanted;

    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>Id that the host tells sources apart by.</summary>
    public int Id => _id;

    /// <summary>Whether the source plays its clip as soon as it is enabled (a copy of a template, an object switched on).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped. Read when Play is called.</summary>
    public bool Loop { get; set; }

    /// <summary>The clip <see cref="Play"/> plays. Changing it while playing stops the old one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) StopPlaying(sendRequest: true);
            _loopWanted = false;
            _clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped. A change while playing goes to the host at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning($"AudioSource on '{Name}': volume NaN ignored");
                return;
            }
            value = Math.Clamp(value, 0f, 1f);
            if (value == _volume) return;
            _volume = value;
            if (IsPlaying) Send(SoundRequestKind.SetVolume, _clip?.Name ?? "", _volume, _playingLoop);
        }
    }

    /// <summary>
    /// A muted source plays nothing: muting stops what plays, and Play sends nothing while muted.
    /// Unmuting restarts a looping clip that was asked to play.
    /// </summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            OnMuteChanged();
        }
    }

    /// <summary>Whether a clip of this source is sounding now (Play or PlayOneShot).</summary>
    public bool IsPlaying
    {
        get
        {
            if (IsDestroyed) return false;
            var now = Clock.UnscaledTime;
            return (_playing && (_playingLoop || now < _endsAt)) || now < _oneShotEndsAt;
        }
    }

    private bool Silenced => _mute || (_system?.Muted ?? false);

    /// <summary>Plays <see cref="Clip"/> from its start (again, when it already plays).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_clip is null)
        {
            Log.Warning($"AudioSource on '{Name}': Play without a clip");
            return;
        }
        if (Silenced)
        {
            _playing = false;
            _loopWanted = Loop;
            return;
        }
        _playing = true;
        _playingLoop = Loop;
        _loopWanted = Loop;
        _endsAt = Clock.UnscaledTime + _clip.Length;
        Send(SoundRequestKind.Play, _clip.Name, _volume, Loop);
    }

    /// <summary>Plays a clip once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot without a clip");
            return;
        }
        if (float.IsNaN(volumeScale))
        {
            Log.Warning($"AudioSource on '{Name}': PlayOneShot volume NaN; playing at full volume");
            volumeScale = 1f;
        }
        if (Silenced) return;
        var ends = Clock.UnscaledTime + clip.Length;
        if (ends > _oneShotEndsAt) _oneShotEndsAt = ends;
        Send(SoundRequestKind.PlayOneShot, clip.Name, _volume * Math.Clamp(volumeScale, 0f, 1f), false);
    }

    /// <summary>Stops everything this source plays.</summary>
    public void Stop()
    {
        _loopWanted = false;
        StopPlaying(sendRequest: !IsDestroyed);
    }

    private bool CanPlay(string what)
    {
        if (IsDestroyed)
        {
            Log.Warning($"AudioSource: {what} on a destroyed source ignored");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}': cannot {what} while the source is disabled or its object inactive");
            return false;
        }
        return true;
    }

    private void StopPlaying(bool sendRequest)
    {
        _playing = false;
        _oneShotEndsAt = float.NegativeInfinity;
        if (sendRequest) Send(SoundRequestKind.Stop, _clip?.Name ?? "", 0f, false);
    }

    private void Send(SoundRequestKind kind, string clip, float volume, bool loop)
        => (_system ?? GameObject.Scene.Sound).Add(new SoundRequest(kind, _id, clip, volume, loop));

    internal void OnMuteChanged()
    {
        if (IsDestroyed) return;
        if (Silenced)
        {
            if (IsPlaying) StopPlaying(sendRequest: true);
            else _playing = false;
        }
        else if (_loopWanted && _clip is not null && IsActiveAndEnabled)
        {
            Play();
        }
    }

    internal void OnStoppedByHost()
    {
        _playing = false;
        _loopWanted = false;
        _oneShotEndsAt = float.NegativeInfinity;
    }

    protected internal override void OnAttached()
    {
        _system = GameObject.Scene.Sound;
        _system.Register(this);
    }

    protected internal override void OnDetached()
    {
        _system?.Unregister(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        // A switched-off source falls silent and does not come back by itself.
        _loopWanted = false;
        if (IsPlaying) StopPlaying(sendRequest: true);
        else _playing = false;
    }
}
