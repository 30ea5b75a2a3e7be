namespace Pellmora.Backend.Tests;

/// <summary>A backend for one test: its data folder, its clock, its log lines and the door the test reaches it by.</summary>
public sealed class TestBackend : IDisposable
{
    private readonly TempFolder _folder = new();
    public readonly ManualClock Clock = new(BackendTests.Start);
    public readonly List<string> Logs = new();
    public Door Door { get; }
    public string DataFolder => _folder.Path;
    private bool _disposed;

    public TestBackend(string way)
    {
        void Log(string line)
        {
            lock (Logs) Logs.Add(line);
        }
        Door = way switch
        {
            "core" => new CoreDoor(new BackendCoreOptions { DatabasePath = Path.Combine(DataFolder, "backend.db"), DataFolder = DataFolder, Clock = Clock, Log = Log }),
            _ => Backends.OpenDoor(way, DataFolder, Clock, Log),
        };
    }

    /// <summary>Stops the backend and lets go of its files (a test may do so early, to read them).</summary>
    public void Close()
    {
        if (_disposed) return;
        _disposed = true;
        Door.Dispose();
    }

    public void Dispose()
    {
        Close();
        _folder.Dispose();
    }
}

public static partial class Backends
{
    /// <summary>The ways a test reaches the backend.</summary>
    public static readonly string[] Ways = AllWays();

    public static TestBackend Open(string way) => new(way);

    private static partial string[] AllWays();

    internal static partial Door OpenDoor(string way, string dataFolder, ManualClock clock, Action<string> log);
}
