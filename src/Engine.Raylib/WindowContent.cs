using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// Finds out whether the window keeps its pixels from one frame to the next, which no window library promises: each
/// frame ends by writing one of two near-black shades into the bottom-left pixel, in turn, and the next frame reads
/// it back before drawing; <see cref="KeptContentCheck"/> judges the reads.
/// </summary>
internal sealed class WindowContent
{
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    private static readonly Color[] shades = [new(8, 20, 13, 255), new(8, 20, 15, 255)];

    private readonly KeptContentCheck check = new();
    private int written = -1;
    private (int W, int H) size;
    private bool copied;

    /// <summary>
    /// The last frame went to the window as a copied box, not a swap: the back buffer was not handed over, so it
    /// holds that frame still, and nothing was marked.
    /// </summary>
    public void Copied() => copied = true;

    /// <summary>False stops trusting the window at once and for good.</summary>
    public bool Trusted { get; set; } = true;

    public bool Kept => check.Kept;

    public bool GivenUp => check.GivenUp;

    private static readonly unsafe delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels =
        (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)GlEntry.Function("glReadPixels");

    /// <summary>Reads the marked pixel, before anything is drawn; true when the window still shows the last frame.</summary>
    public unsafe bool Check(int w, int h)
    {
        if (!Trusted)
            check.GiveUp();
        if (GivenUp)
            return false;
        var ok = false;
        var resized = size != (w, h);
        var wasCopied = copied;
        copied = false;
        if (written >= 0 && !resized)
        {
            if (wasCopied)
                return check.Observe(true, resized);
            if (ReadPixels == null)
            {
                check.GiveUp();
                return false;
            }
            var pixel = stackalloc byte[4];
            ReadPixels(0, 0, 1, 1, Rgba, UnsignedByte, pixel);
            var expected = shades[written];
            ok = pixel[0] == expected.R && pixel[1] == expected.G && pixel[2] == expected.B;
        }
        return check.Observe(ok, resized);
    }

    /// <summary>Writes the next shade into the marked pixel, last in the frame.</summary>
    public void Mark(int w, int h)
    {
        if (GivenUp)
            return;
        written = written == 0 ? 1 : 0;
        size = (w, h);
        Raylib.DrawPixel(0, h - 1, shades[written]);
    }
}
