namespace DiceTable.Engine;

/// <summary>Plays clips. The window backend plays them on the sound device; without one it stays silent.</summary>
public interface IAudioOutput
{
    bool IsReady { get; }

    bool Muted { get; set; }

    /// <summary>The player's volume, 0..1, applied to every play on top of the clip's own.</summary>
    float MasterVolume { get; set; }

    void Play(AudioClip clip, float volume);
}
