/*
 * Checks that synthesised clips are stored on disk, read back unchanged, and made again when a
 * stored file is stale or damaged or the folder cannot be written. Each test works in its own
 * temporary folder and makes a new SoundCache to play the part of a later start. The static Log
 * event is collected for the length of the test, so a test can tell a silent recovery from one
 * that warns. Clip lengths are checked as well, since they are registered before or without the
 * samples.
 */
using Pellmora.Desktop.Art;
using Pellmora.Desktop.Audio;
using Pellmora.Engine;

namespace Pellmora.Desktop.Tests;

/// <summary>The synthesised clips kept on disk between starts, and what happens when the disk lets them down.</summary>
public sealed class SoundCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder name. The folder
    /// itself is not created here.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pellmora-sound-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lines may arrive from other threads, so the list is used under its own lock.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public SoundCacheTests() => Log.Written += OnLog;

    public void Dispose()
    {
        // The event is static and would keep this instance alive and listening. Deleting may fail,
        // also because a test never created the folder, and that must not fail the test.
        Log.Written -= OnLog;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A line counts if it names this folder or the clip 'deal', because a warning about a damaged
    /// clip is recognised by the clip's name.
    /// </summary>
    private void OnLog(LogLevel level, string text)
    {
        // Other tests log in parallel: keep this cache's own lines.
        if (text.StartsWith("Sound cache", StringComparison.Ordinal) && (text.Contains(_dir, StringComparison.Ordinal) || text.Contains("'deal'", StringComparison.Ordinal)))
            lock (_log) _log.Add((level, text));
    }

    /// <summary>
    /// Copies the texts under the lock, so assertions walk a list that no longer changes.
    /// </summary>
    private List<string> Warnings() { lock (_log) return _log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList(); }

    private string Folder => Path.Combine(_dir, "sound");

    [Fact]
    public void Every_clip_is_kept_and_a_later_start_reads_the_very_samples_the_synthesiser_makes()
    {
        var first = AudioHost.SynthesiseAll(new SoundCache(Folder));
        Assert.Equal(SoundSynth.Names.Count + 1, Directory.GetFiles(Folder, "*" + SoundCache.Extension).Length);

        // A new cache object has to get the samples from the files, as a fresh start would.
        var next = new SoundCache(Folder);
        foreach (var name in SoundSynth.Names)
        {
            var kept = next.TryLoad(name, out var outcome);
            Assert.Equal(CacheOutcome.Hit, outcome);
            Assert.Equal(SoundSynth.Render(name), kept);
            Assert.Equal(first[name], kept);
        }
        // Sorted on both sides, because the order of the keys is not part of what is promised.
        Assert.Equal(first.Keys.OrderBy(k => k, StringComparer.Ordinal), AudioHost.SynthesiseAll(next).Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Every_length_is_registered_before_the_tunes_are_synthesised_and_is_the_length_of_the_samples()
    {
        // The tunes' lengths are reckoned, not synthesised: the reckoning must give what synthesis gives.
        Assert.Equal(new[] { "mapMusic", "music" }, SoundSynth.Names.Where(n => SoundSynth.KnownSampleCount(n) is not null).Order(StringComparer.Ordinal));
        foreach (var tune in new[] { "music", "mapMusic" })
            Assert.Equal(SoundSynth.Render(tune).Length, SoundSynth.KnownSampleCount(tune));

        // Filled inside the callback, so it holds the lengths as they stood at that moment; a
        // length registered later would not show up in it.
        Dictionary<string, float>? registered = null;
        int calls = 0;
        var clips = AudioHost.SynthesiseAll(new SoundCache(Folder), () =>
        {
            calls++;
            registered = SoundSynth.Names.ToDictionary(n => n, n => AudioClips.Get(n).Length);
        });
        // The callback must run exactly once. Lengths are in seconds, so multiplying by the sample
        // rate and rounding gives back the sample count.
        Assert.Equal(1, calls);
        foreach (var name in SoundSynth.Names)
            Assert.Equal(clips[name].Length, (int)MathF.Round(registered![name] * SoundSynth.SampleRate));
    }

    [Fact]
    public void Without_samples_every_clip_still_gets_the_length_its_samples_have()
    {
        // A game without sound (no window) registers the lengths alone; they are those of the samples.
        AudioHost.RegisterLengthsOnly();
        // Clips without a reckoned count are rendered here to find their true length.
        foreach (var name in SoundSynth.Names)
            Assert.Equal(SoundSynth.KnownSampleCount(name) ?? SoundSynth.Render(name).Length, (int)MathF.Round(AudioClips.Get(name).Length * SoundSynth.SampleRate));
    }

    [Fact]
    public void A_clip_kept_by_other_code_is_synthesised_again_without_a_word()
    {
        // The second argument marks which build wrote the clip. A different mark gives Stale and
        // no samples, which is normal after an update and so not worth a warning.
        new SoundCache(Folder, "build-1").Save("deal", SoundSynth.Render("deal"));
        var other = new SoundCache(Folder, "build-2");
        Assert.Null(other.TryLoad("deal", out var outcome));
        Assert.Equal(CacheOutcome.Stale, outcome);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Each row pairs a phrase the warning must contain with a way to spoil the file: half its
    /// bytes kept, one bit flipped in the middle with the length unchanged, or plain text in its
    /// place.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "cut short", path => { var bytes = File.ReadAllBytes(path); File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); } },
        { "its checksum is wrong", path => { var bytes = File.ReadAllBytes(path); bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(path, bytes); } },
        { "not a sound file of this version", path => File.WriteAllText(path, "not a sound at all") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_synthesised_again_kept_whole_and_logged_once(string why, Action<string> damage)
    {
        // Fills the folder with good files, so the one spoiled next is the sole cause of the
        // warning.
        AudioHost.SynthesiseAll(new SoundCache(Folder));
        damage(Path.Combine(Folder, "deal" + SoundCache.Extension));

        var clips = AudioHost.SynthesiseAll(new SoundCache(Folder));
        Assert.Equal(SoundSynth.Render("deal"), clips["deal"]);
        var warning = Assert.Single(Warnings());
        Assert.Contains("'deal'", warning);
        Assert.Contains(why, warning);

        // Synthesised again and saved whole: the next start reads it without a word.
        Assert.NotNull(new SoundCache(Folder).TryLoad("deal", out var outcome));
        Assert.Equal(CacheOutcome.Hit, outcome);
        // Still the one warning from before: reading the repaired file added none.
        Assert.Single(Warnings());
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_leaves_the_game_synthesising_and_says_so_once()
    {
        Directory.CreateDirectory(_dir);
        // A folder cannot be made beneath a plain file, whatever rights the user has, so writing
        // is sure to fail.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "a file where the cache folder would go");
        var clips = AudioHost.SynthesiseAll(new SoundCache(Path.Combine(blocker, "sound")));
        Assert.Equal(SoundSynth.Render("deal"), clips["deal"]);
        // Many clips fail to be stored, yet one warning has to do for the lot.
        Assert.Single(Warnings(), l => l.Contains("cannot write", StringComparison.Ordinal));
    }

    /// <summary>
    /// The sound folder is a sibling of the art folder. No art folder means no sound folder either.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.cache/pellmora/art", "/home/ann/.cache/pellmora/sound")]
    [InlineData(null, null)]
    public void The_clips_live_beside_the_art(string? art, string? expected) =>
        Assert.Equal(expected, SoundCache.DefaultFolder(art));
}
