/*
 * Groups six label strings of the table in one immutable record.
 */
namespace DiceTable;

public sealed record TableLabels(string ValueD, string Suspended, string HistoryEntry, string RuleValue, string Faces, string Fallback);
