using System.Numerics;

namespace Pellmora.Engine.Tests.Physics;

/// <summary>Writes every trigger contact its object hears into a shared list as "receiver<-other".</summary>
public sealed class ContactProbe : Behaviour
{
    public List<string>? Sink;
    public Action<ContactProbe, Collider2D>? OnContact;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Sink?.Add($"{Name}<-{other.Name}");
        OnContact?.Invoke(this, other);
    }
}

/// <summary>Runs an action during Update (to add or change things in the middle of a frame).</summary>
public sealed class UpdateHook : Behaviour
{
    public Action? Run;
    protected internal override void Update() => Run?.Invoke();
}

/// <summary>Collects the warnings and errors written while it is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _console;
    public readonly List<string> Lines = new();

    public LogCapture()
    {
        _console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += Listen;
    }

    private void Listen(LogLevel level, string message)
    {
        if (level == LogLevel.Info) return;
        lock (Lines) Lines.Add(message);
    }

    public void Dispose()
    {
        Log.Written -= Listen;
        Log.ToConsole = _console;
    }
}

/// <summary>Small builders: card-like objects with one shape each, placed on the field.</summary>
public static class Field
{
    public static GameObject At(string name, float x, float y, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    public static BoxCollider2D Box(string name, float x, float y, float w = 1, float h = 1, Transform? parent = null)
    {
        var box = At(name, x, y, parent).AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    public static CircleCollider2D Circle(string name, float x, float y, float r = 0.5f, Transform? parent = null)
    {
        var circle = At(name, x, y, parent).AddComponent<CircleCollider2D>();
        circle.Radius = r;
        return circle;
    }

    /// <summary>A card with a box shape and a probe that writes into <paramref name="sink"/>.</summary>
    public static BoxCollider2D Card(string name, float x, float y, List<string> sink, Transform? parent = null)
    {
        var box = Box(name, x, y, 1, 1, parent);
        box.GameObject.AddComponent<ContactProbe>().Sink = sink;
        return box;
    }

    public static void Move(Component c, float x, float y) => c.Transform.LocalPosition = new Vector3(x, y, 0);
}
