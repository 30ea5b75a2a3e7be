using System.Globalization;
using System.Text.Json.Nodes;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>One row of the friends' list: who the friend is and the row's texts and picture.</summary>
public sealed class PlayerFriend
{
    public string PLAYFAB_ID = "";
    /// <summary>The friend's social account id, "undefined" for a friend without one.</summary>
    public string FACEBOOK_ID = LeaderboardText.NoSocialId;
    public Label? name, star, level;
    public Image? friendProfileImage;
    /// <summary>The friend's last login time as the backend sent it.</summary>
    public string loginTime = "";
    public bool isFaceBookFriend;
    /// <summary>The tag the backend sends with the record ("social" or "guest"); kept, not shown.</summary>
    public string tag = "";
    /// <summary>The name the row shows.</summary>
    public string shownName = "";
    /// <summary>The decoded point of the row: levels passed and stars.</summary>
    public int levels, stars;
    /// <summary>The row's object.</summary>
    public GameObject? row;
}

/// <summary>
/// The inbox's friends: the list of friends ("loadFriendList"), a life sent to one of them
/// ("sendLifeToFriend", with its cooldown counter), and the lives claimed from the inbox: a friend's
/// gift (one life) or a free-lives message (full lives).
/// <para>
/// The list loads once per run; later openings only hide the spinner. A failed request marks the
/// list loaded and empty, so that the inbox, which waits for the list, is built all the same.
/// </para>
/// </summary>
public class InboxManager : Behaviour
{
    public static InboxManager instance = null!;

    /// <summary>The friend row template. Children: 0 the send button, 1 the star icon, 2 the star text,
    /// 3 the level icon, 4 the level text, 5 the name's shadow, 6 the picture frame (the picture is its
    /// child 0), 7 the name text.</summary>
    public GameObject? friendRowTemplate;

    /// <summary>The inbox row template. Children: 0 the icon, 1 the title, 2 the description, 3 the
    /// claim button (its two label texts are its children 0 and 1), 4 the delete button.</summary>
    public GameObject? notificationRowTemplate;

    /// <summary>Where the friend rows go.</summary>
    public Transform? myFriendsContent;

    public Sprite? lifeNotificationSprite, defaultNotificationSprite;

    /// <summary>The friends in the backend's order; row k shows friend k.</summary>
    public List<PlayerFriend> playerFriendList = new();

    /// <summary>True once the list has loaded in this run (or its request failed): the inbox waits for it.</summary>
    public bool isFriendListLoaded;

    public PlayerFriend? currentSelectedFriend;

    /// <summary>The sender of the gift being claimed.</summary>
    public string lastLifeReceivedFriendID = "";

    public DateTimeOffset lastLifeSendTime;

    /// <summary>Seconds left of the cooldown after a gift (the backend enforces it; the device only counts).</summary>
    public int send_life_in_seconds_tmp;

    /// <summary>The height of one friend row and the gap after it.</summary>
    public const float FriendRowHeight = 110, FriendRowGap = 12;

    private bool _requestPending;

    protected override void Awake() => instance = this;

    private static PlayfabManager? Pm => PlayfabManager.instance ? PlayfabManager.instance : null;
    private static ButtonManager? Bm => ButtonManager.instance ? ButtonManager.instance : null;

    // ---- the list ----

    /// <summary>The inbox opens its friends: the loaded list stays, else it is asked for.</summary>
    public void LoadFriendList()
    {
        var bm = Bm;
        if (isFriendListLoaded)
        {
            bm?.ShowInboxSpinner(false);
            return;
        }
        if (Pm is { totalNotification: not 0 }) bm?.ShowInboxSpinner(true);
        isFriendListLoaded = false;
        if (playerFriendList.Count > 0)
        {
            playerFriendList.Clear();
            if (myFriendsContent)
                foreach (var child in myFriendsContent!.Children.ToArray()) EngineObject.Destroy(child.GameObject, 0.001f);
        }
        LoadFriendsFromCloud();
    }

