/*
 * Maps a tween's linear progress to eased progress; Tween.Step bypasses it at the end and applies
 * exactly 1.
 */
namespace DiceTable.Engine;

public static class Easing
{
    /// <summary>The easing every tween uses unless told otherwise.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// OutBack overshoots: t = 0.5 gives 1 - 0.338 + 0.425 = 1.087, past the target.
    /// </summary>
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => 1 - ((1 - t) * (1 - t)),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2),
        Ease.OutBack => 1 + (2.70158f * MathF.Pow(t - 1, 3)) + (1.70158f * MathF.Pow(t - 1, 2)),
        _ => t,
    };
}
