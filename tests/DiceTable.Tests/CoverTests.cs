using System.Numerics;
using DiceTable.Art;
using DiceTable.Engine;

namespace DiceTable.Tests;

/// <summary>
/// The rules by which a changed area is drawn only from the topmost picture that hides it: where a picture is opaque
/// enough to hide what lies beneath, which window pixels that makes, and how the areas are cut and kept disjoint.
/// </summary>
public class CoverTests
{
    private static byte[] Picture(int w, int h, Func<int, int, byte> alpha)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                rgba[i] = 200;
                rgba[i + 1] = 100;
                rgba[i + 2] = 50;
                rgba[i + 3] = alpha(x, y);
            }
        }
        return rgba;
    }

    /// <summary>A disc with a soft rim, as the bowl's pictures are painted.</summary>
    private static byte[] Disc(int size, float radius) => Picture(size, size, (x, y) =>
    {
        var d = MathF.Sqrt(((x + 0.5f - (size / 2f)) * (x + 0.5f - (size / 2f))) + ((y + 0.5f - (size / 2f)) * (y + 0.5f - (size / 2f))));
        return (byte)Math.Clamp((radius - d) * 255, 0, 255);
    });

    private static PixelRect[] Core(byte[] rgba, int w, int h)
    {
        Span<PixelRect> bands = stackalloc PixelRect[OpaqueCore.MaxBands];
        var n = new OpaqueCore().Find(rgba, w, h, bands);
        return bands[..n].ToArray();
    }

    /// <summary>Whether a texel and its eight neighbours (clamped at the edges) all have this alpha.</summary>
    private static bool Neighbourhood(byte[] rgba, int w, int h, int x, int y, byte alpha)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (rgba[(((Math.Clamp(y + dy, 0, h - 1) * w) + Math.Clamp(x + dx, 0, w - 1)) * 4) + 3] != alpha)
                    return false;
            }
        }
        return true;
    }

    private static void AssertDisjoint(PixelRect[] bands)
    {
        for (var i = 0; i < bands.Length; i++)
        {
            for (var j = i + 1; j < bands.Length; j++)
                Assert.False(bands[i].Overlaps(bands[j]), $"bands {bands[i]} and {bands[j]} overlap");
        }
    }

    /// <summary>Every texel of every band, and each of its eight neighbours (clamped at the edges), is fully opaque.</summary>
    private static void AssertSolid(byte[] rgba, int w, int h, PixelRect[] bands)
    {
        foreach (var b in bands)
        {
            Assert.True(b.X >= 0 && b.Y >= 0 && b.Right <= w && b.Bottom <= h && !b.IsEmpty, $"band {b} outside the picture");
            for (var y = b.Y; y < b.Bottom; y++)
            {
                for (var x = b.X; x < b.Right; x++)
                    Assert.True(Neighbourhood(rgba, w, h, x, y, 255), $"texel ({x},{y}) of band {b} is next to a translucent one");
            }
        }
        AssertDisjoint(bands);
    }

    [Fact]
    public void A_wholly_opaque_picture_hides_all_its_area_and_a_transparent_one_nothing()
    {
        Assert.Equal([new PixelRect(0, 0, 7, 5)], Core(Picture(7, 5, (_, _) => 255), 7, 5));
        Assert.Empty(Core(Picture(40, 40, (_, _) => 0), 40, 40));
        Assert.Empty(Core(Picture(40, 40, (_, _) => 254), 40, 40));
    }

    [Theory]
    [InlineData(20, 20)]
    [InlineData(0, 0)]
    [InlineData(39, 39)]
    [InlineData(0, 25)]
    public void One_translucent_texel_keeps_it_and_its_neighbours_out_of_the_core(int hx, int hy)
    {
        var rgba = Picture(40, 40, (x, y) => x == hx && y == hy ? (byte)128 : (byte)255);
        var bands = Core(rgba, 40, 40);
        AssertSolid(rgba, 40, 40, bands);
        // What is left is still used: most of the picture hides what is beneath it.
        Assert.True(bands.Sum(b => b.Area) >= 40 * 40 / 2, $"only {bands.Sum(b => b.Area)} texels of 1600 in the core");
    }

    [Theory]
    [InlineData(64, 30f)]
    [InlineData(97, 40.5f)]
    [InlineData(300, 140f)]
    public void A_round_picture_is_covered_by_stacked_bands_of_solid_texels(int size, float radius)
    {
        var rgba = Disc(size, radius);
        var bands = Core(rgba, size, size);
        AssertSolid(rgba, size, size, bands);
        Assert.InRange(bands.Length, 2, OpaqueCore.MaxBands);
        var disc = MathF.PI * radius * radius;
        Assert.True(bands.Sum(b => b.Area) > disc * 0.7f, $"the bands hold {bands.Sum(b => b.Area)} of a disc of {disc:F0} texels");
    }

    private static PixelRect[] Reach(byte[] rgba, int w, int h)
    {
        Span<PixelRect> bands = stackalloc PixelRect[OpaqueCore.MaxBands];
        var n = new OpaqueCore().FindReach(rgba, w, h, bands);
        return bands[..n].ToArray();
    }

    /// <summary>
    /// Outside the reach every texel and its eight neighbours are transparent, so nothing is lost where a picture is
    /// drawn only inside it; a round or mostly empty picture leaves much of its box out.
    /// </summary>
    [Theory]
    [InlineData(64, 30f, 0.9f)]
    [InlineData(97, 40.5f, 0.9f)]
    [InlineData(300, 140f, 0.9f)]
    [InlineData(40, 0f, 0f)]
    [InlineData(40, 60f, 1f)]
    public void A_picture_shows_only_inside_its_reach(int size, float radius, float most)
    {
        var rgba = Disc(size, radius);
        var bands = Reach(rgba, size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                if (!bands.Any(b => x >= b.X && x < b.Right && y >= b.Y && y < b.Bottom))
                    Assert.True(Neighbourhood(rgba, size, size, x, y, 0), $"texel ({x},{y}) outside the reach is next to a visible one");
            }
        }
        AssertDisjoint(bands);
        Assert.True(bands.Sum(b => b.Area) <= size * size * most, $"the reach holds {bands.Sum(b => b.Area)} of {size * size} texels");
    }

    [Fact]
    public void The_bowl_pictures_hide_most_of_what_lies_under_them()
    {
        var pictures = new Pictures(720, 1280);
        foreach (var sprite in new[] { pictures.Lids[0], pictures.Plate, pictures.Rim })
        {
            var t = sprite.Texture;
            var bands = Core(t.Pixels, t.Width, t.Height);
            AssertSolid(t.Pixels, t.Width, t.Height, bands);
            Assert.True(bands.Sum(b => b.Area) > t.Width * t.Height * 0.5, $"{t.Name}: {bands.Sum(b => b.Area)} of {t.Width * t.Height} texels hide what is beneath");
        }
    }

    private static DrawCommand Sprite(RectF dest, RectF source) => new()
    {
        Kind = DrawKind.Sprite,
        Texture = new Texture(100, 100),
        Source = source,
        Dest = dest,
        Tint = new Color32(255, 255, 255, 255),
    };

    public static TheoryData<float, float, float> Placements => new()
    {
        { 1f, 0f, 0f },
        { 0.75f, 0f, 0f },
        { 1.5f, 0f, 0f },
        { 0.78125f, 0.5f, 37.3f },
        { 1.333f, 13.7f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_core_band_becomes_only_window_pixels_wholly_inside_it(float zoom, float ox, float oy)
    {
        var offset = new Vector2(ox, oy);
        // A sprite from part of its texture, scaled and placed off the pixel grid.
        var c = Sprite(new RectF(101.3f, 57.9f, 133.7f, 91.1f), new RectF(10, 20, 60, 40));
        var band = new PixelRect(5, 30, 80, 22);
        var got = OpaqueCore.InWindow(in c, band, zoom, offset);
        Assert.False(got.IsEmpty);
        // The band within the sprite's source, where the sprite draws it, in window units.
        float sx = c.Dest.Width / c.Source.Width, sy = c.Dest.Height / c.Source.Height;
        var left = offset.X + ((c.Dest.X + ((10 - 10) * sx)) * zoom);
        var right = offset.X + ((c.Dest.X + ((70 - 10) * sx)) * zoom);
        var top = offset.Y + ((c.Dest.Y + ((30 - 20) * sy)) * zoom);
        var bottom = offset.Y + ((c.Dest.Y + ((52 - 20) * sy)) * zoom);
        Assert.True(got.X >= left && got.Right <= right && got.Y >= top && got.Bottom <= bottom, $"{got} leaves ({left},{top})-({right},{bottom})");
        // Inward by less than a pixel on every side: nothing usable is given up.
        Assert.True(got.X - left < 1 && right - got.Right < 1 && got.Y - top < 1 && bottom - got.Bottom < 1, $"{got} within ({left},{top})-({right},{bottom})");
    }

    [Fact]
    public void An_opaque_rectangle_becomes_the_window_pixels_it_fills_whole()
    {
        Assert.Equal(new PixelRect(11, 21, 9, 9), OpaqueCore.InWindow(new RectF(10.2f, 20.5f, 10f, 9.5f), 1f, Vector2.Zero));
        Assert.True(OpaqueCore.InWindow(new RectF(10.2f, 20.5f, 0.5f, 9f), 1f, Vector2.Zero).IsEmpty);
    }

    public static TheoryData<string, DrawCommand, bool> Candidates()
    {
        var plain = Sprite(new RectF(0, 0, 50, 50), new RectF(0, 0, 100, 100));
        return new()
        {
            { "an upright opaque picture", plain, true },
            { "an untextured opaque rectangle", plain with { Texture = null, Source = default }, true },
            { "a turned picture", plain with { Rotation = 10, Origin = new Vector2(25, 25) }, false },
            { "a translucent tint", plain with { Tint = new Color32(255, 255, 255, 254) }, false },
            { "an additive picture", plain with { Additive = true }, false },
            { "a flipped picture", plain with { Source = new RectF(0, 0, -100, 100) }, false },
            { "a text", plain with { Kind = DrawKind.Text, Text = "X", FontSize = 20 }, false },
            { "a focus ring", plain with { Kind = DrawKind.FocusRing }, false },
        };
    }

    [Theory]
    [MemberData(nameof(Candidates))]
    public void Only_upright_opaque_pictures_blended_normally_can_hide_anything(string what, DrawCommand c, bool covers)
        => Assert.True(OpaqueCore.CanCover(in c) == covers, what);

    /// <summary>Which piece, if any, holds each pixel of a small window; a pixel in two pieces fails.</summary>
    private static int[,] Owners(IReadOnlyList<PixelRect> pieces, int w, int h)
    {
        var owner = new int[w, h];
        for (var k = 0; k < pieces.Count; k++)
        {
            var p = pieces[k];
            for (var x = p.X; x < p.Right; x++)
            {
                for (var y = p.Y; y < p.Bottom; y++)
                {
                    Assert.True(owner[x, y] == 0, $"pixel ({x},{y}) is in two pieces");
                    owner[x, y] = k + 1;
                }
            }
        }
        return owner;
    }

    [Fact]
    public void Pieces_are_disjoint_cover_the_areas_exactly_and_each_lies_inside_its_cover()
    {
        var areas = new List<PixelRect> { new(0, 0, 200, 150), new(210, 0, 90, 300) };
        (PixelRect Rect, int Start)[] covers = [(new(40, 30, 100, 90), 9), (new(20, 10, 260, 120), 5), (new(0, 0, 300, 300), 0)];
        var split = new CoverSplit();
        split.Reset(areas);
        foreach (var (rect, start) in covers)
            split.Cover(rect, start);
        var owner = Owners(split.Pieces, 300, 300);
        for (var x = 0; x < 300; x++)
        {
            for (var y = 0; y < 300; y++)
                Assert.Equal(areas.Any(a => a.Contains(new PixelRect(x, y, 1, 1))), owner[x, y] != 0);
        }
        Assert.Equal(0, split.Open);
        for (var k = 0; k < split.Pieces.Count; k++)
        {
            var start = split.Starts[k];
            var cover = covers.Single(c => c.Start == start).Rect;
            Assert.True(cover.Contains(split.Pieces[k]), $"piece {split.Pieces[k]} starts at a cover {cover} that does not hold it");
        }
    }

    [Fact]
    public void A_piece_under_two_covers_starts_at_the_topmost()
    {
        var split = new CoverSplit();
        split.Reset([new PixelRect(0, 0, 400, 400)]);
        // From the top of the draw order down: the lid over the plate over the felt.
        split.Cover(new PixelRect(100, 100, 200, 200), 30);
        split.Cover(new PixelRect(50, 50, 300, 300), 20);
        split.Cover(new PixelRect(0, 0, 400, 400), 10);
        Assert.Equal(0, split.Open);
        long Area(int start) => split.Pieces.Where((_, k) => split.Starts[k] == start).Sum(p => p.Area);
        Assert.Equal(200L * 200, Area(30));
        Assert.Equal((300L * 300) - (200 * 200), Area(20));
        Assert.Equal((400L * 400) - (300 * 300), Area(10));
    }

    [Fact]
    public void A_cover_over_too_little_of_a_piece_does_not_split_it_and_leaves_it_open()
    {
        var split = new CoverSplit();
        split.Reset([new PixelRect(0, 0, 400, 400)]);
        split.Cover(new PixelRect(390, 0, 10, (CoverSplit.MinArea / 10) - 1), 7);
        Assert.Equal([new PixelRect(0, 0, 400, 400)], split.Pieces);
        Assert.Equal([-1], split.Starts);
        Assert.Equal(1, split.Open);
    }

    [Fact]
    public void Areas_added_one_by_one_stay_disjoint_and_cover_their_union()
    {
        var random = new Random(5);
        var set = new List<PixelRect>();
        var scratch = new List<PixelRect>();
        var added = new List<PixelRect>();
        for (var i = 0; i < 60; i++)
        {
            var r = new PixelRect(random.Next(0, 180), random.Next(0, 180), random.Next(1, 60), random.Next(1, 60));
            added.Add(r);
            PixelRect.AddDisjoint(set, r, scratch);
        }
        var owner = Owners(set, 240, 240);
        for (var x = 0; x < 240; x++)
        {
            for (var y = 0; y < 240; y++)
            {
                var inAdded = added.Any(a => a.Contains(new PixelRect(x, y, 1, 1)));
                // A merged box may hold a few pixels besides, never miss one.
                if (inAdded)
                    Assert.True(owner[x, y] != 0, $"pixel ({x},{y}) was added but is in no area");
            }
        }
        var union = Enumerable.Range(0, 240 * 240).Count(i => added.Any(a => a.Contains(new PixelRect(i % 240, i / 240, 1, 1))));
        Assert.True(set.Sum(r => r.Area) <= union * 1.15, $"the areas hold {set.Sum(r => r.Area)} pixels for a union of {union}");
    }

    [Fact]
    public void The_old_and_new_places_of_a_small_move_become_one_area_and_far_ones_stay_apart()
    {
        var set = new List<PixelRect>();
        var scratch = new List<PixelRect>();
        PixelRect.AddDisjoint(set, new PixelRect(100, 100, 500, 500), scratch);
        PixelRect.AddDisjoint(set, new PixelRect(112, 93, 500, 500), scratch);
        Assert.Equal([new PixelRect(100, 93, 512, 507)], set);
        // A small area just touching a big one is not swallowed into a box around both.
        PixelRect.AddDisjoint(set, new PixelRect(590, 0, 40, 100), scratch);
        Assert.True(set.Sum(r => r.Area) == (512L * 507) + (40 * 100) - (22 * 7), $"{string.Join(", ", set)}");
    }
}
