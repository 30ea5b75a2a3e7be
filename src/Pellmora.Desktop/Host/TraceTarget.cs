namespace Pellmora.Desktop.Host;

/// <summary>
/// Opens the file a --trace option names, before anything else runs, so that a path that cannot
/// hold a trace is a usage error naming the path and the reason rather than a crash later on.
/// </summary>
public static class TraceTarget
{
    /// <summary>A writer on the file (created or emptied), or null with the reason in words.</summary>
    public static StreamWriter? Open(string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                error = $"--trace {path}: is a folder, not a file";
                return null;
            }
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                error = $"--trace {path}: the folder {folder} does not exist";
                return null;
            }
            return new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (UnauthorizedAccessException)
        {
            error = $"--trace {path}: cannot be written (permission denied)";
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            error = $"--trace {path}: cannot be written ({e.Message})";
        }
        return null;
    }

    /// <summary>Closes the trace file; a file that can no longer be written has already been reported.</summary>
    public static void Close(TextWriter? writer)
    {
        try { writer?.Dispose(); }
        catch (IOException) { }
    }
}
