using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>The training room: how a throw works, and the six faces.</summary>
public sealed class TrainingScene(SceneKit kit)
{
    public void Build(Scene scene, Game game)
    {
        var root = TitledScene.Build(scene, kit, "TRAINING ROOM",
            "Three dice under one lid.\nShake, wait for the dice to settle, then open.\n\nSMALL: totals 3 to 10\nBIG: totals 11 to 18");
        for (var k = 0; k < 6; k++)
            SceneKit.Image(root, $"Face{k + 1}", kit.Pictures.Dice[k], (kit.Width / 2) + ((k - 2.5f) * 104), 620, 88, 88);
    }
}
