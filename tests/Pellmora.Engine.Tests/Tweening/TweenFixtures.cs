using System.Globalization;

namespace Pellmora.Engine.Tests.Tweening;

// Small stand-ins for the game's tinted and filled parts, and helpers shared by the tween tests.

/// <summary>A tinted part (a sprite or label stand-in).</summary>
public sealed class Tint : Component, IHasColor
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>A fillable, tinted image (a timer bar stand-in).</summary>
public sealed class Gauge : Component, IFillable, IHasColor
{
    public float FillAmount { get; set; }
    public Color Color { get; set; } = Color.White;
}

/// <summary>A behaviour whose method a delayed call can run.</summary>
public sealed class Caller : Behaviour
{
    public int Calls;
    public void Call() => Calls++;
}

/// <summary>Collects the engine's log lines while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _console;
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture()
    {
        _console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    private void OnWritten(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }

    public bool Has(LogLevel level, string fragment)
    {
        lock (Lines) return Lines.Exists(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToConsole = _console;
    }
}

internal static class TweenTestKit
{
    /// <summary>Frames of the fixed 1/60 s step in <paramref name="seconds"/>.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    public static void RunSeconds(this Scene scene, float seconds) => scene.StepFrames(Frames(seconds));

    /// <summary>An event name stamped with the frame it happened in, e.g. "done@30".</summary>
    public static string At(string name) => string.Create(CultureInfo.InvariantCulture, $"{name}@{Clock.FrameCount}");

    /// <summary>Whether two angles in degrees name the same direction.</summary>
    public static bool SameAngle(float a, float b, float tolerance = 0.01f) => MathF.Abs(MathEx.DeltaAngle(a, b)) <= tolerance;
}
