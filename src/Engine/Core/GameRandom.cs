namespace DiceTable.Engine;

/// <summary>
/// A random generator. The game holds two (<see cref="Game.Random"/> for what decides a throw, and
/// <see cref="Game.AmbientRandom"/> for decoration), so that a seed replays a session of throws.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    /// <summary>The ambient generator that goes with a seeded shared one, so a seeded run replays whole.</summary>
    public static GameRandom AmbientFor(int? seed) => seed is { } s ? new GameRandom(unchecked(s * 31) + 7) : new GameRandom();

    public void Seed(int seed) => random = new Random(seed);

    /// <summary>A uniform integer in [minInclusive, maxExclusive); an empty range gives minInclusive.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never returns 1.0; scaling by the next value above 1 lets max itself come up.
        var t = Math.Min(1.0, random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + ((max - min) * t));
    }
}
