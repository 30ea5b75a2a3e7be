/*
 * Drives the inbox through the running game and checks what the player sees against what the
 * in-process backend has stored. Each test except the offline one calls Start, which opens a
 * backend on a temporary folder and runs the device so that the sign-in can complete. A test then
 * sets state on the managers or clicks buttons found by child index, runs the device again so that
 * pending calls are answered, and reads labels, trace events and backend user data. Preferences,
 * manager instances and start-up options are static, so they have to be set before the step that
 * reads them.
 */
using System.Text.Json.Nodes;
using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>
/// The inbox: the friend list and its rows, a life sent to a friend, the three kinds of inbox row
/// with their claims, the badge, the map's inbox button, and the friends' board height. On the
/// backend inside the game, signed in as a guest or as a fixture social account.
/// </summary>
[Collection("Scene")]
public sealed class InboxTests : IDisposable
{
    /// <summary>
    /// The social id the gift test signs in with. The friend found there under the name Ayşe has a
    /// different id, ending in 807 and not 801, so a name does not identify an account.
    /// </summary>
    private const string Ayse = "100001234567801";

    private readonly SignInDevice _d = new();
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Kept in the order of opening: Core takes the last entry, and Dispose has to close each one.
    /// </summary>
    private readonly List<BackendClient> _clients = new();

    /// <summary>
    /// Runs before each test, since xunit builds a new instance per test, so the preference is in
    /// place before Start runs the game.
    /// </summary>
    public InboxTests() => Prefs.SetInt("PRIVACY_POLICY", 1);

