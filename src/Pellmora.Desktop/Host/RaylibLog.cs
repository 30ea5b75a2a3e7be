using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pellmora.Engine;
using Raylib_cs;

namespace Pellmora.Desktop.Host;

/// <summary>
/// Raylib's own messages go into the game's log instead of standard output (which may carry a
/// trace), at the matching level. While the window opens, the messages also tell whether it could
/// be opened at all: Raylib does not stop when the window system fails it (it goes on and crashes),
/// so a fatal message ends the game there, saying what is missing, with exit code 1.
/// </summary>
public static unsafe class RaylibLog
{
    /// <summary>Set while InitWindow runs: a failure then is fatal.</summary>
    public static bool OpeningWindow { get; set; }

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[1024];
            int n = vsnprintf(buffer, 1024, format, args);
            var text = n <= 0 ? "" : Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, 1023));
            Handle(level, text);
        }
        catch
        {
            // Nothing may cross back into Raylib.
        }
    }

    /// <summary>Logs one message; while the window opens, a fatal one ends the game (exit code 1).</summary>
    internal static void Handle(int level, string text)
    {
        var line = "Raylib: " + text;
        if (level >= (int)TraceLogLevel.Error) Log.Error(line);
        else if (level == (int)TraceLogLevel.Warning) Log.Warning(line);
        else Log.Info(line);
        if (OpeningWindow && WindowFailure(text) is { } reason)
        {
            Log.Error(reason);
            Log.CloseFile();
            Console.Error.Flush();
            Environment.Exit(1);
        }
    }

    /// <summary>What a message said went wrong while opening the window, for the player; null when nothing fatal.</summary>
    internal static string? WindowFailure(string text)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        // GLFW's error codes: API, version and format unavailable (no usable OpenGL), platform unavailable (no display).
        if (text.Contains("Error: 65542", StringComparison.Ordinal) || text.Contains("Error: 65543", StringComparison.Ordinal)
            || text.Contains("Error: 65545", StringComparison.Ordinal) || text.Contains("GLX", StringComparison.Ordinal) && text.Contains("Error:", StringComparison.Ordinal))
            return $"No OpenGL on the display '{display}': the game window needs OpenGL (GLX) from the X server. Install the Mesa OpenGL libraries (Debian: libgl1 libglx-mesa0 libgl1-mesa-dri), use an X server with GLX, or run with --headless";
        if (text.Contains("Error: 65550", StringComparison.Ordinal) || text.Contains("Failed to open display", StringComparison.Ordinal))
            return $"The display '{display}' could not be reached as the game window opened (it went away or refused the connection). Check that the X server is running (or use xvfb-run -a, or --headless)";
        if (text.Contains("Failed to initialize GLFW", StringComparison.Ordinal) || text.Contains("Failed to initialize Window", StringComparison.Ordinal)
            || text.Contains("Failed to initialize Platform", StringComparison.Ordinal))
            return $"The game window could not be opened on the display '{display}' (see the line above)";
        return null;
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
