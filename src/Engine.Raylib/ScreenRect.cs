namespace DiceTable.Engine.RaylibBackend;

/// <summary>A rectangle of the desktop, or of a window, in pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long Overlap(ScreenRect other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    public long DistanceSquaredTo(ScreenRect other)
    {
        long dx = (X + (Width / 2)) - (other.X + (other.Width / 2));
        long dy = (Y + (Height / 2)) - (other.Y + (other.Height / 2));
        return (dx * dx) + (dy * dy);
    }

    public ScreenRect Intersect(ScreenRect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        return new ScreenRect(x, y, Math.Max(0, Math.Min(X + Width, o.X + o.Width) - x), Math.Max(0, Math.Min(Y + Height, o.Y + o.Height) - y));
    }

    public ScreenRect ClampTo(int width, int height) => Intersect(new ScreenRect(0, 0, width, height));

    public ScreenRect Union(ScreenRect o)
    {
        var x = Math.Min(X, o.X);
        var y = Math.Min(Y, o.Y);
        return new ScreenRect(x, y, Math.Max(X + Width, o.X + o.Width) - x, Math.Max(Y + Height, o.Y + o.Height) - y);
    }

    /// <summary>
    /// Adds an area to a set of disjoint ones: those it overlaps are merged into it, as often as merging makes new
    /// overlaps, so no pixel is in two of them. Empty areas are dropped.
    /// </summary>
    public static void AddMerged(List<ScreenRect> set, ScreenRect area)
    {
        if (area.Width <= 0 || area.Height <= 0)
            return;
        for (var i = set.Count - 1; i >= 0; i--)
        {
            if (set[i].Overlap(area) > 0)
            {
                area = area.Union(set[i]);
                set.RemoveAt(i);
                i = set.Count;
            }
        }
        set.Add(area);
    }
}