    /// <summary>
    /// The clients are closed before the folder that holds their data is released, so the folder is
    /// not taken from under an open backend.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _folder.Dispose();
        _d.Dispose();
    }

    /// <summary>
    /// Looks up the newest client on each read. It throws while no client has been opened, and the
    /// cast holds only for the in-process kind.
    /// </summary>
    private BackendCore Core => ((InProcessBackendClient)_clients[^1]).Core;

    /// <summary>
    /// The backend is opened by the delegate when the game asks for it, so the options must be
    /// assigned before the device starts. The faults travel in the backend's options, which lets a
    /// test make a chosen server call fail.
    /// </summary>
    private PlayfabManager Start(params BackendFault[] faults)
    {
        PlayfabManager.StartUp = new StartUpOptions
        {
            OpenBackend = () =>
            {
                var client = BackendConnection.Open(new BackendOptions { DataFolder = _folder.Path, Faults = faults });
                _clients.Add(client);
                return client;
            },
        };
        var pm = _d.Device.Start();
        // Gives the sign-in and its first server calls time to be answered before a test touches
        // their results.
        _d.Run(150);
        return pm;
    }

    /// <summary>Signs the running guest in as a fixture social account.</summary>
    private void SignInSocially(PlayfabManager pm, string socialId)
    {
        string? token = null;
        // The token arrives through a callback, so the device has to run before it can be read. An
        // error fails the test here instead of leaving a null token to be puzzled over later.
        pm.backend!.SocialLogin(socialId, t => token = t, e => Assert.Fail(e));
        _d.Run(3);
        // LoginFacebook takes no argument, so the token has to be in this field before the call.
        pm.FBOOK_ACCESS_TOKEN = Assert.IsType<string>(token);
        pm.LoginFacebook();
        _d.Run(150);
        Assert.Equal(PlayfabManager.Facebook, pm.LOGIN_TYPE);
    }

    /// <summary>
    /// Builds the JSON a server function returns: Answer("LB_LEVEL_STAR/0") gives
    /// {"returnLogValue":["LB_LEVEL_STAR/0"]}. The cast makes the elements JsonNode, the type the
    /// array's constructor takes.
    /// </summary>
    private static string Answer(params string[] elements) =>
        new JsonObject { ["returnLogValue"] = new JsonArray(elements.Select(e => (JsonNode)JsonValue.Create(e)!).ToArray()) }.ToJsonString();

    /// <summary>
    /// Hidden and untagged children are not counted as rows. A missing container gives an empty
    /// list, so the caller's count assertion reports it.
    /// </summary>
    private static List<GameObject> Rows(Transform? content) =>
        content is null ? new() : content.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf && g.Tag != "Untagged").ToList();

    /// <summary>
    /// Read anew on each access; a list taken before a rebuild or a claim still holds the old rows.
    /// </summary>
    private static List<GameObject> NotificationRows => Rows(ButtonManager.instance.notificationsContent!.Transform);

    /// <summary>
    /// Parts of a row are found by child index, so reordering the children of a row template breaks
    /// these tests. In inbox rows 1 is the title, 2 the description, 3 the claim button and 4 the
    /// read button; in friend rows 0 sends a life, 2 holds the stars, 4 the level and 7 the name.
    /// </summary>
    private static Label Text(GameObject row, int child) => row.Transform.GetChild(child).GetComponent<Label>()!;

    private static void Click(GameObject row, int child) => row.Transform.GetChild(child).GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// An element is id/time/social id/kind/name/point. The name is what lies between the fourth
    /// and the last slash, so "Jean/Luc Moreau" survives and is then cut at the space. The heading
    /// announces 4, but the row names count the three rows kept: 0, 1, 2.
    /// </summary>
    [Fact]
    public void Friend_rows_follow_the_answer_in_the_templates_child_order()
    {
        Start();
        var inbox = InboxManager.instance;
        // Drops the lines of the start-up, so the single friends event expected below can only
        // come from this answer.
        _d.Device.TraceLines.Clear();
        inbox.LoadFriendListResult(Answer("LB_LEVEL_STAR/4",
            "F1/2026-12-29T10:00:00Z/100001/social/Ayse Nur Yilmaz/1200045",
            "ABCDE12341B2C3/2026-12-29T10:00:00Z/undefined/guest//0",
            "F3/2026-12-29T10:00:00Z/100003/social/Ali Veli",
            "F4/2026-12-29T10:00:00Z/100004/social/Jean/Luc Moreau/300004"));

        Assert.True(inbox.isFriendListLoaded);
        // The element without its point is left out; a name holding "/" stays whole.
        Assert.Equal(new[] { "F1", "ABCDE12341B2C3", "F4" }, inbox.playerFriendList.Select(f => f.PLAYFAB_ID));
        var rows = Rows(inbox.myFriendsContent);
        Assert.Equal(3, rows.Count);
        Assert.Equal(new[] { "0", "1", "2" }, rows.Select(r => r.Name));
        Assert.All(rows, r => Assert.Equal("Friend", r.Tag));
        Assert.Equal("Ayse", Text(rows[0], 7).Text);
        // The point 1200045 is split into level 12 and 45 stars: the last five digits are the
        // stars.
        Assert.Equal("45", Text(rows[0], 2).Text);
        Assert.Equal("12", Text(rows[0], 4).Text);
        Assert.Equal(LeaderboardText.GuestName("ABCDE12341B2C3"), Text(rows[1], 7).Text);
        // The answer brings no name for a guest, so the name ends in the last five characters of
        // the id: ABCDE12341B2C3 gives 1B2C3.
        Assert.EndsWith("_1B2C3", Text(rows[1], 7).Text, StringComparison.Ordinal);
        Assert.StartsWith("avatar_default_", rows[1].Transform.GetChild(6).GetChild(0).GetComponent<Image>()!.Sprite!.Name, StringComparison.Ordinal);
        Assert.Equal("Jean/Luc", Text(rows[2], 7).Text);

        var line = Assert.Single(_d.Events("friends"));
        var first = line["rows"]![0]!;
        Assert.Equal(("F1", "100001", "Ayse", 12, 45), ((string)first["id"]!, (string)first["social"]!, (string)first["name"]!, (int)first["level"]!, (int)first["stars"]!));
        Assert.Equal("undefined", (string)line["rows"]![1]!["social"]!);
    }

    /// <summary>
    /// An empty list must still count as loaded. The inbox is built and its spinner hidden even
    /// though no friend came.
    /// </summary>
    [Fact]
    public void An_answer_with_only_its_heading_or_a_failed_request_marks_the_list_loaded_and_empty_and_the_inbox_is_built()
    {
        // The login's server time is the first server function; the friend list the second.
        var pm = Start(BackendFault.Parse("ExecuteCloudScript=error:InternalServerError@2"));
        var inbox = InboxManager.instance;
        _d.Device.TraceLines.Clear();
        ButtonManager.instance.OnInboxButton();
        _d.Run(5);
        Assert.True(inbox.isFriendListLoaded);
        Assert.Empty(inbox.playerFriendList);
        Assert.Empty(_d.Events("friends").Single()["rows"]!.AsArray());
        Assert.Single(_d.Events("inbox"));
        Assert.False(ButtonManager.instance.inboxSpinner!.ActiveSelf);

        // Set back by hand, so the next answer has to mark the list itself; the value left by the
        // failed request would otherwise satisfy the assertion.
        inbox.isFriendListLoaded = false;
        inbox.LoadFriendListResult(Answer("LB_LEVEL_STAR/0"));
        Assert.True(inbox.isFriendListLoaded);
        Assert.Empty(inbox.playerFriendList);
        _ = pm;
    }

    /// <summary>
    /// The badge adds the two gifts to the messages at positions 0 and 2; the one at position 1
    /// carries a read mark and gets no row.
    /// </summary>
    [Fact]
    public void Two_gifts_and_three_messages_with_position_1_read_give_four_rows_badge_4_and_height_632()
    {
        var pm = Start();
        var bm = ButtonManager.instance;
        // The stored form ends with a slash, so the split gives A, B and an empty entry. The empty
        // entry must become neither a row nor a count in the badge.
        pm.life_sender_friend_IDs = "A/B/".Split('/').ToList();
        pm.inboxMessage_json.notifications = new()
        {
            new PlayfabManager.InboxMessageContent { title_EN = "One", description_EN = "first" },
            new PlayfabManager.InboxMessageContent { title_EN = "Two", description_EN = "second" },
            PlayfabManager.FreeLivesMessage(),
        };
        // Read marks are keyed by a message's position and not by its text, so this one hides
        // "Two".
        Prefs.SetInt(PlayfabManager.ReadMarkKey(1), 1);
        try
        {
            _d.Device.TraceLines.Clear();
            // Two openings before the friend list has come: one routine builds, once.
            bm.OnInboxButton();
            bm.OnInboxButton();
            _d.Run(5);
            Assert.True(bm.IsShown(bm.inboxPanel));
            Assert.Equal(4, pm.totalNotification);
            Assert.Equal(632, bm.notificationsContent!.Size.Y);
            Assert.Equal("4", bm.totalNotificationCountText!.Text);
            var rows = NotificationRows;
            Assert.Equal(4, rows.Count);
            var inbox = Assert.Single(_d.Events("inbox"));
            Assert.Equal(4, (int)inbox["badge"]!);
            Assert.Equal(new[] { "gift", "gift", "message", "lives" }, inbox["rows"]!.AsArray().Select(r => (string)r!["kind"]!));
            // Sender A is not among the friends, so the gift falls back to NO_NAME.
            Assert.Equal("Gift from NO_NAME!", (string)inbox["rows"]![0]!["description"]!);
            Assert.Equal(("Lucky you!", "One", "Fill your lives for free!"), (Text(rows[0], 1).Text, Text(rows[2], 1).Text, Text(rows[3], 1).Text));
            Assert.Equal("first", Text(rows[2], 2).Text);
            // Gifts and free lives are claimed, messages only read.
            Assert.Equal((true, false), (rows[0].Transform.GetChild(3).GameObject.ActiveSelf, rows[0].Transform.GetChild(4).GameObject.ActiveSelf));
            Assert.Equal((false, true), (rows[2].Transform.GetChild(3).GameObject.ActiveSelf, rows[2].Transform.GetChild(4).GameObject.ActiveSelf));
            Assert.Equal((true, false), (rows[3].Transform.GetChild(3).GameObject.ActiveSelf, rows[3].Transform.GetChild(4).GameObject.ActiveSelf));
            Assert.Equal(ButtonManager.Localized("Al"), rows[0].Transform.GetChild(3).GetChild(1).GetComponent<Label>()!.Text);

            // Opening again, twice in a row, rebuilds: never a row twice.
            bm.OnInboxButton();
            bm.OnInboxButton();
            _d.Run(5);
            Assert.Equal(4, NotificationRows.Count);

            // Reading message "One" marks position 0 and leaves three.
            Click(NotificationRows[2], 4);
            _d.Run(30);
            Assert.Equal(1, Prefs.GetInt(PlayfabManager.ReadMarkKey(0)));
            Assert.Equal(3, pm.totalNotification);
            Assert.Equal(3, NotificationRows.Count);
            Assert.Equal(3, (int)_d.Events("badge").Last()["count"]!);
        }
        finally
        {
            // Removed even when an assertion fails, because a leftover mark could hide the message
            // at the same position in another test.
            Prefs.DeleteKey(PlayfabManager.ReadMarkKey(0));
            Prefs.DeleteKey(PlayfabManager.ReadMarkKey(1));
        }
    }

    /// <summary>
    /// The columns are the pending senders, the claims in their order, and the string the backend
    /// holds after each claim, parted by commas. "A/C/" claimed as A and then C leaves "C/" and
    /// then nothing; "A/A/B/" claimed once for A keeps the second A.
    /// </summary>
    [Theory]
    [InlineData("A/C/", "A,C", "C/,")]
    [InlineData("A/A/B/", "A", "A/B/")]
    [InlineData("A/C/", "C", "A/")]
    public void A_claim_removes_one_occurrence_of_its_sender_and_the_backend_rows_and_badge_follow(string senders, string claims, string sent)
    {
        var pm = Start();
        var me = pm.playerData.playerPlayfabID;
        pm.life_sender_friend_IDs = senders.Split('/').ToList();
        // Without messages the badge counts gifts alone and can be compared with the senders left.
        pm.inboxMessage_json.notifications.Clear();
        // A claim at full lives is refused, so both counts are lowered to leave room for the
        // claims.
        pm.playerData.playerLife = pm.playerData.playerLifeOffline = 1;
        var expected = sent.Split(',');
        // The test's own model of the pending gifts. List.Remove takes off only the first match,
        // which is the rule expected of a claim.
        var left = senders.Split('/', StringSplitOptions.RemoveEmptyEntries).ToList();
        int k = 0;
        foreach (var sender in claims.Split(','))
        {
            // Opened again for each claim, so the rows are rebuilt and the index found below fits
            // the pending senders.
            ButtonManager.instance.OnInboxButton();
            _d.Run(5);
            int lives = pm.playerData.playerLife;
            // The gift rows come first, in the order of the pending senders.
            var row = NotificationRows[pm.life_sender_friend_IDs.IndexOf(sender)];
            Click(row, 3);
            _d.Run(30);
            left.Remove(sender);
            Assert.Equal(lives + 1, pm.playerData.playerLife);
            Assert.Equal(expected[k++], Core.UserData(me)["LIFE_SENDER_FRIEND_IDS"]);
            Assert.Equal(left.Count, pm.totalNotification);
            Assert.Equal(left.Count, NotificationRows.Count(r => Text(r, 1).Text == "Lucky you!"));
        }
    }

    [Fact]
    public void A_sign_in_whose_gift_list_is_empty_leaves_no_earlier_senders()
    {
        var pm = Start();
        // The precondition: the backend holds no gift, so the X added next exists on the device
        // alone and the second sign-in has to clear it.
        Assert.Equal("", Core.UserData(pm.playerData.playerPlayfabID)["LIFE_SENDER_FRIEND_IDS"]);
        pm.life_sender_friend_IDs = "X/".Split('/').ToList();
        pm.LoginOnline();
        _d.Run(150);
        Assert.Empty(pm.life_sender_friend_IDs);
        // Takes the messages out of the total; what remains is the share of the gifts, whatever
        // messages the sign-in brought.
        Assert.Equal(0, pm.totalNotification - pm.inboxMessage_json.notifications.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_claim_with_full_lives_keeps_the_row_and_opens_the_notice(bool gift)
    {
        var pm = Start();
        var bm = ButtonManager.instance;
        // Sets up one of the two claimable kinds: a pending sender, or the message offering free
        // lives.
        if (gift) pm.life_sender_friend_IDs = "A/".Split('/').ToList();
        else pm.SendNotificationIfChestHasLife();
        bm.OnInboxButton();
        _d.Run(5);
        int count = pm.totalNotification;
        // The player must start with full lives here, or the claim would go through.
        Assert.Equal(PlayfabPlayerData.MaxLives, pm.playerData.playerLife);
        // Messages come after gifts, so the free-lives message is the last row and its title is
        // read from there.
        var row = NotificationRows.Single(r => Text(r, 1).Text == (gift ? "Lucky you!" : pm.inboxRows[^1].Title));
        Click(row, 3);
        _d.Run(30);
        Assert.True(bm.IsShown(bm.inboxPanelNotification));
        // The notice lies over the inbox.
        Assert.True(bm.inboxPanelNotification!.Transform.GetSiblingIndex() > bm.inboxPanel!.Transform.GetSiblingIndex());
        // An engine object converts to false once it is destroyed, so this checks that the row
        // still exists.
        Assert.True(row);
        Assert.Equal(count, pm.totalNotification);
        // The empty entry of the split is left out. The gift itself must stay pending, so that it
        // can be claimed once a life is missing.
        Assert.Equal(gift ? 1 : 0, pm.life_sender_friend_IDs.Count(id => id.Length > 0));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    public void Free_lives_at_2_of_5_give_5_and_the_waiting_count_drops_by_one_never_below_0(int stored, int after)
    {
        var pm = Start();
        pm.SendNotificationIfChestHasLife();
        // Written after the message was sent, so the case starts from exactly this count whatever
        // the sending stored.
        pm.StoreEncryptedValue("NON_CLAIMED_LIFE_MESSAGES", stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
        pm.playerData.playerLife = pm.playerData.playerLifeOffline = 2;
        ButtonManager.instance.OnInboxButton();
        _d.Run(5);
        var row = NotificationRows.Single(r => Text(r, 1).Text == pm.inboxRows[^1].Title);
        int messages = pm.inboxMessage_json.notifications.Count;
        Click(row, 3);
        _d.Run(30);
        Assert.Equal(5, pm.playerData.playerLife);
        // The "?" default makes a missing key fail the comparison.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), PlayfabManager.ReadEncrypted("NON_CLAIMED_LIFE_MESSAGES", "?"));
        // A message leaves the list only when a count was waiting: 3 becomes 2 with one message
        // fewer, while 0 stays 0 and the list keeps its length.
        Assert.Equal(stored > 0 ? messages - 1 : messages, pm.inboxMessage_json.notifications.Count);
        Assert.False(row);
    }

    [Fact]
    public void Offline_the_inbox_button_shows_the_no_internet_text()
    {
        // Start is not used and nothing enters _clients, so Core cannot be read in this test.
        PlayfabManager.StartUp = new StartUpOptions { OpenBackend = () => new OfflineBackendClient() };
        _d.Device.Start();
        _d.Run(30);
        var bm = ButtonManager.instance;
        bm.OnInboxButton();
        _d.Run(30);
        Assert.False(bm.IsShown(bm.inboxPanel));
        Assert.True(bm.IsShown(bm.noInternetConnectionPopup));
        Assert.Equal(ButtonManager.Localized("InboxNoInternet"), bm.noInternetConnectionPopupText!.Text);
    }

    [Fact]
    public void A_life_goes_to_a_friend_once_per_cooldown_and_the_friends_gift_names_the_sender()
    {
        var pm = Start();
        SignInSocially(pm, Ayse);
        var inbox = InboxManager.instance;
        ButtonManager.instance.OnInboxButton();
        _d.Run(5);
        var line = _d.Events("friends").Last();
        Assert.Contains(line["rows"]!.AsArray(), r => (string)r!["name"]! == "Ayşe" && (string)r["social"]! == "100001234567807");
        // Friend rows stand in the order of playerFriendList, so this index also picks the child
        // to click below.
        int k = inbox.playerFriendList.FindIndex(f => f.PLAYFAB_ID == "F1C7000000000002");
        // A social friend's row shows the friend's own picture once it has come.
        _d.Run(30);
        Assert.Equal("avatar_100001234567802", inbox.playerFriendList[k].friendProfileImage!.Sprite!.Name);
        _d.Device.TraceLines.Clear();
        Click(inbox.myFriendsContent!.GetChild(k).GameObject, 0);
        _d.Run(5);
        Assert.Equal(("F1C7000000000002", true), ((string)_d.Events("gift").Single()["to"]!, (bool)_d.Events("gift").Single()["ok"]!));
        // The gift is appended to the friend's own data as the sender's id and a slash, which is
        // the form the friend's inbox later splits.
        Assert.Equal(pm.playerData.playerPlayfabID + "/", Core.UserData("F1C7000000000002")["LIFE_SENDER_FRIEND_IDS"]);
        Assert.False(pm.canSendLifeToFriends);
        int cooldown = pm.currentServerSettings.SEND_LIFE_IN_SECONDS;
        // One second of slack, as the countdown may have ticked since the click.
        Assert.InRange(inbox.send_life_in_seconds_tmp, cooldown - 1, cooldown);

        // Within the cooldown the backend refuses the next gift; the device stores nothing.
        Click(inbox.myFriendsContent!.GetChild(k).GameObject, 0);
        _d.Run(5);
        Assert.False((bool)_d.Events("gift").Last()["ok"]!);
        // An accepted second gift would have appended the id again.
        Assert.Equal(pm.playerData.playerPlayfabID + "/", Core.UserData("F1C7000000000002")["LIFE_SENDER_FRIEND_IDS"]);

        // A gift row names a social friend by the friend row's name.
        Assert.Equal("Mehmet", inbox.SenderName("F1C7000000000002"));
        Assert.Equal("NO_NAME", inbox.SenderName("F0"));
    }

    [Fact]
    public void The_friends_board_height_comes_from_the_height_as_built_for_each_answer()
    {
        var pm = Start();
        var bm = ButtonManager.instance;
        // A friends' answer may come before any global one: the own row starts empty, not unset.
        float built = bm.friendLeaderboardBuiltHeight;
        Assert.Equal(built, bm.friendLeaderboardRect!.Size.Y);
        // Builds a friends' answer without an own entry: "?", the heading with the count, then
        // rows of point/id/social id/name. A count of 2 gives the points 100000 and 200000 for F0
        // and F1.
        string Friends(int count) => Answer(new[] { "?", "LB_LEVEL_STAR/" + count }
            .Concat(Enumerable.Range(0, count).Select(i => $"{i + 1}00000/F{i}/undefined/x")).ToArray());
        // The repeated 4 tells the two ways of halving apart: starting from the current height
        // would give a quarter of the built one the second time.
        foreach (var (count, height) in new[] { (9, built), (4, built / 2), (4, built / 2) })
        {
            pm.OnBoard(Friends(count), friends: true);
            Assert.Equal(height, bm.friendLeaderboardRect.Size.Y);
        }
    }
}
