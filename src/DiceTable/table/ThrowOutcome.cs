namespace DiceTable.Table;

/// <summary>
/// One throw as the table showed it: the face indices that were rolled, the display faces whose pictures and
/// holders came up, and the marker that was lit. Made once per display; everything that reports a throw reads this.
/// </summary>
public sealed record ThrowOutcome(int[] Faces, int[] Shown, bool Big)
{
    /// <summary>The total that decided the marker: each face index k counts k + 1 pips.</summary>
    public int Total => Faces[0] + Faces[1] + Faces[2] + 3;

    /// <summary>All three dice show the same picture.</summary>
    public bool IsTriple => Shown[0] == Shown[1] && Shown[1] == Shown[2];

    /// <summary>The pips of the pictures in view, die by die.</summary>
    public int[] ShownPips => [Shown[0] + 1, Shown[1] + 1, Shown[2] + 1];
}
