namespace DiceTable.Engine;

/// <summary>
/// Keeps count of what a layer under moving pictures holds: the window's pixels within a marked still picture's box
/// (<see cref="GameObject.KeepsBeneath"/>), as that picture and the still pictures drawn before it show them. Pictures
/// that move beneath it are not in the layer; where they go, the backend draws as without it. Frame by frame it tells
/// whether the layer as last made still holds what the frame would draw there, so it is made again before it is used
/// the moment one of those pictures changes, comes, goes, or the grid or window changes.
/// </summary>
public sealed class HeldLayer
{
    private DrawCommand[] held = new DrawCommand[16];
    private int heldCount;
    private (PixelGrid Grid, int W, int H) made;

    /// <summary>Whether a layer is made and not dropped since.</summary>
    public bool Made { get; private set; }

    /// <summary>The last still picture of the frame marked to keep what lies beneath it; -1 if none.</summary>
    public static int Marked(DrawList frame)
    {
        for (var i = frame.Count - 1; i >= 0; i--)
        {
            if (frame[i].KeepsBeneath && frame[i].Layer == DrawLayer.Static)
                return i;
        }
        return -1;
    }

    /// <summary>The window pixels the layer for this marked picture covers: its box, within the window.</summary>
    public static PixelRect Box(DrawList frame, int marked, PixelGrid grid, int w, int h)
        => grid.Touched(RectF.Covered(frame[marked])).Intersect(new PixelRect(0, 0, w, h));

    /// <summary>
    /// Whether the layer as made holds what this frame draws in the marked picture's box: the same grid and window,
    /// and the same still pictures up to the marked one, each drawn the same, touch the box.
    /// </summary>
    public bool Matches(DrawList frame, int marked, PixelGrid grid, int w, int h)
    {
        if (!Made || made != (grid, w, h))
            return false;
        var box = Box(frame, marked, grid, w, h);
        var k = 0;
        for (var i = 0; i <= marked; i++)
        {
            ref readonly var c = ref frame[i];
            if (!Holds(in c, grid, box))
                continue;
            if (k >= heldCount || !held[k].Equals(c))
                return false;
            k++;
        }
        return k == heldCount;
    }

    /// <summary>Notes what a layer made now for this marked picture holds: the still pictures up to it that touch its box.</summary>
    public void Hold(DrawList frame, int marked, PixelGrid grid, int w, int h)
    {
        var box = Box(frame, marked, grid, w, h);
        heldCount = 0;
        for (var i = 0; i <= marked; i++)
        {
            ref readonly var c = ref frame[i];
            if (!Holds(in c, grid, box))
                continue;
            if (heldCount == held.Length)
                Array.Resize(ref held, held.Length * 2);
            held[heldCount++] = c;
        }
        made = (grid, w, h);
        Made = true;
    }

    /// <summary>Whether the layer over this box holds the command: a still picture that touches the box.</summary>
    public static bool Holds(in DrawCommand c, PixelGrid grid, PixelRect box)
        => c.Layer == DrawLayer.Static && grid.Touched(RectF.Covered(c)).Overlaps(box);

    /// <summary>Forgets the layer: the next use makes it again.</summary>
    public void Drop()
    {
        Made = false;
        heldCount = 0;
    }
}
