/*
 * Compares two pixel rectangles by shared area and by centre distance, which WindowPlacement uses
 * to pick a monitor.
 */
namespace DiceTable.Engine.RaylibBackend;

/// <summary>A rectangle of the desktop, or of a window, in pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long Overlap(ScreenRect other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        // Both extents must be positive, since two negative gaps would multiply into a false area.
        return w > 0 && h > 0 ? w * h : 0;
    }

    public long DistanceSquaredTo(ScreenRect other)
    {
        long dx = (X + (Width / 2)) - (other.X + (other.Width / 2));
        long dy = (Y + (Height / 2)) - (other.Y + (other.Height / 2));
        return (dx * dx) + (dy * dy);
    }
}
