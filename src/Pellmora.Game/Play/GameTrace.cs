using System.Globalization;
using System.Text;

namespace Pellmora.Game;

/// <summary>
/// One JSON object per line for every deal, take, draw and level result, so that a run of the
/// game can be checked from outside. Values are 2 to 14 (Ace 14), suits 1 to 4.
/// </summary>
public sealed class GameTrace
{
    private readonly TextWriter _out;

    public GameTrace(TextWriter output) => _out = output;

    /// <summary>Raised with every line written (tests and the autoplayer listen).</summary>
    public event Action<string>? LineWritten;

    /// <summary>True once the output failed (a full disk, a closed pipe): nothing more is written to it.</summary>
    public bool Stopped { get; private set; }

    private void Write(string line)
    {
        lock (_out)
        {
            if (!Stopped)
            {
                try
                {
                    _out.WriteLine(line);
                    _out.Flush();
                }
                catch (IOException e)
                {
                    // Said once; the game goes on without its trace rather than failing on every line.
                    Stopped = true;
                    Pellmora.Engine.Log.Error($"The trace cannot be written any more ({e.Message.ReplaceLineEndings(" ")}); tracing stops, the game goes on");
                }
            }
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>A joker in a list of values: it matches any rank, so it is written as "joker", not as a number.</summary>
    public const int Joker = -1;

    private static string List(IEnumerable<int> values) =>
        "[" + string.Join(",", values.Select(v => v == Joker ? "\"joker\"" : v.ToString(CultureInfo.InvariantCulture))) + "]";

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Deal(int level, int part, int pile, int deck, IEnumerable<int> open) =>
        Write($"{{\"event\":\"deal\",\"level\":{I(level)},\"part\":{I(part)},\"pile\":{I(pile)},\"deck\":{I(deck)},\"open\":{List(open)}}}");

    public void Take(int value, int suit, int pile, IEnumerable<int> turned, IEnumerable<int> open) =>
        Write($"{{\"event\":\"take\",\"value\":{I(value)},\"suit\":{I(suit)},\"pile\":{I(pile)},\"turned\":{List(turned)},\"open\":{List(open)}}}");

    public void Draw(int value, int pile, IEnumerable<int> open) =>
        Write($"{{\"event\":\"draw\",\"value\":{I(value)},\"pile\":{I(pile)},\"turned\":[],\"open\":{List(open)}}}");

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
