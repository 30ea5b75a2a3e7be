using System.Runtime.InteropServices;

namespace Pellmora.Desktop.Host;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib does not recover from a
/// display it cannot reach, so the host looks first and explains the problem instead.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a display is reachable; otherwise why not, in words for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
            return "No display to open the game window on (DISPLAY is not set). Run it on a desktop, under xvfb-run, or with --headless";
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return $"Cannot reach the display '{x11}'. Check that the X server is running (or use xvfb-run, or --headless)";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 library (libX11) is missing, so no window can be opened. Install the X11 and OpenGL libraries (Debian: libx11-6 libgl1), or use --headless";
        }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