    /// <summary>Asks for the list when the backend can be reached (once at a time).</summary>
    public void LoadFriendsFromCloud()
    {
        var pm = Pm;
        if (pm is null || !pm.IsNetworkReachable || pm.backend is null || !pm.isPlayfabLoggedIn) return;
        if (_requestPending) return;
        _requestPending = true;
        pm.backend.ExecuteCloudScript("loadFriendList", PlayfabPlayerData.LeaderboardStatistic, LoadFriendListResult, OnPlayFabError);
    }

    /// <summary>
    /// A failed request: logged, and the list counts as loaded and empty, so that the inbox does not
    /// wait for it forever. The next run asks again.
    /// </summary>
    public void OnPlayFabError(string error)
    {
        _requestPending = false;
        Log.Warning("The friend list could not be loaded (" + error + "); the inbox shows no friends");
        BuildRows(new List<string>());
    }

    /// <summary>The list's answer: element 0 is a heading, each further element one friend.</summary>
    public void LoadFriendListResult(string json)
    {
        _requestPending = false;
        var list = LeaderboardText.ReadList(json);
        if (list is null)
        {
            OnPlayFabError("the answer holds no list");
            return;
        }
        BuildRows(list.Skip(1).ToList());
    }

    private void BuildRows(List<string> elements)
    {
        Bm?.ShowInboxSpinner(false);
        isFriendListLoaded = true;
        playerFriendList.Clear();
        // Rows of an earlier list go now, so that row k is friend k.
        if (myFriendsContent)
            foreach (var child in myFriendsContent!.Children.ToArray()) EngineObject.Destroy(child.GameObject);
        for (int i = 0; i < elements.Count; i++)
        {
            var fields = FriendFields(elements[i]);
            if (fields is null)
            {
                Log.Warning($"Friend element {(i + 1).ToString(CultureInfo.InvariantCulture)} does not hold its six fields; it is left out");
                continue;
            }
            var friend = new PlayerFriend();
            int k = playerFriendList.Count;
            playerFriendList.Add(friend);
            if (friendRowTemplate && myFriendsContent)
            {
                var row = EngineObject.Instantiate(friendRowTemplate!, myFriendsContent);
                row.SetActive(true);
                row.Name = k.ToString(CultureInfo.InvariantCulture);
                row.Tag = "Friend";
                var send = row.Transform.GetChild(0);
                send.GameObject.Name = row.Name;
                if (send.GetComponent<Button>() is { } button)
                {
                    button.OnClick.RemoveAllListeners();
                    button.OnClick.AddListener(() => SendLifeToFriend(k));
                }
                friend.row = row;
            }
            InitFriend(friend, fields);
        }
        if (myFriendsContent && myFriendsContent!.GetComponent<UIRect>() is { } rect)
            rect.Size = new System.Numerics.Vector2(rect.Size.X, playerFriendList.Count * (FriendRowHeight + FriendRowGap));
        GameManager.Trace?.Friends(playerFriendList);
    }

    /// <summary>
    /// The six fields of a friend element: id, login time, social id, tag, full name, point. The point
    /// is the last field and the name everything between the tag and it, so a name holding "/" stays
    /// whole. Null when a field is missing.
    /// </summary>
    public static string[]? FriendFields(string element)
    {
        var parts = element.Split('/');
        if (parts.Length < 6 || parts[0].Length == 0) return null;
        return new[] { parts[0], parts[1], parts[2], parts[3], string.Join("/", parts[4..^1]), parts[^1] };
    }

