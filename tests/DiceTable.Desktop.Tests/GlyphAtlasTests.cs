using DiceTable.Engine.RaylibBackend;
using Raylib_cs;

namespace DiceTable.Desktop.Tests;

/// <summary>The device keeps only the rows of a glyph atlas that its glyphs, their padding and the filter reach.</summary>
public class GlyphAtlasTests
{
    [Theory]
    // Glyphs ending at row 545.3 of a 1024-row atlas: their padding (4) and the filter's texel past it, then an
    // empty row.
    [InlineData(520f, 25.3f, 1024, 552)]
    [InlineData(0f, 20f, 256, 26)]
    // Glyphs that fill it: all of it.
    [InlineData(1000f, 22f, 1024, 1024)]
    [InlineData(240f, 15f, 256, 256)]
    public void Keeps_the_rows_down_to_past_the_lowest_glyph(float y, float h, int height, int rows)
    {
        Rectangle[] glyphs = [new(4, 4, 10, 10), new(30, y, 12, h), new(60, y / 2, 8, 9)];
        Assert.Equal(rows, RaylibRenderer.AtlasRows(glyphs, height));
    }

    [Fact]
    public void Every_glyphs_padded_rect_and_the_texel_beyond_stay_inside()
    {
        var random = new Random(3);
        for (var n = 0; n < 200; n++)
        {
            var glyphs = Enumerable.Range(0, 20).Select(_ => new Rectangle(random.Next(500), random.Next(900), random.Next(1, 40), random.Next(1, 60) + 0.5f)).ToArray();
            var rows = RaylibRenderer.AtlasRows(glyphs, 1024);
            Assert.All(glyphs, g => Assert.True(g.Y + g.Height + 4 + 1 < rows || rows == 1024, $"{g.Y}+{g.Height} cut at {rows}"));
        }
    }

    [Fact]
    public unsafe void An_atlas_keeps_its_coverage_in_one_byte_a_texel()
    {
        const int w = 4, h = 3;
        var data = (byte*)Raylib.MemAlloc(w * h * 2);
        for (var i = 0; i < w * h; i++)
            (data[i * 2], data[(i * 2) + 1]) = (255, (byte)(i * 20));
        var one = RaylibRenderer.AlphaOnly(new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });

        Assert.Equal((PixelFormat.UncompressedGrayscale, w, h), (one.Format, one.Width, one.Height));
        Assert.Equal(Enumerable.Range(0, w * h).Select(i => (byte)(i * 20)), new ReadOnlySpan<byte>(one.Data, w * h).ToArray());
        Raylib.UnloadImage(one);
    }
}

/// <summary>A cut text finds each character's glyph as the window library's own lookup does.</summary>
public class GlyphIndexTests
{
    public static TheoryData<string> Fonts => new()
    {
        // The printable characters from the space, then a few more, as the game's fonts are loaded.
        "printable+extra",
        // The same without the question mark: a missing character falls back to the first glyph.
        "printable-no-question",
        // Not in order from the space: the quick guess misses and the lookup walks the glyphs.
        "shuffled",
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public unsafe void Matches_the_window_librarys_lookup_for_every_character(string kind)
    {
        var values = Enumerable.Range(32, 95).Concat([0xB7, 0x2014, 0x2013, 0x2022, 0x2190, 0xD7, 0x2026]).ToList();
        if (kind == "printable-no-question")
            values.Remove('?');
        if (kind == "shuffled")
            values = [.. values.OrderBy(v => (v * 7919) % 101)];
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * values.Count));
        for (var i = 0; i < values.Count; i++)
            glyphs[i] = new GlyphInfo { Value = values[i] };
        var font = new Font { GlyphCount = values.Count, Glyphs = glyphs };
        try
        {
            foreach (var ch in Enumerable.Range(0, 0x2200).Concat([0x2713, 0x10000]))
                Assert.True(Raylib.GetGlyphIndex(font, ch) == RaylibRenderer.GlyphIndex(font, ch), $"character {ch:X}");
        }
        finally
        {
            Raylib.MemFree(glyphs);
        }
    }
}
