using System.Runtime.InteropServices;

namespace Pellmora.Desktop.Host;

/// <summary>
/// The C allocator's side of the game's memory. Pictures are painted or read into large native
/// buffers that are freed once uploaded; glibc's malloc would otherwise keep those freed pages
/// (it raises its "big block" threshold after each one is freed, so later ones land in heaps it
/// never hands back). Both calls are best effort: on a system without glibc they do nothing.
/// </summary>
public static class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;

    /// <summary>
    /// How many heaps (arenas) the C allocator may keep for the process's threads. glibc gives
    /// each new thread that allocates a heap of its own, up to eight per core: the window's
    /// sixty threads (the runtime's, the thread pool's, the rasteriser's) would each keep some
    /// pages of theirs, partly free, that no other thread can reuse. The runtime's own threads,
    /// started before the game's code runs, already have a few heaps (five or six here), so in
    /// practice the threads started later share those: about a megabyte less at 15 s, with the
    /// starts and the draw figure as before.
    /// </summary>
    public const int Arenas = 2;

    /// <summary>
    /// Caps the number of the C allocator's heaps at <see cref="Arenas"/>; call first thing, before
    /// the window and the workers start their threads. Null when done, else why it was not (not
    /// glibc: another allocator has its own rules, and nothing is changed).
    /// </summary>
    public static string? LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return "not Linux";
        try
        {
            // Only glibc has this call; musl and others would take mallopt's numbers otherwise.
            _ = gnu_get_libc_version();
            return mallopt(M_ARENA_MAX, Arenas) == 1 ? null : "the C library refused the setting";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "not the GNU C library";
        }
    }

    /// <summary>Blocks of this size and more get pages of their own, returned to the system when freed.</summary>
    public const int OwnPagesFrom = 256 * 1024;

    /// <summary>Fixes the threshold for blocks with pages of their own (call before the big buffers are made).</summary>
    public static void KeepBigBlocksSeparate()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(M_MMAP_THRESHOLD, OwnPagesFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Collects the managed heap and gives the C heaps' free pages back to the system.</summary>
    public static void GiveBackUnused()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int malloc_trim(nuint pad);

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr gnu_get_libc_version();
}
