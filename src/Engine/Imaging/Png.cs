/*
 * Converts between PNG files and RGBA bytes. Encode filters and compresses the rows, and
 * WriteChunk wraps each part with its length and checksum. TryDecode guards Decode, which first
 * collects the header, palette, transparency and compressed data from the chunks, then inflates
 * row by row: Unfilter restores the bytes, Sample picks out the values and Pixel turns them into
 * RGBA. Both directions share Paeth, since a row can only be restored with the prediction it was
 * written with.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace DiceTable.Engine;

/// <summary>
/// A small PNG reader and writer. It writes 8-bit RGBA; it reads every standard kind: grey, RGB, palette, grey+alpha
/// and RGBA at each depth the format allows (1 to 16 bits), with transparency chunks, interlaced or not. The window
/// backend decodes with its own loader; this one serves headless runs and the asset tools, which must accept every
/// picture the window can show.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Expects at least width * height * 4 bytes, top row first; a shorter span makes Slice throw.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel and colour type 6, RGBA. The last three header bytes stay zero:
        // deflate, the standard filters, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // This block must end before raw is read, because disposing the compressor writes its last
        // bytes; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var stride = width * 4;
            var row = new byte[stride + 1];
            var prev = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var line = rgba.Slice(y * stride, stride);
                // Paeth filtering keeps smooth gradients small.
                row[0] = 4;
                for (var i = 0; i < stride; i++)
                {
                    // The same channel's bytes to the left, above and above left; outside the
                    // picture they count as zero.
                    var a = i >= 4 ? line[i - 4] : (byte)0;
                    var b = prev[i];
                    var c = i >= 4 ? prev[i - 4] : (byte)0;
                    // The cast wraps modulo 256 and loses nothing: 5 predicted as 10 is stored as
                    // 251, and 251 + 10 wraps back to 5.
                    row[i + 1] = (byte)(line[i] - Paeth(a, b, c));
                }
                z.Write(row);
                // Prediction works from unfiltered bytes, so prev takes the picture's line and not
                // the filtered row.
                line.CopyTo(prev);
            }
        }
        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Bad lengths, short data and broken compression surface as the exceptions caught here and
    /// become false. The out values may be partly set by then, so look at the result first.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        try
        {
            return Decode(file, out width, out height, out rgba);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException or EndOfStreamException)
        {
            return false;
        }
    }

    // Adam7: first column, first row, column step and row step of each of the seven passes.
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    private static bool Decode(ReadOnlySpan<byte> file, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature))
            return false;
        var pos = 8;
        int colorType = -1, channels = 0, depth = 0, interlace = 0;
        byte[] palette = [];
        byte[] paletteAlpha = [];
        int[]? key = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the
            // step of 12 + length. A length that is negative or runs past the file makes Slice
            // throw.
            var length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(pos + 4, 4));
            var data = file.Slice(pos + 8, length);
            pos += 12 + length;
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colorType = data[9];
                interlace = data[12];
                // Samples per pixel for grey, RGB, palette index, grey with alpha, and RGBA; 0
                // marks an unknown colour type.
                channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                var depthOk = colorType switch
                {
                    0 => depth is 1 or 2 or 4 or 8 or 16,
                    3 => depth is 1 or 2 or 4 or 8,
                    _ => depth is 8 or 16,
                };
                // The limit of 67,108,864 pixels keeps the RGBA size at or below 268,435,456
                // bytes, so the int arithmetic on it further down cannot overflow.
                if (channels == 0 || !depthOk || data[10] != 0 || data[11] != 0 || interlace > 1
                    || width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
                    return false;
            }
            else if (type == "PLTE")
            {
                palette = data.ToArray();
            }
            else if (type == "tRNS")
            {
                // Alpha per palette entry, or the one grey or RGB value that is transparent.
                if (colorType == 3)
                    paletteAlpha = data.ToArray();
                else if (colorType == 0 && data.Length >= 2)
                    key = [BinaryPrimitives.ReadUInt16BigEndian(data)];
                else if (colorType == 2 && data.Length >= 6)
                    key = [BinaryPrimitives.ReadUInt16BigEndian(data), BinaryPrimitives.ReadUInt16BigEndian(data[2..]), BinaryPrimitives.ReadUInt16BigEndian(data[4..])];
            }
            else if (type == "IDAT")
            {
                // One compressed stream may be cut into several IDAT chunks at any byte, so they
                // are joined before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
        }
        // Zero channels here means that no header was found; a palette picture needs at least one
        // entry of three bytes.
        if (channels == 0 || (colorType == 3 && palette.Length < 3))
            return false;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var bitsPerPixel = channels * depth;
        // Filters look back one whole pixel, or one byte when a pixel is smaller: 16-bit RGB gives
        // 6, 1-bit grey gives 1.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        rgba = new byte[width * height * 4];
        Span<int> sample = stackalloc int[4];
        // A picture without interlacing is handled as a single pass from 0,0 with steps of one.
        foreach (var (x0, y0, dx, dy) in interlace == 1 ? Adam7 : [(0, 0, 1, 1)])
        {
            // Rounds up. For the pass from column 4 in steps of 8, width 5 gives (5 - 4 + 7) / 8 =
            // 1 column and width 4 gives 0. An empty pass has no bytes in the stream, not even
            // filter bytes, so it is skipped.
            var passWidth = (width - x0 + dx - 1) / dx;
            var passHeight = (height - y0 + dy - 1) / dy;
            if (passWidth <= 0 || passHeight <= 0)
                continue;
            // Rows are padded to whole bytes: 10 one-bit pixels take 2 bytes.
            var stride = (int)(((long)passWidth * bitsPerPixel + 7) / 8);
            var cur = new byte[stride];
            // Cleared for each pass, whose first row is filtered against zeros and not against the
            // pass before.
            var prev = new byte[stride];
            for (var j = 0; j < passHeight; j++)
            {
                var filter = z.ReadByte();
                if (filter < 0)
                    return false;
                z.ReadExactly(cur);
                Unfilter(filter, cur, prev, bpp);
                var y = y0 + (j * dy);
                for (var i = 0; i < passWidth; i++)
                {
                    for (var c = 0; c < channels; c++)
                        sample[c] = Sample(cur, (i * channels) + c, depth);
                    var o = ((y * width) + x0 + (i * dx)) * 4;
                    Pixel(rgba.AsSpan(o, 4), sample, colorType, depth, palette, paletteAlpha, key);
                }
                (cur, prev) = (prev, cur);
            }
        }
        return true;
    }

    /// <summary>Sample number <paramref name="n"/> of a row, at its own depth (16-bit samples whole).</summary>
    private static int Sample(byte[] row, int n, int depth) => depth switch
    {
        8 => row[n],
        16 => (row[2 * n] << 8) | row[(2 * n) + 1],
        _ => (row[n * depth / 8] >> (8 - depth - (n * depth % 8))) & ((1 << depth) - 1),
    };

    /// <summary>
    /// The transparent key is compared with the raw samples, before they shrink to 8 bits, so
    /// 16-bit colours that differ only in the low byte stay distinct. A 2-bit grey of 2 becomes 2 *
    /// 255 / 3 = 170.
    /// </summary>
    private static void Pixel(Span<byte> o, ReadOnlySpan<int> s, int colorType, int depth, byte[] palette, byte[] paletteAlpha, int[]? key)
    {
        // Samples to 8 bits: 16-bit ones keep their high byte, low-depth grey is stretched to 0..255.
        byte Eight(int v) => depth switch
        {
            16 => (byte)(v >> 8),
            8 => (byte)v,
            _ => (byte)(v * 255 / ((1 << depth) - 1)),
        };
        switch (colorType)
        {
            case 0:
                o[0] = o[1] = o[2] = Eight(s[0]);
                o[3] = key is not null && key[0] == s[0] ? (byte)0 : (byte)255;
                break;
            case 2:
                o[0] = Eight(s[0]);
                o[1] = Eight(s[1]);
                o[2] = Eight(s[2]);
                o[3] = key is not null && key[0] == s[0] && key[1] == s[1] && key[2] == s[2] ? (byte)0 : (byte)255;
                break;
            case 3:
                var index = s[0];
                // Index 2 needs palette bytes 6 to 8, so a 6-byte palette fails here and TryDecode
                // returns false.
                if ((index * 3) + 2 >= palette.Length)
                    throw new InvalidDataException("A palette index past the palette.");
                o[0] = palette[index * 3];
                o[1] = palette[(index * 3) + 1];
                o[2] = palette[(index * 3) + 2];
                // The transparency chunk may be shorter than the palette; entries past its end are
                // opaque.
                o[3] = index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                break;
            case 4:
                o[0] = o[1] = o[2] = Eight(s[0]);
                o[3] = Eight(s[1]);
                break;
            default:
                o[0] = Eight(s[0]);
                o[1] = Eight(s[1]);
                o[2] = Eight(s[2]);
                o[3] = Eight(s[3]);
                break;
        }
    }

    /// <summary>
    /// Works in place from left to right, so the byte at i - bpp is already restored when it is
    /// used. prev must be the restored row above in the same pass.
    /// </summary>
    private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (var i = 0; i < cur.Length; i++)
        {
            var a = i >= bpp ? cur[i - bpp] : 0;
            var b = prev[i];
            var c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth((byte)a, b, (byte)c)),
                _ => throw new InvalidDataException("Unknown PNG filter."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b; changing that order
    /// would break existing files. For a 10, b 20, c 10 the target is 20, so b wins.
    /// </summary>
    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Takes and returns the running value, so calls can be chained over several arrays; the caller
    /// supplies the starting value and the final inversion.
    /// </summary>
    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Runs each byte value through eight single-bit steps in advance, so Crc needs one lookup per
    /// byte.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
