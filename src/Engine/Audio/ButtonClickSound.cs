namespace DiceTable.Engine;

/// <summary>Plays a click whenever a button is pressed, by pointer, focus or hotkey. Placed once, in the kept scene.</summary>
public sealed class ButtonClickSound : Component
{
    private readonly Action<UiButton> clicked;

    public ButtonClickSound() => clicked = OnClicked;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Buttons that make their own sound (or none); null lets every button click.</summary>
    public Predicate<UiButton>? Quiet { get; set; }

    public int PlayCount { get; private set; }

    protected internal override void OnLoad() => Game.Ui.Clicked += clicked;

    protected internal override void OnDestroy() => Game.Ui.Clicked -= clicked;

    private void OnClicked(UiButton button)
    {
        if (Clip is null || Quiet?.Invoke(button) == true)
            return;
        Game.Audio.Play(Clip, Volume);
        PlayCount++;
    }
}
