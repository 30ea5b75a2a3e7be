using System.Collections;
using System.Globalization;
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The score on the board: every taken card is scored by the <see cref="ScoreController"/> and moves
/// the star bar. The bar starts at 0.1 and reaches 0.9 at the three-star score (anything from 0.9
/// is shown full); the three star marks sit along it at the one-, two- and three-star scores and
/// light up as the bar passes them. At the win the score counts up on the win panel.
/// </summary>
public partial class GameManager
{
    /// <summary>Where the bar stands at no score and at the three-star score.</summary>
    public const float StarBarStart = 0.1f, StarBarSpan = 0.8f;
    /// <summary>From this fill on the bar is shown full (the three-star score lands on it).</summary>
    public const float StarBarFull = 0.9f;
    /// <summary>The star marks lie between -StarMarkHalfWidth and +StarMarkHalfWidth along the bar.</summary>
    public const float StarMarkHalfWidth = 310f, StarMarkY = 4.02f;
    public const float StarBarTweenSeconds = 0.3f;
    public const int PointMeterSteps = 40;
    public const float PointMeterStepSeconds = 0.05f;

    // ---- undo scratch of the score (what the last move changed) ----
    public int undo_lastScore;
    public float undo_fillAmountStarBar;
    public int undo_currentNumOfCombo;
    /// <summary>The goals as they were before the last move (see <see cref="GoalsManager.FetchLastGoals"/>).</summary>
    public int[] undo_lastGoals = new int[GoalsManager.SnapshotLength];

    private bool _warnedNoStarBar;

    /// <summary>
    /// The star thresholds of the level: two stars at the level's two-star points cut to tens, one
    /// star at half of that, three stars at the three-star points cut to tens. The one-star points of
    /// the level files have never been used.
    /// </summary>
    public void CalculateStarThresholds()
    {
        var score = FindScoreController();
        if (score == null) return;
        star2Score = score.RoundScore(star2_editor_points, false);
        star1Score = star2Score / 2;
        star3Score = score.RoundScore(star3_editor_points, false);
    }

    /// <summary>
    /// Places the three star marks along the bar by the thresholds. A level without three-star points
    /// (a total below 10 cuts to 0) would divide by zero here; its marks all go to the end of the bar.
    /// </summary>
    public void InitiateStar()
    {
        int[] thresholds = { star1Score, star2Score, star3Score };
        float a = star3Score > 0 ? 2 * StarMarkHalfWidth / star3Score : 0;
        for (int i = 0; i < thresholds.Length; i++)
        {
            var mark = StarMark(i);
            if (mark is null) continue;
            float x = star3Score > 0 ? a * thresholds[i] - StarMarkHalfWidth : StarMarkHalfWidth;
            // The marks stand directly on the bar, so each mark itself moves along it.
            mark.LocalPosition = new Vector3(x, StarMarkY, mark.LocalPosition.Z);
        }
    }

    /// <summary>Teardown: an empty bar, every star dark, no score.</summary>
    public void ResetStarBar()
    {
        if (starProgressBar != null)
        {
            // A fill still running from the last take would fill the bar again after the reset.
            Tweens.Kill(starProgressBar);
            starProgressBar.FillAmount = 0;
        }
        for (int i = 0; i < stars.Count; i++) SetStarLit(i, false);
        currentScore = 0;
    }

    /// <summary>
    /// Scores a taken card (nothing for a missing one), keeps what undo needs, and moves the bar
    /// to the new score over 0.3 s, relighting the marks at every step.
    /// </summary>
    public void StarProgressBar(Card? card)
    {
        if (card == null) return;
        var score = FindScoreController();
        if (score == null) return;

        undo_lastScore = currentScore;
        undo_fillAmountStarBar = currentScore == 0 ? 0 : StarBarFill(currentScore);

        currentScore = score.AddCollectedCardPoint(card, cardPointMulti, maxCardCombo);

        float f = StarBarFill(currentScore);
        if (starProgressBar == null)
        {
            if (!_warnedNoStarBar) Log.Warning("The star bar is missing from the scene; the score is kept but not shown");
            _warnedNoStarBar = true;
            return;
        }
        starProgressBar.DOFillAmount(f >= StarBarFull ? 1f : f, StarBarTweenSeconds).OnUpdate(AddPointToProgress);
    }

