/*
 * Listens for the shaker's Opened event and, on a triple, starts an age counter that Update turns
 * into the glow's scale and alpha until it runs out. A negative age means idle.
 */
using System.Numerics;
using DiceTable.Engine;
using DiceTable.Table;

namespace DiceTable.Scenes;

/// <summary>A triple lights the bowl: a warm glow that swells and fades over two seconds after the open.</summary>
public sealed class TripleGlow : Component
{
    public HandShakeDice Dice = null!;
    public UiImage Glow = null!;

    private const float Seconds = 2.2f;
    private float age = -1;

    public bool Glowing => age >= 0;

    protected override void Start()
    {
        // Hiding the glow does not stop this component, which sits on another object.
        Glow.GameObject.Hide();
        Dice.Opened += OnOpened;
    }

    protected override void OnDestroy() => Dice.Opened -= OnOpened;

    private void OnOpened(ThrowOutcome outcome)
    {
        if (!outcome.IsTriple)
            return;
        // Another triple during a glow starts it again from zero.
        age = 0;
        Glow.GameObject.Show();
    }

    protected override void Update(in GameTime time)
    {
        if (age < 0)
            return;
        age += time.Delta;
        if (age >= Seconds)
        {
            age = -1;
            Glow.GameObject.Hide();
            return;
        }
        var t = age / Seconds;
        // Halfway, at 1.1 s, the pulse is 1: alpha peaks at 230 and scale is about 1.15, give or
        // take the 0.05 shimmer.
        var pulse = MathF.Sin(t * MathF.PI);
        var scale = 0.9f + (0.25f * pulse) + (0.05f * MathF.Sin(age * 12));
        Glow.GameObject.LocalScale = new Vector3(scale, scale, 1);
        Glow.Color = new Color32(255, 214, 110, (byte)(230 * pulse));
    }
}
