using System.Text.Json.Nodes;

namespace Pellmora.Backend.Tests;

/// <summary>The leaderboard point as stored (stars cut to three a level) and push messages handed out once.</summary>
public abstract class PushAndPointTests(TestStore store) : StoreTests(store)
{
    public static TheoryData<string> Ways => new(Backends.Ways);

    public static TheoryData<string, long, long> Points => new()
    {
        { Backends.Ways[0], 1_200_045, 1_200_036 },
        { Backends.Ways[^1], 1_200_045, 1_200_036 },
        { Backends.Ways[0], 1_200_036, 1_200_036 },
        { Backends.Ways[0], 0, 0 },
        { Backends.Ways[0], 45, 0 },                   // no level passed: no stars
        { Backends.Ways[0], 99_999, 0 },
        { Backends.Ways[0], 24_000_720, 24_000_720 },
        { Backends.Ways[0], 100_004, 100_003 },
    };

    [SkippableTheory]
    [MemberData(nameof(Points))]
    public void A_point_is_stored_with_at_most_three_stars_a_level(string way, long sent, long stored)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("d");
        var stat = new JsonObject { ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "LB_LEVEL_STAR", ["Value"] = sent }) };
        Assert.True(b.Door.Call("UpdatePlayerStatistics", Door.Ticket(login), stat).Ok);
        var stats = (JsonArray)b.Door.LoginDevice("d")["InfoResultPayload"]!["PlayerStatistics"]!;
        Assert.Equal(stored, (long)stats.Single()!["Value"]!);
    }

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Push_messages_are_handed_to_their_player_once(string way)
    {
        using var b = Open(way);
        var me = b.Door.LoginDevice("me");
        var other = b.Door.LoginDevice("other");
        string gold = b.Door.Core.AddPushMessage(Door.Player(me), "?GOLD?", "pellmora-ops", opened: true)!;
        string note = b.Door.Core.AddPushMessage(Door.Player(me), "hello", "pellmora-ops", opened: false)!;
        Assert.Null(b.Door.Core.AddPushMessage("0000000000000000", "?GOLD?", "pellmora-ops", true));
        Assert.Throws<ArgumentException>(() => b.Door.Core.AddPushMessage(Door.Player(me), "", "s", true));

        Assert.Equal("NotAuthenticated", b.Door.Call("GetPushMessages", null, new JsonObject()).Error);
        Assert.Empty((JsonArray)b.Door.Call("GetPushMessages", Door.Ticket(other), new JsonObject()).Data["Messages"]!);

        var first = b.Door.Call("GetPushMessages", Door.Ticket(me), new JsonObject());
        Assert.True(first.Ok, first.ToString());
        var list = (JsonArray)first.Data["Messages"]!;
        Assert.Equal(new[] { (gold, "?GOLD?", "pellmora-ops", true), (note, "hello", "pellmora-ops", false) },
            list.Select(m => ((string)m!["Id"]!, (string)m["Type"]!, (string)m["Sender"]!, (bool)m["Opened"]!)));
        Assert.All(b.Door.Core.PushMessages(Door.Player(me)), m => Assert.True(m.Delivered));

        // Delivered once: the next fetch has only what was added since.
        Assert.Empty((JsonArray)b.Door.Call("GetPushMessages", Door.Ticket(me), new JsonObject()).Data["Messages"]!);
        string later = b.Door.Core.AddPushMessage(Door.Player(me), "?GOLD?", "pellmora-ops", opened: false)!;
        Assert.Equal(later, (string)((JsonArray)b.Door.Call("GetPushMessages", Door.Ticket(me), new JsonObject()).Data["Messages"]!).Single()!["Id"]!);
    }

    [SkippableFact]
    public void The_push_command_addresses_one_message_to_a_player()
    {
        using var folder = new TempFolder();
        string player;
        string db = Store.NewDatabase(folder.Path);
        using (var door = new CoreDoor(Options(folder.Path, db)))
            player = Door.Player(door.LoginDevice("d"));
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, BackendHost.Push(new[] { "--to", player, "--type", "?GOLD?", "--sender", "ops", "--opened", "--data-dir", folder.Path, "--db", db }, output, error));
        string id = output.ToString().Trim();
        Assert.Equal(0, BackendHost.Push(new[] { "--to", player, "--type", "news", "--sender", "ops", "--data-dir", folder.Path, "--db", db }, output, error));
        Assert.Empty(error.ToString());

        Assert.Equal(1, BackendHost.Push(new[] { "--to", "0000000000000000", "--type", "news", "--sender", "ops", "--data-dir", folder.Path, "--db", db }, output, error));
        Assert.Contains("There is no player", error.ToString(), StringComparison.Ordinal);
        Assert.Equal(1, BackendHost.Push(new[] { "--to", player, "--type", "news", "--data-dir", folder.Path, "--db", db }, output, error));
        Assert.Equal(1, BackendHost.Push(new[] { "--to", player, "--type", "news", "--sender", "ops", "--color", "red", "--data-dir", folder.Path, "--db", db }, output, error));
        Assert.Equal(1, BackendHost.Push(new[] { "--to", player, "--type", "", "--sender", "ops", "--data-dir", folder.Path, "--db", db }, output, error));

        using var again = new BackendCore(Options(folder.Path, db));
        var stored = again.PushMessages(player);
        Assert.Equal(new[] { ("?GOLD?", true, false), ("news", false, false) }, stored.Select(s => (s.Message.Type, s.Message.Opened, s.Delivered)));
        Assert.Equal(id, stored[0].Message.Id);
    }

    public sealed class OnSqlite() : PushAndPointTests(new SqliteTestStore());

    public sealed class OnPostgres(PostgresTestStore store) : PushAndPointTests(store), IClassFixture<PostgresTestStore>;
}
