/*
 * Checks what the player hears and sees in answer to an action: sounds, the glow after a triple,
 * menu check marks, short notes and the permission banner. The tests click real buttons, step the
 * game for a set time and then read the state of the components involved. Several start from a
 * PlayedTable and reach the menu through MenuItem, while the permission and settings tests build
 * their own game because they need a particular store. ToastTests checks the line wrapping alone,
 * with no game running.
 */
using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Scenes;
using DiceTable.Shell;
using DiceTable.Widgets;

namespace DiceTable.Tests;

public class FeedbackTests
{
    /// <summary>
    /// Sends Escape and lets two frames pass so the menu's buttons are in view, then matches the
    /// start of the label, since a switch adds a check mark at its end. Each call sends its own
    /// Escape, so click the returned item and step before asking for another.
    /// </summary>
    private static UiButton MenuItem(TestHost host, string label)
    {
        host.Game.Input.Press(Key.Escape);
        host.Step(2);
        foreach (var b in host.Game.Ui.ButtonsInView)
        {
            if (b.GameObject.Find("Label")?.GetComponent<UiText>() is { } text && text.Text.StartsWith(label, StringComparison.Ordinal))
                return b;
        }
        throw new InvalidOperationException($"no menu item {label}");
    }

    [Fact]
    public void A_shake_an_open_and_a_triple_each_sound_and_a_triple_lights_the_bowl()
    {
        var t = new PlayedTable();
        var host = t.Host;
        var sounds = host.Find<TableSounds>("Shaker");
        host.Find<UiButton>("ShakeButton").Click();
        host.StepSeconds(0.1f);
        // Played grows through the whole test, so each comparison lists every sound so far, in
        // order.
        Assert.Equal([t.Kit.LidSlide], sounds.Played);
        host.StepSeconds(1f);
        // Force a triple under the lid before it opens.
        (t.Dice.Result[0], t.Dice.Result[1], t.Dice.Result[2]) = (4, 4, 4);
        host.Find<UiButton>("OpenButton").Click();
        host.Step();
        Assert.Equal([t.Kit.LidSlide, t.Kit.Reveal, t.Kit.LidSlide, t.Kit.Fanfare], sounds.Played);
        var glow = host.Find<TripleGlow>("Table");
        // The glow is timed: still lit half a second on, and out by three seconds.
        host.StepSeconds(0.5f);
        Assert.True(glow.Glowing);
        host.StepSeconds(2.5f);
        Assert.False(glow.Glowing);

        // A throw that is no triple gets no fanfare.
        t.Cycle(() => (t.Dice.Result[0], t.Dice.Result[1], t.Dice.Result[2]) = (0, 1, 2));
        // The count spans both throws, so the single fanfare is the one from the triple.
        Assert.Equal(1, sounds.Played.Count(c => c == t.Kit.Fanfare));
    }

    [Fact]
    public void Menu_switches_show_their_state_can_be_undone_and_leave_no_hole()
    {
        var t = new PlayedTable();
        var host = t.Host;
        var panel = MenuItem(host, "Big/small panel");
        Assert.EndsWith("\u2713", panel.GameObject.Find("Label")!.RequireComponent<UiText>().Text, StringComparison.Ordinal);
        panel.Click();
        host.Step();
        // The panel is hidden by a scale of 0, not by switching its object off, so the test reads
        // the scale: 0 when hidden, 1 when shown.
        Assert.Equal(0, t.Dice.goTaiXiu.LocalScale.X);
        // Looked up once and kept, so the last check sees the same note objects disabled after the
        // panel returns.
        var notes = host.Game.ActiveScene!.Roots.SelectMany(r => r.Children).Where(c => c.Name == "HiddenNote").Select(n => n.RequireComponent<UiText>()).ToList();
        Assert.Contains(notes, n => n.Enabled && n.Text.StartsWith("BIG/SMALL", StringComparison.Ordinal));
        panel = MenuItem(host, "Big/small panel");
        Assert.DoesNotContain("\u2713", panel.GameObject.Find("Label")!.RequireComponent<UiText>().Text, StringComparison.Ordinal);
        panel.Click();
        host.Step();
        Assert.Equal(1, t.Dice.goTaiXiu.LocalScale.X);
        Assert.All(notes.Where(n => n.Text.StartsWith("BIG/SMALL", StringComparison.Ordinal)), n => Assert.False(n.Enabled));
    }

    [Fact]
    public void Lift_the_lid_and_re_check_say_what_they_did()
    {
        var t = new PlayedTable();
        var host = t.Host;
        var toast = host.Game.Services.Get<Toast>();
        // Nothing has been shaken yet, so there is no lid to lift. The same item chosen after a
        // shake must give a different note, one that points to OPEN.
        MenuItem(host, "Lift the lid").Click();
        host.Step();
        Assert.Contains("already off", toast.Text, StringComparison.Ordinal);
        host.Find<UiButton>("ShakeButton").Click();
        host.StepSeconds(1f);
        MenuItem(host, "Lift the lid").Click();
        host.Step();
        Assert.Contains("press OPEN", toast.Text, StringComparison.Ordinal);
        MenuItem(host, "Re-check status").Click();
        host.Step();
        Assert.StartsWith("Status checked", toast.Text, StringComparison.Ordinal);
        host.StepSeconds(4f);
        Assert.Equal("", toast.Text);
    }

