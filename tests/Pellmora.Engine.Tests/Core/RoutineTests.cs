/*
 * Checks the parts of the engine that work over time, such as routines, timers called by method
 * name, the clock and work posted to the main thread, along with the random generator and log
 * listeners. Time passes by stepping a scene, so a test can say in which frame something happens.
 * Several routine tests share Steps, whose lines hold the frame number, so a line one frame early
 * or late shows up. Making a Scene starts the frame count from zero, which those lines rely on.
 */
using System.Collections;

namespace Pellmora.Engine.Tests.Core;

public sealed class Runner : Behaviour
{
    /// <summary>
    /// Inside this class the name hides the static Log; the tests below still reach that one as
    /// Log.Written.
    /// </summary>
    public readonly List<string> Log = new();
}

[Collection("Scene")]
public sealed class RoutineTests
{
    /// <summary>
    /// Nothing in here runs until the routine is started. Each pass writes a line and waits one
    /// frame, and the end line comes a frame after the last pass: with frames = 2, started in frame
    /// 0, that gives a0@0, a1@1 and a-end@2.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            log.Add($"{name}{i}@{Clock.FrameCount}");
            yield return null;
        }
        log.Add($"{name}-end@{Clock.FrameCount}");
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_once_a_frame()
    {
        var scene = new Scene();
        var r = new GameObject("o").AddComponent<Runner>();
        var routine = r.StartCoroutine(Steps(r.Log, "a", 2));
        Assert.Equal(new[] { "a0@0" }, r.Log);
        scene.StepFrames(3);
        Assert.Equal(new[] { "a0@0", "a1@1", "a-end@2" }, r.Log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Wait_for_seconds_uses_scaled_time()
    {
        var scene = new Scene();
        var r = new GameObject("o").AddComponent<Runner>();
        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.5f);
            r.Log.Add($"done@{Clock.Time:0.00}");
        }
        r.StartCoroutine(Body());
        // 0.48 s is short of the 0.5 s wait; 0.05 s more makes 0.53 s and passes it. The check on
        // the text takes only a prefix because the routine resumes on a whole frame, which may
        // come a little after 0.5.
        scene.RunFor(0.48f);
        Assert.Empty(r.Log);
        scene.RunFor(0.05f);
        Assert.Single(r.Log);
        Assert.StartsWith("done@0.5", r.Log[0]);
    }

    [Fact]
    public void Wait_until_resumes_when_the_condition_holds_and_never_otherwise()
    {
        var scene = new Scene();
        var r = new GameObject("o").AddComponent<Runner>();
        bool open = false;
        IEnumerator Body(Func<bool> cond, string name)
        {
            yield return new WaitUntil(cond);
            r.Log.Add(name);
        }
        // The lambda captures the variable, not its value, so setting open later is seen when the
        // condition is next asked.
        r.StartCoroutine(Body(() => open, "opened"));
        var never = r.StartCoroutine(Body(() => false, "never"));
        scene.StepFrames(10);
        Assert.Empty(r.Log);
        open = true;
        scene.Step();
        Assert.Equal(new[] { "opened" }, r.Log);
        scene.StepFrames(100);
        Assert.True(never.IsRunning);
        Assert.Single(r.Log);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        var scene = new Scene();
        var r = new GameObject("o").AddComponent<Runner>();
        IEnumerator Inner() { r.Log.Add("inner"); yield return null; r.Log.Add("inner-end"); }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as part of this routine, while yielding a started
            // routine waits for that one to finish. When Inner ends in frame 1, Outer goes on in
            // the same frame, so o0 is stamped 1.
            yield return Inner();
            r.Log.Add("after-inner");
            var other = r.StartCoroutine(Steps(r.Log, "o", 2));
            yield return other;
            r.Log.Add("after-other");
        }
        r.StartCoroutine(Outer());
        scene.StepFrames(6);
        Assert.Equal(new[] { "inner", "inner-end", "after-inner", "o0@1", "o1@2", "o-end@3", "after-other" }, r.Log);
    }

    [Fact]
    public void Stopping_all_routines_of_one_component_leaves_the_others_running()
    {
        var scene = new Scene();
        var a = new GameObject("a").AddComponent<Runner>();
        var b = new GameObject("b").AddComponent<Runner>();
        a.StartCoroutine(Steps(a.Log, "a", 5));
        b.StartCoroutine(Steps(b.Log, "b", 5));
        scene.Step();
        a.StopAllCoroutines();
        scene.StepFrames(3);
        // a wrote one line at the start and one in the first step. b had three more steps: 1 + 1 +
        // 3 = 5.
        Assert.Equal(2, a.Log.Count);
        Assert.Equal(5, b.Log.Count);
    }

    [Fact]
    public void A_routine_that_stops_its_own_component_runs_on_to_its_next_wait_and_ends()
    {
        var scene = new Scene();
        var r = new GameObject("o").AddComponent<Runner>();
        IEnumerator Body()
        {
            yield return null;
            // Stopping cannot break into code that is already running, so the line after it is
            // still written; the routine just is not resumed after its next yield.
            r.StopAllCoroutines();
            r.Log.Add("after-stop");
            yield return null;
            r.Log.Add("never");
        }
        r.StartCoroutine(Body());
        scene.StepFrames(3);
        Assert.Equal(new[] { "after-stop" }, r.Log);
    }

    [Fact]
    public void A_routine_started_during_the_routine_pass_waits_for_the_next_frame()
    {
        var scene = new Scene();
        var r = new GameObject("o").AddComponent<Runner>();
        IEnumerator Starter()
        {
            yield return null;
            r.StartCoroutine(Steps(r.Log, "n", 2));
        }
        r.StartCoroutine(Starter());
        scene.Step();
        // n0 is written inside StartCoroutine. If the running pass also resumed the new routine,
        // n1@1 would already be here.
        Assert.Equal(new[] { "n0@1" }, r.Log);
        scene.Step();
        Assert.Equal(new[] { "n0@1", "n1@2" }, r.Log);
    }

    [Fact]
    public void Routines_end_with_their_object_and_cannot_start_on_an_inactive_one()
    {
        var scene = new Scene();
        var go = new GameObject("o");
        var r = go.AddComponent<Runner>();
        var routine = r.StartCoroutine(Steps(r.Log, "x", 10));
        EngineObject.Destroy(go);
        scene.StepFrames(3);
        Assert.False(routine.IsRunning);
        Assert.Single(r.Log);

        var hidden = new GameObject("h");
        var r2 = hidden.AddComponent<Runner>();
        hidden.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => r2.StartCoroutine(Steps(r2.Log, "y", 1)));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        var scene = new Scene();
        var r = new GameObject("o").AddComponent<Runner>();
        // The first yield moves the exception out of StartCoroutine and into a later Step, the
        // path under test.
        IEnumerator Body() { yield return null; throw new InvalidOperationException("bad step"); }
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Written += Listen;
        try
        {
            var routine = r.StartCoroutine(Body());
            scene.StepFrames(2);
            Assert.False(routine.IsRunning);
            Assert.Contains(errors, e => e.Contains("bad step"));
        }
        finally { Log.Written -= Listen; }
    }
}

