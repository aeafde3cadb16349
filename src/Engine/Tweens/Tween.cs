using System.Numerics;

namespace DiceTable.Engine;

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    OutBack,
}

public static class Easing
{
    /// <summary>The easing every tween uses unless told otherwise.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => 1 - ((1 - t) * (1 - t)),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2),
        Ease.OutBack => 1 + (2.70158f * MathF.Pow(t - 1, 3)) + (1.70158f * MathF.Pow(t - 1, 2)),
        _ => t,
    };
}

public enum TweenKind
{
    WorldPosition,
    LocalPosition,
    Path,
    LocalScale,
}

/// <summary>
/// A movement of one transform. It belongs to its target object: it dies when that object is destroyed or switched
/// off. A tween first advances in the frame after the one that started it, and its completion callback runs once, in
/// the frame in which it reaches its end. A finished or killed tween goes back to the runner for reuse, so keep no
/// reference to one past its end.
/// </summary>
public sealed class Tween
{
    private Vector3 from;
    private Vector3 to;
    private Vector3[] points = [];
    private float[] lengths = [];
    private float total;
    private bool begun;

    internal Tween()
    {
        Target = null!;
    }

    /// <summary>Sets the tween up afresh; the runner reuses finished tweens so that movements allocate nothing.</summary>
    internal Tween Init(GameObject target, TweenKind kind, Vector3 to, Vector3[]? path, float duration, long startFrame)
    {
        Target = target;
        Kind = kind;
        this.to = to;
        points = path ?? [];
        lengths = [];
        total = 0;
        begun = false;
        Duration = duration;
        StartFrame = startFrame;
        Elapsed = 0;
        Ease = Easing.Default;
        Snapping = false;
        IsComplete = false;
        IsKilled = false;
        Completed = null;
        return this;
    }

    public GameObject Target { get; private set; }

    public TweenKind Kind { get; private set; }

    public float Duration { get; private set; }

    public float Elapsed { get; private set; }

    public Ease Ease { get; set; } = Easing.Default;

    public bool Snapping { get; set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    internal long StartFrame { get; private set; }

    internal Action? Completed { get; private set; }

    public Tween OnComplete(Action callback)
    {
        Completed = callback;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetSnapping(bool snapping)
    {
        Snapping = snapping;
        return this;
    }

    public void Kill() => IsKilled = true;

    private void Begin()
    {
        begun = true;
        from = Kind switch
        {
            TweenKind.WorldPosition or TweenKind.Path => Target.WorldPosition,
            TweenKind.LocalPosition => Target.LocalPosition,
            _ => Target.LocalScale,
        };
        if (Kind == TweenKind.Path)
        {
            var all = new Vector3[points.Length + 1];
            all[0] = from;
            Array.Copy(points, 0, all, 1, points.Length);
            points = all;
            lengths = new float[points.Length];
            for (var i = 1; i < points.Length; i++)
            {
                total += Vector3.Distance(points[i - 1], points[i]);
                lengths[i] = total;
            }
        }
    }

    /// <summary>Advances by dt; true when the tween reached its end in this step.</summary>
    internal bool Step(float dt)
    {
        if (!begun)
            Begin();
        Elapsed += dt;
        var t = Duration <= 0 ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        Apply(t >= 1 ? 1f : Easing.Apply(Ease, t));
        if (t < 1)
            return false;
        IsComplete = true;
        return true;
    }

    private void Apply(float k)
    {
        var value = Kind == TweenKind.Path ? PointOnPath(k) : Vector3.Lerp(from, to, k);
        if (k >= 1)
            value = Kind == TweenKind.Path ? points[^1] : to;
        if (Snapping)
            value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
        switch (Kind)
        {
            case TweenKind.WorldPosition:
            case TweenKind.Path:
                Target.WorldPosition = value;
                break;
            case TweenKind.LocalPosition:
                Target.LocalPosition = value;
                break;
            default:
                Target.LocalScale = value;
                break;
        }
    }

    private Vector3 PointOnPath(float k)
    {
        if (points.Length == 1 || total <= 0)
            return points[^1];
        var distance = k * total;
        for (var i = 1; i < points.Length; i++)
        {
            if (distance <= lengths[i])
            {
                var segment = lengths[i] - lengths[i - 1];
                var u = segment <= 0 ? 1 : (distance - lengths[i - 1]) / segment;
                return Vector3.Lerp(points[i - 1], points[i], u);
            }
        }
        return points[^1];
    }
}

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
        return Add(target, TweenKind.Path, Vector3.Zero, [.. worldPoints], duration);
    }

    public Tween Scale(GameObject target, Vector3 scale, float duration)
        => Add(target, TweenKind.LocalScale, scale, null, duration);

    private Tween Add(GameObject target, TweenKind kind, Vector3 to, Vector3[]? path, float duration)
    {
        var tween = (free.Count > 0 ? free.Pop() : new Tween()).Init(target, kind, to, path, duration, game.Time.Frame);
        active.Add(tween);
        return tween;
    }

    internal void StepFrame(in GameTime time)
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = active[i];
            if (tween.IsKilled || tween.IsComplete)
                continue;
            if (!tween.Target.ActiveInHierarchy)
            {
                tween.Kill();
                continue;
            }
            if (tween.StartFrame >= time.Frame)
                continue;
            if (tween.Step(time.Delta))
            {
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

    internal void KillTargetsWithin(GameObject root)
    {
        foreach (var t in active)
        {
            if (RoutineRunner.IsWithin(t.Target, root))
                t.Kill();
        }
    }
}
