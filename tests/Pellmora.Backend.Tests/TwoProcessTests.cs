using System.Text.Json.Nodes;
using Pellmora.Load;
using Xunit.Abstractions;

namespace Pellmora.Backend.Tests;

/// <summary>
/// Two backend processes on one database, 50 clients on each, racing: the same request ids sent to
/// both, spends at a low balance, one receipt consumed by all, one life gift sent by all. Whatever
/// order the database puts them in, a request id is applied once, coins never go below 0, a receipt
/// is consumed once and a gift cooldown is taken once. Each phase lets every client go at one signal.
/// </summary>
public abstract class TwoProcessTests(TestStore store, ITestOutputHelper output) : StoreTests(store), IDisposable
{
    private const int ClientsPerProcess = 50;
    private const int Players = 4;
    private const int SpendAmount = 100;
    private const int AddAmount = 7;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly TempFolder _folder = new();

    /// <summary>The processes' log lines of failures go to the test's output (shown when it fails), then the folder goes.</summary>
    public void Dispose()
    {
        foreach (var log in Directory.Exists(_folder.Path) ? Directory.GetFiles(_folder.Path, "*.log") : Array.Empty<string>())
            foreach (var line in File.ReadLines(log).Where(l => l.Contains("fail", StringComparison.OrdinalIgnoreCase) || l.Contains("exception", StringComparison.OrdinalIgnoreCase)).Take(40))
                output.WriteLine($"{Path.GetFileName(log)}: {line}");
        _folder.Dispose();
    }

