using Pellmora.Engine;
using System.Text.Json.Serialization;

namespace Pellmora.Game;

/// <summary>
/// The inbox's messages and their rows: a friend's life gift (one row per pending sender), a message
/// of the title data "INBOX_NOTIFICATIONS" (in the player's language, gone once read) and a
/// free-lives message made on the device by a chest or the daily bonus (claimed for lives). The
/// badge on the map's inbox button counts the pending gifts and the messages not yet read.
/// <para>
/// The rows are built by one routine at a time, after the friend list has loaded (a gift row names
/// its sender from it): opening the inbox again stops a routine still waiting and starts afresh,
/// and every build first destroys the rows of the last one, so no row is ever shown twice.
/// </para>
/// </summary>
public partial class PlayfabManager
{
    /// <summary>The inbox's messages; empty at start (offline) and replaced by the title data at sign-in.</summary>
    public InboxMessage inboxMessage_json = new();

    /// <summary>The free-lives messages not yet claimed, in order of creation.</summary>
    public List<InboxMessageContent> claimLifeMessages = new();

    /// <summary>How many free-lives messages wait for a claim across restarts ("NON_CLAIMED_LIFE_MESSAGES").</summary>
    public int nonClaimedLifeMessages;

    /// <summary>Adds a waiting free-lives message again (the stored count already includes it).</summary>
    public void AddSavedNotifications()
    {
        var message = FreeLivesMessage();
        inboxMessage_json.notifications.Add(message);
        claimLifeMessages.Add(message);
        FindNotificationCount();
    }

    /// <summary>Every inbox message made so far on this device (the next free-lives message's id is one more).</summary>
    public int totalNotification;

    /// <summary>A new free-lives message (a chest's lives, the daily bonus): counted as waiting across restarts.</summary>
    public void SendNotificationIfChestHasLife()
    {
        var message = FreeLivesMessage();
        totalNotification++;
        message.ID = totalNotification.ToString(System.Globalization.CultureInfo.InvariantCulture);
        nonClaimedLifeMessages = ReadInt("NON_CLAIMED_LIFE_MESSAGES", 0) + 1;
        StoreEncrypted("NON_CLAIMED_LIFE_MESSAGES", nonClaimedLifeMessages.ToString(System.Globalization.CultureInfo.InvariantCulture));
        inboxMessage_json.notifications.Add(message);
        claimLifeMessages.Add(message);
        FindNotificationCount();
    }

    /// <summary>The height of one inbox row and the gap after it, for the list's height.</summary>
    public const float InboxRowHeight = 128, InboxRowGap = 30;

    /// <summary>The device preference that marks the message at a position read.</summary>
    public static string ReadMarkKey(int position) => "INBOX_NOTIFICATION_" + position.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The height the inbox list takes for the current count.</summary>
    public float inboxListHeight;

    /// <summary>
    /// Recounts the badge: one per gift sender (the pieces of <see cref="life_sender_friend_IDs"/> but
    /// the empty one after the final "/") and one per message without its read mark. The badge and
    /// the empty-inbox notice follow the count; the list is sized for that many rows.
    /// </summary>
    public void FindNotificationCount()
    {
        int gifts = Math.Max(0, life_sender_friend_IDs.Count - 1);
        int unread = 0;
        for (int j = 0; j < inboxMessage_json.notifications.Count; j++)
            if (Prefs.GetInt(ReadMarkKey(j), 0) != 1) unread++;
        totalNotification = gifts + unread;
        inboxListHeight = totalNotification * InboxRowHeight + totalNotification * InboxRowGap;
        ButtonManager.instance?.ShowInboxBadge(totalNotification, inboxListHeight);
        GameManager.Trace?.Badge(totalNotification);
    }

    /// <summary>Whether the cooldown after a gift is over. Nothing waits on it: the backend enforces the cooldown.</summary>
    public bool canSendLifeToFriends = true;

    /// <summary>The one routine that builds the inbox rows, while it runs.</summary>
    private Routine? _notificationRoutine;

    /// <summary>The rows built last: their kind ("gift", "message" or "lives"), title and description.</summary>
    public readonly List<(string Kind, string Title, string Description)> inboxRows = new();

