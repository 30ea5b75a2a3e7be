/*
 * Checks what the map does after a won level is continued: the avatar's move to the next level,
 * the claim of a chest, the coins' flight, the turn to the next map and the opening of the next
 * level's panel. A test sets the player's records, wins a level through MapBoard, calls NextLevel
 * or TakeChestReward, then advances the scene in steps that add up to the moments of interest.
 * Exact moments are read from frame numbers in the trace events, at 60 frames a second.
 */
using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Shell;

/// <summary>The map avatar's hop after a win, its two poses, and a chest claim's coins, map turn and next level panel.</summary>
[Collection("Scene")]
public sealed class AvatarAndChestTests : IDisposable
{
    private readonly MapBoard _m = new();

    public void Dispose() => _m.Dispose();

    private Transform Fox => _m.Shell.foxCharacterParent!.Transform;

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_first_win_shrinks_the_avatar_on_its_level_pops_it_up_on_the_next_and_opens_that_panel_at_2_s()
    {
        // One string per map: 40 levels passed on map 1 and four on map 2, with the 0 marking the
        // open one. That is 44 passed, so level 45 is played.
        _m.Records(MapBoard.Passed(40, "3"), MapBoard.Record("3,3,3,3,0"));
        _m.Level(45).Level(46);
        _m.PlayFromMap(45);
        _m.Win();
        _m.B.TraceLines.Clear();
        int frame = Clock.FrameCount;
        _m.Shell.NextLevel();
        var first = _m.Events("avatar").First();
        Assert.Equal((45, false), ((int)first["level"]!, (bool)first["animate"]!));   // on the level just passed

        _m.B.Run(0.45f);
        Assert.Equal(1f, Fox.LocalScale.X, 3);                                        // still standing
        // Now 0.75 s after the continue. Only an upper bound is checked, as the scale may be
        // negative here.
        _m.B.Run(0.3f);
        Assert.True(Fox.LocalScale.X < 0.99f, "shrinking from 0.5 s to 1.0 s");      // out-back dips below 0 on its way
        _m.B.Run(0.3f);
        var pop = _m.Events("avatar").Last();
        Assert.Equal((46, true), ((int)pop["level"]!, (bool)pop["animate"]!));
        // 1.0 s is 60 frames; the range allows for a frame or two of rounding.
        Assert.InRange((int)pop["frame"]! - frame, 59, 62);                           // the pop is set at 1.0 s
        Assert.Equal(0f, Fox.LocalScale.X, 3);                                        // and waits 0.2 s
        // Now 1.4 s. The upper bound lies above 1 because the pop may overshoot before it settles.
        _m.B.Run(0.35f);
        Assert.InRange(Fox.LocalScale.X, 0.01f, 1.2f);                                // popping, 1.2 s to 1.7 s
        _m.B.Run(0.3f);
        Assert.Equal(1f, Fox.LocalScale.X, 3);
        Assert.True(_m.B.Scene.RunUntil(() => _m.Events("autoPanel").Count > 0, 0.5f));
        var auto = _m.Events("autoPanel").Single();
        Assert.Equal(46, (int)auto["level"]!);
        Assert.InRange((int)auto["frame"]! - frame, 119, 122);                        // 2.0 s after the continue
    }

