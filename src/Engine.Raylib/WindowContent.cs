using System.Runtime.InteropServices;
using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// Finds out whether the window keeps its pixels from one frame to the next, which no window library promises: each
/// frame ends by writing one of two near-black shades into the bottom-left pixel, in turn, and the next frame reads
/// it back before drawing. Seen right a few frames running, the window is trusted to keep what it shows; a wrong
/// read (a resize, a driver that swaps between buffers) stops that, and after a few of those it is given up for good.
/// </summary>
internal sealed partial class WindowContent
{
    private const int Confirmations = 3;
    private const int Failures = 5;
    private const int Probes = 30;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    private static readonly Color[] shades = [new(8, 20, 13, 255), new(8, 20, 15, 255)];

    private int written = -1;
    private int seen;
    private int failures;
    private int probes;
    private (int W, int H) size;

    /// <summary>False stops trusting the window at once and for good.</summary>
    public bool Trusted { get; set; } = true;

    public bool Kept { get; private set; }

    public bool GivenUp { get; private set; }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);

    /// <summary>Reads the marked pixel, before anything is drawn; true when the window still shows the last frame.</summary>
    public unsafe bool Check(int w, int h)
    {
        if (!Trusted)
        {
            Kept = false;
            GivenUp = true;
        }
        if (GivenUp)
            return false;
        var ok = false;
        var resized = size != (w, h);
        if (written >= 0 && !resized)
        {
            var pixel = stackalloc byte[4];
            try
            {
                ReadPixels(0, 0, 1, 1, Rgba, UnsignedByte, pixel);
                var expected = shades[written];
                ok = pixel[0] == expected.R && pixel[1] == expected.G && pixel[2] == expected.B;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                GivenUp = true;
                Kept = false;
                return false;
            }
        }
        if (ok)
        {
            seen++;
        }
        else
        {
            // A new size starts a new buffer: not the window's fault.
            if (Kept && !resized && ++failures >= Failures)
                GivenUp = true;
            seen = 0;
            Kept = false;
        }
        if (!Kept && seen >= Confirmations)
        {
            Kept = true;
            probes = 0;
        }
        else if (!Kept && !resized && ++probes > Probes)
        {
            GivenUp = true;
        }
        return ok && Kept;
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
