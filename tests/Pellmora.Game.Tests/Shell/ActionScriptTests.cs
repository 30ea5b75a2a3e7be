/*
 * Checks scripted play in two stages. ActionScript.Parse turns text into a list of actions or an
 * error naming the line, and RunActions plays such a list on a board's scene while the test
 * advances the frames. The parse tests work on plain strings. The runner tests first put a level
 * on the board, then play a script, and read the outcome from the runner's ExitCode and Error, the
 * panels' state and the trace events. The runner tests work on static managers and clocks, so they
 * belong to the Scene collection.
 */
using Pellmora.Engine;
using Pellmora.Game.Tests.Board;

namespace Pellmora.Game.Tests.Shell;

/// <summary>
/// Stands outside the Scene collection because Parse is called without building a board.
/// </summary>
public sealed class ActionScriptParseTests
{
    [Fact]
    public void A_script_of_every_verb_reads_with_comments_and_blank_lines_skipped()
    {
        // The tap line is padded with spaces and ends in \r\n, so the path asserted below also
        // shows that both are trimmed.
        var (actions, error) = ActionScript.Parse(
            "# open the question and stay\n\n  tap Canvas/exitGamePanel/window/stayButton \r\nclick 1104.5 621\nback\nwait 0.25\nscreenshot out/quit de.png\n");
        Assert.Null(error);
        Assert.Equal(new[] { "tap", "click", "back", "wait", "screenshot" }, actions.Select(a => a.Verb));
        Assert.Equal("Canvas/exitGamePanel/window/stayButton", actions[0].Argument);
        Assert.Equal(3, actions[0].Line);
        Assert.Equal(new System.Numerics.Vector2(1104.5f, 621), actions[1].Point);
        Assert.Equal(0.25f, actions[3].Seconds);
        Assert.Equal("out/quit de.png", actions[4].Argument);
    }

    [Fact]
    public void Focus_lines_read_off_and_on()
    {
        var (actions, error) = ActionScript.Parse("focus off\nfocus on\n");
        Assert.Null(error);
        Assert.Equal(new[] { ("focus", "off"), ("focus", "on") }, actions.Select(a => (a.Verb, a.Argument)));
    }

    [Fact]
    public void Type_keeps_its_text_as_written_and_clock_its_seconds()
    {
        var (actions, error) = ActionScript.Parse("type  a & b = \"c\"  \nclock +10800.5\n");
        Assert.Null(error);
        // One space after the verb is the separator. The second leading space and the two trailing
        // ones belong to the text, unlike the padding of a tap's path.
        Assert.Equal(" a & b = \"c\"  ", actions[0].Argument);
        Assert.Equal(10800.5f, actions[1].Seconds);
    }

    /// <summary>
    /// A comma is refused as a decimal sign ("wait 1,5", "click 10,5 7"), so a script reads the
    /// same in any culture. "clock +-5" shows that the plus must be followed by an unsigned number.
    /// </summary>
    [Theory]
    [InlineData("jump", 1, "unknown action 'jump'")]
    [InlineData("back\ntap", 2, "tap needs a path")]
    [InlineData("click 10", 1, "click needs two numbers")]
    [InlineData("click 10,5 7", 1, "click needs two numbers")]
    [InlineData("click 3000 10", 1, "outside the 2208 x 1242 canvas")]
    [InlineData("wait soon", 1, "wait needs a number")]
    [InlineData("wait -1", 1, "wait needs a number")]
    [InlineData("wait 1,5", 1, "wait needs a number")]
    [InlineData("\n\nback now", 3, "back takes nothing")]
    [InlineData("screenshot", 1, "screenshot needs a file name")]
    [InlineData("type", 1, "type needs the text")]
    [InlineData("clock 60", 1, "clock needs +SECONDS")]
    [InlineData("focus", 1, "focus needs off or on")]
    [InlineData("focus away", 1, "focus needs off or on")]
    [InlineData("clock +soon", 1, "clock needs +SECONDS")]
    [InlineData("clock +-5", 1, "clock needs +SECONDS")]
    public void A_bad_line_is_named_by_its_number(string script, int line, string why)
    {
        var (_, error) = ActionScript.Parse(script);
        Assert.NotNull(error);
        // The prefix is matched at the start and the reason anywhere after it, so the rest of the
        // wording may change without breaking the cases.
        Assert.StartsWith($"actions line {line}: ", error);
        Assert.Contains(why, error);
    }
}

