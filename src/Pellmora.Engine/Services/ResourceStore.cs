using System.Text;

namespace Pellmora.Engine;

/// <summary>
/// Text resources of the game (levels, tables) by name, such as "Levels/12_1", read from files under
/// <see cref="Root"/>. For a name it tries name + ".json", name + ".txt", then the name itself.
/// Resources registered in memory (tests, tools) are looked up first, in the same order.
/// Names use "/" between folders; a name that is rooted or has a ".." segment is refused with a
/// warning, so a lookup never leaves <see cref="Root"/>. Files are UTF-8, with or without a byte order mark.
/// </summary>
public static class ResourceStore
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Registered = new(StringComparer.Ordinal);
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private static string _root = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The folder resources are read from.</summary>
    public static string Root
    {
        get { lock (Gate) return _root; }
        set
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                Log.Warning("ResourceStore.Root cannot be empty; it stays as it was");
                return;
            }
            lock (Gate) _root = value;
        }
    }

    /// <summary>The text of the resource, or null when there is none (or the name is refused).</summary>
    public static string? LoadText(string name)
    {
        if (!TryNormalise(name, "LoadText", out var clean)) return null;
        foreach (var candidate in Candidates(clean))
        {
            lock (Gate)
                if (Registered.TryGetValue(candidate, out var text)) return text;
        }
        foreach (var candidate in Candidates(clean))
        {
            var path = FileFor(candidate);
            if (path is null || !File.Exists(path)) continue;
            try
            {
                // Reading with detection drops a UTF-8 byte order mark when the file has one.
                return File.ReadAllText(path, Utf8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                Log.Error($"ResourceStore: cannot read '{path}' for resource '{clean}' ({e.Message})");
                return null;
            }
        }
        return null;
    }

    /// <summary>Whether <see cref="LoadText"/> would find the resource.</summary>
    public static bool Exists(string name)
    {
        if (!TryNormalise(name, "Exists", out var clean)) return false;
        foreach (var candidate in Candidates(clean))
        {
            lock (Gate)
                if (Registered.ContainsKey(candidate)) return true;
        }
        foreach (var candidate in Candidates(clean))
        {
            var path = FileFor(candidate);
            if (path is not null && File.Exists(path)) return true;
        }
        return false;
    }

    /// <summary>Adds (or replaces) a resource in memory; it is found before any file of the same name.</summary>
    public static void Register(string name, string text)
    {
        if (!TryNormalise(name, "Register", out var clean)) return;
        if (text is null)
        {
            Log.Warning($"ResourceStore.Register('{clean}') without text; registered as empty");
            text = "";
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        lock (Gate) Registered[clean] = text;
    }

    /// <summary>Removes a resource registered in memory; false when there was none.</summary>
    public static bool Unregister(string name)
    {
        if (!TryNormalise(name, "Unregister", out var clean)) return false;
        lock (Gate) return Registered.Remove(clean);
    }

    /// <summary>Removes every resource registered in memory.</summary>
    public static void ClearRegistered()
    {
        lock (Gate) Registered.Clear();
    }

    private static IEnumerable<string> Candidates(string name)
    {
        yield return name + ".json";
        yield return name + ".txt";
        yield return name;
    }

    /// <summary>
    /// Checks a name and brings it to one form: "/" between segments (a "\" counts as one too, so a
    /// name means the same on every system), no empty or "." segments.
    /// </summary>
    private static bool TryNormalise(string name, string what, out string clean)
    {
        clean = "";
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning($"ResourceStore.{what}: a resource needs a name");
            return false;
        }
        var slashed = name.Replace('\\', '/');
        if (slashed.StartsWith('/') || Path.IsPathRooted(name))
        {
            Log.Warning($"ResourceStore.{what}: '{name}' is a rooted path; resource names are relative to the content folder");
            return false;
        }
        var segments = slashed.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(s => s != ".").ToArray();
        if (segments.Any(s => s == ".."))
        {
            Log.Warning($"ResourceStore.{what}: '{name}' has a '..' segment; resource names stay inside the content folder");
            return false;
        }
        // A colon would name a drive or a file stream on Windows; resource names never need one.
        if (segments.Length == 0 || segments.Any(s => s.Contains(':') || s.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0))
        {
            Log.Warning($"ResourceStore.{what}: '{name}' is not a valid resource name");
            return false;
        }
        clean = string.Join('/', segments);
        return true;
    }

    /// <summary>The file for a clean name under the root, or null if it would land outside it.</summary>
    private static string? FileFor(string clean)
    {
        try
        {
            var root = Path.GetFullPath(Root);
            var path = Path.GetFullPath(Path.Combine(root, clean.Replace('/', Path.DirectorySeparatorChar)));
            var rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            return path.StartsWith(rootWithSep, StringComparison.Ordinal) ? path : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"ResourceStore: cannot look for '{clean}' under '{Root}' ({e.Message})");
            return null;
        }
    }
}
