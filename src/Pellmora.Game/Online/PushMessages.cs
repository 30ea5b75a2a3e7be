using System.Collections.Concurrent;
using System.Text.Json;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Push messages. The desktop has no push service: after each sign-in the backend's waiting messages
/// are fetched and raised from a worker thread into <see cref="OnMessageReceived"/>, as a push service
/// would raise them. The handler only queues; the main thread (the player manager's frame) reads the
/// queue, and a "?GOLD?" message waits there until the player is signed in.
/// </summary>
public static partial class FireBaseManager
{
    public const string GoldType = "?GOLD?";
    public const int GoldCoins = 100;

    /// <summary>The device preference that keeps the ids of the gold messages already paid.</summary>
    public const string PaidPushIdsKey = "PAID_PUSH_IDS";

    /// <summary>How many paid ids are kept (the oldest are dropped past this).</summary>
    public const int MaxPaidIds = 500;

    private static readonly ConcurrentQueue<PushMessage> Received = new();
    private static readonly List<PushMessage> WaitingGold = new();

    /// <summary>The worker that raised the last fetched messages (tests wait for it).</summary>
    public static Thread? LastRaiser { get; private set; }

    /// <summary>The push handler; any thread may call it.</summary>
    public static void OnMessageReceived(PushMessage message) => Received.Enqueue(message);

    /// <summary>Main thread, each frame: reads what arrived, then pays waiting gold once signed in.</summary>
    public static void Pump(PlayfabManager pm)
    {
        while (Received.TryDequeue(out var m))
        {
            if (m.MessageType == GoldType) WaitingGold.Add(m);
            Log.Info("From: " + m.From);
            Log.Info("Message ID: " + m.MessageId);
        }
        if (WaitingGold.Count == 0 || !pm.isPlayfabLoggedIn) return;
        var due = WaitingGold.ToArray();
        WaitingGold.Clear();
        foreach (var m in due) GiveGold(pm, m);
    }

    /// <summary>
    /// Pays <see cref="GoldCoins"/> for a gold message the player opened, sent by the configured push
    /// sender, and never twice for one id; anything else is logged and pays nothing.
    /// </summary>
    private static void GiveGold(PlayfabManager pm, PushMessage m)
    {
        int coins = 0;
        string? sender = GameSettings.Current.PUSH_SENDER;
        var paid = PaidIds();
        if (!m.NotificationOpened) Log.Info($"Push {m.MessageId} was not opened by the player: no coins");
        else if (string.IsNullOrEmpty(sender) || m.From != sender) Log.Warning($"Push {m.MessageId} comes from '{m.From}', not the game's push sender: no coins");
        else if (paid.Contains(m.MessageId)) Log.Info($"Push {m.MessageId} was paid before: no coins");
        else
        {
            paid.Add(m.MessageId);
            if (paid.Count > MaxPaidIds) paid.RemoveRange(0, paid.Count - MaxPaidIds);
            Prefs.SetString(PaidPushIdsKey, JsonSerializer.Serialize(paid));
            pm.playerData.SaveCoinState(GoldCoins, false, false, true);
            coins = GoldCoins;
        }
        GameManager.Trace?.Push(m.MessageId, coins);
    }

    private static List<string> PaidIds()
    {
        string text = Prefs.GetString(PaidPushIdsKey, "");
        if (text.Length == 0) return new();
        try { return JsonSerializer.Deserialize<List<string>>(text)?.Where(s => s is not null).ToList() ?? new(); }
        catch (JsonException)
        {
            Log.Warning($"The device preference {PaidPushIdsKey} is damaged; it starts again empty");
            return new();
        }
    }

    /// <summary>After a sign-in: fetches the waiting messages and raises them from a worker thread.</summary>
    public static void FetchAfterSignIn(IBackendClient backend) =>
        backend.GetPushMessages(list =>
        {
            if (list.Count == 0) return;
            var raiser = new Thread(() => { foreach (var m in list) OnMessageReceived(m); }) { IsBackground = true, Name = "push" };
            LastRaiser = raiser;
            raiser.Start();
        }, error => Log.Info("The push messages were not fetched: " + error));

    /// <summary>Forgets what is queued (a new scene, tests).</summary>
    public static void ResetPush()
    {
        Received.Clear();
        WaitingGold.Clear();
        LastRaiser = null;
    }
}
