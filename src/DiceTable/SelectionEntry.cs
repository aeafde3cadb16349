/*
 * Ties one text to one face number, compared by value.
 */
namespace DiceTable;

public sealed record SelectionEntry(string Text, int Face);
