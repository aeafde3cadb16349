namespace DiceTable.Engine;

/// <summary>A rectangle of whole window pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && Meets(in o);

    /// <summary>As <see cref="Overlaps"/>, for rectangles known not to be empty: the test of the loops run for every piece each frame.</summary>
    public bool Meets(in PixelRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public bool Contains(PixelRect o) => o.X >= X && o.Right <= Right && o.Y >= Y && o.Bottom <= Bottom;

    /// <summary>The common part; empty (zero width or height) where there is none.</summary>
    public PixelRect Intersect(PixelRect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        return new PixelRect(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
    }

    /// <summary>
    /// Adds what of <paramref name="rect"/> lies outside <paramref name="hole"/>, as at most four disjoint pieces:
    /// full-width bands above and below it, and the two sides between them.
    /// </summary>
    public static void AddOutside(List<PixelRect> into, PixelRect rect, PixelRect hole)
    {
        var inner = rect.Intersect(hole);
        if (inner.IsEmpty)
        {
            if (!rect.IsEmpty)
                into.Add(rect);
            return;
        }
        if (inner.Y > rect.Y)
            into.Add(new PixelRect(rect.X, rect.Y, rect.Width, inner.Y - rect.Y));
        if (inner.Bottom < rect.Bottom)
            into.Add(new PixelRect(rect.X, inner.Bottom, rect.Width, rect.Bottom - inner.Bottom));
        if (inner.X > rect.X)
            into.Add(new PixelRect(rect.X, inner.Y, inner.X - rect.X, inner.Height));
        if (inner.Right < rect.Right)
            into.Add(new PixelRect(inner.Right, inner.Y, rect.Right - inner.Right, inner.Height));
    }

    /// <summary>The smallest rectangle holding both.</summary>
    public PixelRect Union(PixelRect o)
    {
        var x = Math.Min(X, o.X);
        var y = Math.Min(Y, o.Y);
        return new PixelRect(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    /// <summary>
    /// Adds to a set of disjoint rectangles the parts of <paramref name="area"/> that none of them holds yet, so the
    /// set covers the union and no pixel twice. Where the two overlap so much that the box around both adds little
    /// (the old and new places of a small move), they become that box: fewer, larger areas are cheaper to draw than
    /// many slivers; unless <paramref name="merge"/> is false, where the set follows a shape that a box would lose.
    /// <paramref name="scratch"/> is working room, kept by the caller so nothing is allocated.
    /// </summary>
    public static void AddDisjoint(List<PixelRect> set, PixelRect area, List<PixelRect> scratch, bool merge = true)
    {
        if (area.IsEmpty)
            return;
        for (var i = merge ? set.Count - 1 : -1; i >= 0; i--)
        {
            var held = set[i];
            if (!held.Overlaps(area))
                continue;
            var union = area.Union(held);
            var covered = area.Area + held.Area - area.Intersect(held).Area;
            if (union.Area - covered > covered / MergeWaste)
                continue;
            // Merged: the box may overlap others now, so they are all looked at again.
            area = union;
            set.RemoveAt(i);
            i = set.Count;
        }
        scratch.Clear();
        scratch.Add(area);
        var count = set.Count;
        for (var i = 0; i < count && scratch.Count > 0; i++)
        {
            var held = set[i];
            var n = scratch.Count;
            for (var j = 0; j < n; j++)
            {
                var part = scratch[j];
                if (!part.Overlaps(held))
                    continue;
                // Marked empty and dropped below; its outside parts go to the end, clear of this one.
                scratch[j] = default;
                AddOutside(scratch, part, held);
            }
            scratch.RemoveAll(static r => r.IsEmpty);
        }
        set.AddRange(scratch);
    }

    // Two overlapping areas are merged when their box adds at most this share (one in so many) of the pixels they cover.
    private const int MergeWaste = 8;
}
