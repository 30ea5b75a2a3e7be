using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>One line of an actions script.</summary>
public sealed record ScriptAction(int Line, string Verb, string Argument, Vector2 Point = default, float Seconds = 0);

/// <summary>
/// A script of UI actions, one a line; blank lines and lines starting with "#" are skipped:
/// <list type="bullet">
/// <item><c>tap PATH</c>: object names from a scene root joined by "/" (the rest of the line); the
/// pointer goes down at the centre of the object's drawn rectangle in one frame and up in the next,
/// so whatever lies on top of it takes the press.</item>
/// <item><c>click X Y</c>: the same at a canvas point (2208 x 1242, origin top left, y down).</item>
/// <item><c>back</c>: the back key, down in one frame and up in the next.</item>
/// <item><c>wait SECONDS</c>: game time, an invariant decimal.</item>
/// <item><c>screenshot FILE</c>: a PNG of the window.</item>
/// <item><c>type TEXT</c>: the rest of the line is typed into the focused input field.</item>
/// <item><c>clock +SECONDS</c>: the device clock (--clock) moves forward at once, and with it the
/// in-process backend's clock (its own with --server-clock).</item>
/// <item><c>focus off</c>, <c>focus on</c>: the window loses or regains the focus, as when the player
/// switches away and back.</item>
/// </list>
/// </summary>
public static class ActionScript
{
    /// <summary>The actions of a script, or the first bad line ("actions line 3: ...").</summary>
    public static (List<ScriptAction> Actions, string? Error) Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int space = line.IndexOfAny(new[] { ' ', '\t' });
            var verb = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            string Bad(string why) => $"actions line {n}: {why}";
            switch (verb)
            {
                case "tap":
                    if (rest.Length == 0) return (actions, Bad("tap needs a path of object names, like Canvas/exitGamePanel/window/stayButton"));
                    actions.Add(new ScriptAction(n, verb, rest));
                    break;
                case "click":
                {
                    var parts = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 2 || !TryNumber(parts[0], out var x) || !TryNumber(parts[1], out var y))
                        return (actions, Bad($"click needs two numbers X Y on the 2208 x 1242 canvas, not '{rest}'"));
                    if (x < 0 || y < 0 || x > DrawList.CanvasWidth || y > DrawList.CanvasHeight)
                        return (actions, Bad($"click {rest} lies outside the 2208 x 1242 canvas"));
                    actions.Add(new ScriptAction(n, verb, rest, new Vector2(x, y)));
                    break;
                }
                case "back":
                    if (rest.Length > 0) return (actions, Bad("back takes nothing after it"));
                    actions.Add(new ScriptAction(n, verb, ""));
                    break;
                case "wait":
                    if (!TryNumber(rest, out var seconds) || seconds < 0)
                        return (actions, Bad($"wait needs a number of seconds of 0 or more, not '{rest}'"));
                    actions.Add(new ScriptAction(n, verb, rest, Seconds: seconds));
                    break;
                case "screenshot":
                    if (rest.Length == 0) return (actions, Bad("screenshot needs a file name"));
                    actions.Add(new ScriptAction(n, verb, rest));
                    break;
                case "type":
                    // What follows the one blank after the verb, as it stands (inner blanks included).
                    var typed = space < 0 ? "" : lines[i].TrimStart()[(space + 1)..].TrimEnd('\r');
                    if (typed.Length == 0) return (actions, Bad("type needs the text to type"));
                    actions.Add(new ScriptAction(n, verb, typed));
                    break;
                case "focus":
                    if (rest is not ("off" or "on")) return (actions, Bad($"focus needs off or on, not '{rest}'"));
                    actions.Add(new ScriptAction(n, verb, rest));
                    break;
                case "clock":
                    if (!rest.StartsWith('+') || !TryNumber(rest[1..], out var forward) || forward < 0)
                        return (actions, Bad($"clock needs +SECONDS, the seconds the device clock moves forward, not '{rest}'"));
                    actions.Add(new ScriptAction(n, verb, rest, Seconds: forward));
                    break;
                default:
                    return (actions, Bad($"unknown action '{verb}' (tap, click, back, wait, screenshot, type, clock or focus)"));
            }
        }
        return (actions, null);
    }

    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The active object at a path of names from a scene root, or null.</summary>
    public static GameObject? Find(Scene scene, string path)
    {
        var names = path.Split('/');
        IEnumerable<Transform> level = scene.Roots;
        Transform? found = null;
        foreach (var name in names)
        {
            // Several objects may share a name; the path follows the first active one.
            found = level.FirstOrDefault(t => t.Name == name && t.GameObject.ActiveInHierarchy);
            if (found is null) return null;
            level = found.Children;
        }
        return found?.GameObject;
    }

    /// <summary>The canvas point at the centre of an object's drawn rectangle: its UI rectangle, or its sprite through the camera.</summary>
    public static Vector2 CentreOf(GameObject go)
    {
        var rect = go.GetComponent<UIRect>();
        if (rect is not null)
        {
            var b = rect.GetCanvasBounds();
            return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        }
        var world = go.Transform.Position;
        var camera = Camera.Main;
        return camera is not null ? camera.WorldToCanvas(world) : new Vector2(DrawList.CanvasWidth / 2 + world.X * 100, DrawList.CanvasHeight / 2 - world.Y * 100);
    }
}