    [Theory]
    [InlineData("The lid is already off: shake first.", 1)]
    [InlineData("The settings file was damaged; what could be read is kept. The old file is kept as settings.json.corrupt-20261230T101045Z.", 5)]
    public void A_note_s_backing_grows_with_its_lines_and_holds_its_text(string note, int lines)
    {
        var host = new PlayedTable().Host;
        var toast = host.Game.Services.Get<Toast>();
        toast.Show(note);
        host.Step();
        Assert.Equal(lines, toast.Line.Lines.Count);
        var (textMin, textMax) = Game.RectOf(toast.Line.GameObject);
        var (min, max) = Game.RectOf(toast.Root);
        // The text box must be at least as high as its lines: five lines need five times the font
        // size. The next check then holds that box inside the backing, from top to bottom.
        Assert.True(textMax.Y - textMin.Y >= lines * toast.Line.FontSize, $"{textMax.Y - textMin.Y} high for {lines} lines");
        Assert.True(textMin.Y >= min.Y && textMax.Y <= max.Y, $"text {textMin}-{textMax} in {min}-{max}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_history_prompt_steps_aside_during_a_throw_and_its_answer_stands_for_the_run(bool allow)
    {
        var host = new TestHost();
        var store = new MemorySettingsStore();
        // One permission service goes to both the game and the scene kit, so the answer given on
        // the banner is the one the test reads back.
        var permissions = new StoredPermissionService(store, TestHost.Config.Presentation.PermissionKeyPrefix);
        var game = new Game(new GameServices { Settings = store, Permissions = permissions, Clock = host.Clock, Web = host.Web });
        var kit = host.Kit();
        TableGame.Install(game, new SceneKit(kit.Config, kit.Pictures, kit.Resources) { Permissions = permissions });
        // Steps the game built here; the host's own Step would advance the host's game instead.
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
                game.Step(TestHost.Frame);
        }
        UiButton Button(string name) => game.Find(name)!.RequireComponent<UiButton>();
        Step(10);
        var banner = game.Find("PermissionBanner")!;
        Assert.True(banner.ActiveSelf);
        Button("ShakeButton").Click();
        Step(2);
        Assert.False(banner.ActiveSelf);
        Step(60);
        Button("OpenButton").Click();
        Step(30);
        Assert.True(banner.ActiveSelf);
        // The throw only hid the banner: the request is still pending, and there is just one.
        var asked = Assert.Single(permissions.Pending);
        Button(allow ? "AllowButton" : "DenyButton").Click();
        Step(2);
        Assert.False(banner.ActiveSelf);
        Assert.Equal(allow, permissions.HasPermission(asked));

        // Back from the board, the table asks again; this run's answer stands.
        game.LoadScene(SceneIndex.Board);
        // A load takes effect during a step, so the board needs its frames before the table is
        // asked for again.
        Step(2);
        game.LoadScene(SceneIndex.Table);
        Step(5);
        Assert.False(banner.ActiveSelf);
        // Holds for a refusal as much as for a grant: neither may be asked again in this run.
        Assert.Empty(permissions.Pending);
        Assert.Equal(allow, permissions.HasPermission(asked));
    }

    [Fact]
    public void Settings_that_could_not_be_read_are_named_on_screen_at_start()
    {
        var dir = Directory.CreateTempSubdirectory("dice-notice-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.json");
            // Written before the store is created, so the store meets the bad value when it reads
            // the file. The note must name the key that could not be read.
            File.WriteAllText(path, """{"sound.muted": 1.5, "install.code": "ABC"}""");
            var host = new TestHost(store: new JsonFileSettingsStore(path, new GameLog()));
            host.StartGame();
            host.Step(2);
            Assert.Contains("sound.muted", host.Game.Services.Get<Toast>().Text, StringComparison.Ordinal);
        }
        finally
        {
            // Recursive because the folder still holds the settings file, and in a finally block
            // so a failed check leaves nothing behind.
            dir.Delete(recursive: true);
        }
    }
}

public class ToastTests
{
    [Theory]
    [InlineData("The lid is already off: shake first.", 1)]
    [InlineData("Unreadable settings were reset: sound.muted. The old file is kept as settings.json.corrupt-20261230T042056Z.", 4)]
    [InlineData("The settings file was damaged; what could be read is kept. The old file is kept as settings.json.corrupt-20261230T101045Z.", 5)]
    public void A_long_note_wraps_inside_its_backing_and_keeps_every_character(string note, int lines)
    {
        var wrapped = Toast.Wrap(note).Split('\n');
        Assert.Equal(lines, wrapped.Length);
        // Compared without spaces because a line break may take the place of one. A break inside a
        // long word passes too, but a lost, doubled or reordered character fails.
        Assert.Equal(note.Replace(" ", "", StringComparison.Ordinal), string.Concat(wrapped).Replace(" ", "", StringComparison.Ordinal));
        Assert.All(wrapped, l => Assert.True(l.Length <= Toast.LineChars, l));
    }
}
