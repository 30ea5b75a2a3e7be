using System.Runtime.CompilerServices;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Pictures into rows (the boards' rows, the friend rows). A row's image remembers which account it
/// shows; a picture that arrives lands only while the image still shows the account it was fetched
/// for, since rows are reused and a picture may come after the next answer refilled them.
/// Meanwhile the image shows the template picture.
/// </summary>
public static class ProfilePictures
{
    private static readonly ConditionalWeakTable<Image, StrongBox<string?>> Showing = new();

    /// <summary>The picture a row shows until its own arrives: the row template's.</summary>
    public static string TemplatePicture => ButtonManager.defaultLeaderboardIcons[0];

    /// <summary>
    /// Shows the picture of the social account <paramref name="socialId"/> in <paramref name="image"/>:
    /// the template picture now (unless the image already shows this account), the account's own
    /// when it arrives. An id that is not all digits is logged and keeps the template picture.
    /// </summary>
    public static void Show(Image image, string socialId)
    {
        if (!image) return;
        var box = Showing.GetOrCreateValue(image);
        if (box.Value != socialId || image.Sprite is null) image.Sprite = GameArt.Get(TemplatePicture);
        box.Value = socialId;
        var gm = GameManager.instance;
        if (!gm)
        {
            Log.Warning("Profile picture of " + FacebookHelperClass.Shown(socialId) + ": there is no game manager to download it");
            return;
        }
        gm.StartCoroutine(FacebookHelperClass.GetFriendProfilePhoto(socialId, gm.FetchWebAsset, picture => Land(image, socialId, picture)));
    }

    /// <summary>Shows a picture that belongs to no account (a default picture); a picture still coming for the image is then dropped.</summary>
    public static void ShowDefault(Image image, string sprite)
    {
        if (!image) return;
        Showing.GetOrCreateValue(image).Value = null;
        image.Sprite = GameArt.Get(sprite);
    }

    /// <summary>The social account whose picture <paramref name="image"/> shows or waits for; null for none.</summary>
    public static string? AccountOf(Image image) => Showing.TryGetValue(image, out var box) ? box.Value : null;

    private static void Land(Image image, string socialId, Sprite? picture)
    {
        if (picture is null)
        {
            Log.Info("Profile picture of " + socialId + " did not come; the row keeps its picture");
            return;
        }
        if (!image) return;
        if (AccountOf(image) != socialId)
        {
            Log.Info("Profile picture of " + socialId + " came after its row moved on; it is dropped");
            return;
        }
        image.Sprite = picture;
    }
}
