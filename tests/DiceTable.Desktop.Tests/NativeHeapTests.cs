using System.Runtime.InteropServices;
using DiceTable.Engine.RaylibBackend;

namespace DiceTable.Desktop.Tests;

/// <summary>Large native blocks keep a mapping of their own, so freeing one gives its pages back.</summary>
public class NativeHeapTests
{
    // The C library marks a block that has a mapping of its own in the size word just before it.
    private static unsafe bool HasOwnMapping(void* block) => (((nuint*)block)[-1] & 2) != 0;

    [Fact]
    public unsafe void After_a_larger_block_is_freed_a_large_block_still_gets_a_mapping_of_its_own()
    {
        Assert.True(NativeHeap.ReturnLargeBlocks());
        // Left to itself the C library would now serve blocks up to this size from its heaps.
        NativeMemory.Free(NativeMemory.Alloc(8 << 20));

        var large = NativeMemory.Alloc(NativeHeap.LargeBlockBytes * 4);
        var small = NativeMemory.Alloc(1024);
        var (largeMapped, smallMapped) = (HasOwnMapping(large), HasOwnMapping(small));
        NativeMemory.Free(large);
        NativeMemory.Free(small);

        Assert.True(largeMapped, "a large block was served from the heap");
        Assert.False(smallMapped, "the check takes every block for one with its own mapping");
    }
}
