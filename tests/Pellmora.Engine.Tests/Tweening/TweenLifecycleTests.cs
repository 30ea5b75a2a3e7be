/*
 * Follows single tweens from creation to their end by stepping a scene and checking positions,
 * state flags and the callbacks that were logged. Each test creates a Scene first, starts tweens
 * on new objects, then advances by frames, with RunSeconds turning seconds into steps of 1/60 s.
 * Callbacks append to a local list, often stamped by At with the frame, so both order and timing
 * can be compared in one assertion. The engine's clock and tween list are static, so the class
 * shares the "Scene" collection with the other tween tests and is not run in parallel with them.
 */
using System.Numerics;
using static Pellmora.Engine.Tests.Tweening.TweenTestKit;

namespace Pellmora.Engine.Tests.Tweening;

// A tween's life over time: delay, loops, callbacks and their order, zero-length tweens, tweens
// made from callbacks, kill and complete, kill by target, unscaled time, delayed calls, and
// tweens whose target is destroyed while they run.

[Collection("Scene")]
public sealed class TweenLifecycleTests
{
    /// <summary>
    /// The delay comes on top of the duration: 0.5 s of waiting and 1 s of moving end at 1.5 s.
    /// Elapsed and Duration count the moving part only.
    /// </summary>
    [Fact]
    public void A_delayed_tween_waits_then_plays_its_full_duration()
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        var log = new List<string>();
        var tween = t.DOLocalMoveX(10, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => log.Add(At("start")));

