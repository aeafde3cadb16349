using System.Numerics;

namespace DiceTable.Engine;

/// <summary>
/// Where a picture hides whatever lies beneath it: a few rectangles of texels, stacked as horizontal bands, inside
/// which every texel and its eight neighbours are fully opaque. A filtered sample taken anywhere in them reads only
/// opaque texels, so a picture drawn upright with an opaque tint replaces every pixel there.
/// </summary>
public sealed class OpaqueCore
{
    /// <summary>More bands fit a round picture better, and cut the areas into more pieces.</summary>
    public const int MaxBands = 6;

    // Rows are grouped for the band search; a group counts only the texels opaque in all its rows.
    private const int MaxGroups = 96;

    // Working room, kept from picture to picture and grown only for a bigger one, so finding allocates nothing.
    private int[] left = [];
    private int[] right = [];
    private readonly bool[][] across = [[], [], []];
    private readonly int[] gl = new int[MaxGroups];
    private readonly int[] gr = new int[MaxGroups];
    private readonly long[,] best = new long[MaxBands + 1, MaxGroups + 1];
    private readonly int[,] from = new int[MaxBands + 1, MaxGroups + 1];

    /// <summary>
    /// Writes the bands into <paramref name="bands"/> (room for <see cref="MaxBands"/>), top to bottom, and returns
    /// how many: the whole picture when every texel is opaque, none when no texel is solid.
    /// </summary>
    public int Find(ReadOnlySpan<byte> rgba, int width, int height, Span<PixelRect> bands)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            return 0;
        if (AllOpaque(rgba[..(width * height * 4)]))
        {
            bands[0] = new PixelRect(0, 0, width, height);
            return 1;
        }
        if (width < 3 || height < 3)
            return 0;
        if (left.Length < height)
        {
            left = new int[height];
            right = new int[height];
        }
        if (across[0].Length < width)
        {
            for (var k = 0; k < 3; k++)
                across[k] = new bool[width];
        }

