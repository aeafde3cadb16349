/*
 * Shows or hides the help panel when F1 or slash is pressed or a caller asks, pairing each change
 * with the UI's modal state so that the two stay in step.
 */
using DiceTable.Engine;

namespace DiceTable.Shell;

/// <summary>The keys of the game, shown over every screen with F1 or ?.</summary>
public sealed class HelpOverlay : Component
{
    public GameObject Panel = null!;

    public void Toggle()
    {
        if (Panel.ActiveSelf)
            Close();
        else
            Open();
    }

    public void Open()
    {
        Panel.Show();
        Game.Ui.PushModal(Panel);
    }

    public void Close()
    {
        Panel.Hide();
        Game.Ui.CloseModal(Panel);
    }

    protected override void Update(in GameTime time)
    {
        if (Game.Input.WasPressed(Key.F1) || Game.Input.WasPressed(Key.Slash))
            Toggle();
    }

    /// <summary>
    /// Display text only: the keys are bound elsewhere, such as M in Preferences, so a changed
    /// binding has to be changed here too.
    /// </summary>
    public const string Keys = """
        Space or Enter   shake / open
        Tab, Shift+Tab   move the focus
        Enter or Space   press the focused control
        Esc              menu; back; close
        M                sound on / off
        F11, Alt+Enter   fullscreen
        F1 or ?          this help
        """;
}
