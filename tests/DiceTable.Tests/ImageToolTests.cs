/*
 * Tests the PNG decoder and the command-line tool that embeds and paints pictures. PngFixture
 * builds files in memory from a repeatable sample formula, and the decoder tests work out the
 * expected pixels from that same formula, so writer and expectation agree without storing any
 * images. The tool tests write such files into a temporary folder, run the tool in process with
 * captured output, and look at exit codes, messages and the files left behind. Any change to the
 * sample formula or the palette size rule must hold for both the writer and the expected pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using DiceTable.Engine;
using DiceTable.Presentation;
using DiceTable.Tools;

namespace DiceTable.Tests;

/// <summary>
/// Writes small PNGs of every standard kind, straight from the format's rules, so the decoder is checked against
/// files it did not write itself.
/// </summary>
internal static class PngFixture
{
    /// <summary>
    /// Start and step of each interlace pass. The first takes every eighth pixel both ways from (0,
    /// 0); the last takes whole rows, every second one from y = 1.
    /// </summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Grey and palette index have one sample per pixel, RGB three, grey with alpha two, and RGBA
    /// four.
    /// </summary>
    public static int Channels(int colorType) => colorType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };

    /// <summary>A sample value at (x, y) for channel c, spread over the whole range of the depth.</summary>
    public static int Sample(int x, int y, int c, int depth, int paletteSize)
    {
        // The product is computed as a long and cut to its low 32 bits; the shift leaves 23 bits,
        // so v is never negative. For x = y = c = 0 it is 7164726, which gives 54 at depth 8 and
        // 21302 at depth 16. With a palette the remainder keeps the index below paletteSize.
        var v = (int)((uint)(((x * 7) + (y * 13) + (c * 29) + 3) * 2654435761u) >> 9);
        return paletteSize > 0 ? v % paletteSize : v & ((1 << depth) - 1);
    }

    /// <param name="indices">How many palette indices the pixels use; by default as many as the palette has.</param>
    /// <param name="cutShort">Store only half the compressed data.</param>
    public static byte[] Write(int width, int height, int colorType, int depth, bool interlaced, byte[]? plte = null, byte[]? trns = null,
        int? indices = null, bool cutShort = false)
    {
        var channels = Channels(colorType);
        // Expected derives the palette size from the palette's length as well, so pixels can only
        // be compared when indices is left out. Passing indices is for making files that point
        // past their palette.
        var paletteSize = indices ?? (plte is null ? 0 : plte.Length / 3);
        // Filters look back a whole pixel in bytes, but never less than one byte: 1-bit grey gives
        // 1, 16-bit RGBA gives 8.
        var bpp = Math.Max(1, channels * depth / 8);
        using var raw = new MemoryStream();
        // A plain file is treated as one pass that starts at (0, 0) and steps by one, so both
        // kinds share the loop.
        foreach (var (x0, y0, dx, dy) in interlaced ? Adam7 : [(0, 0, 1, 1)])
        {
            // Rounds up to count the pixels a pass reaches. At width 13 the second pass starts at
            // 4 and gives (13 - 4 + 7) / 8 = 2, for x = 4 and 12.
            var pw = (width - x0 + dx - 1) / dx;
            var ph = (height - y0 + dy - 1) / dy;
            // Small pictures leave some passes empty. At width 3 the second pass gives (3 - 4 + 7)
            // / 8 = 0. An empty pass must add nothing to the data, not even filter bytes.
            if (pw <= 0 || ph <= 0)
                continue;
            // Every row starts on a fresh byte, so the bits are rounded up: 13 pixels of 1 bit
            // take 2 bytes.
            var stride = ((pw * channels * depth) + 7) / 8;
            // Made anew for each pass, because a pass is filtered as a picture of its own and must
            // not look back at the last row of the one before.
            var prev = new byte[stride];
            for (var j = 0; j < ph; j++)
            {
                var row = new byte[stride];
                var bit = 0;
                for (var i = 0; i < pw; i++)
                {
                    for (var c = 0; c < channels; c++)
                    {
                        // Pass coordinates are turned back into picture coordinates, so a pixel
                        // has the same value whether or not the file is interlaced.
                        var v = Sample(x0 + (i * dx), y0 + (j * dy), c, depth, paletteSize);
                        if (depth == 16)
                        {
                            BinaryPrimitives.WriteUInt16BigEndian(row.AsSpan(bit / 8), (ushort)v);
                        }
                        else
                        {
                            // Samples fill a byte from its high bits down. At depth 2 the second
                            // sample starts at bit 2 and is shifted by 8 - 2 - 2 = 4. At depth 8
                            // the shift is 0.
                            row[bit / 8] |= (byte)(v << (8 - depth - (bit % 8)));
                        }
                        bit += depth;
                    }
                }
                // Rows take turns at no filter, Sub and Up, so the filters see every depth's byte distance.
                var filter = j % 3;
                var filtered = new byte[stride];
                for (var k = 0; k < stride; k++)
                {
                    // Differences wrap modulo 256, so 5 - 10 is stored as 251 and the decoder's
                    // addition wraps back to 5. Sub treats the bytes left of the first pixel as
                    // zero.
                    filtered[k] = filter switch
                    {
                        1 => (byte)(row[k] - (k >= bpp ? row[k - bpp] : 0)),
                        2 => (byte)(row[k] - prev[k]),
                        _ => row[k],
                    };
                }
                raw.WriteByte((byte)filter);
                raw.Write(filtered);
                // The unfiltered row is kept, since Up is measured against the real bytes above
                // and not their filtered form.
                prev = row;
            }
        }
        using var packed = new MemoryStream();
        // The zlib stream is closed at the end of this statement, which writes out its last block
        // and checksum. Reading packed any earlier would give an incomplete stream.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw.ToArray());
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay at zero, the only value the
        // format defines for them.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(file, "IHDR", header);
        if (plte is not null)
            Chunk(file, "PLTE", plte);
        if (trns is not null)
            Chunk(file, "tRNS", trns);
        var data = packed.ToArray();
        // The halved data still gets a matching length and checksum from Chunk, so the chunk
        // itself is well formed and only the compressed stream inside ends early.
        Chunk(file, "IDAT", cutShort ? data[..(data.Length / 2)] : data);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data together.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        // CRC-32 worked out bit by bit, lowest bit first: it starts from all ones and is inverted
        // when written.
        var crc = 0xFFFFFFFFu;
        foreach (var b in body)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(word, ~crc);
        s.Write(word);
    }
}

/// <summary>
/// Decodes generated files of many kinds and sizes and compares them pixel by pixel with values
/// computed independently of the decoder, then checks that malformed files give false.
/// </summary>
public class PngKindsTests
{
    /// <summary>
    /// The byte casts wrap. Entry 1 is (37, 244, 5), and because 37 is odd the red value differs
    /// for all 256 entries, so a wrong index shows as a wrong colour.
    /// </summary>
    private static byte[] Palette(int entries)
        => [.. Enumerable.Range(0, entries).SelectMany(i => new[] { (byte)(i * 37), (byte)(255 - (i * 11)), (byte)(i * 5) })];

    /// <summary>What a viewer shows at (x, y), by the format's rules for each kind.</summary>
    private static byte[] Expected(int x, int y, int colorType, int depth, byte[]? plte, byte[]? trns)
    {
        var paletteSize = plte is null ? 0 : plte.Length / 3;
        int S(int c) => PngFixture.Sample(x, y, c, depth, paletteSize);
        // Depth 16 keeps the high byte, so 21302 becomes 83. Lower depths stretch to 0..255
        // without a remainder: the value 2 at depth 2 gives 2 * 255 / 3 = 170.
        byte Scale(int v) => depth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / ((1 << depth) - 1));
        switch (colorType)
        {
            case 0:
                // The transparent grey is compared with the raw sample before scaling; at depth 16
                // two greys may share a high byte and yet only one be transparent.
                var transparent = trns is not null && BinaryPrimitives.ReadUInt16BigEndian(trns) == S(0);
                return [Scale(S(0)), Scale(S(0)), Scale(S(0)), transparent ? (byte)0 : (byte)255];
            case 2:
                var key = trns is not null && BinaryPrimitives.ReadUInt16BigEndian(trns) == S(0)
                    && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) == S(1) && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)) == S(2);
                return [Scale(S(0)), Scale(S(1)), Scale(S(2)), key ? (byte)0 : (byte)255];
            case 3:
                var i = S(0);
                // A tRNS shorter than the palette is allowed, and the entries it does not reach
                // are opaque.
                return [plte![i * 3], plte[(i * 3) + 1], plte[(i * 3) + 2], trns is not null && i < trns.Length ? trns[i] : (byte)255];
            case 4:
                return [Scale(S(0)), Scale(S(0)), Scale(S(0)), Scale(S(1))];
            default:
                return [Scale(S(0)), Scale(S(1)), Scale(S(2)), Scale(S(3))];
        }
    }

    /// <summary>
    /// A transparency of 1 asks for a single transparent grey or colour. Palette rows get a tRNS
    /// table whatever number they carry.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 0)]
    [InlineData(0, 2, false, 0)]
    [InlineData(0, 4, false, 0)]
    [InlineData(0, 8, false, 0)]
    [InlineData(0, 16, false, 0)]
    [InlineData(0, 16, false, 1)] // a transparent grey
    [InlineData(2, 8, false, 0)]
    [InlineData(2, 8, false, 1)] // a transparent colour
    [InlineData(2, 16, false, 0)]
    [InlineData(3, 1, false, 2)]
    [InlineData(3, 2, false, 2)]
    [InlineData(3, 4, false, 2)]
    [InlineData(3, 8, false, 2)]
    [InlineData(4, 8, false, 0)]
    [InlineData(4, 16, false, 0)]
    [InlineData(6, 8, false, 0)]
    [InlineData(6, 16, false, 0)]
    [InlineData(0, 1, true, 0)]
    [InlineData(0, 16, true, 0)]
    [InlineData(2, 16, true, 0)]
    [InlineData(3, 4, true, 2)]
    [InlineData(4, 8, true, 0)]
    [InlineData(6, 8, true, 0)]
    [InlineData(6, 16, true, 0)]
    public void Every_standard_kind_of_png_decodes_to_the_pixels_it_holds(int colorType, int depth, bool interlaced, int transparency)
    {
        // 13 by 11 reaches all seven interlace passes and leaves part-filled bytes at low depths.
        // The smaller sizes leave some passes empty.
        foreach (var (w, h) in new[] { (13, 11), (1, 1), (3, 2), (9, 1) })
        {
            byte[]? plte = colorType == 3 ? Palette(1 << depth) : null;
            // The palette table covers half the entries, so both listed and unlisted indices can
            // occur. The grey key is the sample at (0, 0) and the colour key the one at (1, 0), so
            // that those pixels must come out transparent.
            byte[]? trns = (colorType, transparency) switch
            {
                (3, _) => [.. Enumerable.Range(0, (1 << depth) / 2).Select(i => (byte)(i * 50))],
                (0, 1) => ToBytes(PngFixture.Sample(0, 0, 0, depth, 0)),
                (2, 1) => [.. ToBytes(PngFixture.Sample(1, 0, 0, depth, 0)), .. ToBytes(PngFixture.Sample(1, 0, 1, depth, 0)), .. ToBytes(PngFixture.Sample(1, 0, 2, depth, 0))],
                _ => null,
            };
            var file = PngFixture.Write(w, h, colorType, depth, interlaced, plte, trns);
            Assert.True(Png.TryDecode(file, out var dw, out var dh, out var rgba), $"{w}x{h} not decoded");
            Assert.Equal((w, h), (dw, dh));
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                    Assert.Equal(Expected(x, y, colorType, depth, plte, trns), rgba.AsSpan(((y * w) + x) * 4, 4).ToArray());
            }
            // Makes sure the key really hit a pixel. A picture one pixel wide has no (1, 0), so
            // the colour key need not occur in it.
            if (transparency == 1 && w > 1)
                Assert.Contains(rgba.Where((_, i) => i % 4 == 3), a => a == 0);
        }
    }

    /// <summary>
    /// High byte first, and two bytes per sample at every depth, as tRNS stores its keys.
    /// </summary>
    private static byte[] ToBytes(int v) => [(byte)(v >> 8), (byte)v];

    [Fact]
    public void Files_the_format_does_not_allow_are_refused_without_throwing()
    {
        var good = PngFixture.Write(5, 4, 6, 8, false);
        Assert.True(Png.TryDecode(good, out _, out _, out _));
        var palette16 = PngFixture.Write(5, 4, 3, 8, false, Palette(256));
        // The offset skips the 8-byte signature, the chunk's length and type, then width and
        // height, landing on byte 24.
        palette16[8 + 8 + 8] = 16; // IHDR depth: a 16-bit palette does not exist
        Assert.False(Png.TryDecode(palette16, out _, out _, out _));
        var noPalette = PngFixture.Write(5, 4, 3, 8, false, Palette(256));
        // ASCII decoding gives one character per byte, even for bytes above 127, so the position
        // in the string is also the offset in the file.
        var plteAt = Encoding.ASCII.GetString(noPalette).IndexOf("PLTE", StringComparison.Ordinal);
        noPalette[plteAt] = (byte)'x'; // an unknown chunk in place of the palette
        Assert.False(Png.TryDecode(noPalette, out _, out _, out _));
        // Depth 8 could name 256 entries, but the samples are kept below the two that exist, so a
        // short palette alone is no reason to refuse.
        var shortPalette = PngFixture.Write(5, 4, 3, 8, false, Palette(2));
        Assert.True(Png.TryDecode(shortPalette, out _, out _, out _));
        // Pixels that use indices past a two-entry palette.
        var pastPalette = PngFixture.Write(5, 4, 3, 4, false, Palette(2), indices: 16);
        Assert.False(Png.TryDecode(pastPalette, out _, out _, out _));
        var cut = PngFixture.Write(40, 40, 6, 16, false, cutShort: true);
        Assert.False(Png.TryDecode(cut, out _, out _, out _));
    }
}

/// <summary>
/// Runs the tool as a user would, with real files in a folder of its own. Exit code 2 stands for a
/// wrong command line, 1 for a file that cannot be used, and 0 for success.
/// </summary>
public sealed class EmbedToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees a config or resource written
    /// by another; Dispose removes the folder afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("embed-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var png = Path.Combine(folder, "picture.png");
        var config = Path.Combine(folder, "config.json");
        var resources = Path.Combine(folder, "resources");
        // Sets up the picture, config and resources folder on the first call only. A second copy
        // onto the existing config would throw, and a config the tool has already changed must be
        // kept.
        if (!File.Exists(png))
        {
            File.WriteAllBytes(png, PngFixture.Write(12, 10, 6, 16, false));
            File.Copy(TestHost.ConfigPath, config);
            Directory.CreateDirectory(resources);
        }
        // Placeholders are filled in after the line was split, so a temporary path with spaces
        // stays a single argument.
        var real = args.Select(a => a.Replace("{png}", png).Replace("{config}", config).Replace("{dir}", resources)).ToArray();
        var output = new StringWriter();
        var error = new StringWriter();
        var code = EmbedTool.Run(real, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static void NoStackTrace(string text)
    {
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("frobnicate")]
    [InlineData("embed")]
    [InlineData("embed {png}")]
    [InlineData("embed --config {config}")]
    [InlineData("embed {png} --config {config} --slot main")]
    [InlineData("embed {png} --config {config} --resources {dir}")]
    [InlineData("embed {png} --config {config} --slot main --resources {dir} --split abc")]
    [InlineData("embed {png} --config {config} --slot main --resources {dir} --split 1.5")]
    [InlineData("embed {png} --config {config} --slot main --resources {dir} --split 0")]
    [InlineData("embed {png} --config {config} --slot main --resources {dir} --split")]
    [InlineData("embed {png} --config {config} --slot top --resources {dir}")]
    [InlineData("embed {png} --config {config} --slot main --slot side --resources {dir}")]
    [InlineData("embed {png} --config {config} --slot main --resources {dir} --colour red")]
    [InlineData("embed {png} --config --slot main --resources {dir}")]
    [InlineData("paint")]
    [InlineData("paint moon {dir}/moon.png")]
    [InlineData("paint emblem")]
    public void A_bad_command_line_prints_the_usage_and_exits_2(string line)
    {
        // Dropping empty entries turns the empty line into no arguments at all, instead of one
        // empty argument.
        var (code, output, error) = Run(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, code);
        Assert.Contains("usage:", error, StringComparison.Ordinal);
        Assert.Equal("", output);
        NoStackTrace(error);
    }

    [Theory]
    [InlineData("embed {dir}/none.png --config {config} --slot main --resources {dir}")]
    [InlineData("embed {png} --config {dir}/none.json --slot main --resources {dir}")]
    [InlineData("embed {png} --config {png} --slot main --resources {dir}")]
    [InlineData("embed {png} --config {config} --slot main --resources {dir}/none")]
    [InlineData("embed {config} --config {config} --slot main --resources {dir}")]
    [InlineData("paint emblem {dir}/none/emblem.png")]
    public void A_file_that_cannot_be_used_is_one_line_and_exit_1(string line)
    {
        var (code, _, error) = Run(line.Split(' '));
        Assert.Equal(1, code);
        // The trailing newline is trimmed first; otherwise it would count as a second, empty line.
        Assert.Single(error.TrimEnd().Split('\n'));
        NoStackTrace(error);
    }

    [Theory]
    [InlineData(6, 16, false)]
    [InlineData(2, 16, true)]
    [InlineData(3, 8, false)]
    [InlineData(4, 8, true)]
    [InlineData(0, 1, false)]
    public void A_png_of_any_standard_kind_is_embedded_and_comes_back_whole(int colorType, int depth, bool interlaced)
    {
        var png = Path.Combine(folder, "kind.png");
        // 768 bytes make 256 entries of three. No index of an 8-bit picture can then fall outside
        // the palette.
        byte[]? plte = colorType == 3 ? [.. Enumerable.Range(0, 768).Select(i => (byte)i)] : null;
        File.WriteAllBytes(png, PngFixture.Write(9, 7, colorType, depth, interlaced, plte));
        var (code, output, error) = Run("embed", png, "--config", "{config}", "--slot", "side", "--resources", "{dir}", "--split", "0.25");
        Assert.True(code == 0, error);
        Assert.StartsWith("side: ", output, StringComparison.Ordinal);
        var config = AppConfig.Load(Path.Combine(folder, "config.json"));
        var side = config.Presentation.Effect.Side;
        // The picture is stored as base64 text in two pieces: an encrypted head in the config and
        // the rest in the resource file. The pieces must be joined in this order before decoding,
        // and the result has to equal the PNG byte for byte.
        var text = AesText.DecryptText(side.EncryptedHead, side.KeyText, side.IvText) + File.ReadAllText(Path.Combine(folder, "resources", side.Resource));
        Assert.Equal(File.ReadAllBytes(png), Convert.FromBase64String(text));
    }

    [Fact]
    public void Paint_writes_a_picture_that_decodes()
    {
        // Going through Run matters here, because it creates the resources folder the picture is
        // written to.
        var (code, _, _) = Run("paint", "ornament", "{dir}/ornament.png");
        Assert.Equal(0, code);
        Assert.True(Png.TryDecode(File.ReadAllBytes(Path.Combine(folder, "resources", "ornament.png")), out var w, out _, out _));
        Assert.True(w > 0);
        Assert.Equal(0, EmbedTool.Run(["--help"], new StringWriter(), new StringWriter()));
    }
}