        // The longest run of solid texels on each row: a texel is solid where its 3x3 neighbourhood, clamped at the
        // edges as the sampler clamps, is opaque.
        for (var y = 0; y < height; y++)
        {
            for (var k = 0; k < 3; k++)
                Across(rgba, width, Math.Clamp(y - 1 + k, 0, height - 1), across[k]);
            int start = -1, bestL = 0, bestR = 0;
            for (var x = 0; x <= width; x++)
            {
                var solid = x < width && across[0][x] && across[1][x] && across[2][x];
                if (solid && start < 0)
                    start = x;
                else if (!solid && start >= 0)
                {
                    if (x - start > bestR - bestL)
                        (bestL, bestR) = (start, x);
                    start = -1;
                }
            }
            left[y] = bestL;
            right[y] = bestR;
        }
        return Bands(height, bands);
    }

    /// <summary>
    /// Writes into <paramref name="bands"/> (room for <see cref="MaxBands"/>), top to bottom, bands of texels outside
    /// which every texel and its eight neighbours are fully transparent, and returns how many (none for a picture with
    /// no visible texel). A filtered sample taken outside them reads only transparent texels, so the picture leaves
    /// every pixel there as it was: it need not be drawn there, nor drawn again where it moves.
    /// </summary>
    public int FindReach(ReadOnlySpan<byte> rgba, int width, int height, Span<PixelRect> bands)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            return 0;
        if (left.Length < height)
        {
            left = new int[height];
            right = new int[height];
        }
        // Each row's first and last visible texel, then widened by a texel and a row either way, clamped as the
        // sampler clamps.
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            var first = 0;
            while (first < width && row[(first * 4) + 3] == 0)
                first++;
            var last = width - 1;
            while (last >= first && row[(last * 4) + 3] == 0)
                last--;
            (left[y], right[y]) = first < width ? (first, last + 1) : (int.MaxValue, int.MinValue);
        }
        int previousL = int.MaxValue, previousR = int.MinValue;
        for (var y = 0; y < height; y++)
        {
            var (l, r) = (Math.Min(previousL, left[y]), Math.Max(previousR, right[y]));
            (previousL, previousR) = (left[y], right[y]);
            if (y + 1 < height)
                (l, r) = (Math.Min(l, left[y + 1]), Math.Max(r, right[y + 1]));
            (left[y], right[y]) = r > l ? (Math.Max(0, l - 1), Math.Min(width, r + 1)) : (0, 0);
        }
        return Reach(height, bands);
    }

    /// <summary>Up to <see cref="MaxBands"/> bands of whole row groups holding every visible row, of the least area.</summary>
    private int Reach(int height, Span<PixelRect> bands)
    {
        var groups = Groups(height, union: true, out var rows);
        int Top(int g) => g * rows;
        int Bottom(int g) => Math.Min(height, (g + 1) * rows);

        // best[k, j]: the least area k bands need to hold every visible row of the first j groups; from[k, j]: where
        // the last began (-1: group j - 1 has nothing to hold and is left out).
        const long none = long.MaxValue / 4;
        for (var j = 0; j <= groups; j++)
            best[0, j] = j == 0 || (best[0, j - 1] == 0 && gr[j - 1] <= gl[j - 1]) ? 0 : none;
        for (var k = 1; k <= MaxBands; k++)
        {
            best[k, 0] = 0;
            for (var j = 1; j <= groups; j++)
            {
                best[k, j] = gr[j - 1] <= gl[j - 1] ? best[k, j - 1] : none;
                from[k, j] = -1;
                int l = int.MaxValue, r = int.MinValue;
                for (var i = j - 1; i >= 0; i--)
                {
                    l = Math.Min(l, gl[i]);
                    r = Math.Max(r, gr[i]);
                    if (r <= l || best[k - 1, i] >= none)
                        continue;
                    var area = best[k - 1, i] + ((long)(r - l) * (Bottom(j - 1) - Top(i)));
                    if (area < best[k, j])
                    {
                        best[k, j] = area;
                        from[k, j] = i;
                    }
                }
            }
        }
        return ReadBack(groups, rows, height, union: true, bands);
    }

    /// <summary>
    /// The window pixels a reach band of a command's picture touches, drawn at this zoom and offset, with a pixel of
    /// margin all round: every pixel outside it samples transparent texels only.
    /// </summary>
    public static PixelRect ReachInWindow(in DrawCommand c, PixelRect band, float zoom, Vector2 offset)
    {
        if (!Mapped(c, band, zoom, offset, out var x0, out var y0, out var x1, out var y1))
            return default;
        var (left, top) = ((int)MathF.Floor(x0) - 1, (int)MathF.Floor(y0) - 1);
        var (right, bottom) = ((int)MathF.Ceiling(x1) + 1, (int)MathF.Ceiling(y1) + 1);
        return new PixelRect(left, top, right - left, bottom - top);
    }

    /// <summary>Where the part of a band within a sprite's source rectangle lands in the window; false if none.</summary>
    private static bool Mapped(in DrawCommand c, PixelRect band, float zoom, Vector2 offset, out float x0, out float y0, out float x1, out float y1)
    {
        var d = c.Dest;
        var s = c.Source;
        var bx0 = MathF.Max(band.X, s.X);
        var by0 = MathF.Max(band.Y, s.Y);
        var bx1 = MathF.Min(band.Right, s.Right);
        var by1 = MathF.Min(band.Bottom, s.Bottom);
        var sx = d.Width / s.Width;
        var sy = d.Height / s.Height;
        x0 = offset.X + ((d.X + ((bx0 - s.X) * sx)) * zoom);
        y0 = offset.Y + ((d.Y + ((by0 - s.Y) * sy)) * zoom);
        x1 = offset.X + ((d.X + ((bx1 - s.X) * sx)) * zoom);
        y1 = offset.Y + ((d.Y + ((by1 - s.Y) * sy)) * zoom);
        return bx1 > bx0 && by1 > by0;
    }

    /// <summary>A sprite drawn unturned about its top-left corner: its texels map to the window axis by axis.</summary>
    public static bool IsUpright(in DrawCommand c) => c.Kind == DrawKind.Sprite && c.Rotation == 0 && c.Origin == Vector2.Zero;

    /// <summary>
    /// Whether a command replaces the pixels under its picture's core: an upright, unflipped sprite with an opaque
    /// tint, blended normally. A text, a ring, a turned or translucent picture never hides anything.
    /// </summary>
    public static bool CanCover(in DrawCommand c) =>
        IsUpright(in c) && c.Tint.A == 255 && !c.Additive
        && c.Dest.Width > 0 && c.Dest.Height > 0 && (c.Texture is null || (c.Source.Width > 0 && c.Source.Height > 0));

    /// <summary>
    /// The window pixels that lie wholly inside a core band of a command's picture, drawn at this zoom and offset;
    /// empty where none does. Pixels cut by the band's edge are left out.
    /// </summary>
    public static PixelRect InWindow(in DrawCommand c, PixelRect band, float zoom, Vector2 offset)
    {
        if (!Mapped(c, band, zoom, offset, out var x0, out var y0, out var x1, out var y1))
            return default;
        var (left, top) = ((int)MathF.Ceiling(x0), (int)MathF.Ceiling(y0));
        var (right, bottom) = ((int)MathF.Floor(x1), (int)MathF.Floor(y1));
        return right > left && bottom > top ? new PixelRect(left, top, right - left, bottom - top) : default;
    }

    /// <summary>The window pixels an untextured, opaque rectangle fills whole.</summary>
    public static PixelRect InWindow(RectF dest, float zoom, Vector2 offset)
    {
        var left = (int)MathF.Ceiling(offset.X + (dest.X * zoom));
        var top = (int)MathF.Ceiling(offset.Y + (dest.Y * zoom));
        var right = (int)MathF.Floor(offset.X + (dest.Right * zoom));
        var bottom = (int)MathF.Floor(offset.Y + (dest.Bottom * zoom));
        return right > left && bottom > top ? new PixelRect(left, top, right - left, bottom - top) : default;
    }

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return true;
    }

    /// <summary>Marks the texels of a row whose left and right neighbours (clamped) and themselves are opaque.</summary>
    private static void Across(ReadOnlySpan<byte> rgba, int width, int y, bool[] into)
    {
        var row = rgba.Slice(y * width * 4, width * 4);
        for (var x = 0; x < width; x++)
        {
            into[x] = row[(Math.Max(0, x - 1) * 4) + 3] == 255 && row[(x * 4) + 3] == 255
                && row[(Math.Min(width - 1, x + 1) * 4) + 3] == 255;
        }
    }

    /// <summary>Up to <see cref="MaxBands"/> bands of whole row groups, chosen to hold the most texels.</summary>
    private int Bands(int height, Span<PixelRect> bands)
    {
        var groups = Groups(height, union: false, out var rows);
        int Top(int g) => g * rows;
        int Bottom(int g) => Math.Min(height, (g + 1) * rows);

        // best[k, j]: the most texels k bands can hold within the first j groups; from[k, j]: where the last began (-1: none ends at j).
        for (var j = 0; j <= groups; j++)
            best[0, j] = 0;
        for (var k = 1; k <= MaxBands; k++)
        {
            for (var j = 1; j <= groups; j++)
            {
                best[k, j] = best[k, j - 1];
                from[k, j] = -1;
                int l = int.MinValue, r = int.MaxValue;
                for (var i = j - 1; i >= 0; i--)
                {
                    l = Math.Max(l, gl[i]);
                    r = Math.Min(r, gr[i]);
                    if (r <= l)
                        break;
                    var area = best[k - 1, i] + ((long)(r - l) * (Bottom(j - 1) - Top(i)));
                    if (area > best[k, j])
                    {
                        best[k, j] = area;
                        from[k, j] = i;
                    }
                }
            }
        }
        return ReadBack(groups, rows, height, union: false, bands);
    }

    /// <summary>
    /// Gathers the rows into at most <see cref="MaxGroups"/> groups of <paramref name="rows"/> rows each, and returns
    /// how many: each group spans its rows' union (reach, rows with nothing visible left out) or their intersection
    /// (core), in <c>gl</c> and <c>gr</c>.
    /// </summary>
    private int Groups(int height, bool union, out int rows)
    {
        rows = (height + MaxGroups - 1) / MaxGroups;
        var groups = (height + rows - 1) / rows;
        for (var g = 0; g < groups; g++)
        {
            (gl[g], gr[g]) = union ? (int.MaxValue, int.MinValue) : (int.MinValue, int.MaxValue);
            for (var y = g * rows; y < Math.Min(height, (g + 1) * rows); y++)
            {
                if (!union)
                    (gl[g], gr[g]) = (Math.Max(gl[g], left[y]), Math.Min(gr[g], right[y]));
                else if (right[y] > left[y])
                    (gl[g], gr[g]) = (Math.Min(gl[g], left[y]), Math.Max(gr[g], right[y]));
            }
        }
        return groups;
    }

    /// <summary>
    /// Reads the chosen bands back out of <c>from</c>, from the bottom band up, then turns them top to bottom. A band
    /// spans its groups' union (reach) or their intersection (core).
    /// </summary>
    private int ReadBack(int groups, int rows, int height, bool union, Span<PixelRect> bands)
    {
        var count = 0;
        for (int k = MaxBands, j = groups; k > 0 && j > 0;)
        {
            var i = from[k, j];
            if (i < 0)
            {
                j--;
                continue;
            }
            int l = union ? int.MaxValue : int.MinValue, r = union ? int.MinValue : int.MaxValue;
            for (var g = i; g < j; g++)
            {
                (l, r) = union ? (Math.Min(l, gl[g]), Math.Max(r, gr[g])) : (Math.Max(l, gl[g]), Math.Min(r, gr[g]));
            }
            var top = i * rows;
            bands[count++] = new PixelRect(l, top, r - l, Math.Min(height, j * rows) - top);
            j = i;
            k--;
        }
        bands[..count].Reverse();
        return count;
    }
}

/// <summary>The core bands of one picture, held inline, so keeping them beside its texture allocates nothing.</summary>
[System.Runtime.CompilerServices.InlineArray(OpaqueCore.MaxBands)]
public struct CoreBands
{
    private PixelRect first;
}
