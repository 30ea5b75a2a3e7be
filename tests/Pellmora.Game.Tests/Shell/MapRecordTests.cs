/*
 * Checks how progress records turn into counters, leaderboard points, chests and button pictures,
 * and how a win changes them. A record is a comma-separated list of 40 entries per map: "-1" is
 * locked, "0" is open without stars, and 1 to 3 are the stars of a passed level. Tests store
 * records through the fixture, which also paints the map and clears the trace, then call the map
 * manager directly without playing a board. The results are read back from the preferences, the
 * player data and the trace, which should agree with one another.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Shell;

/// <summary>The progress records: counting, the leaderboard point, the update after a win, chests and damaged records.</summary>
[Collection("Scene")]
public sealed class MapRecordTests : IDisposable
{
    private readonly MapBoard _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Pads a record to 40 entries, with "-1" unless told otherwise, so each row spells out only
    /// the levels that matter.
    /// </summary>
    private static string R(string start, string rest = "-1") => MapBoard.Record(start, rest);

    /// <summary>
    /// The point is the number of passed levels followed by the star total in five digits. "3,2,0"
    /// gives 2 passed and 5 stars, so "2" and "00005" make "200005". The counter shows the level
    /// after the last passed one.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Counts => new()
    {
        // first map, second map, passed, counter, leaderboard point
        { R("3,2,0"), R(""), 2, "3", "200005" },
        { MapBoard.Passed(40, "3"), R("0"), 40, "41", "4000120" },
        { R(""), R(""), 0, "1", "000000" },
        { R("0"), R(""), 0, "1", "000000" },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_passed_levels_the_counter_and_the_leaderboard_point_come_from_the_records(string map1, string map2, int passed, string counter, string point)
    {
        _m.Records(map1, map2);
        Assert.Equal(passed, _m.Map.totalPassedLevels);
        Assert.Equal(counter, _m.Map.CounterText());
        Assert.Equal(counter, _m.Map.lastLevelTextFront!.Text);
        Assert.Equal(point, MapManager.LeaderboardPoint(_m.Map.map));
    }

    [Fact]
    public void Forty_five_passed_levels_with_120_stars_read_as_4500120()
    {
        var first = string.Join(",", Enumerable.Repeat("3", 30).Concat(Enumerable.Repeat("2", 10)));   // 110 stars
        // Together 45 passed levels and 120 stars, so "45" and "00120". The open "0" and the
        // locked entries add neither a level nor a star.
        var second = R("2,2,2,2,2,0");                                                                    // 10 stars
        Assert.Equal("4500120", MapManager.LeaderboardPoint(new[] { first.Split(','), second.Split(',') }));
    }

    [Fact]
    public void A_higher_point_is_stored_enciphered_and_traced_and_none_is_saved_over_0()
    {
        _m.Records(R("0"));
        _m.Map.FindOurCurrentLeaderboardPointFromMapAndSaveIt();
        Assert.Equal("0", _m.Player.playerLeaderboardInfo);                // "000000" is no more than "0"
        Assert.Empty(_m.Events("leaderboard"));

        _m.Records(R("3,2,0"));
        _m.Map.FindOurCurrentLeaderboardPointFromMapAndSaveIt();
        Assert.Equal("200005", _m.Player.playerLeaderboardInfo);
        // The player data holds the point as plain text, while the stored preference has to go
        // through Decrypt to match it.
        Assert.Equal("200005", PlayfabManager.Decrypt(Prefs.GetString("PLAYER_LEADERBOARD_POINT")));
        Assert.Equal("200005", (string?)Assert.Single(_m.Events("leaderboard"))["point"]);
    }

    /// <summary>Wins level <paramref name="level"/> with <paramref name="stars"/> on the records as they stand.</summary>
    private void Win(int level, int stars)
    {
        // UpdateMapInfo takes the level from the game and only the stars as an argument, so the
        // number must be set first.
        _m.B.Game.levelNumber = level;
        _m.Map.UpdateMapInfo(stars);
    }

    /// <summary>
    /// Fewer stars than before store nothing, but an equal result is still written: the second row
    /// expects a "mapinfo" line with an unchanged record.
    /// </summary>
    public static TheoryData<string, int, int, string?> Replays => new()
    {
        // record, level, stars, record afterwards (null: nothing stored or sent)
        { R("3,2,0"), 1, 1, null },
        { R("3,2,0"), 1, 3, R("3,2,0") },
        { R("3,2,0"), 2, 3, R("3,3,0") },
        { R("3,2,0"), 3, 0, R("3,2,0,0") },     // a 0-star win keeps "0" and opens the next level
        { R("3,2,0"), 3, 2, R("3,2,2,0") },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_win_keeps_the_best_stars_and_opens_the_next_level(string record, int level, int stars, string? after)
    {
        _m.Records(record);
        // Read before the win, because a 0-star win must leave the count as it was: its entry
        // stays "0", which does not count as passed.
        int passedBefore = _m.Map.totalPassedLevels;
        Win(level, stars);
        var lines = _m.Events("mapinfo");
        if (after is null)
        {
            Assert.Empty(lines);
            Assert.Equal(record, Prefs.GetString("MAP_1_LEVEL_INFO"));
            return;
        }
        var line = Assert.Single(lines);
        Assert.Equal("MAP_1_LEVEL_INFO", (string?)line["key"]);
        Assert.Equal(after, (string?)line["value"]);
        Assert.False((bool)line["upload"]!);                              // offline until sign-in
        Assert.Equal(after, Prefs.GetString("MAP_1_LEVEL_INFO"));
        // Three places must agree after a win: the trace, the stored preference and the offline
        // copy in the player data.
        Assert.Equal(after, _m.Player.mapLevelInfosOffline[0]);
        if (stars == 0) Assert.Equal(passedBefore, _m.Map.totalPassedLevels);
        Assert.Single(_m.Events("map"));                                   // repainted at once
    }

    [Fact]
    public void Winning_level_40_at_the_frontier_opens_the_next_map_in_the_same_update()
    {
        _m.Records(MapBoard.Passed(39, "3") + ",0");
        Win(40, 2);
        var lines = _m.Events("mapinfo");
        // The won map's own record comes first, then that of the map it opens.
        Assert.Equal(new[] { "MAP_1_LEVEL_INFO", "MAP_2_LEVEL_INFO" }, lines.Select(l => (string?)l["key"]));
        Assert.Equal("2", Prefs.GetString("MAP_1_LEVEL_INFO").Split(',')[39]);
        // Only the first entry of map 2 goes from "-1" to "0"; the other 39 stay locked.
        Assert.Equal(R("0"), Prefs.GetString("MAP_2_LEVEL_INFO"));
        Assert.Equal(41, _m.Map.totalPassedLevels + 1);
        Assert.Equal("41", _m.Map.CounterText());
    }

    [Fact]
    public void With_one_open_map_winning_its_last_level_changes_only_its_own_record()
    {
        // Comes before Records, which writes as many maps as this number says.
        PlayfabManager.instance.LAST_OPEN_MAP_NUM = 1;
        _m.Records(MapBoard.Passed(39, "3") + ",0");
        Win(40, 2);
        Assert.Equal("MAP_1_LEVEL_INFO", (string?)Assert.Single(_m.Events("mapinfo"))["key"]);
        Assert.Equal("40", _m.Map.CounterText());                          // everything passed: the last level
    }

    [Fact]
    public void Replaying_level_40_does_not_wipe_the_next_maps_stars()
    {
        // Level 5 is the frontier, yet level 41 was played (a record from elsewhere): its "3" stays.
        _m.Records(R("3,3,3,3,0"), R("3"));
        // Level 40 would normally open level 41 by writing "0". That may only replace a locked
        // entry, or the "3" would be lost.
        Win(40, 3);
        Assert.Equal(R("3"), Prefs.GetString("MAP_2_LEVEL_INFO"));
        Assert.DoesNotContain(_m.Events("mapinfo"), l => (string?)l["key"] == "MAP_2_LEVEL_INFO");
    }

    [Fact]
    public void A_level_beyond_the_records_is_not_recorded_and_lookups_treat_it_as_off_the_map()
    {
        _m.Records(R("3,2,0"));
        // Level 300 would lie on the eighth map (299 / 40 = 7, counted from 0), for which there is
        // no record.
        Win(300, 3);
        Assert.Empty(_m.Events("mapinfo"));
        Assert.False(_m.Map.IsOnRecords(300));
        Assert.False(_m.Map.IsOnRecords(0));
        // The arguments are the entry and then the map, both counted from 0, while the result is a
        // level number counted from 1. Entry 2 of map 0 is open and gives 3; a missing map, entry
        // 40 or a locked entry gives -1.
        Assert.Equal(-1, _m.Map.MapIndexAuto(0, 7));
        Assert.Equal(-1, _m.Map.MapIndexAuto(40, 0));
        Assert.Equal(3, _m.Map.MapIndexAuto(2, 0));
        Assert.Equal(-1, _m.Map.MapIndexAuto(3, 0));                       // locked
        Assert.Equal(R("3,2,0"), Prefs.GetString("MAP_1_LEVEL_INFO"));
    }

    [Fact]
    public void With_25_passed_levels_and_chest_0_taken_chest_0_is_open_chest_1_earned_and_the_rest_grey()
    {
        // Set before Records, because the chests are painted there from the taken indexes.
        _m.Player.takenChestIndexes = "0,";
        _m.Records(R(MapBoard.Passed(25, "2") + ",0"));
        // Despite its name this is a count: 25 passed levels earn 25 / 10 = 2 chests, those with
        // index 0 and 1.
        Assert.Equal(2, _m.Player.maxEarnedChestIndex);
        var sprites = _m.Map.chests.Select(c => c.Sprite!.Name).ToList();
        Assert.Equal("map_chest_open_1", sprites[0]);
        Assert.Equal("map_chest_closed_1", sprites[1]);
        Assert.All(sprites.Skip(2), s => Assert.Equal("map_chest_grey", s));
    }

    [Fact]
    public void Buttons_show_their_stars_and_their_maps_open_or_locked_picture()
    {
        _m.Records(R("3,1,0"));
        // Stars are children 1 to 3 of the button's first child; the one at 0 is left out of the
        // count.
        int Stars(int level) => Enumerable.Range(1, 3).Count(i => _m.Button(level).GetChild(0).GetChild(i).GameObject.ActiveSelf);
        Assert.Equal(new[] { 3, 1, 0, 0 }, new[] { Stars(1), Stars(2), Stars(3), Stars(4) });
        Assert.Equal("map_level_open_1", _m.Button(3).GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("map_level_locked", _m.Button(4).GetComponent<Image>()!.Sprite!.Name);
        // Labels carry the number across all maps, so the first button of map 2 reads 41, not 1.
        Assert.Equal("41", _m.Button(41).GetChild(1).GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The number serves twice: as the index of the bad entry counted from 0, and as the last level
    /// painted counted from 1. In "3,2,1" entry 3 is missing, and level 3 is the last one painted.
    /// </summary>
    public static TheoryData<string, int> Damaged => new()
    {
        { "3,2,1", 3 },                          // a short record
        { R("3,x,2"), 1 },                       // an entry that is not a number
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_is_painted_up_to_the_bad_entry_and_left_as_it_is(string record, int painted)
    {
        // Starts from a sound map with only level 1 open, so in the short-record case an open
        // level 3 can only come from the damaged record.
        _m.Records(R("0"));
        Prefs.SetString("MAP_1_LEVEL_INFO", record);
        _m.Map.LoadAllMaps(new List<string> { record, R(""), R(""), R(""), R(""), R("") }, true, false);
        Assert.Contains(_m.B.Logs, l => l.Level == LogLevel.Warning && l.Message.StartsWith("MAP_1_LEVEL_INFO: entry " + painted, StringComparison.Ordinal));
        Assert.Equal("map_level_open_1", _m.Button(painted).GetComponent<Image>()!.Sprite!.Name);       // entry painted before
        // The broken text stays in the preferences: loading warns about it but does not repair or
        // overwrite it.
        Assert.Equal(record, Prefs.GetString("MAP_1_LEVEL_INFO"));
        Assert.Single(_m.Events("map"));
    }
}
