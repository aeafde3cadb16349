/*
 * An immutable RGBA colour of four bytes, opaque unless an alpha is given.
 */
namespace DiceTable.Engine;

public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 White => new(255, 255, 255);

    public static Color32 Black => new(0, 0, 0);

    public static Color32 Clear => new(0, 0, 0, 0);

    public Color32 WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>
    /// Clamps t to 0..1 and drops fractions, so 0 to 255 at t 0.5 gives 127.
    /// </summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), (byte)(a.A + ((b.A - a.A) * t)));
    }

    public static Color32 Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
}
