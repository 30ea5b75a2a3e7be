/*
 * Checks which requests an AudioSource queues for the host as it is played, stopped, muted,
 * changed or destroyed, and when its own IsPlaying turns on and off. A test builds sources through
 * NewSource, acts on them, and reads the queue in the scene's Sound through Requests. Reading
 * empties that queue, so an expected list holds only what was sent since the last read. Steps such
 * as 0.25 and 0.125 are exact in floating point, which lets a test land right on a clip's end.
 */
using Pellmora.Engine.Tests.Services;

namespace Pellmora.Engine.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another. Clock and AudioClips are static, so
/// tests running side by side could change each other's time scale and clips.
/// </summary>
[Collection("Scene")]
public sealed class AudioSourceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own scene,
    /// built before any source is added.
    /// </summary>
    private readonly Scene _scene = new();

    private AudioSource NewSource(string name = "speaker", string clip = "audio-test-click", float length = 0.5f)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = AudioClips.Register(clip, length);
        // Empties the queue so a test starts from nothing. It also drops requests of sources made
        // earlier, so make every source before the first Play whose request is to be checked.
        _scene.Sound.TakeRequests();
        return source;
    }

    private List<SoundRequest> Requests() => _scene.Sound.TakeRequests();

    [Fact]
    public void Play_asks_the_host_and_plays_for_the_clip_length_in_unscaled_time()
    {
        var source = NewSource();
        source.Volume = 0.8f;
        Clock.TimeScale = 0; // a paused game does not hold a sound back
        source.Play();

        Assert.Equal(new[] { new SoundRequest(SoundRequestKind.Play, source.Id, "audio-test-click", 0.8f, false) }, Requests());
        // The clip lasts 0.5 s: after 0.25 s it still plays, after 0.25 + 0.25 = 0.5 s it has
        // ended, so reaching the length counts as the end. A clip that runs out sends no Stop.
        _scene.Step(0.25f);
        Assert.True(source.IsPlaying);
        _scene.Step(0.25f);
        Assert.False(source.IsPlaying);
        Assert.Empty(Requests());
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_stop_always_reaches_the_host()
    {
        var source = NewSource();
        source.Loop = true;
        source.Play();
        _scene.RunFor(3f);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        source.Stop();
        Assert.Equal(
            new[] { SoundRequestKind.Play, SoundRequestKind.Stop, SoundRequestKind.Stop },
            Requests().Select(r => r.Kind));
        Assert.Empty(Requests());
    }

    [Fact]
    public void Play_again_restarts_the_clip_and_its_length()
    {
        var source = NewSource();
        source.Play();
        _scene.Step(0.375f);
        source.Play();
        // 0.75 s have now passed since the first Play, more than the 0.5 s clip. The source still
        // plays because the second Play set the count back, and it ends 0.375 + 0.125 s after that
        // call.
        _scene.Step(0.375f);
        Assert.True(source.IsPlaying);
        _scene.Step(0.125f);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, Requests().Count(r => r.Kind == SoundRequestKind.Play));
    }

    [Fact]
    public void One_shots_mix_the_source_volume_and_count_as_playing_for_their_length()
    {
        var a = NewSource("a");
        var b = NewSource("b");
        a.Volume = 0.5f;
        var pop = AudioClips.Register("audio-test-pop", 0.25f);

        // The request carries the source volume times the call's own scale: 0.5 * 0.5 = 0.25 for
        // a, and 1 * 1 = 1 for b, which uses both defaults.
        a.PlayOneShot(pop, 0.5f);
        b.PlayOneShot(pop);

        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal(
            new[]
            {
                new SoundRequest(SoundRequestKind.PlayOneShot, a.Id, "audio-test-pop", 0.25f, false),
                new SoundRequest(SoundRequestKind.PlayOneShot, b.Id, "audio-test-pop", 1f, false),
            },
            Requests());
        Assert.Equal("audio-test-click", a.Clip!.Name); // a one-shot leaves the source's own clip alone
        Assert.True(a.IsPlaying);
        _scene.Step(0.25f);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void A_clip_nobody_registered_lasts_one_second()
    {
        var source = NewSource();
        // Get hands back a usable clip for an unknown name instead of null. Ending between 0.875 s
        // and 1 s of play shows the fallback length in use.
        source.Clip = AudioClips.Get("audio-test-never-registered");
        Assert.Equal(AudioClips.DefaultLength, source.Clip.Length);
        source.Play();
        _scene.Step(0.875f);
        Assert.True(source.IsPlaying);
        _scene.Step(0.125f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_muted_source_sends_no_play_and_is_not_playing(bool sourceMute, bool masterMute)
    {
        var source = NewSource();
        source.Mute = sourceMute;
        _scene.Sound.Muted = masterMute;

        source.Play();
        source.PlayOneShot(source.Clip);

        Assert.False(source.IsPlaying);
        Assert.Empty(Requests());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Muting_stops_what_plays_and_unmuting_brings_back_a_loop(bool master)
    {
        var music = NewSource("music", "audio-test-music", 30f);
        music.Loop = true;
        var click = NewSource("click");
        music.Play();
        click.Play();
        Requests();

        // With master set, the one switch covers both sources and s is not used, which is why
        // click is muted separately only in the other case.
        void SetMuted(AudioSource s, bool on)
        {
            if (master) _scene.Sound.Muted = on;
            else s.Mute = on;
        }

        SetMuted(music, true);
        if (!master) click.Mute = true;
        Assert.False(music.IsPlaying);
        Assert.False(click.IsPlaying);
        Assert.Equal(new[] { (SoundRequestKind.Stop, music.Id), (SoundRequestKind.Stop, click.Id) },
            Requests().Select(r => (r.Kind, r.SourceId)));

        SetMuted(music, false);
        if (!master) click.Mute = false;
        Assert.True(music.IsPlaying);
        Assert.False(click.IsPlaying); // a one-off sound that was cut off stays cut off
        Assert.Equal(new[] { new SoundRequest(SoundRequestKind.Play, music.Id, "audio-test-music", 1f, true) }, Requests());
    }

    [Fact]
    public void A_loop_asked_for_while_muted_starts_on_unmute_unless_stopped_meanwhile()
    {
        var music = NewSource("music", "audio-test-music", 30f);
        music.Loop = true;
        _scene.Sound.Muted = true;
        // No request goes out, but the wish to loop is remembered and served when the mute is
        // lifted. Stop, further down, clears that wish, so the second unmute starts nothing.
        music.Play();
        Assert.Empty(Requests());

        _scene.Sound.Muted = false;
        Assert.True(music.IsPlaying);
        Assert.Single(Requests(), r => r.Kind == SoundRequestKind.Play);

        _scene.Sound.Muted = true;
        music.Stop();
        _scene.Sound.Muted = false;
        Assert.False(music.IsPlaying);
        Assert.DoesNotContain(Requests(), r => r.Kind == SoundRequestKind.Play);
    }

    [Fact]
    public void A_volume_change_reaches_the_host_only_while_playing_and_is_clamped()
    {
        var source = NewSource();
        source.Volume = 0.3f;
        Assert.Empty(Requests());

        source.Loop = true;
        source.Play();
        Requests();
        source.Volume = 7f;
        Assert.Equal(1f, source.Volume);
        Assert.Equal(new[] { new SoundRequest(SoundRequestKind.SetVolume, source.Id, "audio-test-click", 1f, true) }, Requests());

        using var log = new LogCapture();
        // NaN is neither below nor above a limit, so an ordinary clamp lets it through and it
        // needs its own rule: the old volume of 1 stays and a warning is logged.
        source.Volume = float.NaN;
        Assert.Equal(1f, source.Volume);
        Assert.Single(log.Warnings("volume NaN"));
    }

    [Fact]
    public void Switching_the_object_off_or_destroying_it_stops_the_sound()
    {
        var off = NewSource("off");
        var gone = NewSource("gone");
        off.Loop = gone.Loop = true;
        off.Play();
        gone.Play();
        Requests();

        off.GameObject.SetActive(false);
        EngineObject.Destroy(gone.GameObject);

        Assert.False(off.IsPlaying);
        Assert.False(gone.IsPlaying);
        Assert.Equal(new[] { (SoundRequestKind.Stop, off.Id), (SoundRequestKind.Stop, gone.Id) },
            Requests().Select(r => (r.Kind, r.SourceId)));
        // Only off is left in the count. An inactive source stays registered, while a destroyed
        // one has gone already, with no step in between.
        Assert.Equal(1, _scene.Sound.SourceCount);

        // Switched on again, a source without play-on-awake stays quiet.
        off.GameObject.SetActive(true);
        Assert.False(off.IsPlaying);
        Assert.Empty(Requests());
    }

    [Fact]
    public void Play_on_awake_plays_each_copy_of_a_template_with_its_own_id()
    {
        var template = new GameObject("jingle");
        // Switched off before the component is added, so the template's own source does not wake
        // and PlayOnAwake has no effect on it.
        template.SetActive(false);
        var source = template.AddComponent<AudioSource>();
        source.Clip = AudioClips.Register("audio-test-jingle", 2f);
        source.PlayOnAwake = true;
        Assert.Empty(Requests());

        var copy = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        copy.GameObject.SetActive(true);

        Assert.NotEqual(source.Id, copy.Id);
        Assert.True(copy.IsPlaying);
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { new SoundRequest(SoundRequestKind.Play, copy.Id, "audio-test-jingle", 1f, false) }, Requests());
    }

    [Fact]
    public void Bad_calls_log_a_warning_and_send_nothing()
    {
        using var log = new LogCapture();
        var empty = new GameObject("empty").AddComponent<AudioSource>();
        var sleeping = NewSource("sleeping");
        sleeping.GameObject.SetActive(false);
        Requests();

        empty.Play();
        empty.PlayOneShot(null);
        sleeping.Play();

        Assert.Empty(Requests());
        Assert.Single(log.Warnings("Play without a clip"));
        Assert.Single(log.Warnings("PlayOneShot without a clip"));
        Assert.Single(log.Warnings("cannot Play while the source is disabled"));
    }

    [Fact]
    public void The_host_can_report_a_sound_that_ended_on_its_side()
    {
        var source = NewSource();
        source.Loop = true;
        source.Play();
        _scene.Sound.SourceStopped(source.Id);
        _scene.Sound.SourceStopped(-12345); // an id nobody has is ignored
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_while_playing_stops_the_old_one()
    {
        var source = NewSource();
        source.Play();
        Requests();
        source.Clip = AudioClips.Register("audio-test-other", 0.5f);
        Assert.False(source.IsPlaying);
        // The Stop names the clip that was playing, not the new one, with volume 0 and loop false.
        // The new clip does not start by itself.
        Assert.Equal(new[] { new SoundRequest(SoundRequestKind.Stop, source.Id, "audio-test-click", 0f, false) }, Requests());
    }

    /// <summary>
    /// NaN is listed apart from zero and negatives because a test such as length &lt;= 0 lets it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_clip_registered_with_a_bad_length_lasts_one_second(float length)
    {
        using var log = new LogCapture();
        var clip = AudioClips.Register("audio-test-bad-length", length);
        Assert.Equal(AudioClips.DefaultLength, clip.Length);
        Assert.Same(clip, AudioClips.Get("audio-test-bad-length"));
        Assert.Single(log.Warnings("audio-test-bad-length"));
    }
}
