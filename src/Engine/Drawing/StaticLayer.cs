namespace DiceTable.Engine;

/// <summary>
/// Tells when the cached layer must be made again: whenever the static commands of a frame differ in any way
/// (a picture, a place, a tint, a text, a repainted texture) from those it was made from.
/// </summary>
public sealed class StaticLayer
{
    private DrawCommand[] made = new DrawCommand[256];
    private int madeCount = -1;

    /// <summary>Counts the times the layer had to be made; for tests and the benchmark.</summary>
    public int Version { get; private set; }

    /// <summary>Compares the frame's static commands with those the layer holds; true when it must be re-made.</summary>
    public bool Update(DrawList frame)
    {
        var count = 0;
        var same = true;
        for (var i = 0; i < frame.Count; i++)
        {
            ref readonly var c = ref frame[i];
            if (c.Layer != DrawLayer.Static)
                continue;
            if (same && (count >= madeCount || !made[count].Equals(c)))
                same = false;
            count++;
        }
        if (same && count == madeCount)
            return false;
        if (made.Length < count)
            made = new DrawCommand[Math.Max(count, made.Length * 2)];
        count = 0;
        for (var i = 0; i < frame.Count; i++)
        {
            if (frame[i].Layer == DrawLayer.Static)
                made[count++] = frame[i];
        }
        madeCount = count;
        Version++;
        return true;
    }

    /// <summary>Forgets the layer, so the next frame makes it anew (after a resize, say).</summary>
    public void Invalidate() => madeCount = -1;
}
