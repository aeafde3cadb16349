using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>Build index 3: the board of throws.</summary>
public static class BoardScene
{
    public static void Build(Scene scene, Game game, SceneKit kit)
        => TitledScene.Build(scene, kit, "BOARD OF THROWS", "The throws of this table are listed here.");
}
