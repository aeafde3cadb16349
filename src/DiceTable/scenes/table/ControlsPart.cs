using System.Numerics;
using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>Shake and open share one place; only one is in view at a time. Below them, the throw in words.</summary>
public sealed record ControlsPart(UiButton Shake, UiButton Open, UiText Words)
{
    public static ControlsPart Build(Scene scene, SceneKit kit)
    {
        var controls = scene.Create("Controls");
        kit.Layouts.Place(controls, l => l.Button, l => l.ButtonScale);
        var shake = kit.Button(controls, "ShakeButton", "SHAKE", 0, 0, 340, 104, null, false, Key.Space, Key.Enter);
        var open = kit.Button(controls, "OpenButton", "OPEN", 0, 0, 340, 104, null, false, Key.Space, Key.Enter);
        // With both in view (the lid lifted by hand) the keys open: the dice are waiting under the lid.
        open.HotkeyPriority = 1;
        var words = SceneKit.Text(scene.Create("ThrowInWords"), "Line", "", 0, 0, 600, 30, 24, Palette.Cream);
        var root = words.GameObject.Parent!;
        kit.Layouts.Bind(root, l =>
        {
            root.LocalPosition = new Vector3(l.Words, 0);
            words.GameObject.Size = new Vector2(l.WordsWidth, 30);
        });
        return new ControlsPart(shake, open, words);
    }
}
