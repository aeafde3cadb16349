using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>
/// One line of a menu: its label, what it does and, for a switch, its state: a check mark after the label when it
/// is on. <see cref="Value"/> shows a setting's current value instead. Items marked <see cref="Dark"/> close the
/// list (close, quit).
/// </summary>
public sealed record MenuItem(string Label, Action Act, Func<bool>? State = null, bool Dark = false, Key? Hotkey = null, Func<string>? Value = null)
{
    public string Text => Value is not null ? $"{Label}: {Value()}" : State is null ? Label : State() ? $"{Label}  \u2713" : Label;
}
