/*
 * Joins path, field and problem into one message, keeping Field readable separately.
 */
namespace DiceTable;

public sealed class ConfigException(string path, string field, string problem)
    : Exception($"{path}: {field}: {problem}")
{
    public string Field { get; } = field;
}
