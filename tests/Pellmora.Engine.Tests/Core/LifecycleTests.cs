/*
 * Checks when a scene calls the lifecycle methods of its behaviours, and in what order, as objects
 * are made, stepped, hidden, disabled and destroyed. Many tests use LifeProbe, which writes its
 * calls into a list that is then compared with the expected sequence. A GameObject is given no
 * scene, so each test makes its Scene first and the objects join it. Awake and OnEnable come as
 * soon as an active object gets the component; Start, Update and LateUpdate come from Step.
 */
namespace Pellmora.Engine.Tests.Core;

public sealed class LifeProbe : Behaviour
{
    public readonly List<string> Calls = new();
    public Action<LifeProbe>? OnUpdate;
    protected override void Awake() => Calls.Add("Awake");
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void Start() => Calls.Add("Start");
    /// <summary>
    /// The name is recorded before the hook runs, so a hook that throws or steps the scene again
    /// still leaves its Update in the list, in the right place.
    /// </summary>
    protected internal override void Update() { Calls.Add("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Calls.Add("LateUpdate");
    protected override void OnDisable() => Calls.Add("OnDisable");
    protected override void OnDestroy() => Calls.Add("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add($"Focus:{hasFocus}");
    protected internal override void OnApplicationQuit() => Calls.Add("Quit");
}

/// <summary>
/// Has an Update, so the frame loop visits it, but does nothing there: whatever the garbage test
/// measures comes from the loop itself.
/// </summary>
public sealed class Idle : Behaviour
{
    protected internal override void Update() { }
}

[Collection("Scene")]
public sealed class LifecycleTests
{
    [Fact]
    public void A_component_is_awake_before_anything_else_sees_it_and_starts_on_its_first_frame()
    {
        var scene = new Scene();
        var probe = new GameObject("o").AddComponent<LifeProbe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);
        scene.Step();
        scene.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, probe.Calls);
    }

    [Fact]
    public void Late_update_runs_after_every_update()
    {
        var scene = new Scene();
        var order = new List<string>();
        var a = new GameObject("a").AddComponent<LifeProbe>();
        var b = new GameObject("b").AddComponent<LifeProbe>();
        a.OnUpdate = _ => order.Add("a");
        b.OnUpdate = _ => order.Add("b");
        scene.Step();
        Assert.Equal(new[] { "a", "b" }, order);
        Assert.Equal("LateUpdate", a.Calls[^1]);
        Assert.True(a.Calls.IndexOf("LateUpdate") > a.Calls.IndexOf("Update"));
    }

    [Fact]
    public void A_waiting_scene_steps_without_making_garbage()
    {
        var scene = new Scene();
        for (int i = 0; i < 200; i++) new GameObject("o" + i).AddComponent<Idle>();
        scene.StepFrames(5); // started, and any buffers grown
        // Counts only this thread's allocations. With 200 objects, even one small allocation of 24
        // bytes per object and frame would come to 4800 bytes and break the limit of 256.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.StepFrames(100);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Assert.True(perFrame < 256, $"{perFrame} bytes a frame");
    }

    [Fact]
    public void A_step_run_from_inside_a_step_leaves_the_outer_frame_whole()
    {
        var scene = new Scene();
        var a = new GameObject("a").AddComponent<LifeProbe>();
        var b = new GameObject("b").AddComponent<LifeProbe>();
        // Gets the first frame of a and b out of the way, so that c, added below, is the only one
        // with Start still to come.
        scene.Step();
        bool nested = false;
        // The flag is set before the inner Step; without it, each inner Update of a would step
        // again without end.
        a.OnUpdate = _ => { if (!nested) { nested = true; scene.Step(); } };
        var c = new GameObject("c").AddComponent<LifeProbe>();
        a.Calls.Clear();
        b.Calls.Clear();
        scene.Step();
        // The inner step updated all three (c started there); the outer one went on through b and c.
        Assert.Equal(new[] { "Update", "Update", "LateUpdate", "LateUpdate" }, a.Calls);
        // For b, the whole inner frame comes first and the outer one after it. For a, the inner
        // frame falls inside its outer Update, so its two Update entries come first.
        Assert.Equal(new[] { "Update", "LateUpdate", "Update", "LateUpdate" }, b.Calls);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, c.Calls);
    }

