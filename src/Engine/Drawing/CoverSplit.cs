namespace DiceTable.Engine;

/// <summary>
/// Cuts the areas to be drawn again where opaque pictures hide them, so each piece is drawn only from the topmost
/// picture that hides all of it: nothing drawn before that picture can show there. Covers are given from the top of
/// the draw order down; a piece belongs to the first cover that holds all of it, and a cover that holds part of a
/// piece splits it.
/// </summary>
public sealed class CoverSplit
{
    // Sized for the busiest frames up front, so splitting allocates nothing.
    private readonly List<PixelRect> pieces = new(Limit + 4);
    private readonly List<int> starts = new(Limit + 4);

    /// <summary>Beyond this many pieces a cover only claims the pieces it holds whole.</summary>
    public const int Limit = 1024;

    /// <summary>Smaller overlaps are not worth the extra pieces: what they would save is drawn anyway.</summary>
    public const int MinArea = 4096;

    public IReadOnlyList<PixelRect> Pieces => pieces;

    /// <summary>For each piece, the draw position of the cover it starts at, or -1 where nothing covers it.</summary>
    public IReadOnlyList<int> Starts => starts;

    /// <summary>How many pieces no cover holds yet.</summary>
    public int Open { get; private set; }

    public void Reset(IReadOnlyList<PixelRect> areas)
    {
        pieces.Clear();
        starts.Clear();
        for (var i = 0; i < areas.Count; i++)
        {
            if (areas[i].IsEmpty)
                continue;
            pieces.Add(areas[i]);
            starts.Add(-1);
        }
        Open = pieces.Count;
    }

    /// <summary>
    /// A picture at draw position <paramref name="start"/> replaces every pixel of <paramref name="opaque"/>: the
    /// pieces no later picture covers start there, those it covers in part are split at its edges.
    /// </summary>
    public void Cover(PixelRect opaque, int start)
    {
        if (Open == 0 || opaque.IsEmpty)
            return;
        var count = pieces.Count;
        for (var i = 0; i < count; i++)
        {
            if (starts[i] >= 0)
                continue;
            var piece = pieces[i];
            var inside = piece.Intersect(opaque);
            if (inside.IsEmpty)
                continue;
            if (inside == piece)
            {
                starts[i] = start;
                Open--;
                continue;
            }
            if (inside.Area < MinArea || pieces.Count + 4 > Limit)
                continue;
            pieces[i] = inside;
            starts[i] = start;
            var before = pieces.Count;
            // The parts outside this cover come after the pieces this call looks at: none of them overlaps it.
            PixelRect.AddOutside(pieces, piece, opaque);
            for (var k = before; k < pieces.Count; k++)
                starts.Add(-1);
            Open += pieces.Count - before - 1;
        }
    }
}
