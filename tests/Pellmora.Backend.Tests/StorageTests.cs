using System.Data.Common;
using System.Text.Json.Nodes;
using Pellmora.Game;

namespace Pellmora.Backend.Tests;

/// <summary>
/// The storage itself on each engine: an older schema migrated forward at start with its data kept,
/// and the rules that must hold when many writers reach one database at once.
/// </summary>
public abstract class StorageTests(TestStore store) : StoreTests(store)
{
    private const string Mehmet = "F1C7000000000002";

    public static TheoryData<int> OlderVersions => new(Enumerable.Range(0, BackendCore.SchemaVersion + 1));

    private static void Execute(DbConnection c, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = BackendCore.Command(c, null, sql, args);
        cmd.ExecuteNonQuery();
    }

    [SkippableTheory]
    [MemberData(nameof(OlderVersions))]
    public void A_database_of_an_older_schema_is_migrated_at_start_and_keeps_its_data(int version)
    {
        using var folder = new TempFolder();
        string db = Store.NewDatabase(folder.Path);
        // A database as an earlier build left it: the migrations up to that version, and a player in it.
        using (var store = BackendStore.Create(db))
        using (var c = store.Open())
        {
            using (store.StartupLock(c)) Schema.Migrate(c, store.Dialect, upTo: version);
            Assert.Equal(version, Schema.Current(c));
            if (version >= 1)
            {
                Execute(c, "INSERT INTO accounts (id, created, coins) VALUES (@id, @t, @coins)", ("@id", "00000000000000A1"), ("@t", "2025-01-01T00:00:00.000Z"), ("@coins", 123));
                Execute(c, "INSERT INTO credentials (kind, hash, account_id) VALUES ('device', @h, @id)", ("@h", Secrets.Hash("old-device")), ("@id", "00000000000000A1"));
                Execute(c, "INSERT INTO user_data (account_id, key, value, updated) VALUES (@id, 'PLAYER_LIFE', '3', @t)", ("@id", "00000000000000A1"), ("@t", "2025-01-01T00:00:00.000Z"));
            }
        }

        var logs = new List<string>();
        var clock = new ManualClock(BackendTests.Start);
        using var door = new CoreDoor(new BackendCoreOptions { Database = db, DataFolder = folder.Path, Clock = clock, Log = logs.Add });
        Assert.Equal(BackendCore.SchemaVersion, door.Core.DatabaseSchemaVersion);
        if (version < BackendCore.SchemaVersion) Assert.Contains($"Backend: database brought from schema version {version} to {BackendCore.SchemaVersion}", logs);
        else Assert.DoesNotContain(logs, l => l.Contains("brought from", StringComparison.Ordinal));

        // Every table of the present schema answers (the fixture players and the products came in).
        Assert.NotEmpty(door.Core.Friends(Mehmet));
        Assert.Equal(14, ((JsonArray)door.Call("GetStoreProducts", null, "{}").Data["Products"]!).Count);
        if (version >= 1)
        {
            var login = door.LoginDevice("old-device");
            Assert.Equal("00000000000000A1", Door.Player(login));
            Assert.Equal(123, (int)login["InfoResultPayload"]!["UserVirtualCurrency"]!["SC"]!);
            Assert.Equal("3", door.Core.UserData("00000000000000A1")["PLAYER_LIFE"]);
            var spend = door.Call("SubtractVirtualCurrency", Door.Ticket(login), new JsonObject { ["VirtualCurrency"] = "SC", ["Amount"] = 23, ["RequestId"] = "r1" });
            Assert.Equal(100, (int)spend.Data["Balance"]!);
        }
    }

