namespace Pellmora.Engine;

/// <summary>
/// The one scene: its root objects, its components and the frame loop that drives them.
/// A frame runs, in order: the clock; work posted to the main thread; the physics step (bodies,
/// new trigger contacts); input events (pointer, back key); Start for new components and Update;
/// named timers; waiting routines; tweens; effect clips; LateUpdate; delayed destruction.
/// The host calls <see cref="Step"/> once per displayed frame; a test calls it as fast as it likes.
/// </summary>
public sealed class Scene
{
    private static Scene? _active;
    private readonly List<Transform> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    // The behaviours whose type has a Start, Update or LateUpdate of its own, in registration
    // order: the only ones the frame loop has anything to call on. Most components (images,
    // labels, sprites, buttons) have none, and a hidden map holds thousands of them.
    private readonly List<Behaviour> _framed = new();
    private bool _sweepDestroyed;
    private Behaviour[] _frame = Array.Empty<Behaviour>();
    private bool _stepping;
    private readonly List<(EngineObject Target, float Due)> _pendingDestroy = new();
    private int _registrations;

    /// <summary>The scene that new objects join. A new scene becomes the active one.</summary>
    public static Scene Active => _active ?? throw new InvalidOperationException("No scene: create a Scene first");
    public static bool HasActive => _active is not null;

    public RoutineScheduler Routines { get; } = new();
    public TimerScheduler Timers { get; } = new();
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputSystem Input { get; }
    public EffectClipSystem Effects { get; }
    public SoundSystem Sound { get; }

    internal int SuspendAwake;

    /// <summary>The scene's cameras, layout groups and scroll views (see <see cref="SceneRegistry"/>).</summary>
    internal SceneRegistry Registry { get; } = new();

    public Scene()
    {
        _active = this;
        Clock.Reset();
        MainThread.Clear();
        Application.Reset();
        Tweens = new TweenEngine();
        Physics = new PhysicsWorld();
        Input = new InputSystem(this);
        Effects = new EffectClipSystem();
        Sound = new SoundSystem();
    }

    public IReadOnlyList<Transform> Roots => _roots;
    internal List<Transform> RootList => _roots;
    internal void AddRoot(Transform t) => _roots.Add(t);
    internal void RemoveRoot(Transform t) => _roots.Remove(t);
    internal int RootIndex(Transform t) => _roots.IndexOf(t);

    internal void RegisterComponent(Component c)
    {
        c.OnAttached();
        if (c is Behaviour b)
        {
            b.RegistrationOrder = _registrations++;
            _behaviours.Add(b);
            if (FrameMethods.Has(b.GetType())) _framed.Add(b);
        }
    }

    /// <summary>How many behaviours the frame loop visits (those with a Start, Update or LateUpdate of their own).</summary>
    internal int FramedCount => _framed.Count;

    /// <summary>A behaviour of this scene was destroyed: the lists drop it at the end of the frame.</summary>
    internal void NoteDestroyed() => _sweepDestroyed = true;

    internal void OnObjectDestroyed(GameObject go) { }

    internal void ScheduleDestroy(EngineObject target, float delay) => _pendingDestroy.Add((target, Clock.Time + delay));

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Step(float deltaSeconds = Clock.FrameStep)
    {
        // What the frame changes in the preferences is written once, at its end.
        var prefs = Prefs.Store;
        prefs.HoldWrites();
        try
        {
            StepFrame(deltaSeconds);
        }
        finally
        {
            prefs.ReleaseWrites();
        }
    }

