using System.Runtime.InteropServices;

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
        // Spans, not the lists' indexers: this runs for every cover band against every piece, each frame.
        var ps = CollectionsMarshal.AsSpan(pieces);
        var ss = CollectionsMarshal.AsSpan(starts);
        for (var i = 0; i < count; i++)
        {
            if (ss[i] >= 0)
                continue;
            var piece = ps[i];
            if (!piece.Meets(in opaque))
                continue;
            var inside = piece.Intersect(opaque);
            if (inside == piece)
            {
                ss[i] = start;
                Open--;
                continue;
            }
            if (inside.Area < MinArea || pieces.Count + 4 > Limit)
                continue;
            ps[i] = inside;
            ss[i] = start;
            var before = pieces.Count;
            // The parts outside this cover come after the pieces this call looks at: none of them overlaps it.
            PixelRect.AddOutside(pieces, piece, opaque);
            for (var k = before; k < pieces.Count; k++)
                starts.Add(-1);
            Open += pieces.Count - before - 1;
            ps = CollectionsMarshal.AsSpan(pieces);
            ss = CollectionsMarshal.AsSpan(starts);
        }
    }

    /// <summary>The pieces, as a span: valid until the next <see cref="Reset"/> or <see cref="Cover"/>.</summary>
    public ReadOnlySpan<PixelRect> PieceSpan => CollectionsMarshal.AsSpan(pieces);

    /// <summary>The pieces' starts, as a span: valid until the next <see cref="Reset"/> or <see cref="Cover"/>.</summary>
    public ReadOnlySpan<int> StartSpan => CollectionsMarshal.AsSpan(starts);
}
