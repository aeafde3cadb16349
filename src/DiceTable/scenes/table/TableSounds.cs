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

    /// <summary>The sounds played, in order, for tests.</summary>
    public List<AudioClip> Played { get; } = [];

    protected override void Start()
    {
        Dice.Opened += OnOpened;
        Dice.Shaken += OnShaken;
    }

    protected override void OnDestroy()
    {
        Dice.Opened -= OnOpened;
        Dice.Shaken -= OnShaken;
    }

    private void OnShaken(bool fromOpen)
    {
        if (fromOpen)
            Play(LidSlide, 0.7f);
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
