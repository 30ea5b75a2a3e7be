using System.Text.Json.Nodes;

namespace Pellmora.Backend.Tests;

/// <summary>Map records and taken chests never go back: in the merge rules and in every write of the backend.</summary>
public abstract class ProgressMergeTests(TestStore store) : StoreTests(store)
{
    public static TheoryData<string> Ways => new(Backends.Ways);

    /// <summary>A map record from its first entries; the rest locked.</summary>
    private static string Map(params string[] first) => string.Join(",", first.Concat(Enumerable.Repeat("-1", 40 - first.Length)));

    [SkippableTheory]
    [InlineData(new[] { "3", "3", "0" }, new[] { "1", "2", "3", "0" }, new[] { "3", "3", "3", "0" })]
    [InlineData(new[] { "0" }, new[] { "-1" }, new[] { "0" })]
    [InlineData(new[] { "2", "1" }, new[] { "2", "1" }, new[] { "2", "1" })]
    public void A_map_record_keeps_the_higher_entry_of_both(string[] mine, string[] theirs, string[] merged)
    {
        Assert.Equal(Map(merged), ProgressMerge.HigherMapRecord(Map(mine), Map(theirs)));
        Assert.Equal(Map(merged), ProgressMerge.HigherMapRecord(Map(theirs), Map(mine)));
    }

    [SkippableTheory]
    [InlineData((string?)null)]
    [InlineData("")]
    [InlineData("3,3")]
    [InlineData("0,4,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1")]
    public void A_side_that_is_no_record_gives_way(string? broken)
    {
        Assert.Equal(Map("2"), ProgressMerge.HigherMapRecord(broken, Map("2")));
        Assert.Equal(Map("2"), ProgressMerge.HigherMapRecord(Map("2"), broken));
    }

    [SkippableTheory]
    [InlineData("0,1,", "", "0,1,")]
    [InlineData("", "", "")]
    [InlineData("3,0,", "1,0,", "0,1,3,")]
    [InlineData("0,x,-1,24,1.5,", "23,", "0,23,")]
    [InlineData(null, "5,", "5,")]
    public void Taken_chests_are_the_union_of_both(string? mine, string theirs, string union) =>
        Assert.Equal(union, ProgressMerge.ChestUnion(mine, theirs));

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Every_write_keeps_the_best_of_what_is_stored_and_what_is_sent(string way)
    {
        using var b = Open(way);
        var login = b.Door.LoginDevice("device-a");
        string t = Door.Ticket(login), player = Door.Player(login);
        JsonObject Data(string key, string value) => new() { ["Data"] = new JsonObject { [key] = value } };

        Assert.True(b.Door.Call("UpdateUserData", t, Data("MAP_1_LEVEL_INFO", Map("3", "3", "0"))).Ok);
        Assert.True(b.Door.Call("UpdateUserData", t, Data("TAKEN_CHEST_INDEXES", "0,1,")).Ok);
        // Another device, behind on the first levels and ahead on the third, and with no chest taken.
        Assert.True(b.Door.Call("UpdateUserData", t, Data("MAP_1_LEVEL_INFO", Map("1", "0", "2", "0"))).Ok);
        Assert.True(b.Door.Call("UpdateUserData", t, Data("TAKEN_CHEST_INDEXES", "")).Ok);
        Assert.Equal(Map("3", "3", "2", "0"), b.Door.Core.UserData(player)["MAP_1_LEVEL_INFO"]);
        Assert.Equal("0,1,", b.Door.Core.UserData(player)["TAKEN_CHEST_INDEXES"]);
        Assert.True(b.Door.Call("UpdateUserData", t, Data("TAKEN_CHEST_INDEXES", "2,")).Ok);
        Assert.Equal("0,1,2,", b.Door.Core.UserData(player)["TAKEN_CHEST_INDEXES"]);
        // Other keys are replaced as sent.
        Assert.True(b.Door.Call("UpdateUserData", t, Data("PLAYER_BOOSTS", "3,3,3")).Ok);
        Assert.True(b.Door.Call("UpdateUserData", t, Data("PLAYER_BOOSTS", "1,0,2")).Ok);
        Assert.Equal("1,0,2", b.Door.Core.UserData(player)["PLAYER_BOOSTS"]);
    }

    public sealed class OnSqlite() : ProgressMergeTests(new SqliteTestStore());

    public sealed class OnPostgres(PostgresTestStore store) : ProgressMergeTests(store), IClassFixture<PostgresTestStore>;
}
