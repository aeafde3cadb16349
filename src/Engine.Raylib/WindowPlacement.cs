namespace DiceTable.Engine.RaylibBackend;

/// <summary>Where a restored window goes, so a place saved on a monitor that is gone never hides it.</summary>
public static class WindowPlacement
{
    /// <summary>
    /// The window moved wholly onto the monitor it overlaps most (or the nearest one when it overlaps none), and
    /// shrunk to fit that monitor but never below the minimum size. With no monitor reported it is left as it is.
    /// </summary>
    public static ScreenRect OnScreen(ScreenRect window, IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
            return window;
        var best = MonitorOf(window, monitors);
        var w = Math.Max(Math.Min(window.Width, best.Width), minWidth);
        var h = Math.Max(Math.Min(window.Height, best.Height), minHeight);
        var x = Math.Clamp(window.X, best.X, Math.Max(best.X, best.X + best.Width - w));
        var y = Math.Clamp(window.Y, best.Y, Math.Max(best.Y, best.Y + best.Height - h));
        return new ScreenRect(x, y, w, h);
    }

    /// <summary>
    /// Where a window of this size goes to sit centred on the monitor that <paramref name="now"/> is on; with no
    /// monitor reported it stays where it is.
    /// </summary>
    public static (int X, int Y) Centred(int width, int height, ScreenRect now, IReadOnlyList<ScreenRect> monitors)
    {
        if (monitors.Count == 0)
            return (now.X, now.Y);
        var m = MonitorOf(now, monitors);
        return (m.X + Math.Max(0, (m.Width - width) / 2), m.Y + Math.Max(0, (m.Height - height) / 2));
    }

    // The monitor a window overlaps most, or the nearest when it overlaps none.
    private static ScreenRect MonitorOf(ScreenRect window, IReadOnlyList<ScreenRect> monitors)
    {
        var best = monitors[0];
        foreach (var m in monitors)
        {
            var better = m.Overlap(window) > best.Overlap(window)
                || (best.Overlap(window) == 0 && m.Overlap(window) == 0 && m.DistanceSquaredTo(window) < best.DistanceSquaredTo(window));
            if (better)
                best = m;
        }
        return best;
    }

    /// <summary>A window size no smaller than the minimum, for a window the player resized below it.</summary>
    public static (int Width, int Height) AtLeast(int width, int height, int minWidth, int minHeight)
        => (Math.Max(width, minWidth), Math.Max(height, minHeight));
}
