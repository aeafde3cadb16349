using System.Numerics;

namespace DiceTable.Engine;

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
