using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// The end of a drawn frame as the window library's own makes it, after the frame is on the window: the wait for
/// the target rate, the events taken, and the screenshot key. The renderer shows each frame its own way (a swap, a
/// copied box, or nothing when nothing changed), so it cannot end frames with the library's, which always swaps.
/// </summary>
internal sealed class FrameEnd
{
    private double last = double.NaN;
    private int screenshots;

    public int TargetFps { get; set; }

    public void Finish()
    {
        // As the library times it: from the end of the last frame's wait, so time spent between frames counts too.
        var now = Raylib.GetTime();
        if (TargetFps > 0 && !double.IsNaN(last))
        {
            var left = (1.0 / TargetFps) - (now - last);
            if (left > 0)
            {
                Raylib.WaitTime(left);
                now = Raylib.GetTime();
            }
        }
        last = now;
        Raylib.PollInputEvents();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            Raylib.TakeScreenshot($"screenshot{screenshots++:D3}.png");
    }
}
