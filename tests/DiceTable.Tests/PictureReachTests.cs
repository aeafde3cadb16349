using System.Numerics;
using DiceTable.Engine;
using Xunit;

namespace DiceTable.Tests;

/// <summary>
/// The area a picture may change, as the redrawn areas take it: every visible texel, wherever the picture is turned,
/// lies inside, and a glow turned on the spot is bounded by its own size, not by the box about its turned corners.
/// </summary>
public class PictureReachTests
{
    // A 32x32 picture with a disc of radius 12 about its centre, and one visible texel at (ax, ay) if asked for.
    private static Texture Disc(int ax = -1, int ay = -1)
    {
        const int n = 32;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = x + 0.5f - 16;
                var dy = y + 0.5f - 16;
                if ((dx * dx) + (dy * dy) < 144 || (x == ax && y == ay))
                    px[(((y * n) + x) * 4) + 3] = 255;
            }
        }
        return new Texture(n, n, px);
    }

    private static DrawCommand Sprite(Texture t, RectF dest, Vector2 origin, float rotation, bool flip = false) => new()
    {
        Kind = DrawKind.Sprite,
        Texture = t,
        TextureVersion = t.Version,
        Source = new RectF(0, 0, flip ? -t.Width : t.Width, t.Height),
        Dest = dest,
        Origin = origin,
        Rotation = rotation,
        Tint = new Color32(255, 255, 255, 255),
    };

    // Where a point of the picture (in texels) lands, the way the renderer places a turned picture.
    private static Vector2 Place(in DrawCommand c, Texture t, float u, float v, bool flip)
    {
        if (flip)
            u = t.Width - u;
        var lx = (u * c.Dest.Width / t.Width) - c.Origin.X;
        var ly = (v * c.Dest.Height / t.Height) - c.Origin.Y;
        var (sin, cos) = MathF.SinCos(c.Rotation * MathF.PI / 180);
        return new Vector2(c.Dest.X + (lx * cos) - (ly * sin), c.Dest.Y + (lx * sin) + (ly * cos));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 40f, 40f, false)]
    [InlineData(45f, 20f, 20f, 40f, 40f, false)]
    [InlineData(30f, 0f, 0f, 40f, 40f, false)]
    [InlineData(-100f, 5f, 30f, 40f, 40f, false)]
    [InlineData(200f, 20f, 20f, 64f, 24f, true)]
    [InlineData(0f, 10f, -8f, 20f, 60f, false)]
    public void Every_visible_texel_and_its_filter_reach_lie_inside_the_area(float rotation, float ox, float oy, float w, float h, bool flip)
    {
        foreach (var t in new[] { Disc(), Disc(31, 0), Disc(2, 29) })
        {
            var c = Sprite(t, new RectF(100, 80, w, h), new Vector2(ox, oy), rotation, flip);
            var covered = RectF.Covered(c);
            for (var y = 0; y < t.Height; y++)
            {
                for (var x = 0; x < t.Width; x++)
                {
                    if (t.GetPixel(x, y).A == 0)
                        continue;
                    // A filtered sample picks the texel up anywhere within a texel of its centre, inside the picture.
                    foreach (var (u, v) in new[] { (x - 0.5f, y - 0.5f), (x + 1.5f, y - 0.5f), (x - 0.5f, y + 1.5f), (x + 1.5f, y + 1.5f) })
                    {
                        var p = Place(c, t, Math.Clamp(u, 0, t.Width), Math.Clamp(v, 0, t.Height), flip);
                        Assert.True(p.X >= covered.X && p.X <= covered.Right && p.Y >= covered.Y && p.Y <= covered.Bottom,
                            $"texel ({x},{y}) lands at {p}, outside {covered}");
                    }
                }
            }
        }
    }

    [Fact]
    public void A_glow_turned_about_its_centre_is_bounded_by_its_own_size()
    {
        var t = Disc();
        var c = Sprite(t, new RectF(100, 80, 40, 40), new Vector2(20, 20), 45);
        var covered = RectF.Covered(c);
        // The disc is 24 of 32 texels across, 30 units of the 40, with room for the filter; the turned corners need 57.
        Assert.InRange(covered.Width, 30, 40);
        Assert.InRange(covered.X + (covered.Width / 2), 99.9f, 100.1f);
        Assert.InRange(covered.Y + (covered.Height / 2), 79.9f, 80.1f);
    }

    [Fact]
    public void A_command_takes_the_reach_of_the_pixels_it_was_made_with()
    {
        var t = Disc();
        var c = Sprite(t, new RectF(100, 80, 40, 40), new Vector2(20, 20), 45);
        var unmeasured = Disc();
        var d = Sprite(unmeasured, new RectF(100, 80, 40, 40), new Vector2(20, 20), 45);
        var tight = RectF.Covered(c);
        // Now visible in a corner. What was drawn before keeps its measured reach; the new pixels reach the corner.
        t.Pixels[3] = 255;
        t.MarkChanged();
        Assert.Equal(tight, RectF.Covered(c));
        var fresh = RectF.Covered(c with { TextureVersion = t.Version });
        Assert.True(fresh.Width > tight.Width + 10, $"{fresh} did not grow to the corner texel");
        // Pixels never measured before they changed: the old command falls back to the box about its turned corners.
        unmeasured.Pixels[3] = 255;
        unmeasured.MarkChanged();
        Assert.True(RectF.Covered(d).Width > 56, $"{RectF.Covered(d)} trusts pixels it never saw");
    }

    [Fact]
    public void A_painted_picture_knows_its_reach_after_its_pixels_are_let_go()
    {
        var calls = 0;
        var t = Texture.Painted(32, 32, () =>
        {
            calls++;
            return Disc().Pixels;
        });
        _ = t.Pixels;
        t.ReleasePixels();
        Assert.Equal(13, t.ReachFor(t.Version)!.Value, 0);
        Assert.Equal(1, calls);
        Assert.False(t.HasPixels);
    }
}
