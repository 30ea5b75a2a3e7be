/*
 * Exercises the path a picture takes from its painter through the disk cache and back as pixels
 * with mipmap levels. An ArtSource loads or paints a picture and an ArtCache keeps its file;
 * making a new source over the same folder plays the part of the next start of the game. Painters
 * that count their calls show whether a picture came from disk or was painted again. Log lines are
 * gathered from the static Log.Written event, so a test can also check what was said and how
 * often. The later tests cover the choice of cache folder and of how many sharp levels to leave
 * out.
 */
using Pellmora.Desktop.Art;
using Pellmora.Engine;

namespace Pellmora.Desktop.Tests;

/// <summary>The painted art kept on disk between starts, and what happens when the disk lets it down.</summary>
public sealed class ArtCacheTests : IDisposable
{
    private static readonly ArtCatalog Catalog = new(new ArtText(null));
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case works in its own folder and
    /// starts with an empty cache.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pellmora-art-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public ArtCacheTests() => Log.Written += OnLog;

    /// <summary>
    /// The event is static: without the unsubscribe it would hold on to this instance and keep
    /// calling it. A test that never made its folder ends up in the IOException catch, since
    /// DirectoryNotFoundException derives from it.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= OnLog;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void OnLog(LogLevel level, string text)
    {
        // Other tests log in parallel: keep the lines about this test's own folder or pictures.
        if (text.Contains(_dir, StringComparison.Ordinal) || text.Contains("'cache-test-", StringComparison.Ordinal) || text.Contains("'icon_coin'", StringComparison.Ordinal))
            lock (_log) _log.Add((level, text));
    }

    /// <summary>
    /// ToList copies inside the lock, so the caller can go through the result while other threads
    /// still log.
    /// </summary>
    private List<string> Lines(LogLevel level) { lock (_log) return _log.Where(l => l.Level == level).Select(l => l.Text).ToList(); }

    private string Folder => Path.Combine(_dir, "art");

    /// <summary>A small picture whose painter counts its calls.</summary>
    private static ArtEntry Counted(string name, int[] calls, byte shade = 90) => new(name, ArtFamily.Icon, 24, 20, () =>
    {
        // The warm-up tests may paint on several threads, so the count is raised atomically. It
        // sits in an array so that several entries can share one counter.
        Interlocked.Increment(ref calls[0]);
        // The image is twice the entry's 24 x 20, which is why loads without a skipped level are
        // 48 x 40.
        var img = new ArtImage(48, 40);
        img.Fill(new Shape().AddRect(4, 4, 30, 20), new SolidPaint(new Rgba(shade / 255f, 0.4f, 0.2f, 1)));
        return img;
    });

    /// <summary>
    /// Each call stands for a fresh start: a new cache object over the same folder, with nothing
    /// held in memory from the source before it. A different stamp or skip asks for pictures under
    /// another key.
    /// </summary>
    private ArtSource Source(string stamp = "code-1", int skip = 0, string? folder = null) => new(new ArtCache(folder ?? Folder), stamp, skip);

    /// <summary>
    /// Copies the pixels out and disposes them, so the argument must not be used after this call.
    /// </summary>
    private static byte[] Bytes(ArtPixels px) { using (px) return px.Span.ToArray(); }

    [Fact]
    public void A_cached_picture_loads_the_very_pixels_the_painter_makes()
    {
        var coin = Catalog.Find("icon_coin")!;
        var painted = Bytes(ArtSource.Paint(coin, 1));

        // The first source finds an empty folder and has to paint. Its result must already equal a
        // direct Paint with the same skip of 1, so saving does not alter what the first caller
        // gets.
        var first = Source(skip: 1);
        Assert.Equal(painted, Bytes(first.Load(coin)));
        Assert.Equal(1, first.Painted);

        var second = Source(skip: 1); // the next start
        var loaded = second.Load(coin);
        // Zero paintings proves that the pixels compared below came from the file. The seven
        // levels are 96, 48, 24, 12, 6, 3 and 1 pixels wide.
        Assert.Equal(0, second.Painted);
        Assert.Equal((96, 96, 7), (loaded.Width, loaded.Height, loaded.Levels)); // 192 x 192 painted, its half-size level first
        Assert.Equal(painted, Bytes(loaded));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData("code-2", 0)] // the art code changed
    [InlineData("code-1", 1)] // another monitor: other mipmap levels kept
    public void A_picture_cached_for_another_key_is_painted_again_and_said_once(string stamp, int skip)
    {
        int[] calls = { 0 };
        var a = Counted("cache-test-a", calls);
        var b = Counted("cache-test-b", calls);
        var old = Source();
        old.Load(a).Dispose();
        old.Load(b).Dispose();
        // Drops what the first source logged, so that the check below sees only the lines of the
        // changed one.
        lock (_log) _log.Clear();

        var changed = Source(stamp, skip);
        changed.Load(a).Dispose();
        changed.Load(b).Dispose();
        // Two pictures painted by the old source and two by the changed one make 4. Although both
        // files were out of date, only one line about it is expected.
        Assert.Equal(4, calls[0]);
        Assert.Single(Lines(LogLevel.Info), l => l.Contains("another version", StringComparison.Ordinal));

        // What was painted again replaced the old file: the start after that paints nothing.
        Source(stamp, skip).Load(a).Dispose();
        Assert.Equal(4, calls[0]);
    }

