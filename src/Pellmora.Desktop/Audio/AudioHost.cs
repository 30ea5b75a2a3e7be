using System.Globalization;
using System.Runtime.InteropServices;
using Pellmora.Engine;
using Raylib_cs;

namespace Pellmora.Desktop.Audio;

/// <summary>
/// Plays the engine's sound requests with Raylib. Every clip is synthesised at start-up (or read from the sound cache); each
/// audio source (by id) has one voice for Play / Stop / SetVolume, looping through a music stream
/// so loops have no gap, while one-shots take a voice from a small pool per clip so that they
/// overlap. Without an audio device the host runs silent and says so once.
/// </summary>
public sealed class AudioHost : IDisposable
{
    private const int OneShotVoices = 6;

    private sealed class Clip
    {
        public required string Name;
        public required float[] Samples;
        public byte[]? Wav;
        // A native copy of the WAV bytes: a music stream reads from it for as long as it plays.
        public unsafe byte* NativeWav;
        public Sound Sound;
        public Sound[] Aliases = Array.Empty<Sound>();
        public int NextAlias;
        public float Length => Samples.Length / (float)SoundSynth.SampleRate;
    }

    /// <summary>What one source is playing: a sound, or a music stream for loops.</summary>
    private sealed class Voice
    {
        public Clip? Clip;
        public bool Loop;
        public Music Music;
        public bool HasMusic;
        public Sound Sound;
        public bool HasSound;
    }

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly HashSet<string> _unknownReported = new(StringComparer.Ordinal);
    private bool _ready;
    private bool _silentReported;

    public bool IsReady => _ready;

    /// <summary>Synthesises the clips (or reads those synthesised before from the cache) and registers their names and lengths with the engine.</summary>
    /// <param name="cache">Where clips synthesised before are read from, and new ones kept; none: all are synthesised.</param>
    /// <param name="lengthsKnown">
    /// Called once every clip's length is registered, which is before the tunes (whose lengths are
    /// known without them) are synthesised: a scene that needs the lengths, not the samples, can
    /// be made meanwhile.
    /// </param>
    public static Dictionary<string, float[]> SynthesiseAll(SoundCache? cache = null, Action? lengthsKnown = null)
    {
        var all = new Dictionary<string, float[]>(StringComparer.Ordinal);
        var names = ClipNames();
        var made = new bool[names.Length];
        var rendered = RegisterLengths(names, cache, made);
        lengthsKnown?.Invoke();
        // Then the tunes.
        Parallel.For(0, names.Length, i =>
        {
            if (rendered[i] is not null) return;
            rendered[i] = SoundSynth.Render(names[i]);
            made[i] = true;
        });
        if (cache is not null)
            for (int i = 0; i < names.Length; i++)
                if (made[i] && !cache.Save(names[i], rendered[i]!)) break;
        for (int i = 0; i < names.Length; i++) all[names[i]] = rendered[i]!;
        return all;
    }

    /// <summary>
    /// Registers every clip's name and length with the engine without keeping any samples, for a
    /// game that plays no sound (without a window): the tunes' lengths are reckoned, not
    /// synthesised, and the short clips' samples are dropped as soon as they are measured.
    /// </summary>
    public static void RegisterLengthsOnly()
    {
        var names = ClipNames();
        RegisterLengths(names, cache: null, new bool[names.Length]);
    }

    /// <summary>Every clip the synthesiser makes: the named ones and the fallback blip.</summary>
    private static string[] ClipNames() => SoundSynth.Names.Append(SoundSynth.FallbackName).ToArray();

    /// <summary>
    /// What is quick: reads the clips kept from before and synthesises the short ones (marking
    /// those it made), and registers every length, the tunes' reckoned. Returns the samples it
    /// has, null for the tunes not yet synthesised.
    /// </summary>
    private static float[]?[] RegisterLengths(string[] names, SoundCache? cache, bool[] made)
    {
        var rendered = new float[]?[names.Length];
        var lengths = new int[names.Length];
        Parallel.For(0, names.Length, i =>
        {
            if (cache?.TryLoad(names[i], out _) is { } kept) rendered[i] = kept;
            else if (SoundSynth.KnownSampleCount(names[i]) is { } count)
            {
                lengths[i] = count;
                return;
            }
            else
            {
                rendered[i] = SoundSynth.Render(names[i]);
                made[i] = true;
            }
            lengths[i] = rendered[i]!.Length;
        });
        for (int i = 0; i < names.Length; i++)
            if (names[i] != SoundSynth.FallbackName)
                AudioClips.Register(names[i], lengths[i] / (float)SoundSynth.SampleRate);
        return rendered;
    }