    [Fact]
    public void A_failing_update_is_logged_with_its_phase_and_the_others_still_run()
    {
        var scene = new Scene();
        var lines = new List<string>();
        var bad = new GameObject("bad").AddComponent<LifeProbe>();
        var good = new GameObject("good").AddComponent<LifeProbe>();
        scene.Step();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        good.Calls.Clear();
        void Keep(LogLevel level, string text) => lines.Add(text);
        bool console = Log.ToConsole;
        // Log is static, so the handler and the console setting have to be put back in the finally
        // block, or they would carry over into later tests.
        Log.ToConsole = false;
        Log.Written += Keep;
        try { scene.Step(); }
        finally
        {
            Log.Written -= Keep;
            Log.ToConsole = console;
        }
        Assert.Contains(lines, l => l.StartsWith("LifeProbe.Update on 'bad' failed", StringComparison.Ordinal) && l.Contains("boom"));
        Assert.Equal(new[] { "Update", "LateUpdate" }, good.Calls);
        // An exception in Update costs bad only the rest of that call; its LateUpdate still runs
        // in the same frame.
        Assert.Equal("LateUpdate", bad.Calls[^1]);
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame()
    {
        var scene = new Scene();
        LifeProbe? added = null;
        var host = new GameObject("host").AddComponent<LifeProbe>();
        host.OnUpdate = p => { if (added is null) added = new GameObject("late").AddComponent<LifeProbe>(); };
        scene.Step();
        // Waking happens inside AddComponent, but the running frame does not pick the newcomer up,
        // not even for LateUpdate.
        Assert.Equal(new[] { "Awake", "OnEnable" }, added!.Calls);
        scene.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, added.Calls);
    }

    [Fact]
    public void Disabling_stops_updates_and_reports_enable_changes()
    {
        var scene = new Scene();
        var go = new GameObject("o");
        var probe = go.AddComponent<LifeProbe>();
        scene.Step();
        probe.Enabled = false;
        scene.Step();
        // The probe is already disabled, so hiding its object adds no second OnDisable. The second
        // OnEnable in the expected list comes from SetActive(true) and not from setting Enabled,
        // and Start does not run again.
        go.SetActive(false);
        probe.Enabled = true; // still off: the object is inactive
        scene.Step();
        go.SetActive(true);
        scene.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate" }, probe.Calls);
    }

    [Fact]
    public void Component_on_inactive_object_wakes_when_shown()
    {
        var scene = new Scene();
        var go = new GameObject("o");
        go.SetActive(false);
        var probe = go.AddComponent<LifeProbe>();
        scene.Step();
        Assert.Empty(probe.Calls);
        // Even Awake waits for the object to be active, and then runs inside SetActive, before the
        // next step.
        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);
    }

    [Fact]
    public void Focus_and_quit_reach_every_live_component()
    {
        var scene = new Scene();
        var probe = new GameObject("o").AddComponent<LifeProbe>();
        scene.SendApplicationFocus(false);
        scene.SendApplicationFocus(true);
        scene.SendApplicationQuit();
        // Skips Awake and OnEnable. No step has run, so the notices do not wait for Start.
        Assert.Equal(new[] { "Focus:False", "Focus:True", "Quit" }, probe.Calls.Skip(2));
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_frame_goes_on()
    {
        var scene = new Scene();
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Written += Listen;
        try
        {
            var bad = new GameObject("bad").AddComponent<LifeProbe>();
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            var good = new GameObject("good").AddComponent<LifeProbe>();
            scene.Step();
            Assert.Contains("Update", good.Calls);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Log.Written -= Listen; }
    }

    private class LateOnly : Behaviour
    {
        public int Late;
        protected internal override void LateUpdate() => Late++;
    }

    /// <summary>
    /// Overrides nothing itself, so it is counted only if the search for frame methods takes in
    /// base classes.
    /// </summary>
    private sealed class InheritsLate : LateOnly { }

    private sealed class Passive : Behaviour
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void The_frame_loop_visits_only_behaviours_with_frame_methods_and_keeps_their_calls()
    {
        var scene = new Scene();
        var hidden = new GameObject("hidden map");
        // The parent is still active here, so each Passive is enabled once on creation. Hiding and
        // showing the parent later brings Enables to 2.
        for (int i = 0; i < 200; i++) new GameObject($"button{i}", hidden.Transform).AddComponent<Passive>();
        hidden.SetActive(false);
        var late = new GameObject("late").AddComponent<LateOnly>();
        var inherited = new GameObject("inherited").AddComponent<InheritsLate>();
        var probe = new GameObject("probe").AddComponent<LifeProbe>();
        var passive = new GameObject("passive").AddComponent<Passive>();
        // Read before the first step, so behaviours have to be counted when they are added. The
        // 201 Passive components are left out, as OnEnable is not a frame method.
        int framed = scene.FramedCount;

        scene.StepFrames(2);
        Assert.Equal(3, framed); // the probe, and the two with a LateUpdate of their own or inherited
        Assert.Equal(2, late.Late);
        Assert.Equal(2, inherited.Late);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, probe.Calls);
        // Components without frame methods still hear of their activity, and their focus and quit notices.
        hidden.SetActive(true);
        Assert.All(hidden.GetComponentsInChildren<Passive>(), p => Assert.Equal(2, p.Enables)); // made, then shown again
        Assert.Equal(1, passive.Enables);

        // A destroyed behaviour leaves the frame loop at the end of its frame.
        EngineObject.Destroy(probe.GameObject);
        scene.Step();
        Assert.Equal(2, scene.FramedCount);
        scene.SendApplicationQuit();
        Assert.DoesNotContain("Quit", probe.Calls);
    }
}