    /// <summary>Fills one row: its texts from the fields, its name by the friend's kind, its picture.</summary>
    public void InitFriend(PlayerFriend friend, string[] fields)
    {
        var row = friend.row ? friend.row!.Transform : null;
        Label? Text(int child) => row is not null && row.ChildCount > child ? row.GetChild(child).GetComponent<Label>() : null;
        friend.loginTime = fields[1];
        friend.name = Text(7);
        friend.star = Text(2);
        friend.level = Text(4);
        friend.friendProfileImage = row is not null && row.ChildCount > 6 && row.GetChild(6).ChildCount > 0 ? row.GetChild(6).GetChild(0).GetComponent<Image>() : null;
        friend.PLAYFAB_ID = fields[0];
        friend.tag = fields[3];
        if (LeaderboardText.TryDecode(fields[5], out int levels, out int stars))
        {
            friend.levels = levels;
            friend.stars = stars;
            if (friend.star) friend.star!.Text = stars.ToString(CultureInfo.InvariantCulture);
            if (friend.level) friend.level!.Text = levels.ToString(CultureInfo.InvariantCulture);
        }
        else Log.Warning($"Friend {friend.PLAYFAB_ID}: the point '{fields[5]}' is not a whole number; the row's level and stars stay");
        string shown;
        if (fields[2] != LeaderboardText.NoSocialId)
        {
            shown = LeaderboardText.FriendName(fields[4]);
            friend.FACEBOOK_ID = fields[2];
            friend.isFaceBookFriend = true;
        }
        else
        {
            shown = LeaderboardText.GuestName(friend.PLAYFAB_ID);
            friend.FACEBOOK_ID = LeaderboardText.NoSocialId;
        }
        friend.shownName = shown;
        if (friend.name) friend.name!.Text = shown;
        if (row is not null && row.GetChild(5).GetComponent<Label>() is { } shadow) shadow.Text = shown;
        ShowFriendPicture(friend);
    }

    /// <summary>
    /// The one place a friend row's picture is chosen: a social friend's own picture (the template's
    /// until it arrives, and only while the row still shows that friend), a random default picture
    /// for a friend without a social account.
    /// </summary>
    public void ShowFriendPicture(PlayerFriend friend)
    {
        if (!friend.friendProfileImage) return;
        var image = friend.friendProfileImage!;
        if (friend.isFaceBookFriend && friend.FACEBOOK_ID.Length > 0)
        {
            ProfilePictures.Show(image, friend.FACEBOOK_ID);
            return;
        }
        var bm = Bm;
        ProfilePictures.ShowDefault(image, bm ? bm!.AttachLeaderboardIcon() : ProfilePictures.TemplatePicture);
    }

    /// <summary>The name a gift row shows for a sender: the friend's row name, the guest name, or "NO_NAME".</summary>
    public string SenderName(string playerId)
    {
        string name = "NO_NAME";
        foreach (var f in playerFriendList)
        {
            if (f.PLAYFAB_ID != playerId) continue;
            name = f.isFaceBookFriend ? (f.name ? f.name!.Text : f.shownName) : LeaderboardText.GuestName(f.PLAYFAB_ID);
        }
        return name;
    }

    // ---- a life to a friend ----

    /// <summary>The send button of row <paramref name="k"/>: one life to that friend.</summary>
    public void SendLifeToFriend(int k)
    {
        var pm = Pm;
        if (k < 0 || k >= playerFriendList.Count)
        {
            Log.Info("selected null???");
            return;
        }
        var friend = playerFriendList[k];
        currentSelectedFriend = friend;
        if (pm?.backend is null || !pm.isPlayfabLoggedIn)
        {
            SendLifeToFriendResultError("not signed in");
            return;
        }
        var record = new JsonObject { ["PlayfabID"] = friend.PLAYFAB_ID, ["LIFE_SENDER_FRIEND_IDS"] = pm.playerData.playerPlayfabID };
        string to = friend.PLAYFAB_ID;
        pm.backend.ExecuteCloudScript("sendLifeToFriend", record.ToJsonString(), json => SendLifeToFriendResult(to, json),
            error => SendLifeToFriendResultError(error, to));
    }

    /// <summary>The gift went: its time is kept and the cooldown counter starts once the time is stored.</summary>
    public void SendLifeToFriendResult(string to, string json)
    {
        var pm = Pm;
        var list = LeaderboardText.ReadList(json);
        if (pm is null || list is not { Count: > 0 } || !DateTimeText.TryRead(list[0], out var at))
        {
            SendLifeToFriendResultError("the answer holds no time", to);
            return;
        }
        lastLifeSendTime = at;
        pm.canSendLifeToFriends = false;
        GameManager.Trace?.Gift(to, true);
        pm.backend?.UpdateUserData(new Dictionary<string, string> { ["LAST_LIFE_SEND_TIME"] = list[0] }, OnLastSendLifeToFriendDateSaved,
            e => Log.Info("LAST_LIFE_SEND_TIME could not be stored: " + e));
    }

