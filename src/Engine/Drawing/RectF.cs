using System.Numerics;

namespace DiceTable.Engine;

/// <summary>An axis-aligned rectangle in design units.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>The area a command covers: a turned one is bounded by the circle about its centre.</summary>
    public static RectF Covered(in DrawCommand c)
    {
        if (c.Rotation == 0 && c.Origin == Vector2.Zero)
            return c.Dest;
        var r = MathF.Max(c.Dest.Width, c.Dest.Height) * 0.71f;
        return new RectF(c.Dest.X - r, c.Dest.Y - r, 2 * r, 2 * r);
    }
}
