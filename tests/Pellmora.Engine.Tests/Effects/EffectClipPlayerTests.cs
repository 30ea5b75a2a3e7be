/*
 * Drives effect players frame by frame with Scene.Step and checks which clip they show, at what
 * time, and which Complete handlers run. Each test has its own scene and the same two clips, then
 * sets or queues clips on the tracks of a player's AnimationState and lets time pass with Run.
 * Some results are read straight after a request, since a clip that is set shows before the next
 * frame. The later tests cover handlers that destroy, restart or throw, copies, and requests that
 * are refused with a warning.
 */
using Pellmora.Engine.Tests.Services;

namespace Pellmora.Engine.Tests.Effects;

[Collection("Scene")]
public sealed class EffectClipPlayerTests
{
    // Steps of a quarter second keep every sum exact in floating point.
    private const float Quarter = 0.25f;
    private const string Burst = "fx-test-burst"; // 1 s
    private const string Glow = "fx-test-glow";   // 0.5 s

    /// <summary>
    /// Created before the constructor body and before a player exists, so the players made by a
    /// test belong to this scene and are moved by its Step.
    /// </summary>
    private readonly Scene _scene = new();

    public EffectClipPlayerTests()
    {
        EffectClips.Define(Burst, 1f);
        EffectClips.Define(Glow, 0.5f);
    }

    private static EffectClipPlayer NewPlayer(string name = "fx") => new GameObject(name).AddComponent<EffectClipPlayer>();

    /// <summary>
    /// Advances in whole steps, so a length that is not a multiple of the step runs past it: 0.6 s
    /// takes three quarter steps. The small tolerance keeps a rounding error from adding one more.
    /// A step as long as the run gives a single frame.
    /// </summary>
    private void Run(float seconds, float step = Quarter)
    {
        for (float t = 0; t < seconds - 1e-6f; t += step) _scene.Step(step);
    }

    /// <summary>Every Complete of a state, entry handlers and the state-wide one, in the order raised.</summary>
    private static List<string> Record(AnimationState state, string label = "state")
    {
        // The list is handed back while the handler goes on adding to it, so a test reads it after
        // running.
        var seen = new List<string>();
        state.Complete += e => seen.Add($"{label}:{e.ClipName}");
        return seen;
    }

    [Fact]
    public void A_clip_that_does_not_loop_completes_once_and_its_track_ends()
    {
        var player = NewPlayer();
        var state = Record(player.AnimationState);
        var entry = player.AnimationState.SetAnimation(0, Burst, false);
        var own = 0;
        entry.Complete += _ => own++;

        Run(0.75f);
        Assert.Equal((Burst, 0.75f, 1f), (player.CurrentClipName, player.CurrentTime, player.CurrentDuration));
        Assert.Equal(0, own);

        // This step lands exactly on the clip's 1 s. Reaching the end is enough to complete, and
        // the track is already empty when the same frame is over.
        Run(Quarter);
        Assert.Equal(1, own);
        Assert.Equal(new[] { $"state:{Burst}" }, state);
        Assert.Null(player.CurrentClipName);
        Assert.Null(player.AnimationState.GetCurrent(0));

        Run(3f);
        Assert.Equal(1, own);
        Assert.Single(state);
    }

    /// <summary>
    /// In 3.5 s the 1 s clip wraps at 1, 2 and 3 and stands at 0.5. The single long frame must
    /// raise Complete three times, not once for the frame.
    /// </summary>
    [Theory]
    [InlineData(Quarter)] // frame by frame
    [InlineData(3.5f)]    // one long frame (a hitch) still reports every pass
    public void A_looping_clip_completes_at_every_wrap(float step)
    {
        var player = NewPlayer();
        var entry = player.AnimationState.SetAnimation(0, Burst, true);
        var passes = 0;
        entry.Complete += _ => passes++;

        Run(3.5f, step);

        Assert.Equal(3, passes);
        Assert.Equal(3, entry.CompletedPasses);
        Assert.Equal(Burst, player.CurrentClipName);
        Assert.Equal(0.5f, player.CurrentTime, 4);
    }