    /// <summary>
    /// Each case pairs a piece of the expected warning with a way to spoil the file. The flipped
    /// bit leaves the length as it was, so only the checksum can give it away. The text case is
    /// long enough to get past the length check, so its content is what gets it refused.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "cut short", path => { var bytes = File.ReadAllBytes(path); File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); } },
        { "its checksum is wrong", path => { var bytes = File.ReadAllBytes(path); bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(path, bytes); } },
        { "not a picture file of this version", path => File.WriteAllText(path, "not a picture at all, but long enough to hold a header of the picture file format") },
        { "shorter than its header", path => File.WriteAllBytes(path, new byte[3]) },
        { "its header makes no sense", path => { var bytes = File.ReadAllBytes(path); bytes[32] = 0xFF; bytes[35] = 0x7F; File.WriteAllBytes(path, bytes); } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_painted_again_and_logged_once(string why, Action<string> damage)
    {
        int[] calls = { 0 };
        var entry = Counted("cache-test-damaged", calls);
        var good = Bytes(Source().Load(entry));
        // PathOf on a separate cache object finds the file the first source wrote, since folder
        // and name are the same. The damage falls between two starts.
        damage(new ArtCache(Folder).PathOf(entry.Name)!);

        var next = Source();
        Assert.Equal(good, Bytes(next.Load(entry)));
        // One painting for the first start and one after the damage; the spoiled file was not
        // used.
        Assert.Equal(2, calls[0]);
        var warning = Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains("'cache-test-damaged'", warning);
        Assert.Contains(why, warning);

        // Painted again and saved whole: the next start reads it without a word.
        Assert.Equal(good, Bytes(Source().Load(entry)));
        Assert.Equal(2, calls[0]);
        Assert.Single(Lines(LogLevel.Warning));
    }

    /// <summary>A cache folder that cannot be made: its parent is a file.</summary>
    private string UnwritableFolder()
    {
        // The parent folder has to exist before the blocking file can be written into it. No
        // folder can be made below a plain file, whatever rights the test run has.
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "a file where the cache folder would go");
        return Path.Combine(blocker, "art");
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_leaves_the_game_painting_and_says_so_once()
    {
        int[] calls = { 0 };
        var source = Source(folder: UnwritableFolder());

        var a = Bytes(source.Load(Counted("cache-test-x", calls)));
        var b = Bytes(source.Load(Counted("cache-test-y", calls, shade: 200)));
        Assert.Equal(2, calls[0]);
        // The two shades differ, so unequal bytes show that each entry got its own picture
        // although neither could be saved.
        Assert.NotEqual(a, b);
        Assert.False(source.Cache.Writable);
        // Two pictures failed to be saved, yet one warning is expected.
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void The_warm_up_paints_what_the_cache_lacks_and_a_later_start_paints_nothing()
    {
        int[] calls = { 0 };
        // The shades run from 0 to 200 in steps of 40, which stays within a byte.
        var entries = Enumerable.Range(0, 6).Select(i => Counted("cache-test-warm-" + i, calls, (byte)(40 * i))).ToList();
        var first = Source();
        first.Load(entries[0]).Dispose(); // asked for before the warm-up: not painted twice
        // Warm returns how many pictures it painted: six entries less the one already loaded.
        Assert.Equal(5, first.Warm(entries, threads: 3));
        Assert.Equal(6, calls[0]);
        // Files are whole: nothing half-written is left beside them.
        Assert.Equal(6, Directory.GetFiles(Folder).Length);
        Assert.All(Directory.GetFiles(Folder), f => Assert.EndsWith(ArtCache.Extension, f));

        var next = Source();
        // A fresh source finds all six files, so both the warm-up and the loads after it leave the
        // count at 6.
        Assert.Equal(0, next.Warm(entries, threads: 3));
        foreach (var e in entries) next.Load(e).Dispose();
        Assert.Equal(6, calls[0]);
    }

    [Fact]
    public void A_picture_counts_as_cached_once_painted_for_this_code_and_size()
    {
        int[] calls = { 0 };
        var entry = Counted("cache-test-known", calls);
        var source = Source(skip: 0);
        Assert.False(source.IsCached(entry));
        source.Load(entry).Dispose();
        Assert.True(source.IsCached(entry));
        Assert.True(Source(skip: 0).IsCached(entry)); // the next start
        Assert.False(Source(stamp: "code-2").IsCached(entry)); // a changed painter paints again
        // Without a cache, what the warm-up painted and holds counts too.
        var unkept = new ArtSource(new ArtCache(null), "code-1", 0);
        // A null folder means there is no disk cache, so at first nothing can count as cached.
        Assert.False(unkept.IsCached(entry));
        unkept.Warm(new[] { entry }, threads: 1);
        Assert.True(unkept.IsCached(entry));
    }

    [Theory]
    [InlineData(false)] // no cache folder is known at all
    [InlineData(true)]  // the cache folder cannot be written
    public void Without_a_writable_cache_the_warm_up_keeps_what_it_painted_for_the_first_ask(bool folderKnown)
    {
        int[] calls = { 0 };
        var entry = Counted("cache-test-kept", calls);
        var source = new ArtSource(new ArtCache(folderKnown ? UnwritableFolder() : null), "code-1", 0);
        Assert.Equal(1, source.Warm(new[] { entry }, threads: 1));
        Assert.False(source.Cache.Writable);
        // The load hands out what the warm-up held in memory. With a skip of 0 it has the full
        // painted size, and the count stays at 1.
        using (var px = source.Load(entry)) Assert.Equal((48, 40), (px.Width, px.Height));
        Assert.Equal(1, calls[0]);
    }

    [Fact]
    public void A_painter_that_fails_gives_the_placeholder_and_the_game_goes_on()
    {
        // The exception must not leave Load. The caller gets the generic tile for the same name
        // instead, and the failure shows up as one error line.
        var broken = new ArtEntry("cache-test-broken", ArtFamily.Icon, 32, 32, () => throw new InvalidOperationException("no paint"));
        using var px = Source().Load(broken);
        Assert.Equal(Bytes(ArtSource.Paint(ArtCatalog.Generic("cache-test-broken"), 0)), px.Span.ToArray());
        Assert.Single(Lines(LogLevel.Error), l => l.Contains("placeholder", StringComparison.Ordinal));
    }

    /// <summary>
    /// The environment is passed in as a lookup function, so the test never touches the real
    /// variables. With neither an XDG path nor a home folder the result is null, meaning no cache.
    /// </summary>
    [Theory]
    [InlineData("/home/p/.cache-x", "/home/p", "/home/p/.cache-x/pellmora/art")]
    [InlineData(null, "/home/p", "/home/p/.cache/pellmora/art")]
    [InlineData("", "/home/p", "/home/p/.cache/pellmora/art")]
    [InlineData("relative/cache", "/home/p", "/home/p/.cache/pellmora/art")] // a relative XDG path is ignored
    [InlineData(null, "", null)]
    public void The_cache_lives_in_the_users_cache_folder(string? xdg, string home, string? expected) =>
        Assert.Equal(expected, ArtCache.DefaultFolder(name => name == "XDG_CACHE_HOME" ? xdg : null, home));

    [Theory]
    [InlineData(new int[0], 0)]                      // no monitor known: keep everything
    [InlineData(new[] { 1280, 800 }, 1)]
    [InlineData(new[] { 1920, 1080 }, 1)]
    [InlineData(new[] { 2208, 1242 }, 1)]            // the canvas's own size still needs no more
    [InlineData(new[] { 2560, 1440 }, 0)]
    [InlineData(new[] { 1920, 1080, 3840, 2160 }, 0)] // the largest monitor decides
    public void The_sharpest_level_is_left_out_only_where_no_monitor_can_show_it(int[] sizes, int skip)
    {
        // The sizes come as one flat array, width then height, and are paired here: 1920, 1080,
        // 3840, 2160 becomes two monitors. An empty array gives no monitors.
        var monitors = Enumerable.Range(0, sizes.Length / 2).Select(i => (sizes[2 * i], sizes[2 * i + 1]));
        Assert.Equal(skip, ArtSource.SkipLevelsFor(monitors));
    }

    [Fact]
    public void Only_pictures_painted_at_twice_their_size_with_mipmaps_lose_a_level()
    {
        var source = Source(skip: 1);
        Assert.Equal(1, source.SkipFor(Catalog.Find("icon_coin")!));
        // A picture painted at twice its size has a scale of 2; leaving out the sharpest level
        // halves that to 1.
        Assert.Equal(1f, source.ScaleOf(Catalog.Find("icon_coin")!));
        Assert.Equal(0, source.SkipFor(Catalog.Find("table")!));                   // no mipmaps
        Assert.Equal(0, source.SkipFor(Catalog.Find(ArtCatalog.CardShadowName)!)); // painted at its own size
    }

    [Fact]
    public void A_chain_from_a_later_level_holds_exactly_that_levels_pixels()
    {
        // A 4 x 2 picture: level 0 is 4 x 2, level 1 is 2 x 1, level 2 is 1 x 1.
        var level0 = Enumerable.Range(0, 4 * 2 * 4).Select(i => (byte)(i % 4 == 3 ? 255 : i * 7)).ToArray();
        var chain = MipChain.Build(level0, 4, 2, out int levels);
        // Skipping level 0 leaves the 2 x 1 and 1 x 1 levels, hence a width of 2, a height of 1
        // and 2 levels.
        using var px = ArtPixels.FromChain(chain, 4, 2, levels, skip: 1, opaque: true);
        Assert.Equal((2, 1, 2), (px.Width, px.Height, px.Levels));
        // Level 0 takes 4 * 2 * 4 = 32 bytes; the 8 + 4 bytes after it must come through
        // unchanged.
        Assert.Equal(chain[(4 * 2 * 4)..], px.Span.ToArray());
    }
}
