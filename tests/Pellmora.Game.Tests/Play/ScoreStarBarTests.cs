/*
 * Checks the star bar on the ScoreBoard fixture: its thresholds, the places of its marks, its
 * animated fill, undo and reset, and the count-up of points on the win panel. StarProgressBar
 * scores a card and sets the bar moving, so tests that look at the settled bar run the scene for
 * 0.4 seconds, longer than the 0.3 second fill. Score is kept both on the board and in the score
 * controller, and the two have to agree. The count-up tests step the coroutine by hand or run it
 * in the scene.
 */
using System.Collections;
using System.Numerics;
using Pellmora.Engine;
using Pellmora.Game.Tests.Level;

namespace Pellmora.Game.Tests.Play;

[Collection("Scene")]
public sealed class ScoreStarBarTests
{
    /// <summary>
    /// Field initialisers run in the order they are written, so the scene exists before the board's
    /// objects are made.
    /// </summary>
    private readonly Scene _scene = new();
    private readonly ScoreBoard _b = new();

    private GameManager Board => _b.Board;

    /// <summary>Puts the score just below <paramref name="score"/> and takes one 1000-point card to reach it.</summary>
    private void ScoreTo(int score)
    {
        // A multiplier of 1 makes the take worth exactly 1000 at any combo step.
        Board.cardPointMulti = 1;
        // The score is held in two places, so both must be set to the same start; otherwise the
        // take would add to a different total.
        Board.currentScore = score - 1000;
        _b.Score.currentPoints = score - 1000;
        Board.StarProgressBar(_b.Card());
        _scene.RunFor(0.4f);
    }

    [Fact]
    public void Thresholds_come_from_the_two_and_three_star_points()
    {
        Board.star1_editor_points = 99999; // never used
        Board.star2_editor_points = 15005;
        Board.star3_editor_points = 20009.9f;
        // The star points are cut to tens, 15005 to 15000 and 20009.9 to 20000, and the first
        // threshold is half the second, 7500.
        Board.CalculateStarThresholds();
        Assert.Equal(7500, Board.star1Score);
        Assert.Equal(15000, Board.star2Score);
        Assert.Equal(20000, Board.star3Score);
    }

    [Fact]
    public void Star_marks_lie_along_the_bar_at_their_thresholds()
    {
        _b.Thresholds(7500, 15000, 20000);
        Board.InitiateStar();
        // The marks span x from -310 to 310 by their share of the third threshold: 7500 / 20000 =
        // 0.375, and -310 + 0.375 × 620 = -77.5. The z of -1 is the fixture's own and must be
        // kept.
        Assert.Equal(new Vector3(-77.5f, 4.02f, -1), Board.stars[0].LocalPosition);
        Assert.Equal(new Vector3(155f, 4.02f, -1), Board.stars[1].LocalPosition);
        Assert.Equal(new Vector3(310f, 4.02f, -1), Board.stars[2].LocalPosition);
        Assert.Equal(Vector3.Zero, _b.BarBack.LocalPosition); // the bar itself stays
    }

    /// <summary>
    /// The fill is 0.1 plus 0.8 times the share of the third threshold. For 7000 of 20000 that is
    /// 0.1 + 0.8 × 0.35 = 0.38, and 19000 gives 0.86. At 20000 the sum reaches 0.9, which is shown
    /// as a full bar.
    /// </summary>
    [Theory]
    [InlineData(1000, 0.14f, false, false, false)]
    [InlineData(7000, 0.38f, false, false, false)]
    [InlineData(7500, 0.40f, true, false, false)]
    [InlineData(15000, 0.70f, true, true, false)]
    [InlineData(19000, 0.86f, true, true, false)]
    [InlineData(20000, 1.00f, true, true, true)]  // 0.9 and above show full
    [InlineData(26000, 1.00f, true, true, true)]
    public void The_bar_fills_by_the_score_and_lights_the_marks_it_reaches(int score, float fill, bool one, bool two, bool three)
    {
        _b.Thresholds(7500, 15000, 20000);
        ScoreTo(score);
        Assert.Equal(score, Board.currentScore);
        Assert.Equal(fill, _b.Bar.FillAmount, 4);
        Assert.Equal(new[] { one, two, three }, _b.LitStars());
    }

    [Fact]
    public void The_bar_moves_over_0_3_seconds_and_lights_marks_on_the_way()
    {
        _b.Thresholds(500, 1000, 2000);
        Board.StarProgressBar(_b.Card());  // 1000 points: 0.5 of the bar, the second mark
        _scene.RunFor(0.15f);
        // Half way through the move the bar must have left 0 without having reached its target of
        // 0.5.
        Assert.InRange(_b.Bar.FillAmount, 0.01f, 0.49f);
        _scene.RunFor(0.2f);
        Assert.Equal(0.5f, _b.Bar.FillAmount, 4);
        // 1000 points reach the thresholds of 500 and 1000 but not the one of 2000.
        Assert.Equal(new[] { true, true, false }, _b.LitStars());
    }

