/*
 * Carries three integers, offset, bound and step, as one immutable value.
 */
namespace DiceTable;

public sealed record OrderingConfig(int Offset, int Bound, int Step);
