using DiceTable.Engine.RaylibBackend;

namespace DiceTable.Desktop.Tests;

/// <summary>
/// A window wrongly taken to keep its pixels shows stale pictures; one wrongly given up only costs speed. The reads
/// must decide which it is.
/// </summary>
public class KeptContentCheckTests
{
    private static int FramesUntilKept(KeptContentCheck check, int limit = 100)
    {
        for (var i = 1; i <= limit; i++)
        {
            if (check.Observe(matched: true, resized: false))
                return i;
        }
        return -1;
    }

    [Fact]
    public void A_window_is_trusted_after_three_right_reads_and_distrusted_at_the_first_wrong_one()
    {
        var check = new KeptContentCheck();
        Assert.False(check.Observe(matched: true, resized: false));
        Assert.False(check.Observe(matched: true, resized: false));
        Assert.True(check.Observe(matched: true, resized: false));

        Assert.False(check.Observe(matched: false, resized: false));
        Assert.False(check.Kept);
        Assert.Equal(KeptContentCheck.Confirmations, FramesUntilKept(check));
    }

    /// <summary>Wrong reads: garbage, or a driver that swaps between two buffers, so every other read looks right.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_that_never_confirms_is_given_up_for_good(bool everyOther)
    {
        var check = new KeptContentCheck();
        for (var i = 0; i < KeptContentCheck.Probes + 1; i++)
            Assert.False(check.Observe(matched: everyOther && i % 2 == 0, resized: false));
        Assert.True(check.GivenUp);
        Assert.Equal(-1, FramesUntilKept(check));
    }

    [Fact]
    public void Repeated_wrong_reads_once_trusted_give_the_window_up()
    {
        var check = new KeptContentCheck();
        for (var failure = 1; failure <= KeptContentCheck.Failures; failure++)
        {
            Assert.Equal(KeptContentCheck.Confirmations, FramesUntilKept(check));
            check.Observe(matched: false, resized: false);
            Assert.Equal(failure == KeptContentCheck.Failures, check.GivenUp);
        }
    }

    [Fact]
    public void Resizing_is_not_held_against_the_window()
    {
        var check = new KeptContentCheck();
        // Resized again and again, each time after it was trusted again.
        for (var i = 0; i < 2 * KeptContentCheck.Failures; i++)
        {
            Assert.Equal(KeptContentCheck.Confirmations, FramesUntilKept(check));
            Assert.False(check.Observe(matched: false, resized: true));
        }
        // Dragged for a long while: a new size every frame.
        for (var i = 0; i < 10 * KeptContentCheck.Probes; i++)
            Assert.False(check.Observe(matched: false, resized: true));
        Assert.False(check.GivenUp);
        Assert.Equal(KeptContentCheck.Confirmations, FramesUntilKept(check));
    }
}
