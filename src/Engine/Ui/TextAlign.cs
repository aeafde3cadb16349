/*
 * The choices for UiText.Align, which starts as Center.
 */
namespace DiceTable.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