    /// <summary>The inbox opens: its rows are built (again) once the friend list has loaded.</summary>
    public void CheckPlayerNotifications()
    {
        if (_notificationRoutine is { IsRunning: true }) _notificationRoutine.Stop();
        _notificationRoutine = GameObject.ActiveInHierarchy ? StartCoroutine(NotificationIEnumerator()) : null;
    }

    private System.Collections.IEnumerator NotificationIEnumerator()
    {
        yield return new WaitUntil(() => InboxManager.instance is { isFriendListLoaded: true });
        // Rows come only from a sign-in's answer (gifts and the title data's messages).
        if (loginResult is null) yield break;
        BuildNotificationRows();
        _notificationRoutine = null;
    }

    /// <summary>Destroys the inbox rows and builds them from the pending gifts and the messages, then recounts.</summary>
    public void BuildNotificationRows()
    {
        DestroyInboxRows();
        inboxRows.Clear();
        var inbox = InboxManager.instance;
        var bm = ButtonManager.instance;
        var content = bm ? bm.notificationsContent : null;
        string claim = ButtonManager.Localized("Al");
        for (int i = 0; i < life_sender_friend_IDs.Count - 1; i++)
        {
            string id = life_sender_friend_IDs[i];
            if (id.Length == 0) continue;
            string description = "Gift from " + (inbox ? inbox.SenderName(id) : "NO_NAME") + "!";
            const string title = "Lucky you!";
            inboxRows.Add(("gift", title, description));
            var row = NewInboxRow(content, inbox, inbox ? inbox.lifeNotificationSprite : null, title, description, claim);
            if (row is null) continue;
            row.Name = "gift" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int position = i;
            var t = row.Transform;
            Listen(t.GetChild(3), () => InboxManager.instance?.ReceiveLifeFromFriend(id, row, position));
            t.GetChild(4).GameObject.SetActive(false);
        }
        var messages = inboxMessage_json.notifications;
        for (int j = 0; j < messages.Count; j++)
        {
            if (Prefs.GetInt(ReadMarkKey(j), 0) == 1) continue;
            var message = messages[j];
            var (title, description) = MessageTexts(message, Vostrel.Localization.Language);
            inboxRows.Add((message.isFromChestOrDaily ? "lives" : "message", title, description));
            var sprite = inbox ? (message.isFromChestOrDaily ? inbox.lifeNotificationSprite : inbox.defaultNotificationSprite) : null;
            var row = NewInboxRow(content, inbox, sprite, title, description, claim);
            if (row is null) continue;
            row.Name = (message.isFromChestOrDaily ? "lives" : "message") + j.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int position = j;
            var t = row.Transform;
            if (message.isFromChestOrDaily)
            {
                Listen(t.GetChild(3), () => InboxManager.instance?.ReceiveLifeFromChest(row, position));
                t.GetChild(4).GameObject.SetActive(false);
            }
            else
            {
                Listen(t.GetChild(4), () => DeleteNotification(row, position));
                t.GetChild(3).GameObject.SetActive(false);
            }
        }
        FindNotificationCount();
        GameManager.Trace?.Inbox(totalNotification, inboxRows);
    }

    /// <summary>A message's title and description in the language <paramref name="code"/>; EN for any code but the five.</summary>
    public static (string Title, string Description) MessageTexts(InboxMessageContent m, string code) => code switch
    {
        "tr" => (m.title_TR ?? "", m.description_TR ?? ""),
        "de" => (m.title_DE ?? "", m.description_DE ?? ""),
        "fr" => (m.title_FR ?? "", m.description_FR ?? ""),
        "es" => (m.title_ES ?? "", m.description_ES ?? ""),
        _ => (m.title_EN ?? "", m.description_EN ?? ""),
    };

    private static GameObject? NewInboxRow(UIRect? content, InboxManager? inbox, Sprite? icon, string title, string description, string claim)
    {
        if (!content || !inbox || !inbox!.notificationRowTemplate) return null;
        var row = EngineObject.Instantiate(inbox.notificationRowTemplate!, content!.Transform);
        row.SetActive(true);
        row.Tag = "Notification";
        var t = row.Transform;
        if (t.GetChild(0).GetComponent<Image>() is { } image && icon is not null)
        {
            image.Sprite = icon;
            image.SetNativeSize();
        }
        if (t.GetChild(1).GetComponent<Label>() is { } titleText) titleText.Text = title;
        if (t.GetChild(2).GetComponent<Label>() is { } descriptionText) descriptionText.Text = description;
        var button = t.GetChild(3);
        for (int k = 0; k < 2 && k < button.ChildCount; k++)
            if (button.GetChild(k).GetComponent<Label>() is { } label) label.Text = claim;
        return row;
    }

