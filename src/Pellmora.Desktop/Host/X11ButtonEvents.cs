using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pellmora.Desktop.Host;

/// <summary>
/// Every press and release of the left mouse button, in order, as the X server sends them.
/// Raylib keeps only the button's state at the end of each frame, so a quick click or a touchpad
/// tap (press and release both within one frame) would never be seen as a press. Xlib lets a
/// program add its own step to the conversion of incoming events (XESetWireToEvent); the window's
/// own display connection is the one of the current GLX context. Our step lets Xlib convert the event
/// as before, notes the button event, and hands it on unchanged, so Raylib sees what it always saw.
/// Where there is no such connection (no GLX context, not X11), <see cref="Install"/> says so and the
/// host samples Raylib's state as before.
/// </summary>
public static unsafe class X11ButtonEvents
{
    private const int ButtonPress = 4, ButtonRelease = 5;
    private const uint LeftButton = 1;

    // The fields of Xlib's button event that are read, at their places on a 64-bit system:
    // int type; unsigned long serial; Bool send_event; Display*; Window window, root, subwindow;
    // Time time; int x, y, x_root, y_root; unsigned state, button.
    private const int TypeOffset = 0, XOffset = 64, YOffset = 68, ButtonOffset = 84;

    private static readonly object Gate = new();
    private static readonly List<(bool Down, int X, int Y)> Pending = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int> _pressBefore;
    private static delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int> _releaseBefore;

    /// <summary>True once the events are being recorded.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Starts recording on the display of the window just opened; null when it did, otherwise why not.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return "not a 64-bit X11 system";
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero) return "the window has no GLX context on an X display";
            delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int> step = &OnWireToEvent;
            _pressBefore = XESetWireToEvent(display, ButtonPress, step);
            _releaseBefore = XESetWireToEvent(display, ButtonRelease, step);
            if (_pressBefore == null || _releaseBefore == null)
            {
                // Put back what was there (Xlib always has a converter, so this should not happen).
                if (_pressBefore != null) XESetWireToEvent(display, ButtonPress, _pressBefore);
                if (_releaseBefore != null) XESetWireToEvent(display, ButtonRelease, _releaseBefore);
                return "Xlib has no converter for button events";
            }
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 or GLX library is missing (" + e.Message + ")";
        }
    }

    /// <summary>The presses and releases since the last call, oldest first, in window pixels.</summary>
    public static IReadOnlyList<(bool Down, Vector2 Position)> Take()
    {
        lock (Gate)
        {
            // Most frames have no click: nothing is made for them.
            if (Pending.Count == 0) return Array.Empty<(bool, Vector2)>();
            var list = new (bool Down, Vector2 Position)[Pending.Count];
            for (int i = 0; i < list.Length; i++) list[i] = (Pending[i].Down, new Vector2(Pending[i].X, Pending[i].Y));
            Pending.Clear();
            return list;
        }
    }

    /// <summary>The bytes of a button event that are read (Xlib's event union is larger still).</summary>
    internal const int ButtonEventSize = 96;

    /// <summary>Reads one converted event (kept apart so that tests can feed it a made-up event).</summary>
    internal static void Note(ReadOnlySpan<byte> xevent)
    {
        int type = BitConverter.ToInt32(xevent[TypeOffset..]);
        if (type != ButtonPress && type != ButtonRelease) return;
        if (BitConverter.ToUInt32(xevent[ButtonOffset..]) != LeftButton) return;
        lock (Gate)
        {
            // A window that is not read for a long time must not gather events without bound.
            if (Pending.Count >= 256) Pending.RemoveAt(0);
            Pending.Add((type == ButtonPress, BitConverter.ToInt32(xevent[XOffset..]), BitConverter.ToInt32(xevent[YOffset..])));
        }
    }

    /// <summary>Offsets of the fields <see cref="Note"/> reads, for tests that build an event.</summary>
    internal static (int Type, int X, int Y, int Button) Offsets => (TypeOffset, XOffset, YOffset, ButtonOffset);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnWireToEvent(IntPtr display, byte* xevent, IntPtr wire)
    {
        // The wire event's first byte is its type (the top bit marks an event sent by a client).
        int type = *(byte*)wire & 0x7f;
        var before = type == ButtonPress ? _pressBefore : _releaseBefore;
        int converted = before(display, xevent, wire);
        if (converted != 0)
        {
            try { Note(new ReadOnlySpan<byte>(xevent, ButtonEventSize)); }
            catch { /* never let an exception cross into Xlib */ }
        }
        return converted;
    }

    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libX11.so.6")]
    private static extern delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int> XESetWireToEvent(
        IntPtr display, int eventNumber, delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int> proc);
}
