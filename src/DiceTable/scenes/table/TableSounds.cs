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
    private int opens;

    /// <summary>The sounds played, in order, for tests.</summary>
    public List<AudioClip> Played { get; } = [];

    protected override void Start()
    {
        wasOpen = Dice.IsOpen;
        opens = Dice.OpenCount;
    }

    protected override void Update(in GameTime time)
    {
        if (wasOpen && !Dice.IsOpen && Dice.IsShaking)
            Play(LidSlide, 0.7f);
        wasOpen = Dice.IsOpen;
        if (Dice.OpenCount == opens)
            return;
        opens = Dice.OpenCount;
        Play(Reveal, 0.8f);
        Play(LidSlide, 0.5f);
        if (Dice.Displayed is { } shown && IsTriple(shown))
            Play(Fanfare, 0.9f);
    }

    public static bool IsTriple(ThrowOutcome t) => t.Shown[0] == t.Shown[1] && t.Shown[1] == t.Shown[2];

    private void Play(AudioClip? clip, float volume)
    {
        if (clip is null)
            return;
        Game.Audio.Play(clip, volume);
        Played.Add(clip);
    }
}