    /// <summary>
    /// On SQLite both processes open one file (its locks are the file's, so several processes share
    /// it); on PostgreSQL both connect to one schema.
    /// </summary>
    [SkippableFact]
    public async Task Two_processes_racing_on_one_database_apply_each_request_once_and_keep_the_rules()
    {
        var db = DatabaseTarget.Parse(Store.NewDatabase(Path.Combine(_folder.Path, "shared")));
        string program = BackendProcess.FindProgram();
        // Each process keeps its log apart; the database is the one both are given.
        using var a = BackendProcess.Start(program, Path.Combine(_folder.Path, "shared"), db, Path.Combine(_folder.Path, "a.log"));
        using var b = BackendProcess.Start(program, Path.Combine(_folder.Path, "shared"), db, Path.Combine(_folder.Path, "b.log"));
        var services = new[] { a.Address, b.Address };
        var clients = Enumerable.Range(0, 2 * ClientsPerProcess).Select(_ => new ServiceClient(Patience)).ToArray();
        try
        {
            var ledger = new Ledger();
            Uri ServiceOf(int client) => services[client % 2];

            // Players, each signed in on both processes; every client opens its connection first.
            var players = new List<(string Id, string[] Tickets)>();
            for (int p = 0; p < Players; p++)
            {
                var tickets = new string[2];
                string id = "";
                for (int s = 0; s < 2; s++)
                {
                    var signIn = await Ok(clients[s], services[s], "LoginWithAndroidDeviceID", null, new JsonObject
                    {
                        ["TitleId"] = BackendCore.DefaultTitleId, ["AndroidDeviceId"] = $"race-player-{p}", ["CreateAccount"] = true,
                    });
                    id = signIn["PlayFabId"]!.GetValue<string>();
                    tickets[s] = signIn["SessionTicket"]!.GetValue<string>();
                }
                players.Add((id, tickets));
            }
            await Task.WhenAll(clients.Select((c, i) => Ok(c, ServiceOf(i), "GetStoreProducts", null, new JsonObject())));

            // Spends of 100 at a balance of 500: 50 request ids per player, each sent to both
            // processes. Exactly five are applied, once each, and the balance ends at 0.
            var spends = await EachClientOverEachPlayer(clients.Length, Players, (client, p) =>
                Coins(clients[client], ServiceOf(client), players[p].Tickets[client % 2], players[p].Id, "SubtractVirtualCurrency", $"spend-{client / 2}", SpendAmount, ledger));
            foreach (var (id, _) in players)
            {
                var applied = spends.Where(s => s.Player == id && s.Change != 0).ToList();
                Assert.Equal(BackendCore.StartingCoins / SpendAmount, applied.Count);
                Assert.Equal(applied.Count, applied.Select(s => s.RequestId).Distinct().Count());
                Assert.All(spends.Where(s => s.Player == id), s => Assert.True(s.Balance is null or >= 0));
            }
            Assert.All(spends, s => Assert.True(s.Error is null or "InsufficientFunds", $"{s.RequestId}: {s.Error}"));

            // Adds of 7, 50 request ids per player sent to both: each applied once, 350 in all.
            var adds = await EachClientOverEachPlayer(clients.Length, Players, (client, p) =>
                Coins(clients[client], ServiceOf(client), players[p].Tickets[client % 2], players[p].Id, "AddVirtualCurrency", $"add-{client / 2}", AddAmount, ledger));
            Assert.All(adds, s => Assert.Null(s.Error));
            foreach (var (id, _) in players)
                Assert.Equal(ClientsPerProcess, adds.Count(s => s.Player == id && s.Change == AddAmount));

            // One receipt per player, consumed by all hundred clients at once: one "ok", the rest "already".
            foreach (var (id, tickets) in players)
            {
                string receipt = (await Ok(clients[0], services[0], "RecordPurchase", tickets[0], new JsonObject { ["ProductId"] = "gold1" }))["ReceiptId"]!.GetValue<string>();
                var results = await Together(clients.Length, c => ConsumeAsync(clients[c], ServiceOf(c), tickets[c % 2], receipt, ledger));
                Assert.Equal(1, results.Count(r => r == "ok"));
                Assert.Equal(clients.Length - 1, results.Count(r => r == "already"));
            }

            // Two friends (the first two fixture players, taken over), and one gift sent by all clients at once.
            var sender = await SocialSignIn(clients[0], services[0], "100001234567801");
            var friend = await SocialSignIn(clients[1], services[1], "100001234567802");
            var gifts = await Together(clients.Length, c => GiftAsync(clients[c], ServiceOf(c), sender, friend.Id, ledger));
            Assert.Equal(1, gifts.Count(g => g is null));
            Assert.All(gifts.Where(g => g is not null), g => Assert.Equal("LifeSendTooSoon", g));

            // Any positive cooldown makes the check read the gifts; one row is the exact answer.
            var check = Invariants.Check(db, ledger, giftCooldownSeconds: 1);
            Assert.True(check.Holds, string.Join("\n", check.Broken));
            Assert.Equal(1, check.Gifts);
            Assert.Equal(Players * (BackendCore.StartingCoins / SpendAmount + ClientsPerProcess), check.CoinRequests);
            Assert.Equal(Players, check.PlayersCompared);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    private sealed record CoinAnswer(string Player, string RequestId, long Change, long? Balance, string? Error);

    /// <summary>Runs <paramref name="count"/> calls that all wait for one signal, then go at once.</summary>
    private static async Task<T[]> Together<T>(int count, Func<int, Task<T>> call)
    {
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var calls = Enumerable.Range(0, count).Select(async k =>
        {
            await go.Task;
            return await call(k);
        }).ToArray();
        go.SetResult();
        return await Task.WhenAll(calls).WaitAsync(Patience);
    }

    /// <summary>
    /// Every client goes at one signal and calls for each player in turn, one call at a time: the
    /// clients race on each player's balance while each has one call open, as a game does.
    /// </summary>
    private static async Task<T[]> EachClientOverEachPlayer<T>(int clients, int players, Func<int, int, Task<T>> call)
    {
        var answers = await Together(clients, async client =>
        {
            var list = new List<T>();
            for (int p = 0; p < players; p++) list.Add(await call(client, p));
            return list;
        });
        return answers.SelectMany(a => a).ToArray();
    }

    private static async Task<JsonObject> Ok(ServiceClient client, Uri service, string call, string? ticket, JsonObject body)
    {
        var (answer, _) = await client.CallAsync(service, call, ticket, body);
        Assert.True(answer.Ok, $"{call}: {answer.Status} {answer.Error} {answer.Failure}");
        return answer.Data!;
    }

    private static async Task<CoinAnswer> Coins(ServiceClient client, Uri service, string ticket, string player, string call, string requestId, long amount, Ledger ledger)
    {
        var (a, _) = await client.CallAsync(service, call, ticket, new JsonObject
        {
            ["VirtualCurrency"] = BackendCore.Currency, ["Amount"] = amount, ["RequestId"] = requestId,
        });
        if (!a.Ok)
        {
            if (a.Error == "InsufficientFunds") ledger.CoinsRefused(player, requestId);
            return new CoinAnswer(player, requestId, 0, null, a.Error ?? $"status {a.Status} {a.Failure}");
        }
        long change = a.Data!["BalanceChange"]!.GetValue<long>(), balance = a.Data["Balance"]!.GetValue<long>();
        ledger.Coins(player, requestId, change, balance);
        return new CoinAnswer(player, requestId, Math.Abs(change), balance, null);
    }

    private static async Task<string> ConsumeAsync(ServiceClient client, Uri service, string ticket, string receipt, Ledger ledger)
    {
        var data = await Ok(client, service, "ConsumeReceipt", ticket, new JsonObject { ["ReceiptId"] = receipt });
        string result = data["Result"]!.GetValue<string>();
        ledger.Receipt(receipt, result);
        return result;
    }

    private static async Task<(string Id, string Ticket)> SocialSignIn(ServiceClient client, Uri service, string socialId)
    {
        var token = await Ok(client, service, "SocialLogin", null, new JsonObject { ["SocialId"] = socialId });
        var signIn = await Ok(client, service, "LoginWithFacebook", null, new JsonObject
        {
            ["TitleId"] = BackendCore.DefaultTitleId, ["AccessToken"] = token["AccessToken"]!.DeepClone(), ["CreateAccount"] = true,
        });
        return (signIn["PlayFabId"]!.GetValue<string>(), signIn["SessionTicket"]!.GetValue<string>());
    }

    /// <summary>Null when the gift was accepted, else the refusal's error code.</summary>
    private static async Task<string?> GiftAsync(ServiceClient client, Uri service, (string Id, string Ticket) sender, string friend, Ledger ledger)
    {
        var (a, _) = await client.CallAsync(service, "ExecuteCloudScript", sender.Ticket, new JsonObject
        {
            ["FunctionName"] = "sendLifeToFriend",
            ["FunctionParameter"] = new JsonObject { ["PlayfabID"] = friend, ["LIFE_SENDER_FRIEND_IDS"] = sender.Id },
        });
        if (a.Ok) ledger.GiftAccepted(sender.Id);
        return a.Ok ? null : a.Error ?? $"status {a.Status} {a.Failure}";
    }

    public sealed class OnSqlite(ITestOutputHelper output) : TwoProcessTests(new SqliteTestStore(), output);

    public sealed class OnPostgres(PostgresTestStore store, ITestOutputHelper output) : TwoProcessTests(store, output), IClassFixture<PostgresTestStore>;
}
