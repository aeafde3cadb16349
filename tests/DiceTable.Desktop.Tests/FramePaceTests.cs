using DiceTable.Engine.RaylibBackend;

namespace DiceTable.Desktop.Tests;

/// <summary>Frames end on a fixed beat: a late frame is made up by the next ones, a stall is not hurried through.</summary>
public class FramePaceTests
{
    private const double Period = 1.0 / 60;

    /// <summary>Ends frames that each take the given seconds of work; returns when each one ended.</summary>
    private static double[] Run(FramePace pace, params double[] work)
    {
        var now = 0.0;
        var ends = new double[work.Length];
        for (var i = 0; i < work.Length; i++)
        {
            now += work[i];
            now += pace.Wait(now, 60);
            ends[i] = now;
        }
        return ends;
    }

    [Fact]
    public void Quick_frames_end_one_period_apart()
    {
        var ends = Run(new FramePace(), 0.002, 0.004, 0.001, 0.010, 0.003);
        for (var i = 1; i < ends.Length; i++)
            Assert.Equal(Period, ends[i] - ends[i - 1], 9);
    }

    [Fact]
    public void A_late_frame_is_made_up_by_the_next_so_the_rate_holds()
    {
        // The third frame takes 24 ms: the fourth waits less, and the fifth is back on the beat.
        var ends = Run(new FramePace(), 0.005, 0.005, 0.024, 0.005, 0.005);
        Assert.Equal(ends[1] + 0.024, ends[2], 9);
        Assert.Equal(ends[0] + (3 * Period), ends[3], 9);
        Assert.Equal(ends[0] + (4 * Period), ends[4], 9);
    }

    [Fact]
    public void After_a_stall_the_beat_starts_again_instead_of_frames_back_to_back()
    {
        var ends = Run(new FramePace(), 0.005, 0.5, 0.005, 0.005);
        Assert.Equal(ends[1] + Period, ends[2], 9);
        Assert.Equal(ends[2] + Period, ends[3], 9);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void A_new_rate_starts_its_own_beat(int next)
    {
        var pace = new FramePace();
        Assert.Equal(0, pace.Wait(0.0, 60));
        Assert.Equal(Period - 0.004, pace.Wait(0.004, 60), 9);
        Assert.Equal(0, pace.Wait(0.5, next));
        if (next > 0)
            Assert.Equal((1.0 / next) - 0.01, pace.Wait(0.51, next), 9);
    }
}
