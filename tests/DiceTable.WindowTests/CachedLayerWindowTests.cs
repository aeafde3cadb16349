using System.Numerics;
using DiceTable.Engine;
using Raylib_cs;

namespace DiceTable.WindowTests;

/// <summary>
/// The window is mostly a cached layer, brought up to date only where still pictures change and patched tile by
/// tile where pictures move beneath others. Every frame must still look exactly as if everything had been drawn anew.
/// </summary>
public class CachedLayerWindowTests
{
    /// <summary>Pixels that differ by more than a rounding step in any channel, and the first of them.</summary>
    internal static unsafe (int Count, Vector2 First) Differences(Image a, Image b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        var count = 0;
        var first = new Vector2(-1);
        for (var i = 0; i < a.Width * a.Height; i++)
        {
            for (var ch = 0; ch < 3; ch++)
            {
                if (Math.Abs(pa[(i * 4) + ch] - pb[(i * 4) + ch]) > 2)
                {
                    if (count++ == 0)
                        first = new Vector2(i % a.Width, i / a.Width);
                    break;
                }
            }
        }
        return (count, first);
    }

    /// <summary>Runs the frames of each moment in turn, and checks the window after each against a frame drawn anew.</summary>
    private static void AssertEachSameAsDrawnAnew(WindowedTable table, params (int Frames, string Moment)[] moments)
    {
        foreach (var (frames, moment) in moments)
        {
            table.Host.Run(table.Game, frames);
            AssertSameAsDrawnAnew(table, moment);
        }
    }

    internal static void AssertSameAsDrawnAnew(WindowedTable table, string moment)
    {
        var renderer = table.Host.Renderer;
        var cached = Raylib.LoadImageFromScreen();
        renderer.Cached = false;
        renderer.DrawFrame(table.Game);
        var anew = Raylib.LoadImageFromScreen();
        renderer.Cached = true;
        var (count, first) = Differences(cached, anew);
        Raylib.UnloadImage(cached);
        Raylib.UnloadImage(anew);
        Assert.True(count == 0, $"{moment}: {count} pixels differ from a frame drawn anew, the first at {first}");
    }

    /// <summary>
    /// Both ways of keeping the still pictures: the window's own pixels (Xvfb keeps them), and the cached layer. A
    /// lone rasteriser thread makes the lid's copy pay; many make drawing it cheaper than the strips of a small move.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 4096)]
    [InlineData(false, 1)]
    public void Through_a_throw_every_frame_matches_one_drawn_anew(bool keepContent, int rasterThreads)
    {
        using var table = new WindowedTable("Dice Table cache test", 5);
        var (host, game) = (table.Host, table.Game);
        host.Renderer.KeepContent = keepContent;
        host.Renderer.RasterThreads = rasterThreads;
        host.Renderer.HeldAfter = 0;
        host.Run(game, 30);
        Assert.Equal(keepContent, host.Renderer.KeepsContent);
        AssertSameAsDrawnAnew(table, "at rest");
        Assert.Contains(Enumerable.Range(0, host.Renderer.Frame.Count), i => host.Renderer.Frame[i].Layer == DrawLayer.Beneath);

        game.Find("ShakeButton")!.RequireComponent<UiButton>().Click();
        AssertEachSameAsDrawnAnew(table, (5, "shaking"), (25, "mid-shake"), (40, "settled"));
        // The lid moves by whole pixels: a kept window moves its own pixels of it instead of drawing them.
        Assert.Equal(keepContent && rasterThreads == 1, host.Renderer.MovedPixels > 0);
        // What lies under the shaker, within the rim's box, is copied from the held layer in a kept window.
        Assert.Equal(keepContent, host.Renderer.HeldPixels > 0);
        var partial = host.Renderer.PartialRecomposes;
        game.Find("OpenButton")!.RequireComponent<UiButton>().Click();
        AssertEachSameAsDrawnAnew(table, (3, "opening"), (20, "lid sliding"), (60, "open"));
        Assert.True(host.Renderer.PartialRecomposes > partial, "the open changed the layer only in parts");
        Assert.Equal(keepContent, host.Renderer.KeepsContent);
    }

