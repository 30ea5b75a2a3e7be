using System.Data.Common;

namespace Pellmora.Backend;

/// <summary>
/// The backend's tables, versioned: the table schema_version holds the versions applied, and each
/// migration below runs once, in order, in its own transaction. A database of a newer version than
/// this build knows is refused. Each engine has its own text of every migration, the same tables and
/// columns in its own types (PostgreSQL: BIGINT for SQLite's INTEGER, BYTEA for BLOB, and a "rowid"
/// identity column where statements keep the order rows came in), so that one set of statements
/// serves both; the versions are the same on both.
/// </summary>
internal static class Schema
{
    public enum Dialect { Sqlite, Postgres }

    /// <summary>SQLite's migrations, version 1 first: migration i brings the file to version i + 1.</summary>
    private static readonly string[] SqliteMigrations =
    {
        // 1: accounts, their sign-in credentials (hashes only), sessions, user data, statistics,
        // coin requests (each applied once, through the trigger) and the social network's tokens.
        """
        CREATE TABLE accounts (
            id TEXT NOT NULL PRIMARY KEY,
            created TEXT NOT NULL,
            last_login TEXT,
            banned INTEGER NOT NULL DEFAULT 0,
            coins INTEGER NOT NULL CHECK (coins >= 0),
            data_version INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE credentials (
            kind TEXT NOT NULL CHECK (kind IN ('device', 'social', 'apple')),
            hash BLOB NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            PRIMARY KEY (kind, hash)
        );
        CREATE INDEX credentials_by_account ON credentials(account_id, kind);
        CREATE TABLE sessions (
            ticket_hash BLOB NOT NULL PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            created TEXT NOT NULL
        );
        CREATE TABLE user_data (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            updated TEXT NOT NULL,
            PRIMARY KEY (account_id, key)
        );
        CREATE TABLE statistics (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            name TEXT NOT NULL,
            value INTEGER NOT NULL,
            updated TEXT NOT NULL,
            PRIMARY KEY (account_id, name)
        );
        CREATE TABLE coin_requests (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            request_id TEXT NOT NULL,
            delta INTEGER NOT NULL,
            at TEXT NOT NULL,
            PRIMARY KEY (account_id, request_id)
        );
        CREATE TRIGGER coin_request_applied AFTER INSERT ON coin_requests
        BEGIN
            UPDATE accounts SET coins = coins + NEW.delta WHERE id = NEW.account_id;
        END;
        CREATE TABLE social_tokens (
            token_hash BLOB NOT NULL PRIMARY KEY,
            social_id TEXT NOT NULL,
            issued TEXT NOT NULL
        );
        """,
        // 2: support messages, each with the sender's own account and the backend's time.
        """
        CREATE TABLE support_messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            sender TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            received TEXT NOT NULL
        );
        CREATE INDEX support_messages_by_account ON support_messages(account_id, received);
        """,

        // 3: friendships between accounts (each one stored in both directions), the life gifts the
        // backend accepted (the cooldown between two gifts is measured on these, not on anything a
        // client writes), and the other players the backend's world starts with: which of them are in,
        // and the account that took one over by signing in with its social account.
        """
        CREATE TABLE friendships (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            friend_id TEXT NOT NULL REFERENCES accounts(id),
            PRIMARY KEY (account_id, friend_id),
            CHECK (account_id <> friend_id)
        );
        CREATE TABLE life_gifts (
            sender_id TEXT NOT NULL REFERENCES accounts(id),
            target_id TEXT NOT NULL REFERENCES accounts(id),
            at TEXT NOT NULL
        );
        CREATE INDEX life_gifts_by_sender ON life_gifts(sender_id, at);
        CREATE TABLE fixture_players (
            account_id TEXT NOT NULL PRIMARY KEY REFERENCES accounts(id),
            taken_by TEXT REFERENCES accounts(id)
        );
        """,

        // 4: the store's products (seeded from content), the players' receipts and the event table.
        """
        CREATE TABLE products (
            product_id TEXT NOT NULL PRIMARY KEY,
            price TEXT NOT NULL,
            currency TEXT NOT NULL
        );
        CREATE TABLE receipts (
            id TEXT NOT NULL PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            product_id TEXT NOT NULL,
            price TEXT NOT NULL,
            currency TEXT NOT NULL,
            at TEXT NOT NULL,
            state TEXT NOT NULL CHECK (state IN ('paid', 'consumed')),
            consumed TEXT
        );
        CREATE INDEX receipts_by_account ON receipts(account_id, state);
        CREATE TABLE events (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            at TEXT NOT NULL,
            line TEXT NOT NULL
        );
        """,

        // 5: push messages an operator addressed to a player; each is handed to the player's game once
        // (delivered is set when it is).
        """
        CREATE TABLE push_messages (
            id TEXT NOT NULL PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            type TEXT NOT NULL,
            sender TEXT NOT NULL,
            opened INTEGER NOT NULL CHECK (opened IN (0, 1)),
            created TEXT NOT NULL,
            delivered TEXT
        );
        CREATE INDEX push_messages_waiting ON push_messages(account_id, delivered);
        """,
    };

