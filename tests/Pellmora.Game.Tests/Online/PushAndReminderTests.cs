/*
 * Runs the game on an in-process backend and checks push payments, local notifications and the
 * inbox badge through traced events, preferences and balances. One movable clock serves both the
 * backend and the device, so a test decides what time it is. Each start opens a backend on the
 * same temporary folder, so starting twice in one test acts as a restart that finds the earlier
 * data. Push state, the notification switch and the settings are static, so they are set before a
 * test and partly reset after it.
 */
using System.Text.Json.Nodes;
using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>
/// Push messages (a gold message pays once, after sign-in, only when opened and from the game's
/// sender), the inbox badge's count, and the local notifications: the quit reminders, the switch and
/// the receive handler at start. On the backend inside the game with the device clock driven by the test.
/// </summary>
[Collection("Scene")]
public sealed class PushAndReminderTests : IDisposable
{
    private static readonly DateTimeOffset T0 = SignInDevice.Login;
    private const string Sender = "pellmora-push";

    private readonly SignInDevice _d = new();
    private readonly TempFolder _folder = new();
    private readonly List<BackendClient> _clients = new();
    private readonly MovableClock _clock = new(T0);

    /// <summary>
    /// Field initialisers run before this body, so the device already exists when its clock and
    /// settings are set here. The sender in the settings must equal the constant the tests send
    /// with, because a gold message from another sender pays nothing.
    /// </summary>
    public PushAndReminderTests()
    {
        Prefs.SetInt("PRIVACY_POLICY", 1);
        DateTimeText.DeviceClock = _clock;
        FireBaseManager.ResetPush();
        // The shipped settings name the game's push sender.
        GameSettings.Current = GameSettings.FromTexts(
            $"{{\"PasswordHash\":\"{Device.Password}\",\"SaltKey\":\"{Device.Password}\",\"VIKey\":\"{Device.Vector}\"," +
            $"\"PLAYFAB_TITLE_ID\":\"PELLMORA\",\"PUSH_SENDER\":\"{Sender}\"}}", null);
    }

