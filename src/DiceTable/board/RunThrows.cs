namespace DiceTable.Board;

/// <summary>What this run has thrown so far, kept across screens.</summary>
public sealed class RunThrows
{
    public ThrowRecord? Last { get; set; }
}
