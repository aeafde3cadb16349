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
        var upright = c.Rotation == 0 && c.Origin == Vector2.Zero;
        if (ReachOf(in c) is { } reach)
            return upright ? reach.Intersect(c.Dest) : reach;
        if (upright)
            return c.Dest;
        var r = MathF.Max(c.Dest.Width, c.Dest.Height) * 0.71f;
        return new RectF(c.Dest.X - r, c.Dest.Y - r, 2 * r, 2 * r);
    }

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(Right, o.Right) - x), MathF.Max(0, MathF.Min(Bottom, o.Bottom) - y));
    }

    /// <summary>
    /// For a whole picture whose visible texels lie within a circle about its centre (a glow, a particle): the box
    /// about that circle wherever the picture is turned, which is as small as the picture itself rather than the
    /// box about its turned corners. Two texels of room for the filter; null when the texels are not known.
    /// </summary>
    private static RectF? ReachOf(in DrawCommand c)
    {
        var t = c.Texture;
        if (c.Kind != DrawKind.Sprite || t is null || c.Source.X != 0 || c.Source.Y != 0
            || MathF.Abs(c.Source.Width) != t.Width || MathF.Abs(c.Source.Height) != t.Height
            || t.ReachFor(c.TextureVersion) is not { } texels)
            return null;
        var scale = MathF.Max(MathF.Abs(c.Dest.Width / t.Width), MathF.Abs(c.Dest.Height / t.Height));
        var r = (texels + 2) * scale;
        // The picture's centre, turned about the origin as the renderer turns it.
        var dx = (c.Dest.Width / 2) - c.Origin.X;
        var dy = (c.Dest.Height / 2) - c.Origin.Y;
        var (sin, cos) = MathF.SinCos(c.Rotation * MathF.PI / 180);
        var cx = c.Dest.X + (dx * cos) - (dy * sin);
        var cy = c.Dest.Y + (dx * sin) + (dy * cos);
        return new RectF(cx - r, cy - r, 2 * r, 2 * r);
    }
}
