/*
 * Advances iterator routines, each paused at a Wait until its condition holds. Start runs a body
 * to its first wait at once; StepFrame resumes those whose wait is over, and StepEndOfFrame
 * resumes the end-of-frame ones, then drops the finished. Stopping only sets IsDone, so entries
 * leave the list just at the end of StepEndOfFrame and the indexed loops stay valid while bodies
 * start or stop routines.
 */
namespace DiceTable.Engine;

/// <summary>Runs timed routines in the routine and end-of-frame phases of a frame.</summary>
public sealed class RoutineRunner
{
    private readonly Game game;
    private readonly List<Routine> running = [];
    private bool inEndOfFrame;

    internal RoutineRunner(Game game) => this.game = game;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    private void Advance(Routine routine)
    {
        // A body that throws ends only its own routine: the exception is kept in Failure and
        // logged, and the caller carries on.
        try
        {
            if (!routine.Body.MoveNext())
            {
                routine.IsDone = true;
                return;
            }
        }
        catch (Exception e)
        {
            routine.IsDone = true;
            routine.Failure = e;
            game.Log.Error($"routine of {routine.Owner.GetType().Name} on {routine.Owner.GameObject.Name} failed: {e.GetType().Name}: {e.Message}");
            return;
        }
        var wait = routine.Body.Current;
        routine.Current = wait;
        routine.WaitFrame = game.Time.Frame;
        // A deadline on the matching clock: a 2 s wait begun at 10 s resumes at 12 s. Other kinds
        // don't use it.
        routine.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => game.Time.Elapsed + wait.Seconds,
            WaitKind.RealSeconds => game.Time.RealElapsed + wait.Seconds,
            _ => 0,
        };
        // Asked for in frame 7's end phase, the wait is stamped 8, so StepEndOfFrame passes it
        // over until frame 8.
        if (wait.Kind == WaitKind.EndOfFrame && inEndOfFrame)
            routine.WaitFrame = game.Time.Frame + 1;
    }

    /// <summary>
    /// A routine found with an inactive owner is marked done, so reactivating the object does not
    /// resume it.
    /// </summary>
    private static bool Alive(Routine r) => !r.IsDone && !r.Owner.IsRemoved && r.Owner.GameObject.ActiveInHierarchy;

    internal void StepFrame(in GameTime time)
    {
        // Routines started during this phase already ran to their first wait; they are looked at next frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!Alive(r))
            {
                r.IsDone = true;
                continue;
            }
            // A wait begun in this frame can't end in this phase, even one of zero seconds.
            if (r.WaitFrame >= time.Frame)
                continue;
            // The 1e-9 allowance keeps rounding from costing an extra frame; end-of-frame waits
            // fall to the default and are left to StepEndOfFrame.
            var ready = r.Current.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => time.Elapsed >= r.ResumeAt - 1e-9,
                WaitKind.RealSeconds => time.RealElapsed >= r.ResumeAt - 1e-9,
                WaitKind.Request => r.Current.Request is null || r.Current.Request.IsDone,
                _ => false,
            };
            if (ready)
                Advance(r);
        }
    }

    internal void StepEndOfFrame(in GameTime time)
    {
        inEndOfFrame = true;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!Alive(r))
            {
                r.IsDone = true;
                continue;
            }
            if (r.Current.Kind == WaitKind.EndOfFrame && r.WaitFrame <= time.Frame)
                Advance(r);
        }
        inEndOfFrame = false;
        // Removing inside the loop would shift later entries and skip some.
        running.RemoveAll(static r => r.IsDone);
    }

    internal void StopOwnedBy(GameObject root)
    {
        foreach (var r in running)
        {
            if (IsWithin(r.Owner.GameObject, root))
                r.IsDone = true;
        }
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner)
                r.IsDone = true;
        }
    }

    /// <summary>
    /// Walks up the parents, counting root itself as within, so stopping by object covers its whole
    /// subtree.
    /// </summary>
    internal static bool IsWithin(GameObject obj, GameObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == root)
                return true;
        }
        return false;
    }
}
