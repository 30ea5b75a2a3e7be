using System.Collections.Concurrent;

namespace Pellmora.Load;

/// <summary>
/// What the players were told, kept to compare with the database afterwards: the coin changes each
/// request id was answered with, the receipts each consume call was answered "ok" for, and the
/// players one of whose calls had no known outcome (no answer, or the service's own failure), whose
/// balance the answers alone cannot account for.
/// </summary>
public sealed class Ledger
{
    private readonly ConcurrentDictionary<(string Player, string RequestId), List<long>> _coinAnswers = new();
    private readonly ConcurrentDictionary<string, int> _receiptOks = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _unknown = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _giftsAccepted = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<string> _faults = new();
    private long _lowestBalance = long.MaxValue;

    /// <summary>A coin call's answer: the change it reported (0 for a repeat) and the balance after.</summary>
    public void Coins(string player, string requestId, long change, long balance)
    {
        var list = _coinAnswers.GetOrAdd((player, requestId), _ => new List<long>());
        lock (list) list.Add(change);
        long seen;
        while (balance < (seen = Interlocked.Read(ref _lowestBalance)) && Interlocked.CompareExchange(ref _lowestBalance, balance, seen) != seen)
        {
        }
    }

    /// <summary>A coin call refused for the balance: nothing was applied.</summary>
    public void CoinsRefused(string player, string requestId) => _coinAnswers.GetOrAdd((player, requestId), _ => new List<long>());

    public void Receipt(string receiptId, string result)
    {
        if (result == "ok") _receiptOks.AddOrUpdate(receiptId, 1, (_, n) => n + 1);
    }

    public void GiftAccepted(string sender) => _giftsAccepted.AddOrUpdate(sender, 1, (_, n) => n + 1);

    /// <summary>A call of <paramref name="player"/> whose outcome is not known.</summary>
    public void Unknown(string player) => _unknown.TryAdd(player, 0);

    /// <summary>An answer that breaks a rule by itself (kept for the report).</summary>
    public void Fault(string text) => _faults.Add(text);

    public bool IsUnknown(string player) => _unknown.ContainsKey(player);

    public IReadOnlyCollection<string> Faults => _faults;

    public long LowestBalance => Interlocked.Read(ref _lowestBalance);

    public IReadOnlyDictionary<string, int> GiftsAccepted => _giftsAccepted;

    /// <summary>Each player's request ids with the changes they were answered with.</summary>
    public IEnumerable<(string Player, string RequestId, IReadOnlyList<long> Changes)> CoinAnswers()
    {
        foreach (var ((player, id), list) in _coinAnswers)
        {
            long[] copy;
            lock (list) copy = list.ToArray();
            yield return (player, id, copy);
        }
    }

    public IReadOnlyDictionary<string, int> ReceiptOks => _receiptOks;
}
