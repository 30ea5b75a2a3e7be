using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pellmora.Load;

/// <summary>
/// The backend's database as the service's --db names it: "sqlite:PATH" or
/// "postgres://USER@HOST:PORT/DB". A PostgreSQL password is never part of the name: the client reads
/// it from PGPASSWORD or the .pgpass file, as the service does.
/// </summary>
public sealed record DatabaseTarget(string Kind, string Text, string? SqlitePath, NpgsqlConnectionStringBuilder? Postgres)
{
    public bool IsSqlite => Kind == "sqlite";

    /// <summary>Reads a --db value; throws <see cref="ArgumentException"/> with the reason for a value of another form.</summary>
    public static DatabaseTarget Parse(string text)
    {
        if (text.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            string path = text["sqlite:".Length..];
            if (path.Length == 0) throw new ArgumentException("--db sqlite:PATH needs a path");
            return new DatabaseTarget("sqlite", text, Path.GetFullPath(path), null);
        }
        if (text.StartsWith("postgres://", StringComparison.Ordinal) || text.StartsWith("postgresql://", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
                throw new ArgumentException("--db needs the form postgres://USER@HOST:PORT/DB");
            if (uri.UserInfo.Contains(':'))
                throw new ArgumentException("--db takes no password: give it in PGPASSWORD or a .pgpass file");
            string database = Uri.UnescapeDataString(uri.AbsolutePath.Trim('/'));
            if (database.Length == 0) throw new ArgumentException("--db postgres://USER@HOST:PORT/DB needs a database name");
            var b = new NpgsqlConnectionStringBuilder
            {
                Host = uri.Host,
                Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
                Database = database,
            };
            if (uri.UserInfo.Length > 0) b.Username = Uri.UnescapeDataString(uri.UserInfo);
            return new DatabaseTarget("postgres", text, null, b);
        }
        throw new ArgumentException($"--db takes sqlite:PATH or postgres://USER@HOST:PORT/DB, not '{text}'");
    }

    /// <summary>The same server with another database (tests make one database per test).</summary>
    public DatabaseTarget WithDatabase(string database)
    {
        if (Postgres is null) throw new InvalidOperationException("only a PostgreSQL target has other databases");
        var uri = new Uri(Text);
        string user = uri.UserInfo.Length > 0 ? uri.UserInfo + "@" : "";
        return Parse($"postgres://{user}{uri.Host}:{Postgres.Port}/{Uri.EscapeDataString(database)}");
    }

    /// <summary>A connection that only reads: SQLite opened read-only, PostgreSQL in read-only transactions.</summary>
    public DbConnection OpenReadOnly()
    {
        if (IsSqlite)
        {
            if (!File.Exists(SqlitePath)) throw new FileNotFoundException($"there is no database file {SqlitePath}");
            var s = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SqlitePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            s.Open();
            return s;
        }
        var b = new NpgsqlConnectionStringBuilder(Postgres!.ConnectionString) { Options = "-c default_transaction_read_only=on", Pooling = false };
        var p = new NpgsqlConnection(b.ConnectionString);
        p.Open();
        return p;
    }

    /// <summary>A connection to the server's own database as the target's user, for making and dropping databases.</summary>
    public NpgsqlConnection OpenServer(string database = "postgres")
    {
        if (Postgres is null) throw new InvalidOperationException("not a PostgreSQL target");
        var p = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Postgres.ConnectionString) { Database = database, Pooling = false }.ConnectionString);
        p.Open();
        return p;
    }

    public override string ToString() => Text;

    /// <summary>A stored time (text in SQLite, a timestamp or text in PostgreSQL) as a UTC instant.</summary>
    public static DateTimeOffset ReadTime(object value) => value switch
    {
        DateTime d => new DateTimeOffset(DateTime.SpecifyKind(d, d.Kind == DateTimeKind.Unspecified ? DateTimeKind.Utc : d.Kind)).ToUniversalTime(),
        DateTimeOffset o => o.ToUniversalTime(),
        string s => DateTimeOffset.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal).ToUniversalTime(),
        _ => throw new FormatException($"a time of type {value.GetType().Name}"),
    };
}
