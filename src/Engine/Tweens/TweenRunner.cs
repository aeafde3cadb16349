/*
 * The start methods take a tween from the free stack, or create one, and put it on the active
 * list. StepFrame advances that list, runs completion callbacks, then sweeps ended tweens back to
 * the stack. Killing only sets a flag, so a killed tween still counts in Count until that sweep.
 */
using System.Numerics;

namespace DiceTable.Engine;

/// <summary>Starts and advances tweens in the tween phase of a frame.</summary>
public sealed class TweenRunner
{
    private readonly Game game;
    private readonly List<Tween> active = [];
    private readonly Stack<Tween> free = new();

    internal TweenRunner(Game game) => this.game = game;

    public int Count => active.Count;

    public Tween Move(GameObject target, Vector3 worldTarget, float duration)
        => Add(target, TweenKind.WorldPosition, worldTarget, null, duration);

    public Tween LocalMove(GameObject target, Vector3 localTarget, float duration)
        => Add(target, TweenKind.LocalPosition, localTarget, null, duration);

    /// <summary>Straight segments from where the target stands through the world points, in order.</summary>
    public Tween Path(GameObject target, IReadOnlyList<Vector3> worldPoints, float duration)
    {
        if (worldPoints.Count == 0)
            throw new ArgumentException("A path needs at least one point.", nameof(worldPoints));
        // The zero target is never applied, since a path ends at its last point; the spread copies
        // the points, so later changes to the caller's list have no effect.
        return Add(target, TweenKind.Path, Vector3.Zero, [.. worldPoints], duration);
    }

    public Tween Scale(GameObject target, Vector3 scale, float duration)
        => Add(target, TweenKind.LocalScale, scale, null, duration);

    private Tween Add(GameObject target, TweenKind kind, Vector3 to, Vector3[]? path, float duration)
    {
        // Init clears the callback and the end flags, so a reused tween carries nothing over from
        // its last run.
        var tween = (free.Count > 0 ? free.Pop() : new Tween()).Init(target, kind, to, path, duration, game.Time.Frame);
        active.Add(tween);
        return tween;
    }

    internal void StepFrame(in GameTime time)
    {
        // Fixed before the loop, so tweens that callbacks add are not visited in this pass.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = active[i];
            if (tween.IsKilled || tween.IsComplete)
                continue;
            // An inactive target ends the tween for good, without its completion callback.
            if (!tween.Target.ActiveInHierarchy)
            {
                tween.Kill();
                continue;
            }
            // A tween started in frame 10 is skipped in frame 10 and first steps in frame 11.
            if (tween.StartFrame >= time.Frame)
                continue;
            if (tween.Step(time.Delta))
            {
                // A throwing callback is logged here, so the remaining tweens still advance and
                // the sweep still runs.
                try
                {
                    tween.Completed?.Invoke();
                }
                catch (Exception e)
                {
                    game.Log.Error($"tween callback on {tween.Target.Name} failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        // Runs backwards because RemoveAt shifts only the entries after i, which have already been
        // checked.
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var t = active[i];
            if (t.IsKilled || t.IsComplete)
            {
                active.RemoveAt(i);
                free.Push(t);
            }
        }
    }

    /// <summary>Whether a tween is moving, turning or scaling this very object.</summary>
    public bool Moves(GameObject obj)
    {
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Target == obj && !t.IsComplete && !t.IsKilled)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Only flags the tweens, leaving the list unchanged while it is enumerated; the next StepFrame
    /// removes them.
    /// </summary>
    internal void KillTargetsWithin(GameObject root)
    {
        foreach (var t in active)
        {
            if (RoutineRunner.IsWithin(t.Target, root))
                t.Kill();
        }
    }
}
