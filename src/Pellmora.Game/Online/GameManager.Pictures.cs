using System.Collections;
using System.Security.Cryptography;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The picture download. The desktop has no web pictures: the social graph's stand-in answers with
/// addresses of its own, "avatar:ID" (the picture painted from the id, sprite "avatar_ID") or
/// "avatar:ID?png=FILE" (a PNG in the data folder's "avatars", shown as it is). A picture file is
/// taken only as a bare file name of a file there (not a link), at most <see cref="MaxPictureBytes"/>
/// long, and is read as an image and nothing else; any other file is logged and the painted picture
/// shows instead.
/// </summary>
public partial class GameManager
{
    /// <summary>The largest picture file read.</summary>
    public const int MaxPictureBytes = 256 * 1024;

    /// <summary>The folder of the data folder that holds picture files.</summary>
    public const string PictureFolder = "avatars";

    /// <summary>The prefix of sprites read from picture files (named by their content).</summary>
    public const string PhotoPrefix = "photo_";

    /// <summary>
    /// Test fault of the download: this many downloads still fail (each one counts down); negative,
    /// every download fails. Set by tests and by the command line.
    /// </summary>
    public static int PictureDownloadFaults;

    /// <summary>Downloads <paramref name="url"/> in a routine on this component; the callback gets the picture, or null when none came.</summary>
    public void FetchWebAsset(string? url, Action<Sprite?>? callback) => StartCoroutine(WebFetch(url, callback));

    private IEnumerator WebFetch(string? url, Action<Sprite?>? callback)
    {
        // A download takes at least a frame.
        yield return null;
        var picture = Download(url);
        callback?.Invoke(picture);
    }

    /// <summary>The picture at an address; null (logged) when there is none.</summary>
    public static Sprite? Download(string? url)
    {
        if (PictureDownloadFaults != 0)
        {
            if (PictureDownloadFaults > 0) PictureDownloadFaults--;
            Log.Warning("Picture download of " + FacebookHelperClass.Shown(url) + " failed (test fault)");
            return null;
        }
        const string scheme = "avatar:";
        if (url is null || !url.StartsWith(scheme, StringComparison.Ordinal))
        {
            Log.Warning("Picture download: '" + FacebookHelperClass.Shown(url) + "' is not an address the desktop can fetch");
            return null;
        }
        string rest = url[scheme.Length..];
        int q = rest.IndexOf('?');
        string id = q >= 0 ? rest[..q] : rest;
        if (!FacebookHelperClass.IsGraphId(id))
        {
            Log.Warning("Picture download: '" + FacebookHelperClass.Shown(url) + "' names no account");
            return null;
        }
        const string png = "png=";
        if (q >= 0 && rest[(q + 1)..] is var query && query.StartsWith(png, StringComparison.Ordinal))
        {
            string file;
            try { file = Uri.UnescapeDataString(query[png.Length..]); }
            catch (UriFormatException) { file = query[png.Length..]; }
            if (PictureFromFile(file) is { } photo) return photo;
        }
        return GameArt.Get(ButtonManager.AvatarName(id));
    }

    /// <summary>
    /// The picture file <paramref name="name"/> of the data folder's "avatars" as a sprite, or null
    /// (logged) when the name is not a bare file name, the file is missing, larger than
    /// <see cref="MaxPictureBytes"/> or not a readable PNG.
    /// </summary>
    public static Sprite? PictureFromFile(string name)
    {
        if (!IsBareFileName(name))
        {
            Log.Warning("Picture file '" + FacebookHelperClass.Shown(name) + "' is not a bare file name; the painted picture shows");
            return null;
        }
        var folder = PlayfabManager.instance ? PlayfabManager.instance.DataFolder : null;
        if (folder is null)
        {
            Log.Warning("Picture file " + name + ": the game has no data folder; the painted picture shows");
            return null;
        }
        var path = Path.Combine(folder, PictureFolder, name);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warning("Picture file " + path + " does not exist; the painted picture shows");
                return null;
            }
            // A link could lead out of the folder: only a file that is there itself is read.
            if (info.LinkTarget is not null)
            {
                Log.Warning("Picture file " + path + " is a link; the painted picture shows");
                return null;
            }
            if (info.Length > MaxPictureBytes)
            {
                Log.Warning($"Picture file {path} is {info.Length} bytes, more than {MaxPictureBytes}; the painted picture shows");
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read no more than the limit, whatever the file grew to since.
            bytes = new byte[MaxPictureBytes + 1];
            int got = 0, n;
            while (got < bytes.Length && (n = stream.Read(bytes, got, bytes.Length - got)) > 0) got += n;
            if (got > MaxPictureBytes)
            {
                Log.Warning($"Picture file {path} is more than {MaxPictureBytes} bytes; the painted picture shows");
                return null;
            }
            Array.Resize(ref bytes, got);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Picture file " + path + " cannot be read (" + e.Message + "); the painted picture shows");
            return null;
        }
        var picture = PngReader.Read(bytes, out var reason);
        if (picture is null)
        {
            Log.Warning("Picture file " + path + " is not a readable PNG (" + reason + "); the painted picture shows");
            return null;
        }
        string sprite = PhotoPrefix + Convert.ToHexString(SHA256.HashData(bytes))[..16].ToLowerInvariant();
        PictureLibrary.Put(sprite, picture);
        SpriteLibrary.Register(new Sprite(sprite, picture.Width, picture.Height));
        return GameArt.Get(sprite);
    }

    /// <summary>A file name with no folder in it: no separators, no "..", not rooted, printable, at most 100 characters.</summary>
    public static bool IsBareFileName(string? name) =>
        name is { Length: > 0 and <= 100 }
        && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0
        && !name.Contains("..", StringComparison.Ordinal)
        && !Path.IsPathRooted(name)
        && !name.Any(char.IsControl)
        && name.Trim() == name;
}
