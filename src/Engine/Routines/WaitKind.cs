/*
 * Names the conditions by which RoutineRunner decides when to resume a routine.
 */
namespace DiceTable.Engine;

public enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Request,
}