    /// <summary>
    /// The clip moves by seconds times all three scales. With 2, 0.5 and 1 over 1 s it moves 1 s,
    /// which wraps to time 0 with one pass; a single zero among the scales holds it at 0.
    /// </summary>
    [Theory]
    // state scale, entry scale, game clock scale, seconds run, clip time then, passes completed
    [InlineData(1f, 1f, 1f, 0.5f, 0.5f, 0)]
    [InlineData(2f, 1f, 1f, 0.25f, 0.5f, 0)]
    [InlineData(2f, 1f, 1f, 0.5f, 0f, 1)]
    [InlineData(1f, 0.5f, 1f, 1f, 0.5f, 0)]
    [InlineData(2f, 0.5f, 1f, 1f, 0f, 1)]
    [InlineData(1f, 0f, 1f, 2f, 0f, 0)]   // a frozen clip
    [InlineData(0f, 1f, 1f, 2f, 0f, 0)]   // a paused state
    [InlineData(1f, 1f, 0f, 2f, 0f, 0)]   // a paused game
    [InlineData(1f, 1f, 0.5f, 1f, 0.5f, 0)]
    public void Time_scales_of_state_entry_and_game_multiply(float stateScale, float entryScale, float clockScale, float seconds, float time, int passes)
    {
        var player = NewPlayer();
        player.AnimationState.TimeScale = stateScale;
        var entry = player.AnimationState.SetAnimation(0, Burst, true);
        entry.TimeScale = entryScale;
        Clock.TimeScale = clockScale;

        Run(seconds);

        Assert.Equal(time, entry.Time, 4);
        Assert.Equal(passes, entry.CompletedPasses);
    }

    [Fact]
    public void A_queued_clip_follows_the_one_before_it_and_the_time_left_over_carries_on()
    {
        var player = NewPlayer();
        var seen = Record(player.AnimationState);
        player.AnimationState.SetAnimation(0, Burst, false);
        var glow = player.AnimationState.AddAnimation(0, Glow, true, 0);
        Assert.False(glow.IsCurrent);

        Run(0.75f);
        Assert.Equal(Burst, player.CurrentClipName);
        // Burst stands at 0.75 and needs 0.25 of this frame, so Glow starts with the other 0.25
        // already played. The half second after that takes it past its end at 0.5 and back to
        // 0.25, for one pass.
        _scene.Step(0.5f); // burst ends 0.25 s into this frame
        Assert.Equal(Glow, player.CurrentClipName);
        Assert.True(glow.IsCurrent);
        Assert.Equal(0.25f, player.CurrentTime, 4);
        Assert.Equal(new[] { $"state:{Burst}" }, seen);

        Run(0.5f);
        Assert.Equal(new[] { $"state:{Burst}", $"state:{Glow}" }, seen);
        Assert.Equal(Glow, player.CurrentClipName); // the loop goes on
    }

    [Fact]
    public void During_a_delay_the_finished_clip_stays_on_its_last_frame()
    {
        var player = NewPlayer();
        player.AnimationState.SetAnimation(0, Burst, false);
        // The delay counts from Burst's end at 1 s, so Glow starts at 1.5 s. At 1.25 s Burst is
        // held at its full length, and at 2 s Glow has ended too.
        player.AnimationState.AddAnimation(0, Glow, false, 0.5f);

        Run(1.25f);
        Assert.Equal((Burst, 1f), (player.CurrentClipName, player.CurrentTime));
        Run(Quarter);
        Assert.Equal((Glow, 0f), (player.CurrentClipName, player.CurrentTime));
        Run(0.5f);
        Assert.Null(player.CurrentClipName);
    }

