/*
 * Raises callbacks in the order they were added, from an array copied out of the listener list.
 * Adding or removing only marks that copy stale and the next raise rebuilds it, so raises with no
 * change between them reuse one array.
 */
namespace DiceTable.Engine;

/// <summary>A multicast callback list. Listeners added or removed while it is raised take effect on the next raise.</summary>
public sealed class GameEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        // Takes out one matching entry, so a listener added twice still runs once.
        if (listeners.Remove(listener))
            dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = [.. listeners];
            dirty = false;
        }
        foreach (var listener in snapshot)
            listener();
    }
}

/// <summary>A multicast callback list with one argument.</summary>
public sealed class GameEvent<T>
{
    private readonly List<Action<T>> listeners = [];
    private Action<T>[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener))
            dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty)
        {
            snapshot = [.. listeners];
            dirty = false;
        }
        // The loop holds the array it began with, even if a nested raise replaces the field; an
        // exception skips the remaining listeners.
        foreach (var listener in snapshot)
            listener(value);
    }
}
