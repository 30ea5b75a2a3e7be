using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Pellmora.Backend;

namespace Pellmora.Load;

/// <summary>How a load run goes: how many players, for how long or how many calls, against which services.</summary>
public sealed class LoadSettings
{
    public int Players { get; init; } = 200;

    /// <summary>The run stops when this time has passed (null: only <see cref="Requests"/> stops it).</summary>
    public TimeSpan? Duration { get; init; }

    /// <summary>The run stops when this many calls were sent (null: only <see cref="Duration"/> stops it).</summary>
    public long? Requests { get; init; }

    /// <summary>The services' base addresses; player i calls service i mod count, and sends its repeats to the next one.</summary>
    public IReadOnlyList<Uri> Services { get; init; } = Array.Empty<Uri>();

    public int Seed { get; init; } = 1;

    public string TitleId { get; init; } = BackendCore.DefaultTitleId;

    /// <summary>How many players (the first ones) sign in with the social network's accounts, which have friends.</summary>
    public int SocialPlayers { get; init; } = 12;
}

/// <summary>The answers to one kind of call: count, latencies (milliseconds), refusals by error code, failures.</summary>
public sealed class CallStats
{
    private readonly List<double> _ms = new();
    private readonly Dictionary<string, long> _refused = new(StringComparer.Ordinal);

    public string Name { get; }
    public long Failed { get; private set; }

    public CallStats(string name) => Name = name;

    public void Add(Answer a, double ms)
    {
        lock (this)
        {
            if (a.Status == 0 || a.Status >= 500) Failed++;
            else _ms.Add(ms);
            if (a.Status is >= 400 and < 500)
            {
                string code = a.Error ?? a.Status.ToString(CultureInfo.InvariantCulture);
                _refused[code] = _refused.GetValueOrDefault(code) + 1;
            }
        }
    }

    public long Answered
    {
        get { lock (this) return _ms.Count; }
    }

    public IReadOnlyDictionary<string, long> Refused
    {
        get { lock (this) return new Dictionary<string, long>(_refused); }
    }

    /// <summary>The latency below which <paramref name="fraction"/> of the answers came (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        lock (this)
        {
            if (_ms.Count == 0) return double.NaN;
            var sorted = _ms.ToArray();
            Array.Sort(sorted);
            int rank = (int)Math.Ceiling(fraction * sorted.Length);
            return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
        }
    }
}

/// <summary>A finished run: the calls by kind, the time it took and the cooldown the title data gave life gifts.</summary>
public sealed record LoadReport(IReadOnlyList<CallStats> Calls, TimeSpan Elapsed, int GiftCooldownSeconds, int PlayersSignedIn)
{
    public long Answered => Calls.Sum(c => c.Answered);
    public long Failed => Calls.Sum(c => c.Failed);
    public double PerSecond => Answered / Elapsed.TotalSeconds;

    /// <summary>The table the tool prints: one row per kind of call, then the total.</summary>
    public string Table()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"{"call",-28} {"answers",9} {"per s",8} {"p50 ms",8} {"p99 ms",8} {"failed",7}  refused");
        foreach (var c in Calls.Where(c => c.Answered + c.Failed > 0).OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            string refused = string.Join(", ", c.Refused.OrderByDescending(r => r.Value).Select(r => $"{r.Key} {r.Value}"));
            w.WriteLine($"{c.Name,-28} {c.Answered,9} {c.Answered / Elapsed.TotalSeconds,8:0.0} {c.Percentile(0.5),8:0.00} {c.Percentile(0.99),8:0.00} {c.Failed,7}  {refused}");
        }
        w.WriteLine($"{"all",-28} {Answered,9} {PerSecond,8:0.0} {"",8} {"",8} {Failed,7}");
        return w.ToString();
    }
}

