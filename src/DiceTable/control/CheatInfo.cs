namespace DiceTable.Control;

/// <summary>The control-info record. Made whole by one of its two makers and never changed afterwards.</summary>
public sealed class CheatInfo
{
    public int cheatCode { get; init; }

    public int coefA { get; init; }

    public int coefB { get; init; }

    public int coefC { get; init; }

    public int coefD { get; init; }

    public int excludedFace { get; init; }

    public string valueD { get; init; } = "";
}
