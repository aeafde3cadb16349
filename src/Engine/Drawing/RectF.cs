using System.Numerics;

namespace DiceTable.Engine;

/// <summary>An axis-aligned rectangle in design units.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(RectF o) => o.X >= X && o.Right <= Right && o.Y >= Y && o.Bottom <= Bottom;

    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public RectF Inflate(float by) => new(X - by, Y - by, Width + (2 * by), Height + (2 * by));

    /// <summary>
    /// The area a command may touch, never less: a turned one is bounded by the circle about its centre; a text by a
    /// box wide enough for its characters at a full em each (it may overflow its own box), with room for descenders
    /// and its shadow; a focus ring by its stroke outside the rectangle.
    /// </summary>
    public static RectF Covered(in DrawCommand c)
    {
        if (c.Kind == DrawKind.Text)
        {
            var em = c.FontSize;
            var w = MathF.Max(c.Dest.Width, (c.Text?.Length ?? 0) * em * 1.1f);
            var x = c.Align switch
            {
                TextAlign.Left => c.Dest.X,
                TextAlign.Right => c.Dest.Right - w,
                _ => c.Dest.X + ((c.Dest.Width - w) / 2),
            };
            return new RectF(x - 2, c.Dest.Y - (em * 0.25f) - 2, w + 4, (em * 1.5f) + c.ShadowOffset + 4);
        }
        if (c.Kind == DrawKind.FocusRing)
            return c.Dest.Inflate(6);
        if (c.Rotation == 0 && c.Origin == Vector2.Zero)
            return c.Dest;
        var r = MathF.Max(c.Dest.Width, c.Dest.Height) * 0.71f;
        return new RectF(c.Dest.X - r, c.Dest.Y - r, 2 * r, 2 * r);
    }
}
