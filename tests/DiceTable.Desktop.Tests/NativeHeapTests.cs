using System.Runtime.InteropServices;
using DiceTable.Engine.RaylibBackend;

namespace DiceTable.Desktop.Tests;

/// <summary>Freed native blocks inside the heap, which the C library keeps, go back to the system when asked.</summary>
// It reads the process's resident memory, which tests running beside it would move.
[Collection(nameof(AloneInProcess))]
public class NativeHeapTests
{
    private static long ResidentBytes() => long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize;

    [Fact]
    public unsafe void Freed_blocks_below_a_live_one_give_their_pages_back()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Blocks small enough to come from the heap, one in eight kept, so the freed ones are holes between live
        // blocks that the C library does not trim on its own.
        const int count = 512, size = 64 * 1024;
        var blocks = new nint[count];
        for (var i = 0; i < count; i++)
        {
            blocks[i] = (nint)NativeMemory.Alloc(size);
            new Span<byte>((void*)blocks[i], size).Fill(1);
        }
        for (var i = 0; i < count; i++)
        {
            if (i % 8 != 7)
                NativeMemory.Free((void*)blocks[i]);
        }
        var before = ResidentBytes();

        Assert.True(NativeHeap.GiveBackFreePages());
        var returned = before - ResidentBytes();
        for (var i = 7; i < count; i += 8)
            NativeMemory.Free((void*)blocks[i]);

        Assert.True(returned > count / 8 * 7 * size / 2, $"only {returned} bytes went back");
    }
}
