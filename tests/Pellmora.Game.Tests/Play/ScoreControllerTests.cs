/*
 * Checks the points and the combo that ScoreController keeps, and how it cuts star points to tens.
 * A take at step 1 scores 1000; at a later step n it scores 1000 times the multiplier to the power
 * n, cut to a whole number. The step rises with each take up to the highest combo, and a draw or a
 * reset brings it back to 1.
 */
using Pellmora.Engine;
using Pellmora.Game.Tests.Level;

namespace Pellmora.Game.Tests.Play;

[Collection("Scene")]
public sealed class ScoreControllerTests
{
    private readonly Scene _scene = new();
    private readonly ScoreController _score = new GameObject("score").AddComponent<ScoreController>();

    /// <summary>
    /// AddCollectedCardPoint returns the new total, so the total from before the take is subtracted
    /// to get this card's points.
    /// </summary>
    private int Take(float multiplier, int maxCombo)
    {
        int before = _score.currentPoints;
        return _score.AddCollectedCardPoint(TestCards.Make(7), multiplier, maxCombo) - before;
    }

    /// <summary>
    /// With 1.1 the second take scores 1000 × 1.1² = 1210 and the fourth 1464.1, cut to 1464. A
    /// highest combo of 4 repeats that step from then on; one below 2, even a negative one, gives
    /// 1000 each time.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 4, new[] { 1000, 1210, 1331, 1464, 1464 })]
    [InlineData(1.2f, 4, new[] { 1000, 1440, 1728, 2073, 2073 })]
    [InlineData(1.0f, 4, new[] { 1000, 1000, 1000, 1000, 1000 })]
    [InlineData(1.1f, 2, new[] { 1000, 1210, 1210, 1210, 1210 })]
    [InlineData(1.1f, 1, new[] { 1000, 1000, 1000, 1000, 1000 })]
    [InlineData(1.1f, 0, new[] { 1000, 1000, 1000, 1000, 1000 })]
    [InlineData(1.1f, -3, new[] { 1000, 1000, 1000, 1000, 1000 })]
    public void Takes_after_a_draw_score_by_the_combo(float multiplier, int maxCombo, int[] expected)
    {
        _score.ResetScore();
        // Some play before the draw: the draw must end that combo.
        Take(multiplier, maxCombo);
        Take(multiplier, maxCombo);
        Take(multiplier, maxCombo);
        _score.UpdateForDeckCard();
        Assert.Equal(1, _score.currentNumOfCombo);

        int before = _score.currentPoints;
        // ToArray runs the takes at once and in order, before the total is checked below.
        var points = expected.Select(_ => Take(multiplier, maxCombo)).ToArray();

        Assert.Equal(expected, points);
        Assert.Equal(before + expected.Sum(), _score.currentPoints);
        Assert.InRange(_score.currentNumOfCombo, 1, Math.Max(1, maxCombo));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_highest_combo_below_2_never_leaves_step_1(int maxCombo)
    {
        for (int i = 0; i < 6; i++)
        {
            Take(1.5f, maxCombo);
            Assert.Equal(1, _score.currentNumOfCombo);
        }
        Assert.Equal(6000, _score.currentPoints);
    }

    [Fact]
    public void Reset_and_undo_set_points_and_combo()
    {
        Take(1.1f, 4);
        Take(1.1f, 4);
        _score.ResetScore();
        Assert.Equal(0, _score.currentPoints);
        Assert.Equal(1, _score.currentNumOfCombo);

        // 2210 is the total after takes at steps 1 and 2, 1000 + 1210.
        _score.ReSetNumofCombo(3, 2210);
        Assert.Equal(2210, _score.currentPoints);
        Assert.Equal(1331, Take(1.1f, 4)); // the take scores at the restored step 3
    }

    [Fact]
    public void A_missing_card_scores_nothing_and_keeps_the_combo()
    {
        Take(1.1f, 4);
        using var log = new LogCapture();
        // The returned total is still the 1000 of the first take, and the combo stays at the step
        // that take reached.
        Assert.Equal(1000, _score.AddCollectedCardPoint(null, 1.1f, 4));
        Assert.Equal(2, _score.currentNumOfCombo);
        Assert.True(log.Has(LogLevel.Warning, "there is none"));
    }

    [Fact]
    public void An_absurd_multiplier_caps_the_score_instead_of_wrapping_it()
    {
        using var log = new LogCapture();
        // The second take adds 1000 × 1000² = 1,000,000,000, and the third would add 10¹², far
        // beyond an int.
        for (int i = 0; i < 6; i++) Take(1000f, 10);
        Assert.Equal(int.MaxValue, _score.currentPoints);
        Assert.True(log.Has(LogLevel.Warning, "capped"));
    }

    /// <summary>
    /// Rounding down cuts toward zero, so -15 gives -10. Rounding up adds ten after the cut, even
    /// to an exact ten: 15000 becomes 15010.
    /// </summary>
    [Theory]
    [InlineData(15005f, false, 15000)]
    [InlineData(20009.9f, false, 20000)]
    [InlineData(15005f, true, 15010)]
    [InlineData(15000f, true, 15010)]
    [InlineData(9.99f, false, 0)]
    [InlineData(0f, false, 0)]
    [InlineData(-15f, false, -10)]
    public void RoundScore_cuts_star_points_to_tens(float points, bool roundUp, int expected) =>
        Assert.Equal(expected, _score.RoundScore(points, roundUp));

    /// <summary>
    /// NaN becomes 0, and values too large for an int become int.MaxValue cut to tens, 2147483640.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(1e12f, 2147483640)]
    [InlineData(float.PositiveInfinity, 2147483640)]
    public void RoundScore_of_unusable_points_logs_and_carries_on(float points, int expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, _score.RoundScore(points, false));
        Assert.True(log.Has(LogLevel.Warning, "Star points"));
    }
}