    [SkippableFact]
    public void A_database_of_a_newer_schema_is_refused()
    {
        using var folder = new TempFolder();
        string db = Store.NewDatabase(folder.Path);
        using (var core = new BackendCore(Options(folder.Path, db))) { }
        using (var store = BackendStore.Create(db))
        using (var c = store.Open())
            Execute(c, "INSERT INTO schema_version (version, applied) VALUES (@v, 'later')", ("@v", BackendCore.SchemaVersion + 1));
        var e = Assert.Throws<InvalidOperationException>(() => new BackendCore(Options(folder.Path, db)));
        Assert.Contains($"schema version {BackendCore.SchemaVersion + 1}", e.Message, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Two_backends_starting_together_on_one_database_migrate_it_once()
    {
        using var folder = new TempFolder();
        string db = Store.NewDatabase(folder.Path);
        using var gate = new ManualResetEventSlim();
        var starts = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            gate.Wait();
            return new BackendCore(Options(folder.Path, db));
        })).ToArray();
        gate.Set();
        Assert.True(Task.WaitAll(starts, TimeSpan.FromMinutes(2)), "the backends did not start within two minutes");
        foreach (var s in starts) s.Result.Dispose();
        using var core = new BackendCore(Options(folder.Path, db));
        Assert.Equal(BackendCore.SchemaVersion, core.DatabaseSchemaVersion);
        Assert.NotEmpty(core.Friends(Mehmet));
    }

    /// <summary>The rules that hold under concurrent writers, each raced by <see cref="Racers"/> calls at once.</summary>
    public static TheoryData<string> Races => new("one request id", "spends at a low balance", "one receipt", "one gift cooldown", "one first sign-in", "push messages", "progress merges");

    private const int Racers = 16;

    /// <summary>Runs <paramref name="call"/> for 0 .. Racers-1 at once (released together) and gives the answers in that order.</summary>
    private static Answer[] Race(Func<int, Answer> call)
    {
        using var gate = new ManualResetEventSlim();
        var tasks = Enumerable.Range(0, Racers).Select(i => Task.Run(() =>
        {
            gate.Wait();
            return call(i);
        })).ToArray();
        gate.Set();
        Assert.True(Task.WaitAll(tasks, TimeSpan.FromMinutes(2)), "the calls did not end within two minutes");
        return tasks.Select(t => t.Result).ToArray();
    }

    [SkippableTheory]
    [MemberData(nameof(Races))]
    public void A_rule_holds_under_concurrent_writers(string race)
    {
        using var b = Open("core");
        var login = b.Door.LoginDevice("racer");
        string t = Door.Ticket(login), me = Door.Player(login);
        JsonObject Coins(int amount, string id) => new() { ["VirtualCurrency"] = "SC", ["Amount"] = amount, ["RequestId"] = id };
        switch (race)
        {
            case "one request id":
            {
                var answers = Race(_ => b.Door.Call("AddVirtualCurrency", t, Coins(10, "same-id")));
                Assert.All(answers, a => Assert.True(a.Ok, a.ToString()));
                Assert.Single(answers, a => (int)a.Data["BalanceChange"]! == 10);
                Assert.Equal(510, b.Door.Core.Coins(me));
                break;
            }
            case "spends at a low balance":
            {
                var answers = Race(i => b.Door.Call("SubtractVirtualCurrency", t, Coins(100, "spend-" + i)));
                Assert.Equal(5, answers.Count(a => a.Ok));
                Assert.All(answers.Where(a => !a.Ok), a => Assert.Equal("InsufficientFunds", a.Error));
                Assert.Equal(0, b.Door.Core.Coins(me));
                break;
            }
            case "one receipt":
            {
                string receipt = (string)b.Door.Call("RecordPurchase", t, new JsonObject { ["ProductId"] = "gold1" }).Data["ReceiptId"]!;
                var answers = Race(_ => b.Door.Call("ConsumeReceipt", t, new JsonObject { ["ReceiptId"] = receipt }));
                Assert.Single(answers, a => (string)a.Data["Result"]! == "ok");
                Assert.All(answers, a => Assert.Contains((string)a.Data["Result"]!, new[] { "ok", "already" }));
                break;
            }
            case "one gift cooldown":
            {
                string token = (string)b.Door.Call("SocialLogin", null, new JsonObject { ["SocialId"] = "100001234567801" }).Data["AccessToken"]!;
                var ayse = b.Door.Call("LoginWithFacebook", null, new JsonObject { ["TitleId"] = BackendCore.DefaultTitleId, ["AccessToken"] = token, ["CreateAccount"] = true }).Data;
                string sender = Door.Player(ayse);
                var answers = Race(_ => b.Door.Call("ExecuteCloudScript", Door.Ticket(ayse), new JsonObject
                {
                    ["FunctionName"] = "sendLifeToFriend",
                    ["FunctionParameter"] = new JsonObject { ["PlayfabID"] = Mehmet, ["LIFE_SENDER_FRIEND_IDS"] = sender },
                }));
                Assert.Single(answers, a => a.Ok);
                Assert.All(answers.Where(a => !a.Ok), a => Assert.Equal("LifeSendTooSoon", a.Error));
                Assert.Equal(sender + "/", b.Door.Core.UserData(Mehmet)["LIFE_SENDER_FRIEND_IDS"]);
                break;
            }
            case "one first sign-in":
            {
                var answers = Race(_ => b.Door.Call("LoginWithAndroidDeviceID", null,
                    new JsonObject { ["TitleId"] = BackendCore.DefaultTitleId, ["AndroidDeviceId"] = "new-device", ["CreateAccount"] = true }));
                Assert.All(answers, a => Assert.True(a.Ok, a.ToString()));
                Assert.Single(answers.Select(a => (string)a.Data["PlayFabId"]!).Distinct());
                Assert.Single(answers, a => (bool)a.Data["NewlyCreated"]!);
                break;
            }
            case "push messages":
            {
                var ids = Enumerable.Range(0, 5).Select(i => b.Door.Core.AddPushMessage(me, "news", "ops", opened: false)!).ToList();
                var answers = Race(_ => b.Door.Call("GetPushMessages", t, new JsonObject()));
                var handed = answers.SelectMany(a => ((JsonArray)a.Data["Messages"]!).Select(m => (string)m!["Id"]!)).ToList();
                Assert.Equal(ids.Order(), handed.Order());
                break;
            }
            case "progress merges":
            {
                // Each racer opens a level of its own with three stars: the stored record holds them all.
                var answers = Race(i =>
                {
                    var entries = Enumerable.Repeat("-1", 40).ToArray();
                    entries[i] = "3";
                    return b.Door.Call("UpdateUserData", t, new JsonObject { ["Data"] = new JsonObject { ["MAP_1_LEVEL_INFO"] = string.Join(",", entries) } });
                });
                Assert.All(answers, a => Assert.True(a.Ok, a.ToString()));
                Assert.Equal(Enumerable.Range(1, Racers).Select(v => (long)v), answers.Select(a => (long)a.Data["DataVersion"]!).Order());
                var stored = b.Door.Core.UserData(me)["MAP_1_LEVEL_INFO"].Split(',');
                Assert.Equal(Enumerable.Repeat("3", Racers).Concat(Enumerable.Repeat("-1", 40 - Racers)), stored);
                break;
            }
            default:
                throw new ArgumentException(race);
        }
    }

    [SkippableFact]
    public void The_games_in_process_transport_opens_on_the_store()
    {
        using var folder = new TempFolder();
        string db = Store.NewDatabase(folder.Path);
        using var client = (InProcessBackendClient)BackendConnection.Open(new BackendOptions { DataFolder = folder.Path, Database = db, Clock = new ManualClock(BackendTests.Start) });
        Assert.Equal(DatabaseUrl.Describe(db), client.Core.DatabaseDescription);
        Assert.Equal(BackendCore.SchemaVersion, client.Core.DatabaseSchemaVersion);
    }

    public sealed class OnSqlite() : StorageTests(new SqliteTestStore());

    public sealed class OnPostgres(PostgresTestStore store) : StorageTests(store), IClassFixture<PostgresTestStore>;
}

