using System.Data.Common;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pellmora.Backend;

/// <summary>
/// The text that names a backend's database (the service's --db): "sqlite:PATH" for a SQLite file, or
/// "postgres://USER@HOST:PORT/DB" (also "postgresql://", port 5432 when left out) for a PostgreSQL
/// database, with "?schema=NAME" to keep the tables in a schema of their own. The password is never
/// part of the text: Npgsql takes it from the PGPASSWORD environment variable or the user's .pgpass
/// file, so that it appears on no command line and in no log. A URL that carries one is refused.
/// </summary>
public static partial class DatabaseUrl
{
    public const string SqlitePrefix = "sqlite:";

    /// <summary>The database as a log line may show it (the text holds no password, or is refused).</summary>
    public static string Describe(string database) => Parse(database) switch
    {
        SqliteTarget s => SqlitePrefix + s.Path,
        PostgresTarget p => p.Description,
        _ => "?",
    };

    /// <summary>Whether the text names a PostgreSQL database.</summary>
    public static bool IsPostgres(string database) =>
        database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    internal abstract record Target;

    internal sealed record SqliteTarget(string Path) : Target;

    internal sealed record PostgresTarget(string Host, int Port, string User, string Database, string? Schema) : Target
    {
        public string Description => $"postgres://{User}@{(Host.Contains(':') ? "[" + Host + "]" : Host)}:{Port.ToString(CultureInfo.InvariantCulture)}/{Database}"
            + (Schema is null ? "" : "?schema=" + Schema);
    }

    /// <summary>Reads the text; throws <see cref="ArgumentException"/> with the reason for one that names no database.</summary>
    internal static Target Parse(string database)
    {
        ArgumentNullException.ThrowIfNull(database);
        if (database.StartsWith(SqlitePrefix, StringComparison.OrdinalIgnoreCase))
        {
            string path = database[SqlitePrefix.Length..];
            if (path.Length == 0) throw new ArgumentException("--db sqlite:PATH needs the path of the file");
            return new SqliteTarget(path);
        }
        if (!IsPostgres(database))
            throw new ArgumentException("--db takes sqlite:PATH or postgres://USER@HOST:PORT/DB");
        // Said before anything else, and without repeating the text: it holds a password.
        int at = database.LastIndexOf('@');
        int scheme = database.IndexOf("://", StringComparison.Ordinal) + 3;
        if (at > scheme && database.AsSpan(scheme, at - scheme).Contains(':'))
            throw new ArgumentException("--db must not carry a password: give it in the PGPASSWORD environment variable or a .pgpass file");
        if (!Uri.TryCreate(database, UriKind.Absolute, out var uri) || uri.UserInfo.Length == 0 || uri.Host.Length == 0)
            throw new ArgumentException("--db postgres://USER@HOST:PORT/DB needs a user, a host and a database");
        string user = Uri.UnescapeDataString(uri.UserInfo);
        string name = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (name.Length == 0 || name.Contains('/')) throw new ArgumentException("--db postgres://USER@HOST:PORT/DB needs one database name after the host");
        string? schema = null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            if (kv[0] != "schema" || kv.Length != 2) throw new ArgumentException("--db postgres://... takes only the option ?schema=NAME");
            schema = Uri.UnescapeDataString(kv[1]);
            if (!SchemaName().IsMatch(schema)) throw new ArgumentException("--db ?schema= takes a name of lower-case letters, digits and _ (at most 63)");
        }
        return new PostgresTarget(uri.IdnHost, uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port, user, name, schema);
    }

    [GeneratedRegex("^[a-z_][a-z0-9_]{0,62}$", RegexOptions.CultureInvariant)]
    private static partial Regex SchemaName();
}

