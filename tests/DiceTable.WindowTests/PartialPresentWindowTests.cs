/*
 * Plays throws in a real X11 window and compares what the display shows with the frame the
 * renderer drew. AssertScreenShowsFrame runs some frames, makes sure that at least one went out as
 * boxes, and has ScreenDifferences read both images before another frame is drawn. The display is
 * read through libX11 and not through Raylib, whose screen image is the drawn frame itself and
 * could not reveal a box that was missed.
 */
using System.Runtime.InteropServices;
using DiceTable.Engine;
using Raylib_cs;

namespace DiceTable.WindowTests;

/// <summary>
/// Frames that kept their pixels go to the window only as boxes of what they changed. What the display shows, read
/// from the screen itself, must be what the renderer drew, every pixel of it.
/// </summary>
public partial class PartialPresentWindowTests
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint OpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultRootWindow")]
    private static partial nint RootWindow(nint display);

    /// <summary>
    /// Returns an image that the caller owns and must release with DestroyImage.
    /// </summary>
    [LibraryImport("libX11.so.6", EntryPoint = "XGetImage")]
    private static partial nint GetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [LibraryImport("libX11.so.6", EntryPoint = "XGetPixel")]
    private static partial nuint GetPixel(nint image, int x, int y);

    [LibraryImport("libX11.so.6", EntryPoint = "XDestroyImage")]
    private static partial int DestroyImage(nint image);

    private const int ZPixmap = 2;

    /// <summary>Pixels where the screen, at the window's place, differs from the frame the renderer holds.</summary>
    private static unsafe (int Count, (int X, int Y) First) ScreenDifferences()
    {
        var held = Raylib.LoadImageFromScreen();
        var at = Raylib.GetWindowPosition();
        // A null name opens the display named by the DISPLAY environment variable.
        var display = OpenDisplay(0);
        Assert.NotEqual(0, display);
        // Taken from the root window at the window's position, so it holds what is really on
        // screen; the rectangle must lie wholly within the display. All planes are asked for, to
        // get every colour bit.
        var shown = GetImage(display, RootWindow(display), (int)at.X, (int)at.Y, (uint)held.Width, (uint)held.Height, nuint.MaxValue, ZPixmap);
        Assert.NotEqual(0, shown);
        var p = (byte*)held.Data;
        var count = 0;
        var first = (-1, -1);
        for (var y = 0; y < held.Height; y++)
        {
            for (var x = 0; x < held.Width; x++)
            {
                var rgb = GetPixel(shown, x, y);
                var i = ((y * held.Width) + x) * 4;
                // Raylib's bytes run red, green, blue, alpha, while the X pixel is read with red
                // in bits 16 to 23, green in 8 to 15 and blue in 0 to 7. A difference of up to 2
                // in a channel passes as rounding.
                if (Math.Abs(p[i] - (int)((rgb >> 16) & 0xFF)) > 2 || Math.Abs(p[i + 1] - (int)((rgb >> 8) & 0xFF)) > 2 || Math.Abs(p[i + 2] - (int)(rgb & 0xFF)) > 2)
                {
                    if (count++ == 0)
                        first = (x, y);
                }
            }
        }
        DestroyImage(shown);
        CloseDisplay(display);
        Raylib.UnloadImage(held);
        return (count, first);
    }

    private static void AssertScreenShowsFrame(WindowedTable table, int frames, string moment)
    {
        // The count must rise during these frames. If they had all been swapped whole, the
        // comparison would pass without testing the boxes.
        var copied = table.Host.Renderer.CopiedFrames;
        table.Host.Run(table.Game, frames);
        Assert.True(table.Host.Renderer.CopiedFrames > copied, $"{moment}: no frame went to the window as boxes");
        var (count, first) = ScreenDifferences();
        Assert.True(count == 0, $"{moment}: the screen differs from the drawn frame at {count} pixels, the first at {first}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 620)]
    [InlineData(1280, 720)]
    public void Through_a_throw_the_screen_shows_every_pixel_drawn(int width, int height)
    {
        using var table = new WindowedTable("Dice Table present test", 7, width, height);
        var (host, game) = (table.Host, table.Game);
        // Never swapped whole once under way: a swap would put right what the boxes missed.
        host.Renderer.WholeEvery = double.PositiveInfinity;
        // Lets the start-up frames go by first, so that the check at rest begins on a settled
        // table.
        host.Run(game, 30);
        AssertScreenShowsFrame(table, 20, "at rest");
        game.Find("ShakeButton")!.RequireComponent<UiButton>().Click();
        AssertScreenShowsFrame(table, 8, "lid sliding over");
        AssertScreenShowsFrame(table, 30, "shaken");
        game.Find("OpenButton")!.RequireComponent<UiButton>().Click();
        AssertScreenShowsFrame(table, 6, "lid sliding away");
        AssertScreenShowsFrame(table, 40, "open");
    }
}
