using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Web pages the game sends the player to (the store page). Only an absolute http or https address
/// is opened, through <see cref="LinkOpener"/> (one argument to xdg-open, never a shell); without
/// xdg-open on the machine the log says so. Each request is one trace line with its address.
/// </summary>
public static class WebPage
{
    /// <summary>Whether xdg-open is on the PATH; tests put their own answer here.</summary>
    public static Func<bool> HasOpener = () => OnPath("xdg-open");

    /// <summary>Opens <paramref name="url"/>; false when it is no web address or nothing can open it.</summary>
    public static bool Open(string? url, string what)
    {
        bool web = Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
        bool opened = false;
        if (!web) Log.Warning($"Cannot open {what}: its address is not an http or https address");
        else if (!HasOpener()) Log.Info($"Cannot open {what}: xdg-open is not available on this machine");
        else
        {
            LinkOpener.Open(url!, what);
            opened = true;
        }
        GameManager.Trace?.Url(url ?? "", opened);
        return opened;
    }

    private static bool OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                if (File.Exists(Path.Combine(dir, program))) return true;
            }
            catch (ArgumentException)
            {
                // A PATH entry with characters a path cannot hold is skipped.
            }
        }
        return false;
    }
}
