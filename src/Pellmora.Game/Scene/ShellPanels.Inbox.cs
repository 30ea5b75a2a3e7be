using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The inbox: the map's inbox button with its badge, and the panel with the messages on the left
/// (gift, message and free-lives rows, or the empty notice) and the friends on the right (each with
/// a send button), a spinner while the friends load, and the row templates the rows are made from.
/// </summary>
public static partial class ShellPanels
{
    public const float InboxRowWidth = 940, FriendRowWidth = 780;

    private static void BuildInbox(Transform root, ButtonManager bm, InboxManager inbox, SceneTexts texts)
    {
        // ---- the map's button and its badge, under the leaderboard button ----
        var lobby = bm.gameLobby ? bm.gameLobby!.Transform : root;
        var button = MakeImage(lobby, "inboxButton", "icon_inbox", new Vector3(1000, 210, 0), new Vector2(150, 150));
        button.AddComponent<Button>().OnClick.AddListener(bm.OnInboxButton);
        var badge = MakeImage(button.Transform, "badge", "inbox_badge", new Vector3(52, 52, 0), new Vector2(64, 64));
        var badgeImage = badge.GetComponent<Image>()!;
        badgeImage.RaycastTarget = false;
        badgeImage.Color = new Color(1, 1, 1, 0);
        var count = new GameObject("count", badge.Transform);
        count.Transform.LocalPosition = new Vector3(0, 2, 0);
        var countText = count.AddComponent<Label>();
        countText.FontSize = 38;
        count.GetComponent<UIRect>()!.Size = new Vector2(64, 56);
        bm.totalNotificationCountImage = badgeImage;
        bm.totalNotificationCountText = countText;

        // ---- the panel ----
        bm.inboxPanel = SlidingPanel(root, "inboxPanel", new Vector2(1900, 1060), out var window);
        texts.textList[19] = PanelLabel(window, "title", new Vector3(0, 460, 0), new Vector2(1000, 90), 62, out _);
        var close = MakeImage(window, "closeButton", "icon_close", new Vector3(880, 460, 0), new Vector2(100, 100));
        close.AddComponent<Button>().OnClick.AddListener(bm.CloseInboxPanel);

        // The messages: a scrolled column whose height follows the count.
        ScrollColumn(window, "messages", new Vector3(-430, -50, 0), new Vector2(980, 860), out var messagesContent, PlayfabManager.InboxRowGap);
        bm.notificationsContent = messagesContent;
        bm.inboxEmptyNotice = MakeImage(window, "emptyNotice", "map_goal_plate", new Vector3(-430, 0, 0), new Vector2(820, 220)).GetComponent<Image>();
        // The notice's text is its child 0.
        PlainLabel(bm.inboxEmptyNotice!.Transform, "text", Vector3.Zero, new Vector2(760, 160), 48).Align = TextAlign.MiddleCenter;
        bm.inboxEmptyNotice.RaycastTarget = false;

        // The friends, under their heading.
        bm.inboxFriendsTitle = PanelLabel(window, "friendsTitle", new Vector3(500, 370, 0), new Vector2(760, 70), 48, out _);
        bm.inboxFriendsTitle.Text = ButtonManager.Localized("Arkadaşlar");
        ScrollColumn(window, "friends", new Vector3(500, -90, 0), new Vector2(820, 800), out var friendsContent, InboxManager.FriendRowGap);
        inbox.myFriendsContent = friendsContent.Transform;
        bm.inboxSpinner = MakeImage(window, "spinner", "icon_star", new Vector3(500, 0, 0), new Vector2(120, 120));
        bm.inboxSpinner.AddComponent<Spin>();
        bm.inboxSpinner.SetActive(false);

        // ---- the row templates, kept hidden in the panel ----
        var templates = new GameObject("templates", window);
        templates.AddComponent<UIRect>();
        templates.SetActive(false);
        inbox.notificationRowTemplate = InboxRowTemplate(templates.Transform);
        inbox.friendRowTemplate = FriendRowTemplate(templates.Transform);
        inbox.lifeNotificationSprite = GameArt.Get("icon_heart");
        inbox.defaultNotificationSprite = GameArt.Get("inbox_message");

        bm.inboxPanel.SetActive(false);
        // The lives-full notice of a claim opens over the inbox.
        if (bm.inboxPanelNotification)
            bm.inboxPanel.Transform.SetSiblingIndex(bm.inboxPanelNotification!.Transform.GetSiblingIndex());
    }

