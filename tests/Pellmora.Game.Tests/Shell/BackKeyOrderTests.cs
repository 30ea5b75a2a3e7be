/*
 * Checks which row of the back key's order answers a press and what that row does. Each fixture
 * brings the game into one state, on the map or in a level, and stores a check to run later; the
 * shared tail then presses back once, compares the row in the trace and runs the check. Two
 * further tests cover a missing panel and two presses in a row.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Shell;

/// <summary>The back key's order, one fixture per row the game has: the row that takes the key and what it does.</summary>
[Collection("Scene")]
public sealed class BackKeyOrderTests : IDisposable
{
    private readonly MapBoard _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Map 1 is passed and 45 is the open level on map 2. The trace is cleared last, so that the
    /// checks see just what follows.
    /// </summary>
    private void InLevel()
    {
        _m.Records(MapBoard.Passed(40, "3"), MapBoard.Record("3,3,3,3,0"));
        _m.Level(45);
        _m.PlayFromMap(45);
        _m.B.TraceLines.Clear();
    }

    private void OnMap() => _m.Records(MapBoard.Record("3,2,0"));

    /// <summary>
    /// The number that starts a label is the expected row, and the whole label selects the case
    /// below. A new label needs its own case, or it falls into the default.
    /// </summary>
    public static TheoryData<string> Rows => new()
    {
        "2 coming soon", "7 more lives on the map", "7 more lives in a level", "18 level panel", "18 goal explanation",
        "19 buy cards", "20 level failed", "21 win", "23 armed power-up", "23 armed power-up, input closed",
        "24 pause", "24 unpause", "25 quit question", "25 answer no",
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_takes_the_key_and_does_its_part(string fixture)
    {
        int row = int.Parse(fixture.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        var bm = _m.Shell;
        // Assigned in the switch but called after the press, so a check describes the state the
        // key leaves behind.
        Action check;
        switch (fixture)
        {
            case "2 coming soon":
                OnMap();
                bm.SlidePanelWithoutDelay(bm.comingsoonPanel);
                check = () => Assert.False(bm.IsShown(bm.comingsoonPanel));
                break;
            case "7 more lives on the map":
                OnMap();
                bm.InitializeMoreLivesPanel();
                check = () => { Assert.False(bm.IsShown(bm.moreLivesPanel)); Assert.Empty(_m.Events("exit")); };
                break;
            case "7 more lives in a level":
                InLevel();
                bm.InitializeMoreLivesPanel();
                // The same row acts by place: on the map it closes the panel, while in a level it
                // also leaves the level, with one exit event.
                check = () => { Assert.False(_m.Map.isInGame); Assert.Equal("close", (string?)_m.Events("exit").Single()["via"]); };
                break;
            case "18 level panel":
                OnMap();
                _m.Level(3);
                _m.ClickLevel(3);
                check = () => { Assert.False(bm.IsShown(bm.levelPanel)); Assert.False(bm.IsShown(bm.exitGamePanel)); };
                break;
            case "18 goal explanation":
                OnMap();
                _m.Level(3);
                _m.ClickLevel(3);
                _m.B.Run(0.4f);
                bm.ShowGoalInfoPanel(GoalsManager.GoalType.ClearAllCards, null, "GoalType.ClearAllCards");
                check = () => { Assert.False(bm.IsShown(bm.goalInfoPanel)); Assert.True(bm.IsShown(bm.levelPanel)); };
                break;
            case "19 buy cards":
                InLevel();
                bm.ShowBuyCardsPopup(0);
                // The row takes the key and changes nothing: the popup stays and the level goes
                // on.
                check = () => { Assert.True(bm.IsBuyCardsPopupShown); Assert.True(_m.Map.isInGame); };
                break;
            case "20 level failed":
                InLevel();
                bm.OnClick_EndGame();
                check = () => { Assert.False(_m.Map.isInGame); Assert.False(bm.IsShown(bm.levelFailedPanel)); };
                break;
            case "21 win":
                InLevel();
                _m.Win();
                // Winning writes events of its own; without them the exit event found afterwards
                // can come just from the key.
                _m.B.TraceLines.Clear();
                check = () => { Assert.False(_m.Map.isInGame); Assert.Equal("close", (string?)_m.Events("exit").Single()["via"]); };
                break;
            case "23 armed power-up":
                InLevel();
                PowerUps.instance.powerUpSelected = true;
                PowerUps.instance.selectedPowerUp = 1;
                // -1 means that no power-up is selected. The inactive cover shows that the key
                // disarmed without also pausing.
                check = () => { Assert.False(PowerUps.instance.powerUpSelected); Assert.Equal(-1, PowerUps.instance.selectedPowerUp); Assert.False(bm.inGameSettingsCover!.ActiveSelf); };
                break;
            case "23 armed power-up, input closed":
                InLevel();
                PowerUps.instance.powerUpSelected = true;
                _m.B.Game.generalClick = false;
                // With input closed the row still takes the key but leaves the power-up armed, and
                // the press does not pass on to the pause row.
                check = () => { Assert.True(PowerUps.instance.powerUpSelected); Assert.False(bm.inGameSettingsCover!.ActiveSelf); };
                break;
            case "24 pause":
                InLevel();
                check = () => Assert.True(bm.inGameSettingsCover!.ActiveSelf);
                break;
            case "24 unpause":
                InLevel();
                bm.OpenCloseInGameSetttings();
                _m.B.Run(0.3f);
                check = () => Assert.False(bm.inGameSettingsCover!.ActiveSelf);
                break;
            case "25 quit question":
                OnMap();
                check = () => Assert.True(bm.IsShown(bm.exitGamePanel));
                break;
            default: // "25 answer no"
                OnMap();
                bm.OpenExitGamePanel();
                check = () => Assert.False(bm.IsShown(bm.exitGamePanel));
                break;
        }
        // Gives panels opened by the fixture time to finish moving before the key is pressed.
        _m.B.Run(0.4f);
        // Removes earlier back lines alone, so that Single below proves one press was answered by
        // one row.
        _m.B.TraceLines.RemoveAll(l => l.Contains("\"back\""));
        _m.PressBack();
        _m.B.Run(0.4f);
        Assert.Equal(row, (int)_m.Events("back").Single()["row"]!);
        check();
    }

    [Fact]
    public void A_row_whose_panel_the_game_lacks_is_skipped()
    {
        OnMap();
        _m.Shell.dailyBonusPanel = null; // a scene without the panel
        Assert.False(_m.B.Game.CheckIfAnyPanelIsOpen(out var row));
        // With nothing open the method returns false yet still sets the row, to the one that asks
        // to quit.
        Assert.Equal(GameManager.QuitRow, row);
    }

    [Fact]
    public void The_level_panel_closes_first_and_a_second_press_asks_to_quit()
    {
        OnMap();
        _m.Level(3);
        _m.ClickLevel(3);
        _m.B.Run(0.4f);
        _m.PressBack();
        _m.B.Run(0.4f);
        _m.PressBack();
        _m.B.Run(0.4f);
        // The first press is used up by the level panel, so the quit question needs a second one.
        Assert.Equal(new[] { 18, 25 }, _m.Events("back").Select(e => (int)e["row"]!));
        Assert.True(_m.Shell.IsShown(_m.Shell.exitGamePanel));
    }
}
