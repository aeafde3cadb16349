using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>
/// One line of a menu: its label, what it does and, for a switch, its state shown after the label. Items marked
/// <see cref="Dark"/> close the list (close, quit).
/// </summary>
public sealed record MenuItem(string Label, Action Act, Func<bool>? State = null, bool Dark = false, Key? Hotkey = null)
{
    public string Text => State is null ? Label : $"{Label}: {(State() ? "ON" : "OFF")}";
}
