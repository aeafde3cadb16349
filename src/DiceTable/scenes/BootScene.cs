using DiceTable.Control;
using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>
/// Build index 0: creates the result-control service with its status line, then hands over to the table. It is
/// never loaded again, so there is only ever one service.
/// </summary>
public static class BootScene
{
    public const int Index = 0;

    public static void Build(Scene scene, Game game, SceneKit kit)
    {
        var root = scene.Create("ResultControl");
        var status = SceneKit.Text(root, "StatusLine", "", kit.Width / 2, kit.Height - 26, kit.Width - 40, 32, 20, Color32.Hex(0xB9D8C4));
        root.AddComponent(new ACCSVVIP(kit.Config.Control, kit.Config.Probe.Url) { UDID = status });
        Shell.ShellBuilder.Build(game.Kept, kit, kit.Permissions);
        scene.Create("Boot").AddComponent(new LoadSceneOnStart(TableScene.Index));
    }
}

/// <summary>Loads another scene as soon as it starts.</summary>
public sealed class LoadSceneOnStart(int buildIndex) : Component
{
    protected override void Start() => Game.LoadScene(buildIndex);
}
