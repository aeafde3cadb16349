using DiceTable.Engine;

namespace DiceTable.Shell;

/// <summary>
/// Sound and focus preferences, kept across restarts: mute (M or the on-screen control), the volume in steps and,
/// as an option, pause the timers and mute while the window is not focused.
/// </summary>
public sealed class Preferences : Component
{
    private readonly ScreenConfig config;

    public Preferences(ScreenConfig config) => this.config = config;

    public bool Muted { get; private set; }

    public bool PauseWhenAway { get; private set; }

    /// <summary>The volume in percent, always a whole number of configured steps in 0..100.</summary>
    public int Volume { get; private set; }

    /// <summary>What a volume control shows, e.g. "VOLUME 75%".</summary>
    public string VolumeText => $"VOLUME {Volume}%";

    public bool Away { get; private set; }

    public UiText? MuteLabel { get; set; }

    protected override void OnLoad()
    {
        Muted = Game.Settings.GetInt(config.MuteKey) == 1;
        PauseWhenAway = Game.Settings.GetInt(config.PauseUnfocusedKey) == 1;
        Volume = OnStep(Game.Settings.GetInt(config.VolumeKey, config.VolumeDefault));
        Apply();
    }

    protected override void Update(in GameTime time)
    {
        // Applied every frame: the window's focus is polled, not signalled.
        if (Game.Input.WasPressed(Key.M))
            ToggleMute();
        else
            Apply();
    }

    public void ToggleMute()
    {
        Muted = Keep(config.MuteKey, !Muted);
        Apply();
    }

    /// <summary>The next volume step, from full back round to silent.</summary>
    public void CycleVolume()
    {
        Volume = Volume >= 100 ? 0 : OnStep(Volume + config.VolumeStep);
        Game.Settings.SetInt(config.VolumeKey, Volume);
        Game.Settings.Save();
        Apply();
    }

    // A hand-edited value is taken to the nearest step in range, never refused.
    private int OnStep(int percent)
        => (int)Math.Round(Math.Clamp(percent, 0, 100) / (double)config.VolumeStep, MidpointRounding.AwayFromZero) * config.VolumeStep;

    public void TogglePauseWhenAway()
    {
        PauseWhenAway = Keep(config.PauseUnfocusedKey, !PauseWhenAway);
        Apply();
    }

    /// <summary>Writes a switched preference through at once, so it survives a kill.</summary>
    private bool Keep(string key, bool value)
    {
        Game.Settings.SetInt(key, value ? 1 : 0);
        Game.Settings.Save();
        return value;
    }

    private void Apply()
    {
        Away = PauseWhenAway && !Game.Window.Focused;
        Game.Paused = Away;
        Game.Audio.Muted = Muted || Away;
        Game.Audio.MasterVolume = Volume / 100f;
        if (MuteLabel is not null)
            MuteLabel.Text = Muted ? "MUTED" : "SOUND";
    }
}
