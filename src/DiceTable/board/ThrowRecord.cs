using System.Text.Json.Serialization;
using DiceTable.Table;

namespace DiceTable.Board;

/// <summary>
/// One opened throw as the player saw it: the pips of the three dice in view and the marker lit. <see cref="Rolled"/>
/// holds the pips of the face indices that decided the marker; files written before it was kept lack it, and then
/// the pictures' pips stand in for it.
/// </summary>
public sealed record ThrowRecord(DateTimeOffset At, int[] Faces, bool Big, int[]? Rolled = null)
{
    /// <summary>The total that decided the marker, the one the board counts, colours and plots by.</summary>
    [JsonIgnore]
    public int Total => (Rolled ?? Faces).Sum();

    /// <summary>The sum of the pictures in view; it differs from <see cref="Total"/> only under a display ordering.</summary>
    [JsonIgnore]
    public int ShownTotal => Faces.Sum();

    /// <summary>Big or small by the board's one rule: the total that decides the marker.</summary>
    [JsonIgnore]
    public bool IsBig => Total > 10;

    public static ThrowRecord Of(ThrowOutcome outcome, DateTimeOffset at)
        => new(at, outcome.ShownPips, outcome.Big, [outcome.Faces[0] + 1, outcome.Faces[1] + 1, outcome.Faces[2] + 1]);
}
