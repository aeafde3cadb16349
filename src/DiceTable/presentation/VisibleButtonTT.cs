using DiceTable.Engine;

namespace DiceTable.Presentation;

/// <summary>Makes a button's image fully transparent when the screen loads; the button stays where it is.</summary>
public sealed class VisibleButtonTT : Component
{
    public UiImage Image = null!;
    public UiButton? OptButton;

    protected override void OnLoad()
    {
        var c = Image.Color;
        Image.Color = new Color32(c.R, c.G, c.B, 0);
    }
}
