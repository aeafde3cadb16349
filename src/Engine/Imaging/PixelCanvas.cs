/*
 * Paints smooth-edged shapes into a byte array, four bytes a pixel, row after row. Each filled or
 * stroked shape hands FillShape a distance function and a bounding box; FillShape clips the box,
 * may split its rows among threads, and has FillRows turn the distance at each pixel centre into
 * coverage. Blend then mixes the paint into the pixel, and Glow calls it directly with its own
 * falloff. Shapes go over what is already there, so the order of calls shows in the picture.
 */
namespace DiceTable.Engine;

/// <summary>
/// Software drawing into an RGBA buffer with anti-aliased edges, so the game can paint its own pictures at start-up
/// without a graphics device. Shapes are given in pixels; coverage is found by signed distance.
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>
    /// Clones the buffer, so drawing on the canvas afterwards leaves the texture as it was.
    /// </summary>
    public Texture ToTexture(string name = "") => new(Width, Height, (byte[])Pixels.Clone()) { Name = name };

    /// <summary>Blends a colour over a pixel ("source over") with extra coverage 0..1.</summary>
    public void Blend(int x, int y, Color32 c, float coverage = 1f)
    {
        // The cast to uint turns a negative coordinate into a huge one, so one comparison per axis
        // rejects both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0)
            return;
        var i = ((y * Width) + x) * 4;
        var sa = c.A / 255f * Math.Min(1f, coverage);
        var da = Pixels[i + 3] / 255f;
        // The stored colour is not premultiplied, so the weighted sum is divided by the resulting
        // alpha. White at coverage 0.5 over opaque black has oa 1 and gives 127; over a clear
        // pixel oa is 0.5 and the colour stays 255.
        var oa = sa + (da * (1 - sa));
        if (oa <= 0)
            return;
        Pixels[i] = (byte)(((c.R * sa) + (Pixels[i] * da * (1 - sa))) / oa);
        Pixels[i + 1] = (byte)(((c.G * sa) + (Pixels[i + 1] * da * (1 - sa))) / oa);
        Pixels[i + 2] = (byte)(((c.B * sa) + (Pixels[i + 2] * da * (1 - sa))) / oa);
        Pixels[i + 3] = (byte)(oa * 255);
    }

    /// <summary>Fills every pixel whose signed distance (negative inside) is below zero, smoothing one pixel.</summary>
    public void FillShape(Func<float, float, float> distance, Func<float, float, Color32> paint, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        // A negative far edge stands for the edge of the canvas, so the default box covers
        // everything.
        if (x1 < 0)
            x1 = Width - 1;
        if (y1 < 0)
            y1 = Height - 1;
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width - 1, x1);
        y1 = Math.Min(Height - 1, y1);
        if (y1 < y0 || x1 < x0)
            return;
        // Rows are independent: a large fill is split across cores (the pictures are painted at start-up).
        var rows = y1 - y0 + 1;
        var bands = (long)rows * (x1 - x0 + 1) >= ParallelArea ? Math.Min(Environment.ProcessorCount, rows) : 1;
        if (bands <= 1)
        {
            FillRows(distance, paint, x0, x1, y0, y1);
            return;
        }
        var (fx0, fx1, fy0) = (x0, x1, y0);
        // Each band ends one row before the next begins, so no two threads write the same pixel:
        // 10 rows in 4 bands start at rows 0, 2, 5 and 7. Both delegates can run on several
        // threads at once here, so they must not change shared state.
        Parallel.For(0, bands, b => FillRows(distance, paint, fx0, fx1, fy0 + (int)((long)rows * b / bands), fy0 + (int)((long)rows * (b + 1) / bands) - 1));
    }

    private const long ParallelArea = 160_000;

    private void FillRows(Func<float, float, float> distance, Func<float, float, Color32> paint, int x0, int x1, int y0, int y1)
    {
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var d = distance(px, py);
                // A distance of -0.5 or less gives full coverage, 0 gives half, and 0.5 or more
                // gives none.
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0)
                    Blend(x, y, paint(px, py), coverage);
            }
        }
    }

    public void FillCircle(float cx, float cy, float r, Color32 c)
        => FillShape((x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r, (_, _) => c,
            (int)(cx - r - 2), (int)(cy - r - 2), (int)(cx + r + 2), (int)(cy + r + 2));

    public void FillCircle(float cx, float cy, float r, Func<float, float, Color32> paint)
        => FillShape((x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r, paint,
            (int)(cx - r - 2), (int)(cy - r - 2), (int)(cx + r + 2), (int)(cy + r + 2));

    /// <summary>
    /// Taking half the thickness from the distance to the circle's line makes a band centred on r:
    /// r 10 and thickness 4 cover 8 to 12.
    /// </summary>
    public void Ring(float cx, float cy, float r, float thickness, Color32 c)
        => FillShape((x, y) => MathF.Abs(MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r) - (thickness / 2), (_, _) => c,
            (int)(cx - r - thickness), (int)(cy - r - thickness), (int)(cx + r + thickness), (int)(cy + r + thickness));

    /// <summary>
    /// Measures from the centre with absolute values, so one corner serves all four. A 10 by 10 box
    /// at 0,0 with radius 2 and the point (12, 5) give qx 4 and qy -3, hence 4 + 0 - 2 = 2 pixels
    /// outside.
    /// </summary>
    public static float RoundedRectDistance(float x, float y, float left, float top, float w, float h, float radius)
    {
        var hx = w / 2;
        var hy = h / 2;
        var qx = MathF.Abs(x - (left + hx)) - hx + radius;
        var qy = MathF.Abs(y - (top + hy)) - hy + radius;
        var outside = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    public void FillRoundedRect(float left, float top, float w, float h, float radius, Color32 c)
        => FillRoundedRect(left, top, w, h, radius, (_, _) => c);

    public void FillRoundedRect(float left, float top, float w, float h, float radius, Func<float, float, Color32> paint)
        => FillShape((x, y) => RoundedRectDistance(x, y, left, top, w, h, radius), paint,
            (int)left - 2, (int)top - 2, (int)(left + w) + 2, (int)(top + h) + 2);

    /// <summary>
    /// The absolute distance makes the stroke straddle the outline, half of it inside and half
    /// outside.
    /// </summary>
    public void StrokeRoundedRect(float left, float top, float w, float h, float radius, float thickness, Color32 c)
        => FillShape((x, y) => MathF.Abs(RoundedRectDistance(x, y, left, top, w, h, radius)) - (thickness / 2), (_, _) => c,
            (int)(left - thickness), (int)(top - thickness), (int)(left + w + thickness), (int)(top + h + thickness));

    /// <summary>A soft round glow: full colour at the centre fading to nothing at the radius.</summary>
    public void Glow(float cx, float cy, float r, Color32 c, float power = 2f)
    {
        for (var y = (int)(cy - r); y <= (int)(cy + r); y++)
        {
            for (var x = (int)(cx - r); x <= (int)(cx + r); x++)
            {
                // Distance as a fraction of the radius: at 0.5 the default power gives coverage
                // 0.25. Blend drops pixels off the canvas, so the loops need no clipping.
                var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy))) / r;
                if (d < 1)
                    Blend(x, y, c, MathF.Pow(1 - d, power));
            }
        }
    }

    /// <summary>
    /// A lambda cannot capture a span, so the points are copied to an array first.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<(float X, float Y)> points, Color32 c)
    {
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (x, y) in pts)
        {
            minX = MathF.Min(minX, x);
            minY = MathF.Min(minY, y);
            maxX = MathF.Max(maxX, x);
            maxY = MathF.Max(maxY, y);
        }
        FillShape((x, y) => PolygonDistance(pts, x, y), (_, _) => c, (int)minX - 2, (int)minY - 2, (int)maxX + 2, (int)maxY + 2);
    }

    /// <summary>
    /// Keeps the smallest squared distance to an edge, takes one root at the end, and makes it
    /// negative inside. Inside means an odd number of edges crossed to the right of the point, so
    /// the winding direction does not matter.
    /// </summary>
    private static float PolygonDistance((float X, float Y)[] v, float px, float py)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
            float wx = px - v[i].X, wy = py - v[i].Y;
            // Clamping pins the nearest point to the edge itself, not to the endless line through
            // it.
            var t = Math.Clamp(((wx * ex) + (wy * ey)) / ((ex * ex) + (ey * ey)), 0, 1);
            float bx = wx - (ex * t), by = wy - (ey * t);
            d = MathF.Min(d, (bx * bx) + (by * by));
            // Level edges fail the first test, which also keeps ey from being zero in the
            // division.
            if ((v[i].Y > py) != (v[j].Y > py) && px < (ex * (py - v[i].Y) / ey) + v[i].X)
                inside = !inside;
        }
        var dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }
}
