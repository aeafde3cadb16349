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
        game.Register(TrainingIndex, "training room", (s, _) => TitledScene.Build(s, kit, "TRAINING ROOM",
            "Warm up your wrist here.\nThe table is one step away:\nshake, then open, as often as you like."));
        game.Register(TableScene.Index, "table", (s, g) => TableScene.Build(s, g, kit));
        game.Register(BoardIndex, "board", (s, g) => BoardScene.Build(s, g, kit));
    }
}
