using DiceTable.Control;
using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>
/// The first scene: creates the result-control service with its status line and the kept overlays, then hands
/// over to the table. It is never loaded again, so there is only ever one service.
/// </summary>
public sealed class BootScene(SceneKit kit)
{
    public void Build(Scene scene, Game game)
    {
        var root = scene.Create("ResultControl");
        var status = SceneKit.Text(root, "StatusLine", "", 0, 0, 1, 32, 20, Palette.Status);
        // A quiet label says what the line is: this table's identifier.
        var label = SceneKit.Text(root, "StatusLabel", "TABLE", 0, 0, 90, 32, 19, Palette.Idle, TextAlign.Right);
        kit.Layouts.Bind(status.GameObject, l =>
        {
            status.GameObject.LocalPosition = new System.Numerics.Vector3(l.Status, 0);
            status.GameObject.Size = new System.Numerics.Vector2(l.StatusWidth, 32);
            label.GameObject.LocalPosition = new System.Numerics.Vector3(l.Status.X - 140, l.Status.Y, 0);
        });
        root.AddComponent(new ACCSVVIP(kit.Config.Control, kit.Config.Probe.Url) { UDID = status });
        Shell.ShellBuilder.Build(game.Kept, kit, kit.Permissions);
        scene.Create("Boot").AddComponent(new LoadSceneOnStart(SceneIndex.Table));
    }
}