/// <summary>Scripts played on the game's scene: taps through the pointer, the back key and waits.</summary>
[Collection("Scene")]
public sealed class ActionRunnerTests : IDisposable
{
    private readonly Board.Board _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Fails the test on a parse error, then plays until the script is done or the given seconds
    /// have run out. The result of RunUntil is dropped, so a test that depends on the script
    /// finishing has to check the runner itself. The null is the screenshot handler.
    /// </summary>
    private ActionRunner Run(string script, float seconds = 3)
    {
        var (actions, error) = ActionScript.Parse(script);
        Assert.Null(error);
        var runner = _b.Session.RunActions(actions, null);
        _b.Scene.RunUntil(() => runner.Done, seconds);
        return runner;
    }

    private void Level()
    {
        _b.Register(980, 1, new LevelText(deckCount: 3, openedCard: 4).Card("a", LevelText.Fixed(5, 1), 0, 0, true));
        _b.PlayAndDeal(980);
        // Scripted here as on the map: the back key asks to quit (in a running level it pauses).
        MapManager.instance.isInGame = false;
    }

    [Fact]
    public void Back_opens_the_quit_question_and_a_tap_on_its_stay_button_closes_it()
    {
        Level();
        var runner = Run("back\nwait 0.5\ntap Canvas/exitGamePanel/window/stayButton\nwait 0.5");
        Assert.True(runner.Done);
        // A script that reaches its end leaves ExitCode null; one that stops on a failed action
        // sets it to 3.
        Assert.Null(runner.ExitCode);
        Assert.False(_b.Shell.IsShown(_b.Shell.exitGamePanel));
        // The final state alone would also hold if the panel had never opened, so the open and
        // close events are checked in order.
        var panels = _b.Events("panel").Where(e => (string?)e["name"] == "exitGamePanel").Select(e => (bool)e["open"]!);
        Assert.Equal(new[] { true, false }, panels);
    }

    [Fact]
    public void A_tap_goes_to_what_lies_on_top_so_an_open_panel_swallows_a_tap_on_a_card_beneath()
    {
        Level();
        var card = _b.Card("a");
        Run("back\nwait 0.5\ntap fieldCardsParent/CardBG-a\nwait 0.5");
        Assert.Same(_b.Game.fieldCardsParent, card.Transform.Parent);       // not taken
        Assert.True(_b.Shell.IsShown(_b.Shell.exitGamePanel));

        // The wait between the two taps gives the panel time to leave before the card is tapped.
        Run("tap Canvas/exitGamePanel/window/stayButton\nwait 0.5\ntap fieldCardsParent/CardBG-a\nwait 0.8");
        Assert.NotSame(_b.Game.fieldCardsParent, card.Transform.Parent);    // now the card takes it
        Assert.Single(_b.Events("take"));
    }

    [Fact]
    public void A_click_at_a_canvas_point_presses_what_is_drawn_there()
    {
        Level();
        Run("back\nwait 0.5");
        var stay = ActionScript.CentreOf(ActionScript.Find(_b.Scene, "Canvas/exitGamePanel/window/stayButton")!);
        // Invariant formatting is needed because the parser refuses a decimal comma: a centre at
        // 1104.5 has to be written with a point.
        Run(FormattableString.Invariant($"click {stay.X} {stay.Y}\nwait 0.5"));
        Assert.False(_b.Shell.IsShown(_b.Shell.exitGamePanel));
    }

