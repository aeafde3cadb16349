using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// The end of a drawn frame, after the frame is on the window: the wait for the target rate, the events taken, and
/// the screenshot key, as the window library's own end has them. The renderer shows each frame its own way (a swap,
/// a copied box, or nothing when nothing changed), so it cannot end frames with the library's, which always swaps.
/// </summary>
internal sealed class FrameEnd
{
    private readonly FramePace pace = new();
    private int screenshots;

    public int TargetFps { get; set; }

    public void Finish()
    {
        // Timed from the beat, not from this frame's start, so time spent between frames counts too.
        var wait = pace.Wait(Raylib.GetTime(), TargetFps);
        if (wait > 0)
            Raylib.WaitTime(wait);
        Raylib.PollInputEvents();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            Raylib.TakeScreenshot($"screenshot{screenshots++:D3}.png");
    }
}
