namespace DiceTable.Engine;

/// <summary>A frame's draw commands in order. Reused from frame to frame, so filling it allocates nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref items[index];

    public void Clear() => Count = 0;

    internal void SetLayer(int index, DrawLayer layer) => items[index] = items[index] with { Layer = layer };

    public void Add(in DrawCommand command)
    {
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[Count++] = command;
    }

    /// <summary>The index of the first command an object asked for, or -1: for tests of layering.</summary>
    public int IndexOf(GameObject owner)
    {
        for (var i = 0; i < Count; i++)
        {
            if (items[i].Owner == owner)
                return i;
        }
        return -1;
    }
}
