using System.Numerics;

namespace DiceTable.Engine;

/// <summary>Where the window's pixels lie in design units: the zoom and offset the design space is drawn at.</summary>
public readonly record struct PixelGrid(float Zoom, Vector2 Offset)
{
    /// <summary>No grid: nothing is snapped.</summary>
    public bool IsNone => Zoom <= 0;

    /// <summary>The design point nearest to this one that lies on a window pixel's corner.</summary>
    public Vector2 Snap(Vector2 design)
    {
        var window = Offset + (design * Zoom);
        return (new Vector2(MathF.Round(window.X), MathF.Round(window.Y)) - Offset) / Zoom;
    }

    /// <summary>The window pixels a design-space area touches, a pixel of margin all round for filtering.</summary>
    public PixelRect Touched(RectF r)
    {
        var x0 = (int)MathF.Floor(Offset.X + (r.X * Zoom)) - 1;
        var y0 = (int)MathF.Floor(Offset.Y + (r.Y * Zoom)) - 1;
        var x1 = (int)MathF.Ceiling(Offset.X + (r.Right * Zoom)) + 1;
        var y1 = (int)MathF.Ceiling(Offset.Y + (r.Bottom * Zoom)) + 1;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
