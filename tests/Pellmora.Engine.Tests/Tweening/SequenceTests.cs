/*
 * Builds sequences on a transform, steps a scene by whole frames and checks what happened through
 * a log of names stamped with the frame. Logged and At do the stamping, so an expected frame is
 * the timeline position in seconds times 60, and whatever sits at zero lands on frame 1, the first
 * step. Each test creates its Scene before any tween, builds the sequence, and only then steps.
 * Tweens and Clock are static state shared with other tests, which is why the class sits in the
 * "Scene" collection: xUnit does not run classes of one collection in parallel.
 */
using System.Numerics;
using static Pellmora.Engine.Tests.Tweening.TweenTestKit;

namespace Pellmora.Engine.Tests.Tweening;

// Sequences: where append, join, insert, prepend, intervals and callbacks land on the timeline,
// loops of a whole sequence, nesting, kill and complete, and the building mistakes that fail at once.

[Collection("Scene")]
public sealed class SequenceTests
{
    /// <summary>A tween that logs its start and end with the frame, so that the timeline can be read back.</summary>
    private static Tween Logged(Tween tween, List<string> log, string name) =>
        tween.SetEase(Ease.Linear).OnStart(() => log.Add(At(name + "+"))).OnComplete(() => log.Add(At(name + "-")));

    /// <summary>
    /// Positions turn into frames at 60 per second: D at 0.25 s starts in frame 15, the callback at
    /// 1.5 s fires in frame 90, and the end at 2.5 s is frame 150.
    /// </summary>
    [Fact]
    public void Append_join_insert_interval_and_callbacks_land_where_the_timeline_says()
    {
        var scene = new Scene();
        var log = new List<string>();
        var t = new GameObject("card").Transform;
        var seq = Tweens.Sequence()
            .Append(Logged(t.DOLocalMoveX(10, 1f), log, "A"))          // 0 .. 1
            .Join(Logged(t.DOScale(2f, 0.5f), log, "B"))                // 0 .. 0.5, with A
            .AppendInterval(0.5f)                                       // 1 .. 1.5
            .AppendCallback(() => log.Add(At("call")))                  // 1.5
            .Append(Logged(t.DOLocalMoveY(10, 1f), log, "C"))           // 1.5 .. 2.5
            .Insert(0.25f, Logged(t.DOLocalMoveZ(1, 0.25f), log, "D"))  // 0.25 .. 0.5
            .InsertCallback(2f, () => log.Add(At("late call")));
        seq.OnStart(() => log.Add(At("seq+"))).OnComplete(() => log.Add(At("seq-")));
        // One second for A, half for the interval and one for C make 2.5. B, D and the late
        // callback lie inside that span and add nothing.
        Assert.Equal(2.5f, seq.Duration, 4);

        // C began at 1.5 s, so after 2 s it is half done and linear easing puts y at 5.
        scene.RunSeconds(2f);
        Assert.Equal(5f, t.LocalPosition.Y, 3);

        scene.RunSeconds(1f);
        // Events that share a frame are ordered too: B and D both end at 0.5 s and B, added first,
        // reports first; the callback at 1.5 s comes before C, which was appended after it. The
        // run goes on half a second past the end, so a late or repeated event would show up here.
        Assert.Equal(new[]
        {
            "seq+@1", "A+@1", "B+@1", "D+@15", "B-@30", "D-@30", "A-@60",
            "call@90", "C+@90", "late call@120", "C-@150", "seq-@150",
        }, log);
        Assert.Equal(new Vector3(10, 10, 1), t.LocalPosition);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Prepend pushes A back by the 0.25 s of P. Join then pairs J with P, the tween placed last,
    /// and not with A, so J adds no length and the total is 0.25 + 0.5 = 0.75 s.
    /// </summary>
    [Fact]
    public void Prepend_puts_a_tween_before_everything_and_join_follows_it()
    {
        var scene = new Scene();
        var log = new List<string>();
        var t = new GameObject("card").Transform;
        var seq = Tweens.Sequence()
            .Append(Logged(t.DOLocalMoveX(1, 0.5f), log, "A"))
            .Prepend(Logged(t.DOLocalMoveY(1, 0.25f), log, "P"))
            .Join(Logged(t.DOScale(2f, 0.25f), log, "J"));
        Assert.Equal(0.75f, seq.Duration, 4);

        scene.RunSeconds(1f);

        // In frame 15 the two endings are logged before A starts, although A was added first:
        // timeline position decides before the order of adding does.
        Assert.Equal(new[] { "P+@1", "J+@1", "P-@15", "J-@15", "A+@15", "A-@45" }, log);
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_driven_by_the_sequence_only()
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        // Made outside the chain so that the test can hold on to it. Append then hands the
        // stepping over to the sequence.
        var move = t.DOLocalMoveX(10, 0.5f).SetEase(Ease.Linear);
        var seq = Tweens.Sequence().AppendInterval(0.5f).Append(move);
        Assert.Same(seq, move.Parent);

        // The interval is still running, so x must be 0. A move that also stepped itself would
        // already be at 5, half of its 0.5 s.
        scene.RunSeconds(0.25f);
        Assert.Equal(0f, t.LocalPosition.X);
        Assert.Equal(1, Tweens.ActiveCount); // the sequence; the move is part of it
        Assert.True(Tweens.IsTweening(t));

        // At 0.75 s the move has had 0.25 s of its 0.5 s, which gives x = 5.
        scene.RunSeconds(0.5f);
        Assert.Equal(5f, t.LocalPosition.X, 3);
    }

    /// <summary>
    /// The start is read at 0.5 s, when x is 6, so half the move later x is 6 + (10 - 6) / 2 = 8. A
    /// start read while building would have been 0 and given 5.
    /// </summary>
    [Fact]
    public void A_tween_in_a_sequence_reads_its_start_values_when_its_turn_comes()
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        Tweens.Sequence().AppendInterval(0.5f).Append(t.DOLocalMoveX(10, 1f).SetEase(Ease.Linear));
        scene.RunSeconds(0.25f);
        t.LocalPosition = new Vector3(6, 0, 0); // dragged by the player while the sequence waits
        scene.RunSeconds(0.25f + 0.5f);
        Assert.Equal(8f, t.LocalPosition.X, 3);
    }

