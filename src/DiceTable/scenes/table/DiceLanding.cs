using System.Numerics;
using DiceTable.Engine;
using DiceTable.Table;

namespace DiceTable.Scenes;

/// <summary>
/// Makes the dice land like dice: while the lid covers the bowl each throw gets a new arrangement (places and small
/// turns, never overlapping, inside the bowl), and when the lid slides away each die settles with a small bounce on
/// its contact shadow. Draws only from the ambient generator, so a seed still replays the same throws; the faces
/// are the table's own and are never touched here.
/// </summary>
public sealed class DiceLanding : Component
{
    public HandShakeDice Dice = null!;
    public UiImage[] Shadows = [];

    /// <summary>How far from the bowl's centre a die may rest, and how close two may come (shaker units).</summary>
    public float Reach = 115;
    public float Apart = 118;
    public float MaxTurn = 18;

    private const float SettleSeconds = 0.32f;
    private readonly Vector2[] spots = new Vector2[3];
    private readonly float[] turns = new float[3];
    private float settle = -1;

    /// <summary>The arrangement of the throw under the lid, for tests.</summary>
    public IReadOnlyList<Vector2> Spots => spots;

    protected override void Start()
    {
        for (var i = 0; i < 3; i++)
        {
            var p = Dice.Slots[i].GameObject.LocalPosition;
            spots[i] = new Vector2(p.X, p.Y);
        }
        Place(1);
        Dice.Opened += OnOpened;
        Dice.Covered += OnCovered;
    }

    protected override void OnDestroy()
    {
        Dice.Opened -= OnOpened;
        Dice.Covered -= OnCovered;
    }

    // A new arrangement once the lid is over the bowl and the shake has begun: nobody sees the dice move.
    private void OnCovered(bool isFirst) => Arrange();

    private void OnOpened(ThrowOutcome outcome)
    {
        settle = 0;
        Redrawn(DrawMode.Live);
    }

    protected override void Update(in GameTime time)
    {
        if (settle >= 0)
        {
            settle += time.Delta;
            Place(Math.Min(1, settle / SettleSeconds));
            if (settle >= SettleSeconds)
            {
                settle = -1;
                Redrawn(DrawMode.Auto);
            }
        }
    }

    /// <summary>While they bounce the dice are drawn every frame, rather than re-making the cached layer.</summary>
    private void Redrawn(DrawMode mode)
    {
        for (var i = 0; i < 3; i++)
        {
            Dice.Slots[i].GameObject.DrawMode = mode;
            if (i < Shadows.Length)
                Shadows[i].GameObject.DrawMode = mode;
        }
    }

    /// <summary>New places and turns, drawn until no two dice touch; after many misses, the old ones stay.</summary>
    internal void Arrange()
    {
        var random = Game.AmbientRandom;
        Span<Vector2> next = stackalloc Vector2[3];
        for (var attempt = 0; attempt < 32; attempt++)
        {
            // One die after the other, each drawn again until it clears those already down.
            var placed = 0;
            for (var tries = 0; tries < 64 && placed < 3; tries++)
            {
                var angle = random.Range(0f, MathF.Tau);
                var distance = MathF.Sqrt(random.Range(0f, 1f)) * Reach;
                var spot = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
                var clear = true;
                for (var k = 0; k < placed && clear; k++)
                    clear = Vector2.Distance(spot, next[k]) >= Apart;
                if (clear)
                    next[placed++] = spot;
            }
            if (placed == 3)
            {
                next.CopyTo(spots);
                for (var i = 0; i < 3; i++)
                    turns[i] = random.Range(-MaxTurn, MaxTurn);
                Place(1);
                return;
            }
        }
    }

    /// <summary>Puts each die at its spot; t runs 0..1 through the settle, a drop with one small bounce.</summary>
    private void Place(float t)
    {
        for (var i = 0; i < 3; i++)
        {
            // Staggered a little die by die, so they do not land as one.
            var local = Math.Clamp((t * 1.3f) - (i * 0.15f), 0, 1);
            var lift = MathF.Sin(local * MathF.PI) * (1 - local) * 0.22f;
            var die = Dice.Slots[i].GameObject;
            die.LocalPosition = new Vector3(spots[i].X, spots[i].Y - (lift * 60), 0);
            die.LocalScale = new Vector3(1 + lift, 1 + lift, 1);
            die.Rotation = turns[i] * (0.6f + (0.4f * local));
            if (i < Shadows.Length)
            {
                var shadow = Shadows[i].GameObject;
                shadow.LocalPosition = new Vector3(spots[i].X + 6, spots[i].Y + 10, 0);
                shadow.LocalScale = new Vector3(1 - (lift * 0.8f), 1 - (lift * 0.8f), 1);
            }
        }
    }
}
