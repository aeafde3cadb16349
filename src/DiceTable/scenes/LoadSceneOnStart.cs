using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>Loads another scene as soon as it starts.</summary>
public sealed class LoadSceneOnStart(int buildIndex) : Component
{
    protected override void Start() => Game.LoadScene(buildIndex);
}