/// <summary>
/// Drives the services with simulated players. Each player signs in (the first few with a social
/// account, taking over a fixture player and its friends) and then, one call at a time and without
/// pause, picks a call: user data, its statistic, coin adds and spends with fresh request ids,
/// repeats of earlier request ids sent to another service, leaderboards, a life gift to a friend,
/// a purchase with its receipt consumed (and consumed again elsewhere). Every answer is timed and
/// kept in the <see cref="Ledger"/>.
/// </summary>
public sealed class LoadRun
{
    private readonly LoadSettings _settings;
    private readonly Ledger _ledger;
    private readonly ServiceClient _client = new(TimeSpan.FromSeconds(100));
    private readonly ConcurrentDictionary<string, CallStats> _stats = new(StringComparer.Ordinal);
    private readonly string _runTag = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
    private long _sent;
    private long _deadline;
    private int _giftCooldown;
    private int _signedIn;

    public LoadRun(LoadSettings settings, Ledger ledger)
    {
        if (settings.Services.Count == 0) throw new ArgumentException("a run needs at least one service");
        if (settings.Duration is null && settings.Requests is null) throw new ArgumentException("a run needs a duration or a number of calls");
        _settings = settings;
        _ledger = ledger;
    }

    public async Task<LoadReport> RunAsync()
    {
        var started = Stopwatch.GetTimestamp();
        _deadline = _settings.Duration is { } d ? started + (long)(d.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        var players = Enumerable.Range(0, _settings.Players).Select(i => Task.Run(() => PlayAsync(i))).ToArray();
        await Task.WhenAll(players).ConfigureAwait(false);
        var elapsed = Stopwatch.GetElapsedTime(started);
        _client.Dispose();
        return new LoadReport(_stats.Values.ToList(), elapsed, _giftCooldown, _signedIn);
    }

    private bool Go() => Stopwatch.GetTimestamp() < _deadline && (_settings.Requests is not { } n || Interlocked.Increment(ref _sent) <= n);

    private async Task<Answer> Call(string label, Uri service, string call, string? ticket, JsonObject body)
    {
        var (answer, ms) = await _client.CallAsync(service, call, ticket, body).ConfigureAwait(false);
        _stats.GetOrAdd(label, l => new CallStats(l)).Add(answer, ms);
        return answer;
    }

    private sealed class Player
    {
        public required int Index;
        public required Random Random;
        public required Uri Home;
        public required Uri Other;
        public string Id = "";
        public string? Ticket;
        public int NextRequest;
        public readonly List<(string Id, int Sign, long Amount)> CoinRequests = new();
        public readonly List<string> Receipts = new();
        public readonly List<string> Friends = new();
    }

    private async Task PlayAsync(int index)
    {
        var services = _settings.Services;
        var p = new Player
        {
            Index = index,
            Random = new Random(_settings.Seed * 100_003 + index),
            Home = services[index % services.Count],
            Other = services[(index + 1) % services.Count],
        };
        string? socialId = index < _settings.SocialPlayers && index < SocialIds.Length ? SocialIds[index] : null;
        if (!Go() || !await SignInAsync(p, socialId).ConfigureAwait(false)) return;
        Interlocked.Increment(ref _signedIn);
        if (socialId is not null && Go()) await ReadFriendsAsync(p).ConfigureAwait(false);
        while (Go())
        {
            int roll = p.Random.Next(100);
            var step = roll switch
            {
                < 12 => UserDataAsync(p),
                < 20 => StatisticAsync(p),
                < 34 => CoinsAsync(p, +1),
                < 48 => CoinsAsync(p, -1),
                < 58 => RepeatCoinsAsync(p),
                < 68 => BoardAsync(p, "loadLeaderboardGlobal"),
                < 76 => BoardAsync(p, "loadLeaderboardFriend"),
                < 83 => GiftAsync(p),
                < 90 => PurchaseAsync(p),
                < 96 => RepeatConsumeAsync(p),
                _ => SignInAsync(p, socialId),
            };
            await step.ConfigureAwait(false);
        }
    }

    /// <summary>The social network's fixture accounts that stand for players with friends.</summary>
    private static readonly string[] SocialIds = Enumerable.Range(1, 14).Where(n => n is not (11 or 12))
        .Select(n => "1000012345678" + n.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    private async Task<bool> SignInAsync(Player p, string? socialId)
    {
        Answer a;
        if (socialId is null)
        {
            a = await Call("LoginWithAndroidDeviceID", p.Home, "LoginWithAndroidDeviceID", null, new JsonObject
            {
                ["TitleId"] = _settings.TitleId,
                ["AndroidDeviceId"] = $"load-{_runTag}-{p.Index}",
                ["CreateAccount"] = true,
            }).ConfigureAwait(false);
        }
        else
        {
            var token = await Call("SocialLogin", p.Home, "SocialLogin", null, new JsonObject { ["SocialId"] = socialId }).ConfigureAwait(false);
            if (!token.Ok) return false;
            a = await Call("LoginWithFacebook", p.Home, "LoginWithFacebook", null, new JsonObject
            {
                ["TitleId"] = _settings.TitleId,
                ["AccessToken"] = token.Data!["AccessToken"]!.GetValue<string>(),
                ["CreateAccount"] = true,
            }).ConfigureAwait(false);
        }
        if (!a.Ok) return false;
        p.Id = a.Data!["PlayFabId"]!.GetValue<string>();
        p.Ticket = a.Data["SessionTicket"]!.GetValue<string>();
        if (a.Data["InfoResultPayload"]?["TitleData"]?["PLAYFAB_SERVER_SETTINGS"] is JsonValue settings)
        {
            try
            {
                if (JsonNode.Parse(settings.GetValue<string>())?["SEND_LIFE_IN_SECONDS"] is JsonValue s && s.TryGetValue(out int seconds))
                    _giftCooldown = seconds;
            }
            catch (System.Text.Json.JsonException)
            {
            }
        }
        return true;
    }

    private async Task ReadFriendsAsync(Player p)
    {
        var a = await Call("loadFriendList", p.Home, "ExecuteCloudScript", p.Ticket,
            new JsonObject { ["FunctionName"] = "loadFriendList", ["FunctionParameter"] = UserDataRules.LeaderboardStatistic }).ConfigureAwait(false);
        if (a.Data?["FunctionResult"]?["returnLogValue"] is JsonArray rows)
            foreach (var row in rows.Skip(1))
                p.Friends.Add(row!.GetValue<string>().Split('/')[0]);
    }

    private Task UserDataAsync(Player p) => Call("UpdateUserData", p.Home, "UpdateUserData", p.Ticket, new JsonObject
    {
        ["Data"] = new JsonObject
        {
            ["PLAYER_LIFE"] = p.Random.Next(0, 6).ToString(CultureInfo.InvariantCulture),
            ["EXPERIENCE"] = p.Random.Next(0, 100_000).ToString(CultureInfo.InvariantCulture),
        },
    });

    private Task StatisticAsync(Player p)
    {
        int levels = p.Random.Next(1, UserDataRules.LastLevel + 1);
        long point = levels * 100_000L + p.Random.Next(0, 3 * levels + 1);
        return Call("UpdatePlayerStatistics", p.Home, "UpdatePlayerStatistics", p.Ticket, new JsonObject
        {
            ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = UserDataRules.LeaderboardStatistic, ["Value"] = point }),
        });
    }

