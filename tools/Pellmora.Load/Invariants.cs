using System.Data.Common;
using Pellmora.Backend;

namespace Pellmora.Load;

/// <summary>What the check of the database found: the rules broken (none: all hold) and what was looked at.</summary>
public sealed record CheckResult(IReadOnlyList<string> Broken, int Accounts, long CoinRequests, long Receipts, long Gifts, int PlayersCompared)
{
    public bool Holds => Broken.Count == 0;
}

/// <summary>
/// Reads the backend's tables, never writing, and checks the rules that concurrent calls must not
/// break: every balance is the starting balance plus the deltas of the coin requests applied to it
/// and never below 0; no request id is applied twice (by the table and by the answers); no receipt
/// is consumed twice (one "ok" answer at most, and a consumed state behind each "ok"); no sender has
/// two accepted life gifts closer together than the cooldown.
/// </summary>
public static class Invariants
{
    /// <summary>At most this many broken rows are listed per rule.</summary>
    private const int ListedPerRule = 10;

    public static CheckResult Check(DatabaseTarget db, Ledger ledger, int giftCooldownSeconds)
    {
        var broken = new List<string>();
        void Add(string text)
        {
            if (broken.Count(b => b.StartsWith(text.Split(':')[0], StringComparison.Ordinal)) < ListedPerRule) broken.Add(text);
        }

        using var c = db.OpenReadOnly();
        // One snapshot for every read (a read-only file takes no write lock, so SQLite's is deferred).
        using DbTransaction tx = c is Microsoft.Data.Sqlite.SqliteConnection s
            ? s.BeginTransaction(deferred: true)
            : c.BeginTransaction(System.Data.IsolationLevel.RepeatableRead);

        // The balances against the deltas applied to each account.
        var balances = new Dictionary<string, (long Coins, long Applied)>(StringComparer.Ordinal);
        foreach (var row in Rows(c, tx, "SELECT a.id, a.coins, COALESCE((SELECT SUM(r.delta) FROM coin_requests r WHERE r.account_id = a.id), 0) FROM accounts a"))
        {
            string id = (string)row[0];
            long coins = Convert.ToInt64(row[1], System.Globalization.CultureInfo.InvariantCulture);
            long deltas = Convert.ToInt64(row[2], System.Globalization.CultureInfo.InvariantCulture);
            balances[id] = (coins, deltas);
            if (coins < 0) Add($"balance below 0: player {id} has {coins}");
            if (coins != BackendCore.StartingCoins + deltas)
                Add($"balance off its deltas: player {id} has {coins}, but {BackendCore.StartingCoins} and its applied deltas make {BackendCore.StartingCoins + deltas}");
        }

        // A request id is one row per account.
        foreach (var row in Rows(c, tx, "SELECT account_id, request_id, COUNT(*) FROM coin_requests GROUP BY account_id, request_id HAVING COUNT(*) > 1"))
            Add($"request id applied twice: player {row[0]}, request {row[1]}, {row[2]} rows");
        long coinRequests = Convert.ToInt64(Rows(c, tx, "SELECT COUNT(*) FROM coin_requests").Single()[0], System.Globalization.CultureInfo.InvariantCulture);

        // The answers: a request id reports its change once, and each player's reported changes are
        // the deltas the database holds for it (unless one of its calls has no known outcome).
        var applied = Rows(c, tx, "SELECT account_id, request_id, delta FROM coin_requests")
            .ToDictionary(r => ((string)r[0], (string)r[1]), r => Convert.ToInt64(r[2], System.Globalization.CultureInfo.InvariantCulture));
        var reportedSum = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (player, requestId, changes) in ledger.CoinAnswers())
        {
            int reported = changes.Count(ch => ch != 0);
            if (reported > 1) Add($"request id applied twice: player {player}, request {requestId} was answered with a change {reported} times");
            bool stored = applied.TryGetValue((player, requestId), out long delta);
            if (reported == 1 && (!stored || delta != changes.First(ch => ch != 0)))
                Add($"answer without its row: player {player}, request {requestId} was answered with a change the database does not hold");
            if (reported == 0 && stored && !ledger.IsUnknown(player))
                Add($"row without its answer: player {player}, request {requestId} is applied, but no answer reported it");
            reportedSum[player] = reportedSum.GetValueOrDefault(player) + changes.FirstOrDefault(ch => ch != 0);
        }
        int compared = 0;
        foreach (var (player, sum) in reportedSum)
        {
            if (ledger.IsUnknown(player) || !balances.TryGetValue(player, out var b)) continue;
            compared++;
            if (b.Applied != sum) Add($"answers off the database: player {player} was told of changes summing to {sum}, the database holds {b.Applied}");
        }
        if (ledger.LowestBalance < 0) Add($"balance below 0: an answer reported a balance of {ledger.LowestBalance}");

        // Receipts: one "ok" each at most, and each "ok" stands for a consumed receipt.
        var consumed = Rows(c, tx, "SELECT id FROM receipts WHERE state = 'consumed'").Select(r => (string)r[0]).ToHashSet(StringComparer.Ordinal);
        long receipts = Convert.ToInt64(Rows(c, tx, "SELECT COUNT(*) FROM receipts").Single()[0], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (receipt, oks) in ledger.ReceiptOks)
        {
            if (oks > 1) Add($"receipt consumed twice: {receipt} was answered \"ok\" {oks} times");
            if (!consumed.Contains(receipt)) Add($"receipt not consumed: {receipt} was answered \"ok\" but is not consumed");
        }

        // Life gifts: per sender, consecutive accepted gifts are at least the cooldown apart.
        long gifts = 0;
        if (giftCooldownSeconds > 0)
        {
            var bySender = new Dictionary<string, List<DateTimeOffset>>(StringComparer.Ordinal);
            foreach (var row in Rows(c, tx, "SELECT sender_id, at FROM life_gifts"))
            {
                gifts++;
                var list = bySender.TryGetValue((string)row[0], out var l) ? l : bySender[(string)row[0]] = new List<DateTimeOffset>();
                list.Add(DatabaseTarget.ReadTime(row[1]));
            }
            foreach (var (sender, times) in bySender)
            {
                times.Sort();
                for (int i = 1; i < times.Count; i++)
                    if ((times[i] - times[i - 1]).TotalSeconds < giftCooldownSeconds)
                        Add($"gift cooldown taken twice: player {sender} has gifts {(times[i] - times[i - 1]).TotalSeconds:0.###} s apart (cooldown {giftCooldownSeconds} s)");
            }
            foreach (var (sender, n) in ledger.GiftsAccepted)
                if (n > (bySender.TryGetValue(sender, out var t) ? t.Count : 0))
                    Add($"gift without its row: player {sender} was answered {n} accepted gifts, the database holds fewer");
        }
        foreach (var fault in ledger.Faults) Add("answer breaks a rule: " + fault);
        tx.Commit();
        return new CheckResult(broken, balances.Count, coinRequests, receipts, gifts, compared);
    }

    private static List<object[]> Rows(DbConnection c, DbTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<object[]>();
        while (r.Read())
        {
            var row = new object[r.FieldCount];
            r.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }
}
