using Pellmora.Engine;
using System.Text.Json.Serialization;

namespace Pellmora.Game;

/// <summary>
/// The inbox's messages: those of the title data "INBOX_NOTIFICATIONS" and the free-lives messages
/// made on the device by a chest or the daily bonus. For now the messages are only kept; the inbox
/// rows and the badge arrive with the inbox.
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
