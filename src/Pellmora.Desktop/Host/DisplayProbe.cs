using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pellmora.Engine;

namespace Pellmora.Desktop.Host;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib does not recover from a
/// display it cannot reach, so the host looks first and explains the problem instead.
/// </summary>
public static unsafe class DisplayProbe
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
                return $"Cannot reach the display '{x11}'. Check that the X server is running (or use xvfb-run -a, or --headless)";
            // The window draws with OpenGL through the X server's GLX extension; without it Raylib crashes.
            bool glx = XQueryExtension(display, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(display);
            return glx ? null
                : $"No OpenGL on the display '{x11}': its X server has no GLX extension, which the game window needs. Use an X server with GLX (Xvfb has it unless started with -extension GLX), or run with --headless";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 library (libX11) is missing, so no window can be opened. Install the X11 and OpenGL libraries (Debian: libx11-6 libgl1), or use --headless";
        }
    }

    /// <summary>
    /// When the X server goes away while the game runs, Xlib ends the process with a line of its own;
    /// this says it in the game's words first (and in the log file), then ends with exit code 1.
    /// </summary>
    public static void WatchForLostDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { XSetIOErrorHandler(&OnDisplayLost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnDisplayLost(IntPtr display)
    {
        // Xlib does not let this handler return to it: the process ends here.
        try
        {
            Log.Error($"The display '{Environment.GetEnvironmentVariable("DISPLAY")}' went away (the X server stopped or the connection broke); the game stops");
            Log.CloseFile();
            Console.Error.Flush();
        }
        catch { }
        Environment.Exit(1);
        return 0;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int majorOpcode, out int firstEvent, out int firstError);
}