/// <summary>
/// Plays an actions script inside the frame loop, one step at a time, from the first frame after
/// the level has started. A tap that finds no active object stops the script with exit code 3.
/// </summary>
public sealed class ActionRunner : Behaviour
{
    public const int NoObjectExitCode = 3;

    /// <summary>The in-process backend's clock when it has one of its own (--server-clock); "clock" moves it too.</summary>
    public static FrameClock? ServerClock;

    public List<ScriptAction> Actions = new();

    /// <summary>Called for a screenshot action; the host writes the PNG at the end of the frame.</summary>
    public Action<string>? Screenshot;

    /// <summary>Raised once, when the last action is done (not after a failure).</summary>
    public event Action? Finished;

    /// <summary>Set when the level could not start: the script does not wait for it.</summary>
    public bool LevelFailed { get; set; }

    public bool Done { get; private set; }
    public int? ExitCode { get; private set; }
    public string? Error { get; private set; }

    private int _next;
    private float _waitUntil = -1;
    private bool _releasePointer, _releaseBack, _started;

    /// <summary>Set when the command line asked for a level: the script waits until it stands.</summary>
    public bool WaitForLevel { get; set; }
    private Vector2 _pointer;

    protected override void Update()
    {
        if (Done) return;
        var input = GameObject.Scene.Input;
        // The second half of a tap or a back press: one frame after it went down.
        if (_releasePointer) { input.PointerUp(_pointer); _releasePointer = false; return; }
        if (_releaseBack) { input.BackKeyUp(); _releaseBack = false; return; }
        if (!_started)
        {
            // The script starts on the map once the device's records are loaded, or, when a level
            // was asked for or is on its way, once that level stands.
            var pm = PlayfabManager.instance;
            if (pm && !pm.IsBootstrapped) return;
            var gm = GameManager.instance;
            // A level that could not start is not waited for: the notice saying why is what the script sees.
            bool levelComing = WaitForLevel || (MapManager.instance && MapManager.instance.isInGame);
            if (levelComing && gm && !gm.isLevelLoaded && !LevelFailed) return;
            _started = true;
        }
        if (_waitUntil >= 0)
        {
            if (Clock.Time < _waitUntil) return;
            _waitUntil = -1;
        }
        while (_next < Actions.Count)
        {
            var a = Actions[_next++];
            switch (a.Verb)
            {
                case "wait":
                    _waitUntil = Clock.Time + a.Seconds;
                    return;
                case "back":
                    input.BackKeyDown();
                    _releaseBack = true;
                    return;
                case "click":
                    Press(input, a.Point);
                    return;
                case "tap":
                    var target = ActionScript.Find(GameObject.Scene, a.Argument);
                    if (target is null)
                    {
                        Fail($"actions line {a.Line}: no active object at {a.Argument}");
                        return;
                    }
                    Press(input, ActionScript.CentreOf(target));
                    return;
                case "screenshot":
                    Screenshot?.Invoke(a.Argument);
                    return;
                case "type":
                    if (input.FocusedField is null)
                    {
                        Fail($"actions line {a.Line}: no input field has the focus to type into (tap one first)");
                        return;
                    }
                    input.TypeText(a.Argument);
                    return;
                case "clock":
                    if (DateTimeText.DeviceClock is not FrameClock clock)
                    {
                        Fail($"actions line {a.Line}: clock moves the device clock of --clock; this run has the system clock");
                        return;
                    }
                    clock.Advance(TimeSpan.FromSeconds(a.Seconds));
                    // The in-process backend's own clock (--server-clock) moves with it; without one it reads the device clock.
                    ServerClock?.Advance(TimeSpan.FromSeconds(a.Seconds));
                    continue;
                case "focus":
                    GameObject.Scene.SendApplicationFocus(a.Argument == "on");
                    return;
            }
        }
        Done = true;
        Finished?.Invoke();
    }

    private void Press(InputSystem input, Vector2 at)
    {
        _pointer = at;
        input.PointerMove(at);
        input.PointerDown(at);
        _releasePointer = true;
    }

    private void Fail(string message)
    {
        Error = message;
        ExitCode = NoObjectExitCode;
        Done = true;
    }
}
