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

    /// <summary>The database the backend keeps its data in, as --db names it.</summary>
    public string Database { get; }

    public TestStore Store { get; }

    public TestBackend(string way, TestStore? store = null)
    {
        void Log(string line)
        {
            lock (Logs) Logs.Add(line);
        }
        Store = store ?? new SqliteTestStore();
        Database = Store.NewDatabase(DataFolder);
        Door = way switch
        {
            "core" => new CoreDoor(new BackendCoreOptions { Database = Database, DataFolder = DataFolder, Clock = Clock, Log = Log }),
            _ => Backends.OpenDoor(way, DataFolder, Database, Clock, Log),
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

    internal static partial Door OpenDoor(string way, string dataFolder, string database, ManualClock clock, Action<string> log);
}
