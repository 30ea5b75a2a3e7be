/*
 * Builds the leaderboard window once and leaves it hidden, storing its parts on the ButtonManager.
 * BuildLeaderboard makes the tabs, then calls BoardList for the world and friends boards;
 * BoardList and the player's own row both get their layout from BoardRow. Rows are created empty
 * and hidden, and the LeaderboardItem lists are the handles through which they are filled later.
 * Opening, closing and switching boards go through the ButtonManager methods attached to the
 * buttons.
 */
using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The leaderboard panel: a title, the world and friends tabs, ten rows for each board (rank,
/// picture, name, levels passed and stars), the player's own row under them and a spinner while a
/// board loads; and the map bar's button that opens it.
/// </summary>
public static partial class ShellPanels
{
    /// <summary>
    /// Distance from one row's centre to the next. The row picture is 6 lower, so 58 high, which
    /// leaves a thin gap between rows.
    /// </summary>
    private const float BoardRowHeight = 64;

    private static void BuildLeaderboard(Transform root, ButtonManager bm)
    {
        bm.panelLeaderboard = SlidingPanel(root, "panelLeaderboard", new Vector2(1500, 1060), out var window);
        bm.leaderboardTypeText = PanelLabel(window, "title", new Vector3(0, 460, 0), new Vector2(1000, 90), 62, out _);
        var close = MakeImage(window, "closeButton", "icon_close", new Vector3(680, 460, 0), new Vector2(100, 100));
        close.AddComponent<Button>().OnClick.AddListener(bm.CloseLeaderboard);

        // These must be set before the tabs are made, since the buttons take their places from
        // them.
        bm.leaderboardGlobalFirstPos = new Vector3(-200, 360, 0);
        bm.leaderboardFriendsFirstPos = new Vector3(200, 360, 0);
        var world = MakeButton(window, "worldTab", "button_green", bm.leaderboardGlobalFirstPos, out var worldLabel);
        worldLabel.Text = ButtonManager.Localized("textList_24");
        world.OnClick.AddListener(bm.OpenLeaderboard);
        bm.worldTab = world.GetComponent<Image>();
        var friends = MakeButton(window, "friendsTab", "button_grey", bm.leaderboardFriendsFirstPos, out var friendsLabel);
        friendsLabel.Text = ButtonManager.Localized("Arkadaşlar");
        friends.OnClick.AddListener(bm.OpenFriendLeaderboard);
        bm.friendsTab = friends.GetComponent<Image>();
        bm.worldTabText = worldLabel;
        bm.friendsTabText = friendsLabel;

        bm.worldList = BoardList(window, "worldList", bm.leaderboardItems);
        bm.friendList = BoardList(window, "friendList", bm.friendLeaderboardItems);
        // Both lists occupy the same place, so only one may show; the world board is the one left
        // active.
        bm.friendList.SetActive(false);
        bm.friendLeaderboardRect = bm.friendList.GetComponent<UIRect>();
        // Records the height before anything can resize the list: ten rows of 64 give 640.
        bm.friendLeaderboardBuiltHeight = bm.friendLeaderboardRect!.Size.Y;
        // Parented to the window and not to a list, so switching boards does not hide it with the
        // rows.
        bm.ourLeaderboardItems = BoardRow(window, "ownRow", new Vector3(0, -440, 0), own: true);
        bm.ourLeaderboardItems.root.SetActive(false);

        // Made after the lists and the own row, so it follows them among the window's children.
        bm.leaderboardSpinner = MakeImage(window, "spinner", "icon_star", new Vector3(0, 0, 0), new Vector2(120, 120));
        bm.leaderboardSpinner.AddComponent<Spin>();
        bm.leaderboardSpinner.SetActive(false);
        bm.panelLeaderboard.SetActive(false);
    }

    /// <summary>
    /// Fills items as well as returning the list object, so items[k] is the row at place k from the
    /// top.
    /// </summary>
    private static GameObject BoardList(Transform window, string name, List<LeaderboardItem> items)
    {
        var list = new GameObject(name, window);
        list.AddComponent<UIRect>().Size = new Vector2(1400, ButtonManager.LeaderboardRows * BoardRowHeight);
        for (int k = 0; k < ButtonManager.LeaderboardRows; k++)
        {
            // The first row sits at y 250 and each next one 64 lower, so the tenth is at 250 - 9 *
            // 64 = -326, above the own row at -440.
            var row = BoardRow(list.Transform, "row" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0, 250 - k * BoardRowHeight, 0), own: false);
            // The rank is fixed by position, k + 1, and is written here once; the other labels
            // stay empty until data arrives.
            row.playerRank.Text = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.root.SetActive(false);
            items.Add(row);
        }
        return list;
    }

    /// <summary>
    /// The own flag changes only the background picture; the columns are the same, so the player's
    /// row lines up with the lists.
    /// </summary>
    private static LeaderboardItem BoardRow(Transform parent, string name, Vector3 position, bool own)
    {
        var back = MakeImage(parent, name, own ? "button_blue" : "bar_back", position, new Vector2(1340, BoardRowHeight - 6));
        var t = back.Transform;
        var item = new LeaderboardItem { root = back };
        item.playerRank = MakeLabel(t, "rank", new Vector3(-600, 0, 0), new Vector2(110, 56), 38, out _);
        // Starts with the first default icon, so defaultLeaderboardIcons needs at least one entry
        // when the panel is built.
        item.playerPhotoImage = MakeImage(t, "photo", ButtonManager.defaultLeaderboardIcons[0], new Vector3(-500, 0, 0), new Vector2(54, 54)).GetComponent<Image>()!;
        item.playerName = MakeLabel(t, "name", new Vector3(-180, 0, 0), new Vector2(560, 56), 38, out var nameShadow);
        // Front and shadow need the same alignment, or the shadow would drift away from names
        // shorter than the box.
        item.playerName.Align = nameShadow.Align = TextAlign.MiddleLeft;
        MakeImage(t, "levelIcon", "map_counter_badge", new Vector3(250, 0, 0), new Vector2(62, 54));
        item.playerLastLevel = MakeLabel(t, "level", new Vector3(360, 0, 0), new Vector2(140, 56), 38, out _);
        MakeImage(t, "starIcon", "icon_star", new Vector3(480, 0, 0), new Vector2(54, 54));
        item.playerTotalStarCount = MakeLabel(t, "stars", new Vector3(590, 0, 0), new Vector2(140, 56), 38, out _);
        return item;
    }

    /// <summary>Turns the spinner while it shows.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaled by the frame time, the turn is 180 degrees a second at any frame rate: a frame of
        /// 0.02 s turns it 3.6 degrees, a full circle takes two seconds.
        /// </summary>
        protected override void Update() => Transform.LocalEulerAngles -= new Vector3(0, 0, 180 * Clock.DeltaTime);
    }
}
