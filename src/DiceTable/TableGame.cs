using DiceTable.Engine;
using DiceTable.Scenes;
using DiceTable.Widgets;

namespace DiceTable;

/// <summary>The one way the table game is put together, for the program, the tests and the benchmark alike.</summary>
public static class TableGame
{
    /// <summary>Registers every scene and asks for the first one; the game starts at the next step.</summary>
    public static SceneKit Install(Game game, SceneKit kit)
    {
        GameScenes.Register(game, kit);
        game.LoadScene(SceneIndex.Boot);
        return kit;
    }
}