    private Task CoinsAsync(Player p, int sign)
    {
        long amount = sign > 0 ? p.Random.Next(1, 61) : p.Random.Next(1, 101);
        string id = $"load-{_runTag}-{p.Index}-{p.NextRequest++}";
        p.CoinRequests.Add((id, sign, amount));
        return SendCoinsAsync(p, sign > 0 ? "AddVirtualCurrency" : "SubtractVirtualCurrency", p.Home, id, sign, amount);
    }

    /// <summary>An earlier request again, to the other service: it must change nothing.</summary>
    private Task RepeatCoinsAsync(Player p)
    {
        if (p.CoinRequests.Count == 0) return CoinsAsync(p, +1);
        var (id, sign, amount) = p.CoinRequests[p.Random.Next(p.CoinRequests.Count)];
        return SendCoinsAsync(p, (sign > 0 ? "AddVirtualCurrency" : "SubtractVirtualCurrency") + " again", p.Other, id, sign, amount);
    }

    private async Task SendCoinsAsync(Player p, string label, Uri service, string id, int sign, long amount)
    {
        var a = await Call(label, service, sign > 0 ? "AddVirtualCurrency" : "SubtractVirtualCurrency", p.Ticket, new JsonObject
        {
            ["VirtualCurrency"] = BackendCore.Currency,
            ["Amount"] = amount,
            ["RequestId"] = id,
        }).ConfigureAwait(false);
        if (a.Ok)
        {
            long change = a.Data!["BalanceChange"]!.GetValue<long>();
            if (change != 0 && change != sign * amount) _ledger.Fault($"player {p.Id}, request {id}: a change of {change} for {sign * amount}");
            _ledger.Coins(p.Id, id, change, a.Data["Balance"]!.GetValue<long>());
        }
        else if (a.Error == "InsufficientFunds") _ledger.CoinsRefused(p.Id, id);
        else if (a.Unknown) _ledger.Unknown(p.Id);
        else _ledger.Fault($"player {p.Id}, request {id}: {a.Error}");
    }

