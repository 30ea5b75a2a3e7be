using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pellmora.Engine;

/// <summary>How opening a preferences store went.</summary>
public enum PrefsOpenOutcome
{
    /// <summary>A store kept in memory only (nothing on disk).</summary>
    InMemory,
    /// <summary>No file yet: the store starts empty and the first write creates the file.</summary>
    NewFile,
    /// <summary>The file was read.</summary>
    Loaded,
    /// <summary>The file could not be read as preferences: it was moved aside and the store starts empty.</summary>
    CorruptSetAside,
    /// <summary>
    /// The file (or its folder) could not be read or moved aside: the store starts empty and keeps its
    /// values in memory only, so that it never writes over a file it could not read.
    /// </summary>
    Unreadable,
}

/// <summary>What <see cref="PrefsStore.Open"/> found; the host shows the player a notice when preferences were lost.</summary>
public sealed record PrefsOpenReport(PrefsOpenOutcome Outcome, string? FilePath, string? SetAsidePath, string? Problem)
{
    /// <summary>Whether a damaged file was moved aside (to <see cref="SetAsidePath"/>) and the store started empty.</summary>
    public bool CorruptFileSetAside => Outcome == PrefsOpenOutcome.CorruptSetAside;

    /// <summary>Whether saved values were lost or could not be loaded this time.</summary>
    public bool LostValues => Outcome is PrefsOpenOutcome.CorruptSetAside or PrefsOpenOutcome.Unreadable;
}

/// <summary>
/// The player's preferences: integers, floats and strings by key, kept in one JSON file.
/// <para>
/// A value keeps its kind: asking for a key as another kind gives the default, as a device's
/// preferences do. Every change is written at once (a change made in a frame of the scene, at that
/// frame's end, with the frame's other changes), atomically: the whole store goes to a temporary
/// file in the same folder, is flushed to disk, and is renamed over the old file, so the file on disk is
/// always either the old or the new one, whenever the game stops. A file that cannot be read as
/// preferences is moved aside to "&lt;name&gt;.corrupt-&lt;UTC yyyyMMddHHmmss&gt;" (never deleted), and the
/// store starts empty; <see cref="OpenReport"/> tells the caller.
/// </para>
/// </summary>
public sealed class PrefsStore
{
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values;
    private readonly string? _path;
    // Set when the file on disk could not be read: writing would wipe what may still be recoverable.
    private readonly bool _writesBlocked;
    private bool _blockedLogged;

    private PrefsStore(string? path, Dictionary<string, Entry> values, PrefsOpenReport report, bool writesBlocked)
    {
        _path = path;
        _values = values;
        OpenReport = report;
        _writesBlocked = writesBlocked;
    }

    /// <summary>What opening the store found.</summary>
    public PrefsOpenReport OpenReport { get; }

    /// <summary>Full path of the file, or null for a store in memory.</summary>
    public string? FilePath => _path;

    /// <summary>Whether changes reach a file.</summary>
    public bool IsPersistent => _path is not null && !_writesBlocked;

    public int Count { get { lock (_gate) return _values.Count; } }

    /// <summary>Writes the whole file; the tests replace it to make a write fail halfway.</summary>
    internal Action<Stream, byte[]> WriteContent { get; set; } = static (stream, bytes) => stream.Write(bytes, 0, bytes.Length);

    /// <summary>A store that lives in memory only (tests, tools, the default before the host opens the file).</summary>
    public static PrefsStore InMemory() =>
        new(null, NewTable(), new PrefsOpenReport(PrefsOpenOutcome.InMemory, null, null, null), writesBlocked: false);

    /// <summary>Opens the store kept in <paramref name="filePath"/>; never throws (see <see cref="OpenReport"/>).</summary>
    public static PrefsStore Open(string filePath) => Open(filePath, DateTime.UtcNow);

