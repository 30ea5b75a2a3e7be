using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>
/// A device for the bootstrap: its own preferences (in memory, or in a file), the cipher under fixed
/// test settings (not the shipped ones), a fixed device clock, and the log and trace lines of the
/// game it starts. Dispose gives back the settings and the clock.
/// </summary>
internal sealed class Device : IDisposable
{
    public const string Password = "123456789";
    public const string Vector = "abcdefghijklmnop";
    public static readonly GameSettings TestCipher = GameSettings.FromValues(Password, Password, Vector);
    public static readonly DateTimeOffset ClockTime = new(2026, 12, 29, 18, 5, 0, TimeSpan.Zero);

    private readonly List<(LogLevel Level, string Message)> _logs = new();
    public readonly List<string> TraceLines = new();
    private readonly GameSettings _settingsBefore;
    private readonly TimeProvider _clockBefore;
    public GameSession? Session { get; private set; }

    public Device(PrefsStore? store = null)
    {
        Log.ToConsole = false;
        _settingsBefore = GameSettings.Current;
        _clockBefore = DateTimeText.DeviceClock;
        GameSettings.Current = TestCipher;
        DateTimeText.DeviceClock = new FixedClock(ClockTime);
        Prefs.Store = store ?? PrefsStore.InMemory();
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (_logs) _logs.Add((level, message));
    }

    /// <summary>Stores a value enciphered, as the game does.</summary>
    public Device Store(string key, string plain)
    {
        Prefs.SetString(key, PlayfabManager.Encrypt(plain));
        return this;
    }

    /// <summary>Stores a text as it stands (plain entries, or damaged cipher text).</summary>
    public Device StoreRaw(string key, string text)
    {
        Prefs.SetString(key, text);
        return this;
    }

    public static string Stored(string key) => PlayfabManager.Decrypt(Prefs.GetString(key));

    /// <summary>
    /// Builds the game and runs its first frame, in which the device bootstrap runs;
    /// <paramref name="beforeFirstFrame"/> may set up the scene's components before that.
    /// </summary>
    public PlayfabManager Start(Action? beforeFirstFrame = null)
    {
        Session = new GameSession();
        var trace = new GameTrace(TextWriter.Null);
        trace.LineWritten += TraceLines.Add;
        GameManager.Trace = trace;
        beforeFirstFrame?.Invoke();
        Session.Step();
        return PlayfabManager.instance;
    }

    public List<JsonObject> Bootstraps =>
        TraceLines.Select(l => JsonNode.Parse(l)!.AsObject()).Where(o => (string?)o["event"] == "bootstrap").ToList();

    /// <summary>Every log line so far (with those of tests running alongside).</summary>
    public List<string> LogLines
    {
        get { lock (_logs) return _logs.Select(l => l.Message).ToList(); }
    }

    // Tests outside the scene collection run alongside and log too; these are the lines of the device's data.
    private static readonly string[] DeviceLines = { "Preferences:", "Settings:", "Title data", "PlayfabManager", "MAP_", "The chest odds" };

    /// <summary>The warnings and errors about the device's data.</summary>
    public List<string> Warnings
    {
        get
        {
            lock (_logs)
                return _logs.Where(l => l.Level != LogLevel.Info && DeviceLines.Any(p => l.Message.StartsWith(p, StringComparison.Ordinal)))
                    .Select(l => l.Message).ToList();
        }
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        GameManager.Trace = null;
        GameSettings.Current = _settingsBefore;
        DateTimeText.DeviceClock = _clockBefore;
        Prefs.Store = PrefsStore.InMemory();
    }
}

/// <summary>A device clock that stands still.</summary>
internal sealed class FixedClock : TimeProvider
{
    private readonly DateTimeOffset _now;
    public FixedClock(DateTimeOffset now) => _now = now;
    public override DateTimeOffset GetUtcNow() => _now;
}

/// <summary>A folder of its own for a test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pellmora-device-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
