namespace DiceTable.Engine;

/// <summary>
/// An animator with named triggers. What a trigger does is given by the scene through <see cref="On"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, Action> reactions = [];

    public int TriggerCount { get; private set; }

    public string? LastTrigger { get; private set; }

    public Animator On(string trigger, Action reaction)
    {
        reactions[trigger] = reaction;
        return this;
    }

    public void SetTrigger(string trigger)
    {
        if (IsRemoved || GameObject.IsDestroyed)
            throw new InvalidOperationException($"The animator on {GameObject.Name} has been destroyed.");
        TriggerCount++;
        LastTrigger = trigger;
        if (reactions.TryGetValue(trigger, out var reaction))
            reaction();
    }
}