[Collection("Scene")]
public sealed class TimerTests
{
    public sealed class Ticker : Behaviour
    {
        public readonly List<float> Ticks = new();
        public void Tick() => Ticks.Add(Clock.Time);
        public void Other() { }
    }

    [Fact]
    public void A_repeating_timer_fires_after_its_delay_then_every_period()
    {
        var scene = new Scene();
        var t = new GameObject("o").AddComponent<Ticker>();
        t.InvokeRepeating("Tick", 1f, 1f);
        Assert.True(t.IsInvoking("Tick"));
        Assert.False(t.IsInvoking("Other"));
        scene.RunFor(3.5f);
        Assert.Equal(3, t.Ticks.Count);
        // Ticks fall due at 1, 2 and 3 s, so 3.5 s holds three. Times are compared to one decimal
        // because a timer fires on a frame, not at the exact moment.
        Assert.Equal(1f, t.Ticks[0], 1);
        Assert.Equal(3f, t.Ticks[2], 1);
    }

    [Fact]
    public void Cancel_by_name_stops_only_that_timer_and_a_once_timer_ends_by_itself()
    {
        var scene = new Scene();
        var t = new GameObject("o").AddComponent<Ticker>();
        t.InvokeRepeating("Tick", 0f, 0.5f);
        t.Invoke("Other", 0.2f);
        scene.RunFor(1.1f);
        Assert.False(t.IsInvoking("Other"));
        t.CancelInvoke("Tick");
        Assert.False(t.IsInvoking("Tick"));
        int count = t.Ticks.Count;
        scene.RunFor(2f);
        Assert.Equal(count, t.Ticks.Count);
    }

