using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Presentation;

/// <summary>A bird that glides from one random point of its area to the next, 8 s a leg, facing the way it flies.</summary>
public sealed class ConChimMoving : Component
{
    private readonly Vector2 moveArea = new(640, 960);

    internal Vector2 MoveArea => moveArea;

    private Action? onMoveComplete;

    internal Vector3 Target { get; private set; }

    protected override void Start() => MoveToRandomPoint();

    private void MoveToRandomPoint()
    {
        var startX = GameObject.LocalPosition.X;
        var random = Game.Random;
        var x = random.Range(-moveArea.X / 2, moveArea.X / 2);
        var y = random.Range(-moveArea.Y / 2, moveArea.Y / 2);
        Target = new Vector3(x, y, 0);
        Game.Tweens.LocalMove(GameObject, Target, 8.0f).SetSnapping(false).OnComplete(onMoveComplete ??= OnMoveComplete);
        var s = GameObject.LocalScale;
        var magnitude = MathF.Abs(s.X);
        GameObject.LocalScale = new Vector3(x < startX ? -magnitude : magnitude, s.Y, s.Z);
    }

    private void OnMoveComplete() => MoveToRandomPoint();
}