    [Fact]
    public void A_clip_queued_after_a_loop_starts_at_the_loops_next_wrap()
    {
        var player = NewPlayer();
        var loop = player.AnimationState.SetAnimation(0, Burst, true);
        Run(0.5f);
        // Queued halfway through a pass, the clip waits for the loop to finish it at 1 s. The loop
        // does not come back after Glow, so its passes stay at 1.
        player.AnimationState.AddAnimation(0, Glow, false);

        Run(0.5f);
        Assert.Equal(1, loop.CompletedPasses);
        Assert.Equal(Glow, player.CurrentClipName);
        Run(1f);
        Assert.Equal(1, loop.CompletedPasses);
        Assert.Null(player.CurrentClipName);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void A_clip_queued_on_an_empty_track_starts_after_its_delay_showing_nothing_meanwhile(float delay, bool showsAtOnce)
    {
        var player = NewPlayer();
        var entry = player.AnimationState.AddAnimation(0, Glow, false, delay);

        Assert.Equal(showsAtOnce, entry.IsCurrent);
        // Read before a frame has run: without a delay the clip shows at once. With a delay of 0.5
        // it only begins when the other case has already finished.
        Assert.Equal(showsAtOnce ? Glow : null, player.CurrentClipName);
        Run(0.5f);
        Assert.Equal(showsAtOnce ? null : Glow, player.CurrentClipName);
        Assert.Equal(showsAtOnce ? 1 : 0, entry.CompletedPasses);
    }

    [Fact]
    public void Set_animation_replaces_the_clip_and_drops_the_queue_without_completing_them()
    {
        var player = NewPlayer();
        var seen = Record(player.AnimationState);
        player.AnimationState.SetAnimation(0, Burst, false);
        player.AnimationState.AddAnimation(0, Burst, false);
        Run(0.5f);

        // Takes effect without a frame, at time 0. The half-played Burst and the queued one go
        // without a Complete, so Glow's is the only one recorded.
        var glow = player.AnimationState.SetAnimation(0, Glow, false);
        Assert.Equal((Glow, 0f), (player.CurrentClipName, player.CurrentTime));
        Run(2f);

        Assert.Equal(new[] { $"state:{Glow}" }, seen);
        Assert.Equal(1, glow.CompletedPasses);
    }

    [Fact]
    public void The_player_shows_the_lowest_busy_track()
    {
        var player = NewPlayer();
        var state = player.AnimationState;
        state.SetAnimation(1, Burst, true);
        Assert.Equal(Burst, player.CurrentClipName);

        // Track 0 now hides track 1 but does not stop it: when Glow ends after half a second,
        // Burst appears at 0.5 and not at its start.
        state.SetAnimation(0, Glow, false);
        Assert.Equal(Glow, player.CurrentClipName);
        Run(0.5f);
        Assert.Equal(Burst, player.CurrentClipName);
        Assert.Equal(0.5f, player.CurrentTime, 4);
    }

    [Fact]
    public void Clearing_tracks_stops_them_without_completing()
    {
        var player = NewPlayer();
        var state = player.AnimationState;
        var seen = Record(state);
        state.SetAnimation(0, Glow, true);
        state.SetAnimation(1, Burst, true);
        state.AddAnimation(1, Glow, false);

        state.ClearTrack(0);
        Assert.Equal(Burst, player.CurrentClipName);
        state.ClearTrack(7); // a track never used: nothing to do
        state.ClearTracks();
        Assert.Null(player.CurrentClipName);
        Assert.Equal(0f, player.CurrentDuration);

        Run(2f);
        Assert.Empty(seen);
        Assert.Null(player.CurrentClipName);
    }

    [Fact]
    public void The_setup_pose_shows_no_clip_until_the_tracks_are_applied_again()
    {
        var player = NewPlayer();
        player.AnimationState.SetAnimation(0, Burst, true);
        Run(0.5f);

        // Hides the clip without touching its track. The next frame applies the track again, and
        // the time goes on from 0.5 to 0.75.
        player.SetToSetupPose();
        Assert.Null(player.CurrentClipName);
        Assert.Equal(0f, player.CurrentTime);
        Run(Quarter);
        Assert.Equal((Burst, 0.75f), (player.CurrentClipName, player.CurrentTime));

        player.AnimationState.ClearTracks();
        player.AnimationState.SetToSetupPose();
        Run(1f);
        Assert.Null(player.CurrentClipName);

        player.AnimationState.SetToSetupPose();
        // Setting a clip applies the tracks by itself, so it shows with no frame in between.
        player.AnimationState.SetAnimation(0, Glow, false);
        Assert.Equal(Glow, player.CurrentClipName);
    }

    [Fact]
    public void A_handler_may_destroy_its_own_object_or_another_players_and_the_frame_goes_on()
    {
        var a = NewPlayer("a");
        var b = NewPlayer("b");
        var c = NewPlayer("c");
        var d = NewPlayer("d");
        foreach (var p in new[] { a, b, c, d }) p.AnimationState.SetAnimation(0, Glow, false);
        var completed = new List<string>();
        foreach (var p in new[] { a, b, c, d }) p.AnimationState.Complete += e => completed.Add(p.Name);
        a.AnimationState.SetAnimation(1, Glow, false); // a second track that must not run once a is gone
        // An entry's handlers run before the state-wide one, so a is gone before its own name
        // could be recorded, and its second track must stay silent. The handler on b removes c
        // before c has its turn, which leaves b and d.
        a.AnimationState.GetCurrent(0)!.Complete += _ => EngineObject.Destroy(a.GameObject);
        b.AnimationState.GetCurrent(0)!.Complete += _ => EngineObject.Destroy(c.GameObject);

        Run(0.5f);

        Assert.Equal(new[] { "b", "d" }, completed);
        Assert.Equal(2, _scene.Effects.Count);
        Assert.False(a);
        Assert.False(c);
        Run(1f);
        Assert.Equal(new[] { "b", "d" }, completed);
    }

    [Fact]
    public void A_handler_that_starts_a_clip_on_its_own_track_has_it_play_from_the_next_frame()
    {
        var player = NewPlayer();
        var state = player.AnimationState;
        state.SetAnimation(0, Glow, false).Complete += _ => state.SetAnimation(0, Burst, true);

        // Glow ends with 0.25 s of this frame left. A clip started by a handler does not receive
        // that rest, unlike a queued one, and stands at 0 until the next frame.
        _scene.Step(0.75f);
        Assert.Equal((Burst, 0f), (player.CurrentClipName, player.CurrentTime));
        _scene.Step(Quarter);
        Assert.Equal((Burst, Quarter), (player.CurrentClipName, player.CurrentTime));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture();
        var first = NewPlayer("first");
        var second = NewPlayer("second");
        var seen = Record(first.AnimationState, "first");
        var secondSeen = Record(second.AnimationState, "second");
        // Throws from the entry's handler, which comes before the state-wide one. Both that
        // handler and the second player must still get their turn, with one error logged.
        first.AnimationState.SetAnimation(0, Glow, false).Complete += _ => throw new InvalidOperationException("boom");
        second.AnimationState.SetAnimation(0, Glow, false);

        Run(0.5f);

        Assert.Equal(new[] { $"first:{Glow}" }, seen);
        Assert.Equal(new[] { $"second:{Glow}" }, secondSeen);
        Assert.Single(log.Errors("boom"));
    }

    [Fact]
    public void A_clip_nobody_defined_lasts_one_second_and_is_reported_once()
    {
        using var log = new LogCapture();
        // A missing clip is reported once per name, so a name new to each run keeps an earlier
        // report from hiding this one. The two tracks share it and still give one warning.
        var name = "fx-test-undefined-" + Guid.NewGuid().ToString("N");
        var player = NewPlayer();

        var entry = player.AnimationState.SetAnimation(0, name, false);
        player.AnimationState.SetAnimation(1, name, true);

        Assert.Equal(EffectClips.DefaultDuration, entry.Duration);
        Assert.Single(log.Warnings(name));
        Run(1f);
        Assert.Equal(1, entry.CompletedPasses);
    }

    [Fact]
    public void A_player_on_an_inactive_object_waits_where_it_is()
    {
        var player = NewPlayer();
        var entry = player.AnimationState.SetAnimation(0, Burst, false);
        Run(Quarter);
        player.GameObject.SetActive(false);
        Run(2f);
        // Two seconds pass while the object is closed and none of it is added, so the clip goes on
        // from 0.25 once opened.
        Assert.Equal(Quarter, entry.Time);
        player.GameObject.SetActive(true);
        Run(Quarter);
        Assert.Equal(0.5f, entry.Time);
    }

    [Fact]
    public void A_copy_keeps_the_looks_and_starts_with_tracks_of_its_own()
    {
        var template = NewPlayer("template");
        template.Size = new System.Numerics.Vector2(3, 4);
        template.SortingOrder = 7;
        template.Color = Color.Red;
        template.AnimationState.SetAnimation(0, Burst, true);

        var copy = EngineObject.Instantiate(template);

        Assert.NotSame(template.AnimationState, copy.AnimationState);
        // The layer was never set on the template, so "specialEffects" is the default that a
        // player starts with.
        Assert.Equal((template.Size, 7, Color.Red, "specialEffects"), (copy.Size, copy.SortingOrder, copy.Color, copy.SortingLayerName));
        Assert.Null(copy.CurrentClipName);
        Assert.Equal(2, _scene.Effects.Count);
        copy.AnimationState.SetAnimation(0, Glow, false);
        Run(Quarter);
        Assert.Equal((Burst, Quarter), (template.CurrentClipName, template.CurrentTime));
        Assert.Equal((Glow, Quarter), (copy.CurrentClipName, copy.CurrentTime));
    }

    /// <summary>
    /// MaxTracks is the first index past the last track, so it is refused like -1. Both calls still
    /// hand back an entry, which lets a caller subscribe without a null check, and each logs one
    /// warning that names the object.
    /// </summary>
    [Theory]
    [InlineData(-1, Burst)]
    [InlineData(AnimationState.MaxTracks, Burst)]
    [InlineData(0, "")]
    [InlineData(0, null)]
    public void A_request_that_cannot_play_is_logged_and_hands_back_an_entry_that_never_plays(int track, string? clip)
    {
        using var log = new LogCapture();
        var player = NewPlayer("bad-request");

        var set = player.AnimationState.SetAnimation(track, clip!, false);
        var added = player.AnimationState.AddAnimation(track, clip!, true, 1f);
        var calls = 0;
        set.Complete += _ => calls++;
        Run(2f);

        Assert.False(set.IsCurrent);
        Assert.False(added.IsCurrent);
        Assert.Equal(0, calls);
        Assert.Null(player.CurrentClipName);
        Assert.Equal(2, log.Warnings("bad-request").Count);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_time_scale_is_refused(float scale)
    {
        using var log = new LogCapture();
        var player = NewPlayer("bad-scale");
        var entry = player.AnimationState.SetAnimation(0, Burst, true);

        player.AnimationState.TimeScale = scale;
        entry.TimeScale = scale;

        // Refused values leave the scale at 1 instead of clamping it; zero is not among them, as
        // it is a valid pause.
        Assert.Equal((1f, 1f), (player.AnimationState.TimeScale, entry.TimeScale));
        Assert.Equal(2, log.Warnings("time scale").Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_clip_cannot_be_defined_without_a_positive_length(float seconds)
    {
        using var log = new LogCapture();
        // Definitions are kept by name beyond one test, so a fresh name makes sure that IsDefined
        // answers for this call.
        var name = "fx-test-bad-length-" + Guid.NewGuid().ToString("N");
        EffectClips.Define(name, seconds);
        Assert.False(EffectClips.IsDefined(name));
        Assert.Single(log.Warnings(name));
    }
}
