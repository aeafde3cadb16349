using DiceTable.Desktop;
using DiceTable.Engine;

namespace DiceTable.Desktop.Tests;

/// <summary>What the program does after every frame must not allocate while the window stands still.</summary>
public class IdleFrameTests
{
    [Fact]
    public void Watching_a_still_window_every_frame_allocates_nothing()
    {
        var config = Shipped.Config;
        var saver = new WindowStateSaver(new MemorySettingsStore(), config, new GameLog());
        var still = new WindowState(540, 960, 10, 20, false);
        saver.Opened(still);
        var t = TimeSpan.FromSeconds(1);
        saver.Observe(new WindowState(540, 960, 10, 20, false), t);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            t += TimeSpan.FromMilliseconds(16);
            // Made afresh each frame, as the program reads it from the window.
            saver.Observe(new WindowState(540, 960, 10, 20, false), t);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
