using Pellmora.Engine;

namespace Pellmora.Game.Tests.Level;

/// <summary>Cards for tests: each is a card component on its own object of the active scene.</summary>
internal static class TestCards
{
    public static Card Make(int value = 0, string name = "c")
    {
        var card = new GameObject(name).AddComponent<Card>();
        card._cardnumber = value;
        return card;
    }

    public static List<Card> Many(params int[] values) => values.Select(v => Make(v)).ToList();

    public static bool AreNeighbours(int a, int b) => MoveRule.AreNeighbours(a, b);

    /// <summary>True when <paramref name="v"/> is equal or next to none of <paramref name="values"/>.</summary>
    public static bool IsIsolatedFrom(int v, IEnumerable<int> values) => values.All(b => b != v && !AreNeighbours(b, v));
}

/// <summary>Collects the engine's log lines while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture() => Log.Written += OnWritten;

    private void OnWritten(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public bool Has(LogLevel level, string fragment)
    {
        lock (_lines) return _lines.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose() => Log.Written -= OnWritten;
}
