using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pellmora.Load;

/// <summary>
/// The backend's database as the service's --db names it: "sqlite:PATH" or
/// "postgres://USER@HOST:PORT/DB[?schema=NAME]". A PostgreSQL password is never part of the name: the client reads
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
            // "?schema=NAME": the service keeps its tables in that schema.
            foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=', 2);
                if (kv[0] != "schema" || kv.Length != 2) throw new ArgumentException("--db postgres://... takes only the option ?schema=NAME");
                b.SearchPath = Uri.UnescapeDataString(kv[1]);
            }
            return new DatabaseTarget("postgres", text, null, b);
        }
        throw new ArgumentException($"--db takes sqlite:PATH or postgres://USER@HOST:PORT/DB, not '{text}'");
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
