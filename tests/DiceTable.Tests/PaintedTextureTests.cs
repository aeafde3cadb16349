/*
 * Checks when deferred textures run their painter, by counting the calls, and what reading them
 * gives before and after their pixels are released. The later tests apply the same rule to the
 * game's own pictures, where HasPixels shows whether a panel or felt has been painted yet. Two
 * more compare a split fill with a serial one and match the listed textures against the sprites
 * held.
 */
using DiceTable.Art;
using DiceTable.Engine;

namespace DiceTable.Tests;

/// <summary>Pictures painted when first needed and let go once uploaded, which must still read back unchanged.</summary>
public class PaintedTextureTests
{
    /// <summary>
    /// Gives four bytes a pixel with colour and alpha alike, so any index or pixel read back must
    /// show the same value.
    /// </summary>
    private static byte[] Solid(int w, int h, byte value)
    {
        var p = new byte[w * h * 4];
        Array.Fill(p, value);
        return p;
    }

    [Fact]
    public void A_deferred_texture_is_painted_once_on_first_use_even_when_many_threads_ask()
    {
        var paints = 0;
        var texture = Texture.Painted(8, 4, () =>
        {
            // The painter could run on several threads if the once-only rule broke, and a plain
            // increment might then lose a call and hide it.
            Interlocked.Increment(ref paints);
            // The pause keeps the first paint running while other threads ask, so they meet a
            // texture that is only half made.
            Thread.Sleep(20);
            return Solid(8, 4, 7);
        });
        Assert.False(texture.HasPixels);
        Assert.Equal(0, paints);

        Parallel.For(0, 8, _ => Assert.Equal(7, texture.Pixels[5]));

        Assert.Equal(1, paints);
        Assert.True(texture.HasPixels);
    }

    [Fact]
    public void Painting_ahead_paints_once_and_not_again_once_the_pixels_are_let_go()
    {
        var paints = 0;
        var texture = Texture.Painted(2, 2, () =>
        {
            paints++;
            return Solid(2, 2, 5);
        });

        texture.PaintAhead();
        texture.PaintAhead();
        Assert.Equal(1, paints);
        Assert.True(texture.HasPixels);

        // Uploaded and let go: a late worker must not paint it again for nobody.
        texture.ReleasePixels();
        texture.PaintAhead();
        Assert.Equal(1, paints);
        Assert.False(texture.HasPixels);
        // A real read still brings released pixels back, at the cost of the second paint; only
        // painting ahead refuses to.
        Assert.Equal(new Color32(5, 5, 5, 5), texture.GetPixel(0, 0));
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_released_painted_texture_paints_the_same_pixels_again()
    {
        var paints = 0;
        // The pixels are handed over ready made, so the painter's count stays at 0 until the read
        // after the release.
        var texture = Texture.Painted(2, 2, Solid(2, 2, 9), () =>
        {
            paints++;
            return Solid(2, 2, 9);
        });

        texture.ReleasePixels();

        Assert.False(texture.HasPixels);
        Assert.Equal(new Color32(9, 9, 9, 9), texture.GetPixel(1, 1));
        Assert.Equal(1, paints);
    }

    [Fact]
    public void A_texture_of_plain_pixels_keeps_them_when_asked_to_let_go()
    {
        var pixels = Solid(3, 3, 4);
        var texture = new Texture(3, 3, pixels);

        texture.ReleasePixels();

        // With no painter there is nothing to make the pixels from again, so the release must
        // leave the same array in place.
        Assert.False(texture.CanRelease);
        Assert.Same(pixels, texture.Pixels);
    }

    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(0, 2, 2)]
    public void A_painter_that_gives_the_wrong_size_or_a_bad_size_is_refused(int w, int h, int paintedWidth)
    {
        // A width of 0 is refused on creation, before any painter could run.
        if (w <= 0)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => Texture.Painted(w, h, () => Solid(paintedWidth, h, 1)));
            return;
        }
        // Creation succeeds because the painter has not run yet; its 3x2 picture gives 24 bytes
        // where 2x2 needs 16, which shows only on the first read.
        var texture = Texture.Painted(w, h, () => Solid(paintedWidth, h, 1));
        Assert.Throws<InvalidOperationException>(() => texture.Pixels);
    }

    [Fact]
    public void Panels_are_painted_only_when_first_drawn_and_then_look_as_painted_at_once()
    {
        var pictures = new Pictures(64, 64);
        var panel = pictures.PanelOf(540, 930, true).Texture;

        Assert.False(panel.HasPixels);
        // Asking again with the same arguments must return the same texture, or each request would
        // cost another paint.
        Assert.Same(panel, pictures.PanelOf(540, 930, true).Texture);

        // The border is gold and the inside dark green, as a panel painted straight away.
        var border = panel.GetPixel(panel.Width / 2, 3);
        var inside = panel.GetPixel(panel.Width / 2, panel.Height / 2);
        Assert.True(border.R > 150 && border.G > 120, $"border {border}");
        Assert.True(inside.G > inside.R && inside.A > 200, $"inside {inside}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Only_the_felt_of_the_window_s_shape_is_painted_ahead(bool landscape)
    {
        var pictures = new Pictures(72, 128);
        Assert.False(pictures.Felt.Texture.HasPixels || pictures.FeltWide.Texture.HasPixels, "a felt was painted before its shape was known");

        await pictures.PaintFeltAhead(landscape);

        Assert.Equal(landscape, pictures.FeltWide.Texture.HasPixels);
        Assert.Equal(!landscape, pictures.Felt.Texture.HasPixels);
    }

    [Fact]
    public void A_large_fill_split_across_cores_gives_the_same_pixels_as_a_small_one_row_by_row()
    {
        // 600x600 is above the size that is split; the same shape painted as narrow strips is painted serially.
        static Color32 Paint(float x, float y) => new((byte)(x % 256), (byte)(y % 256), (byte)((x + y) % 256), 200);
        static float Circle(float x, float y) => MathF.Sqrt(((x - 300) * (x - 300)) + ((y - 280) * (y - 280))) - 250.3f;
        var whole = new PixelCanvas(600, 600);
        whole.FillShape(Circle, Paint);
        var strips = new PixelCanvas(600, 600);
        // The last two arguments are inclusive ends, so six bands of 100 rows cover 0 to 599 with
        // no gap or overlap.
        for (var y = 0; y < 600; y += 100)
            strips.FillShape(Circle, Paint, 0, y, 599, y + 99);

        Assert.Equal(strips.Pixels, whole.Pixels);
        // Two blank canvases would also be equal; this reads the alpha at (300, 280), the circle's
        // centre, to prove that something was drawn.
        Assert.NotEqual(0, whole.Pixels[((280 * 600) + 300) * 4 + 3]);
    }

    [Fact]
    public void The_pictures_list_the_texture_of_every_picture_they_hold()
    {
        var pictures = new Pictures(72, 128);
        // Reflection finds sprites in single and array properties, so a newly added picture is
        // checked without a change here; the set counts a shared texture once.
        var held = typeof(Pictures).GetProperties()
            .Select(p => p.GetValue(pictures))
            .SelectMany(v => v switch { Sprite s => [s], Sprite[] many => many, _ => Array.Empty<Sprite>() })
            .Select(s => s.Texture)
            .ToHashSet();
        var listed = pictures.Textures.ToList();

        Assert.Equal(31, held.Count);
        // Comparing the counts catches a texture listed twice, which the set comparison below
        // would let through.
        Assert.Equal(held.Count, listed.Count);
        Assert.True(held.SetEquals(listed));
    }
}
