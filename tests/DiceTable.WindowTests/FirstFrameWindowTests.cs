using DiceTable.Art;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
using Raylib_cs;

namespace DiceTable.WindowTests;

/// <summary>The window appears with the table on it, and the pictures on the device leave no copy behind.</summary>
public class FirstFrameWindowTests
{
    [Fact]
    public void The_window_is_shown_only_with_its_first_frame_and_uploaded_pictures_let_go_of_their_pixels()
    {
        using var table = new WindowedTable("Dice Table first frame test", 3);
        var (host, game, pictures) = (table.Host, table.Game, table.Pictures);

        Assert.True(Raylib.IsWindowHidden(), "the window is on screen before anything is drawn in it");
        var tapAlpha = DrawFirstFrame(table);
        Assert.False(Raylib.IsWindowHidden(), "the window stayed hidden after its first frame");
        // The first frame shows the table as it begins, its parts loaded: the bowl's tap area is see-through.
        Assert.Equal((byte)0, tapAlpha);

        host.Run(game, 3);
        var felt = pictures.Felt.Texture;
        Assert.False(felt.HasPixels, "the felt kept its pixels after it was uploaded");
        // Still readable: painted again on demand, the same as at start-up.
        var painted = new Pictures(720, 1280).Felt.Texture;
        Assert.Equal(painted.GetPixel(30, 640), felt.GetPixel(30, 640));
    }

    /// <summary>Draws the window's first frame; returns the bowl's tap area's alpha as that frame drew it.</summary>
    private static byte? DrawFirstFrame(WindowedTable table)
    {
        byte? tapAlpha = null;
        void First(long frame)
        {
            if (frame == 1)
                tapAlpha = table.Game.Find("BowlTap")?.GetComponent<UiImage>()?.Color.A;
        }
        table.Host.FrameDrawn += First;
        table.Host.Run(table.Game, 1);
        table.Host.FrameDrawn -= First;
        return tapAlpha;
    }

    [Fact]
    public void Pictures_the_first_frame_does_not_show_go_on_the_device_on_demand_and_draw_the_same()
    {
        using var table = new WindowedTable("Dice Table upload test", 4);
        var (host, game, pictures) = (table.Host, table.Game, table.Pictures);
        host.Run(game, 2);
        for (var wait = 0; !pictures.PaintedAhead && wait < 500; wait++)
            Thread.Sleep(10);
        var lid = pictures.Lids[0].Texture;
        Assert.True(lid.HasPixels, "the lid was drawn at rest: pick a picture the table does not show yet");

        host.Renderer.QueueUpload(pictures.Textures);
        var frames = 0;
        while (host.Renderer.UploadNext())
        {
            host.Run(game, 1);
            Assert.True(++frames < 200, "the queued pictures never all went on the device");
        }
        Assert.All(pictures.Textures, t => Assert.False(t.HasPixels, $"{t.Name} kept its pixels"));

        game.Find("ShakeButton")!.RequireComponent<UiButton>().Click();
        host.Run(game, 20);
        CachedLayerWindowTests.AssertSameAsDrawnAnew(table, "the lid over the bowl");
    }

    /// <summary>
    /// A launch takes the game's first steps beside the window's start-up. The window then shows those steps' frame
    /// first, not a later one, when it has the size they laid out for; when it got another, the game steps once more
    /// and lays out for the size it got. Either way the first frame shows the table as it begins.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Steps_taken_while_the_window_opens_give_its_first_frame(bool resized)
    {
        // The glyphs are rasterised ahead only once the font search is over; the window is made after, on one thread.
        await FontLocator.Search;
        using var table = new WindowedTable("Dice Table stepped ahead test", 3, steppedAhead: true);
        var (host, game) = (table.Host, table.Game);
        var ahead = game.Time.Frame;
        Assert.True(ahead > 0, "no step was taken ahead");
        if (resized)
            host.Place(new ScreenRect(0, 0, 1280, 720));
        Assert.True(Raylib.IsWindowHidden(), "the window is on screen before anything is drawn in it");
        var tapAlpha = DrawFirstFrame(table);

        Assert.Equal(ahead + (resized ? 1 : 0), game.Time.Frame);
        Assert.Equal((byte)0, tapAlpha);
        Assert.Equal(resized, game.DesignSize.X > game.DesignSize.Y);
        // Laid out for the size it got, the first frame takes the glyphs rasterised beside the window's start-up.
        Assert.True(resized || host.Renderer.GlyphSizesRasterisedHere == 0, "the first frame rasterised glyphs made ahead again");
        CachedLayerWindowTests.AssertSameAsDrawnAnew(table, "the first frame");
    }

    /// <summary>
    /// The first frame is not cleared where the felt fills the window: nothing of what the window held may show. Where
    /// the design space leaves bands beside it, those are cleared as always.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(600, 1000)]
    public unsafe void The_first_frame_leaves_nothing_of_what_the_window_held(int width, int height)
    {
        using var table = new WindowedTable("Dice Table first frame clear test", 3, width, height, early: true);
        var held = new Color(255, 0, 255, 255);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(held);
        Raylib.EndDrawing();
        table.Host.Run(table.Game, 1);

        var image = Raylib.LoadImageFromScreen();
        var pixels = (byte*)image.Data;
        var left = 0;
        for (var i = 0; i < image.Width * image.Height; i++)
        {
            if (pixels[i * 4] == held.R && pixels[(i * 4) + 1] == held.G && pixels[(i * 4) + 2] == held.B)
                left++;
        }
        var corner = (pixels[0], pixels[1], pixels[2]);
        Raylib.UnloadImage(image);
        Assert.True(left == 0, $"{left} pixels still show what the window held");
        if (width * 1280 != height * 720)
            Assert.Equal(((byte)8, (byte)20, (byte)13), corner);
    }

    /// <summary>
    /// A launch makes the window before it knows the window's size. Once open, the window has its own size, so the
    /// game's first step lays out for it and the first frame is drawn for it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 1000)]
    public void A_window_made_early_has_its_own_size_before_the_first_frame(int width, int height)
    {
        using var table = new WindowedTable("Dice Table early window test", 3, width, height, early: true);
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Assert.Equal((width, height), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        table.Host.Run(table.Game, 1);
        CachedLayerWindowTests.AssertSameAsDrawnAnew(table, "the first frame");
    }
}
