using System.Globalization;
using System.Text;

namespace Pellmora.Game;

/// <summary>
/// One JSON object per line for every device bootstrap, deal, take, draw and level result, every
/// panel shown or hidden with the texts it shows, and every change of language, so that a run of
/// the game can be checked from outside. Values are 2 to 14 (Ace 14), suits 1 to 4. Texts are
/// written as UTF-8 letters; only quotes, backslashes and control characters are escaped.
/// </summary>
public sealed partial class GameTrace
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

    /// <summary>An undo starts: the kind of move taken back ("take" or "draw"), the card put back, what it paid and what the board shows after it.</summary>
    public void Undo(string kind, int value, int suit, int pile, int deck, int paid, int coins, IEnumerable<int> open) =>
        Write($"{{\"event\":\"undo\",\"kind\":{Str(kind)},\"value\":{I(value)},\"suit\":{I(suit)},\"pile\":{I(pile)},\"deck\":{I(deck)},\"paid\":{I(paid)},\"coins\":{I(coins)},\"open\":{List(open)}}}");

    /// <summary>Star <paramref name="star"/> (from 1) lands on the win panel of level <paramref name="level"/>.</summary>
    public void Star(int level, int star) =>
        Write($"{{\"event\":\"star\",\"level\":{I(level)},\"star\":{I(star)}}}");

    /// <summary>A special card was set off; kind is "horizontal", "vertical", "fieldCleaner", "refresh" or "extra".</summary>
    public void Special(string kind, string card) =>
        Write($"{{\"event\":\"special\",\"kind\":{Str(kind)},\"card\":{Str(card)}}}");

    /// <summary>A card hit by a blast, a sweep, the fire or wind power-up or the dart (by "blast", "sweep", "fire", "wind" or "dart"); value and suit 0 for a special card.</summary>
    public void Hit(string card, int value, int suit, string by) =>
        Write($"{{\"event\":\"hit\",\"card\":{Str(card)},\"value\":{I(value)},\"suit\":{I(suit)},\"by\":{Str(by)}}}");

    /// <summary>A card lock broke.</summary>
    public void Unlock(string card) =>
        Write($"{{\"event\":\"unlock\",\"card\":{Str(card)}}}");

    /// <summary>A counter card counted down to <paramref name="count"/>.</summary>
    public void Counter(string card, int count) =>
        Write($"{{\"event\":\"counter\",\"card\":{Str(card)},\"count\":{I(count)}}}");

    /// <summary>A card was dealt a new value by a changing card's re-deal (by "changing") or a refresh ("refresh").</summary>
    public void Revalue(string card, int value, string by) =>
        Write($"{{\"event\":\"revalue\",\"card\":{Str(card)},\"value\":{I(value)},\"by\":{Str(by)}}}");

    private static string B(bool v) => v ? "true" : "false";

    /// <summary>A power-up was armed or disarmed without being used.</summary>
    public void Arm(int index, bool armed) =>
        Write($"{{\"event\":\"arm\",\"index\":{I(index)},\"armed\":{B(armed)}}}");

    /// <summary>A power-up was used on a card; spent is false for an unlimited one.</summary>
    public void PowerUp(int index, string card, bool spent) =>
        Write($"{{\"event\":\"powerup\",\"index\":{I(index)},\"card\":{Str(card)},\"spent\":{B(spent)}}}");

    /// <summary>A booster turned a card at level start; kind is "horizontal", "vertical", "fieldCleaner" or "joker".</summary>
    public void Booster(int index, string card, string kind) =>
        Write($"{{\"event\":\"booster\",\"index\":{I(index)},\"card\":{Str(card)},\"kind\":{Str(kind)}}}");

    /// <summary>The item stock after it was stored: booster counts and power-up counts in index order.</summary>
    public void Items(IEnumerable<(int index, float count)> boosts, IEnumerable<(int index, float count)> powerUps) =>
        Write($"{{\"event\":\"items\",\"boosts\":{List(boosts.Select(b => (int)b.count))},\"powerups\":{List(powerUps.Select(p => (int)p.count))}}}");

    /// <summary>A lock icon was collected: the suit, the icons collected of the lock's total, whether it is open now.</summary>
    public void LockIcon(int suit, int collected, int total, bool open) =>
        Write($"{{\"event\":\"lock\",\"suit\":{I(suit)},\"collected\":{I(collected)},\"total\":{I(total)},\"open\":{B(open)}}}");

    /// <summary>Balloon <paramref name="index"/> popped by its key card.</summary>
    public void Balloon(int index, string card) =>
        Write($"{{\"event\":\"balloon\",\"index\":{I(index)},\"card\":{Str(card)}}}");

    /// <summary>The last balloon went: the balloon field's cards take part in play.</summary>
    public void Freed(IEnumerable<string> cards) =>
        Write($"{{\"event\":\"freed\",\"cards\":[{string.Join(",", cards.Select(Str))}]}}");

    /// <summary>The end of a device bootstrap: a fresh install or not, the device's lives, the coins, the maps and the passed levels.</summary>
    public void Bootstrap(bool fresh, int lives, int coins, int maps, int passed) =>
        Write($"{{\"event\":\"bootstrap\",\"fresh\":{(fresh ? "true" : "false")},\"lives\":{I(lives)},\"coins\":{I(coins)},\"maps\":{I(maps)},\"passed\":{I(passed)}}}");

    /// <summary>A coin change (<paramref name="change"/> 0 for a backend answer) or a refused spend, with the balance and the unconfirmed sum.</summary>
    public void Coins(int change, bool refused, int balance, int unconfirmed) =>
        Write($"{{\"event\":\"coins\",\"change\":{I(change)},\"refused\":{B(refused)},\"balance\":{I(balance)},\"unconfirmed\":{I(unconfirmed)}}}");

    /// <summary>The life count, its maximum, the life timer's seconds (0 stopped) and whether unlimited life runs.</summary>
    public void Lives(int lives, int max, int timer, bool unlimited) =>
        Write($"{{\"event\":\"lives\",\"lives\":{I(lives)},\"max\":{I(max)},\"timer\":{I(timer)},\"unlimited\":{B(unlimited)}}}");

    /// <summary>A chest opened with its reward.</summary>
    public void ChestOpened(int index, int coins, IEnumerable<int> boosts, IEnumerable<int> powerUps, int lives) =>
        Write($"{{\"event\":\"chest\",\"index\":{I(index)},\"opened\":true,\"coins\":{I(coins)},\"boosts\":{List(boosts)},\"powerups\":{List(powerUps)},\"lives\":{I(lives)}}}");

    /// <summary>A chest asked for again: the already-opened notice.</summary>
    public void ChestNotice(int index) =>
        Write($"{{\"event\":\"chest\",\"index\":{I(index)},\"opened\":false}}");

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

    /// <summary>A step of the sign-in: "first-time", "offline", "signed-in", "update-required", "banned" or "loaded".</summary>
    public void SignIn(string state, int loginType) =>
        Write($"{{\"event\":\"signin\",\"state\":{Str(state)},\"loginType\":{I(loginType)}}}");

    /// <summary>
    /// The end of the login completion: a new account or not, the coins, the lives, where the screen
    /// went, and the progress it ends with: booster and power-up counts, the taken chests, the passed
    /// levels and whether the progress upload was sent.
    /// </summary>
    public void Login(bool newAccount, int coins, int lives, string handover, IEnumerable<int> boosts, IEnumerable<int> powerUps, string chests, int passed, bool upload) =>
        Write($"{{\"event\":\"login\",\"newAccount\":{B(newAccount)},\"coins\":{I(coins)},\"lives\":{I(lives)},\"handover\":{Str(handover)}," +
              $"\"boosts\":[{string.Join(",", boosts.Select(I))}],\"powerups\":[{string.Join(",", powerUps.Select(I))}],\"chests\":{Str(chests)},\"passed\":{I(passed)},\"upload\":{B(upload)}}}");

    public void Panel(string name, bool open) =>
        Write($"{{\"event\":\"panel\",\"name\":{Str(name)},\"open\":{(open ? "true" : "false")}}}");

    public void Texts(string panel, IEnumerable<string> texts) =>
        Write($"{{\"event\":\"texts\",\"panel\":{Str(panel)},\"texts\":[{string.Join(",", texts.Select(Str))}]}}");

    public void Language(string code, string? pref) =>
        Write($"{{\"event\":\"language\",\"code\":{Str(code)},\"pref\":{(pref is null ? "null" : Str(pref))}}}");

    /// <summary>The map after a repaint: the map shown, the map of the next level, the passed levels and the counter's text.</summary>
    public void Map(int active, int current, int passed, string counter) =>
        Write($"{{\"event\":\"map\",\"active\":{I(active)},\"current\":{I(current)},\"passed\":{I(passed)},\"counter\":{Str(counter)}}}");

    /// <summary>A map progress record stored on the device, and whether it was sent to the backend.</summary>
    public void MapInfo(string key, string value, bool upload) =>
        Write($"{{\"event\":\"mapinfo\",\"key\":{Str(key)},\"value\":{Str(value)},\"upload\":{B(upload)}}}");

    public void Board(string board, (int Rank, string Name, int Levels, int Stars) own, IReadOnlyList<LeaderboardText.Row> rows) =>
        Write($"{{\"event\":\"board\",\"board\":{Str(board)},\"own\":{{\"rank\":{I(own.Rank)},\"name\":{Str(own.Name)},\"level\":{I(own.Levels)},\"stars\":{I(own.Stars)}}}," +
              $"\"rows\":[{string.Join(",", rows.Select(r => $"{{\"name\":{Str(r.Name)},\"level\":{I(r.Levels)},\"stars\":{I(r.Stars)}}}"))}]}}");

    public void Badge(int count) =>
        Write($"{{\"event\":\"badge\",\"count\":{I(count)}}}");

    public void Push(string id, int coins) =>
        Write($"{{\"event\":\"push\",\"id\":{Str(id)},\"coins\":{I(coins)}}}");

    public void Notification(string title, string text, int seconds) =>
        Write($"{{\"event\":\"notification\",\"title\":{Str(title)},\"text\":{Str(text)},\"seconds\":{I(seconds)}}}");

    public void Leaderboard(string point) =>
        Write($"{{\"event\":\"leaderboard\",\"point\":{Str(point)}}}");

    public void LevelPanel(int level, int stars) =>
        Write($"{{\"event\":\"levelpanel\",\"level\":{I(level)},\"stars\":{I(stars)}}}");

    /// <summary>A level's board is built; <paramref name="life"/> tells whether starting it took a life.</summary>
    public void Enter(int level, bool life) =>
        Write($"{{\"event\":\"enter\",\"level\":{I(level)},\"life\":{B(life)}}}");

    /// <summary>The map is back after a level: "continue", "close", "home", "nolife" or "failed".</summary>
    public void Exit(int level, string via) =>
        Write($"{{\"event\":\"exit\",\"level\":{I(level)},\"via\":{Str(via)}}}");

    public void Pause(bool open) =>
        Write($"{{\"event\":\"pause\",\"open\":{B(open)}}}");

    /// <summary>A press of the back key and the row of the back-key order that took it (25: the quit question).</summary>
    public void Back(int row) =>
        Write($"{{\"event\":\"back\",\"row\":{I(row)}}}");

    /// <summary>The store opened (layout "full" or "coins"), or could not: "offline" without a network, "login" without a catalogue.</summary>
    public void Store(string layout, int coins) =>
        Write($"{{\"event\":\"store\",\"layout\":{Str(layout)},\"coins\":{I(coins)}}}");

    /// <summary>A purchase's result: "paid" (with its receipt), "cancelled" or "failed".</summary>
    public void Purchase(string product, int pack, string result, string? receipt) =>
        Write($"{{\"event\":\"purchase\",\"product\":{Str(product)},\"pack\":{I(pack)},\"result\":{Str(result)},\"receipt\":{(receipt is null ? "null" : Str(receipt))}}}");

    /// <summary>A receipt's pack granted: its coins and hours, the item counts and the balance after it.</summary>
    public void Grant(int pack, string receipt, int coin, int lifeHours, IEnumerable<int> boosts, IEnumerable<int> powerUps, int balance) =>
        Write($"{{\"event\":\"grant\",\"pack\":{I(pack)},\"receipt\":{Str(receipt)},\"coin\":{I(coin)},\"lifeHours\":{I(lifeHours)},\"boosts\":{List(boosts)},\"powerups\":{List(powerUps)},\"balance\":{I(balance)}}}");

    /// <summary>The backend's answer to a consume: "ok", "already" or "invalid".</summary>
    public void Consume(string receipt, string result) =>
        Write($"{{\"event\":\"consume\",\"receipt\":{Str(receipt)},\"result\":{Str(result)}}}");

    /// <summary>An ad's step ("request", "loaded", "failed", "shown", "reward", "closed") on its network ("direct" or "mediation").</summary>
    public void Ad(string kind, string step, string network) =>
        Write($"{{\"event\":\"ad\",\"kind\":{Str(kind)},\"step\":{Str(step)},\"network\":{Str(network)}}}");

    /// <summary>A JSON string of the text, its letters as they are.</summary>
    public static string Str(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
