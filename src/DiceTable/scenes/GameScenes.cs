using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>Registers every scene under its build index.</summary>
public static class GameScenes
{
    public static void Register(Game game, SceneKit kit)
    {
        game.Register(SceneIndex.Boot, "boot", new BootScene(kit).Build);
        game.Register(SceneIndex.Training, "training room", new TrainingScene(kit).Build);
        game.Register(SceneIndex.Table, "table", new TableScene(kit).Build);
        game.Register(SceneIndex.Board, "board", new BoardScene(kit).Build);
    }
}
