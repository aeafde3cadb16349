using System.Numerics;

namespace DiceTable.Engine;

/// <summary>
/// A scene object: a transform in a parent/child hierarchy, a rectangle size for user-interface parts, and components.
/// Positions are in design units of the portrait layout, y pointing down; there is no rotation.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public GameObject(string name, GameObject? parent = null)
    {
        Name = name;
        if (parent is not null)
            SetParent(parent);
    }

    public string Name { get; set; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene that holds this object's root, or null while it is not in one.</summary>
    public Scene? Scene => Parent is null ? RootScene : Parent.Scene;

    internal Scene? RootScene { get; set; }

    public Game? Game => Scene?.Game;

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>A turn of the picture about its centre, in degrees; drawing only: children and hit tests ignore it.</summary>
    public float Rotation { get; set; }

    /// <summary>Width and height of the object's rectangle, before scale; its position is the rectangle's centre.</summary>
    public Vector2 Size { get; set; }

    /// <summary>A user-interface rectangle's anchored position: its local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value.X, value.Y, LocalPosition.Z);
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// For a root: drawn, and hit by the pointer, above every root that is not, in this scene and in the kept set
    /// alike, so a veil dims the kept controls too.
    /// </summary>
    public bool Overlay { get; set; }

    /// <summary>How this object and everything under it is drawn from frame to frame; see <see cref="DrawMode"/>.</summary>
    public DrawMode DrawMode { get; set; }

    /// <summary>
    /// While a tween moves this object, it and everything under it are drawn on whole window pixels: from frame to
    /// frame they then move by whole pixels, and the window can move its own pixels of them instead of drawing them.
    /// </summary>
    public bool SnapWhileMoving { get; set; }

    /// <summary>
    /// This object's still picture, with the still pictures drawn before it, may be kept by the backend within the
    /// picture's box: what moves over it is then drawn over a copy instead of from every picture beneath.
    /// </summary>
    public bool KeepsBeneath { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public Vector3 WorldScale => Parent is null ? LocalScale : Parent.WorldScale * LocalScale;

    public Vector3 WorldPosition
    {
        get => Parent is null ? LocalPosition : Parent.WorldPosition + (Parent.WorldScale * LocalPosition);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            var scale = Parent.WorldScale;
            var offset = value - Parent.WorldPosition;
            LocalPosition = new Vector3(Divide(offset.X, scale.X), Divide(offset.Y, scale.Y), Divide(offset.Z, scale.Z));
        }
    }

    private static float Divide(float value, float by) => by == 0 ? 0 : value / by;

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    public void SetActive(bool active)
    {
        if (activeSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        if (wasActive && !ActiveInHierarchy)
            Game?.OnObjectDeactivated(this);
    }

    public void SetParent(GameObject? parent)
    {
        if (parent == this)
            throw new InvalidOperationException("An object cannot be its own parent.");
        Parent?.children.Remove(this);
        if (Parent is null)
            RootScene?.RemoveRoot(this);
        Parent = parent;
        parent?.children.Add(this);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null)
            throw new InvalidOperationException("The component already belongs to an object.");
        component.GameObject = this;
        components.Add(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsRemoved)
                return t;
        }
        return null;
    }

    public T RequireComponent<T>() where T : class
        => GetComponent<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}.");

    /// <summary>Components of this object and its descendants, depth first, this object first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Collect(found, includeInactive);
        return found;
    }

    private void Collect<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf)
            return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsRemoved)
                found.Add(t);
        }
        foreach (var child in children)
            child.Collect(found, includeInactive);
    }

    public GameObject? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
                return child;
            if (child.Find(name) is { } deeper)
                return deeper;
        }
        return null;
    }

    /// <summary>Queues the object and its subtree for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (Game is { } game)
            game.QueueDestroy(this);
        else
            DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        foreach (var child in children.ToArray())
            child.DestroyNow();
        IsDestroyed = true;
        foreach (var c in components.ToArray())
            c.RunDestroy();
        SetParent(null);
        RootScene?.RemoveRoot(this);
    }

    internal void DetachRemovedComponents()
    {
        components.RemoveAll(c => c.IsRemoved);
    }

    internal void GatherActive(List<Component> into)
    {
        if (!activeSelf || IsDestroyed)
            return;
        foreach (var c in components)
        {
            if (!c.IsRemoved)
                into.Add(c);
        }
        foreach (var child in children)
            child.GatherActive(into);
    }

    public override string ToString() => Name;
}
