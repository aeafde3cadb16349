namespace DiceTable.Control;

/// <summary>A configuration record that cannot be applied; names the field at fault.</summary>
public sealed class ConfigRecordException(string field, string problem) : FormatException($"{field}: {problem}")
{
    public string Field { get; } = field;
}