    /// <summary>
    /// The layer held under the shaker is made a while after the first shake, not during it, and made again when a
    /// picture it holds changes: a throw after the rim is tinted shows the new rim under the moving shaker, not the
    /// one held from the throw before.
    /// </summary>
    [Fact]
    public void A_picture_changed_beneath_the_shaker_is_not_copied_as_it_was()
    {
        using var table = new WindowedTable("Dice Table held test", 11);
        var (host, game) = (table.Host, table.Game);
        host.Renderer.RasterThreads = 1;
        host.Renderer.HeldAfter = 1.5;
        host.Run(game, 30);
        game.Find("ShakeButton")!.RequireComponent<UiButton>().Click();
        host.Run(game, 40);
        Assert.Equal(0, host.Renderer.HeldMade);
        game.Find("OpenButton")!.RequireComponent<UiButton>().Click();
        host.Run(game, 100);
        Assert.Equal(1, host.Renderer.HeldMade);
        AssertSameAsDrawnAnew(table, "open");

        game.Find("Rim")!.RequireComponent<UiImage>().Color = new Color32(200, 230, 255, 255);
        host.Run(game, 2);
        var copied = host.Renderer.HeldPixels;
        game.Find("ShakeButton")!.RequireComponent<UiButton>().Click();
        AssertEachSameAsDrawnAnew(table, (8, "lid sliding over the tinted rim"), (20, "shaking over it"));
        Assert.Equal(1, host.Renderer.HeldMade);
        AssertEachSameAsDrawnAnew(table, (100, "shaken"));
        Assert.Equal(2, host.Renderer.HeldMade);
        game.Find("OpenButton")!.RequireComponent<UiButton>().Click();
        AssertEachSameAsDrawnAnew(table, (6, "lid sliding away over the tinted rim"));
        Assert.True(host.Renderer.HeldPixels > copied, "the open copied from the held layer");
    }

    /// <summary>
    /// Off the design's own proportions the table is letterboxed at a zoom that puts picture edges between pixels,
    /// and a wide window lays the table out sideways: the pieces that opaque pictures hide must still match.
    /// </summary>
    [Theory]
    [InlineData(601, 1000, true)]
    [InlineData(1000, 620, true)]
    [InlineData(1000, 620, false)]
    public void Letterboxed_and_wide_every_frame_of_a_throw_matches_one_drawn_anew(int width, int height, bool keepContent)
    {
        using var table = new WindowedTable("Dice Table cover test", 9, width, height);
        var (host, game) = (table.Host, table.Game);
        host.Renderer.KeepContent = keepContent;
        host.Run(game, 30);
        Assert.Equal(keepContent, host.Renderer.KeepsContent);
        game.Find("ShakeButton")!.RequireComponent<UiButton>().Click();
        AssertEachSameAsDrawnAnew(table, (4, "lid sliding over"), (12, "shaking"), (30, "shaken"));
        game.Find("OpenButton")!.RequireComponent<UiButton>().Click();
        AssertEachSameAsDrawnAnew(table, (6, "lid sliding away"), (40, "open"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_idle_frame_in_a_real_window_allocates_nothing(bool keepContent)
    {
        using var table = new WindowedTable("Dice Table idle test", 3);
        var (host, game) = (table.Host, table.Game);
        host.Renderer.KeepContent = keepContent;
        host.Run(game, 90);
        // Counted between the ends of the first and the last frame: the loop's own start is not a frame.
        long first = 0, last = 0, frames = 0;
        void Count(long frame)
        {
            last = GC.GetAllocatedBytesForCurrentThread();
            if (frames++ == 0)
                first = last;
        }
        host.FrameDrawn += Count;
        host.Run(game, 241);
        host.FrameDrawn -= Count;
        Assert.Equal(0, last - first);
    }
}
