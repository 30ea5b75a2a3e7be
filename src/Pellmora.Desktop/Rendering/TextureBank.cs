using System.Diagnostics;
using System.Globalization;
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Host;
using Pellmora.Engine;
using Raylib_cs;

namespace Pellmora.Desktop.Rendering;

/// <summary>A picture on the GPU with what the renderer needs to know about it.</summary>
/// <param name="Scale">Texture pixels per canvas pixel.</param>
public sealed record LoadedTexture(Texture2D Texture, ArtEntry Entry, float Scale, bool Opaque = false)
{
    /// <summary>The nine-slice border in texture pixels.</summary>
    public float SliceBorderPixels => Entry.SliceBorder * Scale;
}

/// <summary>
/// The art's textures by name, put on the GPU when first drawn: before each frame,
/// <see cref="Prepare"/> loads what the frame's draw list needs and does not have yet (from the
/// art cache, or painted, on all cores), so the first frame waits only for its own pictures. A
/// warm-up on a few background threads meanwhile paints into the cache whatever is not there
/// yet, so later pictures load at once. Pictures are uploaded with their mipmap chains and
/// trilinear filtering, so cards stay crisp when scaled down, and their pixels are freed as soon
/// as they are on the GPU. A name the art does not know gets a placeholder tile and one log line.
/// </summary>
public sealed class TextureBank : IDisposable
{
    private static readonly string[] HelperNames = { ArtCatalog.CardShadowName, ArtCatalog.SoftDotName, ArtCatalog.SparkleName, ArtCatalog.RingName };

    private readonly ArtCatalog _catalog;
    private readonly ArtSource _source;
    private readonly Dictionary<string, LoadedTexture> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<ArtEntry> _wanted = new();
    // Pictures the frames so far held under an opaque cover: the next ones to show.
    private readonly HashSet<string> _covered = new(StringComparer.Ordinal);
    private readonly Func<string, bool> _isOpaqueLoading;
    // Read by Load and not yet on the GPU.
    private readonly Dictionary<string, (ArtEntry Entry, ArtPixels Pixels)> _loaded = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private Task? _warmUp;

    public TextureBank(ArtCatalog catalog, ArtSource source)
    {
        _catalog = catalog;
        _source = source;
        _isOpaqueLoading = IsOpaqueLoading;
    }

    public int Count => _textures.Count;

    /// <summary>
    /// Whether the background warm-up was started and has finished: the memory its painting and
    /// the first screens' reading left behind is then worth giving back (<see cref="NativeHeap.GiveBackUnused"/>).
    /// </summary>
    public bool WarmUpEnded => _warmUp is { IsCompleted: true };

    /// <summary>
    /// Loads every picture the draw list shows that is not on the GPU yet (and the renderer's own
    /// helpers), in parallel, then uploads them. Returns how many were loaded. Pictures under an
    /// opaque cover of the whole canvas (the table and the map under the loading screen) cannot
    /// show and are left until they can; the warm-up paints them into the cache first.
    /// </summary>
    public int Prepare(DrawList list)
    {
        int n = Load(list);
        UploadLoaded();
        return n;
    }

    /// <summary>
    /// The part of <see cref="Prepare"/> that needs no GPU: reads or paints the pictures the draw
    /// list shows and keeps their pixels for <see cref="UploadLoaded"/> (or <see cref="Prepare"/>,
    /// or the first <see cref="Get"/> of each), so it may run on another thread while the GPU's
    /// thread does other work. Returns how many pictures were loaded.
    /// </summary>
    public int Load(DrawList list)
    {
        _wanted.Clear();
        foreach (var name in HelperNames) Want(name);
        var items = list.Items;
        int first = CanvasCover.FirstVisible(list, _isOpaqueLoading);
        for (int i = 0; i < first; i++)
            if (items[i].Kind == DrawKind.Sprite && items[i].Name is { } hidden && !Has(hidden)) _covered.Add(hidden);
        for (int i = first; i < items.Count; i++)
            if (items[i].Kind == DrawKind.Sprite && items[i].Name is { } name) Want(name);
        if (_wanted.Count == 0) return 0;

        var sw = Stopwatch.StartNew();
        var pixels = new ArtPixels[_wanted.Count];
        if (_wanted.Count == 1) pixels[0] = _source.Load(_wanted[0]);
        else Parallel.For(0, _wanted.Count, i => pixels[i] = _source.Load(_wanted[i]));
        long bytes = 0;
        for (int i = 0; i < _wanted.Count; i++)
        {
            bytes += pixels[i].Length;
            _loaded[_wanted[i].Name] = (_wanted[i], pixels[i]);
        }
        if (_wanted.Count > 8)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Art: {_wanted.Count} pictures ready in {sw.ElapsedMilliseconds} ms ({bytes / 1048576.0:0.0} MB)"));
        int n = _wanted.Count;
        _wanted.Clear();
        return n;
    }