    /// <summary>Opens the audio device (quietly: the sound libraries' complaints are kept off the console) and loads the clips.</summary>
    public void Open(Dictionary<string, float[]> clips)
    {
        foreach (var (name, samples) in clips) _clips[name] = new Clip { Name = name, Samples = samples };
        // Only the outcome matters to the player: keep Raylib's and the sound libraries' messages off the console.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (QuietNativeErrors.Begin()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            // Silent: nothing will ever play, so the samples need not be kept.
            _clips.Clear();
            ReportSilent();
            return;
        }
        foreach (var clip in _clips.Values) LoadClip(clip);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Audio: {_clips.Count} clips synthesised"));
    }

    private unsafe void LoadClip(Clip clip)
    {
        clip.Wav = SoundSynth.ToWav(clip.Samples);
        clip.NativeWav = (byte*)NativeMemory.Alloc((nuint)clip.Wav.Length);
        Marshal.Copy(clip.Wav, 0, (IntPtr)clip.NativeWav, clip.Wav.Length);
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.Wav);
        clip.Sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clip.Aliases = new Sound[OneShotVoices];
        for (int i = 0; i < OneShotVoices; i++) clip.Aliases[i] = Raylib.LoadSoundAlias(clip.Sound);
    }

    private void ReportSilent()
    {
        if (_silentReported) return;
        _silentReported = true;
        Log.Info("Audio: no audio device; the game runs silent");
    }

    /// <summary>Carries out this frame's requests and keeps looping streams fed.</summary>
    public void Update(List<SoundRequest> requests)
    {
        if (!_ready) return;
        foreach (var r in requests)
        {
            try
            {
                Handle(r);
            }
            catch (Exception e)
            {
                Log.Error($"Sound request {r.Kind} '{r.Clip}' failed: {e.Message}");
            }
        }
        foreach (var v in _voices.Values)
            if (v.HasMusic) Raylib.UpdateMusicStream(v.Music);
    }

    private static unsafe Music OpenLoop(Clip clip)
    {
        fixed (byte* type = ".wav\0"u8)
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, clip.NativeWav, clip.Wav!.Length);
    }

    private unsafe void Handle(SoundRequest r)
    {
        float volume = float.IsFinite(r.Volume) ? Math.Clamp(r.Volume, 0, 1) : 1;
        switch (r.Kind)
        {
            case SoundRequestKind.PlayOneShot:
            {
                var clip = Find(r.Clip);
                var alias = clip.Aliases[clip.NextAlias];
                clip.NextAlias = (clip.NextAlias + 1) % clip.Aliases.Length;
                Raylib.SetSoundVolume(alias, volume);
                Raylib.PlaySound(alias);
                break;
            }
            case SoundRequestKind.Play:
            {
                StopVoice(r.SourceId);
                var clip = Find(r.Clip);
                var v = new Voice { Clip = clip, Loop = r.Loop };
                if (r.Loop && clip.NativeWav is not null)
                {
                    v.Music = OpenLoop(clip);
                    v.Music.Looping = true;
                    v.HasMusic = true;
                    Raylib.SetMusicVolume(v.Music, volume);
                    Raylib.PlayMusicStream(v.Music);
                }
                else
                {
                    v.Sound = Raylib.LoadSoundAlias(clip.Sound);
                    v.HasSound = true;
                    Raylib.SetSoundVolume(v.Sound, volume);
                    Raylib.PlaySound(v.Sound);
                }
                _voices[r.SourceId] = v;
                break;
            }
            case SoundRequestKind.Stop:
                StopVoice(r.SourceId);
                break;
            case SoundRequestKind.SetVolume:
                if (_voices.TryGetValue(r.SourceId, out var voice))
                {
                    if (voice.HasMusic) Raylib.SetMusicVolume(voice.Music, volume);
                    if (voice.HasSound) Raylib.SetSoundVolume(voice.Sound, volume);
                }
                break;
        }
    }

    private Clip Find(string? name)
    {
        if (name is not null && _clips.TryGetValue(name, out var clip)) return clip;
        var key = name ?? "";
        if (_unknownReported.Add(key))
            Log.Warning($"Audio: no sound called '{key}'; a soft blip plays instead");
        return _clips[SoundSynth.FallbackName];
    }

    private void StopVoice(int sourceId)
    {
        if (!_voices.Remove(sourceId, out var v)) return;
        if (v.HasMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        if (v.HasSound)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public unsafe void Dispose()
    {
        if (!_ready) return;
        foreach (var id in _voices.Keys.ToArray()) StopVoice(id);
        foreach (var clip in _clips.Values)
        {
            foreach (var a in clip.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(clip.Sound);
            if (clip.NativeWav is not null) NativeMemory.Free(clip.NativeWav);
            clip.NativeWav = null;
        }
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}

/// <summary>
/// Sends the process's native standard error to /dev/null for a moment. The sound libraries
/// print pages of messages while they look for a device on a machine without one; the host
/// reports the outcome itself in one line.
/// </summary>
internal sealed class QuietNativeErrors : IDisposable
{
    private readonly int _saved = -1;

    private QuietNativeErrors()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            _saved = dup(2);
            int devNull = open("/dev/null", 1);
            if (_saved >= 0 && devNull >= 0)
            {
                dup2(devNull, 2);
                close(devNull);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public static QuietNativeErrors Begin() => new();

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, 2);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
}
