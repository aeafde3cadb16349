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

    void Play(AudioClip clip, float volume);
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsReady => false;

    public bool Muted { get; set; }

    public void Play(AudioClip clip, float volume)
    {
    }
}

/// <summary>Keeps what was played, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<(AudioClip Clip, long Frame)> Played { get; } = [];

    public Func<long> FrameSource { get; set; } = () => 0;

    public bool IsReady => true;

    public bool Muted { get; set; }

    public void Play(AudioClip clip, float volume)
    {
        if (!Muted)
            Played.Add((clip, FrameSource()));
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