    /// <summary>Opens the store; <paramref name="utcNow"/> stamps the name of a file set aside.</summary>
    internal static PrefsStore Open(string filePath, DateTime utcNow)
    {
        string full;
        try
        {
            if (string.IsNullOrWhiteSpace(filePath)) throw new ArgumentException("the path is empty");
            full = Path.GetFullPath(filePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or System.Security.SecurityException)
        {
            Log.Error($"Preferences: cannot use the file '{filePath}' ({e.Message}); preferences are kept in memory only");
            return Blocked(filePath, e.Message);
        }

        if (Directory.Exists(full))
        {
            var problem = "the path is a folder";
            Log.Error($"Preferences: cannot use '{full}' ({problem}); preferences are kept in memory only");
            return Blocked(full, problem);
        }
        if (!File.Exists(full))
            return new PrefsStore(full, NewTable(), new PrefsOpenReport(PrefsOpenOutcome.NewFile, full, null, null), writesBlocked: false);

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error($"Preferences: cannot read '{full}' ({e.Message}); the file is left as it is and preferences are kept in memory only");
            return Blocked(full, e.Message);
        }

        if (TryParse(bytes, out var values, out var parseProblem))
            return new PrefsStore(full, values, new PrefsOpenReport(PrefsOpenOutcome.Loaded, full, null, null), writesBlocked: false);

        var aside = SetAsidePathFor(full, utcNow);
        try
        {
            File.Move(full, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: '{full}' cannot be read ({parseProblem}) and could not be moved aside to '{aside}' ({e.Message}); the file is left as it is and preferences are kept in memory only");
            return Blocked(full, parseProblem);
        }
        Log.Error($"Preferences: '{full}' cannot be read ({parseProblem}); moved it aside to '{aside}' and started with empty preferences");
        return new PrefsStore(full, NewTable(), new PrefsOpenReport(PrefsOpenOutcome.CorruptSetAside, full, aside, parseProblem), writesBlocked: false);
    }

    private static PrefsStore Blocked(string? path, string problem) =>
        new(path, NewTable(), new PrefsOpenReport(PrefsOpenOutcome.Unreadable, path, null, problem), writesBlocked: true);

    private static Dictionary<string, Entry> NewTable() => new(StringComparer.Ordinal);

    /// <summary>"&lt;file&gt;.corrupt-&lt;stamp&gt;", with "-2", "-3", ... when that name is taken.</summary>
    private static string SetAsidePathFor(string full, DateTime utcNow)
    {
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var basePath = $"{full}.corrupt-{stamp}";
        var candidate = basePath;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = $"{basePath}-{n.ToString(CultureInfo.InvariantCulture)}";
        return candidate;
    }

    // ---- reading ----

    public bool HasKey(string key)
    {
        if (!KeyOk(key, "HasKey")) return false;
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The integer stored under the key; <paramref name="defaultValue"/> when missing or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!KeyOk(key, "GetInt")) return defaultValue;
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    /// <summary>The float stored under the key; <paramref name="defaultValue"/> when missing or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!KeyOk(key, "GetFloat")) return defaultValue;
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    /// <summary>The string stored under the key; <paramref name="defaultValue"/> when missing or of another kind.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!KeyOk(key, "GetString")) return defaultValue;
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;
    }

    // ---- writing (each change is saved at once, or at the end of its frame) ----

    public void SetInt(string key, int value)
    {
        if (!KeyOk(key, "SetInt")) return;
        Put(key, new Entry(Kind.Int, value, 0, null));
    }

    /// <summary>Stores a float; NaN and infinities are refused with a warning (they have no place in the file).</summary>
    public void SetFloat(string key, float value)
    {
        if (!KeyOk(key, "SetFloat")) return;
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preferences: SetFloat('{key}', {value.ToString(CultureInfo.InvariantCulture)}) refused; the value is not a finite number");
            return;
        }
        Put(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        if (!KeyOk(key, "SetString")) return;
        if (value is null)
        {
            Log.Warning($"Preferences: SetString('{key}', null) stores an empty string");
            value = "";
        }
        Put(key, new Entry(Kind.String, 0, 0, value));
    }

