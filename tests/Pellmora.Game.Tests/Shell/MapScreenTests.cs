/*
 * Drives the map screen in a scene that a MapBoard sets up, and checks paging, the arrows, the
 * scroll position and the avatar. A test feeds player records through Records, calls a method of
 * the map, lets Run advance the game clock, and then reads the scene objects. Run times are picked
 * just before or just after the expected moment, so a change to a transition's length has to be
 * matched here.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Shell;

/// <summary>Paging between maps on the fixed clock, the scroll to the next level and the arrows.</summary>
[Collection("Scene")]
public sealed class MapScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// board. The "Scene" collection keeps its tests from running in parallel, which matters
    /// because managers are reached through static instances.
    /// </summary>
    private readonly MapBoard _m = new();

    public void Dispose() => _m.Dispose();

    [Fact]
    public void Paging_moves_for_0_4_s_covers_for_0_25_s_and_uncovers_for_0_25_s_with_the_button_blocked_until_the_cover()
    {
        _m.Records(MapBoard.Record(""));
        var map = _m.Map;
        var cover = map.fadeInOutPanel!;
        map.MoveForward();
        Assert.False(map.moveForwardBtn!.Interactable);
        // 0.38 s is just short of the 0.4 s slide. The later runs bring the total to 0.43 s (cover
        // just started), 0.67 s (past 0.4 + 0.25) and 0.94 s (past 0.9, the end of the
        // uncovering).
        _m.B.Run(0.38f);
        Assert.False(cover.GameObject.ActiveSelf);                        // still sliding
        Assert.True(map.maps[0].ActiveSelf);
        _m.B.Run(0.05f);
        Assert.True(cover.GameObject.ActiveSelf);                         // the cover comes
        Assert.InRange(cover.Color.A, 0f, 0.5f);
        Assert.False(map.moveForwardBtn.Interactable);
        _m.B.Run(0.24f);
        Assert.True(map.moveForwardBtn.Interactable);                     // covered: the new map is up
        Assert.True(map.maps[1].ActiveSelf);
        Assert.False(map.maps[0].ActiveSelf);
        Assert.Equal(1, (int)_m.Events("map").Last()["active"]!);
        _m.B.Run(0.27f);
        Assert.False(cover.GameObject.ActiveSelf);                        // uncovered and out of the way
        Assert.Equal(0f, cover.Color.A, 3);
    }

    [Theory]
    [InlineData(5, true, 0)]    // forward from map 6: map 1
    [InlineData(0, false, 5)]   // back from map 1: map 6
    [InlineData(2, true, 3)]
    [InlineData(2, false, 1)]
    public void Paging_wraps_around_the_maps(int from, bool forward, int to)
    {
        _m.Records(MapBoard.Record(""));
        _m.Map.activeMapIndex = from;
        if (forward) _m.Map.MoveForward(); else _m.Map.MoveBackward();
        // One second outlasts the whole 0.9 s transition, so the index and the active map are
        // final when read.
        _m.B.Run(1f);
        Assert.Equal(to, _m.Map.activeMapIndex);
        Assert.True(_m.Map.maps[to].ActiveSelf);
        // Counting the active maps also proves that the map left behind was switched off.
        Assert.Equal(1, _m.Map.maps.Count(m => m.ActiveSelf));
    }

    /// <summary>
    /// The cases fit p = 0.5 + localX / 4416, with p below 0.15 becoming 0 and p above 0.85
    /// becoming 1. For example -1500 gives 0.5 - 0.3397 = 0.1603 and is kept, while 1600 gives
    /// 0.862 and snaps to 1.
    /// </summary>
    [Theory]
    [InlineData(-2208f, 0f)]
    [InlineData(-1546f, 0f)]                 // p at 0.15: the left end
    [InlineData(-1500f, 0.16032609f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1545.6f, 0.85f)]             // p = 0.85 stays
    [InlineData(1600f, 1f)]                  // above 0.85: the right end
    public void The_scroll_to_a_button_snaps_near_either_end(float localX, float expected)
    {
        Assert.Equal(expected, MapManager.SnappedPosition(localX), 4);
    }

    [Theory]
    [InlineData(0, 0.95f, true, false)]
    [InlineData(0, 0.05f, false, false)]     // the first map has no left arrow
    [InlineData(2, 0.05f, false, true)]
    [InlineData(2, 0.9f, true, false)]
    [InlineData(2, 0.5f, false, false)]
    [InlineData(5, 0.95f, false, false)]     // the last open map has no right arrow
    public void The_arrows_show_at_the_ends_of_a_map(int mapIndex, float p, bool right, bool left)
    {
        _m.Records(MapBoard.Record(""));
        _m.Map.activeMapIndex = mapIndex;
        _m.Shell.mapViewScroll!.NormalizedPosition = new System.Numerics.Vector2(p, 0);
        _m.Map.FindMapContentNormalizedPosition();
        // The arrows fade, so the test waits 0.35 s before it expects full alpha.
        _m.B.Run(0.35f);
        Assert.Equal(right, _m.Shell.rightMapArrow!.GameObject.ActiveSelf);
        Assert.Equal(left, _m.Shell.leftMapArrow!.GameObject.ActiveSelf);
        if (right) Assert.Equal(1f, _m.Shell.rightMapArrow.Color.A, 3);
    }

    [Fact]
    public void The_map_scrolls_to_the_next_level_and_the_arrow_follows()
    {
        // A record holds one entry per level: 39 passed levels and a 0 make level 40 the next one
        // to play.
        _m.Records(MapBoard.Passed(39, "3") + ",0");
        Assert.Equal(1f, _m.Shell.mapViewScroll!.NormalizedPosition.X, 3);     // level 40 lies at the right end
        _m.B.Run(0.35f);
        Assert.True(_m.Shell.rightMapArrow!.GameObject.ActiveSelf);
        _m.Records(MapBoard.Record("0"));
        Assert.Equal(0f, _m.Shell.mapViewScroll.NormalizedPosition.X, 3);
    }

    [Fact]
    public void With_everything_passed_paging_shows_the_avatar_on_the_last_open_map_only()
    {
        int maps = PlayfabManager.instance.LAST_OPEN_MAP_NUM;
        // One full record per open map, 40 levels each, leaves no next level, so the avatar's
        // place falls back to the last open map.
        var all = Enumerable.Repeat(MapBoard.Passed(40, "2"), maps).ToArray();
        _m.Records(all);
        Assert.Equal(maps * 40, _m.Map.totalPassedLevels);
        Assert.Equal(maps - 1, _m.Map.AvatarMap());
        // Starting one map earlier makes the first step land on the last open map and the second
        // wrap round to map 0, where the avatar must be hidden.
        _m.Map.activeMapIndex = maps - 2;
        _m.Map.MoveForward();
        _m.B.Run(1f);
        Assert.Equal(maps - 1, _m.Map.activeMapIndex);
        Assert.True(_m.Shell.foxCharacterParent!.ActiveSelf);
        _m.Map.MoveForward();
        _m.B.Run(1f);
        Assert.Equal(0, _m.Map.activeMapIndex);
        Assert.False(_m.Shell.foxCharacterParent.ActiveSelf);
        Assert.Equal((maps * 40).ToString(System.Globalization.CultureInfo.InvariantCulture), _m.Map.CounterText());
    }

    [Fact]
    public void An_idle_map_changes_nothing_it_draws_from_frame_to_frame()
    {
        _m.Records(MapBoard.Record("3,2,0"));
        // The first second lets entry animations end; after that, a tween still running on the map
        // would make the two draw lists differ.
        _m.B.Run(1f);
        var first = new DrawList();
        DrawListBuilder.Build(_m.B.Scene, first);
        _m.B.Run(0.5f);
        var second = new DrawList();
        DrawListBuilder.Build(_m.B.Scene, second);
        Assert.Equal(first.Items, second.Items);
    }
}
