using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>Where a part was switched off from the menu, a quiet line says so instead of leaving a hole.</summary>
public sealed class HiddenPartNote(GameObject part) : Component
{
    private UiText? note;

    protected override void Update(in GameTime time)
    {
        note ??= GameObject.RequireComponent<UiText>();
        var hidden = part.LocalScale.X == 0 || !part.ActiveSelf;
        if (note.Enabled != hidden)
            note.Enabled = hidden;
    }
}
