namespace DiceTable.Engine;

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
