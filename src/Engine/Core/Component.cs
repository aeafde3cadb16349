namespace DiceTable.Engine;

/// <summary>
/// A behaviour on a scene object. The engine calls <see cref="OnLoad"/> once when the object is first active in a
/// scene, <see cref="Start"/> before the first <see cref="Update"/>, <see cref="LateUpdate"/> after each frame's tweens,
/// and <see cref="OnDestroy"/> when it goes away.
/// </summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;

    public Game Game => GameObject.Game ?? throw new InvalidOperationException($"{GameObject.Name} is not in a running scene.");

    public bool Enabled { get; set; } = true;

    public bool IsLoaded { get; internal set; }

    public bool IsStarted { get; internal set; }

    public bool IsRemoved { get; internal set; }

    protected internal virtual void OnLoad()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update(in GameTime time)
    {
    }

    /// <summary>After the frame's tweens and routines: for what keeps to something a tween moves, so it never trails a frame behind.</summary>
    protected internal virtual void LateUpdate(in GameTime time)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Removes this component from its object; safe inside its own step. Its routines stop at once; its destroy step
    /// runs and it leaves the object at the end of the frame.
    /// </summary>
    public void Remove()
    {
        if (IsRemoved)
            return;
        IsRemoved = true;
        GameObject.Game?.OnComponentRemoved(this);
    }

    /// <summary>Starts a timed routine owned by this component: it runs now up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Game.Routines.Start(this, body);

    private bool destroyCalled;

    /// <summary>Runs the destroy step once, for a removed component or one whose object goes away.</summary>
    internal void RunDestroy()
    {
        if (destroyCalled)
            return;
        destroyCalled = true;
        if (!IsRemoved)
        {
            IsRemoved = true;
            GameObject.Game?.OnComponentRemoved(this);
        }
        if (IsLoaded)
            OnDestroy();
    }
}