    private static void Listen(Transform button, Action act)
    {
        if (button.GetComponent<Button>() is not { } b) return;
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(act);
    }

    /// <summary>A message read: its row fades out and goes, and its position is marked read.</summary>
    public void DeleteNotification(GameObject? row, int position)
    {
        FadeOutRow(row);
        Prefs.SetInt(ReadMarkKey(position), 1);
        FindNotificationCount();
    }

    /// <summary>A claimed free-lives message's row fades out and goes (the message has left the list already).</summary>
    public void DeleteChestDailyNotification(GameObject? row)
    {
        FadeOutRow(row);
        FindNotificationCount();
    }

    /// <summary>
    /// A row leaving the inbox: it stops taking clicks and loses its tag at once (a rebuild does not
    /// count it), fades out in 0.3 s and is destroyed at the end of the fade.
    /// </summary>
    public static void FadeOutRow(GameObject? row)
    {
        if (!row) return;
        row!.Tag = "Untagged";
        foreach (var b in row.GetComponentsInChildren<Button>()) b.OnClick.RemoveAllListeners();
        row.DOFadeTree(0, 0.3f).OnComplete(() => { if (row) EngineObject.Destroy(row); });
    }

    /// <summary>
    /// Takes one occurrence of <paramref name="senderId"/> from the pending gifts; the received text
    /// follows. False when the sender has no gift waiting.
    /// </summary>
    public bool RemoveGiftSender(string senderId)
    {
        int at = life_sender_friend_IDs.FindIndex(id => id.Length > 0 && id == senderId);
        if (at < 0) return false;
        life_sender_friend_IDs.RemoveAt(at);
        if (life_sender_friend_IDs.Count == 0 || life_sender_friend_IDs[^1].Length != 0) life_sender_friend_IDs.Add("");
        lifes_received_From_friends = GiftSendersText();
        return true;
    }

    /// <summary>The pending gift senders as the backend keeps them: each id followed by "/".</summary>
    public string GiftSendersText() => string.Concat(life_sender_friend_IDs.Where(id => id.Length > 0).Select(id => id + "/"));

    /// <summary>A free-lives message with its fixed texts and no id; claiming it fills the lives.</summary>
    public static InboxMessageContent FreeLivesMessage() => new()
    {
        description_EN = "Free Lives!",
        description_TR = "Canını doldur!",
        description_DE = "Freies Leben!",
        description_FR = "Vies Libres!",
        description_ES = "Vidas Libres!",
        title_EN = "Fill your lives for free!",
        title_TR = "Canlarını ücretsiz doldur!",
        title_DE = "Fülle dein leben kostenlos!",
        title_FR = "Remplissez vos vies gratuitement!",
        title_ES = "Llena tus vidas gratis!",
        isFromChestOrDaily = true,
    };

    /// <summary>The inbox record, title data "INBOX_NOTIFICATIONS".</summary>
    public sealed class InboxMessage : IJsonOnDeserialized
    {
        public List<InboxMessageContent> notifications = new();

        // A record with "notifications": null, or with null entries, reads as the messages it does hold.
        void IJsonOnDeserialized.OnDeserialized()
        {
            notifications ??= new();
            notifications.RemoveAll(m => m is null);
        }
    }

    /// <summary>One inbox message: its id, its first (description) and second (title) text in each language.</summary>
    public sealed class InboxMessageContent
    {
        /// <summary>Read by nothing; a dismissed message is remembered by its position.</summary>
        public string? ID;
        public string? description_EN, description_TR, description_DE, description_FR, description_ES;
        public string? title_EN, title_TR, title_DE, title_FR, title_ES;
        /// <summary>True for a free-lives message, which is claimed for lives instead of only being read.</summary>
        public bool isFromChestOrDaily;
    }
}
