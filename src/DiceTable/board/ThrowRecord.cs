using System.Text.Json.Serialization;

namespace DiceTable.Board;

/// <summary>One opened throw as the player saw it: the pips of the three dice and the marker in view.</summary>
public sealed record ThrowRecord(DateTimeOffset At, int[] Faces, bool Big)
{
    [JsonIgnore]
    public int Total => Faces.Sum();
}