    public void SendLifeToFriendResultError(string error) => SendLifeToFriendResultError(error, currentSelectedFriend?.PLAYFAB_ID ?? "");

    private static void SendLifeToFriendResultError(string error, string to)
    {
        Log.Warning("Sending friend to life failed (" + error + ")");
        GameManager.Trace?.Gift(to, false);
    }

    public void OnLastSendLifeToFriendDateSaved() => StartInvokeForLifeSend();

    /// <summary>The cooldown counter: SEND_LIFE_IN_SECONDS ticks of one second.</summary>
    public void StartInvokeForLifeSend()
    {
        var pm = Pm;
        if (pm is null) return;
        pm.canSendLifeToFriends = false;
        send_life_in_seconds_tmp = pm.currentServerSettings.SEND_LIFE_IN_SECONDS;
        CancelInvoke(nameof(StartTimerForLifeSend));
        InvokeRepeating(nameof(StartTimerForLifeSend), 0.1f, 1f);
    }

    public void StartTimerForLifeSend()
    {
        send_life_in_seconds_tmp--;
        if (send_life_in_seconds_tmp > 0) return;
        CancelInvoke(nameof(StartTimerForLifeSend));
        if (Pm is { } pm) pm.canSendLifeToFriends = true;
    }

    // ---- lives claimed from the inbox ----

    /// <summary>
    /// A friend's gift claimed: one life. With full lives the notice opens and the row stays. The
    /// sender leaves the pending list once (a friend who sent twice keeps the other gift), and the
    /// backend's list, the rows and the badge follow what remains.
    /// </summary>
    public void ReceiveLifeFromFriend(string friendId, GameObject? row, int index)
    {
        var pm = Pm;
        var bm = Bm;
        if (pm is null) return;
        var data = pm.playerData;
        if (data.playerLife >= PlayfabPlayerData.MaxLives)
        {
            bm?.ShowNotice(bm.inboxPanelNotification);
            return;
        }
        if (!pm.RemoveGiftSender(friendId))
        {
            Log.Warning($"Gift row {index.ToString(CultureInfo.InvariantCulture)}: {friendId} has no gift waiting; nothing is claimed");
            return;
        }
        PlayfabManager.FadeOutRow(row);
        pm.FindNotificationCount();
        bm?.PlayButtonClickSound();
        lastLifeReceivedFriendID = friendId;
        data.IncreasePlayerLife(1, true);
    }

    /// <summary>
    /// A free-lives message claimed: lives filled up. With full lives the notice opens and the row
    /// stays. One waiting message fewer is stored (never below 0) and the message leaves the inbox.
    /// </summary>
    public void ReceiveLifeFromChest(GameObject? row, int index)
    {
        var pm = Pm;
        var bm = Bm;
        if (pm is null) return;
        var data = pm.playerData;
        int m = PlayfabPlayerData.MaxLives;
        if (data.playerLife >= m)
        {
            bm?.ShowNotice(bm.inboxPanelNotification);
            return;
        }
        bm?.PlayButtonClickSound();
        data.IncreasePlayerLife(m, false);
        pm.nonClaimedLifeMessages = Math.Max(0, PlayfabManager.ReadEncryptedInt("NON_CLAIMED_LIFE_MESSAGES", 0));
        if (pm.nonClaimedLifeMessages > 0)
        {
            pm.nonClaimedLifeMessages--;
            pm.StoreEncryptedValue("NON_CLAIMED_LIFE_MESSAGES", pm.nonClaimedLifeMessages.ToString(CultureInfo.InvariantCulture));
            if (pm.claimLifeMessages.Count > 0)
            {
                var claimed = index >= 0 && index < pm.inboxMessage_json.notifications.Count && pm.claimLifeMessages.Contains(pm.inboxMessage_json.notifications[index])
                    ? pm.inboxMessage_json.notifications[index]
                    : pm.claimLifeMessages[^1];
                pm.inboxMessage_json.notifications.Remove(claimed);
                pm.claimLifeMessages.Remove(claimed);
            }
        }
        pm.DeleteChestDailyNotification(row);
    }
}