/// <summary>The text of --db: what it names, how a log shows it, and what is refused (a password above all).</summary>
public sealed class DatabaseUrlTests
{
    [Theory]
    [InlineData("sqlite:/data/backend.db", "sqlite:/data/backend.db")]
    [InlineData("sqlite:relative/backend.db", "sqlite:relative/backend.db")]
    [InlineData("postgres://pellmora@127.0.0.1:5433/game", "postgres://pellmora@127.0.0.1:5433/game")]
    [InlineData("postgresql://pellmora@db.example/game", "postgres://pellmora@db.example:5432/game")]
    [InlineData("postgres://pellmora@[::1]:5433/game?schema=backend_2", "postgres://pellmora@[::1]:5433/game?schema=backend_2")]
    public void A_database_is_named_and_shown(string db, string shown)
    {
        Assert.Equal(shown, DatabaseUrl.Describe(db));
    }

    [Theory]
    [InlineData("postgres://pellmora:s3cret-word@127.0.0.1:5432/game", "PGPASSWORD")]
    [InlineData("postgres://pellmora:@127.0.0.1/game", "PGPASSWORD")]
    [InlineData("mysql://pellmora@127.0.0.1/game", "sqlite:PATH or postgres://")]
    [InlineData("backend.db", "sqlite:PATH or postgres://")]
    [InlineData("sqlite:", "path of the file")]
    [InlineData("postgres://127.0.0.1:5432/game", "needs a user")]
    [InlineData("postgres://pellmora@127.0.0.1:5432", "one database name")]
    [InlineData("postgres://pellmora@127.0.0.1:5432/game?schema=Bad-Name", "?schema=")]
    [InlineData("postgres://pellmora@127.0.0.1:5432/game?sslmode=disable", "only the option")]
    public void A_database_text_that_names_none_is_refused_with_the_reason(string db, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => DatabaseUrl.Describe(db));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cret", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_service_refuses_a_password_on_its_command_line_without_repeating_it()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(1, BackendHost.Call(new[] { "loadServerTime", "--as", "F1C7000000000002", "--data-dir", folder.Path, "--db", "postgres://pellmora:s3cret-word@127.0.0.1/game" }, output, error));
        Assert.Contains("PGPASSWORD", error.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("s3cret", error.ToString() + output, StringComparison.Ordinal);
        Assert.Equal(1, BackendHost.Push(new[] { "--to", "F1C7000000000002", "--type", "t", "--sender", "s", "--data-dir", folder.Path, "--db", "postgres://pellmora:s3cret-word@127.0.0.1/game" }, output, error));
        Assert.DoesNotContain("s3cret", error.ToString() + output, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => BackendHost.Build(new[] { "--data-dir", folder.Path, "--db", "postgres://pellmora:s3cret-word@127.0.0.1/game" }));
    }
}
