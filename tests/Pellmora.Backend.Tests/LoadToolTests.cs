using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pellmora.Load;

namespace Pellmora.Backend.Tests;

/// <summary>The load tool: its options, a short run against a backend it starts, and its check of the database.</summary>
public sealed class LoadToolTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string[], string> BadOptions => new()
    {
        { new[] { "--players", "0", "--start", "1" }, "--players takes a whole number" },
        { new[] { "--url", "ftp://127.0.0.1:1/" }, "--url takes an http address" },
        { Array.Empty<string>(), "give --url" },
        { new[] { "--url", "http://127.0.0.1:1/" }, "the check needs --db" },
        { new[] { "--start", "1", "--db", "mysql://127.0.0.1/x" }, "--db takes sqlite:PATH or postgres://" },
        { new[] { "--start", "1", "--db", "postgres://load:secret@127.0.0.1:5432/x" }, "takes no password" },
        { new[] { "--start", "1", "--seconds" }, "--seconds needs a value" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public async Task Bad_options_are_refused_with_the_reason(string[] args, string reason)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, await LoadTool.MainAsync(args, output, error));
        Assert.Contains(reason, error.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("secret", error.ToString() + output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_short_run_against_a_backend_it_starts_prints_each_call_and_finds_the_invariants_hold()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int status = await LoadTool.MainAsync(new[] { "--players", "20", "--requests", "800", "--start", "1", "--data-dir", _folder.Path }, output, error);
        string text = output.ToString();
        Assert.True(status == 0, text + error);
        foreach (var call in new[] { "LoginWithAndroidDeviceID", "LoginWithFacebook", "AddVirtualCurrency", "SubtractVirtualCurrency again", "ConsumeReceipt", "loadLeaderboardGlobal", "sendLifeToFriend" })
            Assert.Matches($@"(?m)^{System.Text.RegularExpressions.Regex.Escape(call)} +\d+ +[\d.]+ +[\d.]+ +[\d.]+ +0 ", text);
        Assert.Contains("invariants: hold", text, StringComparison.Ordinal);
    }

    /// <summary>How each case breaks the database or the answers after a healthy start.</summary>
    public static TheoryData<string, string?> Breakages => new()
    {
        { "nothing", null },
        { "coins changed outside a request", "balance off its deltas" },
        { "a request answered as applied twice", "request id applied twice" },
        { "an answer the table does not hold", "answer without its row" },
        { "a receipt answered ok twice", "receipt consumed twice" },
        { "a receipt answered ok but not consumed", "receipt not consumed" },
        { "two gifts within the cooldown", "gift cooldown taken twice" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_check_finds_each_broken_rule(string breakage, string? broken)
    {
        string file = Path.Combine(_folder.Path, "backend.db");
        var ledger = new Ledger();
        string player, receipt;
        using (var core = new BackendCore(new BackendCoreOptions { Database = "sqlite:" + file, DataFolder = _folder.Path }))
        {
            var signIn = core.Handle("LoginWithAndroidDeviceID", null, """{"TitleId":"PELLMORA","AndroidDeviceId":"check-device","CreateAccount":true}""");
            player = signIn.Data!["PlayFabId"]!.GetValue<string>();
            string ticket = signIn.Data["SessionTicket"]!.GetValue<string>();
            foreach (var (call, id) in new[] { ("AddVirtualCurrency", "r1"), ("SubtractVirtualCurrency", "r2"), ("AddVirtualCurrency", "r1") })
            {
                var a = core.Handle(call, ticket, new JsonObject { ["VirtualCurrency"] = "SC", ["Amount"] = 40, ["RequestId"] = id }.ToJsonString());
                ledger.Coins(player, id, a.Data!["BalanceChange"]!.GetValue<long>(), a.Data["Balance"]!.GetValue<long>());
            }
            receipt = core.Handle("RecordPurchase", ticket, """{"ProductId":"gold1"}""").Data!["ReceiptId"]!.GetValue<string>();
            if (breakage != "a receipt answered ok but not consumed")
                ledger.Receipt(receipt, core.Handle("ConsumeReceipt", ticket, new JsonObject { ["ReceiptId"] = receipt }.ToJsonString()).Data!["Result"]!.GetValue<string>());
        }
        void Write(string sql, params (string, object)[] args)
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
            cmd.ExecuteNonQuery();
        }
        switch (breakage)
        {
            case "coins changed outside a request": Write("UPDATE accounts SET coins = coins + 1 WHERE id = $id", ("$id", player)); break;
            case "a request answered as applied twice": ledger.Coins(player, "r2", -40, 460); break;
            case "an answer the table does not hold": ledger.Coins(player, "r3", 40, 540); break;
            case "a receipt answered ok twice": ledger.Receipt(receipt, "ok"); break;
            case "a receipt answered ok but not consumed": ledger.Receipt(receipt, "ok"); break;
            case "two gifts within the cooldown":
                foreach (var at in new[] { "2026-12-29T20:00:00.000Z", "2026-12-29T20:59:59.000Z" })
                    Write("INSERT INTO life_gifts (sender_id, target_id, at) VALUES ($s, 'F1C7000000000001', $t)", ("$s", player), ("$t", at));
                break;
        }
        var result = Invariants.Check(DatabaseTarget.Parse("sqlite:" + file), ledger, giftCooldownSeconds: 3600);
        if (broken is null) Assert.True(result.Holds, string.Join("\n", result.Broken));
        else Assert.Contains(result.Broken, b => b.StartsWith(broken, StringComparison.Ordinal));
    }
}
