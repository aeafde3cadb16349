/*
 * Plays the game through its keyboard input and checks which layer answers a key: the table, a
 * menu or dialog over it, or the window. Each test starts a PlayedTable, sends keys through Press,
 * which also runs a frame, and then reads the visible objects, the modal and the dice. The dice
 * start open, and Space or Enter on the free table closes them by starting a shake. IsOpen staying
 * true is therefore the sign that a key did not get through.
 */
using DiceTable.Engine;
using DiceTable.Scenes;
using DiceTable.Table;

namespace DiceTable.Tests;

public class KeyboardTests
{
    /// <summary>
    /// The modifiers stay set while the frame runs, so whatever handles the key then still sees
    /// them. They are cleared afterwards so that the next press is plain.
    /// </summary>
    private static void Press(TestHost host, Key key, bool alt = false, bool shift = false)
    {
        host.Game.Input.Alt = alt;
        host.Game.Input.Shift = shift;
        host.Game.Input.Press(key);
        host.Step();
        host.Game.Input.Alt = false;
        host.Game.Input.Shift = false;
    }

    /// <summary>
    /// A name Find does not know ends in a null reference failure instead of passing for hidden.
    /// </summary>
    private static bool Shown(TestHost host, string name) => host.Game.Find(name)!.ActiveInHierarchy;

    [Fact]
    public void Esc_steps_back_one_layer_at_a_time_and_no_key_reaches_the_table_under_a_modal()
    {
        var t = new PlayedTable();
        var host = t.Host;
        Press(host, Key.Escape);
        Assert.True(Shown(host, "Menu"));
        // Either key would start a shake if it reached the table; the last Space of this test
        // shows that it does once the menu is gone.
        Press(host, Key.Space);
        Press(host, Key.Enter);
        Assert.True(t.Dice.IsOpen);

        // The keys over the menu: Esc closes them and gives the keys back to the menu, not to the table.
        Press(host, Key.F1);
        Assert.True(Shown(host, "Help"));
        Press(host, Key.Escape);
        Assert.False(Shown(host, "Help"));
        Assert.True(Shown(host, "Menu"));
        // Being visible is not enough: the menu must also be the modal again, or the next Space
        // would go to the table.
        Assert.Same(host.Game.Find("Menu"), host.Game.Ui.Modal);
        Press(host, Key.Space);
        Assert.True(t.Dice.IsOpen);

        Press(host, Key.Escape);
        Assert.False(Shown(host, "Menu"));
        Assert.Null(host.Game.Ui.Modal);
        Press(host, Key.Space);
        Assert.False(t.Dice.IsOpen);
    }

    [Fact]
    public void Esc_closes_the_clear_dialog_before_it_leaves_the_board()
    {
        var t = new PlayedTable();
        // One throw gives the history something to lose, so the single throw left after Esc shows
        // that the dialog was dismissed and not confirmed.
        t.Cycle();
        var host = t.Host;
        host.Game.LoadScene(SceneIndex.Board);
        host.Step(2);
        Press(host, Key.Delete);
        Assert.True(Shown(host, "Confirm"));
        Press(host, Key.Escape);
        // One more frame, so that a scene change started by the same Esc would have shown by now.
        host.Step();
        Assert.False(Shown(host, "Confirm"));
        Assert.Equal(SceneIndex.Board, host.Game.ActiveScene!.BuildIndex);
        Assert.Single(t.History.Throws);
        Press(host, Key.Escape);
        host.Step();
        Assert.Equal(SceneIndex.Table, host.Game.ActiveScene!.BuildIndex);
    }

    [Theory]
    [InlineData(Key.F1)]
    [InlineData(Key.Slash)]
    public void The_help_key_again_closes_the_keys_and_gives_the_keys_back_to_the_table(Key key)
    {
        var t = new PlayedTable();
        var host = t.Host;
        Press(host, key);
        Assert.True(Shown(host, "Help"));
        // With the help open, Space must leave the dice as they are; the same key closes them once
        // the help is gone.
        Press(host, Key.Space);
        Assert.True(t.Dice.IsOpen);
        Press(host, key);
        Assert.False(Shown(host, "Help"));
        Assert.Null(host.Game.Ui.Modal);
        Press(host, Key.Space);
        Assert.False(t.Dice.IsOpen);
    }

    [Fact]
    public void Alt_Enter_and_F11_switch_full_screen_and_press_no_button()
    {
        var t = new PlayedTable();
        Press(t.Host, Key.Enter, alt: true);
        Assert.True(t.Host.Window.Fullscreen);
        // The Enter in Alt+Enter must not also count as a press of the shake button. The plain
        // Enter at the end shows that the button does answer that key.
        Assert.True(t.Dice.IsOpen);
        Assert.False(t.Dice.IsShaking);
        Press(t.Host, Key.F11);
        Assert.False(t.Host.Window.Fullscreen);
        Press(t.Host, Key.Enter);
        Assert.False(t.Dice.IsOpen);
        Assert.False(t.Host.Window.Fullscreen);
    }

    [Fact]
    public void With_shake_and_open_both_in_view_the_keys_open()
    {
        var t = new PlayedTable();
        var host = t.Host;
        host.Find<UiButton>("ShakeButton").Click();
        host.StepSeconds(1f);
        host.Find<UiButton>("OpenButton").Click();
        // Lift the lid while the lid slides away: both buttons stand in view.
        host.Find<Screen.ControlGaming>("GameScreen").Dongnap();
        host.StepSeconds(0.4f);
        // Guards the setup. If one of the buttons were out of view, the key would have no choice
        // to make and the test would prove nothing.
        Assert.True(Shown(host, "OpenButton") && Shown(host, "ShakeButton"));
        var opens = t.Dice.OpenCount;
        Press(host, Key.Space);
        // Exactly one more opening: the key acted once, and on the open button.
        Assert.Equal(opens + 1, t.Dice.OpenCount);
        Assert.False(t.Dice.IsShaking);
    }

    [Fact]
    public void Tab_walks_the_table_in_reading_order()
    {
        var t = new PlayedTable(allowHistory: true);
        var host = t.Host;
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Press(host, Key.Tab);
            seen.Add(host.Game.Ui.Focus!.GameObject.Name);
        }
        Assert.Equal(["ExitButton", "MenuButton", "MuteButton", "ShakeButton"], seen);
        // Shift+Tab walks back the same way.
        Press(host, Key.Tab, shift: true);
        // Four Tabs left the focus on ShakeButton, so the first step back lands on MuteButton.
        Assert.Equal("MuteButton", host.Game.Ui.Focus!.GameObject.Name);
        Press(host, Key.Tab, shift: true);
        Assert.Equal("MenuButton", host.Game.Ui.Focus!.GameObject.Name);
    }
}
