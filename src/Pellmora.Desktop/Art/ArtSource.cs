using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Desktop.Art;

/// <summary>
/// Where the host gets a picture's pixels: from the art cache when it holds them, else painted
/// (and saved there for the next start). A picture can be asked for from several threads at
/// once: the one asked for while a warm-up worker paints it waits for that painting instead of
/// painting it twice.
/// </summary>
/// <remarks>
/// A screen no larger than the reference canvas never shows a picture larger than its canvas
/// size, so its sharpest mipmap level (painted at twice the canvas size) would never be sampled;
/// <c>skipLevels</c> leaves such levels out of what is kept and uploaded.
/// </remarks>
public sealed class ArtSource
{
    private readonly ArtCache _cache;
    private readonly string _codeStamp;
    private readonly int _skipLevels;
    private readonly ConcurrentDictionary<string, object> _gates = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _delivered = new(StringComparer.Ordinal);
    // Painted by the warm-up when the cache could not keep them: held until asked for.
    private readonly ConcurrentDictionary<string, ArtPixels> _kept = new(StringComparer.Ordinal);
    private int _toldPainting;
    private int _painted;

    public ArtSource(ArtCache cache, string codeStamp, int skipLevels)
    {
        _cache = cache;
        _codeStamp = codeStamp;
        _skipLevels = Math.Max(0, skipLevels);
    }

    public ArtCache Cache => _cache;

    /// <summary>
    /// How many of the sharpest mipmap levels no window can use on these monitors: one when the
    /// largest shows the canvas at its own size or smaller (every picture is then sampled from
    /// its half-size level or below), else none. Unknown monitors keep every level.
    /// </summary>
    public static int SkipLevelsFor(IEnumerable<(int Width, int Height)> monitors)
    {
        float largest = 0;
        foreach (var (w, h) in monitors)
            if (w > 0 && h > 0) largest = MathF.Max(largest, MathF.Min(w / DrawList.CanvasWidth, h / DrawList.CanvasHeight));
        return largest > 0 && largest <= 1 ? 1 : 0;
    }

    /// <summary>How many pictures this source has painted (not found in the cache).</summary>
    public int Painted => Volatile.Read(ref _painted);

    /// <summary>The sharp levels left out of a picture: only of mipmapped pictures painted at twice their size or more.</summary>
    public int SkipFor(ArtEntry e) => e.Mipmaps && e.TextureScale >= 2 ? _skipLevels : 0;

    /// <summary>Texture pixels per canvas pixel of the picture as loaded.</summary>
    public float ScaleOf(ArtEntry e) => e.TextureScale / (1 << SkipFor(e));

    /// <summary>Whether the cache holds the picture as this source would load it (or a warm-up painted it and holds it).</summary>
    public bool IsCached(ArtEntry entry) => _kept.ContainsKey(entry.Name) || _cache.Has(entry.Name, ArtCache.KeyFor(_codeStamp, entry, SkipFor(entry)));

    /// <summary>
    /// The picture's pixels (the caller owns them): from the cache, else painted and saved. Never
    /// fails: a painter that throws gives the placeholder tile and a log line.
    /// </summary>
    public ArtPixels Load(ArtEntry entry)
    {
        lock (Gate(entry.Name))
        {
            _delivered[entry.Name] = true;
            if (_kept.TryRemove(entry.Name, out var kept)) return kept;
            var key = ArtCache.KeyFor(_codeStamp, entry, SkipFor(entry));
            var px = _cache.TryLoad(entry.Name, key, out var outcome);
            if (px is not null) return px;
            TellPainting(outcome);
            px = PaintCounted(entry);
            _cache.Save(entry.Name, key, px);
            return px;
        }
    }

    /// <summary>
    /// Makes sure the cache holds every picture of <paramref name="entries"/> that has not been
    /// asked for yet, painting the missing ones on up to <paramref name="threads"/> threads.
    /// Nothing stays in memory when the cache keeps it. Returns the number painted.
    /// </summary>
    public int Warm(IEnumerable<ArtEntry> entries, int threads, CancellationToken cancel = default)
    {
        int painted = 0;
        var sw = Stopwatch.StartNew();
        try
        {
            Parallel.ForEach(entries, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads), CancellationToken = cancel }, entry =>
            {
                if (_delivered.ContainsKey(entry.Name)) return;
                lock (Gate(entry.Name))
                {
                    if (_delivered.ContainsKey(entry.Name) || _kept.ContainsKey(entry.Name)) return;
                    var key = ArtCache.KeyFor(_codeStamp, entry, SkipFor(entry));
                    if (_cache.Has(entry.Name, key)) return;
                    TellPainting(CacheOutcome.Missing);
                    var px = PaintCounted(entry);
                    Interlocked.Increment(ref painted);
                    if (_cache.Save(entry.Name, key, px)) px.Dispose();
                    else _kept[entry.Name] = px;
                }
            });
        }
        catch (OperationCanceledException)
        {
            // The window closed before the warm-up was done; what is painted is saved.
        }
        if (painted > 0)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Art: {painted} more pictures painted in the background in {sw.ElapsedMilliseconds} ms on {Math.Max(1, threads)} threads{(_cache.Writable ? " and cached" : "")}"));
        return painted;
    }

    /// <summary>Paints a picture as the GPU takes it: straight-alpha RGBA with its mipmaps from level <paramref name="skip"/> down.</summary>
    public static ArtPixels Paint(ArtEntry entry, int skip)
    {
        var img = entry.Paint();
        var rgba = img.ToRgba();
        bool opaque = true;
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) { opaque = false; break; }
        if (!entry.Mipmaps)
        {
            var flat = new ArtPixels(img.Width, img.Height, 1, opaque);
            rgba.CopyTo(flat.Span);
            return flat;
        }
        var chain = MipChain.Build(rgba, img.Width, img.Height, out int levels);
        return ArtPixels.FromChain(chain, img.Width, img.Height, levels, skip, opaque);
    }

    /// <summary><see cref="Paint"/>, with the placeholder tile (and one log line) when the painter fails.</summary>
    public static ArtPixels PaintSafely(ArtEntry entry, int skip)
    {
        try
        {
            return Paint(entry, skip);
        }
        catch (Exception e)
        {
            Log.Error($"Painting '{entry.Name}' failed; it gets a placeholder: {e.Message}");
            return Paint(ArtCatalog.Generic(entry.Name), 0);
        }
    }

    private ArtPixels PaintCounted(ArtEntry entry)
    {
        Interlocked.Increment(ref _painted);
        return PaintSafely(entry, SkipFor(entry));
    }

    private object Gate(string name) => _gates.GetOrAdd(name, _ => new object());

    private void TellPainting(CacheOutcome outcome)
    {
        if (outcome == CacheOutcome.Damaged) return; // the cache has said which file, and why
        if (Interlocked.Exchange(ref _toldPainting, 1) != 0) return;
        Log.Info(_cache.Folder is null
            ? "Art: no cache folder; painting the pictures"
            : $"Art: painting the pictures that are not yet in the cache ({_cache.Folder}) or were painted by another version");
    }
}
