/*
 * Selects which transform property a tween reads at its start and writes on each step.
 */
namespace DiceTable.Engine;

public enum TweenKind
{
    WorldPosition,
    LocalPosition,
    Path,
    LocalScale,
}
