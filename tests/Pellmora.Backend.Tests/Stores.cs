using System.Text;
using Npgsql;

namespace Pellmora.Backend.Tests;

/// <summary>
/// Where a test's backends keep their data. Each backend gets a database of its own:
/// <see cref="SqliteTestStore"/> a "backend.db" in the test's folder, <see cref="PostgresTestStore"/> a
/// schema of its own in a database made for the test class.
/// </summary>
public abstract class TestStore
{
    /// <summary>The engine's name, as the tests' output shows it.</summary>
    public abstract string Name { get; }

    /// <summary>A fresh database for one backend whose data folder is <paramref name="dataFolder"/>, as --db names it.</summary>
    public abstract string NewDatabase(string dataFolder);

    /// <summary>Skips the test, with the reason, when this store cannot be had here.</summary>
    public virtual void Require() { }

    /// <summary>Everything the database holds, as bytes (to look for what must never be stored).</summary>
    public abstract byte[] Contents(string database);

    public override string ToString() => Name;
}

public sealed class SqliteTestStore : TestStore
{
    public override string Name => "SQLite";

    public override string NewDatabase(string dataFolder) => DatabaseUrl.SqlitePrefix + Path.Combine(dataFolder, "backend.db");

    /// <summary>The file and its journals, as they are on disk.</summary>
    public override byte[] Contents(string database)
    {
        string file = database[DatabaseUrl.SqlitePrefix.Length..];
        return Directory.GetFiles(Path.GetDirectoryName(file)!)
            .Where(f => Path.GetFileName(f).StartsWith(Path.GetFileName(file), StringComparison.Ordinal))
            .SelectMany(File.ReadAllBytes).ToArray();
    }
}

/// <summary>
/// A PostgreSQL server named by the environment variable <see cref="Variable"/>
/// ("postgres://USER@HOST:PORT/DB", the password, where one is needed, in PGPASSWORD or .pgpass). As a
/// class fixture it makes a fresh database for its test class and drops it afterwards; without the
/// variable, or when the server does not answer, the tests on it are skipped with the reason.
/// </summary>
public sealed class PostgresTestStore : TestStore, IDisposable
{
    public const string Variable = "PELLMORA_TEST_POSTGRES";

    private readonly string? _unavailable;
    private readonly DatabaseUrl.PostgresTarget? _server;
    private readonly string _database = "pellmora_test_" + Guid.NewGuid().ToString("N");
    private int _schemas;

    public PostgresTestStore()
    {
        string? url = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(url))
        {
            _unavailable = $"no PostgreSQL server: set {Variable}=postgres://USER@HOST:PORT/DB to run these tests on one (.ci/run starts one)";
            return;
        }
        try
        {
            if (DatabaseUrl.Parse(url) is not DatabaseUrl.PostgresTarget server) throw new ArgumentException($"{Variable} must be a postgres:// URL");
            _server = server;
            using var c = Admin();
            using var cmd = c.CreateCommand();
            // The name is made here of a GUID's digits: a plain identifier.
            cmd.CommandText = $"CREATE DATABASE {_database}";
            cmd.ExecuteNonQuery();
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or InvalidOperationException)
        {
            _unavailable = $"the PostgreSQL server of {Variable} cannot be used: {e.Message.ReplaceLineEndings(" ")}";
            _server = null;
        }
    }

    public override string Name => "PostgreSQL";

    public override void Require() => Skip.If(_unavailable is not null, _unavailable);

    public override string NewDatabase(string dataFolder)
    {
        Require();
        int n = Interlocked.Increment(ref _schemas);
        return new DatabaseUrl.PostgresTarget(_server!.Host, _server.Port, _server.User, _database, "backend_" + n).Description;
    }

    /// <summary>Every row of every table of the backend's schema, as text (bytea as its hex digits).</summary>
    public override byte[] Contents(string database)
    {
        var target = (DatabaseUrl.PostgresTarget)DatabaseUrl.Parse(database);
        using var c = Connect(target.Database);
        var tables = new List<string>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT quote_ident(table_name) FROM information_schema.tables WHERE table_schema = @s";
            cmd.Parameters.AddWithValue("s", target.Schema!);
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        var text = new StringBuilder();
        foreach (var table in tables)
        {
            using var cmd = c.CreateCommand();
            // Table names come from the catalogue, quoted by the server itself.
            cmd.CommandText = $"SELECT t::text FROM \"{target.Schema}\".{table} t";
            using var r = cmd.ExecuteReader();
            while (r.Read()) text.AppendLine(r.GetString(0));
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private NpgsqlConnection Admin() => Connect(_server!.Database);

    private NpgsqlConnection Connect(string database)
    {
        var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder
        {
            Host = _server!.Host,
            Port = _server.Port,
            Username = _server.User,
            Database = database,
            Pooling = false,
        }.ToString());
        c.Open();
        return c;
    }

    public void Dispose()
    {
        if (_server is null) return;
        NpgsqlConnection.ClearAllPools();
        try
        {
            using var c = Admin();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"DROP DATABASE IF EXISTS {_database} WITH (FORCE)";
            cmd.ExecuteNonQuery();
        }
        catch (NpgsqlException)
        {
            // A database left behind on a throwaway server is harmless.
        }
    }
}

/// <summary>
/// A test class whose tests run on a store: each such class is abstract, with two nested classes that
/// run all of its tests, "OnSqlite" and "OnPostgres" (whose store is a class fixture).
/// </summary>
public abstract class StoreTests
{
    protected StoreTests(TestStore store)
    {
        Store = store;
        store.Require();
    }

    protected TestStore Store { get; }

    /// <summary>A backend of its own on this class's store, reached the given way ("core", "http").</summary>
    protected TestBackend Open(string way) => new(way, Store);

    /// <summary>A core's options on <paramref name="database"/>, with <paramref name="folder"/> as its data folder.</summary>
    protected static BackendCoreOptions Options(string folder, string database, TimeProvider? clock = null) =>
        new() { Database = database, DataFolder = folder, Clock = clock ?? TimeProvider.System };
}
