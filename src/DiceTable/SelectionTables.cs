/*
 * Holds six selection tables and lists them with their camel-case names for looping.
 */
using System.Text.Json.Serialization;

namespace DiceTable;

public sealed record SelectionTables(
    SelectionEntry[] Plain,
    SelectionEntry[] Predictor,
    SelectionEntry[] SuspendableHistory,
    SelectionEntry[] SuspendableRule,
    SelectionEntry[] DirectHistory,
    SelectionEntry[] DirectRule)
{
    /// <summary>
    /// Hands out the same array instances, not copies; a new table must be added here too.
    /// </summary>
    [JsonIgnore]
    public IEnumerable<(string Name, SelectionEntry[] Table)> All =>
    [
        ("plain", Plain), ("predictor", Predictor), ("suspendableHistory", SuspendableHistory),
        ("suspendableRule", SuspendableRule), ("directHistory", DirectHistory), ("directRule", DirectRule),
    ];
}
