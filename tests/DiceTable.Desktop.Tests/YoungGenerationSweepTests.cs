namespace DiceTable.Desktop.Tests;

public class YoungGenerationSweepTests
{
    private static void Allocate(int bytes)
    {
        for (var i = 0; i < bytes / 1024; i++)
            GC.KeepAlive(new byte[1024]);
    }

    [Fact]
    public void Collects_once_the_threshold_is_allocated_and_not_before()
    {
        // The count is the process's: a threshold well above what other tests allocate in a moment.
        var sweep = new YoungGenerationSweep(16 << 20);
        Allocate(64 * 1024);
        var collections = GC.CollectionCount(0);
        Assert.False(sweep.Sweep());
        Assert.Equal(collections, GC.CollectionCount(0));

        Allocate(32 << 20);
        collections = GC.CollectionCount(0);
        Assert.True(sweep.Sweep());
        Assert.True(GC.CollectionCount(0) > collections);
        // Counted again from the sweep, not from the start.
        Assert.False(sweep.Sweep());
    }
}
