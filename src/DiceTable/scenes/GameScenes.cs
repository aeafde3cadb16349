using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>Registers every scene under its build index.</summary>
public static class GameScenes
{
    public const int TrainingIndex = 1;
    public const int BoardIndex = 3;

    public static void Register(Game game, SceneKit kit)
    {
        game.Register(BootScene.Index, "boot", (s, g) => BootScene.Build(s, g, kit));
        game.Register(TrainingIndex, "training room", (s, _) =>
        {
            var root = TitledScene.Build(s, kit, "TRAINING ROOM",
                "Three dice under one lid.\nShake, wait for the dice to settle, then open.\n\nSMALL: totals 3 to 10\nBIG: totals 11 to 18");
            for (var k = 0; k < 6; k++)
                SceneKit.Image(root, $"Face{k + 1}", kit.Pictures.Dice[k], (kit.Width / 2) + ((k - 2.5f) * 104), 620, 88, 88);
        });
        game.Register(TableScene.Index, "table", (s, g) => TableScene.Build(s, g, kit));
        game.Register(BoardIndex, "board", (s, g) => BoardScene.Build(s, g, kit));
    }
}