    [Fact]
    public void The_avatar_hangs_below_a_button_the_top_bar_would_cover_and_stays_put_for_a_level_without_a_button()
    {
        _m.Records(MapBoard.Passed(40, "3"), MapBoard.Record("3,3,3,3,0"));
        var bar = _m.Shell.mapTopBar!.Transform;
        // The argument is a zero-based index, so 44 puts the avatar on level 45.
        _m.Shell.CurrentFoxCharacterPosition(44, false);
        var pose = _m.Events("avatar").Last();
        Assert.Equal((45, 0), ((int)pose["level"]!, (int)pose["pose"]!));
        Assert.True(Fox.GetChild(0).GameObject.ActiveSelf);
        Assert.False(Fox.GetChild(1).GameObject.ActiveSelf);

        // The bar lowered over the button: the avatar hangs below it.
        var button = _m.Button(45);
        bar.Position = new Vector3(bar.Position.X, button.Position.Y + 60, 0);
        _m.Shell.CurrentFoxCharacterPosition(44, false);
        Assert.Equal(1, (int)_m.Events("avatar").Last()["pose"]!);
        Assert.False(Fox.GetChild(0).GameObject.ActiveSelf);
        Assert.True(Fox.GetChild(1).GameObject.ActiveSelf);
        // The offset is (-10 - 130) / 2 = -70, so the avatar stands 70 below the button's
        // position.
        Assert.Equal(button.Position.Y + (-10 - 130) / 2f, Fox.Position.Y, 2);

        var at = Fox.Position;
        int lines = _m.Events("avatar").Count;
        // Index -1 has no button: the avatar must not move and no event may be written, hence the
        // count taken before.
        _m.Shell.CurrentFoxCharacterPosition(-1, true);
        Assert.Equal(at, Fox.Position);
        Assert.Equal(lines, _m.Events("avatar").Count);
    }

    [Fact]
    public void With_every_level_passed_the_avatar_stands_on_the_last_level_of_the_last_open_map()
    {
        _m.Records(MapBoard.Passed(40, "3"));
        int all = PlayfabManager.instance.LAST_OPEN_MAP_NUM * MapManager.LevelsPerMap;
        // As a zero-based index this is one past the last level, so the avatar falls back to the
        // last one and the event names level "all", not "all" + 1.
        _m.Shell.CurrentFoxCharacterPosition(all, true);
        Assert.Equal(all, (int)_m.Events("avatar").Last()["level"]!);
        Assert.Same(_m.Map.maps[^1].Transform, Fox.Parent);
    }

    /// <summary>Map 1 passed, map 2 up to <paramref name="tenth"/> - 1; the tenth level won and continued, its chest giving <paramref name="coins"/>.</summary>
    private void WinTenth(int tenth, int coins)
    {
        // Map 2 starts at level 41, so tenth 50 leaves 9 levels passed before it and tenth 80
        // leaves 39.
        int before = tenth - 41;
        _m.Records(MapBoard.Passed(40, "3"), MapBoard.Record(MapBoard.Passed(before, "3") + ",0"));
        // A percentage of 100 on a single coin reward fixes what the chest gives, so the tests can
        // reckon with exact coins.
        PlayfabManager.instance.chestpacks_json = new ChestPacks { chestpacks = new ChestPacksContent { COIN_1_PERCENTAGE = 100, COIN_1_VALUE = coins } };
        _m.Level(tenth).Level(tenth + 1);
        _m.PlayFromMap(tenth);
        _m.Win();
        _m.Shell.NextLevel();
        Assert.True(_m.B.Scene.RunUntil(() => _m.Shell.IsShown(_m.Shell.chestPanel), 3), "the chest panel did not open");
        _m.B.Run(0.5f);
        Assert.Empty(_m.Events("autoPanel"));                                         // no level panel after a tenth level
        // Later checks use Single, so events from the win must not be left in the trace.
        _m.B.TraceLines.Clear();
    }