    private void StepFrame(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        MainThread.Drain();
        Physics.Step(Clock.DeltaTime);
        Input.Dispatch();

        // The behaviours with frame methods as they stand at the frame's start, in an array kept
        // from frame to frame (a step run from inside a step takes a copy of its own).
        int count = _framed.Count;
        bool reuse = !_stepping;
        Behaviour[] frame;
        if (reuse)
        {
            if (_frame.Length < count) _frame = new Behaviour[Math.Max(count, _frame.Length * 2)];
            _framed.CopyTo(_frame);
            frame = _frame;
            _stepping = true;
        }
        else frame = _framed.ToArray();
        try
        {
            for (int i = 0; i < count; i++)
                if (frame[i].IsActiveAndEnabled && !frame[i].Started) Guard(frame[i], Phase.Start);
            for (int i = 0; i < count; i++)
                if (frame[i].IsActiveAndEnabled) Guard(frame[i], Phase.Update);

            Timers.Update();
            Routines.Update();
            Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            Effects.Update(Clock.DeltaTime);

            for (int i = 0; i < count; i++)
                if (frame[i].IsActiveAndEnabled && frame[i].Started) Guard(frame[i], Phase.LateUpdate);
        }
        finally
        {
            if (reuse)
            {
                // Destroyed behaviours are not kept alive by the array.
                Array.Clear(_frame, 0, count);
                _stepping = false;
            }
        }

        RunDueDestroys();
        if (_sweepDestroyed)
        {
            _sweepDestroyed = false;
            _behaviours.RemoveAll(b => b.IsDestroyed);
            _framed.RemoveAll(b => b.IsDestroyed);
        }
    }

    /// <summary>Runs frames of the fixed step.</summary>
    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs fixed-step frames until at least <paramref name="seconds"/> of scaled time have passed.</summary>
    public void RunFor(float seconds)
    {
        var end = Clock.Time + seconds;
        while (Clock.Time < end - 1e-6f) Step();
    }

    /// <summary>Runs fixed-step frames until the condition holds; false when it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        var end = Clock.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Clock.UnscaledTime >= end) return false;
            Step();
        }
        return true;
    }

    private void RunDueDestroys()
    {
        if (_pendingDestroy.Count == 0) return;
        var now = Clock.Time;
        var due = _pendingDestroy.Where(p => p.Due <= now + 1e-6f).ToList();
        if (due.Count == 0) return;
        _pendingDestroy.RemoveAll(p => p.Due <= now + 1e-6f);
        foreach (var (target, _) in due) EngineObject.Destroy(target);
    }

    private enum Phase { Start, Update, LateUpdate }

    private static void Guard(Behaviour b, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Start: b.RunStart(); break;
                case Phase.Update: b.Update(); break;
                default: b.LateUpdate(); break;
            }
        }
        catch (Exception e) { Log.Error($"{b.GetType().Name}.{phase} on '{b.Name}' failed: {e}"); }
    }

    private static void Guard(Behaviour b, string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"{b.GetType().Name}.{what} on '{b.Name}' failed: {e}"); }
    }

    /// <summary>The ordered draw list of the scene as it stands now.</summary>
    public DrawList BuildDrawList() => DrawListBuilder.Build(this);

    /// <summary>Refills an existing draw list (no allocation once it has grown to size).</summary>
    public DrawList BuildDrawList(DrawList into)
    {
        DrawListBuilder.Build(this, into);
        return into;
    }

    // ---- application notices ----

    public void SendApplicationFocus(bool hasFocus)
    {
        foreach (var b in _behaviours.ToArray())
            if (b.IsActiveAndEnabled) Guard(b, "OnApplicationFocus", () => b.OnApplicationFocus(hasFocus));
    }

    public void SendApplicationQuit()
    {
        foreach (var b in _behaviours.ToArray())
            if (!b.IsDestroyed) Guard(b, "OnApplicationQuit", b.OnApplicationQuit);
    }

    // ---- lookups ----

    /// <summary>The first active object with this name, searching the tree depth first in child order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in _roots.ToArray())
        {
            var found = FindIn(r, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string name)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.Name == name) return t.GameObject;
        foreach (var c in t.Children)
        {
            var f = FindIn(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live component of a type, in registration order (active or not).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GameObject.GetComponentsInChildren<T>(true));
        return list;
    }
}