    [Fact]
    public void A_level_without_three_star_points_shows_a_full_bar_with_the_marks_at_its_end()
    {
        // 5 is cut down to 0, so all three thresholds become 0 and there is no share to work out.
        // The marks then go to the right end and the bar fills completely.
        Board.star2_editor_points = 5;
        Board.star3_editor_points = 5;
        Board.CalculateStarThresholds();
        Assert.Equal(0, Board.star3Score);

        Board.InitiateStar();
        Assert.All(Board.stars, m => Assert.Equal(310f, m.LocalPosition.X));

        Board.StarProgressBar(_b.Card());
        _scene.RunFor(0.4f);
        Assert.Equal(1f, _b.Bar.FillAmount);
        Assert.Equal(new[] { true, true, true }, _b.LitStars());
        Assert.Equal(1f, Board.StarBarFill(1000));
    }

    [Fact]
    public void A_missing_card_changes_nothing()
    {
        _b.Thresholds(7500, 15000, 20000);
        // With no card there is nothing to score, so neither the score nor the bar may move, even
        // after time has passed.
        Board.StarProgressBar(null);
        _scene.RunFor(0.4f);
        Assert.Equal(0, Board.currentScore);
        Assert.Equal(0f, _b.Bar.FillAmount);
    }

    [Fact]
    public void Undo_right_after_a_take_restores_score_combo_bar_and_marks()
    {
        _b.Thresholds(2500, 5000, 10000);
        Board.cardPointMulti = 1.1f;
        Board.StarProgressBar(_b.Card());
        Board.StarProgressBar(_b.Card());
        _scene.RunFor(0.4f);
        // Takes at combo 1 and 2 give 1000 + 1210, still short of the first mark at 2500.
        Assert.Equal(2210, Board.currentScore);
        float fillBefore = _b.Bar.FillAmount;

        // Each take stores the fill, score and combo from before it in the undo fields, and the
        // steps below read them back.
        Board.StarProgressBar(_b.Card()); // the take at combo 3: +1331, the first mark lights
        _scene.RunFor(0.4f);
        Assert.Equal(3541, Board.currentScore);
        Assert.True(_b.Lit(0));

        // What undo does with the values the take left behind.
        _b.Bar.FillAmount = Board.undo_fillAmountStarBar;
        Board.currentScore = Board.undo_lastScore;
        // Only the combo is passed in, yet the controller's own points must be back at 2210 as
        // well, or the next take would start from the wrong total.
        Board.Undo_ScoreController(Board.undo_currentNumOfCombo);
        // Called after the score is back, so that the bar and its marks are brought in line with
        // 2210 and the first star goes out.
        Board.AddPointToProgress();

        Assert.Equal(2210, Board.currentScore);
        Assert.Equal(2210, _b.Score.currentPoints);
        Assert.Equal(3, _b.Score.currentNumOfCombo);
        Assert.Equal(fillBefore, _b.Bar.FillAmount, 5);
        Assert.False(_b.Lit(0));

        // This only gives 3541 again if both the total and combo step 3 were restored.
        Board.StarProgressBar(_b.Card()); // played again, the take scores as before
        Assert.Equal(3541, Board.currentScore);
    }

    [Fact]
    public void Undo_of_the_first_take_empties_the_bar()
    {
        _b.Thresholds(2500, 5000, 10000);
        Board.StarProgressBar(_b.Card());
        // The undo fields describe the state before the take: no points, an empty bar and combo
        // step 1.
        Assert.Equal(0, Board.undo_lastScore);
        Assert.Equal(0f, Board.undo_fillAmountStarBar);
        Assert.Equal(1, Board.undo_currentNumOfCombo);
    }

    [Fact]
    public void Reset_empties_the_bar_even_while_it_is_still_filling()
    {
        _b.Thresholds(500, 1000, 2000);
        Board.StarProgressBar(_b.Card()); // the bar sets off toward 0.5
        // No time passes between the take and the reset, so the fill is still under way. Waiting
        // 0.4 seconds afterwards shows that it does not carry on and refill the bar.
        Board.ResetStarBar();
        _scene.RunFor(0.4f);
        Assert.Equal(0f, _b.Bar.FillAmount);
        Assert.Equal(new[] { false, false, false }, _b.LitStars());
        Assert.Equal(0, Board.currentScore);
    }

    [Fact]
    public void Cards_left_on_a_won_field_are_scored_in_order_with_the_combo()
    {
        _b.Thresholds(7500, 15000, 30000);
        Board.cardPointMulti = 1.1f;
        _b.Card();
        // A child of the field without a Card component must be skipped and must not use up a
        // combo step. The cards around it score at steps 1, 2 and 3.
        new GameObject("not a card", Board.fieldCardsParent);
        _b.Card();
        _b.Card();
        Board.GatherRemainedCardPoints();
        Assert.Equal(1000 + 1210 + 1331, Board.currentScore);
        // Three takes move the combo from 1 to 4, the step the next card would score at.
        Assert.Equal(4, _b.Score.currentNumOfCombo);
    }

