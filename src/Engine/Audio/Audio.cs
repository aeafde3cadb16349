namespace DiceTable.Engine;

/// <summary>Mono 16-bit PCM made or loaded by the game.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>Plays clips. The window backend plays them on the sound device; without one it stays silent.</summary>
public interface IAudioOutput
{
    bool IsReady { get; }

    bool Muted { get; set; }

    /// <summary>The player's volume, 0..1, applied to every play on top of the clip's own.</summary>
    float MasterVolume { get; set; }

    void Play(AudioClip clip, float volume);
}

/// <summary>How loud a play is heard; the one rule every output applies.</summary>
public static class AudioLevel
{
    /// <summary>The clip's volume times the master volume, within 0..1; 0 when muted (and then nothing is played).</summary>
    public static float Of(float volume, float master, bool muted)
        => muted || !float.IsFinite(volume) || !float.IsFinite(master) ? 0 : Math.Clamp(volume, 0, 1) * Math.Clamp(master, 0, 1);
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsReady => false;

    public bool Muted { get; set; }

    public float MasterVolume { get; set; } = 1f;

    public void Play(AudioClip clip, float volume)
    {
    }
}

/// <summary>Keeps what was played, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>Every play that would be heard, with the level it would be heard at.</summary>
    public List<(AudioClip Clip, long Frame, float Level)> Played { get; } = [];

    public Func<long> FrameSource { get; set; } = () => 0;

    public bool IsReady => true;

    public bool Muted { get; set; }

    public float MasterVolume { get; set; } = 1f;

    public void Play(AudioClip clip, float volume)
    {
        var level = AudioLevel.Of(volume, MasterVolume, Muted);
        if (level > 0)
            Played.Add((clip, FrameSource(), level));
    }
}

/// <summary>An audio source on a scene object.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Play the clip when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public int PlayCount { get; private set; }

    protected internal override void OnLoad()
    {
        if (PlayOnAwake)
            Play();
    }

    /// <summary>Plays the clip from its beginning; an empty clip plays nothing.</summary>
    public void Play()
    {
        if (Clip is null)
            return;
        PlayCount++;
        Game.Audio.Play(Clip, Volume);
    }
}
