using System.Globalization;
using System.Text;

namespace Pellmora.Game;

/// <summary>
/// One JSON object per line for every device bootstrap, deal, take, draw and level result, so that
/// a run of the game can be checked from outside. Values are 2 to 14 (Ace 14), suits 1 to 4.
/// </summary>
public sealed class GameTrace
{
    private readonly TextWriter _out;

    public GameTrace(TextWriter output) => _out = output;

    /// <summary>Raised with every line written (tests and the autoplayer listen).</summary>
    public event Action<string>? LineWritten;

    private void Write(string line)
    {
        lock (_out)
        {
            _out.WriteLine(line);
            _out.Flush();
        }
        LineWritten?.Invoke(line);
    }

    private static string List(IEnumerable<int> values) => "[" + string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]";

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Deal(int level, int part, int pile, int deck, IEnumerable<int> open) =>
        Write($"{{\"event\":\"deal\",\"level\":{I(level)},\"part\":{I(part)},\"pile\":{I(pile)},\"deck\":{I(deck)},\"open\":{List(open)}}}");

    public void Take(int value, int suit, int pile, IEnumerable<int> turned, IEnumerable<int> open) =>
        Write($"{{\"event\":\"take\",\"value\":{I(value)},\"suit\":{I(suit)},\"pile\":{I(pile)},\"turned\":{List(turned)},\"open\":{List(open)}}}");

    public void Draw(int value, int pile, IEnumerable<int> open) =>
        Write($"{{\"event\":\"draw\",\"value\":{I(value)},\"pile\":{I(pile)},\"turned\":[],\"open\":{List(open)}}}");

    private static string S(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>A special card was set off; kind is "horizontal", "vertical", "fieldCleaner", "refresh" or "extra".</summary>
    public void Special(string kind, string card) =>
        Write($"{{\"event\":\"special\",\"kind\":{S(kind)},\"card\":{S(card)}}}");

    /// <summary>A card hit by a blast or a sweep (by "blast" or "sweep"); value and suit 0 for a special card.</summary>
    public void Hit(string card, int value, int suit, string by) =>
        Write($"{{\"event\":\"hit\",\"card\":{S(card)},\"value\":{I(value)},\"suit\":{I(suit)},\"by\":{S(by)}}}");

    /// <summary>A card lock broke.</summary>
    public void Unlock(string card) =>
        Write($"{{\"event\":\"unlock\",\"card\":{S(card)}}}");

    /// <summary>A counter card counted down to <paramref name="count"/>.</summary>
    public void Counter(string card, int count) =>
        Write($"{{\"event\":\"counter\",\"card\":{S(card)},\"count\":{I(count)}}}");

    /// <summary>A card was dealt a new value by a changing card's re-deal (by "changing") or a refresh ("refresh").</summary>
    public void Revalue(string card, int value, string by) =>
        Write($"{{\"event\":\"revalue\",\"card\":{S(card)},\"value\":{I(value)},\"by\":{S(by)}}}");

    /// <summary>The end of a device bootstrap: a fresh install or not, the device's lives, the coins, the maps and the passed levels.</summary>
    public void Bootstrap(bool fresh, int lives, int coins, int maps, int passed) =>
        Write($"{{\"event\":\"bootstrap\",\"fresh\":{(fresh ? "true" : "false")},\"lives\":{I(lives)},\"coins\":{I(coins)},\"maps\":{I(maps)},\"passed\":{I(passed)}}}");

    public void Result(int level, bool won, int parts, int score, int stars, int coins, int deck)
    {
        var sb = new StringBuilder();
        sb.Append("{\"event\":\"result\",\"level\":").Append(I(level))
          .Append(",\"won\":").Append(won ? "true" : "false")
          .Append(",\"parts\":").Append(I(parts))
          .Append(",\"score\":").Append(I(score))
          .Append(",\"stars\":").Append(I(stars))
          .Append(",\"coins\":").Append(I(coins))
          .Append(",\"deck\":").Append(I(deck)).Append('}');
        Write(sb.ToString());
    }
}
