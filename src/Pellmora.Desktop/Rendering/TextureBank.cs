using System.Diagnostics;
using System.Globalization;
using Pellmora.Desktop.Art;
using Pellmora.Engine;
using Raylib_cs;

namespace Pellmora.Desktop.Rendering;

/// <summary>A picture on the GPU with what the renderer needs to know about it.</summary>
public sealed record LoadedTexture(Texture2D Texture, ArtEntry Entry, bool Opaque = false)
{
    /// <summary>The nine-slice border in texture pixels.</summary>
    public float SliceBorderPixels => Entry.SliceBorder * Entry.TextureScale;
}

/// <summary>
/// The art's textures by name. Everything in the catalogue is painted at start-up (on all
/// cores) and uploaded with mipmaps and trilinear filtering, so cards stay crisp when scaled
/// down. A name the art does not know gets a placeholder tile and one log line.
/// </summary>
public sealed class TextureBank : IDisposable
{
    private readonly ArtCatalog _catalog;
    private readonly Dictionary<string, LoadedTexture> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public TextureBank(ArtCatalog catalog) => _catalog = catalog;

    public int Count => _textures.Count;

    /// <summary>Paints every catalogue picture and uploads it. Returns the milliseconds it took.</summary>
    public long LoadAll()
    {
        var sw = Stopwatch.StartNew();
        // The largest pictures first, so that they are not left running alone at the end.
        var entries = _catalog.Entries.OrderByDescending(e => e.Width * e.Height * e.TextureScale * e.TextureScale).ToArray();
        var pixels = new byte[entries.Length][];
        var sizes = new (int W, int H, int Levels)[entries.Length];
        Parallel.For(0, entries.Length, i =>
        {
            try
            {
                var img = entries[i].Paint();
                var rgba = img.ToRgba();
                int levels = 1;
                pixels[i] = entries[i].Mipmaps ? MipChain.Build(rgba, img.Width, img.Height, out levels) : rgba;
                sizes[i] = (img.Width, img.Height, levels);
            }
            catch (Exception e)
            {
                Log.Error($"Painting '{entries[i].Name}' failed; it gets a placeholder: {e.Message}");
            }
        });
        long painted = sw.ElapsedMilliseconds;
        for (int i = 0; i < entries.Length; i++)
        {
            if (pixels[i] is null)
            {
                var g = UiArt.Generic(entries[i].Name);
                pixels[i] = g.ToRgba();
                sizes[i] = (g.Width, g.Height, 1);
            }
            var (w, h, levels) = sizes[i];
            _textures[entries[i].Name] = new LoadedTexture(UploadLevels(pixels[i], w, h, levels), entries[i], IsOpaque(pixels[i], w * h));
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Art: {entries.Length} textures painted in {painted} ms and uploaded in {sw.ElapsedMilliseconds - painted} ms"));
        return sw.ElapsedMilliseconds;
    }

    /// <summary>The texture for a sprite name; a placeholder (made once, logged once) for unknown names.</summary>
    public LoadedTexture Get(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        if (_reported.Add(name))
            Log.Warning($"No art for sprite '{name}': drawing a placeholder tile");
        var entry = ArtCatalog.Generic(name);
        var img = entry.Paint();
        t = new LoadedTexture(Upload(img.ToRgba(), img.Width, img.Height), entry);
        _textures[name] = t;
        return t;
    }

    /// <summary>A texture the renderer itself uses (shadow, effect shapes); these are always in the catalogue.</summary>
    public LoadedTexture Helper(string name) => Get(name);

    /// <summary>Whether the first (full-size) level has no transparent pixel at all.</summary>
    private static bool IsOpaque(byte[] rgba, int pixelCount)
    {
        for (int i = 3; i < pixelCount * 4; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>
    /// Puts a picture on the GPU: with its mipmap chain (built here, on the CPU) and trilinear
    /// filtering, or alone with bilinear filtering.
    /// </summary>
    public static Texture2D Upload(byte[] rgba, int width, int height, bool mipmaps = true)
    {
        int levels = 1;
        var data = mipmaps ? MipChain.Build(rgba, width, height, out levels) : rgba;
        return UploadLevels(data, width, height, levels);
    }

    /// <summary>Uploads RGBA data holding <paramref name="levels"/> mipmap levels one after another.</summary>
    public static unsafe Texture2D UploadLevels(byte[] data, int width, int height, int levels)
    {
        // Raylib frees the image data itself, so it must come from Raylib's allocator.
        var mem = (byte*)Raylib.MemAlloc((uint)data.Length);
        fixed (byte* src = data)
            Buffer.MemoryCopy(src, mem, data.Length, data.Length);
        var image = new Raylib_cs.Image
        {
            Data = mem,
            Width = width,
            Height = height,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
    }
}
