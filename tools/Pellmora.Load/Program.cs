using System.Globalization;
using Pellmora.Load;

// Drives the backend's HTTP service with simulated players, prints the calls per second and the
// 50th and 99th percentile latency of each kind of call, then checks the database's invariants.
// Exit 0: every invariant holds and no call failed; 1: an invariant is broken or calls failed;
// 2: bad options or a service that did not start.
//
//   dotnet run -c Release --project tools/Pellmora.Load -- --players 200 --seconds 60 \
//       --url http://127.0.0.1:PORT [--url ...] --db sqlite:PATH | --db postgres://USER@HOST:PORT/DB
//   dotnet run -c Release --project tools/Pellmora.Load -- --players 200 --seconds 60 --start 2 \
//       --db postgres://USER@HOST:PORT/DB [--data-dir DIR]
//
// --start N starts N backend processes itself (on ports the system picks, all on --db; without --db
// on a SQLite file in a new folder) and ends them after the check. --requests N stops after N calls
// instead of (or before) --seconds. A PostgreSQL password comes from PGPASSWORD or .pgpass only.
return await LoadTool.MainAsync(args, Console.Out, Console.Error);

namespace Pellmora.Load
{
    public static class LoadTool
    {
        private const string Usage =
            "usage: Pellmora.Load [--players N] [--seconds S] [--requests N] (--url URL ... | --start N) [--db sqlite:PATH|postgres://USER@HOST:PORT/DB] [--data-dir DIR] [--backend PATH] [--seed N] [--no-check]";

        public static async Task<int> MainAsync(string[] args, TextWriter output, TextWriter error)
        {
            int players = 200, start = 0, seed = 1;
            double? seconds = null;
            long? requests = null;
            bool check = true;
            string? db = null, dataDir = null, backend = null;
            var urls = new List<Uri>();
            try
            {
                for (int i = 0; i < args.Length; i++)
                {
                    string a = args[i];
                    if (a == "--no-check")
                    {
                        check = false;
                        continue;
                    }
                    if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                    string v = args[++i];
                    switch (a)
                    {
                        case "--players": players = Whole(a, v, 1, 100_000); break;
                        case "--seconds": seconds = Whole(a, v, 1, 86_400); break;
                        case "--requests": requests = Whole(a, v, 1, int.MaxValue); break;
                        case "--start": start = Whole(a, v, 1, 16); break;
                        case "--seed": seed = Whole(a, v, 0, int.MaxValue); break;
                        case "--db": db = v; break;
                        case "--data-dir": dataDir = v; break;
                        case "--backend": backend = v; break;
                        case "--url":
                            if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
                                throw new ArgumentException($"--url takes an http address, not '{v}'");
                            urls.Add(u);
                            break;
                        default: throw new ArgumentException($"unknown option {a}");
                    }
                }
                if (urls.Count > 0 == start > 0) throw new ArgumentException("give --url (services that run) or --start N (services this tool starts), one of them");
                if (seconds is null && requests is null) seconds = 60;
                if (check && start == 0 && db is null) throw new ArgumentException("the check needs --db (or --no-check)");
            }
            catch (ArgumentException e)
            {
                error.WriteLine($"Pellmora.Load: {e.Message}\n{Usage}");
                return 2;
            }

            DatabaseTarget? target;
            try
            {
                target = db is null ? null : DatabaseTarget.Parse(db);
            }
            catch (ArgumentException e)
            {
                error.WriteLine($"Pellmora.Load: {e.Message}");
                return 2;
            }

            var started = new List<BackendProcess>();
            try
            {
                if (start > 0)
                {
                    string folder = Path.GetFullPath(dataDir ?? Path.Combine(Path.GetTempPath(), "pellmora-load-" + Guid.NewGuid().ToString("N")[..8]));
                    target ??= DatabaseTarget.Parse("sqlite:" + Path.Combine(folder, "backend.db"));
                    string program = backend ?? BackendProcess.FindProgram();
                    for (int n = 0; n < start; n++)
                    {
                        // Each process has its own data folder for its log; the database is the one --db names
                        // (for SQLite all share the file's folder, where the service keeps backend.db).
                        string own = target.IsSqlite ? Path.GetDirectoryName(target.SqlitePath)! : Path.Combine(folder, "backend-" + n.ToString(CultureInfo.InvariantCulture));
                        var process = BackendProcess.Start(program, own, target, Path.Combine(folder, $"backend-{n}.log"));
                        started.Add(process);
                        output.WriteLine($"backend {n}: {process.Address} (process {process.Id}, log {process.LogPath})");
                        urls.Add(process.Address);
                    }
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FileNotFoundException or IOException or System.ComponentModel.Win32Exception)
            {
                foreach (var p in started) p.Dispose();
                error.WriteLine($"Pellmora.Load: {e.Message}");
                return 2;
            }

            try
            {
                var ledger = new Ledger();
                var settings = new LoadSettings
                {
                    Players = players,
                    Duration = seconds is { } s ? TimeSpan.FromSeconds(s) : null,
                    Requests = requests,
                    Services = urls,
                    Seed = seed,
                };
                output.WriteLine($"{players} players, {(seconds is { } sec ? $"{sec} s" : "")}{(seconds is not null && requests is not null ? ", " : "")}{(requests is { } r ? $"{r} calls" : "")}, against {string.Join(", ", urls)}");
                var report = await new LoadRun(settings, ledger).RunAsync();
                output.WriteLine($"{report.PlayersSignedIn} players signed in; {report.Answered} answers in {report.Elapsed.TotalSeconds:0.0} s");
                output.Write(report.Table());
                int status = 0;
                if (report.Failed > 0)
                {
                    output.WriteLine($"FAILED: {report.Failed} calls had no answer or the service's own failure (see the backends' logs)");
                    status = 1;
                }
                if (!check) return status;
                CheckResult result;
                try
                {
                    result = Invariants.Check(target!, ledger, report.GiftCooldownSeconds);
                }
                catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException or FormatException)
                {
                    output.WriteLine($"FAILED: the database cannot be checked: {e.Message.ReplaceLineEndings(" ")}");
                    return 1;
                }
                output.WriteLine($"check of {target}: {result.Accounts} accounts, {result.CoinRequests} coin requests applied, {result.Receipts} receipts, {result.Gifts} life gifts; answers compared for {result.PlayersCompared} players");
                if (result.Holds)
                {
                    output.WriteLine("invariants: hold (balances = starting coins + applied deltas, never below 0; each request id applied once; each receipt consumed once; each gift cooldown taken once)");
                    return status;
                }
                output.WriteLine("invariants: BROKEN");
                foreach (var b in result.Broken) output.WriteLine("  " + b);
                return 1;
            }
            finally
            {
                foreach (var p in started) p.Dispose();
            }
        }

        private static int Whole(string option, string text, int min, int max) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                ? n
                : throw new ArgumentException($"{option} takes a whole number from {min} to {max}, not '{text}'");
    }
}
