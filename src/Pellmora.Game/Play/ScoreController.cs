using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The level's points and the combo. Every card that leaves the field for the pile (or is taken by
/// an effect) earns its base points plus a combo bonus that grows with the number of cards taken
/// since the last deck draw; a draw ends the combo. Lives on the same object as the board.
/// </summary>
public class ScoreController : Behaviour
{
    /// <summary>The combo step a fresh combo starts at.</summary>
    public const int defaultCombo = 1;

    /// <summary>The level's points; 0 at level start.</summary>
    public int currentPoints;
    /// <summary>The combo step of the next collected card, 1 up to the level's highest step.</summary>
    public int currentNumOfCombo = defaultCombo;
    /// <summary>The unit of the combo bonus.</summary>
    public float defaultPts = 1000;

    protected override void Awake()
    {
        defaultPts = 1000;
        currentNumOfCombo = defaultCombo;
    }

    /// <summary>Level start: no points, a fresh combo.</summary>
    public void ResetScore()
    {
        currentPoints = 0;
        currentNumOfCombo = defaultCombo;
    }

    /// <summary>
    /// Cuts a star point value to tens: the integer part of (score + 10 when rounding up) / 10, times 10.
    /// A value that is no number, or too large for the score, is logged and read as 0 or the limit.
    /// </summary>
    public int RoundScore(float score, bool roundUp)
    {
        if (float.IsNaN(score))
        {
            Log.Warning("Star points are not a number; 0 is used");
            return 0;
        }
        // Worked out in single precision, as the star points are kept.
        double rounded = (double)MathF.Truncate((score + (roundUp ? 10f : 0f)) / 10f) * 10;
        if (rounded > int.MaxValue || rounded < int.MinValue)
        {
            Log.Warning(FormattableString.Invariant($"Star points {score} are beyond what a score can hold; they are capped"));
            return rounded > 0 ? int.MaxValue / 10 * 10 : int.MinValue / 10 * 10;
        }
        return (int)rounded;
    }

    /// <summary>
    /// Scores one collected card and advances the combo (it never goes past <paramref name="maxNumOfCombo"/>,
    /// and a maximum below 2 keeps it at 1). Returns the level's points after the card.
    /// </summary>
    public int AddCollectedCardPoint(Card? card, float card_mult, int maxNumOfCombo)
    {
        if (card == null)
        {
            Log.Warning("A card was to be scored, but there is none; the score is unchanged");
            return currentPoints;
        }
        // Undo puts the combo back to the step this card was scored at.
        if (GameManager.instance != null) GameManager.instance.undo_currentNumOfCombo = currentNumOfCombo;

        CalculateCurrentPoint(card, card_mult);

        int limit = maxNumOfCombo < 2 ? 1 : maxNumOfCombo;
        currentNumOfCombo = Math.Min(limit, currentNumOfCombo + 1);
        return currentPoints;
    }

    /// <summary>
    /// Adds one card's points: its base points, plus, from the second combo step on, the integer part
    /// of (multiplier ^ step - 1) x 1000, worked out in single precision as the game always has
    /// (with 1.1 and steps 1 to 4: 1000, 1210, 1331, 1464).
    /// </summary>
    public void CalculateCurrentPoint(Card? card, float card_mult)
    {
        if (card == null)
        {
            Log.Warning("A card was to be scored, but there is none; the score is unchanged");
            return;
        }
        int c = currentNumOfCombo;
        long bonus = 0;
        if (c != 1)
        {
            float raw = (MathF.Pow(card_mult, c) - 1f) * defaultPts;
            if (float.IsNaN(raw))
                Log.Warning(FormattableString.Invariant($"Combo multiplier {card_mult} gives no usable bonus; the card scores its base points"));
            else if (raw >= int.MaxValue || raw <= int.MinValue)
            {
                // A level file with an absurd multiplier must not wrap the score round to a negative one.
                Log.Warning(FormattableString.Invariant($"Combo multiplier {card_mult} at step {c} gives a bonus beyond what a score can hold; it is capped"));
                bonus = raw > 0 ? int.MaxValue : int.MinValue;
            }
            else bonus = (long)raw; // cut toward zero
        }
        long total = currentPoints + (long)(int)card.GetCardModel() + bonus;
        currentPoints = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    /// <summary>A deck draw ends the combo.</summary>
    public void UpdateForDeckCard() => currentNumOfCombo = defaultCombo;

    /// <summary>Undo: the points and the combo step as they were before the undone move.</summary>
    public void ReSetNumofCombo(int param, int exCurrent)
    {
        currentPoints = exCurrent;
        currentNumOfCombo = param;
    }
}
