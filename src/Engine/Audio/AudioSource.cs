namespace DiceTable.Engine;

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
