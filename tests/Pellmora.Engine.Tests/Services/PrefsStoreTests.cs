/*
 * Exercises the preferences store against real files, each test in a temporary folder of its own.
 * Most tests change one PrefsStore and then open a second one on the same path, because only a
 * fresh store shows what reached the disk. Replacing WriteContent lets a test count writes or make
 * them fail partway. The last two classes go through the static Prefs facade, so they remember
 * Prefs.Store beforehand and put it back in Dispose.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Pellmora.Engine.Tests.Services;

/// <summary>A folder of its own for each test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Spelled out as System.IO.Path because this property hides the Path class here. The Guid
    /// keeps folders of tests running side by side apart.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pellmora-tests-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Just builds a path; nothing is created on disk.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Names of the files in the folder, sorted.</summary>
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // Cleaning up is best effort: a file still held open or protected must not turn a passing
        // test into a failing one.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so the folder is new each time. Field
    /// initialisers run before the constructor body, which is why the constructor can already use
    /// it.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly string _file;

    /// <summary>
    /// The file itself does not exist yet, so a first Open without further preparation reports
    /// NewFile.
    /// </summary>
    public PrefsStoreTests() => _file = _folder.File("prefs.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// There is no Save call: each Set outside a batch or a frame writes by itself. The values sit
    /// at the limits of their kinds, such as -1.5e-40, which is below the normal range of a float,
    /// and text with quotes, a line break, a backslash and non-ASCII letters. The floats are
    /// compared exactly, so the file must hold enough digits to restore the same bits.
    /// </summary>
    [Fact]
    public void Every_kind_of_value_survives_reopening_the_file()
    {
        var store = PrefsStore.Open(_file);
        Assert.Equal(PrefsOpenOutcome.NewFile, store.OpenReport.Outcome);
        store.SetInt("coins", 42);
        store.SetInt("lowest", int.MinValue);
        store.SetFloat("volume", 0.1f);
        store.SetFloat("huge", 3.4e38f);
        store.SetFloat("tiny", -1.5e-40f);
        store.SetString("name", "Zoë \"the ace\"\n\\ 王");
        store.SetString("empty", "");

        var again = PrefsStore.Open(_file);

        Assert.Equal(PrefsOpenOutcome.Loaded, again.OpenReport.Outcome);
        Assert.Equal(7, again.Count);
        Assert.Equal(42, again.GetInt("coins"));
        Assert.Equal(int.MinValue, again.GetInt("lowest"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal(3.4e38f, again.GetFloat("huge"));
        Assert.Equal(-1.5e-40f, again.GetFloat("tiny"));
        Assert.Equal("Zoë \"the ace\"\n\\ 王", again.GetString("name"));
        // An empty string is a stored value: the fallback must not take its place.
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "fallback"));
    }

    /// <summary>
    /// Pairs each stored kind with the two other kinds, and a missing key with all three.
    /// </summary>
    public static TheoryData<string, string> KindPairs() => new()
    {
        { "int", "float" }, { "int", "string" },
        { "float", "int" }, { "float", "string" },
        { "string", "int" }, { "string", "float" },
        { "missing", "int" }, { "missing", "float" }, { "missing", "string" },
    };

    [Theory]
    [MemberData(nameof(KindPairs))]
    public void A_missing_key_or_one_of_another_kind_reads_as_the_default(string stored, string read)
    {
        var store = PrefsStore.InMemory();
        // "missing" matches no case, so the store stays empty for those rows.
        switch (stored)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 5f); break;
            case "string": store.SetString("k", "5"); break;
        }

        // Values are not converted between kinds: the string "5" read as an int gives 0, or the
        // caller's default, not 5.
        switch (read)
        {
            case "int":
                Assert.Equal(0, store.GetInt("k"));
                Assert.Equal(-9, store.GetInt("k", -9));
                break;
            case "float":
                Assert.Equal(0f, store.GetFloat("k"));
                Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
                break;
            default:
                Assert.Equal("", store.GetString("k"));
                Assert.Equal("dflt", store.GetString("k", "dflt"));
                break;
        }
        // HasKey looks at the key and not at its kind, so it is true even where the read above
        // fell back to the default.
        Assert.Equal(stored != "missing", store.HasKey("k"));
    }

    /// <summary>
    /// A key has one kind at a time. The second Set must remove the int entry, or the file would
    /// hold "level" under two kinds, which Open treats as damage.
    /// </summary>
    [Fact]
    public void Setting_a_key_as_another_kind_replaces_its_kind()
    {
        var store = PrefsStore.Open(_file);
        store.SetInt("level", 3);
        store.SetString("level", "three");

        var again = PrefsStore.Open(_file);
        Assert.Equal(0, again.GetInt("level"));
        Assert.Equal("three", again.GetString("level"));
        Assert.Equal(1, again.Count);
    }

    [Fact]
    public void Deleting_a_key_or_everything_is_saved_at_once()
    {
        var store = PrefsStore.Open(_file);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("b");
        // Deleting an absent key is allowed and leaves the others alone.
        store.DeleteKey("never-there");
        var afterDelete = PrefsStore.Open(_file);
        Assert.False(afterDelete.HasKey("b"));
        Assert.True(afterDelete.HasKey("a"));
        Assert.True(afterDelete.HasKey("c"));

        store.DeleteAll();
        Assert.Equal(0, PrefsStore.Open(_file).Count);
        // After DeleteAll the file still exists and is valid but empty, hence Loaded and not
        // NewFile.
        Assert.Equal(PrefsOpenOutcome.Loaded, PrefsStore.Open(_file).OpenReport.Outcome);
    }

    /// <summary>
    /// Opens a second store after each write, while the first is still in use, so a write must be
    /// complete and the file released by the time SetInt returns.
    /// </summary>
    [Fact]
    public void Each_write_reaches_the_file_and_leaves_no_temporary_file()
    {
        var store = PrefsStore.Open(_file);
        for (int i = 1; i <= 5; i++)
        {
            store.SetInt("round", i);
            Assert.Equal(i, PrefsStore.Open(_file).GetInt("round"));
            Assert.Equal(new[] { "prefs.json" }, _folder.Names());
        }
    }

    [Fact]
    public void Numbers_in_the_file_do_not_depend_on_the_players_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as "1,5", which would break the JSON if the current culture were
            // used for formatting.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var store = PrefsStore.Open(_file);
            store.SetFloat("volume", 1.5f);
            store.SetInt("coins", 1234567);

            var text = File.ReadAllText(_file);
            Assert.Contains("1.5", text);
            Assert.DoesNotContain("1,5", text);
            Assert.Contains("1234567", text);
            Assert.Equal(1.5f, PrefsStore.Open(_file).GetFloat("volume"));
        }
        finally
        {
            // Restored in a finally so that a failed assert does not leave the German culture
            // behind for later code.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_old_file_whole()
    {
        using var log = new LogCapture();
        var store = PrefsStore.Open(_file);
        store.SetInt("coins", 1);
        var before = File.ReadAllBytes(_file);

        // Stands in for a disk that fills up: half the bytes go out, then the write throws. The
        // old file survives because the bytes go to a temporary file first and take the real name
        // only once complete.
        store.WriteContent = (stream, bytes) =>
        {
            stream.Write(bytes, 0, bytes.Length / 2);
            throw new IOException("disk full");
        };
        store.SetInt("coins", 2);

        Assert.Equal(before, File.ReadAllBytes(_file));
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());
        // Filtering by this test's unique path keeps out lines logged by tests running alongside.
        Assert.Single(log.Errors(_file));
        Assert.Contains("disk full", log.Errors(_file)[0]);
        Assert.Equal(2, store.GetInt("coins")); // the game carries on with the value in memory
        // The change is still unsaved, so Save tries again, fails again and says so by its result
        // instead of throwing.
        Assert.False(store.Save());

        store.WriteContent = (stream, bytes) => stream.Write(bytes, 0, bytes.Length);
        // A write carries the whole store, so saving gems also brings the earlier coins = 2 to
        // disk.
        store.SetInt("gems", 5);
        var again = PrefsStore.Open(_file);
        Assert.Equal((2, 5), (again.GetInt("coins"), again.GetInt("gems")));
    }

    /// <summary>
    /// Batches nest: closing the inner one writes nothing, and the write comes when the outermost
    /// closes. However many changes were made, including a key deleted and set again, the file is
    /// written once with the final values.
    /// </summary>
    [Fact]
    public void A_batch_writes_its_changes_once_at_its_end_and_none_before()
    {
        var store = PrefsStore.Open(_file);
        store.SetInt("coins", 1);
        int writes = 0;
        store.WriteContent = (stream, bytes) => { writes++; stream.Write(bytes, 0, bytes.Length); };
        var outer = store.Batch();
        store.SetInt("coins", 2);
        using (store.Batch())
        {
            store.SetString("marker", "R granted");
            store.DeleteKey("missing");
        }
        store.DeleteKey("coins");
        store.SetInt("coins", 3);
        // Inside the batch the store reads its new values; the file still holds the old ones.
        Assert.Equal((3, "R granted"), (store.GetInt("coins"), store.GetString("marker")));
        Assert.Equal(0, writes);
        Assert.Equal((1, false), (PrefsStore.Open(_file).GetInt("coins"), PrefsStore.Open(_file).HasKey("marker")));
        outer.Dispose();
        // A second Dispose has no effect; it must neither write again nor unbalance the nesting,
        // or the later saves below would go wrong.
        outer.Dispose();
        Assert.Equal(1, writes);
        var again = PrefsStore.Open(_file);
        Assert.Equal((3, "R granted"), (again.GetInt("coins"), again.GetString("marker")));

        // A batch that changed nothing writes nothing; a change after it is saved at once again.
        using (store.Batch()) store.SetInt("coins", 3);
        Assert.Equal(1, writes);
        store.SetInt("coins", 4);
        Assert.Equal(2, writes);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_replaced()
    {
        PrefsStore.Open(_file).SetInt("coins", 7);
        // The name the store uses for its own temporary file, filled with JSON that breaks off.
        // Open reads only prefs.json, and the next write replaces the leftover and ends with it
        // gone.
        File.WriteAllText(_file + ".tmp", "{ \"ints\": { \"coi");

        var store = PrefsStore.Open(_file);
        Assert.Equal(PrefsOpenOutcome.Loaded, store.OpenReport.Outcome);
        Assert.Equal(7, store.GetInt("coins"));

        store.SetInt("coins", 8);
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());
        Assert.Equal(8, PrefsStore.Open(_file).GetInt("coins"));
    }

    /// <summary>
    /// One bad entry condemns the whole file. The rows cover text that is not JSON, a top level
    /// that is no object, values of the wrong type or out of range (99999999999 is above the int
    /// limit of 2147483647, and 1e999 is too big for a float), a section that is no object, a key
    /// given twice or under two kinds, and an unknown section name.
    /// </summary>
    public static TheoryData<string> DamagedFiles() => new()
    {
        "this is not json",
        "",
        "{ \"ints\": { \"coins\": 4",            // cut off mid-write by something other than the store
        "[1, 2, 3]",
        "null",
        "{ \"ints\": { \"coins\": 1.5 } }",
        "{ \"ints\": { \"coins\": 99999999999 } }",
        "{ \"ints\": { \"coins\": \"4\" } }",
        "{ \"floats\": { \"volume\": true } }",
        "{ \"floats\": { \"volume\": 1e999 } }",
        "{ \"strings\": { \"name\": 3 } }",
        "{ \"ints\": [] }",
        "{ \"ints\": { \"a\": 1 }, \"strings\": { \"a\": \"x\" } }",
        "{ \"ints\": { \"a\": 1, \"a\": 2 } }",
        "{ \"colours\": { \"felt\": \"green\" } }",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_reported_and_never_wiped(string content)
    {
        using var log = new LogCapture();
        // GetBytes adds no byte order mark, so these are exactly the bytes the set-aside copy must
        // hold.
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(_file, bytes);

        var store = PrefsStore.Open(_file);

        var report = store.OpenReport;
        Assert.Equal(PrefsOpenOutcome.CorruptSetAside, report.Outcome);
        Assert.True(report.CorruptFileSetAside);
        Assert.True(report.LostValues);
        Assert.Equal(0, store.Count);
        Assert.NotNull(report.SetAsidePath);
        // The 14 digits are a time stamp down to the second, as the next test shows with a fixed
        // time.
        Assert.Matches(new Regex(@"^prefs\.json\.corrupt-\d{14}$"), Path.GetFileName(report.SetAsidePath));
        Assert.Equal(bytes, File.ReadAllBytes(report.SetAsidePath!));
        Assert.False(File.Exists(_file));
        // Just one error for the whole event, and it names the new place so that the player's data
        // can be found again.
        var error = Assert.Single(log.Errors(_file));
        Assert.Contains(report.SetAsidePath!, error);

        // The store goes on as a fresh one; the damaged copy stays where it was put.
        store.SetInt("coins", 1);
        Assert.Equal(1, PrefsStore.Open(_file).GetInt("coins"));
        Assert.Equal(bytes, File.ReadAllBytes(report.SetAsidePath!));
    }

    /// <summary>
    /// Passing the same time twice forces the two names to collide. The second copy gets "-2" added
    /// instead of overwriting the first, so neither damaged file is lost.
    /// </summary>
    [Fact]
    public void The_set_aside_copy_is_stamped_in_utc_and_never_replaces_an_earlier_one()
    {
        var when = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(_file, "first damage");
        var first = PrefsStore.Open(_file, when);
        File.WriteAllText(_file, "second damage");
        var second = PrefsStore.Open(_file, when);

        Assert.Equal(_file + ".corrupt-20240102030405", first.OpenReport.SetAsidePath);
        Assert.Equal(_file + ".corrupt-20240102030405-2", second.OpenReport.SetAsidePath);
        Assert.Equal("first damage", File.ReadAllText(first.OpenReport.SetAsidePath!));
        Assert.Equal("second damage", File.ReadAllText(second.OpenReport.SetAsidePath!));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_loads()
    {
        // The mark puts three bytes in front of the opening brace, which strict JSON parsing
        // rejects unless they are skipped.
        File.WriteAllText(_file, "{ \"ints\": { \"coins\": 12 } }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var store = PrefsStore.Open(_file);
        Assert.Equal(PrefsOpenOutcome.Loaded, store.OpenReport.Outcome);
        Assert.Equal(12, store.GetInt("coins"));
    }

    /// <summary>
    /// A folder at the file's path makes reading fail. Unlike damaged content, this is not set
    /// aside: nothing is known about what is there, so the store stops writing for good and works
    /// from memory.
    /// </summary>
    [Fact]
    public void A_path_that_cannot_be_read_is_left_untouched_and_the_store_keeps_to_memory()
    {
        using var log = new LogCapture();
        Directory.CreateDirectory(_file);
        File.WriteAllText(Path.Combine(_file, "inside.txt"), "keep me");

        var store = PrefsStore.Open(_file);
        store.SetInt("coins", 3);
        store.SetInt("gems", 4);

        Assert.Equal(PrefsOpenOutcome.Unreadable, store.OpenReport.Outcome);
        Assert.True(store.OpenReport.LostValues);
        Assert.False(store.IsPersistent);
        Assert.Equal(3, store.GetInt("coins"));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(_file, "inside.txt")));
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());
        // Two changes were made but just the first is logged, so a store without a file does not
        // fill the log.
        Assert.Equal(2, log.Errors(_file).Count); // one on open, one for the first unsaved change
    }

    /// <summary>
    /// Opening alone does not need the folder; the first Set creates both missing levels.
    /// </summary>
    [Fact]
    public void A_missing_folder_is_created_by_the_first_write()
    {
        var nested = Path.Combine(_folder.Path, "player", "data", "prefs.json");
        PrefsStore.Open(nested).SetString("deck", "classic");
        Assert.Equal("classic", PrefsStore.Open(nested).GetString("deck"));
    }

    [Fact]
    public void The_file_and_a_folder_it_creates_are_for_their_owner_alone()
    {
        if (OperatingSystem.IsWindows()) return; // file modes are a Unix matter
        // A file left world-readable by an earlier write becomes owner-only with the next one.
        File.WriteAllText(_file, "{ \"strings\": { \"token\": \"old\" } }");
        // Sets mode 644, readable by group and others, so the check below proves that the write
        // tightened it to 600.
        File.SetUnixFileMode(_file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        PrefsStore.Open(_file).SetString("token", "new");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_file));

        var folder = Path.Combine(_folder.Path, "player");
        var nested = Path.Combine(folder, "prefs.json");
        PrefsStore.Open(nested).SetInt("coins", 1);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(nested));
        // A folder also needs the execute bit for its owner to enter it, so it gets 700 where the
        // file gets 600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_call_without_a_key_is_logged_and_changes_nothing(string? key)
    {
        using var log = new LogCapture();
        var store = PrefsStore.InMemory();

        store.SetInt(key!, 1);
        store.SetFloat(key!, 1f);
        store.SetString(key!, "x");
        store.DeleteKey(key!);

        Assert.Equal(0, store.Count);
        Assert.Equal(8, store.GetInt(key!, 8));
        Assert.False(store.HasKey(key!));
        // Four changes, one GetInt and one HasKey make six warnings; reading Count needs no key
        // and logs nothing.
        Assert.Equal(6, log.Warnings("without a key").Count);
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so storing one would spoil the file. The call
    /// is refused with a warning and the earlier 0.5 stays.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_a_finite_number_is_refused(float value)
    {
        using var log = new LogCapture();
        var store = PrefsStore.Open(_file);
        store.SetFloat("volume", 0.5f);
        store.SetFloat("volume", value);
        Assert.Equal(0.5f, PrefsStore.Open(_file).GetFloat("volume"));
        Assert.Single(log.Warnings("SetFloat('volume'"));
    }

    /// <summary>
    /// An empty path is handled like an unreadable file: the store reports it, logs an error and
    /// carries on in memory. With no path to filter by, the log is searched by its wording.
    /// </summary>
    [Fact]
    public void Opening_an_unusable_path_never_throws()
    {
        using var log = new LogCapture();
        var store = PrefsStore.Open("");
        Assert.Equal(PrefsOpenOutcome.Unreadable, store.OpenReport.Outcome);
        store.SetInt("coins", 1);
        Assert.Equal(1, store.GetInt("coins"));
        Assert.NotEmpty(log.Errors("Preferences"));
    }

    [Fact]
    public void A_run_that_changes_nothing_leaves_the_file_as_it_was_and_says_nothing()
    {
        // Written by hand: compact, keys unsorted. Reading it and setting the values it already
        // holds must not rewrite it, and the closing save must not touch it either.
        const string handWritten = "{\"strings\":{\"b\":\"x\",\"a\":\"y\"},\"ints\":{\"coins\":7}}";
        File.WriteAllText(_file, handWritten);
        using var log = new LogCapture();
        var store = PrefsStore.Open(_file);
        int writes = 0;
        // Counts and then throws, so an unwanted write would show up both in the counter and as a
        // logged error.
        store.WriteContent = (stream, bytes) => { writes++; throw new IOException("read-only folder"); };

        store.SetInt("coins", 7);
        store.SetString("a", "y");
        // With nothing to save, Save succeeds without writing, which is why it is true even though
        // a write would throw.
        Assert.True(store.Save());

        Assert.Equal(0, writes);
        Assert.Equal(handWritten, File.ReadAllText(_file));
        Assert.Empty(log.Errors(_file));

        // A change is written (here it fails, once, with an error), and the closing save tries again.
        store.SetInt("coins", 8);
        Assert.False(store.Save());
        // One write from SetInt and one from Save: a failed change stays pending until a write
        // succeeds.
        Assert.Equal(2, writes);
        store.WriteContent = (stream, bytes) => stream.Write(bytes, 0, bytes.Length);
        Assert.True(store.Save());
        Assert.Equal(8, PrefsStore.Open(_file).GetInt("coins"));
        Assert.True(store.Save());
    }
}

/// <summary>The static facade is shared by the whole process; these tests put it back as they found it.</summary>
public sealed class PrefsFacadeTests : IDisposable
{
    /// <summary>
    /// Taken when xunit creates the instance, before the test body replaces the store.
    /// </summary>
    private readonly PrefsStore _before = Prefs.Store;
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // The old store goes back before the folder is deleted, so Prefs no longer points at a
        // file that is about to vanish.
        Prefs.Store = _before;
        _folder.Dispose();
    }

    [Fact]
    public void The_facade_works_in_memory_until_the_host_gives_it_the_players_file()
    {
        Assert.Equal(PrefsOpenOutcome.InMemory, PrefsStore.InMemory().OpenReport.Outcome);
        // Set explicitly so that the test does not depend on which store the process holds at that
        // moment.
        Prefs.Store = PrefsStore.InMemory();
        Prefs.SetInt("coins", 3);
        Assert.Equal(3, Prefs.GetInt("coins"));
        Assert.Null(Prefs.Store.FilePath);

        var file = _folder.File("prefs.json");
        Prefs.Store = PrefsStore.Open(file);
        Prefs.SetInt("coins", 4);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.SetString("deck", "red");
        Prefs.DeleteKey("deck");

        // Read through a separate store to prove that the facade's calls went to the file and not
        // just to memory.
        var onDisk = PrefsStore.Open(file);
        Assert.Equal((4, 0.25f, false), (onDisk.GetInt("coins"), onDisk.GetFloat("volume"), onDisk.HasKey("deck")));
        Assert.True(Prefs.HasKey("volume"));
        Prefs.DeleteAll();
        Assert.Equal(0, PrefsStore.Open(file).Count);
    }

    /// <summary>
    /// Prefs.Store is replaced by a working memory store rather than left null, so later calls
    /// through the facade need no null check.
    /// </summary>
    [Fact]
    public void Setting_no_store_falls_back_to_memory_with_a_warning()
    {
        using var log = new LogCapture();
        Prefs.Store = null!;
        Assert.NotNull(Prefs.Store);
        Prefs.SetInt("x", 1);
        Assert.Equal(1, Prefs.GetInt("x"));
        Assert.Single(log.Warnings("Prefs.Store set to null"));
    }
}

/// <summary>
/// Steps a real Scene, so it shares the collection of the other scene tests and does not run beside
/// them.
/// </summary>
[Collection("Scene")]
public sealed class PrefsInFrameTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly PrefsStore _before = Prefs.Store;

    public void Dispose()
    {
        Prefs.Store = _before;
        _folder.Dispose();
    }

    /// <summary>
    /// Lets a test run code in the middle of a frame. SeenOnDisk carries what the file held at that
    /// moment out to the asserts, which run after the step.
    /// </summary>
    private sealed class Writer : Behaviour
    {
        public Action? Body;
        public string? SeenOnDisk;
        protected internal override void Update() => Body?.Invoke();
    }

    [Fact]
    public void A_frame_writes_its_changes_once_at_its_end_and_an_explicit_save_at_once()
    {
        var file = _folder.File("prefs.json");
        var store = PrefsStore.Open(file);
        int writes = 0;
        store.WriteContent = (stream, bytes) => { writes++; stream.Write(bytes, 0, bytes.Length); };
        Prefs.Store = store;
        var scene = new Scene();
        var writer = new GameObject("writer").AddComponent<Writer>();
        writer.Body = () =>
        {
            // Thirty changes in one Update must still end in a single write, so the frame acts
            // like a batch around it.
            for (int i = 0; i < 30; i++) Prefs.SetInt($"default{i}", i);
            // null means that the file did not exist yet, which differs from an empty one.
            writer.SeenOnDisk = File.Exists(file) ? File.ReadAllText(file) : null;
        };

        scene.Step();
        Assert.Equal(1, writes);
        Assert.Null(writer.SeenOnDisk); // held until the frame's end
        var reopened = PrefsStore.Open(file);
        Assert.Equal(29, reopened.GetInt("default29"));

        // Outside a frame a change is written when it happens; inside one, Save writes at once.
        Prefs.SetString("outside", "yes");
        Assert.Equal(2, writes);
        writer.Body = () =>
        {
            Prefs.SetInt("coins", 7);
            Prefs.Save();
            writer.SeenOnDisk = File.ReadAllText(file);
        };
        scene.Step();
        Assert.Contains("coins", writer.SeenOnDisk);
        // Counts on from the two earlier writes: the third is the explicit Save. It left nothing
        // pending, so the end of the frame adds none.
        Assert.Equal(3, writes); // nothing new was left for the frame's end
    }
}
