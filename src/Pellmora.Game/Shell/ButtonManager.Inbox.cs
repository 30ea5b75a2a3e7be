using System.Numerics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>The map's inbox badge and the inbox's empty notice, which follow the unread count.</summary>
public partial class ButtonManager
{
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