    /// <summary>
    /// The clients are closed before the folder is removed, since they work on the data inside it.
    /// The push state and the switch are static and would otherwise carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        FireBaseManager.ResetPush();
        LocalNotificationManager.isNotificationsEnabled = true;
        foreach (var c in _clients) c.Dispose();
        _folder.Dispose();
        _d.Dispose();
    }

    private sealed class MovableClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Takes the newest client, so after a second start it reads the backend of the running game
    /// and not that of the earlier one. It throws if no start has opened a backend yet.
    /// </summary>
    private BackendCore Core => ((InProcessBackendClient)_clients[^1]).Core;

    /// <summary>
    /// Clears the trace first, so later assertions see only events from this start onwards. The
    /// start-up options must be in place before the device starts. With 0 frames the game exists
    /// but has not signed in; the default of 150 is enough to complete the sign-in.
    /// </summary>
    private PlayfabManager Start(int frames = 150)
    {
        _d.Device.TraceLines.Clear();
        PlayfabManager.StartUp = new StartUpOptions
        {
            OpenBackend = () =>
            {
                var client = BackendConnection.Open(new BackendOptions { DataFolder = _folder.Path, Clock = _clock });
                _clients.Add(client);
                return client;
            },
        };
        var pm = _d.Device.Start();
        _d.Run(frames);
        return pm;
    }

    /// <summary>Raises messages from a thread of their own, as a push service would, and waits for it.</summary>
    private static void RaiseFromAnotherThread(params PushMessage[] messages)
    {
        // Joining the thread ensures that every message has been handed over before the test goes
        // on. The effect shows only after the test runs some frames.
        var t = new Thread(() => { foreach (var m in messages) FireBaseManager.OnMessageReceived(m); });
        t.Start();
        t.Join();
    }

    private List<JsonObject> Pushes => _d.Events("push");

    [Fact]
    public void An_opened_gold_message_from_before_the_sign_in_pays_once_after_it()
    {
        // Raised before any game has been started, so the message has to wait in static state
        // until a sign-in can pay it.
        RaiseFromAnotherThread(new PushMessage("m-1", "?GOLD?", Sender, true));
        var pm = Start(frames: 0);
        Assert.False(pm.isPlayfabLoggedIn);
        Assert.Empty(Pushes);

        _d.Run(150);
        Assert.True(pm.isPlayfabLoggedIn);
        Assert.Equal(100, (int)Assert.Single(Pushes)["coins"]!);
        Assert.Equal(BackendCore.StartingCoins + 100, pm.playerData.playerVirtualCurrency);
        // The game's own figure and the backend's stored balance are compared separately, so a
        // payment shown only on screen would fail here.
        Assert.Equal(BackendCore.StartingCoins + 100, Core.Coins(pm.playerData.playerPlayfabID));

        // The same id again (a second delivery) pays nothing.
        RaiseFromAnotherThread(new PushMessage("m-1", "?GOLD?", Sender, true));
        _d.Run(3);
        Assert.Equal(BackendCore.StartingCoins + 100, pm.playerData.playerVirtualCurrency);
        // The repeated delivery still leaves a push event, but with 0 coins.
        Assert.Equal(new[] { 100, 0 }, Pushes.Select(p => (int)p["coins"]!));
    }

    [Theory]
    [InlineData("?GOLD?", "someone-else", true)]
    [InlineData("?GOLD?", Sender, false)]
    [InlineData("news", Sender, true)]
    public void An_unopened_or_foreign_or_other_message_pays_nothing(string type, string sender, bool opened)
    {
        var pm = Start();
        Assert.True(pm.isPlayfabLoggedIn);
        int before = pm.playerData.playerVirtualCurrency;
        RaiseFromAnotherThread(new PushMessage("m-2", type, sender, opened));
        _d.Run(3);
        Assert.Equal(before, pm.playerData.playerVirtualCurrency);
        // A gold message that is refused is still traced with 0 coins, while a message of another
        // type leaves no push event at all.
        Assert.Equal(type == "?GOLD?" ? new[] { 0 } : Array.Empty<int>(), Pushes.Select(p => (int)p["coins"]!));
    }

    [Fact]
    public void The_backends_messages_are_raised_after_the_next_sign_in_and_come_once()
    {
        var pm = Start();
        string player = pm.playerData.playerPlayfabID;
        // Both messages are added after this sign-in has finished, so it is the next start that
        // fetches them.
        Core.AddPushMessage(player, "?GOLD?", Sender, opened: true);
        Core.AddPushMessage(player, "?GOLD?", Sender, opened: false);

        pm = Start(frames: 100);
        // The fetched messages are raised on a thread of their own. It has to end before the three
        // frames run, or the events might not be there yet.
        FireBaseManager.LastRaiser!.Join();
        _d.Run(3);
        Assert.Equal(new[] { 100, 0 }, Pushes.Select(p => (int)p["coins"]!));
        Assert.Equal(Core.Coins(player), pm.playerData.playerVirtualCurrency);
        Assert.All(Core.PushMessages(player), m => Assert.True(m.Delivered));

        // Delivered once: the next start fetches nothing more.
        FireBaseManager.ResetPush();
        // The push state was reset just before, so a null raiser afterwards proves that this start
        // raised nothing.
        Start(frames: 100);
        Assert.Null(FireBaseManager.LastRaiser);
        Assert.Empty(Pushes);
    }

    /// <summary>
    /// The delay is the missing lives times the recharge time, plus 60 seconds: 2 of 5 lives at 300
    /// gives 3 * 300 + 60 = 960, and 0 of 5 at 1800 gives 9060. With 7 of 5 lives the missing count
    /// stops at 0, so the delay is 60 and not -540.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 300, 960)]
    [InlineData(5, 5, 300, 60)]
    [InlineData(0, 5, 1800, 9060)]
    [InlineData(7, 5, 300, 60)]
    public void The_quit_reminders_come_when_the_lives_are_full_again(int lives, int max, int recharge, int seconds)
    {
        Start();
        // Removes entries already stored, so the two counted below come from this call alone.
        Prefs.DeleteKey(LocalNotificationManager.EntriesKey);
        _d.Device.TraceLines.Clear();
        LocalNotificationManager.PostQuitReminders(lives, max, recharge);
        var entries = LocalNotificationManager.Entries();
        Assert.Equal(2, entries.Count);
        Assert.All(entries, e =>
        {
            Assert.Equal(DateTimeText.Write(T0.AddSeconds(seconds)), (string)e!["at"]!);
            Assert.Equal(("channel_id", "pellmora_small_icon", "pellmora_large_icon"), ((string)e["channel"]!, (string)e["smallIcon"]!, (string)e["largeIcon"]!));
        });
        Assert.Equal(new[] { seconds, seconds }, _d.Events("notification").Select(n => (int)n["seconds"]!));
        Assert.Equal(ButtonManager.Localized("You can keep playing Solitaire!"), (string)entries[1]!["text"]!);
    }

    [Fact]
    public void Quitting_posts_the_reminders_and_switched_off_none()
    {
        var pm = Start();
        Prefs.DeleteKey(LocalNotificationManager.EntriesKey);
        pm.playerData.playerLife = 2;
        Scene.Active.SendApplicationQuit();
        Assert.Equal(2, LocalNotificationManager.Entries().Count);

        Prefs.DeleteKey(LocalNotificationManager.EntriesKey);
        // The switch blocks both the reminders on quitting and a notification posted directly. The
        // list was emptied just before, so an empty list shows that neither got through.
        LocalNotificationManager.isNotificationsEnabled = false;
        Scene.Active.SendApplicationQuit();
        LocalNotificationManager.instance.PostDailyPrizeWheelNotification("t", "x", pm.DAILY_PRIZE_RESET_IN_SECONDS + 120);
        Assert.Empty(LocalNotificationManager.Entries());
    }

    [Fact]
    public void The_switch_stored_off_keeps_notifications_off_at_start()
    {
        Prefs.SetInt("NOTIFICATIONS", 0);
        Start();
        Assert.False(LocalNotificationManager.isNotificationsEnabled);
        // Without a stored value the next start turns notifications on again, so the static switch
        // is set anew from the preferences at each start.
        Prefs.DeleteKey("NOTIFICATIONS");
        Start();
        Assert.True(LocalNotificationManager.isNotificationsEnabled);
    }

    [Fact]
    public void At_start_the_due_notifications_are_received_and_dropped_and_a_damaged_list_is_dropped()
    {
        Start();
        Prefs.DeleteKey(LocalNotificationManager.EntriesKey);
        LocalNotificationManager.Post("soon", "a", 60);
        LocalNotificationManager.Post("later", "b", 3600);
        // After 30 minutes the entry due at 60 seconds has passed, while the one due at 3600
        // seconds still lies ahead and must stay.
        _clock.Now = T0.AddMinutes(30);
        Start();
        Assert.Equal(new[] { "later" }, LocalNotificationManager.Entries().Select(e => (string)e!["title"]!));

        Prefs.SetString(LocalNotificationManager.EntriesKey, "{broken");
        Start();
        Assert.Empty(LocalNotificationManager.Entries());
        // Posting must work again after the damaged text was dropped, so the new entry is the only
        // one in the list.
        LocalNotificationManager.Post("after", "c", 60);
        Assert.Single(LocalNotificationManager.Entries());
    }

    [Fact]
    public void The_badge_counts_gift_senders_and_unread_messages()
    {
        var pm = Start();
        // Splitting "A/B/" gives "A", "B" and an empty last part, which must not count as a
        // sender. Two senders and the two unread of three messages make 4.
        pm.life_sender_friend_IDs = "A/B/".Split('/').ToList();
        pm.inboxMessage_json.notifications = Enumerable.Range(0, 3).Select(_ => new PlayfabManager.InboxMessageContent { title_EN = "t" }).ToList();
        Prefs.SetInt(PlayfabManager.ReadMarkKey(1), 1);
        // Removes events traced during the start, so the single badge event below belongs to this
        // count.
        _d.Device.TraceLines.Clear();
        pm.FindNotificationCount();
        Assert.Equal(4, pm.totalNotification);
        Assert.Equal(632, pm.inboxListHeight);
        Assert.Equal(4, (int)Assert.Single(_d.Events("badge"))["count"]!);

        pm.life_sender_friend_IDs = new();
        pm.inboxMessage_json.notifications.Clear();
        pm.FindNotificationCount();
        Assert.Equal((0, 0f), (pm.totalNotification, pm.inboxListHeight));
        Prefs.DeleteKey(PlayfabManager.ReadMarkKey(1));
    }
}
