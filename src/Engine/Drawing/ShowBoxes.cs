namespace DiceTable.Engine;

/// <summary>
/// Gathers a frame's changed areas into a few disjoint boxes to put on the window: each box costs a trip to the
/// display, and each pixel in it a copy, so areas close together share a box and areas far apart do not.
/// </summary>
public static class ShowBoxes
{
    /// <summary>Areas at most this many pixels apart share a box.</summary>
    public const int Gap = 32;

    /// <summary>
    /// Fills <paramref name="boxes"/> with at most <paramref name="max"/> disjoint boxes that hold every area: rows of
    /// areas that follow each other down the window, each row cut where its areas leave a wide gap across. Past the
    /// limit, the gaps that count grow until they fit. <paramref name="scratch"/> is working room.
    /// </summary>
    public static void Group(IReadOnlyList<PixelRect> areas, List<PixelRect> boxes, List<PixelRect> scratch, int max)
    {
        for (var gap = Gap; ; gap *= 2)
        {
            boxes.Clear();
            scratch.Clear();
            for (var i = 0; i < areas.Count; i++)
            {
                if (!areas[i].IsEmpty)
                    scratch.Add(areas[i]);
            }
            scratch.Sort(static (a, b) => a.Y.CompareTo(b.Y));
            var start = 0;
            while (start < scratch.Count)
            {
                var bottom = scratch[start].Bottom;
                var end = start + 1;
                while (end < scratch.Count && scratch[end].Y <= bottom + gap)
                    bottom = Math.Max(bottom, scratch[end++].Bottom);
                Row(scratch, start, end, boxes, gap);
                start = end;
            }
            if (boxes.Count <= max || gap > 1 << 16)
                return;
        }
    }

    /// <summary>Cuts one row of areas, scratch[start..end), into boxes where a wide gap runs top to bottom.</summary>
    private static void Row(List<PixelRect> scratch, int start, int end, List<PixelRect> boxes, int gap)
    {
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch)[start..end].Sort(static (a, b) => a.X.CompareTo(b.X));
        var box = scratch[start];
        for (var i = start + 1; i < end; i++)
        {
            var a = scratch[i];
            if (a.X > box.Right + gap)
            {
                boxes.Add(box);
                box = a;
            }
            else
            {
                box = box.Union(a);
            }
        }
        boxes.Add(box);
    }
}
