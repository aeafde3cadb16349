namespace DiceTable.Engine;

/// <summary>Builds a scene's objects; what "set with the scene" means in this engine.</summary>
public delegate void SceneBuilder(Scene scene, Game game);