    public void DeleteKey(string key)
    {
        if (!KeyOk(key, "DeleteKey")) return;
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Changed();
        }
    }

    /// <summary>
    /// Writes what is not on disk yet (every change is written when it happens, so this only retries
    /// a change whose write failed); false when the write failed (logged). A store with nothing new
    /// leaves its file untouched, so that a run that changed nothing neither rewrites the player's file
    /// nor complains about a folder it may not write to.
    /// </summary>
    public bool Save()
    {
        lock (_gate) return !_unsaved || SaveLocked(now: true);
    }

    /// <summary>
    /// Keeps changes in memory until the matching <see cref="ReleaseWrites"/>, which writes them in
    /// one go (an explicit <see cref="Save"/> still writes at once). The frame loop holds writes over
    /// a frame, so that a frame that changes many keys (a first start filling in every default, the
    /// end of a level) writes and flushes the file once instead of once a key.
    /// </summary>
    public void HoldWrites()
    {
        lock (_gate) _holding++;
    }

    /// <summary>Ends a <see cref="HoldWrites"/>; the last one writes what changed meanwhile.</summary>
    public void ReleaseWrites()
    {
        lock (_gate)
        {
            if (_holding == 0) return;
            if (--_holding == 0 && _unsaved) SaveLocked(now: true);
        }
    }

    // True while a change lives in memory only (its write failed, or writes are held).
    private bool _unsaved;
    private int _holding;

    // Open batches (they nest) and whether a change waits for the outermost one to end.
    private int _batchDepth;
    private bool _batchChanged;

    /// <summary>
    /// Starts a batch: the changes made until the returned handle is disposed are written together,
    /// in one save at its end, so the file holds either all of them or none, whenever the game stops.
    /// Batches nest; only the outermost one saves. Reading inside a batch sees the new values.
    /// </summary>
    public IDisposable Batch()
    {
        lock (_gate) _batchDepth++;
        return new BatchHandle(this);
    }

    private sealed class BatchHandle : IDisposable
    {
        private PrefsStore? _store;
        public BatchHandle(PrefsStore store) => _store = store;

        public void Dispose()
        {
            var store = Interlocked.Exchange(ref _store, null);
            if (store is null) return; // disposing twice ends the batch once
            lock (store._gate)
            {
                if (--store._batchDepth > 0 || !store._batchChanged) return;
                store._batchChanged = false;
                store.SaveLocked();
            }
        }
    }

    /// <summary>Saves now, or at the end of the open batch.</summary>
    private void Changed()
    {
        if (_batchDepth > 0) _batchChanged = true;
        else SaveLocked();
    }

    private void Put(string key, Entry entry)
    {
        lock (_gate)
        {
            // Writing the same value again changes nothing on disk; a slider dragged every frame stays cheap.
            if (_values.TryGetValue(key, out var old) && old == entry) return;
            _values[key] = entry;
            Changed();
        }
    }

    private static bool KeyOk(string key, string what)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        Log.Warning($"Preferences: {what} without a key ignored");
        return false;
    }

    private bool SaveLocked(bool now = false)
    {
        if (_path is null) return true;
        _unsaved = true;
        if (_holding > 0 && !now) return true;
        if (_writesBlocked)
        {
            if (!_blockedLogged)
            {
                _blockedLogged = true;
                Log.Error($"Preferences: changes are not saved to '{_path}': the file could not be read when the game started, and is left untouched");
            }
            return false;
        }

        var temp = _path + ".tmp";
        try
        {
            var bytes = Serialize();
            var folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) CreateOwnerOnlyFolder(folder);
            using (var stream = new FileStream(temp, OwnerOnlyCreate))
            {
                WriteContent(stream, bytes);
                stream.Flush(flushToDisk: true);
            }
            // The rename is the moment of change: before it the old file is whole, after it the new one.
            File.Move(temp, _path, overwrite: true);
            _unsaved = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error($"Preferences: could not save '{_path}' ({e.Message}); the file on disk keeps its last saved values and this change lives in memory until the next save");
            TryDelete(temp);
            return false;
        }
    }

    // The preferences hold sign-in credentials, so the file is readable by its owner alone: the
    // temporary file is created 0600 and the rename carries that mode over to the store's file.
    private static readonly FileStreamOptions OwnerOnlyCreate = MakeOwnerOnlyCreate();

    private static FileStreamOptions MakeOwnerOnlyCreate()
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    /// <summary>Creates the store's folder 0700 when it is missing; a folder that exists keeps its mode.</summary>
    private static void CreateOwnerOnlyFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Preferences: could not remove the temporary file '{path}' ({e.Message})"); }
    }

    // ---- the file ----
    // { "ints": { "key": 3 }, "floats": { "key": 0.5 }, "strings": { "key": "text" } }, keys sorted so that
    // the file stays stable between saves. Numbers are written by the JSON writer, which never uses
    // the machine's culture.

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, IntsSection, Kind.Int);
            WriteSection(w, FloatsSection, Kind.Float);
            WriteSection(w, StringsSection, Kind.String);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in _values.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.Int); break;
                case Kind.Float: w.WriteNumber(key, e.Float); break;
                default: w.WriteString(key, e.String); break;
            }
        }
        w.WriteEndObject();
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, Entry> values, out string problem)
    {
        values = NewTable();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        var start = bytes.AsSpan().StartsWith(bom) ? 3 : 0;
        if (bytes.Length - start == 0)
        {
            problem = "the file is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected an object at the top, found {doc.RootElement.ValueKind}";
                return false;
            }
            var seenSections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                Kind kind;
                switch (section.Name)
                {
                    case IntsSection: kind = Kind.Int; break;
                    case FloatsSection: kind = Kind.Float; break;
                    case StringsSection: kind = Kind.String; break;
                    default:
                        problem = $"unknown section '{section.Name}'";
                        return false;
                }
                if (!seenSections.Add(section.Name))
                {
                    problem = $"section '{section.Name}' appears twice";
                    return false;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problem = $"section '{section.Name}' is not an object";
                    return false;
                }
                foreach (var item in section.Value.EnumerateObject())
                {
                    if (item.Name.Length == 0)
                    {
                        problem = $"an empty key in '{section.Name}'";
                        return false;
                    }
                    if (!TryReadValue(kind, item.Value, out var entry))
                    {
                        problem = $"'{item.Name}' in '{section.Name}' is not a valid {kind.ToString().ToLowerInvariant()}";
                        return false;
                    }
                    if (!values.TryAdd(item.Name, entry))
                    {
                        problem = $"key '{item.Name}' appears more than once";
                        return false;
                    }
                }
            }
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON: {e.Message}";
            return false;
        }
        problem = "";
        return true;
    }

    private static bool TryReadValue(Kind kind, JsonElement value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                entry = new Entry(Kind.Int, i, 0, null);
                return true;
            case Kind.Float when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case Kind.String when value.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0, value.GetString());
                return true;
            default:
                return false;
        }
    }

    public override string ToString() => _path is null ? "PrefsStore(in memory)" : $"PrefsStore({_path})";
}
