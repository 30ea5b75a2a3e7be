/*
 * Drives the game's shell through simulated scene time, from a click on a map level into play and
 * back, and checks panels, lives, music and trace events. A typical test writes progress records,
 * registers the text of the levels it plays, acts through the fixture and then runs the scene so
 * that timed steps can finish. Records must come before clicks, since they decide which levels are
 * open. Trace events pile up until the trace is cleared, which writing records also does, so a
 * count covers only what came after. The managers are static instances, hence the shared "Scene"
 * collection, whose tests do not run in parallel.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Shell;

/// <summary>From the map into a level and every way back.</summary>
[Collection("Scene")]
public sealed class LevelFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so lives, records and trace lines start
    /// fresh with this field and end with Dispose.
    /// </summary>
    private readonly MapBoard _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>Map 1 passed, map 2 open up to level 45.</summary>
    private MapBoard OnMap2() => _m.Records(MapBoard.Passed(40, "3"), MapBoard.Record("3,3,3,3,0"));

    [Fact]
    public void A_level_button_opens_its_panel_with_title_stars_and_play()
    {
        // Levels 41 to 44 hold 3 stars, 45 holds "0" (open) and 46 onwards "-1" (locked). Level 44
        // is therefore a replay, and the panel event must report its 3 stars.
        OnMap2();
        _m.Level(44);
        _m.ClickLevel(44);
        _m.B.Run(0.4f);
        Assert.True(_m.Shell.IsShown(_m.Shell.levelPanel));
        Assert.Equal("Level 44", _m.Shell.levelText!.Text);
        Assert.Equal(44, _m.Map.selectedLevelIndex);
        var line = Assert.Single(_m.Events("levelpanel"));
        Assert.Equal(3, (int)line["stars"]!);
        // The label is reached by child position, so reordering the children of the level panel
        // breaks this line even when the panel looks right.
        var playLabel = _m.Shell.levelPanel!.Transform.GetChild(0).GetChild(0).GetChild(6).GetChild(1).GetChild(1).GetComponent<Label>()!;
        Assert.Equal("Play", playLabel.Text);
        _m.ClickLevel(46);                                                   // locked: nothing
        // Still the one event from level 44: the click on 46 added none.
        Assert.Single(_m.Events("levelpanel"));
    }

    [Fact]
    public void Play_builds_the_level_one_second_later_behind_the_loading_screen_with_a_hint()
    {
        OnMap2();
        _m.Level(45);
        _m.ClickLevel(45);
        _m.B.Run(0.4f);
        // Taken before PlayLevel, because the one-second delay is measured from that call.
        float start = Clock.Time;
        _m.Map.PlayLevel();
        var loading = _m.Shell.loadingPanel!;
        Assert.True(loading.ActiveSelf);
        Assert.StartsWith("<sprite=0>", _m.Shell.hintText!.Text);
        // The hint is a sprite tag followed by one entry of Hints. The tag is cut off by its
        // length, so whichever hint was picked can be looked up in the list.
        Assert.Contains(_m.Shell.hintText.Text["<sprite=0>".Length..], ShellPanels.Hints);
        Assert.Equal(0f, loading.GetComponent<Image>()!.Color.A);
        _m.B.Run(0.2f);
        Assert.Equal(1f, loading.GetComponent<Image>()!.Color.A, 3);      // faded in over 0.2 s
        Assert.True(_m.Map.isInGame);
        Assert.False(_m.Shell.mapView!.ActiveSelf);
        Assert.True(_m.B.Scene.RunUntil(() => _m.Events("enter").Count > 0, 3));
        // The scene moves in steps, so the moment is not exact: 1 ms early is allowed for
        // rounding, and 2.5 sixtieths of a second (about 0.042 s) late.
        Assert.InRange(Clock.Time - start, 1f - 1e-3f, 1f + 2.5f / 60);
        var enter = _m.Events("enter").Single();
        Assert.Equal(45, (int)enter["level"]!);
        Assert.True((bool)enter["life"]!);
        // Entering costs one of the five lives, and the selection goes back to -1, meaning no
        // level is selected.
        Assert.Equal(4, _m.Player.playerLife);
        Assert.Equal(-1, _m.Map.selectedLevelIndex);
        Assert.True(_m.B.Scene.RunUntil(() => !loading.ActiveSelf, 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]   // a count below zero is no life either
    public void Play_without_a_life_opens_the_more_lives_panel_instead(int lives)
    {
        OnMap2();
        _m.Level(45);
        // Set before the click: the level panel may still open, and it is PlayLevel that turns the
        // player away.
        _m.Player.playerLife = lives;
        _m.ClickLevel(45);
        _m.B.Run(0.4f);
        _m.Map.PlayLevel();
        // Longer than the one-second loading delay, so a level wrongly started would have left its
        // "enter" event by now.
        _m.B.Run(1.5f);
        Assert.False(_m.Map.isInGame);
        Assert.True(_m.Shell.IsShown(_m.Shell.moreLivesPanel));
        // The count is shown as it is, so the second case reads "-1" and is not raised to 0.
        Assert.Equal(lives.ToString(System.Globalization.CultureInfo.InvariantCulture), _m.Shell.moreLivesCountText!.Text);
        Assert.Empty(_m.Events("enter"));
        _m.PressBack();                                                      // row 7 closes it
        _m.B.Run(0.4f);
        Assert.False(_m.Shell.IsShown(_m.Shell.moreLivesPanel));
    }

    [Fact]
    public void A_level_that_does_not_ship_opens_coming_soon_without_goals_life_or_loading()
    {
        OnMap2();
        // Every map level ships: read the levels from an empty folder, as if 45's file were missing.
        var root = ResourceStore.Root;
        var empty = Directory.CreateTempSubdirectory("pellmora-nolevels").FullName;
        try
        {
            // Both the click and the run must happen while the root points at the empty folder,
            // because the level is looked up during them.
            ResourceStore.Root = empty;
            _m.ClickLevel(45);
            _m.B.Run(0.4f);
        }
        finally
        {
            // The root is static and outlives this test. It is put back even when a step throws,
            // and before the folder is deleted, so nothing later reads from a folder that is gone.
            ResourceStore.Root = root;
            Directory.Delete(empty, true);
        }
        Assert.True(_m.Shell.IsShown(_m.Shell.comingsoonPanel));
        Assert.False(_m.Shell.IsShown(_m.Shell.levelPanel));
        Assert.False(_m.Shell.loadingPanel!.ActiveSelf);
        Assert.Equal(5, _m.Player.playerLife);
        Assert.Empty(_m.Events("levelpanel"));
    }

    [Fact]
    public void A_level_that_cannot_be_built_goes_back_to_the_map_without_costing_a_life()
    {
        OnMap2();
        // The text is registered, so the level counts as present and its panel opens; it fails
        // only when Play tries to build it. That sets this case apart from a missing level, which
        // never gets as far as Play.
        _m.B.Register(45, 1, "{ this is not a level");
        _m.ClickLevel(45);
        _m.B.Run(0.4f);
        _m.Map.PlayLevel();
        _m.B.Run(1.5f);
        Assert.False(_m.Map.isInGame);
        Assert.True(_m.Shell.mapView!.ActiveSelf);
        Assert.False(_m.Shell.loadingPanel!.ActiveSelf);
        // The life is still there because no "enter" event came: the way out is traced as "failed"
        // instead.
        Assert.Equal(5, _m.Player.playerLife);
        Assert.Equal("failed", (string?)_m.Events("exit").Single()["via"]);
        Assert.Empty(_m.Events("enter"));
    }

    [Fact]
    public void Continue_after_a_win_shows_the_map_without_teardown_and_opens_the_next_panel_2_s_later()
    {
        OnMap2();
        // Level 46 needs a text too, since its panel is the one that opens after the win.
        _m.Level(45).Level(46);
        _m.PlayFromMap(45);
        _m.Win();
        Assert.Equal(5, _m.Player.playerLife);                               // the win gave the life back
        // Drops the "levelpanel" event left by opening level 45, which would otherwise satisfy the
        // checks below at once.
        _m.B.TraceLines.Clear();
        float start = Clock.Time;
        _m.Shell.NextLevel();
        Assert.False(_m.Map.isInGame);
        Assert.True(_m.Shell.mapView!.ActiveSelf);
        Assert.NotEqual(0, _m.B.Game.collectedCardHolder.ChildCount);       // the board stays until the next Play
        Assert.Equal("continue", (string?)_m.Events("exit").Single()["via"]);
        // Only the four earlier entries are compared, so the check does not depend on how many
        // stars the win gave level 45.
        Assert.StartsWith("3,3,3,3,", Prefs.GetString("MAP_2_LEVEL_INFO"));
        // Checked from both sides: nothing after 1.9 s, then the event within the next 0.3 s.
        _m.B.Run(1.9f);
        Assert.Empty(_m.Events("levelpanel"));
        Assert.True(_m.B.Scene.RunUntil(() => _m.Events("levelpanel").Count > 0, 0.3f));
        Assert.InRange(Clock.Time - start, 2f - 1e-3f, 2.1f);
        Assert.Equal(46, (int)_m.Events("levelpanel").Single()["level"]!);
    }

    [Fact]
    public void After_a_tenth_level_the_continue_opens_no_level_panel()
    {
        // Nine passed entries and a "0" make level 50, the tenth of map 2, the frontier.
        _m.Records(MapBoard.Passed(40, "3"), MapBoard.Passed(9, "3") + ",0");
        _m.Level(50);
        _m.PlayFromMap(50);
        _m.Win();
        _m.B.TraceLines.Clear();
        _m.Shell.NextLevel();
        // Runs past the 2 s after which an ordinary continue opens the next panel, so the empty
        // list means that none is coming.
        _m.B.Run(3f);
        Assert.Empty(_m.Events("levelpanel"));
    }

    [Fact]
    public void After_a_tenth_level_its_chest_opens_with_its_reward_and_the_claim_shows_the_coins()
    {
        _m.Records(MapBoard.Passed(40, "3"), MapBoard.Passed(9, "3") + ",0");
        // COIN_1 gets the whole 100 percent, so the draw can only give 150 coins and the test
        // needs no fixed random seed.
        PlayfabManager.instance.chestpacks_json = new ChestPacks { chestpacks = new ChestPacksContent { COIN_1_PERCENTAGE = 100, COIN_1_VALUE = 150 } };
        _m.Level(50);
        _m.PlayFromMap(50);
        _m.Win();
        // Read after the win, so that the 150 coins of the chest are the only difference compared
        // below.
        int coins = _m.Player.playerVirtualCurrency;
        _m.Shell.NextLevel();
        _m.B.Run(1f);
        var chest = _m.Events("chest").Single();
        // Chests count from 0, one for every ten levels: 50 passed levels make five chests, and
        // the newest has index 4.
        Assert.Equal((4, true, 150), ((int)chest["index"]!, (bool)chest["opened"]!, (int)chest["coins"]!));
        Assert.True(_m.Shell.chestPanel!.ActiveSelf);
        var slot = _m.Shell.chestRewardGameobjects[0]!.Transform;
        Assert.Equal("150", slot.GetChild(1).GetComponent<Label>()!.Text);
        // The chest is stored as taken when it opens, before TakeChestReward is called; the coins
        // on the map rise only with the claim.
        Assert.Equal("4,", Prefs.GetString("TAKEN_CHEST_INDEXES"));
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), _m.Shell.mapCoinText!.Text); // raised by the claim
        _m.Shell.TakeChestReward();
        _m.B.Run(2.6f);                                                      // the 20 coins land by 2.4 s
        Assert.False(_m.Shell.chestPanel.ActiveSelf);
        Assert.Equal((coins + 150).ToString(System.Globalization.CultureInfo.InvariantCulture), _m.Shell.mapCoinText.Text);
        Assert.Same(_m.Map.activeChestSprites[1], _m.Map.chests[4].Sprite);
    }

    [Fact]
    public void Home_in_the_pause_menu_tears_the_level_down_and_keeps_the_life_spent()
    {
        OnMap2();
        _m.Level(45);
        _m.PlayFromMap(45);
        _m.Shell.OpenCloseInGameSetttings();
        _m.B.Run(0.25f);
        Assert.True(_m.Shell.inGameSettingsCover!.ActiveSelf);
        Assert.Equal(ButtonManager.PauseBackdropAlpha, _m.Shell.inGameSettingsCover.GetComponent<Image>()!.Color.A, 3);
        _m.Shell.OnBackToMap();
        _m.B.Run(0.3f);
        Assert.False(_m.Map.isInGame);
        Assert.False(_m.Shell.inGameSettingsCover.ActiveSelf);
        // Home empties the field, unlike continue after a win, which leaves the board standing.
        Assert.Equal(0, _m.B.Game.fieldCardsParent.ChildCount);
        Assert.Equal(4, _m.Player.playerLife);
        Assert.Equal("home", (string?)_m.Events("exit").Single()["via"]);
        // Leaving through Home also closes the pause menu, so the trace holds an opening and a
        // closing, in that order.
        Assert.Equal(new[] { true, false }, _m.Events("pause").Select(e => (bool)e["open"]!));
        Assert.True(_m.Shell.gameLobby!.ActiveSelf);
    }

    [Fact]
    public void Exit_asks_first_then_giving_up_shows_level_failed_whose_close_returns_to_the_map()
    {
        OnMap2();
        _m.Level(45);
        _m.PlayFromMap(45);
        _m.Shell.OpenCloseInGameSetttings();
        _m.B.Run(0.25f);
        _m.Shell.OnClick_InGameExit();
        _m.B.Run(0.4f);
        Assert.True(_m.Shell.IsShown(_m.Shell.exitLevelPanel));
        // The result is recorded as lost here, but the level is left only when the failed panel
        // closes, which is when the "exit" event comes.
        _m.Shell.OnClick_EndGame();
        _m.B.Run(0.4f);
        Assert.True(_m.Shell.IsShown(_m.Shell.levelFailedPanel));
        Assert.Equal("Level 45", _m.Shell.levelFailedTitle!.Text);
        Assert.Equal("Select boosters", _m.Shell.levelFailedBoostCaption!.Text);
        Assert.False((bool)_m.Events("result").Single()["won"]!);
        _m.Shell.CloseLevelFailedPanel();
        _m.B.Run(0.4f);
        Assert.False(_m.Map.isInGame);
        Assert.False(_m.Shell.inGameSettingsCover!.ActiveSelf);            // the pause cover went with the level
        Assert.False(_m.Shell.IsShown(_m.Shell.levelFailedPanel));
        Assert.Equal("close", (string?)_m.Events("exit").Single()["via"]);
        _m.Shell.GameEndPopupCloseButton(null);                            // a second close does nothing
        Assert.Single(_m.Events("exit"));
    }

    [Fact]
    public void Retry_on_the_level_failed_panel_plays_the_level_again()
    {
        OnMap2();
        _m.Level(45);
        _m.PlayFromMap(45);
        _m.Shell.OnClick_EndGame();
        _m.B.Run(0.4f);
        _m.Shell.RetryLevel();
        // The trace is not cleared after PlayFromMap, so the first "enter" is the original play
        // and the second, at index 1, is the retry.
        Assert.True(_m.B.Scene.RunUntil(() => _m.Events("enter").Count == 2, 2));
        Assert.Equal(45, (int)_m.Events("enter")[1]["level"]!);
        Assert.False(_m.Shell.IsShown(_m.Shell.levelFailedPanel));
    }

    [Fact]
    public void Giving_up_from_the_buy_cards_popup_keeps_the_result_line_and_shows_level_failed()
    {
        OnMap2();
        // Card "a" (10) can go on the opened 9, just as 5 goes on 4 in the fixture's small level.
        // That leaves "b" (2) against a 10 with no move, which brings up the offer to buy cards.
        _m.B.Register(45, 1, new Board.LevelText(deckCount: -1, openedCard: 9)
            .Card("a", Board.LevelText.Fixed(10, 1), 0, 0, true).Card("b", Board.LevelText.Fixed(2, 2), 400, 0, true));
        _m.PlayFromMap(45);
        _m.B.Tap("a");
        Assert.True(_m.B.Scene.RunUntil(() => _m.Shell.IsBuyCardsPopupShown, 2));
        // The first purchase closes the popup. The panel is then filled again to read the next
        // offer, whose price has risen to twice REQUIRED_COIN_FOR_RESUME_GAME.
        _m.B.Game.BuyExtraCard();
        _m.B.Scene.RunUntil(() => !_m.Shell.IsBuyCardsPopupShown, 2);
        _m.Shell.InitBuyCardsPanel();
        Assert.Equal("Buy 5 cards to continue the level", _m.Shell.buyMoreCardsDescriptionText!.Text);
        Assert.Equal("+5 Cards", _m.Shell.buyCardsCountText!.Text);
        Assert.Equal((2 * _m.B.Settings.REQUIRED_COIN_FOR_RESUME_GAME).ToString(System.Globalization.CultureInfo.InvariantCulture), _m.Shell.buyCardsPriceText!.Text);
        _m.Shell.GiveUpFromBuyCards();
        _m.B.Run(0.4f);
        Assert.False((bool)_m.Events("result").Single()["won"]!);
        Assert.True(_m.Shell.IsShown(_m.Shell.levelFailedPanel));
    }

    [Fact]
    public void Closing_the_last_open_level_brings_coming_soon_0_35_s_later()
    {
        // Must be set before Records, which reads it to decide how many maps to write. With one
        // map, level 40 is the last open level.
        PlayfabManager.instance.LAST_OPEN_MAP_NUM = 1;
        _m.Records(MapBoard.Passed(39, "3") + ",0");
        _m.Level(40);
        _m.PlayFromMap(40);
        _m.B.Game.NextLevel();                                               // won (level 40 ships a second part)
        _m.B.Run(0.5f);
        Assert.True(_m.Shell.IsShown(_m.Shell.winPanel));
        _m.Shell.GameEndPopupCloseButton(_m.Shell.winPanel);
        var soon = _m.Shell.comingsoonPanel!;
        var window = soon.Transform.GetChild(0);
        // Just short of the 0.35 s delay, so the window still waits at its starting height; 0.4 s
        // later it has slid to 0.
        _m.B.Run(0.33f);
        Assert.Equal(_m.Shell.WindowWaitingY, window.LocalPosition.Y, 1);  // waiting for its delay
        _m.B.Run(0.4f);
        Assert.True(_m.Shell.IsShown(soon));
        Assert.Equal(0f, window.LocalPosition.Y, 1);
    }

    [Fact]
    public void Back_to_the_map_without_lives_leaves_the_board_and_does_nothing_outside_a_level()
    {
        OnMap2();
        _m.Level(45);
        _m.PlayFromMap(45);
        // No life count is set up here: the call itself takes the player out of the level and
        // traces "nolife".
        _m.Shell.BackToMainMenuIfNoLife();
        Assert.False(_m.Map.isInGame);
        Assert.True(_m.Shell.mapView!.ActiveSelf);
        Assert.NotEmpty(_m.B.FieldCards);                                    // not torn down
        Assert.Equal("nolife", (string?)_m.Events("exit").Single()["via"]);
        _m.Shell.BackToMainMenuIfNoLife();                                   // on the map: nothing
        Assert.Single(_m.Events("exit"));
    }

    [Fact]
    public void The_map_plays_its_tune_and_a_level_its_own()
    {
        var audio = AudioPlayer.instance;
        // Has to be checked before any level is played, because entering one stops this tune.
        Assert.True(audio.menuMusic!.IsPlaying);                             // the game opened on the map
        OnMap2();
        _m.Level(45);
        _m.PlayFromMap(45);
        Assert.False(audio.menuMusic.IsPlaying);
        Assert.True(audio.inGameBackgroundSound!.IsPlaying);
        _m.Shell.OpenCloseInGameSetttings();
        _m.B.Run(0.25f);
        _m.Shell.OnBackToMap();
        // No scene time runs after OnBackToMap, so the music must have changed within that call.
        Assert.True(audio.menuMusic.IsPlaying);
        Assert.False(audio.inGameBackgroundSound.IsPlaying);
    }
}
