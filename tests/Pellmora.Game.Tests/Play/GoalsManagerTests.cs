/*
 * Checks the goals of a level: counting removed cards toward them, drawing their icons, deciding
 * whether they are met, and saving and restoring their counters. A goal's target is a string, and
 * an empty one or "0" turns the goal off; the number still to clear lives apart in a "loc_"
 * counter. Most tests therefore set targets first, then call RefreshIcons, which loads the
 * counters and builds the icons, and only then count cards or take a snapshot. Some tests write a
 * counter directly to reach a state that loading would not give. The popup hook is static, so it
 * is cleared before and after each test.
 */
using Pellmora.Engine;
using Pellmora.Game.Tests.Level;
using static Pellmora.Game.GoalsManager;

namespace Pellmora.Game.Tests.Play;

[Collection("Scene")]
public sealed class GoalsManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order and before the constructor body, so the scene exists
    /// before the score board builds its objects, and the hook is cleared after both.
    /// </summary>
    private readonly Scene _scene = new();
    private readonly ScoreBoard _b = new();

    private GoalsManager Goals => _b.Goals;

    // A shell built by an earlier scene test leaves its goal popup hooked up; these tests start without it.
    public GoalsManagerTests() => GoalsManager.ShowGoalInfo = null;

    public void Dispose()
    {
        // Drops the lambda a test may have hooked up, which would otherwise outlive it and be
        // called from later tests.
        GoalsManager.ShowGoalInfo = null;
    }

    /// <summary>
    /// This order is shared by the parameters of SetTargets, the array from Counters and the
    /// columns of CardsAndGoals. Changing it in one place would compare the wrong goals.
    /// </summary>
    private static readonly GoalType[] Counted =
    {
        GoalType.ClearGolds, GoalType.ClearHearts, GoalType.ClearClubs, GoalType.ClearDiamonds,
        GoalType.ClearSpades, GoalType.ClearBlacks, GoalType.ClearReds,
    };

    /// <summary>
    /// Writes all seven targets on each call, so a goal left out is turned off, not kept. The
    /// counters are untouched until RefreshIcons loads them.
    /// </summary>
    private void SetTargets(string golds = "", string hearts = "", string clubs = "", string diamonds = "",
        string spades = "", string blacks = "", string reds = "")
    {
        Goals.clearGolds = golds; Goals.clearHearts = hearts; Goals.clearClubs = clubs;
        Goals.clearDiamonds = diamonds; Goals.clearSpades = spades; Goals.clearBlacks = blacks; Goals.clearReds = reds;
    }

    private int[] Counters() => Counted.Select(Goals.GetCounter).ToArray();

    // ---- counting ----

    /// <summary>Suit, gold flag, second suit, and which counters (golds, hearts, clubs, diamonds, spades, blacks, reds) go down.</summary>
    public static TheoryData<int, bool, int, int[]> CardsAndGoals() => new()
    {
        { 4, true, 0, new[] { 1, 0, 0, 0, 1, 1, 0 } },   // a gold spade: golds, spades, blacks
        { 3, true, 0, new[] { 1, 1, 0, 0, 0, 0, 1 } },   // a gold heart: golds, hearts, reds
        { 3, false, 0, new[] { 0, 1, 0, 0, 0, 0, 1 } },
        { 2, false, 0, new[] { 0, 0, 1, 0, 0, 1, 0 } },
        { 1, false, 0, new[] { 0, 0, 0, 1, 0, 0, 1 } },
        { 2, false, 3, new[] { 0, 0, 1, 0, 0, 1, 0 } },  // a double card: its second suit (hearts) counts nothing
        { 0, true, 0, new[] { 1, 0, 0, 0, 0, 0, 0 } },   // a gold card without a suit
        { 0, false, 0, new[] { 0, 0, 0, 0, 0, 0, 0 } },  // a special card
        { 5, false, 0, new[] { 0, 0, 0, 0, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(CardsAndGoals))]
    public void A_card_counts_toward_every_goal_it_matches(int suit, bool gold, int secondSuit, int[] lowered)
    {
        // A target of 3 everywhere keeps each goal on and above its last card, so a lowered
        // counter reads 2 and no icon turns into a tick.
        SetTargets("3", "3", "3", "3", "3", "3", "3");
        Goals.RefreshIcons(true, _b.GoalsBar);
        var card = _b.Card(suit, gold);
        card.secondCardTypeNumber = secondSuit;

        Goals.DecreaseGoal(card);

        // The table holds 1 for a goal that goes down, so a gold spade gives 2, 3, 3, 3, 2, 2, 3.
        Assert.Equal(lowered.Select(l => 3 - l).ToArray(), Counters());
        foreach (var (goal, l) in Counted.Zip(lowered))
        {
            var icon = _b.BarIcon(goal);
            Assert.Equal(l == 1 ? "2" : "3", ScoreBoard.Text(icon));
            Assert.Equal(ScoreBoard.Text(icon), ScoreBoard.ShadowText(icon));
        }
    }

    [Fact]
    public void A_goal_that_is_off_counts_nothing()
    {
        // Covers both ways of being off. The spade matches both goals, yet the counter of 2 must
        // stay and the other must not drop to -1.
        SetTargets(spades: "0", blacks: "");
        Goals.loc_clearSpades = 2; // left over from an earlier level
        Goals.DecreaseGoal(_b.Card(4));
        Assert.Equal(2, Goals.loc_clearSpades);
        Assert.Equal(0, Goals.loc_clearBlacks);
    }

    [Fact]
    public void The_last_card_of_a_goal_turns_its_icon_into_a_fading_tick()
    {
        SetTargets(spades: "1");
        Goals.RefreshIcons(true, _b.GoalsBar);
        var icon = _b.BarIcon(GoalType.ClearSpades);
        Assert.True(ScoreBoard.CountShown(icon));
        Assert.False(ScoreBoard.TickShown(icon));

        // Uses the overload that takes a GameObject, which must find the card on it and count the
        // same way.
        Goals.DecreaseGoal(_b.Card(4).GameObject);

        Assert.Equal(0, Goals.loc_clearSpades);
        Assert.True(ScoreBoard.CountHidden(icon));
        Assert.Equal("0", ScoreBoard.Text(icon));
        var tick = ScoreBoard.Tick(icon);
        Assert.True(tick.GameObject.ActiveSelf);
        // The argument true includes images on inactive objects. Both images of the tick have to
        // fade together.
        var images = tick.GameObject.GetComponentsInChildren<Image>(true);
        Assert.Equal(2, images.Count);
        Assert.All(images, i => Assert.Equal(Color.White.WithAlpha(0), i.Color));
        // The fade is still under way after 0.1 seconds and must be finished after 0.25 in all, so
        // a longer fade would fail the last check.
        _scene.RunFor(0.1f);
        Assert.All(images, i => Assert.InRange(i.Color.A, 0.01f, 0.99f));
        _scene.RunFor(0.15f);
        Assert.All(images, i => Assert.Equal(Color.White, i.Color));
    }

    [Fact]
    public void A_counter_never_goes_below_0_and_a_met_goal_keeps_its_tick()
    {
        SetTargets(blacks: "1");
        Goals.RefreshIcons(true, _b.GoalsBar);
        var icon = _b.BarIcon(GoalType.ClearBlacks);
        // Suit 2 is black, so this card takes the counter from 1 to 0 and starts the tick's fade.
        Goals.DecreaseGoal(_b.Card(2));
        // Lets the first fade end, so a tween found after the next card could only be a second
        // one.
        _scene.RunFor(0.3f);

        Goals.DecreaseGoal(_b.Card(4));

        Assert.Equal(0, Goals.loc_clearBlacks);
        Assert.True(ScoreBoard.TickShown(icon));
        Assert.False(Tweens.IsTweening(ScoreBoard.Tick(icon).GameObject)); // no second fade
        Assert.Equal(Color.White, ScoreBoard.Tick(icon).GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Counting_without_a_goals_bar_changes_only_the_counters()
    {
        SetTargets(hearts: "2");
        Goals.RefreshIcons(true, _b.GoalsBar);
        // Removed only after RefreshIcons has loaded the counter with 2. The heart then lowers it
        // to 1 with no icon to update, and the null card below changes nothing.
        Goals.goalsBar = null;
        Goals.DecreaseGoal(_b.Card(3));
        // The cast picks the card overload, since a bare null would fit the GameObject one too.
        Goals.DecreaseGoal((Card?)null);
        Assert.Equal(1, Goals.loc_clearHearts);
    }

    [Fact]
    public void An_object_that_is_no_card_is_logged_and_counts_nothing()
    {
        SetTargets(golds: "2");
        Goals.RefreshIcons(true, _b.GoalsBar);
        using var log = new LogCapture();
        // The object has no card component, so the call must leave the counter at 2 and name the
        // object in a warning.
        Goals.DecreaseGoal(new GameObject("balloon"));
        Assert.Equal(2, Goals.loc_clearGolds);
        Assert.True(log.Has(LogLevel.Warning, "balloon"));
    }

    // ---- icons ----

    [Fact]
    public void Icons_are_built_in_goal_order_with_their_targets()
    {
        // Mixes goals that are on with both forms of off ("" and "0"), so four icons are expected
        // from the eight goals given here.
        Goals.clearAllCards = true;
        SetTargets(golds: "3", hearts: "", clubs: "0", spades: "7", reds: "2");
        Goals.clearMaxDropCards = "4";

        Goals.RefreshIcons(true, _b.GoalsBar);

        var icons = _b.GoalsBar.Children;
        Assert.Equal(new[] { Goals.clearAllCards_Sp, Goals.clearGolds_Sp, Goals.clearSpades_Sp, Goals.clearReds_Sp },
            icons.Select(ScoreBoard.SpriteOf).ToArray());
        // The first icon belongs to ClearAllCards, which is on or off and has no number to show.
        Assert.Equal(new[] { "", "3", "7", "2" }, icons.Select(ScoreBoard.Text).ToArray());
        Assert.Equal(new[] { "", "3", "7", "2" }, icons.Select(ScoreBoard.ShadowText).ToArray());
        Assert.All(icons, i => Assert.True(i.GameObject.ActiveSelf && ScoreBoard.CountShown(i) && !ScoreBoard.TickShown(i)));
        Assert.All(icons, i => Assert.Equal(new System.Numerics.Vector3(0.6f), i.LocalScale));
        Assert.Equal(new System.Numerics.Vector2(80, 70), icons[1].GetComponent<UIRect>()!.Size); // the sprite's own size
        Assert.Equal(new[] { 3, 0, 0, 0, 7, 0, 2 }, Counters());
        Assert.Equal(0, Goals.loc_clearMaxDropCards); // carried, never counted or shown
        Assert.True(_b.PanelRow.GameObject.ActiveSelf);
    }

    /// <summary>The first <paramref name="count"/> goals on (ClearAllCards first).</summary>
    private void TurnOnGoals(int count)
    {
        // ClearAllCards takes the first place, so count - 1 counted goals follow: a count of 3
        // turns on golds and hearts as well.
        Goals.clearAllCards = count > 0;
        var targets = Enumerable.Range(0, 7).Select(i => i < count - 1 ? "2" : "").ToArray();
        SetTargets(targets[0], targets[1], targets[2], targets[3], targets[4], targets[5], targets[6]);
    }

    [Theory]
    [InlineData(false, 1, 99)]
    [InlineData(false, 2, 33)]
    [InlineData(false, 3, 64)]
    [InlineData(false, 4, 33)]
    [InlineData(false, 5, 99)]
    [InlineData(true, 1, 99)]
    [InlineData(true, 2, -28)]
    [InlineData(true, 3, -20)]
    [InlineData(true, 4, -28)]
    [InlineData(true, 5, 99)]
    public void Spacing_follows_the_number_of_icons(bool inGame, int count, float spacing)
    {
        TurnOnGoals(count);
        Goals.RefreshIcons(inGame, inGame ? _b.GoalsBar : _b.PanelRow);
        // Confirms the number of icons first, because the spacing is chosen by it. A spacing of 99
        // means the layout was left alone, as with one or five icons, and the other row must keep
        // it throughout.
        Assert.Equal(count, (inGame ? _b.GoalsBar : _b.PanelRow).ChildCount);
        Assert.Equal(spacing, (inGame ? _b.BarLayout : _b.PanelLayout).Spacing);
        Assert.Equal(99, (inGame ? _b.PanelLayout : _b.BarLayout).Spacing);
    }

    [Theory]
    [InlineData(false, 3, new[] { -188.25f, 0f, 188.25f })]
    [InlineData(true, 3, new[] { -129f, 0f, 129f })]
    // Each icon re-spreads the row only when the row is odd, and the middle icon stays where it was:
    // the fifth icon leaves the third where the three-icon row had put it. (The bar's layout group
    // places the icons again when they are drawn.)
    [InlineData(false, 5, new[] { -313.75f, -188.25f, 188.25f, 188.25f, 313.75f })]
    public void An_odd_row_spreads_out_from_its_middle_icon(bool inGame, int count, float[] xs)
    {
        // In these rows the outermost icons stand at half the count times a step: with a step of
        // 125.5 on the panel that is 188.25 for three icons and 313.75 for five, and with 86 on
        // the bar it is 129 for three.
        TurnOnGoals(count);
        var target = inGame ? _b.GoalsBar : _b.PanelRow;
        Goals.RefreshIcons(inGame, target);
        Assert.Equal(xs, target.Children.Select(c => c.LocalPosition.X).ToArray());
        Assert.All(target.Children, c => Assert.Equal(0f, c.LocalPosition.Y));
        Assert.All(target.Children, c => Assert.Equal(new System.Numerics.Vector3(inGame ? 0.6f : 1f), c.LocalScale));
    }

    [Theory]
    [InlineData("2.5")]
    [InlineData("abc")]
    [InlineData(" ")]
    [InlineData("99999999999")]
    public void A_target_that_is_no_whole_number_turns_its_goal_off(string target)
    {
        // The bad targets are a fraction, letters, a blank and a number too large for an int. A
        // valid hearts goal stands beside them to show that one bad target does not stop the
        // others.
        SetTargets(golds: target, hearts: "2");
        using var log = new LogCapture();

        Goals.RefreshIcons(true, _b.GoalsBar);

        Assert.True(log.Has(LogLevel.Warning, "not a whole number"));
        // The target itself is rewritten to "0", so later counting and the goals test treat the
        // goal as off without parsing the text again.
        Assert.Equal("0", Goals.clearGolds);
        Assert.Equal(0, Goals.loc_clearGolds);
        Assert.Single(_b.GoalsBar.Children);
        Assert.Same(Goals.clearHearts_Sp, ScoreBoard.SpriteOf(_b.GoalsBar.GetChild(0)));
        Goals.DecreaseGoal(_b.Card(3));
        // The second heart is gold. It brings hearts from 1 to 0 but must not take the golds
        // counter to -1, and with hearts met nothing else holds the level open.
        Goals.DecreaseGoal(_b.Card(3, gold: true));
        Assert.Equal(0, Goals.loc_clearGolds);
        Assert.True(Goals.GoalsAchieved());
    }

    [Fact]
    public void Without_a_template_the_goals_still_count()
    {
        // Only the icons depend on the template. The counter must still load, or the level would
        // count as won at once.
        Goals.refIcon = null;
        SetTargets(clubs: "2");
        using var log = new LogCapture();
        Goals.RefreshIcons(true, _b.GoalsBar);
        Assert.Equal(0, _b.GoalsBar.ChildCount);
        Assert.Equal(2, Goals.loc_clearClubs);
        Assert.True(log.Has(LogLevel.Error, "template"));
        Assert.False(Goals.GoalsAchieved());
    }

    [Fact]
    public void Tapping_an_icon_opens_the_goal_explanation()
    {
        var seen = new List<(GoalType, Sprite?, string?)>();
        GoalsManager.ShowGoalInfo = (g, s, k) => seen.Add((g, s, k));
        Goals.clearAllCards = true;
        SetTargets(golds: "2");
        Goals.RefreshIcons(false, _b.PanelRow);

        // Clicks the second icon before the first, so the recorded order shows that each button
        // carries its own goal and sprite.
        _b.PanelRow.GetChild(1).GetComponent<Button>()!.Click();
        _b.PanelRow.GetChild(0).GetComponent<Button>()!.Click();

        Assert.Equal(new[]
        {
            (GoalType.ClearGolds, Goals.clearGolds_Sp, (string?)"GoalType.ClearGolds"),
            (GoalType.ClearAllCards, Goals.clearAllCards_Sp, (string?)"GoalType.ClearAllCards"),
        }, seen);
    }

    [Theory]
    [InlineData(GoalType.ClearAllCards, "GoalType.ClearAllCards")]
    [InlineData(GoalType.ClearHearts, "GoalType.ClearHearts")]
    [InlineData(GoalType.ClearReds, "GoalType.ClearReds")]
    [InlineData(GoalType.ClearMaxDropCards, null)]
    [InlineData((GoalType)42, null)]
    public void Each_goal_kind_has_its_explanation_key(GoalType goal, string? key)
    {
        // A start value other than null tells a call that passes a null key from no call at all.
        // Goals without an explanation still reach the popup.
        string? given = "untouched";
        GoalsManager.ShowGoalInfo = (_, _, k) => given = k;
        Goals.InitializeGoalsTutorial(goal, null);
        Assert.Equal(key, given);
    }

    [Fact]
    public void Without_a_popup_the_tap_is_logged()
    {
        using var log = new LogCapture();
        // The constructor has already cleared the hook, so this call finds no popup and must log
        // the goal's name instead of throwing.
        Goals.InitializeGoalsTutorial(GoalType.ClearSpades, Goals.clearSpades_Sp);
        Assert.True(log.Has(LogLevel.Warning, "ClearSpades"));
    }

    [Fact]
    public void The_level_panel_previews_the_first_part_of_a_level()
    {
        new GameObject("loader").AddComponent<CreateLevel>();
        // The key joins the level number and the part number, so InitiateGoals(12) must find part
        // 1 here. The goals are given out of icon order, to show that the icons follow the goal
        // order and not the text.
        ResourceStore.Register("Levels/12_1",
            "{ \"golMap\": { \"clearAllCards\": \"0\", \"clearReds\": \"4\", \"clearGolds\": \"1\" }, \"itemBitmap\": [] }");
        try
        {
            Goals.clearAllCards = true; // what the last level left
            new GameObject("old icon", _b.PanelRow);
            // The caller has to empty the row before the preview is built. The check after it
            // makes sure that the icons counted later are new.
            Goals.ClearGoalsParent();
            Assert.Equal(0, _b.PanelRow.ChildCount);

            Goals.InitiateGoals(12);

            Assert.False(Goals.clearAllCards);
            Assert.True(_b.PanelRow.GameObject.ActiveSelf);
            Assert.Equal(new[] { Goals.clearGolds_Sp, Goals.clearReds_Sp }, _b.PanelRow.Children.Select(ScoreBoard.SpriteOf).ToArray());
            Assert.Equal(new[] { "1", "4" }, _b.PanelRow.Children.Select(ScoreBoard.Text).ToArray());
            Assert.All(_b.PanelRow.Children, c => Assert.Equal(new System.Numerics.Vector3(1f), c.LocalScale));
            Assert.Equal(33, _b.PanelLayout.Spacing);
            Assert.Equal(4, Goals.loc_clearReds);
        }
        finally
        {
            // In a finally block so that a failed check does not leave the level registered for
            // later tests.
            ResourceStore.Unregister("Levels/12_1");
        }
    }

    // ---- the goals test ----

    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(2, false, false, false)]
    [InlineData(2, true, true, true)]    // the lock has been opened: cards may stay
    [InlineData(2, true, false, false)]
    [InlineData(2, false, true, false)]  // an open state left over after the lock went counts for nothing
    [InlineData(0, true, false, true)]
    public void Clear_all_cards_holds_on_an_empty_field_or_an_open_lock(int cards, bool lockStands, bool lockOpened, bool met)
    {
        Goals.clearAllCards = true;
        for (int i = 0; i < cards; i++) _b.Card(2);
        // Without it, zero cards would also mean zero children. With it, the field must be judged
        // by its cards and not by its child count.
        new GameObject("web", _b.Board.fieldCardsParent); // not a card
        if (lockStands) new GameObject("lock", _b.Board.lockParent);
        // The open state counts only together with a lock that stands under its holder: two cards
        // pass with both, and fail with either one alone.
        _b.Locks.lockOpened = lockOpened;
        Assert.Equal(met, Goals.GoalsAchieved());
    }

    [Theory]
    [InlineData("", 5, true)]      // off: the counter plays no part
    [InlineData("0", 5, true)]
    [InlineData("3", 1, false)]
    [InlineData("3", 0, true)]
    [InlineData("3", -2, true)]
    public void A_counted_goal_holds_at_0_or_less(string target, int counter, bool met)
    {
        _b.Card(1); // cards on the field do not matter while ClearAllCards is off
        SetTargets(diamonds: target);
        // Set by hand and without RefreshIcons, which would overwrite it with the target, so that
        // each pair of target and counter can be tried.
        Goals.loc_clearDiamonds = counter;
        Assert.Equal(met, Goals.GoalsAchieved());
    }

    [Fact]
    public void Every_goal_must_hold_and_no_goal_at_all_is_met()
    {
        // With no goal turned on there is nothing left to fail, so the result is true.
        Assert.True(Goals.GoalsAchieved());
        Goals.clearAllCards = true;
        SetTargets(golds: "1", reds: "1");
        Goals.RefreshIcons(true, _b.GoalsBar);
        var card = _b.Card(3, gold: true);
        Assert.False(Goals.GoalsAchieved());
        // A gold heart lowers both golds and reds from 1 to 0, leaving ClearAllCards as the one
        // goal still open.
        Goals.DecreaseGoal(card);
        Assert.False(Goals.GoalsAchieved()); // the card is still under the field holder
        // No scene step follows, so the destroyed card must stop counting for the goals test at
        // once.
        EngineObject.Destroy(card.GameObject);
        Assert.True(Goals.GoalsAchieved());
        // Target and counter are both 5, which would keep a counted goal open. This one is carried
        // along and must not hold up the level.
        Goals.clearMaxDropCards = "5";
        Goals.loc_clearMaxDropCards = 5;
        Assert.True(Goals.GoalsAchieved());
    }

    [Theory]
    [InlineData(GoalType.ClearGolds, false)]
    [InlineData(GoalType.ClearHearts, true)]
    [InlineData(GoalType.ClearClubs, true)]
    [InlineData(GoalType.ClearDiamonds, true)]
    [InlineData(GoalType.ClearSpades, true)]
    [InlineData(GoalType.ClearBlacks, true)]
    [InlineData(GoalType.ClearReds, true)]
    public void Suit_goals_are_on_while_a_suit_or_colour_counter_is_above_0(GoalType goal, bool on)
    {
        // No counter is loaded yet, so the answer starts as false. Each row then raises a single
        // counter, and the golds counter alone must not turn the suit goals on.
        Assert.False(Goals.SuitGoalsOn());
        // Builds the counter's field name from the goal's name by lowering its first letter:
        // ClearHearts gives "loc_clearHearts". Renaming a field or an enum member on one side only
        // makes the lookup return null and the test fail.
        var field = typeof(GoalsManager).GetField("loc_" + char.ToLowerInvariant(goal.ToString()[0]) + goal.ToString()[1..])!;
        field.SetValue(Goals, 1);
        Assert.Equal(on, Goals.SuitGoalsOn());
        // A counter below 0 must read as off, so a test for "not 0" would not be enough.
        field.SetValue(Goals, -1);
        Assert.False(Goals.SuitGoalsOn());
    }

    // ---- snapshot and restore ----

    [Fact]
    public void A_snapshot_holds_clear_all_cards_and_the_eight_counters()
    {
        Goals.clearAllCards = false;
        SetTargets(golds: "3", spades: "5");
        Goals.RefreshIcons(true, _b.GoalsBar);
        Goals.loc_clearMaxDropCards = 6;

        Goals.FetchLastGoals();
        var first = _b.Board.undo_lastGoals;
        // The layout is fixed: entry 0 is ClearAllCards as 0 or 1, entries 1 to 7 are the counters
        // in the order of Counted, and entry 8 is the drop counter. Golds at 3 thus stand at index
        // 1 and spades at 5 at index 5.
        Assert.Equal(new[] { 0, 3, 0, 0, 0, 5, 0, 0, 6 }, first);

        Goals.clearAllCards = true;
        // A gold spade lowers golds from 3 to 2 and spades from 5 to 4. Blacks match too, but that
        // goal is off and stays at 0.
        Goals.DecreaseGoal(_b.Card(4, gold: true));
        Goals.FetchLastGoals();
        Assert.Equal(new[] { 1, 2, 0, 0, 0, 4, 0, 0, 6 }, _b.Board.undo_lastGoals);
        Assert.Equal(new[] { 0, 3, 0, 0, 0, 5, 0, 0, 6 }, first); // each snapshot is an array of its own
    }

    [Fact]
    public void Restoring_a_snapshot_brings_back_counts_and_hides_ticks()
    {
        Goals.clearAllCards = true;
        SetTargets(hearts: "1", clubs: "2", reds: "3");
        Goals.RefreshIcons(true, _b.GoalsBar);
        // Taken before the heart is counted, with hearts 1, clubs 2 and reds 3. The heart then
        // brings hearts to 0, which shows a tick, and reds to 2, so the restore has both a tick
        // and a number to undo.
        Goals.FetchLastGoals();
        var before = _b.Board.undo_lastGoals;
        Goals.DecreaseGoal(_b.Card(3));
        Assert.True(ScoreBoard.TickShown(_b.BarIcon(GoalType.ClearHearts)));

        Goals.SetGoals(before);

        // Still four icons (ClearAllCards, hearts, clubs and reds), so the restore replaces the
        // old ones instead of adding to them.
        Assert.Equal(4, _b.GoalsBar.ChildCount);
        Assert.Equal(new[] { 0, 1, 2, 0, 0, 0, 3 }, Counters());
        var hearts = _b.BarIcon(GoalType.ClearHearts);
        Assert.True(ScoreBoard.CountShown(hearts));
        Assert.False(ScoreBoard.TickShown(hearts));
        Assert.Equal("1", ScoreBoard.Text(hearts));
        Assert.Equal("3", ScoreBoard.ShadowText(_b.BarIcon(GoalType.ClearReds)));
        Assert.Equal(-28, _b.BarLayout.Spacing);
        Assert.All(_b.GoalsBar.Children, i => Assert.Null(i.GetComponent<Button>())); // rebuilt icons open no explanation
        Assert.All(_b.GoalsBar.Children, i => Assert.Equal(new System.Numerics.Vector3(0.6f), i.LocalScale));
    }

    [Fact]
    public void Restoring_a_met_goal_shows_its_tick_at_once_and_raises_a_negative_counter()
    {
        SetTargets(golds: "2", spades: "4");

        // The targets decide which icons appear and the snapshot supplies their counts. Golds come
        // back at 0 and spades at -3, which must be raised to 0, so both show as met.
        Goals.SetGoals(new[] { 0, 0, 0, 0, 0, -3, 0, 0, 0 });

        Assert.Equal(0, Goals.loc_clearSpades);
        Assert.False(Goals.clearAllCards);
        foreach (var goal in new[] { GoalType.ClearGolds, GoalType.ClearSpades })
        {
            var icon = _b.BarIcon(goal);
            Assert.True(ScoreBoard.CountHidden(icon));
            Assert.True(ScoreBoard.TickShown(icon));
            Assert.Equal("0", ScoreBoard.Text(icon));
        }
        // A goal that was already met gets its finished tick straight away; the fade belongs to
        // the moment a card completes the goal.
        Assert.False(Tweens.IsTweening(ScoreBoard.Tick(_b.BarIcon(GoalType.ClearSpades)).GameObject));
        Assert.Equal(99, _b.BarLayout.Spacing); // two icons: the restore leaves the spacing
        Assert.True(Goals.GoalsAchieved());
    }

    [Fact]
    public void Restoring_three_icons_sets_the_bar_spacing()
    {
        Goals.clearAllCards = true;
        SetTargets(golds: "2", spades: "4");
        // The leading 1 keeps ClearAllCards on, which makes three icons with golds and spades and
        // so selects the bar's spacing for three.
        Goals.SetGoals(new[] { 1, 2, 0, 0, 0, 4, 0, 0, 0 });
        Assert.Equal(3, _b.GoalsBar.ChildCount);
        Assert.Equal(-20, _b.BarLayout.Spacing);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new[] { 1, 2, 3 })]
    public void A_snapshot_that_is_not_whole_is_logged_and_changes_nothing(int[]? snapshot)
    {
        SetTargets(golds: "2");
        Goals.RefreshIcons(true, _b.GoalsBar);
        using var log = new LogCapture();
        // A whole snapshot has nine entries. Null or a shorter array must be refused before
        // anything is written, because a partial restore would leave counters and icons out of
        // step.
        Goals.SetGoals(snapshot);
        Assert.True(log.Has(LogLevel.Error, "snapshot"));
        Assert.Equal(2, Goals.loc_clearGolds);
        Assert.Single(_b.GoalsBar.Children);
    }

    [Fact]
    public void Teardown_clears_every_counter()
    {
        // Gives each counter its own value above 0, with the drop counter set by hand below, so
        // one missed by the teardown would show.
        SetTargets("1", "2", "3", "4", "5", "6", "7");
        Goals.RefreshIcons(true, _b.GoalsBar);
        Goals.loc_clearMaxDropCards = 8;
        Goals.ClearGoalsLocs();
        // Skips entry 0, the ClearAllCards flag, and compares the eight counters that remain with
        // zeros.
        Assert.Equal(new int[8], Goals.TakeSnapshot()[1..]);
        Assert.False(Goals.SuitGoalsOn());
    }
}
