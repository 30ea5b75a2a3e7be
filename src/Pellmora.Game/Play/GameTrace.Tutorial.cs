using System.Globalization;

namespace Pellmora.Game;

/// <summary>The tutorial's lines: the choice, each step run, the end, the beginner hint's pulses and the daily bonus pick.</summary>
public sealed partial class GameTrace
{
    /// <summary>The tutorial chosen for a level (-1: none).</summary>
    public void Tutorial(int level, int index) =>
        Write($"{{\"event\":\"tutorial\",\"level\":{I(level)},\"index\":{I(index)}}}");

    /// <summary>One step run; <paramref name="step"/> is the tutorial's step pointer.</summary>
    public void TutorialStep(int index, int step, string command) =>
        Write($"{{\"event\":\"tutorialstep\",\"index\":{I(index)},\"step\":{I(step)},\"command\":{Str(command)}}}");

    /// <summary>A tutorial ended: "finish" or "abandon".</summary>
    public void TutorialEnd(int index, string how) =>
        Write($"{{\"event\":\"tutorialend\",\"index\":{I(index)},\"how\":{Str(how)}}}");

    /// <summary>The beginner hint pulsed these cards, <paramref name="seconds"/> after the board was built.</summary>
    public void Hint(int level, float seconds, IEnumerable<int> cards) =>
        Write($"{{\"event\":\"hint\",\"level\":{I(level)},\"t\":{seconds.ToString("0.00", CultureInfo.InvariantCulture)},\"cards\":{List(cards)}}}");

    /// <summary>A daily bonus card picked: what it grants.</summary>
    public void DailyPick(string card, string kind, int index, int amount) =>
        Write($"{{\"event\":\"dailypick\",\"card\":{Str(card)},\"kind\":{Str(kind)},\"index\":{I(index)},\"amount\":{I(amount)}}}");
}
