/*
 * Discards plays while still holding the mute and volume settings given it.
 */
namespace DiceTable.Engine;

public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsReady => false;

    public bool Muted { get; set; }

    public float MasterVolume { get; set; } = 1f;

    public void Play(AudioClip clip, float volume)
    {
    }
}
