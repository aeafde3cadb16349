namespace DiceTable.Engine;

/// <summary>
/// Pixels in RGBA8, row 0 at the top. The backend uploads a texture when it is first drawn and again whenever
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public byte[] Pixels { get; private set; }

    public int Version { get; private set; }

    public string Name { get; set; } = "";

    /// <summary>
    /// Decodes an image file into this texture, which takes the image's size. On failure the texture keeps what it
    /// had and false is returned.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> file, IImageDecoder decoder)
    {
        if (!decoder.TryDecode(file, out var w, out var h, out var rgba))
            return false;
        Width = w;
        Height = h;
        Pixels = rgba;
        Version++;
        return true;
    }

    public void MarkChanged() => Version++;

    public Color32 GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>A picture: a rectangle of a texture with a pivot and a pixels-per-unit figure.</summary>
public sealed record Sprite(Texture Texture, float X, float Y, float Width, float Height, float PivotX = 0.5f, float PivotY = 0.5f, float PixelsPerUnit = 100f)
{
    public static Sprite Whole(Texture texture) => new(texture, 0, 0, texture.Width, texture.Height);
}

public interface IImageDecoder
{
    bool TryDecode(ReadOnlySpan<byte> file, out int width, out int height, out byte[] rgba);
}
