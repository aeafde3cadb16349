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
    /// The two lists are walked side by side, in order, and only the commands left unpaired count, old or new:
    /// outside them every pixel still sees the same commands in the same order. A command changed in place counts
    /// old and new; one that came or went (a picture that leaves one layer for another, say) counts where it is, not
    /// everything drawn between it and the next change.
    /// </summary>
    private void Compare(int count)
    {
        int o = 0, n = 0;
        while (o < madeCount && n < count)
        {
            if (Same(in made[o], in next[n]))
            {
                o++;
                n++;
                continue;
            }
            // The side whose command turns up soonest on the other has the commands in between to itself.
            var added = Ahead(next, n + 1, count, in made[o]);
            var gone = Ahead(made, o + 1, madeCount, in next[n]);
            if (added >= 0 && (gone < 0 || added - n <= gone - o))
            {
                for (; n < added; n++)
                    Add(in next[n]);
            }
            else if (gone >= 0)
            {
                for (; o < gone; o++)
                    Add(in made[o]);
            }
            else
            {
                Add(in made[o++]);
                Add(in next[n++]);
            }
        }
        for (; o < madeCount; o++)
            Add(in made[o]);
        for (; n < count; n++)
            Add(in next[n]);
    }

    // How far ahead a command is looked for: a few dozen comparisons for each command that changed.
    private const int Lookahead = 48;

    /// <summary>Where, a little further on in a list, the same command stands; -1 if not there.</summary>
    private static int Ahead(DrawCommand[] list, int from, int end, in DrawCommand c)
    {
        for (var k = from; k < Math.Min(end, from + Lookahead); k++)
        {
            if (Same(in list[k], in c))
                return k;
        }
        return -1;
    }

    /// <summary>
    /// Equal commands; the place first, which is what tells most of a frame's unequal ones apart (the many moving
    /// particles), for far less than the whole record's comparison.
    /// </summary>
    private static bool Same(in DrawCommand a, in DrawCommand b) => a.Dest.X.Equals(b.Dest.X) && a.Dest.Y.Equals(b.Dest.Y) && a.Equals(b);

    private void Add(in DrawCommand c) => changed.Add(RectF.Covered(c));

    /// <summary>Forgets what was drawn, so the next update reports everything (after a resize, say).</summary>
    public void Invalidate() => madeCount = -1;
}
