using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The two boards: the global one ("loadLeaderboardGlobal") and the friends' ("loadLeaderboardFriend").
/// Each answer fills the board's rows and the own row, which both boards share: an answer without an
/// own entry ("?") leaves the own row as the last answer wrote it.
/// </summary>
public partial class PlayfabManager
{
    /// <summary>The rows a board shows at most.</summary>
    public const int BoardRows = ButtonManager.LeaderboardRows;

    /// <summary>The own row: rank, name, levels and stars (rank 0 and no name until an answer gives them; an answer without an own entry may come first).</summary>
    public (int Rank, string Name, int Levels, int Stars) ownBoardRow = (0, "", 0, 0);

    /// <summary>The rows of the last global and friends' answers.</summary>
    public List<LeaderboardText.Row> globalBoardRows = new(), friendBoardRows = new();

    /// <summary>The number of friend rows of the last friends' answer.</summary>
    public int friendLeaderboardCount;

    /// <summary>Whether a board request is waiting for its answer (the spinner shows meanwhile).</summary>
    public bool isBoardLoading;

    /// <summary>The world tab: the global board. Offline: the no-internet notice; not signed in: a sign-in first, then this again.</summary>
    public void LoadLeaderboard()
    {
        var bm = ButtonManager.instance;
        if (!IsNetworkReachable)
        {
            if (bm) bm.ShowNoInternet(ButtonManager.Localized("LeaderboardNoInternet"));
            return;
        }
        if (!isPlayfabLoggedIn)
        {
            isTryingToLoadLBFromOffline = true;
            LoginOnline();
            return;
        }
        if (bm) bm.SetWorldButtonActive();
        isBoardLoading = true;
        backend!.ExecuteCloudScript("loadLeaderboardGlobal", PlayfabPlayerData.LeaderboardStatistic,
            json => OnBoard(json, friends: false), error => Log.Warning("LEADERBOARD LOAD ERROR " + error));
    }

    /// <summary>The friends tab: the friends' board.</summary>
    public void LoadFriendLeaderboard()
    {
        var bm = ButtonManager.instance;
        if (bm) bm.SetFriendsButtonActive();
        if (backend is null || !isPlayfabLoggedIn)
        {
            Log.Warning("LEADERBOARD LOAD ERROR: not signed in");
            return;
        }
        isBoardLoading = true;
        backend.ExecuteCloudScript("loadLeaderboardFriend", PlayfabPlayerData.LeaderboardStatistic,
            json => OnBoard(json, friends: true), error => Log.Warning("LEADERBOARD LOAD ERROR " + error));
    }

    /// <summary>The own name: the social account's name after a social login, else the guest name.</summary>
    private string OwnBoardName() =>
        LOGIN_TYPE == Facebook && playerFacebookInfo.FBOOK_NAME is { Length: > 0 } name ? name : LeaderboardText.GuestName(playerData.playerPlayfabID);

    /// <summary>Fills a board from its answer; an answer of the wrong form is logged and changes nothing.</summary>
    public void OnBoard(string json, bool friends)
    {
        var list = LeaderboardText.ReadList(json);
        if (list is null || list.Count < 2)
        {
            Log.Warning("LEADERBOARD LOAD ERROR: the answer does not hold its two heading elements");
            return;
        }
        isBoardLoading = false;
        int count = LeaderboardText.ReadCount(list[1]);
        int shown = LeaderboardText.RowsShown(count, BoardRows, list.Count);
        var rows = new List<LeaderboardText.Row>();
        for (int k = 0; k < shown; k++)
        {
            if (LeaderboardText.ReadRow(list[k + 2]) is { } row) rows.Add(row);
            else Log.Warning($"Leaderboard row {k} is not of the form POINT/ID/SOCIAL/NAME; it is left out");
        }
        // No rows: the player alone, first.
        if (rows.Count == 0) rows.Add(new LeaderboardText.Row(playerData.playerPlayfabID, playerFacebookInfo.FBOOK_ID ?? LeaderboardText.NoSocialId, OwnBoardName(), 0, 0));
        if (friends)
        {
            friendLeaderboardCount = count;
            friendBoardRows = rows;
            ownBoardRow = ownBoardRow with { Rank = count > 0 ? LeaderboardText.FriendOwnRank(list, playerData.playerPlayfabID) : 1 };
        }
        else
        {
            globalBoardRows = rows;
            if (LeaderboardText.ReadOwn(list[0]) is { } own) ownBoardRow = (own.Rank, OwnBoardName(), own.Levels, own.Stars);
            else if (count == 0) ownBoardRow = ownBoardRow with { Rank = 1, Name = OwnBoardName() };
        }
        GameManager.Trace?.Board(friends ? "friends" : "global", ownBoardRow, rows);
        if (ButtonManager.instance) ButtonManager.instance.ShowBoard(friends);
    }
}