    [Fact]
    public void A_claim_flies_twenty_coins_of_two_for_fifty_and_the_last_shows_the_balance_then_the_next_panel_opens_at_3_2_s()
    {
        WinTenth(50, 50);
        int balance = _m.Player.playerVirtualCurrency;
        int shown = int.Parse(_m.Shell.mapCoinText!.Text, CultureInfo.InvariantCulture);
        // The reward is in the balance before the claim; the text on the map lags behind it by 50.
        Assert.Equal(balance - 50, shown);                                            // the counter waits for the coins
        int frame = Clock.FrameCount;
        _m.Shell.TakeChestReward();
        var claim = _m.Events("chestClaim").Single();
        // Chests count from 0, one for ten levels, so level 50 has chest 4. Twenty coins of 2 make
        // just 40, which is why the last coin writes the full balance instead of adding its step.
        Assert.Equal((4, 20, 2), ((int)claim["chest"]!, (int)claim["coins"]!, (int)claim["step"]!));
        Assert.True(_m.Shell.panelWhileCoinAnimation!.ActiveSelf);
        Assert.False(_m.Shell.mapViewScroll!.Horizontal);

        // The back key and the claim button during the claim: the coins fly once.
        _m.PressBack();
        _m.Shell.TakeChestReward();
        Assert.Single(_m.Events("chestClaim"));

        _m.B.Run(0.55f);                                                              // the first coin landed at 0.5 s
        Assert.Equal(Dec(shown + 2), _m.Shell.mapCoinText.Text);
        // With the first coin at 0.5 s and the twentieth at 2.4 s, they land 0.1 s apart. The
        // clock now stands at 2.55 s, after the last.
        _m.B.Run(2.0f);                                                               // the last lands at 2.4 s
        Assert.Equal(Dec(balance), _m.Shell.mapCoinText.Text);
        Assert.Equal(Dec(balance), _m.Shell.mapCoinTextBG!.Text);
        Assert.Equal(balance, _m.Player.playerVirtualCurrency);
        Assert.All(_m.Shell.coinsParent!.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));

        Assert.True(_m.B.Scene.RunUntil(() => _m.Events("autoPanel").Count > 0, 1.5f));
        var auto = _m.Events("autoPanel").Single();
        Assert.Equal(51, (int)auto["level"]!);
        // 3.2 s at 60 frames a second is frame 192.
        Assert.InRange((int)auto["frame"]! - frame, 191, 194);                        // 3.2 s after the claim
        Assert.False(_m.Shell.panelWhileCoinAnimation.ActiveSelf);
        Assert.True(_m.Shell.mapViewScroll.Horizontal);
    }

    [Fact]
    public void After_a_maps_fourth_chest_the_map_turns_at_2_75_s_and_the_next_maps_first_panel_opens_at_4_34_s()
    {
        WinTenth(80, 10);
        // The map index is zero-based: 1 is map 2, which holds levels 41 to 80.
        Assert.Equal(1, _m.Map.activeMapIndex);
        int frame = Clock.FrameCount;
        _m.Shell.TakeChestReward();
        Assert.Equal((7, 10, 1), ((int)_m.Events("chestClaim").Single()["chest"]!, (int)_m.Events("chestClaim").Single()["coins"]!, (int)_m.Events("chestClaim").Single()["step"]!));
        // The checks at 2.7 s and 2.8 s enclose the turn at 2.75 s.
        _m.B.Run(2.7f);
        Assert.Equal(1, _m.Map.activeMapIndex);
        _m.B.Run(0.1f);
        Assert.Equal(2, _m.Map.activeMapIndex);                                       // the turn began at 2.75 s
        Assert.True(_m.B.Scene.RunUntil(() => _m.Events("autoPanel").Count > 0, 2f));
        var auto = _m.Events("autoPanel").Single();
        Assert.Equal(81, (int)auto["level"]!);
        // 4.34 s is about frame 260.
        Assert.InRange((int)auto["frame"]! - frame, 259, 262);                        // 4.34 s after the claim
    }

    [Fact]
    public void A_page_turn_by_the_player_before_2_75_s_stops_the_automatic_turn()
    {
        WinTenth(80, 10);
        _m.Shell.TakeChestReward();
        _m.B.Run(1f);
        _m.Map.MoveForward();                                                          // clears the pending turn
        Assert.False(_m.Shell.CanLoadNextMap);
        _m.B.Run(1f);
        // Read at 2 s, a second after the player's turn, and compared at 3 s, so the span covers
        // the 2.75 s at which the automatic turn would come.
        int active = _m.Map.activeMapIndex;
        _m.B.Run(1f);
        Assert.Equal(active, _m.Map.activeMapIndex);
    }
}
