using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>Where a part was switched off from the menu, a quiet line says so instead of leaving a hole.</summary>
public sealed class HiddenPartNote(GameObject part) : Component
{
    protected override void Update(in GameTime time)
    {
        var image = GameObject.RequireComponent<UiText>();
        var hidden = part.LocalScale.X == 0 || !part.ActiveSelf;
        if (image.Enabled != hidden)
            image.Enabled = hidden;
    }
}
