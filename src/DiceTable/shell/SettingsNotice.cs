using DiceTable.Engine;

namespace DiceTable.Shell;

/// <summary>Says once, at start, which settings could not be read and were left out, so nothing is lost silently.</summary>
public sealed class SettingsNotice : Component
{
    protected override void Update(in GameTime time)
    {
        if (Game.Settings.Notice is { } notice)
            Game.Services.Find<Toast>()?.Show(notice, 8f);
        Enabled = false;
    }
}
