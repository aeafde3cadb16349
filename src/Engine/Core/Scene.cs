namespace DiceTable.Engine;

/// <summary>A set of root objects built in code. Build one with a <see cref="SceneBuilder"/> registered under a build index.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    public Scene(string name) => Name = name;

    public string Name { get; }

    public int BuildIndex { get; internal set; } = -1;

    public Game? Game { get; internal set; }

    public IReadOnlyList<GameObject> Roots => roots;

    public GameObject Add(GameObject root)
    {
        if (root.Parent is not null)
            throw new InvalidOperationException("Only root objects are added to a scene.");
        root.RootScene?.RemoveRoot(root);
        root.RootScene = this;
        roots.Add(root);
        return root;
    }

    public GameObject Create(string name) => Add(new GameObject(name));

    /// <summary>Moves a root to the end of the list, so it is drawn above the others and hit first.</summary>
    public void BringToFront(GameObject root)
    {
        if (roots.Remove(root))
            roots.Add(root);
    }

    internal void RemoveRoot(GameObject root)
    {
        if (roots.Remove(root))
            root.RootScene = null;
    }

    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            if (root.Name == name)
                return root;
            if (root.Find(name) is { } found)
                return found;
        }
        return null;
    }
}
