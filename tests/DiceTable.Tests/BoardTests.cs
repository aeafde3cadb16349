using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Scenes;
using DiceTable.Shell;
using DiceTable.Widgets;

namespace DiceTable.Tests;

public sealed class ThrowHistoryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dice-history-").FullName;

    private string PathOf => Path.Combine(dir, "history.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static ThrowRecord Throw(int a, int b, int c, bool big) => new(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero), [a, b, c], big);

    [Fact]
    public void Throws_survive_a_restart_in_order()
    {
        var log = new GameLog();
        var history = new ThrowHistory(PathOf, 10, log);
        history.Add(Throw(1, 2, 3, false));
        history.Add(Throw(6, 6, 5, true));
        var again = new ThrowHistory(PathOf, 10, log);
        Assert.Equal([[1, 2, 3], [6, 6, 5]], again.Throws.Select(t => t.Faces));
        Assert.Equal([false, true], again.Throws.Select(t => t.Big));
        Assert.Equal(history.Throws[0].At, again.Throws[0].At);
        Assert.Null(again.DamagedCopy);
        again.Clear();
        Assert.Empty(new ThrowHistory(PathOf, 10, log).Throws);
    }

    [Fact]
    public void Writes_handed_off_are_made_away_from_the_change_once_with_the_newest_throws()
    {
        var log = new GameLog();
        var handed = new List<Action>();
        var history = new ThrowHistory(PathOf, 10, log)
        {
            WriteBehind = work =>
            {
                handed.Add(work);
                return Task.CompletedTask;
            },
        };
        history.Add(Throw(1, 2, 3, false));
        history.Add(Throw(4, 5, 6, true));
        history.Add(Throw(2, 2, 2, false));
        Assert.False(File.Exists(PathOf));
        Assert.Single(handed);
        handed[0]();
        Assert.Equal([1, 4, 2], new ThrowHistory(PathOf, 10, log).Throws.Select(t => t.Faces[0]));
        history.Add(Throw(6, 1, 1, false));
        Assert.Equal(2, handed.Count);
        handed[1]();
        Assert.Equal([1, 4, 2, 6], new ThrowHistory(PathOf, 10, log).Throws.Select(t => t.Faces[0]));
    }

    [Fact]
    public void At_quit_the_writes_still_behind_are_waited_for()
    {
        var log = new GameLog();
        var history = new ThrowHistory(PathOf, 10, log)
        {
            WriteBehind = work => Task.Run(() =>
            {
                Thread.Sleep(200);
                work();
            }),
        };
        history.Add(Throw(3, 3, 1, false));
        history.SaveAtQuit();
        Assert.Equal([3], new ThrowHistory(PathOf, 10, log).Throws.Select(t => t.Faces[0]));
    }

    [Fact]
    public void The_history_keeps_only_the_newest_up_to_its_cap_also_when_read_back_under_a_smaller_cap()
    {
        var log = new GameLog();
        var history = new ThrowHistory(PathOf, 5, log);
        for (var i = 1; i <= 8; i++)
            history.Add(Throw(i % 6 + 1, 1, 1, false));
        Assert.Equal(5, history.Throws.Count);
        Assert.Equal([5, 6, 1, 2, 3], history.Throws.Select(t => t.Faces[0]));
        Assert.Equal([2, 3], new ThrowHistory(PathOf, 2, log).Throws.Select(t => t.Faces[0]));
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("{\"version\": 1, \"throws\": [{\"at\": \"2026-01-01T00:00:00Z\", \"faces\": [1, 9, 2], \"big\": false}]}")]
    [InlineData("{\"version\": 1, \"throws\": [{\"at\": \"2026-01-01T00:00:00Z\", \"faces\": [1, 2], \"big\": false}]}")]
    public void A_damaged_file_is_kept_aside_and_reported(string content)
    {
        File.WriteAllText(PathOf, content);
        var lines = new List<string>();
        var log = new GameLog();
        log.LineWritten += lines.Add;
        var history = new ThrowHistory(PathOf, 10, log);
        Assert.Empty(history.Throws);
        Assert.Equal(Directory.GetFiles(dir, "history.json.corrupt-*").Single(), history.DamagedCopy);
        Assert.Equal(content, File.ReadAllText(history.DamagedCopy!));
        Assert.Contains(lines, l => l.Contains(".corrupt", StringComparison.Ordinal));
        history.Add(Throw(1, 1, 1, false));
        Assert.Single(new ThrowHistory(PathOf, 10, log).Throws);
    }
}