    /// <summary>Puts on the GPU every picture <see cref="Load"/> has read and not yet uploaded.</summary>
    public void UploadLoaded()
    {
        if (_loaded.Count == 0) return;
        foreach (var (entry, px) in _loaded.Values) Add(entry, px);
        _loaded.Clear();
    }

    private bool Has(string name) => _textures.ContainsKey(name) || _loaded.ContainsKey(name);

    /// <summary>Whether a picture is opaque, without touching the GPU: read (and kept for upload) if it is not yet.</summary>
    private bool IsOpaqueLoading(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t.Opaque;
        if (_loaded.TryGetValue(name, out var held)) return held.Pixels.Opaque;
        if (_catalog.Find(name) is not { } entry) return false; // a placeholder tile: not a cover
        var px = _source.Load(entry);
        _loaded[name] = (entry, px);
        return px.Opaque;
    }

    /// <summary>
    /// Starts painting into the cache, on <paramref name="threads"/> background threads, every
    /// picture that is not there yet: those that lay under a cover first (they show as soon as it
    /// goes), then the cards.
    /// </summary>
    public void StartWarmUp(int threads)
    {
        if (_warmUp is not null) return;
        var entries = _catalog.Entries.Where(e => !Has(e.Name))
            .OrderBy(e => _covered.Contains(e.Name) ? 0 : e.Family is ArtFamily.CardFace or ArtFamily.CardBack or ArtFamily.CardBase ? 1 : 2).ToArray();
        var token = _stop.Token;
        _warmUp = Task.Factory.StartNew(() =>
        {
            _source.Warm(entries, threads, token);
        }, token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>The texture for a sprite name, loaded now if it is not yet; a placeholder (made once, logged once) for unknown names.</summary>
    public LoadedTexture Get(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        if (_loaded.Remove(name, out var held)) return Add(held.Entry, held.Pixels);
        if (_catalog.Find(name) is { } entry) return Add(entry, _source.Load(entry));
        var (generic, px) = Placeholder(name);
        return Add(generic, px);
    }

    /// <summary>The placeholder tile for a name the art does not know, said in the log once.</summary>
    private (ArtEntry Entry, ArtPixels Pixels) Placeholder(string name)
    {
        if (_reported.Add(name))
            Log.Warning($"No art for sprite '{name}': drawing a placeholder tile");
        var generic = ArtCatalog.Generic(name);
        return (generic, ArtSource.PaintSafely(generic, 0));
    }

    /// <summary>Whether a picture has no transparent pixel (loaded now if it is not yet).</summary>
    public bool IsOpaque(string name) => Get(name).Opaque;

    /// <summary>A texture the renderer itself uses (shadow, effect shapes); these are always in the catalogue.</summary>
    public LoadedTexture Helper(string name) => Get(name);

    private void Want(string name)
    {
        if (Has(name)) return;
        var entry = _catalog.Find(name);
        if (entry is null)
        {
            _loaded[name] = Placeholder(name); // made and reported now
            return;
        }
        foreach (var w in _wanted) if (ReferenceEquals(w, entry)) return;
        _wanted.Add(entry);
    }

    private LoadedTexture Add(ArtEntry entry, ArtPixels px)
    {
        var scale = _catalog.Contains(entry.Name) ? _source.ScaleOf(entry) : entry.TextureScale;
        var t = new LoadedTexture(Upload(px), entry, scale, px.Opaque);
        px.Dispose();
        _textures[entry.Name] = t;
        return t;
    }

    /// <summary>
    /// Puts a picture on the GPU: with its mipmap chain and trilinear filtering, or alone with
    /// bilinear filtering. The pixels stay the caller's.
    /// </summary>
    public static unsafe Texture2D Upload(ArtPixels px)
    {
        uint id = Rlgl.LoadTexture(px.Pointer, px.Width, px.Height, PixelFormat.UncompressedR8G8B8A8, px.Levels);
        var tex = new Texture2D { Id = id, Width = px.Width, Height = px.Height, Mipmaps = px.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, px.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _warmUp?.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // Cancelled; nothing to report.
        }
        foreach (var (_, px) in _loaded.Values) px.Dispose();
        _loaded.Clear();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
        _stop.Dispose();
    }
}
