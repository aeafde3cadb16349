/*
 * Names the keys InputSnapshot records per frame; a default Key is None.
 */
namespace DiceTable.Engine;

public enum Key
{
    None,
    Space,
    Enter,
    Escape,
    Tab,
    Up,
    Down,
    Left,
    Right,
    F1,
    F11,
    M,
    H,
    Slash,
    Backspace,
    Delete,
    Y,
    N,
}