    [Fact]
    public void Wait_counts_game_time_and_the_script_starts_only_once_the_level_stands()
    {
        _b.Register(981, 1, new LevelText().Card("a", LevelText.Fixed(5, 1), 0, 0, true));
        // Play is used without the deal, so the script is handed over while the level is still
        // being set up.
        Assert.True(_b.Play(981));
        MapManager.instance.isInGame = false; // as on the map: the back key asks to quit
        var (actions, _) = ActionScript.Parse("wait 1.5\nback");
        var runner = _b.Session.RunActions(actions, null);
        float start = Clock.Time;
        Assert.True(_b.Scene.RunUntil(() => runner.Done, 5));
        // The elapsed time runs from RunActions, so the 0.25 s above the 1.5 s wait has to cover
        // the script's start and the last frames.
        Assert.InRange(Clock.Time - start, 1.5f, 1.75f);
        Assert.True(_b.Shell.IsShown(_b.Shell.exitGamePanel));
    }

    [Fact]
    public void Type_writes_into_the_field_a_tap_focused_and_needs_one()
    {
        Level();
        ButtonManager.instance.OpenHelp();
        _b.Run(0.5f);
        var runner = Run("tap Canvas/supportPanel/window/email\ntype a.b+c@x-y.co\ntap Canvas/supportPanel/window/message\ntype Ten letters & more\nwait 0.1");
        Assert.Null(runner.Error);
        var sm = SupportManager.instance!;
        Assert.Equal("a.b+c@x-y.co", sm.emailString);
        Assert.True(sm.isMailAccepted);                   // the tap on the message field ended the e-mail's edit
        Assert.Equal("Ten letters & more", sm.messageString);

        var unfocused = Run("back\nwait 0.5\ntype lost");
        Assert.Equal(3, unfocused.ExitCode);
        Assert.Contains("no input field has the focus", unfocused.Error);
    }

    [Fact]
    public void Clock_moves_the_device_clock_of_the_command_line_forward_and_needs_it()
    {
        Level();
        var before = DateTimeText.DeviceClock;
        try
        {
            var start = new DateTimeOffset(2026, 12, 29, 10, 0, 0, TimeSpan.Zero);
            // The frame clock's base is set back by the time already run, so that it reads 10:00
            // now. With 4 s run, the base is 09:59:56.
            DateTimeText.DeviceClock = new FrameClock(start - TimeSpan.FromSeconds(Clock.UnscaledTime));
            Assert.Null(Run("clock +10800").Error);
            // 10800 s are 3 hours; the extra second covers the frames the script itself takes.
            Assert.InRange(DateTimeText.Now, start.AddHours(3), start.AddHours(3).AddSeconds(1));
            DateTimeText.DeviceClock = TimeProvider.System;
            Assert.Contains("this run has the system clock", Run("clock +1").Error);
        }
        finally
        {
            DateTimeText.DeviceClock = before;
        }
    }

    [Fact]
    public void A_tap_that_finds_no_active_object_stops_the_script_with_code_3()
    {
        Level();
        var runner = Run("tap Canvas/exitGamePanel/window/stayButton\nback");
        Assert.Equal(3, runner.ExitCode);
        Assert.Equal("actions line 1: no active object at Canvas/exitGamePanel/window/stayButton", runner.Error);
        Assert.False(_b.Shell.IsShown(_b.Shell.exitGamePanel));            // the rest did not run

        var missing = Run("tap Canvas/noSuchPanel");
        Assert.Equal("actions line 1: no active object at Canvas/noSuchPanel", missing.Error);
    }

    [Fact]
    public void A_screenshot_action_is_handed_to_the_host_and_the_end_is_announced_once()
    {
        Level();
        var shots = new List<string>();
        var (actions, _) = ActionScript.Parse("screenshot a.png\nwait 0.1\nscreenshot b.png");
        var runner = _b.Session.RunActions(actions, shots.Add);
        int finished = 0;
        // Subscribing after RunActions is in time because the actions are played by the frames
        // that _b.Run advances.
        runner.Finished += () => finished++;
        // One second is far beyond the script's 0.1 s wait, so a second announcement would be
        // counted.
        _b.Run(1);
        Assert.Equal(new[] { "a.png", "b.png" }, shots);
        Assert.Equal(1, finished);
    }
}
