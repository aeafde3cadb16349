namespace DiceTable.Engine;

/// <summary>
/// Moves pixels within one buffer by whole pixels, where a copy between overlapping places is undefined: the
/// places are cut into strips no deeper than the move and copied from the far side first, so no strip is read after
/// anything was written over it.
/// </summary>
public static class PixelMove
{
    /// <summary>
    /// The strips, in copy order, of disjoint places that take the pixels found <paramref name="dx"/>,
    /// <paramref name="dy"/> before them; each strip is copied from itself less the move.
    /// </summary>
    public static void Strips(IReadOnlyList<PixelRect> to, int dx, int dy, List<PixelRect> into)
    {
        into.Clear();
        if (to.Count == 0 || (dx == 0 && dy == 0))
            return;
        var box = to[0];
        for (var i = 1; i < to.Count; i++)
            box = box.Union(to[i]);
        // Across the longer way of the move: fewer strips.
        var rows = Math.Abs(dy) >= Math.Abs(dx);
        var step = rows ? Math.Abs(dy) : Math.Abs(dx);
        var forward = rows ? dy > 0 : dx > 0;
        var start = rows ? box.Y : box.X;
        var end = rows ? box.Bottom : box.Right;
        // A strip reads only what lies behind it, away from the move: those are copied after it.
        for (var at = forward ? end : start; forward ? at > start : at < end; at += forward ? -step : step)
        {
            var lo = forward ? Math.Max(start, at - step) : at;
            var hi = forward ? at : Math.Min(end, at + step);
            var band = rows ? new PixelRect(box.X, lo, box.Width, hi - lo) : new PixelRect(lo, box.Y, hi - lo, box.Height);
            for (var i = 0; i < to.Count; i++)
            {
                var part = to[i].Intersect(band);
                if (!part.IsEmpty)
                    into.Add(part);
            }
        }
    }
}