    /// <summary>
    /// The bar's fill for a score: 0.1 + 0.8 x score / three-star score (in floating point, so a
    /// score below the three-star score does not read as 0). Without three-star points every score
    /// shows a full bar.
    /// </summary>
    public float StarBarFill(int score) =>
        star3Score > 0 ? StarBarSpan / star3Score * score + StarBarStart : 1f;

    /// <summary>Lights the star marks from the bar's fill: each mark lights once the bar reaches it.</summary>
    public void AddPointToProgress()
    {
        if (starProgressBar == null) return;
        float fill = starProgressBar.FillAmount;
        float t1 = MarkFill(star1Score), t2 = MarkFill(star2Score), t3 = MarkFill(star3Score);
        if (fill < t1)
        {
            SetStarLit(0, false); SetStarLit(1, false); SetStarLit(2, false);
        }
        else if (fill < t2)
        {
            SetStarLit(0, true); SetStarLit(1, false); SetStarLit(2, false);
        }
        else
        {
            SetStarLit(0, true); SetStarLit(1, true); SetStarLit(2, fill >= t3);
        }
    }

    /// <summary>Where a threshold lies on the bar; without three-star points every mark is at its end.</summary>
    private float MarkFill(int threshold) =>
        star3Score > 0 ? StarBarSpan / star3Score * threshold + StarBarStart : StarBarFull;

    /// <summary>A won field: every card left on it is scored in child order, each one advancing the combo like a take.</summary>
    public void GatherRemainedCardPoints()
    {
        if (fieldCardsParent == null) return;
        foreach (var child in fieldCardsParent.ChildrenSnapshot())
        {
            var card = child.GetComponent<Card>();
            if (card != null) StarProgressBar(card);
        }
    }

    /// <summary>
    /// The win panel's count-up: 40 steps, 0.05 s apart (the first 0.05 s after the start); step i
    /// shows the integer part of the count-up curve at i / 40 times the points, on the text and
    /// its shadow. Without a curve the count runs straight up.
    /// </summary>
    public IEnumerator pointMeter_Late(Label? txtPoint, Label? txtPointBG, int curPoint)
    {
        var curve = pointMeterCurve;
        if (curve is null) Log.Warning("The count-up curve is missing from the scene; the points count up evenly");
        for (int i = 1; i <= PointMeterSteps; i++)
        {
            yield return new WaitForSeconds(PointMeterStepSeconds);
            float t = (float)i / PointMeterSteps;
            float shape = curve?.Evaluate(t) ?? t;
            double shown = Math.Truncate((double)shape * curPoint);
            string text = ((int)Math.Clamp(shown, int.MinValue, int.MaxValue)).ToString(CultureInfo.InvariantCulture);
            if (txtPoint != null) txtPoint.Text = text;
            if (txtPointBG != null) txtPointBG.Text = text;
        }
    }

    /// <summary>Undo: the points follow the restored score, and the combo goes back to <paramref name="combonumber"/>.</summary>
    public void Undo_ScoreController(int combonumber)
    {
        var score = FindScoreController();
        score?.ReSetNumofCombo(combonumber, currentScore);
    }

    private ScoreController? FindScoreController()
    {
        if (scoreController == null) scoreController = GetComponent<ScoreController>()!;
        if (scoreController != null) return scoreController;
        Log.Error("The board has no score controller on its object; nothing is scored");
        return null;
    }

    private Transform? StarMark(int index) =>
        index < stars.Count && stars[index] != null ? stars[index] : null;

    private void SetStarLit(int index, bool lit)
    {
        var mark = StarMark(index);
        if (mark is null || mark.ChildCount == 0) return;
        mark.GetChild(0).GameObject.SetActive(lit);
    }
}