    /// <summary>A scroll view with a content column that grows downwards from its top edge.</summary>
    private static void ScrollColumn(Transform parent, string name, Vector3 position, Vector2 size, out UIRect content, float gap)
    {
        var view = new GameObject(name, parent);
        view.Transform.LocalPosition = position;
        view.AddComponent<UIRect>().Size = size;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var column = new GameObject("content", view.Transform);
        content = column.AddComponent<UIRect>();
        content.Size = new Vector2(size.X - 20, 0);
        content.Pivot = new Vector2(0.5f, 1);
        column.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = gap;
        layout.ChildAlignment = TextAlign.UpperCenter;
        scroll.Content = column.Transform;
    }

    /// <summary>An inbox row: 0 the icon, 1 the title, 2 the description, 3 the claim button (labels 0 and 1), 4 the delete button.</summary>
    private static GameObject InboxRowTemplate(Transform parent)
    {
        var row = MakeImage(parent, "notificationRow", "map_goal_plate", Vector3.Zero, new Vector2(InboxRowWidth, PlayfabManager.InboxRowHeight));
        var t = row.Transform;
        MakeImage(t, "icon", "inbox_message", new Vector3(-390, 0, 0), new Vector2(96, 96)).GetComponent<Image>()!.RaycastTarget = false;
        // Light ink on the brown plate.
        PlainLabel(t, "title", new Vector3(-60, 24, 0), new Vector2(540, 52), 40, Color.White);
        var description = PlainLabel(t, "description", new Vector3(-60, -26, 0), new Vector2(540, 46), 28, new Color(1f, 0.93f, 0.78f, 1));
        var claim = MakeButton(t, "claimButton", "button_green", new Vector3(340, 0, 0), out var claimLabel);
        claim.GetComponent<UIRect>()!.Size = new Vector2(220, 96);
        claimLabel.FontSize = 40;
        if (claim.Transform.GetChild(0).GetComponent<Label>() is { } claimShadow) claimShadow.FontSize = 40;
        var delete = MakeImage(t, "deleteButton", "button_blue", new Vector3(340, 0, 0), new Vector2(220, 96));
        delete.AddComponent<Button>();
        var tick = MakeImage(delete.Transform, "tick", "goal_tick", Vector3.Zero, new Vector2(70, 70));
        tick.GetComponent<Image>()!.RaycastTarget = false;
        return row;
    }

    /// <summary>
    /// A friend row: 0 the send button, 1 the star icon, 2 the star text, 3 the level icon, 4 the level
    /// text, 5 the name's shadow, 6 the picture frame with the picture as its child 0, 7 the name.
    /// </summary>
    private static GameObject FriendRowTemplate(Transform parent)
    {
        var row = MakeImage(parent, "friendRow", "bar_back", Vector3.Zero, new Vector2(FriendRowWidth, InboxManager.FriendRowHeight));
        var t = row.Transform;
        var send = MakeImage(t, "sendButton", "button_green", new Vector3(290, 0, 0), new Vector2(170, 84));
        send.AddComponent<Button>();
        var heart = MakeImage(send.Transform, "heart", "icon_heart", new Vector3(0, 2, 0), new Vector2(64, 64));
        heart.GetComponent<Image>()!.RaycastTarget = false;
        MakeImage(t, "starIcon", "icon_star", new Vector3(100, 0, 0), new Vector2(50, 50)).GetComponent<Image>()!.RaycastTarget = false;
        PlainLabel(t, "stars", new Vector3(160, 0, 0), new Vector2(80, 50), 34, Color.White).Text = "0";
        MakeImage(t, "levelIcon", "map_level_open_1", new Vector3(-20, 0, 0), new Vector2(50, 50)).GetComponent<Image>()!.RaycastTarget = false;
        PlainLabel(t, "level", new Vector3(40, 0, 0), new Vector2(80, 50), 34, Color.White).Text = "0";
        var nameShadow = PlainLabel(t, "nameBG", new Vector3(-178, -3, 0), new Vector2(250, 56), 38, new Color(0, 0, 0, 0.35f));
        nameShadow.Align = TextAlign.MiddleLeft;
        var frame = MakeImage(t, "pictureFrame", "map_booster_slot", new Vector3(-330, 0, 0), new Vector2(96, 96));
        frame.GetComponent<Image>()!.RaycastTarget = false;
        MakeImage(frame.Transform, "picture", ButtonManager.defaultLeaderboardIcons[0], Vector3.Zero, new Vector2(80, 80)).GetComponent<Image>()!.RaycastTarget = false;
        var name = PlainLabel(t, "name", new Vector3(-180, 0, 0), new Vector2(250, 56), 38, Color.White);
        name.Align = TextAlign.MiddleLeft;
        return row;
    }

    /// <summary>A label without a shadow twin (rows whose child order the inbox relies on).</summary>
    private static Label PlainLabel(Transform parent, string name, Vector3 position, Vector2 size, float fontSize, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var label = go.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color ?? PanelInk;
        label.Align = TextAlign.MiddleLeft;
        go.GetComponent<UIRect>()!.Size = size;
        return label;
    }
}