public class ThrowStatsTests
{
    private static ThrowRecord T(int a, int b, int c, bool big) => new(DateTimeOffset.UnixEpoch, [a, b, c], big);

    [Fact]
    public void No_throws_give_an_empty_board()
    {
        var s = ThrowStats.Of([]);
        Assert.Equal(0, s.Count);
        Assert.Equal(0, s.Percent(0));
        Assert.Equal(0, s.CurrentStreak);
        Assert.All(s.TotalCounts, c => Assert.Equal(0, c));
    }

    [Fact]
    public void Faces_totals_split_and_streaks_are_counted()
    {
        ThrowRecord[] throws =
        [
            T(1, 1, 1, false),   // 3
            T(6, 6, 6, true),    // 18
            T(5, 5, 1, true),    // 11
            T(4, 4, 3, true),    // 11
            T(2, 3, 5, false),   // 10
            T(1, 2, 3, false),   // 6
        ];
        var s = ThrowStats.Of(throws);
        Assert.Equal(6, s.Count);
        Assert.Equal([5, 2, 3, 2, 3, 3], s.FaceCounts);
        Assert.Equal(1, s.TotalCounts[ThrowStats.TotalIndex(3)]);
        Assert.Equal(2, s.TotalCounts[ThrowStats.TotalIndex(11)]);
        Assert.Equal(1, s.TotalCounts[ThrowStats.TotalIndex(18)]);
        Assert.Equal(6, s.TotalCounts.Sum());
        Assert.Equal((3, 3), (s.Big, s.Small));
        Assert.Equal(50, s.Percent(s.Big));
        Assert.Equal((2, false), (s.CurrentStreak, s.CurrentStreakBig));
        Assert.Equal((3, 2), (s.LongestBig, s.LongestSmall));
    }
}

public class PreferencesTests
{
    private static (TestHost Host, Preferences Prefs, HeadlessWindow Window) Started(MemorySettingsStore? store = null)
    {
        var host = new TestHost(store: store);
        return (host, host.StartShell(), host.Window);
    }

    [Fact]
    public void Mute_follows_M_and_survives_a_restart()
    {
        var (host, prefs, _) = Started();
        Assert.False(host.Audio.Muted);
        Assert.Equal("SOUND", prefs.MuteLabel!.Text);
        host.Game.Input.Press(Key.M);
        host.Step();
        Assert.True(prefs.Muted);
        Assert.True(host.Audio.Muted);
        Assert.Equal("MUTED", prefs.MuteLabel!.Text);

        var (again, prefs2, _) = Started(host.Store);
        Assert.True(prefs2.Muted);
        Assert.True(again.Audio.Muted);
        again.Find<UiButton>("MuteButton").Click();
        Assert.False(again.Audio.Muted);
        Assert.Equal("SOUND", prefs2.MuteLabel!.Text);
    }

    [Fact]
    public void With_the_option_on_an_unfocused_window_stops_game_time_and_sound_and_a_focused_one_resumes()
    {
        var (host, prefs, window) = Started();
        var ticks = new List<float>();
        var obj = new GameObject("timer");
        host.Game.Kept.Add(obj);
        var clip = new AudioClip("c", new short[4], 1000);
        obj.AddComponent(new AudioSource());
        obj.AddComponent(new Presentation.SoundPlayTime { loopCheck = true, waitTime = 0, loopWaitTime = 0.5f, sound01 = clip });
        host.Step(2);

        window.Focused = false;
        host.StepSeconds(1f);
        Assert.False(host.Game.Paused);   // the option is off by default
        var playedWhileAway = host.Audio.Played.Count;
        Assert.True(playedWhileAway >= 2);

        prefs.TogglePauseWhenAway();
        host.Step();
        Assert.True(host.Game.Paused);
        Assert.True(host.Audio.Muted);
        var before = host.Game.Time.Elapsed;
        host.StepSeconds(2f);
        Assert.Equal(before, host.Game.Time.Elapsed);

        window.Focused = true;
        host.Step(2);
        Assert.False(host.Game.Paused);
        Assert.False(host.Audio.Muted);
        host.StepSeconds(1f);
        Assert.True(host.Game.Time.Elapsed > before + 0.9);
        Assert.Equal(1, new TestHost(store: host.Store).Store.GetInt(TestHost.Config.Screen.PauseUnfocusedKey));
    }
}

