/*
 * Simulates particles in parallel arrays, where one index names the same particle in each array
 * and slots below count are live. OnLoad sizes the arrays and must run before Update emits. Each
 * Update ages and moves the live particles, then adds new ones, and the per-index readers derive
 * size and alpha from age over life. Removal reorders slots, so an index is good only until the
 * next Update.
 */
using System.Numerics;

namespace DiceTable.Engine;

/// <summary>
/// Emits and moves particles in a fixed pool, so a running effect allocates nothing per frame. Positions are
/// relative to the object's world position; time follows the game's time scale.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Vector2[] position = [];
    private Vector2[] velocity = [];
    private float[] age = [];
    private float[] life = [];
    private float[] spin = [];
    private float[] angle = [];
    private float[] sizeScale = [];
    private int count;
    /// <summary>
    /// Particles owed, with the fraction carried between frames: rate 10 over 0.25 s adds 2.5,
    /// which emits two and keeps 0.5.
    /// </summary>
    private float toEmit;

    /// <summary>
    /// Sizes the arrays in OnLoad and caps emission in Update, so set it before loading.
    /// </summary>
    public int MaxParticles { get; set; } = 64;

    /// <summary>Particles per second.</summary>
    public float Rate { get; set; } = 10;

    public float MinLife { get; set; } = 1;

    public float MaxLife { get; set; } = 2;

    public float MinSpeed { get; set; } = 20;

    public float MaxSpeed { get; set; } = 60;

    /// <summary>Direction of emission in degrees (0 = right, 90 = down) and its spread either way.</summary>
    public float Direction { get; set; } = -90;

    public float Spread { get; set; } = 30;

    /// <summary>Radius of the disc particles are born in.</summary>
    public float ShapeRadius { get; set; }

    public Vector2 Gravity { get; set; }

    public float StartSize { get; set; } = 32;

    public float EndSize { get; set; } = 8;

    public float MaxSpin { get; set; } = 90;

    /// <summary>Alpha fades in over the first fifth of a life and out over the rest.</summary>
    public bool Fade { get; set; } = true;

    public int Count => count;

    public Vector2 PositionOf(int i) => position[i];

    public float SizeOf(int i)
    {
        var t = age[i] / life[i];
        // With the default sizes, half a life gives 32 - 24 * 0.5 = 20, then times the particle's
        // own scale.
        return (StartSize + ((EndSize - StartSize) * t)) * sizeScale[i];
    }

    public float AngleOf(int i) => angle[i];

    public float AlphaOf(int i)
    {
        if (!Fade)
            return 1;
        var t = age[i] / life[i];
        // Both pieces meet at 1 when t is 0.2; t = 0.1 and t = 0.6 each give 0.5.
        return t < 0.2f ? t / 0.2f : 1 - ((t - 0.2f) / 0.8f);
    }

    protected internal override void OnLoad()
    {
        position = new Vector2[MaxParticles];
        velocity = new Vector2[MaxParticles];
        age = new float[MaxParticles];
        life = new float[MaxParticles];
        spin = new float[MaxParticles];
        angle = new float[MaxParticles];
        sizeScale = new float[MaxParticles];
    }

    protected internal override void Update(in GameTime time)
    {
        var dt = time.Delta;
        for (var i = 0; i < count; i++)
        {
            age[i] += dt;
            if (age[i] >= life[i])
            {
                // The last live particle fills the gap, and stepping i back gives it its own
                // update this frame.
                count--;
                Move(count, i);
                i--;
                continue;
            }
            velocity[i] += Gravity * dt;
            position[i] += velocity[i] * dt;
            angle[i] += spin[i] * dt;
        }
        toEmit += Rate * dt;
        var random = Game.AmbientRandom;
        while (toEmit >= 1)
        {
            toEmit -= 1;
            // A full pool still uses up the owed particle, so no burst follows when slots free up.
            if (count >= MaxParticles)
                continue;
            var i = count++;
            var dir = (Direction + random.Range(-Spread, Spread)) * MathF.PI / 180f;
            var speed = random.Range(MinSpeed, MaxSpeed);
            // The square root spreads births evenly over the disc's area: a draw of 0.25 lands at
            // half the radius, which encloses a quarter of it.
            var r = ShapeRadius * MathF.Sqrt(random.Range(0f, 1f));
            var a = random.Range(0f, MathF.PI * 2);
            position[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            velocity[i] = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed;
            age[i] = 0;
            life[i] = random.Range(MinLife, MaxLife);
            spin[i] = random.Range(-MaxSpin, MaxSpin);
            angle[i] = random.Range(0f, 360f);
            sizeScale[i] = random.Range(0.7f, 1.2f);
        }
    }

    private void Move(int from, int to)
    {
        position[to] = position[from];
        velocity[to] = velocity[from];
        age[to] = age[from];
        life[to] = life[from];
        spin[to] = spin[from];
        angle[to] = angle[from];
        sizeScale[to] = sizeScale[from];
    }
}
