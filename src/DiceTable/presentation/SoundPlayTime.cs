using DiceTable.Engine;

namespace DiceTable.Presentation;

/// <summary>Plays one clip from its object's audio source: at once or after a delay, once or at a fixed interval.</summary>
public sealed class SoundPlayTime : Component
{
    public bool playOnAwake;
    public bool loopCheck;
    internal float elapsedTime;
    public float waitTime = 1.0f;
    internal float loopTimer;
    public float loopWaitTime;
    public AudioClip? sound01;
    private AudioSource? audioSource;

    protected override void Start()
    {
        loopTimer = loopWaitTime;
        audioSource = GameObject.GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{GameObject.Name} has no audio source.");
        audioSource.PlayOnAwake = playOnAwake;
        if (audioSource.PlayOnAwake)
        {
            audioSource.Clip = sound01;
            audioSource.Play();
            if (!loopCheck)
                Remove();
        }
        else
        {
            loopTimer = 0;
        }
    }

    protected override void Update(in GameTime time)
    {
        if (audioSource is null)
            return;
        loopTimer -= time.Delta;
        elapsedTime += time.Delta;
        if (elapsedTime >= waitTime && loopTimer <= 0)
        {
            audioSource.Clip = sound01;
            audioSource.Play();
            loopTimer = loopWaitTime;
            if (!loopCheck)
                Remove();
        }
    }
}
