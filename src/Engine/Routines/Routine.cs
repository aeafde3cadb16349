namespace DiceTable.Engine;

/// <summary>A running timed routine. It dies with its owner: when the owner is removed, destroyed or switched off.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    internal Wait Current { get; set; }

    internal long WaitFrame { get; set; }

    internal double ResumeAt { get; set; }

    public bool IsDone { get; internal set; }

    public Exception? Failure { get; internal set; }

    public void Stop() => IsDone = true;
}