        scene.RunSeconds(0.25f);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0f, tween.Elapsed);
        Assert.Empty(log);

        // Exactly the delay has passed, so the tween starts in frame 30 with no time of its own
        // used up, and x is still 0.
        scene.RunSeconds(0.25f);
        Assert.Equal(new[] { "start@30" }, log); // the delay ends at 0.5 s, the start values are read then
        Assert.Equal(0f, t.LocalPosition.X, 3);
        Assert.True(tween.IsPlaying);

        scene.RunSeconds(0.5f);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        Assert.Equal(0.5f, tween.Elapsed, 3);
        Assert.Equal(1f, tween.Duration);

        scene.RunSeconds(0.5f);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// A pass takes 1 s from 0 to 10, so the whole seconds count passes and the rest is the
    /// position in the current one. Yoyo runs odd-numbered passes forwards and even-numbered ones
    /// back: at 11.25 s the twelfth pass has come a quarter of the way back, 10 - 2.5 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 0.5f, 5f, true)]
    [InlineData(LoopType.Restart, 2, 1.25f, 2.5f, true)]   // second loop starts again from 0
    [InlineData(LoopType.Restart, 2, 2.5f, 10f, false)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f, true)]      // second loop comes back
    [InlineData(LoopType.Yoyo, 2, 2.5f, 0f, false)]        // an even number of yoyo loops ends at the start
    [InlineData(LoopType.Yoyo, 3, 3.5f, 10f, false)]
    [InlineData(LoopType.Restart, -1, 10.25f, 2.5f, true)] // forever
    [InlineData(LoopType.Yoyo, -1, 11.25f, 7.5f, true)]
    public void Loops_restart_or_come_back(LoopType type, int loops, float seconds, float expectedX, bool stillActive)
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        var completes = 0;
        var tween = t.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completes++);

        scene.RunSeconds(seconds);

        Assert.Equal(expectedX, t.LocalPosition.X, 3);
        Assert.Equal(stillActive, tween.IsActive);
        Assert.Equal(stillActive ? 0 : 1, completes); // once, at the very end
    }

    /// <summary>
    /// The duration is three frames long. The last update comes before complete, and kill follows
    /// complete even though nobody called Kill. Two more frames are stepped to show that the
    /// callbacks then stay silent.
    /// </summary>
    [Fact]
    public void Callbacks_come_in_order_start_updates_complete_kill()
    {
        var scene = new Scene();
        var log = new List<string>();
        var t = new GameObject("card").Transform;
        t.DOLocalMoveX(1, 3 / 60f)
            .OnStart(() => log.Add(At("start")))
            .OnUpdate(() => log.Add(At("update")))
            .OnComplete(() => log.Add(At("complete")))
            .OnKill(() => log.Add(At("kill")));

        scene.StepFrames(5);

        Assert.Equal(new[] { "start@1", "update@1", "update@2", "update@3", "complete@3", "kill@3" }, log);
    }

    [Fact]
    public void Tweens_that_end_in_the_same_frame_call_back_in_creation_order()
    {
        var scene = new Scene();
        var log = new List<string>();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        // The first tween made is on b and the second on a, and a delayed call stands between
        // moves, so neither the order of the objects nor the kind of tween can explain the
        // expected order.
        b.DOScale(2f, 0.5f).OnComplete(() => log.Add("b scale"));
        a.DOLocalMoveX(3, 0.5f).OnComplete(() => log.Add("a move"));
        Tweens.DelayedCall(0.5f, () => log.Add("call"));
        b.DOLocalMoveY(1, 0.5f).OnComplete(() => log.Add("b move"));

        scene.RunSeconds(0.5f);

        Assert.Equal(new[] { "b scale", "a move", "call", "b move" }, log);
    }

    [Fact]
    public void A_zero_length_tween_completes_on_its_first_step()
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        var log = new List<string>();
        var tween = t.DOLocalMoveX(5, 0f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));
        // Even with no duration nothing is written when the tween is made: it stays active and x
        // stays 0 until the scene steps.
        Assert.True(tween.IsActive);
        Assert.Equal(0f, t.LocalPosition.X);

        scene.Step();

        Assert.Equal(5f, t.LocalPosition.X);
        Assert.Equal(new[] { "start", "complete" }, log);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_inside_a_completion_callback_advances_from_the_next_frame()
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        Tween? second = null;
        var instant = new List<string>();
        t.DOLocalMoveX(1, 0.1f).OnComplete(() =>
        {
            // Runs during frame 6, since Frames(0.1f) is 6. The two tweens made here must not be
            // stepped in that same frame, or Elapsed would already be 1/60 and the instant one
            // would log frame 6.
            second = t.DOLocalMoveY(10, 1f).SetEase(Ease.Linear);
            t.DOScale(3f, 0f).OnComplete(() => instant.Add(At("instant")));
        });

        scene.StepFrames(Frames(0.1f));
        Assert.NotNull(second);
        Assert.Equal(0f, second!.Elapsed);
        Assert.Equal(0f, t.LocalPosition.Y);
        Assert.Empty(instant); // even a zero-length one waits for the next step

        // Frame 7 is the first step for both: one has moved on by a single frame, the zero-length
        // one is finished.
        scene.Step();
        Assert.Equal(1 / 60f, second.Elapsed, 4);
        Assert.Equal(new[] { "instant@7" }, instant);
        Assert.Equal(new Vector3(3), t.LocalScale);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var scene = new Scene();
        var log = new List<string>();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        var killed = a.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        var completed = b.DOLocalMoveX(10, 1f).OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b kill"));
        // Its delay of 5 s outlasts the test, so it has not started when Complete is called. It
        // still reports its start before its completion.
        var waiting = c.DOLocalMoveX(10, 1f).SetDelay(5f).OnStart(() => log.Add("c start")).OnComplete(() => log.Add("c complete"));

        scene.RunSeconds(0.5f);
        // Three ways to end a tween: a plain kill keeps x at 5 and skips the complete callback, a
        // kill with complete jumps to 10 and reports complete and then kill, and Complete also
        // works on a tween still in its delay.
        killed.Kill();
        completed.Kill(complete: true);
        waiting.Complete();
        // A further second would carry a to 10 if the kill had not stopped it.
        scene.RunSeconds(1f);

        Assert.Equal(5f, a.LocalPosition.X, 3);
        Assert.Equal(10f, b.LocalPosition.X);
        Assert.Equal(10f, c.LocalPosition.X);
        Assert.Equal(new[] { "a kill", "b complete", "b kill", "c start", "c complete" }, log);
        Assert.All(new[] { killed, completed, waiting }, tw => Assert.False(tw.IsActive));
        // With complete set, a repeated kill could still jump to the end or call back, so the
        // position is checked once more.
        killed.Kill(complete: true); // killing again does nothing
        Assert.Equal(5f, a.LocalPosition.X, 3);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_loop()
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        var done = 0;
        var tween = t.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        scene.RunSeconds(1.5f); // half way back in the second loop
        // An endless tween has no last loop to jump to, so Complete goes to the end of the pass in
        // progress and then fires the complete callback once.
        tween.Complete();
        Assert.Equal(0f, t.LocalPosition.X); // the second loop ends back at the start
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_by_target_finds_the_animated_object_and_leaves_the_others()
    {
        var scene = new Scene();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var tint = a.GameObject.AddComponent<Tint>();
        var owner = new object();
        a.DOLocalMoveX(10, 1f);
        a.DOScale(2f, 1f);
        var fade = tint.DOFade(0f, 1f);
        var other = b.DOLocalMoveX(10, 1f);
        // A free value tween animates no object, so SetTarget ties it to one; a plain object
        // serves, as the kill by owner further down shows.
        var custom = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(owner);
        scene.Step();
        Assert.Equal(5, Tweens.ActiveCount);
        Assert.True(Tweens.IsTweening(a));

        // Kill returns the number of tweens it ended. The target is compared as given, so a
        // component and the transform of the same game object count as two different targets.
        Assert.Equal(2, Tweens.Kill(a)); // the fade's target is the tint, not the transform
        Assert.False(Tweens.IsTweening(a));
        Assert.True(fade.IsActive);
        Assert.Equal(1, Tweens.Kill(tint));
        Assert.Equal(1, Tweens.Kill(owner));
        Assert.False(custom.IsActive);
        // Ending with complete is counted like a plain kill and also leaves the object at its end
        // value.
        Assert.Equal(1, b.DOKill(complete: true));
        Assert.Equal(10f, b.LocalPosition.X);
        Assert.False(other.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, a.DOKill());
    }

    [Fact]
    public void Unscaled_tweens_play_on_while_the_game_is_paused()
    {
        var scene = new Scene();
        var paused = new GameObject("a").Transform;
        var menu = new GameObject("b").Transform;
        paused.DOLocalMoveX(10, 0.5f);
        menu.DOLocalMoveX(10, 0.5f).SetUpdate(true);
        var calls = 0;
        Tweens.DelayedCall(0.25f, () => calls++, unscaled: true);
        // Adds 100 where the unscaled call adds 1, so a single counter tells which of them ran:
        // the expected 1 means the unscaled one alone.
        Tweens.DelayedCall(0.25f, () => calls += 100);

        // With a time scale of 0 the scaled tweens get no time at all, while frames are still
        // stepped and the unscaled ones run their full half second.
        Clock.TimeScale = 0f;
        scene.RunSeconds(0.5f);

        Assert.Equal(0f, paused.LocalPosition.X);
        Assert.Equal(10f, menu.LocalPosition.X);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_time()
    {
        var scene = new Scene();
        var log = new List<string>();
        var call = Tweens.DelayedCall(0.5f, () => log.Add(At("call"))).OnComplete(() => log.Add(At("complete")));
        scene.RunSeconds(1f);
        // The delayed action runs before the complete callback in the same frame, and the half
        // second stepped afterwards adds no second call.
        Assert.Equal(new[] { "call@30", "complete@30" }, log);
        Assert.False(call.IsActive);
    }

    // ---- destroyed targets ----

    public static TheoryData<string> Doomed => new() { "move of a destroyed object", "fade of a removed component", "set target destroyed", "tree fade", "delayed call of a destroyed behaviour", "inside a sequence" };

    /// <summary>
    /// Runs the same steps for every scenario: start a tween of 1 s, destroy what it depends on
    /// half way through, then run long enough for anything left to end. Each scenario sets the
    /// tween and, where it is not the card itself, the doomed object.
    /// </summary>
    [Theory]
    [MemberData(nameof(Doomed))]
    public void A_tween_whose_target_is_destroyed_mid_flight_stops_without_any_callback(string scenario)
    {
        var scene = new Scene();
        var card = new GameObject("card");
        var tint = card.AddComponent<Tint>();
        var caller = card.AddComponent<Caller>();
        // Outlives the card in each scenario, so it can carry a move whose set target dies, or the
        // rest of a sequence.
        var holder = new GameObject("holder");
        var log = new List<string>();
        EngineObject doomed = card;
        Tween tween;
        switch (scenario)
        {
            case "move of a destroyed object": tween = card.Transform.DOLocalMoveX(10, 1f); break;
            case "fade of a removed component": tween = tint.DOFade(0f, 1f); doomed = tint; break;
            // The animated transform survives here and only the object named by SetTarget dies,
            // which is enough to stop the tween.
            case "set target destroyed": tween = holder.Transform.DOLocalMoveX(10, 1f).SetTarget(card); break;
            case "tree fade": tween = card.DOFadeTree(0f, 1f); break;
            // Nothing but the delegate ties this call to the behaviour: its Target is caller, and
            // no SetTarget is given.
            case "delayed call of a destroyed behaviour": tween = Tweens.DelayedCall(1f, caller.Call); doomed = caller; break;
            // Takes "inside a sequence". The first child dies with the card, while the second
            // moves the holder and must still reach 5.
            default:
                tween = card.Transform.DOLocalMoveX(10, 1f);
                var seq = Tweens.Sequence().Append(tween).Append(holder.Transform.DOLocalMoveX(5, 1f));
                seq.OnComplete(() => log.Add("sequence complete"));
                break;
        }
        // Attached after the switch so that every scenario is watched alike. In the sequence case
        // the callbacks sit on the first child, not on the sequence.
        tween.OnUpdate(() => log.Add("update")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));

        scene.RunSeconds(0.5f);
        // Removes the updates of the first half second, so that whatever is logged from here on
        // comes after the destruction.
        log.Clear();
        EngineObject.Destroy(doomed);
        // The longest scenario, the sequence of two moves, needs 2 s in all and has had 0.5 s, so
        // this covers its end.
        scene.RunSeconds(2f);

        Assert.False(tween.IsActive);
        Assert.Equal(0, caller.Calls);
        if (scenario == "inside a sequence")
        {
            Assert.Equal(new[] { "sequence complete" }, log); // the rest of the sequence plays on
            Assert.Equal(5f, holder.Transform.LocalPosition.X);
        }
        else Assert.Empty(log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void An_object_destroyed_by_an_earlier_tween_in_the_same_frame_gets_no_more_callbacks()
    {
        var scene = new Scene();
        var card = new GameObject("card");
        var log = new List<string>();
        // Created first and equally long, so it completes first in frame 30 and destroys the card
        // before the second tween has its turn. With the two created the other way round, the
        // card's callbacks would be logged.
        new GameObject("other").Transform.DOLocalMoveX(1, 0.5f).OnComplete(() => EngineObject.Destroy(card));
        card.Transform.DOLocalMoveY(1, 0.5f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        scene.RunSeconds(0.5f);
        Assert.Empty(log);
    }

    // ---- bad input ----

    [Fact]
    public void Bad_input_is_logged_and_the_game_carries_on()
    {
        var scene = new Scene();
        // In place before the first bad call, since a message may come as early as the making of a
        // tween.
        using var logs = new LogCapture();
        var t = new GameObject("card").Transform;
        var log = new List<string>();

        t.DOLocalMoveX(5, -1f).OnComplete(() => log.Add("negative duration"));
        // The bad end value must not reach the transform: the position checked below is made up of
        // the other moves alone. The tween still completes, as the log shows.
        t.DOLocalMove(new Vector3(float.NaN, 0, 0), 0.1f).OnComplete(() => log.Add("nan end"));
        ((Transform)null!).DOScale(2f, 0.1f).OnComplete(() => log.Add("no transform"));
        Tweens.To(null!, null!, 1f, 0.1f).OnComplete(() => log.Add("no getter"));
        // The count of -7 is refused and not taken as endless, or the completion would never be
        // logged.
        t.DOScale(2f, 0.1f).SetLoops(-7).OnComplete(() => log.Add("bad loops"));
        // An exception in a callback is logged as an error and does not leave the step, so the
        // tween made after this one still completes.
        t.DORotate(Vector3.UnitZ, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        t.DOLocalMoveY(1, 0.1f).SetEase((Ease)99).SetEase((AnimationCurve?)null).OnComplete(() => log.Add("bad ease"));
        scene.RunSeconds(0.2f);

        Assert.Equal(new[] { "negative duration", "nan end", "no transform", "no getter", "bad loops", "bad ease" }, log);
        // The 5 comes from the move with the negative duration, which still reaches its end, and
        // the 1 from the move with the unknown ease.
        Assert.Equal(new Vector3(5, 1, 0), t.LocalPosition);
        Assert.True(logs.Has(LogLevel.Warning, "-1 s is not a valid time"));
        Assert.True(logs.Has(LogLevel.Error, "is not a number"));
        Assert.True(logs.Has(LogLevel.Error, "no transform given"));
        Assert.True(logs.Has(LogLevel.Error, "a getter and a setter are needed"));
        Assert.True(logs.Has(LogLevel.Warning, "SetLoops(-7)"));
        Assert.True(logs.Has(LogLevel.Error, "boom"));
        Assert.True(logs.Has(LogLevel.Warning, "unknown ease 99"));
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