    private Task BoardAsync(Player p, string function) => Call(function, p.Home, "ExecuteCloudScript", p.Ticket,
        new JsonObject { ["FunctionName"] = function, ["FunctionParameter"] = UserDataRules.LeaderboardStatistic });

    private async Task GiftAsync(Player p)
    {
        if (p.Friends.Count == 0)
        {
            await Call("loadFriendList", p.Home, "ExecuteCloudScript", p.Ticket,
                new JsonObject { ["FunctionName"] = "loadFriendList", ["FunctionParameter"] = UserDataRules.LeaderboardStatistic }).ConfigureAwait(false);
            return;
        }
        string friend = p.Friends[p.Random.Next(p.Friends.Count)];
        // Half the gifts go to the other service: the cooldown must hold across processes.
        var a = await Call("sendLifeToFriend", p.Random.Next(2) == 0 ? p.Home : p.Other, "ExecuteCloudScript", p.Ticket, new JsonObject
        {
            ["FunctionName"] = "sendLifeToFriend",
            ["FunctionParameter"] = new JsonObject { ["PlayfabID"] = friend, ["LIFE_SENDER_FRIEND_IDS"] = p.Id },
        }).ConfigureAwait(false);
        if (a.Ok) _ledger.GiftAccepted(p.Id);
        // A friend's fixture player taken over by another player: its friendships moved to that one.
        else if (a.Error == "NotAFriend" && Go())
        {
            p.Friends.Clear();
            await ReadFriendsAsync(p).ConfigureAwait(false);
        }
    }

    private async Task PurchaseAsync(Player p)
    {
        var a = await Call("RecordPurchase", p.Home, "RecordPurchase", p.Ticket, new JsonObject { ["ProductId"] = "gold1" }).ConfigureAwait(false);
        if (!a.Ok || !Go()) return;
        string receipt = a.Data!["ReceiptId"]!.GetValue<string>();
        p.Receipts.Add(receipt);
        await ConsumeAsync(p, "ConsumeReceipt", p.Home, receipt).ConfigureAwait(false);
    }

    /// <summary>An earlier receipt consumed again, on the other service: it must answer "already".</summary>
    private Task RepeatConsumeAsync(Player p) =>
        p.Receipts.Count == 0 ? PurchaseAsync(p) : ConsumeAsync(p, "ConsumeReceipt again", p.Other, p.Receipts[p.Random.Next(p.Receipts.Count)]);

    private async Task ConsumeAsync(Player p, string label, Uri service, string receipt)
    {
        var a = await Call(label, service, "ConsumeReceipt", p.Ticket, new JsonObject { ["ReceiptId"] = receipt }).ConfigureAwait(false);
        if (a.Ok) _ledger.Receipt(receipt, a.Data!["Result"]!.GetValue<string>());
    }
}
