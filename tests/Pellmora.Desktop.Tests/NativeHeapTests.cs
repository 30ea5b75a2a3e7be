using System.Runtime.InteropServices;
using Pellmora.Desktop.Host;
using Xunit;

namespace Pellmora.Desktop.Tests;

/// <summary>
/// The process's resident size is the measure here, so nothing else may allocate or free while a
/// test runs: the collection runs alone.
/// </summary>
[CollectionDefinition(nameof(NativeHeapTests), DisableParallelization = true)]
public sealed class NativeHeapCollection { }

[Collection(nameof(NativeHeapTests))]
public sealed class NativeHeapTests
{
    private static long ResidentKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return 0;
    }

    [Fact]
    public void Freed_heap_blocks_lying_between_live_ones_are_given_back_to_the_system()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Blocks small enough to live in the C heap, written so that their pages are resident; every
        // eighth stays live, so that the freed ones lie between live ones and the heap cannot
        // simply shrink from its top.
        const int count = 240, size = 192 * 1024;
        Assert.True(size < NativeHeap.OwnPagesFrom);
        var ones = new byte[size];
        Array.Fill(ones, (byte)1);
        var blocks = new nint[count];
        for (int i = 0; i < count; i++)
        {
            blocks[i] = Marshal.AllocHGlobal(size);
            Marshal.Copy(ones, 0, blocks[i], size);
        }
        long held = ResidentKb();
        for (int i = 0; i < count; i++)
            if (i % 8 != 7) Marshal.FreeHGlobal(blocks[i]);
        NativeHeap.GiveBackUnused();
        long after = ResidentKb();
        for (int i = 7; i < count; i += 8) Marshal.FreeHGlobal(blocks[i]);
        // 39 MB were freed; at least two thirds of it must have left the process.
        Assert.True(held - after > count * 7 / 8 * size / 1024 * 2 / 3, $"resident {held} kB while held, {after} kB after giving back");
    }

    [Fact]
    public void Both_calls_are_safe_to_repeat()
    {
        NativeHeap.KeepBigBlocksSeparate();
        NativeHeap.KeepBigBlocksSeparate();
        NativeHeap.GiveBackUnused();
        NativeHeap.GiveBackUnused();
    }

    [Fact]
    public void The_number_of_heaps_is_capped_where_the_C_library_is_glibc_and_left_alone_elsewhere()
    {
        var problem = NativeHeap.LimitArenas();
        bool glibc = OperatingSystem.IsLinux() && File.ReadLines("/proc/self/maps").Any(l => l.Contains("/libc.so.6", StringComparison.Ordinal));
        if (glibc) Assert.Null(problem);
        else Assert.False(string.IsNullOrEmpty(problem));
        // Asking again changes nothing.
        Assert.Equal(problem, NativeHeap.LimitArenas());
        // Threads started afterwards still allocate and free as before.
        var blocks = new nint[8];
        Parallel.For(0, blocks.Length, i =>
        {
            blocks[i] = Marshal.AllocHGlobal(4096);
            Marshal.WriteByte(blocks[i], 4095, 7);
        });
        foreach (var b in blocks)
        {
            Assert.Equal(7, Marshal.ReadByte(b, 4095));
            Marshal.FreeHGlobal(b);
        }
    }
}
