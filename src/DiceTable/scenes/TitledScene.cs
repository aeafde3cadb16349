using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>A screen with a title over the felt and a way back to the table.</summary>
public static class TitledScene
{
    public static GameObject Build(Scene scene, SceneKit kit, string title)
    {
        var w = kit.Width;
        var h = kit.Height;
        AmbientParts.Felt(scene.Create("Background"), kit);
        // Each piece has a tall place and a wide one; the pages say where theirs go.
        var root = scene.Create("Screen");
        var heading = SceneKit.Text(root, "Title", title, w / 2, 60, w - 260, 60, 40, Palette.Heading).GameObject;
        kit.PlaceOnPage(heading, new System.Numerics.Vector2(640, 44));
        var back = kit.Button(root, "BackButton", "BACK TO TABLE", w / 2, h - 95, 420, 90, () => scene.Game?.LoadScene(SceneIndex.Table), false, Key.Escape, Key.Backspace);
        kit.PlaceOnPage(back.GameObject, new System.Numerics.Vector2(960, 650), 0.85f);
        return root;
    }
}
