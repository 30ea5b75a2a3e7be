using System.ComponentModel;
using System.Diagnostics;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Opens a web page in the player's browser with `xdg-open`, started with an argument vector (the
/// address is one argument, never read by a shell). Where it cannot be started the log says so; the
/// address itself is a setting and is not written there.
/// </summary>
public static class LinkOpener
{
    /// <summary>Opens an address; tests put a recorder here.</summary>
    public static Action<string, string> Open = OpenWithXdg;

    private static void OpenWithXdg(string address, string what)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            if (process is null) Log.Warning($"Cannot open {what}: xdg-open did not start");
        }
        catch (Win32Exception)
        {
            Log.Warning($"Cannot open {what}: xdg-open is not available on this machine");
        }
    }
}
