using Pellmora.Engine;

namespace Pellmora.Desktop.Art;

/// <summary>What the art and sound caches share in reading their files.</summary>
internal static class CacheFiles
{
    /// <summary>Fills <paramref name="into"/> from the file; false when the file ends first.</summary>
    public static bool ReadAll(FileStream file, Span<byte> into)
    {
        while (into.Length > 0)
        {
            int n = file.Read(into);
            if (n <= 0) return false;
            into = into[n..];
        }
        return true;
    }

    /// <summary>
    /// Writes a file under a temporary name in <paramref name="folder"/> and renames it into place,
    /// so that a reader sees the whole file or none; null when written, else what went wrong.
    /// </summary>
    public static string? WriteWhole(string folder, string path, Action<FileStream> write)
    {
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1)) write(file);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing was written, or it cannot be removed either */ }
            return e.Message;
        }
    }
}

/// <summary>Warnings that are said once each (by key), however often their cause comes back.</summary>
internal sealed class OnceWarnings
{
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);

    public void Say(string key, string message)
    {
        lock (_said)
            if (!_said.Add(key)) return;
        Log.Warning(message);
    }
}