    /// <summary>PostgreSQL's migrations, the same versions with the same tables and columns.</summary>
    private static readonly string[] PostgresMigrations =
    {
        """
        CREATE TABLE accounts (
            id TEXT NOT NULL PRIMARY KEY,
            created TEXT NOT NULL,
            last_login TEXT,
            banned BIGINT NOT NULL DEFAULT 0,
            coins BIGINT NOT NULL CHECK (coins >= 0),
            data_version BIGINT NOT NULL DEFAULT 0
        );
        CREATE TABLE credentials (
            kind TEXT NOT NULL CHECK (kind IN ('device', 'social', 'apple')),
            hash BYTEA NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            PRIMARY KEY (kind, hash)
        );
        CREATE INDEX credentials_by_account ON credentials(account_id, kind);
        CREATE TABLE sessions (
            ticket_hash BYTEA NOT NULL PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            created TEXT NOT NULL
        );
        CREATE TABLE user_data (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            updated TEXT NOT NULL,
            PRIMARY KEY (account_id, key)
        );
        CREATE TABLE statistics (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            name TEXT NOT NULL,
            value BIGINT NOT NULL,
            updated TEXT NOT NULL,
            PRIMARY KEY (account_id, name)
        );
        CREATE TABLE coin_requests (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            request_id TEXT NOT NULL,
            delta BIGINT NOT NULL,
            at TEXT NOT NULL,
            PRIMARY KEY (account_id, request_id)
        );
        CREATE FUNCTION coin_request_applied() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            UPDATE accounts SET coins = coins + NEW.delta WHERE id = NEW.account_id;
            RETURN NEW;
        END
        $$;
        CREATE TRIGGER coin_request_applied AFTER INSERT ON coin_requests
            FOR EACH ROW EXECUTE FUNCTION coin_request_applied();
        CREATE TABLE social_tokens (
            token_hash BYTEA NOT NULL PRIMARY KEY,
            social_id TEXT NOT NULL,
            issued TEXT NOT NULL
        );
        """,
        """
        CREATE TABLE support_messages (
            id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            sender TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            received TEXT NOT NULL
        );
        CREATE INDEX support_messages_by_account ON support_messages(account_id, received);
        """,
        """
        CREATE TABLE friendships (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            friend_id TEXT NOT NULL REFERENCES accounts(id),
            PRIMARY KEY (account_id, friend_id),
            CHECK (account_id <> friend_id)
        );
        CREATE TABLE life_gifts (
            sender_id TEXT NOT NULL REFERENCES accounts(id),
            target_id TEXT NOT NULL REFERENCES accounts(id),
            at TEXT NOT NULL
        );
        CREATE INDEX life_gifts_by_sender ON life_gifts(sender_id, at);
        CREATE TABLE fixture_players (
            account_id TEXT NOT NULL PRIMARY KEY REFERENCES accounts(id),
            taken_by TEXT REFERENCES accounts(id)
        );
        """,
        """
        CREATE TABLE products (
            rowid BIGINT GENERATED ALWAYS AS IDENTITY,
            product_id TEXT NOT NULL PRIMARY KEY,
            price TEXT NOT NULL,
            currency TEXT NOT NULL
        );
        CREATE TABLE receipts (
            rowid BIGINT GENERATED ALWAYS AS IDENTITY,
            id TEXT NOT NULL PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            product_id TEXT NOT NULL,
            price TEXT NOT NULL,
            currency TEXT NOT NULL,
            at TEXT NOT NULL,
            state TEXT NOT NULL CHECK (state IN ('paid', 'consumed')),
            consumed TEXT
        );
        CREATE INDEX receipts_by_account ON receipts(account_id, state);
        CREATE TABLE events (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            at TEXT NOT NULL,
            line TEXT NOT NULL
        );
        """,
        """
        CREATE TABLE push_messages (
            rowid BIGINT GENERATED ALWAYS AS IDENTITY,
            id TEXT NOT NULL PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            type TEXT NOT NULL,
            sender TEXT NOT NULL,
            opened BIGINT NOT NULL CHECK (opened IN (0, 1)),
            created TEXT NOT NULL,
            delivered TEXT
        );
        CREATE INDEX push_messages_waiting ON push_messages(account_id, delivered);
        """,
    };

    private static string[] Migrations(Dialect dialect) => dialect == Dialect.Postgres ? PostgresMigrations : SqliteMigrations;

    /// <summary>The version this build brings a database to.</summary>
    public static int Version => SqliteMigrations.Length;

    /// <summary>
    /// Brings the database to <paramref name="upTo"/> (default <see cref="Version"/>); the version it had
    /// before. Runs under the store's start lock, so two backends starting together migrate one after the other.
    /// </summary>
    public static int Migrate(DbConnection connection, Dialect dialect, int? upTo = null)
    {
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, applied TEXT NOT NULL)";
            create.ExecuteNonQuery();
        }
        int before = Current(connection);
        if (before > Version)
            throw new InvalidOperationException($"The backend's database is of schema version {before}; this build knows versions up to {Version}");
        var migrations = Migrations(dialect);
        int? found = null;
        for (int v = before + 1; v <= (upTo ?? Version); v++)
        {
            using var tx = connection.BeginTransaction();
            // Read again inside the transaction that writes: another backend on the same file may have
            // migrated since (on PostgreSQL the start lock already keeps them apart).
            int now = Current(connection, tx);
            found ??= now;
            if (now >= v) continue;
            using (var cmd = connection.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = migrations[v - 1];
                cmd.ExecuteNonQuery();
            }
            using (var mark = connection.CreateCommand())
            {
                mark.Transaction = tx;
                mark.CommandText = "INSERT INTO schema_version (version, applied) VALUES (@v, @at)";
                AddParameter(mark, "@v", v);
                AddParameter(mark, "@at", DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
                mark.ExecuteNonQuery();
            }
            tx.Commit();
        }
        return found ?? before;
    }

    private static void AddParameter(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    public static int Current(DbConnection connection, DbTransaction? tx = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
