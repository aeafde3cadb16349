using DiceTable.Engine;
using DiceTable.Layout;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>Shake and open share one place; only one is in view at a time. Below them, the throw in words.</summary>
public sealed record ControlsPart(UiButton Shake, UiButton Open, UiText Words)
{
    public static ControlsPart Build(Scene scene, SceneKit kit, TableLayout layout)
    {
        var controls = scene.Create("Controls");
        var at = layout.Button;
        var shake = kit.Button(controls, "ShakeButton", "SHAKE", at.X, at.Y, 340, 104, null, false, Key.Space, Key.Enter);
        var open = kit.Button(controls, "OpenButton", "OPEN", at.X, at.Y, 340, 104, null, false, Key.Space, Key.Enter);
        // With both in view (the lid lifted by hand) the keys open: the dice are waiting under the lid.
        open.HotkeyPriority = 1;
        var words = SceneKit.Text(scene.Create("ThrowInWords"), "Line", "", layout.Words.X, layout.Words.Y, layout.Width - 60, 30, 22, Palette.Cream);
        return new ControlsPart(shake, open, words);
    }
}
