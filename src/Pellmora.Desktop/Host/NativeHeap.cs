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
}
