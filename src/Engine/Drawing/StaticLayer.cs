namespace DiceTable.Engine;

/// <summary>
/// Tells when the cached layer must be made again: whenever the static commands of a frame differ in any way
/// (a picture, a place, a tint, a text, a repainted texture) from those it was made from, and where they differ, so
/// only those areas need drawing again.
/// </summary>
public sealed class StaticLayer
{
    private DrawCommand[] made = new DrawCommand[256];
    private DrawCommand[] next = new DrawCommand[256];
    private int madeCount = -1;
    private readonly List<RectF> changed = [];

    /// <summary>Counts the times the layer had to be made; for tests and the benchmark.</summary>
    public int Version { get; private set; }

    /// <summary>After an update that returned true: the layer must be made from nothing (first use, a resize).</summary>
    public bool Whole { get; private set; }

    /// <summary>
    /// After an update that returned true and is not <see cref="Whole"/>: the areas, in design units, that the old
    /// and the new commands cover where they differ. Outside these, every pixel sees the same commands in the same
    /// order as before.
    /// </summary>
    public IReadOnlyList<RectF> Changed => changed;

    /// <summary>Compares the frame's static commands with those the layer holds; true when it must be re-made.</summary>
    public bool Update(DrawList frame)
    {
        var count = 0;
        for (var i = 0; i < frame.Count; i++)
        {
            ref readonly var c = ref frame[i];
            if (c.Layer != DrawLayer.Static)
                continue;
            if (count == next.Length)
                Array.Resize(ref next, next.Length * 2);
            next[count++] = c;
        }
        changed.Clear();
        Whole = madeCount < 0;
        if (!Whole)
        {
            Compare(count);
            if (changed.Count == 0)
                return false;
        }
        (made, next) = (next, made);
        madeCount = count;
        Version++;
        return true;
    }

    /// <summary>
    /// Commands that changed in place count one by one; where some came or went, everything between the common
    /// start and the common end counts, old and new.
    /// </summary>
    private void Compare(int count)
    {
        if (count == madeCount)
        {
            for (var i = 0; i < count; i++)
            {
                if (!made[i].Equals(next[i]))
                {
                    changed.Add(RectF.Covered(made[i]));
                    changed.Add(RectF.Covered(next[i]));
                }
            }
            return;
        }
        var shorter = Math.Min(count, madeCount);
        var start = 0;
        while (start < shorter && made[start].Equals(next[start]))
            start++;
        var end = 0;
        while (end < shorter - start && made[madeCount - 1 - end].Equals(next[count - 1 - end]))
            end++;
        for (var i = start; i < madeCount - end; i++)
            changed.Add(RectF.Covered(made[i]));
        for (var i = start; i < count - end; i++)
            changed.Add(RectF.Covered(next[i]));
    }

    /// <summary>Forgets the layer, so the next frame makes it anew (after a resize, say).</summary>
    public void Invalidate() => madeCount = -1;
}
