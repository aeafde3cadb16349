using DiceTable.Engine;

namespace DiceTable.Art;

/// <summary>The game's sounds, synthesised at start-up.</summary>
public static class Sounds
{
    public const int SampleRate = 44100;

    private static readonly Lazy<(Task<AudioClip> Rattle, Task<AudioClip> Chime)> Shipped =
        new(() => (Task.Run(() => Rattle()), Task.Run(Chime)));

    /// <summary>Starts synthesising the game's own clips on worker threads; the first use waits for them.</summary>
    public static void Prepare() => _ = Shipped.Value;

    /// <summary>The game's rattle, made once.</summary>
    public static Task<AudioClip> ShippedRattle => Shipped.Value.Rattle;

    /// <summary>The game's chime, made once.</summary>
    public static Task<AudioClip> ShippedChime => Shipped.Value.Chime;

    /// <summary>Three dice rattling under a porcelain lid: short bright knocks over a soft rumble.</summary>
    public static AudioClip Rattle(int seed = 7)
    {
        var random = new Random(seed);
        var n = (int)(SampleRate * 0.62f);
        var mix = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var shake = MathF.Sin(t * MathF.PI / 0.62f);
            mix[i] = (float)((random.NextDouble() * 2) - 1) * 0.05f * shake;
        }
        for (var k = 0; k < 26; k++)
        {
            var start = (int)(random.NextDouble() * (n - 4000));
            var freq = 1800 + (random.NextDouble() * 3200);
            var amp = 0.25 + (random.NextDouble() * 0.45);
            var decay = 180 + (random.NextDouble() * 220);
            for (var i = 0; i < 3000 && start + i < n; i++)
            {
                var t = i / (double)SampleRate;
                var env = Math.Exp(-t * decay);
                mix[start + i] += (float)(amp * env * (Math.Sin(2 * Math.PI * freq * t) + (0.5 * Math.Sin(2 * Math.PI * freq * 2.7 * t)) + (0.3 * ((random.NextDouble() * 2) - 1))));
            }
        }
        return ToClip("rattle", mix);
    }

    /// <summary>A soft temple-bell chime.</summary>
    public static AudioClip Chime()
    {
        var n = (int)(SampleRate * 1.6f);
        var mix = new float[n];
        double[] partials = [660, 990, 1485, 1980];
        double[] amps = [0.5, 0.25, 0.15, 0.08];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            double v = 0;
            for (var p = 0; p < partials.Length; p++)
                v += amps[p] * Math.Sin(2 * Math.PI * partials[p] * t) * Math.Exp(-t * (2.2 + p));
            mix[i] = (float)(v * Math.Min(1, t * 200));
        }
        return ToClip("chime", mix);
    }

    private static AudioClip ToClip(string name, float[] mix)
    {
        var peak = mix.Max(MathF.Abs);
        var scale = peak > 0 ? 0.8f / peak : 0;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            samples[i] = (short)(mix[i] * scale * short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }
}
