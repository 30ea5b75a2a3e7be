/*
 * Checks how leaderboard answers are read and shown. The theories call the LeaderboardText
 * functions on single elements and counts, and only the one about board names needs the game
 * running. The later tests start the game on an in-process backend, then open the boards or hand
 * OnBoard a ready-made answer, and read the trace, the panel's rows and the player's own row. An
 * answer is a list: first the own entry or "?", then a heading with the row count, then rows of
 * point/id/social id/name.
 */
using System.Text.Json.Nodes;
using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>Reading the boards' answers, and both boards loaded from the backend inside the game.</summary>
[Collection("Scene")]
public sealed class LeaderboardTests : IDisposable
{
    private readonly SignInDevice _d = new();
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Filled by StartInProcess, which is handed this list; the last entry serves the running game.
    /// </summary>
    private readonly List<BackendClient> _clients = new();

    public LeaderboardTests() => Prefs.SetInt("PRIVACY_POLICY", 1);

    /// <summary>
    /// The clients are closed before the folder that holds their data is released.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _folder.Dispose();
        _d.Dispose();
    }

    /// <summary>
    /// The last five digits are the stars and what stands before them the levels: 1200045 is 12 *
    /// 100000 + 45, and 45 alone is level 0. Refused text leaves both results at 0.
    /// </summary>
    [Theory]
    [InlineData("1200045", true, 12, 45)]
    [InlineData("0", true, 0, 0)]
    [InlineData("45", true, 0, 45)]
    [InlineData("24000720", true, 240, 720)]
    [InlineData("", false, 0, 0)]
    [InlineData("-5", false, 0, 0)]
    [InlineData("12x", false, 0, 0)]
    public void A_point_is_one_integer_of_levels_and_stars(string text, bool ok, int levels, int stars)
    {
        Assert.Equal(ok, LeaderboardText.TryDecode(text, out int l, out int s));
        Assert.Equal((levels, stars), (l, s));
    }

    /// <summary>
    /// A name of three words joins the first two without a space, and one of two words keeps the
    /// first. The social id "undefined" makes the row a guest, so "Someone" is ignored and the name
    /// ends in the id's last five characters.
    /// </summary>
    [Theory]
    [InlineData("1200045/F1/100001/Ayse Nur Yilmaz", "AyseNur")]
    [InlineData("1200045/F1/100001/Ali Veli", "Ali")]
    [InlineData("1200045/F1/100001/Deniz", "Deniz")]
    [InlineData("1200045/ABCDE12347F3A9/undefined/Someone", "{guest}_7F3A9")]
    public void Names_on_a_board(string element, string name)
    {
        // The guest word is looked up through the running game. The expected name uses the same
        // lookup, so the case does not depend on the language.
        Start();
        Assert.Equal(name.Replace("{guest}", ButtonManager.Localized("Misafir"), StringComparison.Ordinal), LeaderboardText.ReadRow(element)!.Name);
    }

    /// <summary>
    /// Friends are shown by the first word alone: the player who is AyseNur on the global board is
    /// Ayse here.
    /// </summary>
    [Theory]
    [InlineData("Ayse Nur Yilmaz", "Ayse")]
    [InlineData("Ali Veli", "Ali")]
    public void Names_among_friends(string full, string name) => Assert.Equal(name, LeaderboardText.FriendName(full));

    /// <summary>
    /// The entry is id-point/position with the position counted from 0, so 4 is rank 5.
    /// </summary>
    [Theory]
    [InlineData("x-1200045/4", 5, 12, 45)]
    [InlineData("F1C7-0/0", 1, 0, 0)]
    public void The_own_entry_gives_the_rank_and_the_point(string element, int rank, int levels, int stars) =>
        Assert.Equal(new LeaderboardText.Own(rank, levels, stars), LeaderboardText.ReadOwn(element));

    /// <summary>
    /// The "?" stands for no entry, the second case lacks the position, and the third lacks the
    /// dash between id and point.
    /// </summary>
    [Theory]
    [InlineData("?")]
    [InlineData("x-1200045")]
    [InlineData("x1200045/4")]
    public void No_own_entry(string element) => Assert.Null(LeaderboardText.ReadOwn(element));

    /// <summary>
    /// The element count includes the own entry and the heading, so the rows shown are the smallest
    /// of count, scene rows and elements - 2, and at least 0: 5 elements hold 3 rows, and 1 element
    /// holds none.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 12, 10)]
    [InlineData(15, 10, 17, 10)]   // more rows than the scene has
    [InlineData(10, 10, 5, 3)]     // a count larger than the answer holds
    [InlineData(3, 10, 12, 3)]
    [InlineData(0, 10, 2, 0)]
    [InlineData(4, 10, 1, 0)]
    public void Rows_shown_never_pass_the_count_the_scene_or_the_answer(int count, int sceneRows, int elements, int shown) =>
        Assert.Equal(shown, LeaderboardText.RowsShown(count, sceneRows, elements));

    /// <summary>
    /// ME stands at index 3, behind the two leading elements and one row, which makes it rank 2
    /// counted from 1.
    /// </summary>
    [Fact]
    public void The_friends_own_rank_is_the_last_row_that_is_the_player_or_minus_one()
    {
        var list = new[] { "?", "x/3", "9/A/undefined/a", "8/ME/undefined/b", "7/C/undefined/c" };
        Assert.Equal(2, LeaderboardText.FriendOwnRank(list, "ME"));
        Assert.Equal(-1, LeaderboardText.FriendOwnRank(list, "NOBODY"));
    }

    [Theory]
    [InlineData(9, 1000f)]
    [InlineData(4, 500f)]
    public void The_friend_list_height_comes_from_the_height_as_built(int count, float height) =>
        // The same for every answer: 9, 4, 4 give H, H/2, H/2.
        Assert.Equal(height, LeaderboardText.FriendListHeight(1000f, count));

    private PlayfabManager Start() => _d.StartInProcess(_folder.Path, _clients);

    [Fact]
    public void Both_boards_load_into_the_panel_and_an_answer_without_an_own_entry_keeps_the_own_row()
    {
        var pm = Start();
        var bm = ButtonManager.instance;
        _d.Device.TraceLines.Clear();
        bm.OpenLeaderboard();
        _d.Run(3);
        var global = Assert.Single(_d.Events("board"));
        Assert.Equal("global", (string)global["board"]!);
        Assert.Equal(10, ((JsonArray)global["rows"]!).Count);
        Assert.Equal("Carmen", (string)global["rows"]![0]!["name"]!);
        Assert.Equal(LeaderboardText.GuestName(pm.playerData.playerPlayfabID), (string)global["own"]!["name"]!);
        Assert.All(bm.leaderboardItems, row => Assert.True(row.root.ActiveSelf));
        Assert.Equal("avatar_100001234567813", bm.leaderboardItems[0].playerPhotoImage.Sprite!.Name);
        // Finds the one guest row by its undefined social id and the end of its name; without a
        // social picture it gets a default avatar.
        Assert.StartsWith("avatar_default_", bm.leaderboardItems.Single(r => r.playerFacebookID == "undefined" && r.playerName.Text.StartsWith("Guest", StringComparison.Ordinal) && r.playerName.Text.EndsWith("0000B", StringComparison.Ordinal)).playerPhotoImage.Sprite!.Name, StringComparison.Ordinal);
        Assert.False(bm.leaderboardSpinner!.ActiveSelf);

        var own = pm.ownBoardRow;
        pm.OnBoard("{\"returnLogValue\":[\"?\",\"LB_LEVEL_STAR/1\",\"0/F1/undefined/x\"]}", friends: false);
        Assert.Equal(own, pm.ownBoardRow);
        // An oversized count reads only the rows the answer holds.
        pm.OnBoard("{\"returnLogValue\":[\"?\",\"LB_LEVEL_STAR/50\",\"0/F1/undefined/x\"]}", friends: false);
        // Three elements hold one row after the two leading ones, whatever the heading says, and
        // the other scene rows are hidden.
        Assert.Single(pm.globalBoardRows);
        Assert.Equal(1, bm.leaderboardItems.Count(r => r.root.ActiveSelf));

        bm.OpenFriendLeaderboard();
        _d.Run(3);
        var friends = _d.Events("board").Last();
        Assert.Equal("friends", (string)friends["board"]!);
        Assert.True(bm.friendList!.ActiveSelf);
        Assert.False(bm.worldList!.ActiveSelf);
    }

    /// <summary>
    /// No board was opened before, so there is no earlier own row to keep: the rank is 0 and the
    /// name stays empty.
    /// </summary>
    [Fact]
    public void A_first_answer_without_an_own_entry_leaves_the_own_row_unnamed()
    {
        var pm = Start();
        _d.Device.TraceLines.Clear();
        pm.OnBoard("{\"returnLogValue\":[\"?\",\"LB_LEVEL_STAR/1\",\"0/F1/undefined/x\"]}", friends: false);
        var own = Assert.Single(_d.Events("board"))["own"]!;
        Assert.Equal((0, ""), ((int)own["rank"]!, (string)own["name"]!));
        Assert.Equal("", ButtonManager.instance.ourLeaderboardItems!.playerName.Text);
    }

    [Fact]
    public void A_testers_point_is_neither_stored_nor_sent_and_anyone_elses_is()
    {
        var pm = Start();
        // Taken afresh for each read: the client's core is read only once its worker has applied every call.
        BackendCore Core() => ((InProcessBackendClient)_clients[^1]).Core;
        string me = pm.playerData.playerPlayfabID;
        string before = PlayfabManager.ReadEncrypted("PLAYER_LEADERBOARD_POINT", "0");
        // The list is static and outlives the test, so the finally block empties it even after a
        // failed assertion.
        PlayfabPlayerData.allowedPlayfabIDs = new List<string> { me };
        try
        {
            pm.playerData.SaveOurCurrentLeaderboardPointToStats("200005");
            _d.Run(3);
            Assert.Equal(before, PlayfabManager.ReadEncrypted("PLAYER_LEADERBOARD_POINT", "0"));
            Assert.Equal(before, pm.playerData.playerLeaderboardInfo);
            Assert.DoesNotContain(LeaderboardText.ReadList(Run(Core(), me, "loadLeaderboardGlobal"))!, e => e.Contains(me, StringComparison.Ordinal) && e.StartsWith("200005", StringComparison.Ordinal));
        }
        finally { PlayfabPlayerData.allowedPlayfabIDs = new(); }

        // The same call as before, now with an empty tester list, so the list alone made the
        // difference.
        pm.playerData.SaveOurCurrentLeaderboardPointToStats("200005");
        _d.Run(3);
        Assert.Equal("200005", PlayfabManager.ReadEncrypted("PLAYER_LEADERBOARD_POINT", "0"));
        // Element 0 is the own entry, id-point/position; the prefix fixes the point and leaves the
        // rank open.
        Assert.StartsWith($"{me}-200005/", LeaderboardText.ReadList(Run(Core(), me, "loadLeaderboardGlobal"))![0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls the server function on the backend itself, past the game's client. The argument is
    /// JSON, hence the quotes inside the string, and a refusal fails the test with the backend's
    /// message.
    /// </summary>
    private static string Run(BackendCore core, string player, string function)
    {
        var reply = core.RunFunction(player, function, "\"LB_LEVEL_STAR\"");
        Assert.True(reply.Ok, reply.ErrorMessage);
        return reply.Data!["FunctionResult"]!.ToJsonString();
    }
}