    [Fact]
    public void An_unknown_method_name_fails_at_once()
    {
        // The scene is made for its effect on shared state; nothing steps it, because the bad name
        // has to fail in the call itself and not when the timer falls due.
        _ = new Scene();
        var t = new GameObject("o").AddComponent<Ticker>();
        var e = Assert.Throws<ArgumentException>(() => t.InvokeRepeating("Nope", 1, 1));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void Timers_end_with_their_component()
    {
        var scene = new Scene();
        var go = new GameObject("o");
        var t = go.AddComponent<Ticker>();
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        EngineObject.Destroy(go);
        scene.RunFor(1f);
        Assert.Empty(t.Ticks);
    }
}

[Collection("Scene")]
public sealed class ClockRandomQueueTests
{
    [Fact]
    public void The_fixed_step_clock_counts_frames_and_scales_time()
    {
        var scene = new Scene();
        scene.StepFrames(60);
        Assert.Equal(60, Clock.FrameCount);
        Assert.Equal(1f, Clock.Time, 3);
        Clock.TimeScale = 0.5f;
        // The first 60 frames made 1 s. At half scale, 60 more add 0.5 s to Time but a full second
        // to UnscaledTime.
        scene.StepFrames(60);
        Assert.Equal(1.5f, Clock.Time, 3);
        Assert.Equal(2f, Clock.UnscaledTime, 3);
    }

    [Fact]
    public void Integer_ranges_exclude_the_maximum_and_equal_ends_give_that_value()
    {
        GameRandom.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(GameRandom.Range(2, 15));
        // The second argument is a count: 13 values from 2, so 2 to 14. The fixed seed repeats the
        // same draws on each run, so the test does not fail by chance now and then.
        Assert.Equal(Enumerable.Range(2, 13).ToHashSet(), seen);
        Assert.Equal(5, GameRandom.Range(5, 5));
        Assert.Equal(5, GameRandom.Range(5, 3));
    }

    [Fact]
    public void A_seeded_generator_repeats_its_sequence()
    {
        GameRandom.Seed(42);
        // ToArray draws the numbers now. A lazy query would draw them only in Assert.Equal, after
        // the second Seed.
        var a = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 100)).ToArray();
        GameRandom.Seed(42);
        var b = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 100)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame_in_order()
    {
        var scene = new Scene();
        var order = new List<int>();
        var mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() =>
        {
            MainThread.Post(() => { order.Add(1); ranOn = Environment.CurrentManagedThreadId; });
            // Work posted by running work goes to the next frame, so an action that posts itself
            // again cannot hold up a frame for ever.
            MainThread.Post(() => { order.Add(2); MainThread.Post(() => order.Add(3)); });
        });
        t.Start();
        // Join makes sure both posts are in the queue before the checks, so the empty list shows
        // waiting work and not a slow thread.
        t.Join();
        Assert.Empty(order);
        scene.Step();
        Assert.Equal(new[] { 1, 2 }, order);
        Assert.Equal(mainThread, ranOn);
        scene.Step();
        Assert.Equal(new[] { 1, 2, 3 }, order);
    }

    [Fact]
    public void Log_lines_strip_colour_tags_for_the_console_but_keep_them_for_listeners()
    {
        Assert.Equal("val is out of range: 0", Log.StripTags("<color=red>val is out of range:</color> 0"));
        string? heard = null;
        void Listen(LogLevel l, string m) => heard = m;
        Log.Written += Listen;
        try { Log.Info("<color=green>hi</color>"); }
        finally { Log.Written -= Listen; }
        Assert.Equal("<color=green>hi</color>", heard);
    }
}
