namespace DiceTable.Board;

/// <summary>What the board shows about a list of throws.</summary>
public sealed record ThrowStats(
    int Count,
    int[] FaceCounts,
    int[] TotalCounts,
    int Big,
    int Small,
    int CurrentStreak,
    bool CurrentStreakBig,
    int LongestBig,
    int LongestSmall)
{
    /// <summary>Index of <see cref="TotalCounts"/> for a total: totals run from 3 to 18.</summary>
    public static int TotalIndex(int total) => total - 3;

    public static ThrowStats Of(IReadOnlyList<ThrowRecord> throws)
    {
        var faces = new int[6];
        var totals = new int[16];
        int big = 0, small = 0, run = 0, longestBig = 0, longestSmall = 0;
        bool? last = null;
        foreach (var t in throws)
        {
            foreach (var f in t.Faces)
                faces[f - 1]++;
            // One rule for the header, the streaks, the chart and the plot: the total that decides the marker.
            var isBig = t.IsBig;
            totals[TotalIndex(t.Total)]++;
            if (isBig)
                big++;
            else
                small++;
            run = last == isBig ? run + 1 : 1;
            last = isBig;
            if (isBig)
                longestBig = Math.Max(longestBig, run);
            else
                longestSmall = Math.Max(longestSmall, run);
        }
        return new ThrowStats(throws.Count, faces, totals, big, small, run, last ?? false, longestBig, longestSmall);
    }

    public int Percent(int part) => Count == 0 ? 0 : (int)Math.Round(part * 100.0 / Count);
}
