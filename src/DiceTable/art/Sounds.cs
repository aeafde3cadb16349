using DiceTable.Engine;

namespace DiceTable.Art;

/// <summary>The game's sounds, synthesised at start-up.</summary>
public static class Sounds
{
    public const int SampleRate = 44100;

    private static readonly Lazy<ShippedClips> shipped = new(() => new ShippedClips(
        Task.Run(() => Rattle()), Task.Run(Chime), Task.Run(() => LidSlide()), Task.Run(() => Reveal()), Task.Run(Click), Task.Run(Fanfare)));

    /// <summary>The game's own clips, made once per run.</summary>
    public static ShippedClips Shipped => shipped.Value;

    /// <summary>Starts synthesising the game's own clips on worker threads; the first use waits for them.</summary>
    public static void Prepare() => _ = shipped.Value;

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

    /// <summary>The porcelain lid sliding off the plate: a soft scrape that swells and fades, ending in a light knock.</summary>
    public static AudioClip LidSlide(int seed = 11)
    {
        var random = new Random(seed);
        const float length = 0.5f;
        var n = (int)(SampleRate * length);
        var mix = new float[n];
        double low = 0, band = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var env = Math.Sin(Math.PI * Math.Min(1, t / 0.42)) * (1 + (0.35 * Math.Sin(2 * Math.PI * 23 * t)));
            // Two one-pole filters leave a band of noise around a few hundred hertz: a scrape, not a hiss.
            var white = (random.NextDouble() * 2) - 1;
            low += 0.12 * (white - low);
            band += 0.5 * (low - band);
            mix[i] = (float)((low - band) * 3 * Math.Max(0, env));
        }
        var knock = (int)(SampleRate * 0.41f);
        for (var i = 0; knock + i < n; i++)
        {
            var t = i / (double)SampleRate;
            mix[knock + i] += (float)(0.35 * Math.Exp(-t * 60) * Math.Sin(2 * Math.PI * 420 * t));
        }
        return ToClip("lid slide", mix, 0.6f);
    }

    /// <summary>The open: a quick rising shimmer over a soft breath, the dice coming into view.</summary>
    public static AudioClip Reveal(int seed = 13)
    {
        var random = new Random(seed);
        var n = (int)(SampleRate * 0.7f);
        var mix = new float[n];
        double[] notes = [784, 988, 1175, 1568];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = (int)(SampleRate * 0.055f * k);
            for (var i = 0; start + i < n; i++)
            {
                var t = i / (double)SampleRate;
                var env = Math.Min(1, t * 400) * Math.Exp(-t * 5.5);
                mix[start + i] += (float)(0.3 * env * (Math.Sin(2 * Math.PI * notes[k] * t) + (0.3 * Math.Sin(2 * Math.PI * notes[k] * 2.01 * t))));
            }
        }
        double air = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            air += 0.3 * ((random.NextDouble() * 2) - 1 - air);
            mix[i] += (float)(0.06 * air * Math.Exp(-t * 9));
        }
        return ToClip("reveal", mix, 0.7f);
    }

    /// <summary>A soft, short click for buttons: a tap of wood rather than a beep.</summary>
    public static AudioClip Click()
    {
        var n = (int)(SampleRate * 0.05f);
        var mix = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            mix[i] = (float)((Math.Exp(-t * 300) * Math.Sin(2 * Math.PI * 1900 * t)) + (0.8 * Math.Exp(-t * 90) * Math.Sin(2 * Math.PI * 210 * t)));
        }
        return ToClip("click", mix, 0.35f);
    }

    /// <summary>A short brass fanfare for a triple: a rising arpeggio whose last note is held with a vibrato.</summary>
    public static AudioClip Fanfare()
    {
        var n = (int)(SampleRate * 1.5f);
        var mix = new float[n];
        (double Freq, float At, float Hold)[] notes = [(523.25, 0f, 0.16f), (659.25, 0.14f, 0.16f), (783.99, 0.28f, 0.16f), (1046.5, 0.44f, 1.0f)];
        foreach (var (freq, at, hold) in notes)
        {
            var start = (int)(SampleRate * at);
            var end = Math.Min(n, start + (int)(SampleRate * (hold + 0.12f)));
            for (var i = start; i < end; i++)
            {
                var t = (i - start) / (double)SampleRate;
                var env = Math.Min(1, t * 60) * (t < hold ? 1 - (0.25 * t / hold) : 0.75 * Math.Exp(-(t - hold) * 30));
                var vibrato = hold > 0.5f ? 1 + (0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 3)) : 1;
                var phase = 2 * Math.PI * freq * vibrato * t;
                // A few odd and even partials: brassy without a harsh edge.
                var v = Math.Sin(phase) + (0.5 * Math.Sin(2 * phase)) + (0.3 * Math.Sin(3 * phase)) + (0.15 * Math.Sin(4 * phase));
                mix[i] += (float)(0.3 * env * v);
            }
        }
        return ToClip("fanfare", mix, 0.75f);
    }

    private static AudioClip ToClip(string name, float[] mix, float peakLevel = 0.8f)
    {
        var peak = mix.Max(MathF.Abs);
        var scale = peak > 0 ? peakLevel / peak : 0;
        var samples = new short[mix.Length];
        // The last 20 ms fade to silence: a sound cut off while still ringing ends in a pop.
        var fade = Math.Min(mix.Length, SampleRate / 50);
        for (var i = 0; i < mix.Length; i++)
            samples[i] = (short)(mix[i] * scale * Math.Min(1f, (mix.Length - 1 - i) / (float)fade) * short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }
}