    /// <summary>
    /// A child's delay counts towards the duration, while the sequence's own delay does not: 0.25 +
    /// 0.25 + 0.25 = 0.75 s. The sequence's delay of 30 frames shifts every event instead, so A
    /// starts at 30 + 15 = 45.
    /// </summary>
    [Fact]
    public void A_child_delay_takes_room_on_the_timeline()
    {
        var scene = new Scene();
        var log = new List<string>();
        var t = new GameObject("card").Transform;
        var seq = Tweens.Sequence()
            .Append(Logged(t.DOLocalMoveX(1, 0.25f).SetDelay(0.25f), log, "A"))
            .Append(Logged(t.DOLocalMoveY(1, 0.25f), log, "B"))
            .SetDelay(0.5f);
        Assert.Equal(0.75f, seq.Duration, 4);

        scene.RunSeconds(2f);

        Assert.Equal(new[] { "A+@45", "A-@60", "B+@60", "B-@75" }, log);
    }

    /// <summary>
    /// One pass lasts 1 s: x moves in the first half, the callback sits at 0.5 s, y moves in the
    /// second half. After 1.25 s a restart stands at 0.25 s of the pass (x 5, y 0), while a yoyo
    /// stands at 0.75 s on its way back (x 10, y 5).
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 5f, 0f, 1)]     // second pass: y is back at its start
    [InlineData(LoopType.Restart, 1.75f, 10f, 5f, 2)]
    [InlineData(LoopType.Restart, 3f, 10f, 10f, 2)]
    [InlineData(LoopType.Yoyo, 1.25f, 10f, 5f, 1)]       // on the way back, y first
    [InlineData(LoopType.Yoyo, 1.75f, 5f, 0f, 1)]
    [InlineData(LoopType.Yoyo, 3f, 0f, 0f, 1)]           // two loops: back at the start; the callback fires going out only
    public void A_looping_sequence_replays_its_children_from_their_start_values(LoopType type, float seconds, float x, float y, int calls)
    {
        var scene = new Scene();
        var t = new GameObject("card").Transform;
        var called = 0;
        Tweens.Sequence()
            .Append(t.DOLocalMoveX(10, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => called++)
            .Append(t.DOLocalMoveY(10, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, type);

        scene.RunSeconds(seconds);

        Assert.Equal(x, t.LocalPosition.X, 3);
        Assert.Equal(y, t.LocalPosition.Y, 3);
        Assert.Equal(calls, called);
    }

    [Fact]
    public void An_endless_sequence_keeps_replaying_until_killed()
    {
        var scene = new Scene();
        var t = new GameObject("joker head").Transform;
        var swings = 0;
        var killed = 0;
        var seq = Tweens.Sequence()
            .Append(t.DOLocalRotate(new Vector3(0, 0, -7), 0.5f))
            .Append(t.DOLocalRotate(new Vector3(0, 0, 7), 0.5f))
            .AppendCallback(() => swings++)
            .SetLoops(-1)
            .OnKill(() => killed++);

        // Each pass takes 1 s with the callback at its end, so ten have fired. The extra quarter
        // second leaves the eleventh pass under way, well short of its own callback.
        scene.RunSeconds(10.25f);
        Assert.Equal(10, swings);
        Assert.True(seq.IsPlaying);

        seq.Kill();
        // Without the kill the eleventh swing would come at 11 s, inside this extra second, so an
        // unchanged count shows that the stepping has stopped.
        scene.RunSeconds(1f);
        Assert.Equal(10, swings);
        Assert.Equal(1, killed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_can_hold_a_sequence()
    {
        var scene = new Scene();
        var log = new List<string>();
        var t = new GameObject("card").Transform;
        // Two loops of 0.25 s give the inner sequence 0.5 s of room, from 0.25 to 0.75 s on the
        // outer timeline, and B follows it there.
        var inner = Tweens.Sequence()
            .Append(Logged(t.DOLocalMoveX(1, 0.25f), log, "A"))
            .AppendCallback(() => log.Add(At("inner call")))
            .SetLoops(2);
        Tweens.Sequence().AppendInterval(0.25f).Append(inner).Append(Logged(t.DOScale(2f, 0.25f), log, "B"));

        scene.RunSeconds(1.5f);

        // A logs its start once but its completion in both passes: the looping parent replays the
        // child without a second start callback, yet its end is reported each time it is reached.
        Assert.Equal(new[] { "A+@15", "A-@30", "inner call@30", "A-@45", "inner call@45", "B+@45", "B-@60" }, log);
    }

    [Fact]
    public void Completing_a_sequence_plays_what_is_left_in_timeline_order()
    {
        var scene = new Scene();
        var log = new List<string>();
        var t = new GameObject("card").Transform;
        var seq = Tweens.Sequence()
            .Append(Logged(t.DOLocalMoveX(10, 1f), log, "A"))
            .AppendCallback(() => log.Add("call"))
            .Append(Logged(t.DOLocalMoveY(10, 1f), log, "B"))
            .OnComplete(() => log.Add("seq-"))
            .OnKill(() => log.Add("seq kill"));
        scene.RunSeconds(0.5f);
        // Drops A's start, so that the log holds only what Complete brings about.
        log.Clear();

        // No step follows, so the remaining events all run inside this call and carry the current
        // frame, 30. The order is that of the timeline: A's end, the callback, the whole of B,
        // then the sequence's own complete and kill.
        seq.Complete();

        Assert.Equal(new[] { "A-@30", "call", "B+@30", "B-@30", "seq-", "seq kill" }, log);
        Assert.Equal(new Vector3(10, 10, 0), t.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Kill_by_target_reaches_into_a_sequence_and_the_rest_plays_on()
    {
        var scene = new Scene();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var done = false;
        var seq = Tweens.Sequence()
            .Append(a.DOLocalMoveX(10, 0.5f))
            .Join(b.DOLocalMoveX(10, 0.5f))
            .OnComplete(() => done = true);
        scene.RunSeconds(0.25f);
        // The default ease is not linear, so the test takes the position as it is now and does not
        // work out a number for it.
        float stoppedAt = a.LocalPosition.X;

        // DOKill returns how many tweens it ended: just the child on a. Its neighbour on b stays,
        // so the sequence still has something to play and completes at 0.5 s.
        Assert.Equal(1, a.DOKill());
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        scene.RunSeconds(0.5f);

        Assert.Equal(stoppedAt, a.LocalPosition.X);
        Assert.Equal(10f, b.LocalPosition.X);
        Assert.True(done);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Such a sequence has no length, so everything falls on the first step. Callbacks at the same
    /// position run in the order they were added, the inserted one last. Three frames are stepped
    /// to show that nothing fires again.
    /// </summary>
    [Fact]
    public void A_sequence_of_callbacks_only_runs_them_all_on_its_first_step()
    {
        var scene = new Scene();
        var log = new List<string>();
        Tweens.Sequence()
            .AppendCallback(() => log.Add(At("one")))
            .AppendCallback(() => log.Add(At("two")))
            .InsertCallback(0f, () => log.Add(At("three")))
            .OnComplete(() => log.Add(At("end")));
        scene.StepFrames(3);
        Assert.Equal(new[] { "one@1", "two@1", "three@1", "end@1" }, log);
    }

    // ---- building mistakes ----

    public static TheoryData<string, string, string> Mistakes => new()
    {
        { "in two sequences", "Cannot join local move x tween of 'card' to sequence", "already belongs to a sequence" },
        { "sequence already started", "Cannot append to sequence", "has already started playing" },
        { "tween already running", "Cannot append local move x tween of 'card' to sequence", "already started playing on its own" },
        { "endless tween", "Cannot insert scale tween of 'card' into sequence", "loops forever" },
        { "itself", "Cannot append sequence to itself", "" },
        { "into a nested sequence", "Cannot append an interval to sequence", "inside another sequence" },
        { "delay of a nested tween", "Cannot change the delay of local move x tween of 'card'", "inside a sequence" },
        { "loops of a nested tween", "Cannot change the loops of local move x tween of 'card'", "inside a sequence" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Building_mistakes_fail_at_once_saying_what_was_tried(string mistake, string attempted, string reason)
    {
        var scene = new Scene();
        // The name "card" is part of the expected messages, so the two must change together.
        var t = new GameObject("card").Transform;
        var seq = Tweens.Sequence();
        // Each arm only builds a delegate, so nothing can throw before Assert.Throws runs it. The
        // last arm takes whatever is not matched above, here "loops of a nested tween"; a new row
        // in Mistakes needs an arm of its own or it will run that one.
        Action attempt = mistake switch
        {
            "in two sequences" => () => { var m = t.DOLocalMoveX(1, 1f); seq.Append(m); Tweens.Sequence().Join(m); },
            "sequence already started" => () => { seq.AppendInterval(1f); scene.Step(); seq.Append(t.DOLocalMoveX(1, 1f)); },
            "tween already running" => () => { var m = t.DOLocalMoveX(1, 1f); scene.Step(); Tweens.Sequence().Append(m); },
            "endless tween" => () => seq.Insert(0.5f, t.DOScale(2f, 1f).SetLoops(-1)),
            "itself" => () => seq.Append(seq),
            "into a nested sequence" => () => { var inner = Tweens.Sequence(); seq.Append(inner); inner.AppendInterval(1f); },
            "delay of a nested tween" => () => { var m = t.DOLocalMoveX(1, 1f); seq.Append(m); m.SetDelay(1f); },
            _ => () => { var m = t.DOLocalMoveX(1, 1f); seq.Append(m); m.SetLoops(3); },
        };

        // Assert.Throws wants exactly this exception type; a derived one would fail the test.
        var e = Assert.Throws<InvalidOperationException>(attempt);
        Assert.StartsWith(attempted, e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Null_tweens_and_callbacks_are_logged_and_left_out()
    {
        var scene = new Scene();
        // Opened before the sequence is built, so that warnings given while building are caught
        // too.
        using var logs = new LogCapture();
        var done = false;
        Tweens.Sequence().Append(null!).AppendCallback(null!).AppendInterval(-2f).OnComplete(() => done = true);
        scene.Step();
        // One step is enough to complete, which shows that neither the null entries nor the
        // interval of -2 s took any room on the timeline.
        Assert.True(done);
        Assert.True(logs.Has(LogLevel.Warning, "no tween given"));
        Assert.True(logs.Has(LogLevel.Warning, "no callback given"));
        Assert.True(logs.Has(LogLevel.Warning, "-2 s is not a valid time"));
    }
}
