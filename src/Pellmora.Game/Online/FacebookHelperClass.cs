using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Profile pictures from the social graph: the picture path of an account, the graph request for
/// the picture's address, and the hand-over of that address to a download hook
/// (<see cref="GameManager.FetchWebAsset"/>) that turns it into a sprite. A picture that does not come
/// is asked for once more; a second failure reaches the caller as no picture.
/// <para>
/// Only an id of digits enters a graph path: any other id is logged and nothing is requested, so a
/// row keeps its template picture.
/// </para>
/// </summary>
public static class FacebookHelperClass
{
    /// <summary>The download hook: an address and the callback that gets the picture (null when none came).</summary>
    public delegate void WebFetchHandle(string? url, Action<Sprite?>? callback);

    /// <summary>Whether <paramref name="id"/> may enter a graph path: one to 32 ASCII digits.</summary>
    public static bool IsGraphId(string? id) => id is { Length: > 0 and <= 32 } && id.All(char.IsAsciiDigit);

    /// <summary>
    /// The graph path of an account's picture: "/{id}/picture?g", then "&amp;width=", "&amp;height=",
    /// "&amp;type=" for those given, and always "&amp;redirect=false".
    /// </summary>
    public static string GetPictureURL(string facebookID, int? width = null, int? height = null, string? type = null)
    {
        var sb = new StringBuilder("/").Append(facebookID).Append("/picture?g");
        if (width is { } w) sb.Append("&width=").Append(w.ToString(CultureInfo.InvariantCulture));
        if (height is { } h) sb.Append("&height=").Append(h.ToString(CultureInfo.InvariantCulture));
        if (type is not null) sb.Append("&type=").Append(type);
        return sb.Append("&redirect=false").ToString();
    }

    /// <summary>
    /// The picture of the account <paramref name="id"/> (128 x 128), delivered to <paramref name="callback"/>;
    /// a routine the caller runs on <see cref="GameManager"/>. Without an initialised social network,
    /// or for an id that is not all digits, nothing is asked and the callback never runs.
    /// </summary>
    public static IEnumerator GetFriendProfilePhoto(string id, WebFetchHandle webRequest, Action<Sprite?> callback)
    {
        if (Network is not { IsInitialized: true }) yield break;
        if (!IsGraphId(id))
        {
            Log.Warning("Profile picture: the social id '" + Shown(id) + "' is not all digits; nothing is asked");
            yield break;
        }
        string path = GetPictureURL(id, 128, 128, null);
        LoadPictureAPI(path, webRequest, picture =>
        {
            if (picture is not null) callback(picture);
            else
            {
                Log.Info("Profile picture of " + id + " did not come; asking once more");
                LoadPictureAPI(path, webRequest, callback);
            }
        });
    }

    /// <summary>
    /// Asks the graph for <paramref name="url"/> and hands the picture's address to <paramref name="wwwFetch"/>.
    /// A graph error is logged and nothing is called back.
    /// </summary>
    public static void LoadPictureAPI(string url, WebFetchHandle wwwFetch, Action<Sprite?> callback)
    {
        var network = Network;
        if (network is null)
        {
            Log.Error("Profile picture: there is no social network to ask for " + url);
            return;
        }
        var token = PlayfabManager.instance ? PlayfabManager.instance.FBOOK_ACCESS_TOKEN : "";
        network.Graph(token, url,
            json => wwwFetch(DeserializePictureURLString(json), callback),
            error => Log.Error("Profile picture: the graph answered " + url + " with an error: " + error));
    }

    /// <summary>The "url" of the answer's "data" record, or null when the answer has none.</summary>
    public static string? DeserializePictureURLString(string? response)
    {
        if (string.IsNullOrEmpty(response)) return null;
        try
        {
            using var doc = JsonDocument.Parse(response);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("url", out var url) && url.ValueKind == JsonValueKind.String ? url.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static SocialNetwork? Network => PlayfabManager.instance ? PlayfabManager.instance.facebook : null;

    /// <summary>An id as a log line may show it: short and printable.</summary>
    internal static string Shown(string? text)
    {
        if (text is null) return "";
        var s = new string(text.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return text.Length > 40 ? s + "..." : s;
    }
}