public class BoardScreenTests
{
    [Fact]
    public void Every_open_is_put_into_words_and_kept_once_the_player_allowed_it()
    {
        var host = new TestHost();
        var kit = host.Kit();
        var window = host.Window;
        var history = new ThrowHistory(null, 50, host.Log);
        var game = host.Game;
        TableGame.Install(game, new SceneKit(kit.Config, kit.Pictures, kit.Resources) { History = history });
        host.Step(2);
        var f = (Shake: host.Find<UiButton>("ShakeButton"), Open: host.Find<UiButton>("OpenButton"));
        f.Shake.Click();
        host.StepSeconds(1f);
        f.Open.Click();
        var line = host.Find<UiText>("Line").Text;
        Assert.Matches(@"^\d · \d · \d, total \d+, (BIG|SMALL)$", line);
        Assert.EndsWith(line, window.Title, StringComparison.Ordinal);
        Assert.Empty(history.Throws);   // not allowed yet

        host.Permissions.Granted.Add(TestHost.Config.Presentation.PermissionToCheck);
        host.StepSeconds(0.5f);
        f.Shake.Click();
        host.StepSeconds(1f);
        f.Open.Click();
        var kept = Assert.Single(history.Throws);
        Assert.Equal(ThrowRecorder.Describe(kept), host.Find<UiText>("Line").Text);
        var dice = host.Find<Table.HandShakeDice>("Shaker");
        Assert.Equal(dice.Slots.Select(s => Array.IndexOf(TestHost.Pictures.Dice, s.Sprite) + 1), kept.Faces);
        Assert.Equal(dice.goTX[1].ActiveSelf, kept.Big);

        game.LoadScene(3);
        host.Step(2);
        Assert.StartsWith("1 throw ", host.Find<UiText>("Summary").Text, StringComparison.Ordinal);
        host.Find<UiButton>("ClearButton").Click();
        Assert.True(game.Find("Confirm")!.ActiveSelf);
        host.Find<UiButton>("NoButton").Click();
        Assert.Single(history.Throws);
        host.Find<UiButton>("ClearButton").Click();
        host.Find<UiButton>("YesButton").Click();
        Assert.Empty(history.Throws);
        Assert.StartsWith("No throws yet", host.Find<UiText>("Summary").Text, StringComparison.Ordinal);
    }
}

public class KeyboardPlayTests
{
    private static void Press(TestHost host, params Key[] keys)
    {
        foreach (var key in keys)
        {
            host.Game.Input.Press(key);
            host.Step();
        }
    }

    /// <summary>Presses the key, lets the requested scene load, and checks where the player landed.</summary>
    private static void PressAndLand(TestHost host, Key key, int buildIndex)
    {
        Press(host, key);
        host.Step();
        Assert.Equal(buildIndex, host.Game.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void Every_screen_is_reached_and_left_from_the_keyboard()
    {
        var host = new TestHost();
        host.StartGame();
        var dice = host.Find<Table.HandShakeDice>("Shaker");
        Press(host, Key.Space);
        Assert.False(dice.IsOpen);
        host.StepSeconds(1f);
        Press(host, Key.Enter);
        host.StepSeconds(0.4f);
        Assert.True(dice.IsOpen);

        // Esc opens the menu; only its buttons take keys while it is open.
        Press(host, Key.Escape);
        Assert.True(host.Game.Find("Menu")!.ActiveSelf);
        Press(host, Key.Space);
        Assert.True(dice.IsOpen);
        Press(host, Key.Tab, Key.Tab);
        Assert.Equal("Menu1", host.Game.Ui.Focus!.GameObject.Name);
        PressAndLand(host, Key.Enter, SceneIndex.Board);

        PressAndLand(host, Key.Escape, SceneIndex.Table);

        Press(host, Key.Escape, Key.Tab);
        Assert.Equal("Menu0", host.Game.Ui.Focus!.GameObject.Name);
        PressAndLand(host, Key.Enter, SceneIndex.Training);
        PressAndLand(host, Key.Backspace, SceneIndex.Table);

        // F1 shows the keys over the table and Esc closes them without opening the menu.
        Press(host, Key.F1);
        Assert.True(host.Game.Find("Help")!.ActiveSelf);
        Press(host, Key.Escape);
        Assert.False(host.Game.Find("Help")!.ActiveSelf);
        Assert.False(host.Game.Find("Menu")!.ActiveSelf);
    }
}