    [Fact]
    public void Without_a_bar_the_score_still_counts()
    {
        // These calls must all get through without a bar. The checks look at the score after the
        // reset and at the warning.
        Board.starProgressBar = null;
        _b.Thresholds(7500, 15000, 20000);
        using var log = new LogCapture();
        Board.StarProgressBar(_b.Card());
        Board.StarProgressBar(_b.Card());
        Board.AddPointToProgress();
        Board.ResetStarBar();
        Assert.Equal(0, Board.currentScore);
        Assert.True(log.Has(LogLevel.Warning, "star bar is missing"));
    }

    // ---- the win panel's count-up ----

    /// <summary>Runs the count-up by hand: each step's wait and the text it then shows.</summary>
    private static List<string> CountUp(IEnumerator routine, Label text, Label shadow)
    {
        var shown = new List<string>();
        // The first MoveNext runs the routine up to its first wait, before any text is written.
        Assert.True(routine.MoveNext());
        Assert.Equal(0.05f, Assert.IsType<WaitForSeconds>(routine.Current).Seconds);
        Assert.Equal("", text.Text); // nothing before the first wait
        // Each further MoveNext ends one wait, and the text seen is what was written after it.
        while (routine.MoveNext())
        {
            Assert.Equal(0.05f, Assert.IsType<WaitForSeconds>(routine.Current).Seconds);
            Assert.Equal(text.Text, shadow.Text);
            shown.Add(text.Text);
        }
        Assert.Equal(text.Text, shadow.Text);
        // The last step writes its text and ends without another wait, so MoveNext returns false
        // and the loop misses it. It is added here, which makes 40 texts for 40 waits.
        shown.Add(text.Text);
        return shown;
    }

    [Fact]
    public void The_count_up_of_0_shows_0_forty_times()
    {
        Board.pointMeterCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var text = new GameObject("t").AddComponent<Label>();
        var shadow = new GameObject("tBG").AddComponent<Label>();
        var shown = CountUp(Board.pointMeter_Late(text, shadow, 0), text, shadow);
        // Even with no points to count, the routine must go through all 40 steps instead of
        // stopping early.
        Assert.Equal(Enumerable.Repeat("0", 40), shown);
    }

    [Fact]
    public void The_count_up_follows_the_curve_and_ends_on_its_value_at_1()
    {
        // A curve that overshoots and settles at 0.5: the count ends at half the points.
        Board.pointMeterCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.2f), new Keyframe(1, 0.5f));
        var text = new GameObject("t").AddComponent<Label>();
        var shadow = new GameObject("tBG").AddComponent<Label>();
        var shown = CountUp(Board.pointMeter_Late(text, shadow, 10000), text, shadow);
        Assert.Equal(40, shown.Count);
        // Step 20 of 40 is at 0.5, where the curve gives 1.2, so 10000 points show as 12000. The
        // texts are counted from 0, so this is index 19.
        Assert.Equal("12000", shown[19]); // step 20 reads the curve at 0.5
        Assert.Equal("5000", shown[39]);
        // The first step reads the curve at 1/40, close to its start at 0, so the count has barely
        // begun.
        Assert.True(int.Parse(shown[0], System.Globalization.CultureInfo.InvariantCulture) < 1000);
    }

    [Fact]
    public void The_count_up_takes_two_seconds_in_the_scene()
    {
        Board.pointMeterCurve = AnimationCurve.Linear(0, 0, 1, 1);
        var text = new GameObject("t").AddComponent<Label>();
        var shadow = new GameObject("tBG").AddComponent<Label>();
        Board.StartCoroutine(Board.pointMeter_Late(text, shadow, 4321));
        // 40 waits of 0.05 seconds make 2 seconds. At 1.9 the count must be running but not
        // finished, and at 2.1 it must show the full value.
        _scene.RunFor(1.9f);
        Assert.NotEqual("4321", text.Text);
        Assert.NotEqual("", text.Text);
        _scene.RunFor(0.2f);
        Assert.Equal("4321", text.Text);
        Assert.Equal("4321", shadow.Text);
    }

    [Fact]
    public void Without_a_curve_the_count_up_runs_evenly()
    {
        Board.pointMeterCurve = null;
        var text = new GameObject("t").AddComponent<Label>();
        using var log = new LogCapture();
        // The shadow label may be null here. The loop ignores the waits, so the routine runs to
        // its end at once.
        var routine = Board.pointMeter_Late(text, null, 800);
        while (routine.MoveNext()) { }
        Assert.Equal("800", text.Text);
        Assert.True(log.Has(LogLevel.Warning, "curve is missing"));
    }
}
