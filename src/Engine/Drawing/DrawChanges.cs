namespace DiceTable.Engine;

/// <summary>
/// Keeps the commands of some layers as drawn the frame before, and tells whether this frame's differ in any way (a
/// picture, a place, a tint, a text, a repainted texture) and where, so only those areas need drawing again.
/// </summary>
public class DrawChanges
{
    private readonly DrawLayer[] layers;
    private DrawCommand[] made = new DrawCommand[256];
    private DrawCommand[] next = new DrawCommand[256];
    private int madeCount = -1;
    // Sized up front: a frame with more changes than any before must not allocate.
    private readonly List<RectF> changed = new(1024);

    public DrawChanges(params DrawLayer[] layers) => this.layers = layers;

    /// <summary>Counts the updates that found a change; for tests and the benchmark.</summary>
    public int Version { get; private set; }

    /// <summary>After an update that returned true: nothing is known from before (first use, a resize).</summary>
    public bool Whole { get; private set; }

    /// <summary>
    /// After an update that returned true and is not <see cref="Whole"/>: the areas, in design units, that the old
    /// and the new commands cover where they differ. Outside these, every pixel sees the same commands in the same
    /// order as before.
    /// </summary>
    public IReadOnlyList<RectF> Changed => changed;

    /// <summary>Compares the frame's commands of these layers with the ones kept; true when they differ.</summary>
    public bool Update(DrawList frame)
    {
        var count = 0;
        for (var i = 0; i < frame.Count; i++)
        {
            ref readonly var c = ref frame[i];
            if (Array.IndexOf(layers, c.Layer) < 0)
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

    /// <summary>Forgets what was drawn, so the next update reports everything (after a resize, say).</summary>
    public void Invalidate() => madeCount = -1;
}
