namespace DiceTable.Engine;

/// <summary>
/// Pixels in RGBA8, row 0 at the top. The backend uploads a texture when it is first drawn and again whenever
/// <see cref="Version"/> changes. A painted texture knows how to paint itself: it may be painted only when first
/// needed, and its pixels may be let go once uploaded, since they can always be painted again.
/// </summary>
public sealed class Texture
{
    private readonly Func<byte[]>? painter;
    private readonly Lock gate = new();
    private byte[]? pixels;
    // The version measured and its reach in one word, so a reader on any thread sees both or neither; no measure yet
    // while the version part is -1. Packed rather than boxed: a repainted picture must not allocate in a frame.
    private long reach = Pack(-1, 0);

    public Texture(int width, int height, byte[]? pixels = null)
        : this(width, height, pixels ?? new byte[Math.Max(0, width) * Math.Max(0, height) * 4], null)
    {
    }

    private Texture(int width, int height, byte[]? pixels, Func<byte[]>? painter)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        this.pixels = pixels;
        this.painter = painter;
    }

    /// <summary>A texture painted by <paramref name="paint"/> the first time its pixels are needed.</summary>
    public static Texture Painted(int width, int height, Func<byte[]> paint, string name = "")
        => new(width, height, null, paint) { Name = name };

    /// <summary>A texture already painted, that <paramref name="paint"/> can paint again.</summary>
    public static Texture Painted(int width, int height, byte[] pixels, Func<byte[]> paint, string name = "")
        => new(width, height, pixels, paint) { Name = name };

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The pixels; a painted texture paints them here if it has none at the moment.</summary>
    public byte[] Pixels
    {
        get
        {
            var p = Volatile.Read(ref pixels);
            if (p is not null)
                return p;
            lock (gate)
                return pixels ?? Paint();
        }
    }

    /// <summary>
    /// Paints a painted texture now, on this thread, unless it was painted before: ahead of need, on a worker. Pixels
    /// let go after an upload are not painted again here.
    /// </summary>
    public void PaintAhead()
    {
        if (painter is null)
            return;
        lock (gate)
        {
            if (pixels is null && !painted)
                Paint();
        }
    }

    private bool painted;

    // Under the gate.
    private byte[] Paint()
    {
        var fresh = painter!();
        if (fresh.Length != Width * Height * 4)
            throw new InvalidOperationException($"The painter of {Name} gave pixels that do not match the size.");
        Volatile.Write(ref pixels, fresh);
        painted = true;
        // Measured now, on the painting thread: the pixels may be let go before anyone asks.
        Volatile.Write(ref reach, Pack(Version, Reach(fresh, Width, Height)));
        return fresh;
    }

    /// <summary>True while the pixels are in memory; false before a deferred texture is painted or after release.</summary>
    public bool HasPixels => Volatile.Read(ref pixels) is not null;

    /// <summary>True when the pixels can be let go, because they can be painted again.</summary>
    public bool CanRelease => painter is not null;

    /// <summary>Lets go of the pixels of a painted texture (once they are on the graphics device); others keep theirs.</summary>
    public void ReleasePixels()
    {
        if (painter is null)
            return;
        lock (gate)
            pixels = null;
    }

    public int Version { get; private set; }

    public string Name { get; set; } = "";

    /// <summary>
    /// Decodes an image file into this texture, which takes the image's size. On failure the texture keeps what it
    /// had and false is returned.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> file, IImageDecoder decoder)
    {
        if (painter is not null)
            throw new InvalidOperationException("A painted texture cannot take an image.");
        if (!decoder.TryDecode(file, out var w, out var h, out var rgba))
            return false;
        SetImage(w, h, rgba);
        return true;
    }

    /// <summary>Takes an image decoded elsewhere (on a worker, ahead of need); the texture takes its size.</summary>
    public void SetImage(int width, int height, byte[] rgba)
    {
        if (painter is not null)
            throw new InvalidOperationException("A painted texture cannot take an image.");
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"An image of {width}x{height} needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        pixels = rgba;
        Version++;
    }

    public void MarkChanged() => Version++;

    /// <summary>
    /// How far from the centre, in texels, the farthest texel that is not wholly transparent reaches (to its far
    /// corner), for this version of the pixels; null when that is not known without painting them. Drawn with the
    /// usual blends, the picture leaves every pixel beyond this (and the filter's reach) as it was.
    /// </summary>
    public float? ReachFor(int version)
    {
        var known = Volatile.Read(ref reach);
        if ((int)(known >> 32) == version)
            return BitConverter.Int32BitsToSingle((int)known);
        if (version != Version)
            return null;
        var p = Volatile.Read(ref pixels);
        if (p is null)
            return null;
        var texels = Reach(p, Width, Height);
        Volatile.Write(ref reach, Pack(version, texels));
        return texels;
    }

    private static long Pack(int version, float texels) => ((long)version << 32) | (uint)BitConverter.SingleToInt32Bits(texels);

    private static float Reach(byte[] rgba, int width, int height)
    {
        var cx = width / 2f;
        var cy = height / 2f;
        var far = 0f;
        for (var y = 0; y < height; y++)
        {
            // In a row the farthest visible texel is its first or its last: an opaque row costs two reads.
            var row = y * width * 4;
            var first = 0;
            while (first < width && rgba[row + (first * 4) + 3] == 0)
                first++;
            if (first == width)
                continue;
            var last = width - 1;
            while (rgba[row + (last * 4) + 3] == 0)
                last--;
            var dx = MathF.Max(cx - first, last + 1 - cx);
            var dy = MathF.Max(MathF.Abs(y - cy), MathF.Abs(y + 1 - cy));
            far = MathF.Max(far, (dx * dx) + (dy * dy));
        }
        return MathF.Sqrt(far);
    }

    public Color32 GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
