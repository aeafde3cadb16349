namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// When each frame may end at a target rate: on a fixed beat of ticks one period apart, not one period after the
/// last frame's end. A frame that runs late then leaves the next one less to wait, so a few slow frames among
/// quicker ones still make the rate; a stall of more than <see cref="MaxBehind"/> periods starts a new beat from
/// now rather than hurry through the frames it missed.
/// </summary>
public sealed class FramePace
{
    /// <summary>How many periods the frames may run behind the beat and still catch up.</summary>
    public const int MaxBehind = 3;

    private double tick = double.NaN;
    private int fps;

    /// <summary>Seconds to wait before the frame ending at <paramref name="now"/> (seconds) may be shown; 0 runs uncapped.</summary>
    public double Wait(double now, int targetFps)
    {
        if (targetFps <= 0)
        {
            tick = double.NaN;
            return 0;
        }
        var period = 1.0 / targetFps;
        if (double.IsNaN(tick) || targetFps != fps)
        {
            fps = targetFps;
            tick = now;
            return 0;
        }
        tick += period;
        if (now - tick > MaxBehind * period)
            tick = now;
        return Math.Max(0, tick - now);
    }
}
