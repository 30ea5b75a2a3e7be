using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>One row of the leaderboard panel: its root, texts and picture.</summary>
public sealed class LeaderboardItem
{
    public GameObject root = null!;
    public Label playerRank = null!, playerLastLevel = null!, playerTotalStarCount = null!, playerName = null!;
    public Image playerPhotoImage = null!;
    public string playerPlayfabID = "", playerFacebookID = LeaderboardText.NoSocialId, playerFullName = "";
}

/// <summary>The leaderboard panel: the world and friends tabs, their rows, the own row and the spinner.</summary>
public partial class ButtonManager
{
    public List<LeaderboardItem> leaderboardItems = new(), friendLeaderboardItems = new();
    public LeaderboardItem? ourLeaderboardItems;
    public Label? leaderboardTypeText, worldTabText, friendsTabText;

    /// <summary>The rows of each board.</summary>
    public const int LeaderboardRows = 10;
    public Image? worldTab, friendsTab;
    public GameObject? worldList, friendList, leaderboardSpinner;
    public Vector3 leaderboardGlobalFirstPos, leaderboardFriendsFirstPos;

    /// <summary>The friends' list area and its height as the scene built it.</summary>
    public UIRect? friendLeaderboardRect;
    public float friendLeaderboardBuiltHeight;

    /// <summary>The six pictures of players without a picture of their own.</summary>
    public static readonly string[] defaultLeaderboardIcons = Enumerable.Range(0, 6).Select(i => "avatar_default_" + i).ToArray();

    /// <summary>The last default picture chosen.</summary>
    public string defaultLeaderboardProfileIcon = defaultLeaderboardIcons[0];

    /// <summary>The picture sprite of a social account ("avatar_" and the id).</summary>
    public static string AvatarName(string socialId) => "avatar_" + socialId;

    /// <summary>Chooses a default picture at random for a row without one.</summary>
    public string AttachLeaderboardIcon()
    {
        defaultLeaderboardProfileIcon = defaultLeaderboardIcons[Random.Shared.Next(defaultLeaderboardIcons.Length)];
        return defaultLeaderboardProfileIcon;
    }

    /// <summary>The map's leaderboard button: the panel opens on the world tab and the board loads.</summary>
    public void OpenLeaderboard()
    {
        if (leaderboardTypeText) leaderboardTypeText!.Text = Localized("textList_24");
        if (!IsShown(panelLeaderboard)) SlidePanelWithoutDelay(panelLeaderboard);
        ShowBoardLoading(world: true);
        PlayfabManager.instance?.LoadLeaderboard();
    }

    /// <summary>The friends tab.</summary>
    public void OpenFriendLeaderboard()
    {
        if (leaderboardTypeText) leaderboardTypeText!.Text = Localized("Arkadaşlar");
        if (!IsShown(panelLeaderboard)) SlidePanelWithoutDelay(panelLeaderboard);
        ShowBoardLoading(world: false);
        PlayfabManager.instance?.LoadFriendLeaderboard();
    }

    public void CloseLeaderboard() => SlideOutPanelWithoutAfterSlide(panelLeaderboard);

    private void ShowBoardLoading(bool world)
    {
        foreach (var row in world ? leaderboardItems : friendLeaderboardItems) row.root.SetActive(false);
        ourLeaderboardItems?.root.SetActive(false);
        leaderboardSpinner?.SetActive(true);
    }

    public void SetWorldButtonActive() => SetTabs(world: true);

    public void SetFriendsButtonActive() => SetTabs(world: false);

    private void SetTabs(bool world)
    {
        if (worldTabText) worldTabText!.Text = Localized("textList_24");
        if (friendsTabText) friendsTabText!.Text = Localized("Arkadaşlar");
        if (worldTab && friendsTab)
        {
            var (front, back) = world ? (worldTab!, friendsTab!) : (friendsTab!, worldTab!);
            front.Transform.DOLocalMoveX(leaderboardGlobalFirstPos.X, 0.2f);
            back.Transform.DOLocalMoveX(leaderboardFriendsFirstPos.X, 0.2f);
            front.Sprite = GameArt.Get("button_green");
            back.Sprite = GameArt.Get("button_grey");
        }
        worldList?.SetActive(world);
        friendList?.SetActive(!world);
    }

    /// <summary>Fills the rows of a board from the player manager's last answer.</summary>
    public void ShowBoard(bool friends)
    {
        var pm = PlayfabManager.instance;
        if (!pm) return;
        leaderboardSpinner?.SetActive(false);
        var items = friends ? friendLeaderboardItems : leaderboardItems;
        var rows = friends ? pm.friendBoardRows : pm.globalBoardRows;
        // The friends' list is sized for its rows from its height as built, so that answers in a row
        // do not shrink it further each time.
        if (friends && friendLeaderboardRect)
            friendLeaderboardRect!.Size = new Vector2(friendLeaderboardRect.Size.X, LeaderboardText.FriendListHeight(friendLeaderboardBuiltHeight, pm.friendLeaderboardCount));
        for (int k = 0; k < items.Count; k++)
        {
            var item = items[k];
            if (k >= rows.Count)
            {
                item.root.SetActive(false);
                continue;
            }
            var r = rows[k];
            item.root.SetActive(true);
            item.playerPlayfabID = r.PlayerId;
            item.playerFacebookID = r.SocialId;
            item.playerFullName = r.Name;
            item.playerRank.Text = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.playerName.Text = r.Name;
            item.playerLastLevel.Text = r.Levels.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.playerTotalStarCount.Text = r.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (r.HasSocial) ProfilePictures.Show(item.playerPhotoImage, r.SocialId);
            else ProfilePictures.ShowDefault(item.playerPhotoImage, AttachLeaderboardIcon());
        }
        if (ourLeaderboardItems is { } own)
        {
            own.root.SetActive(true);
            var o = pm.ownBoardRow;
            own.playerRank.Text = o.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            own.playerName.Text = o.Name;
            own.playerLastLevel.Text = o.Levels.ToString(System.Globalization.CultureInfo.InvariantCulture);
            own.playerTotalStarCount.Text = o.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string? social = pm.LOGIN_TYPE == PlayfabManager.Facebook ? pm.playerFacebookInfo.FBOOK_ID : null;
            if (social is { Length: > 0 }) ProfilePictures.Show(own.playerPhotoImage, social);
            else if (ProfilePictures.AccountOf(own.playerPhotoImage) is not null || own.playerPhotoImage.Sprite is null
                || !own.playerPhotoImage.Sprite.Name.StartsWith("avatar_default_", StringComparison.Ordinal))
                ProfilePictures.ShowDefault(own.playerPhotoImage, AttachLeaderboardIcon());
        }
    }
}
