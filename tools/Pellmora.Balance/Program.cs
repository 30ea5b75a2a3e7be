using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pellmora.Engine;
using Pellmora.Game;

namespace Pellmora.Balance;

/// <summary>
/// Plays levels headless with the lookahead player over fixed seeds and writes one JSON line per game
/// (level, seed, won, score, parts). With --jobs N it splits the levels over N worker processes of
/// itself, since the game's scene lives in static instances and one process plays one game at a time.
///
///   Pellmora.Balance --levels 41-240 --seeds 50 [--jobs 6] [--out FILE] [--trace]
/// (--trace writes each game's deals, takes, draws and result to standard error, to see how it played).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        int first = 1, last = 40, seeds = 50, jobs = 1, seed0 = 1000;
        string? outPath = null;
        bool trace = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--levels":
                    var r = Next().Split('-');
                    first = int.Parse(r[0], CultureInfo.InvariantCulture);
                    last = r.Length > 1 ? int.Parse(r[1], CultureInfo.InvariantCulture) : first;
                    break;
                case "--seeds": seeds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--first-seed": seed0 = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--jobs": jobs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--out": outPath = Next(); break;
                case "--trace": trace = true; break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}; usage: --levels N-M --seeds S [--first-seed F] [--jobs J] [--out FILE] [--trace]");
                    return 2;
            }
        }
        using var output = outPath is null ? Console.Out : new StreamWriter(outPath);
        if (jobs > 1) return RunWorkers(first, last, seeds, seed0, jobs, output);
        Log.ToConsole = false;
        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        for (int level = first; level <= last; level++)
            for (int s = 0; s < seeds; s++)
            {
                var g = Measure.Play(level, seed0 + s, trace ? TraceLine : null);
                output.WriteLine(JsonSerializer.Serialize(g));
                output.Flush();
            }
        return 0;
    }

    private static void TraceLine(string line)
    {
        if (line.Contains("\"event\":\"deal\"") || line.Contains("\"event\":\"take\"") || line.Contains("\"event\":\"draw\"")
            || line.Contains("\"event\":\"result\"") || line.Contains("\"event\":\"special\""))
            Console.Error.WriteLine(line);
    }

    /// <summary>Splits the levels into interleaved shares (each worker gets easy and hard ones) and gathers their lines.</summary>
    private static int RunWorkers(int first, int last, int seeds, int seed0, int jobs, TextWriter output)
    {
        var exe = Environment.ProcessPath!;
        var dll = typeof(Program).Assembly.Location;
        var lockObj = new object();
        var queue = new Queue<int>(Enumerable.Range(first, last - first + 1));
        int failures = 0;
        var threads = Enumerable.Range(0, jobs).Select(_ => new Thread(() =>
        {
            while (true)
            {
                int level;
                lock (lockObj) { if (queue.Count == 0) return; level = queue.Dequeue(); }
                var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(exe) is "dotnet") psi.ArgumentList.Add(dll);
                foreach (var a in new[] { "--levels", $"{level}", "--seeds", $"{seeds}", "--first-seed", $"{seed0}" }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var lines = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                lock (lockObj)
                {
                    if (p.ExitCode != 0) failures++;
                    output.Write(lines);
                    output.Flush();
                    Console.Error.Write($"\rlevel {level} measured, {queue.Count} to go   ");
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Console.Error.WriteLine();
        return failures == 0 ? 0 : 1;
    }
}

/// <summary>One measured game.</summary>
public sealed record GameResult(int level, int seed, bool won, int score, int parts, bool ended);

public static class Measure
{
    /// <summary>Simulated seconds one game may last before it counts as unfinished (lost).</summary>
    public const float MaxSeconds = 900;

    /// <summary>
    /// Plays one level once with the lookahead player (or, for comparison, the game's simple autoplayer)
    /// from a seeded generator; deterministic per seed.
    /// </summary>
    public static GameResult Play(int level, int seed, Action<string>? traceLine = null, bool simplePlayer = false)
    {
        // Every game is a new player's: the same seed then plays the same game whatever ran before it.
        Prefs.Store = PrefsStore.InMemory();
        GameRandom.Seed(seed);
        var session = new GameSession();
        var trace = new GameTrace(TextWriter.Null);
        string? result = null;
        trace.LineWritten += line =>
        {
            if (result is not null) return; // the game is over: what follows belongs to the next one
            traceLine?.Invoke(line);
            if (line.Contains("\"event\":\"result\"")) result = line;
        };
        session.Start(level, level, autoplay: simplePlayer, trace);
        if (!simplePlayer) new GameObject("LookaheadPlayer").AddComponent<LookaheadPlayer>().tieSeed = seed;
        var end = Clock.Time + MaxSeconds;
        while (result is null && !session.Finished && Clock.Time < end) session.Step();
        session.Scene.SendApplicationQuit();
        if (result is null) return new GameResult(level, seed, false, 0, 0, false);
        using var doc = JsonDocument.Parse(result);
        var root = doc.RootElement;
        return new GameResult(level, seed, root.GetProperty("won").GetBoolean(), root.GetProperty("score").GetInt32(),
            root.GetProperty("parts").GetInt32(), true);
    }
}
