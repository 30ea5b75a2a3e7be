namespace Pellmora.Engine;

/// <summary>
/// Pictures that come as pixels rather than being painted by the host's art (a profile picture
/// read from a file). The game puts one under a sprite name; the host, asked to draw that name,
/// takes its pixels from here. Names are meant to be made from the picture's content, so a name
/// never stands for two different pictures. Safe to use from any thread.
/// </summary>
public static class PictureLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, PngReader.Picture> Pictures = new(StringComparer.Ordinal);

    /// <summary>Keeps <paramref name="picture"/> under <paramref name="name"/> (replacing what was there).</summary>
    public static void Put(string name, PngReader.Picture picture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(picture);
        lock (Gate) Pictures[name] = picture;
    }

    /// <summary>The picture kept under <paramref name="name"/>, or null.</summary>
    public static PngReader.Picture? Find(string? name)
    {
        if (name is null) return null;
        lock (Gate) return Pictures.TryGetValue(name, out var p) ? p : null;
    }
}