/// <summary>
/// The backend's storage: connections to one database and the few things its engines do differently.
/// Every statement of <see cref="BackendCore"/> is written once, in SQL that both engines run
/// (@name parameters, INSERT ... ON CONFLICT, UPDATE ... RETURNING); what differs is here: the schema's
/// column types (<see cref="Schema"/>), how a transaction that writes begins, the row locks a
/// read-then-write takes, and how a broken constraint is told from other failures.
/// </summary>
internal abstract class BackendStore : IDisposable
{
    /// <summary>The store that <paramref name="database"/> names (see <see cref="DatabaseUrl"/>); null: SQLite in memory.</summary>
    public static BackendStore Create(string? database)
    {
        if (database is null) return new SqliteStore(null);
        return DatabaseUrl.Parse(database) switch
        {
            DatabaseUrl.SqliteTarget s => new SqliteStore(s.Path),
            DatabaseUrl.PostgresTarget p => new PostgresStore(p),
            _ => throw new ArgumentException("--db names no database"),
        };
    }

    /// <summary>The database as a log line shows it (never a password).</summary>
    public abstract string Description { get; }

    public abstract Schema.Dialect Dialect { get; }

    /// <summary>An open connection; dispose it when done.</summary>
    public abstract DbConnection Open();

    /// <summary>A transaction that may write.</summary>
    public abstract DbTransaction Begin(DbConnection c);

    /// <summary>
    /// Locks the accounts' rows for the rest of <paramref name="tx"/>, in id order, so that a read of
    /// their records and the write that follows are not interleaved with another writer's.
    /// </summary>
    public abstract void LockAccounts(DbConnection c, DbTransaction tx, params string[] ids);

    /// <summary>Whether the failure is a CHECK constraint the statement broke (a balance below 0).</summary>
    public abstract bool IsCheckViolation(DbException e);

    /// <summary>A short form of a failure for the log: the engine's code and message.</summary>
    public abstract string Describe(DbException e);

    /// <summary>
    /// Held while the schema is migrated and the content seeded at start, so that backends starting
    /// together on one database do it one after the other; dispose it to let go.
    /// </summary>
    public abstract IDisposable StartupLock(DbConnection c);

    public abstract void Dispose();
}

/// <summary>
/// A SQLite file (or an in-memory database). SQLite runs one writer at a time: every transaction that
/// writes begins IMMEDIATE, taking the file's write lock at once, so a read in it and the write that
/// follows see no other writer; row locks are not needed.
/// </summary>
internal sealed class SqliteStore : BackendStore
{
    private readonly string _connectionString;
    private readonly SqliteConnection? _memoryKeeper;
    private readonly string _description;

    public SqliteStore(string? path)
    {
        if (path is null)
        {
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "pellmora-backend-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
            _memoryKeeper = new SqliteConnection(_connectionString);
            _memoryKeeper.Open();
            _description = "sqlite in memory";
        }
        else
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
            _description = DatabaseUrl.SqlitePrefix + path;
            using var c = Open();
            using var wal = c.CreateCommand();
            wal.CommandText = "PRAGMA journal_mode = WAL";
            wal.ExecuteNonQuery();
        }
    }

    public override string Description => _description;

    public override Schema.Dialect Dialect => Schema.Dialect.Sqlite;

    public override DbConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000;";
        cmd.ExecuteNonQuery();
        return c;
    }

    // Microsoft.Data.Sqlite begins IMMEDIATE unless asked for a deferred transaction.
    public override DbTransaction Begin(DbConnection c) => ((SqliteConnection)c).BeginTransaction(deferred: false);

    public override void LockAccounts(DbConnection c, DbTransaction tx, params string[] ids)
    {
        // The IMMEDIATE transaction already holds the only write lock there is.
    }

    public override bool IsCheckViolation(DbException e) => e is SqliteException { SqliteErrorCode: 19 }; // SQLITE_CONSTRAINT

    public override string Describe(DbException e) =>
        (e is SqliteException s ? s.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) + " " : "") + e.Message.ReplaceLineEndings(" ");

    public override IDisposable StartupLock(DbConnection c) => NoLock.Instance;

    public override void Dispose()
    {
        _memoryKeeper?.Dispose();
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }

    private sealed class NoLock : IDisposable
    {
        public static readonly NoLock Instance = new();
        public void Dispose() { }
    }
}

