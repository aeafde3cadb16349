using DiceTable.Engine;
using DiceTable.Table;

namespace DiceTable.Scenes;

/// <summary>
/// The table's sounds beside the shake's own rattle: the lid sliding over at a shake, the reveal and the lid
/// sliding away at an open, and a fanfare for a triple. Watches the table; plays under the mute and the volume.
/// </summary>
public sealed class TableSounds : Component
{
    public HandShakeDice Dice = null!;
    public AudioClip? LidSlide;
    public AudioClip? Reveal;
    public AudioClip? Fanfare;

    private bool wasOpen = true;

    /// <summary>The sounds played, in order, for tests.</summary>
    public List<AudioClip> Played { get; } = [];

    protected override void Start()
    {
        wasOpen = Dice.IsOpen;
        Dice.Opened += OnOpened;
    }

    protected override void OnDestroy() => Dice.Opened -= OnOpened;

    protected override void Update(in GameTime time)
    {
        // A shake has no event of its own: it is the moment the open table closes and starts to shake.
        if (wasOpen && !Dice.IsOpen && Dice.IsShaking)
            Play(LidSlide, 0.7f);
        wasOpen = Dice.IsOpen;
    }

    private void OnOpened(ThrowOutcome outcome)
    {
        Play(Reveal, 0.8f);
        Play(LidSlide, 0.5f);
        if (outcome.IsTriple)
            Play(Fanfare, 0.9f);
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip is null)
            return;
        Game.Audio.Play(clip, volume);
        Played.Add(clip);
    }
}
