namespace Pellmora.Engine.Tests.Core;

public sealed class LifeProbe : Behaviour
{
    public readonly List<string> Calls = new();
    public Action<LifeProbe>? OnUpdate;
    protected override void Awake() => Calls.Add("Awake");
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void Start() => Calls.Add("Start");
    protected internal override void Update() { Calls.Add("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Calls.Add("LateUpdate");
    protected override void OnDisable() => Calls.Add("OnDisable");
    protected override void OnDestroy() => Calls.Add("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add($"Focus:{hasFocus}");
    protected internal override void OnApplicationQuit() => Calls.Add("Quit");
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
    public void A_component_added_during_update_starts_next_frame()
    {
        var scene = new Scene();
        LifeProbe? added = null;
        var host = new GameObject("host").AddComponent<LifeProbe>();
        host.OnUpdate = p => { if (added is null) added = new GameObject("late").AddComponent<LifeProbe>(); };
        scene.Step();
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
}
