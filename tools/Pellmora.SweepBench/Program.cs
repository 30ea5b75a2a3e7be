using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pellmora.Engine;
using Pellmora.Game;

// The game's scene with a level of 120 cards (12 columns of 10), two horizontal cleaners and one
// vertical cleaner among them. The three are set off together and every frame of their crossing
// sweeps is timed (the frame step and building the draw list), over several rounds of the level,
// beside a second of the same board standing still.
// Run: dotnet run -c Release --project tools/Pellmora.SweepBench [-- rounds]

int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 40;
Log.ToConsole = false;
GameRandom.Seed(1);
var session = new GameSession();
int hitLines = 0;
var trace = new GameTrace(TextWriter.Null);
trace.LineWritten += line => { if (line.StartsWith("{\"event\":\"hit\"", StringComparison.Ordinal)) hitLines++; };
GameManager.Trace = trace;
ResourceStore.Register("Levels/990_1", BenchLevel());
session.Scene.Step();   // the scene's first frame: every component starts and the device's data is loaded
var gm = session.Game;
var list = new DrawList();
double total = 0, idle = 0;
int frames = 0, idleFrames = 0, hits = 0;

for (int round = 0; round < rounds + 3; round++)   // the first rounds warm up and are not counted
{
    bool counted = round >= 3;
    if (!ButtonManager.instance.BuildLevelNow(990)) throw new InvalidOperationException("the bench level did not start");
    if (!session.Scene.RunUntil(() => gm.generalClick && gm.OpenPileCard() is { isOpen: "1" } && !gm.isDeckAnimationRunning, 10))
        throw new InvalidOperationException("the deal did not end");
    // The same board standing still, for comparison.
    var still = new Stopwatch();
    for (int i = 0; i < 60; i++)
    {
        still.Restart();
        session.Scene.Step();
        session.Scene.BuildDrawList(list);
        still.Stop();
        if (counted) { idle += still.Elapsed.TotalMilliseconds; idleFrames++; }
    }
    var cleaners = gm.fieldCardsParent.Children.Select(t => t.GetComponent<Card>()!)
        .Where(c => c.horizontalCleanerCard == "1" || c.verticalCleanerCard == "1").ToList();
    foreach (var c in cleaners) gm.SpecialCardClick(c);
    int before = hitLines;
    var sw = new Stopwatch();
    while (GameManager.EffectsRunning)
    {
        sw.Restart();
        session.Scene.Step();
        session.Scene.BuildDrawList(list);
        sw.Stop();
        if (counted) { total += sw.Elapsed.TotalMilliseconds; frames++; }
    }
    if (counted) hits += hitLines - before;
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"cards: 120, sweeps: 3, rounds: {rounds}, sweep frames: {frames}, cards hit per round: {hits / (double)rounds:0}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"mean frame cost under the sweeps: {total / frames:0.000} ms (the same board standing still: {idle / idleFrames:0.000} ms)"));

static string BenchLevel()
{
    var items = new StringBuilder();
    int uid = 0;
    for (int row = 0; row < 10; row++)
        for (int col = 0; col < 12; col++)
        {
            uid++;
            string flags = (row, col) switch
            {
                (3, 2) => "\"horizontalCleanerCard\":\"1\",\"verticalCleanerCard\":\"0\"",
                (6, 9) => "\"horizontalCleanerCard\":\"1\",\"verticalCleanerCard\":\"0\"",
                (8, 5) => "\"horizontalCleanerCard\":\"0\",\"verticalCleanerCard\":\"1\"",
                _ => "\"horizontalCleanerCard\":\"0\",\"verticalCleanerCard\":\"0\"",
            };
            float x = -935 + col * 170, y = -1035 + row * 230;
            if (items.Length > 0) items.Append(',');
            items.Append(string.Create(CultureInfo.InvariantCulture,
                $"{{\"itemID\":\"1\",\"uniqID\":\"{uid}\",\"positionX\":\"{x}\",\"positionY\":\"{y}\",\"rotationZ\":\"0\",\"cardBitmap\":{{\"cardID\":\"-1\",\"isOpen\":\"1\",{flags}}}}}"));
        }
    return "{\"deckCount\":\"10\",\"pcDif\":\"3\",\"pcsetNum\":\"5\",\"dcDif\":\"3\",\"dcsetNum\":\"5\",\"bDif\":\"3\",\"bDifNum\":\"5\",\"startNo\":\"1\","
           + "\"star1\":\"1000\",\"star2\":\"2000\",\"star3\":\"3000\",\"itemBitmap\":[" + items + "],\"golMap\":{\"clearAllCards\":\"1\"}}";
}
