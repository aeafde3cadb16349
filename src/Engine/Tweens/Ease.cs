/*
 * Names the curves that Easing.Apply computes; a tween starts with OutQuad.
 */
namespace DiceTable.Engine;

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    OutBack,
}
