using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The inbox panel: the map's inbox button with its badge, the panel's messages and friends, its
/// spinner while the friends load, and the empty notice, which follow the unread count.
/// </summary>
public partial class ButtonManager
{
    /// <summary>The spinner over the friends while their list loads.</summary>
    public GameObject? inboxSpinner;
    /// <summary>The heading over the friends.</summary>
    public Label? inboxFriendsTitle;

    /// <summary>The map's inbox button: the panel opens, the friend list loads and the rows are built.</summary>
    public void OnInboxButton()
    {
        OpenInboxPanel();
        InboxManager.instance?.LoadFriendList();
        PlayfabManager.instance?.CheckPlayerNotifications();
    }

    /// <summary>With a network the inbox slides in; without one the no-internet popup says why it does not.</summary>
    public void OpenInboxPanel()
    {
        var pm = PlayfabManager.instance;
        if (!pm || !pm.IsNetworkReachable)
        {
            ShowNoInternet(Localized("InboxNoInternet"));
            return;
        }
        if (inboxFriendsTitle) inboxFriendsTitle!.Text = Localized("Arkadaşlar");
        if (!IsShown(inboxPanel)) SlidePanelWithoutDelay(inboxPanel);
    }

    public void CloseInboxPanel() => SlideOutPanelWithoutAfterSlide(inboxPanel);

    public void ShowInboxSpinner(bool shown) => inboxSpinner?.SetActive(shown);

    /// <summary>The badge on the map's inbox button and its count.</summary>
    public Image? totalNotificationCountImage;
    public Label? totalNotificationCountText;
    /// <summary>The inbox's empty notice (an image whose child 0 is its text).</summary>
    public Image? inboxEmptyNotice;
    /// <summary>The inbox list's container; its height follows the count.</summary>
    public UIRect? notificationsContent;

    /// <summary>Shows the count on the badge (or fades the badge away and shows the empty notice at 0).</summary>
    public void ShowInboxBadge(int count, float listHeight)
    {
        if (inboxEmptyNotice && inboxEmptyNotice!.Transform.ChildCount > 0
            && inboxEmptyNotice.Transform.GetChild(0).GetComponent<Label>() is { } notice)
            notice.Text = Localized("You don't have any messages :(");
        if (count > 0)
        {
            if (totalNotificationCountImage) totalNotificationCountImage!.DOFade(1, 0.25f);
            if (totalNotificationCountText) totalNotificationCountText!.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (inboxEmptyNotice)
            {
                var image = inboxEmptyNotice!;
                image.DOFade(0, 0.25f).OnComplete(() => { if (image) image.GameObject.SetActive(false); });
            }
        }
        else
        {
            if (totalNotificationCountImage) totalNotificationCountImage!.DOFade(0, 0.25f);
            if (totalNotificationCountText) totalNotificationCountText!.Text = "";
            if (inboxEmptyNotice)
            {
                inboxEmptyNotice!.GameObject.SetActive(true);
                inboxEmptyNotice.DOFade(1, 0.25f);
            }
        }
        if (notificationsContent) notificationsContent!.Size = new Vector2(notificationsContent.Size.X, listHeight);
    }
}