/// <summary>
/// A PostgreSQL database through Npgsql, for several backend processes in front of one database.
/// Transactions run at READ COMMITTED; what must hold under concurrent writers holds by the database
/// itself: unique keys with INSERT ... ON CONFLICT DO NOTHING (a request id applied once), the balance's
/// CHECK in the same statement as the change (never below 0), conditional updates (a receipt consumed
/// once), and row locks on the accounts a read-then-write touches (a gift's cooldown, merged progress).
/// </summary>
internal sealed class PostgresStore : BackendStore
{
    /// <summary>The first key of the advisory lock held while a backend migrates at start.</summary>
    private const int StartupLockKey = 0x50454C4D; // "PELM"

    private readonly NpgsqlDataSource _source;
    private readonly DatabaseUrl.PostgresTarget _target;

    public PostgresStore(DatabaseUrl.PostgresTarget target)
    {
        _target = target;
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = target.Host,
            Port = target.Port,
            Username = target.User,
            Database = target.Database,
            ApplicationName = "pellmora-backend",
            // A request waits for a pooled connection as long as SQLite waits for its writer, so a burst of
            // calls queued on one account's row lock is answered late rather than failed.
            Timeout = 30,
            // No password here: Npgsql reads PGPASSWORD or the .pgpass file.
        };
        if (target.Schema is not null) builder.SearchPath = target.Schema;
        _source = NpgsqlDataSource.Create(builder);
    }

    public override string Description => _target.Description;

    public override Schema.Dialect Dialect => Schema.Dialect.Postgres;

    public override DbConnection Open() => _source.OpenConnection();

    public override DbTransaction Begin(DbConnection c) => c.BeginTransaction(System.Data.IsolationLevel.ReadCommitted);

    public override void LockAccounts(DbConnection c, DbTransaction tx, params string[] ids)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT id FROM accounts WHERE id = ANY(@ids) ORDER BY id FOR UPDATE";
        cmd.Parameters.Add(new NpgsqlParameter<string[]>("ids", ids.Distinct(StringComparer.Ordinal).ToArray()));
        using var r = cmd.ExecuteReader();
        while (r.Read()) { }
    }

    public override bool IsCheckViolation(DbException e) => e is PostgresException { SqlState: PostgresErrorCodes.CheckViolation };

    public override string Describe(DbException e) =>
        (e is PostgresException p ? p.SqlState + " " + p.MessageText : e.Message).ReplaceLineEndings(" ");

    public override IDisposable StartupLock(DbConnection c)
    {
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT pg_advisory_lock(@k, hashtext(@s))";
            cmd.Parameters.Add(new NpgsqlParameter<int>("k", StartupLockKey));
            cmd.Parameters.Add(new NpgsqlParameter<string>("s", _target.Schema ?? ""));
            cmd.ExecuteNonQuery();
        }
        if (_target.Schema is not null)
        {
            // The name is checked to be a plain identifier (lower-case letters, digits, _) when the URL is read.
            using var create = c.CreateCommand();
            create.CommandText = $"CREATE SCHEMA IF NOT EXISTS \"{_target.Schema}\"";
            create.ExecuteNonQuery();
        }
        return new Unlock(c, _target.Schema ?? "");
    }

    public override void Dispose() => _source.Dispose();

    private sealed class Unlock(DbConnection c, string schema) : IDisposable
    {
        public void Dispose()
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT pg_advisory_unlock(@k, hashtext(@s))";
            cmd.Parameters.Add(new NpgsqlParameter<int>("k", StartupLockKey));
            cmd.Parameters.Add(new NpgsqlParameter<string>("s", schema));
            cmd.ExecuteNonQuery();
        }
    }
}
