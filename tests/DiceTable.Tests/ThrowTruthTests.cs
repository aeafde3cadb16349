/*
 * Plays whole throws through a headless game and checks that what tells the player the result
 * agrees: the die pictures, the lit marker, the text line, the window title and the kept history.
 * PlayedTable builds the game around a history that a test can read, and its Cycle shakes and
 * opens the bowl by clicking the buttons. AssertOneTruth then compares the readouts of the newest
 * throw, so it needs a finished Cycle with the table still on screen. Other tests make history
 * writes or a listener fail, change scenes, vary the stored seed text and hour, or read records
 * back from a file.
 */
using System.Text.RegularExpressions;
using DiceTable.Board;
using DiceTable.Control;
using DiceTable.Engine;
using DiceTable.Scenes;
using DiceTable.Shell;
using DiceTable.Table;
using DiceTable.Widgets;

namespace DiceTable.Tests;

/// <summary>The table as a player meets it, with a history and a window title that a test can read.</summary>
public sealed class PlayedTable
{
    /// <param name="withPrompt">Builds the history question's bar too, with the question asked.</param>
    public PlayedTable(string? historyPath = null, bool allowHistory = true, Func<Action, Task>? writeBehind = null, bool withPrompt = false)
    {
        var kit = Host.Kit();
        History = new ThrowHistory(historyPath, 50, Host.Log) { WriteBehind = writeBehind };
        var prompted = withPrompt ? new StoredPermissionService(Host.Store, TestHost.Config.Presentation.PermissionKeyPrefix) : null;
        // The game's own permissions are the host's; the bar shows the question as the table would ask it.
        prompted?.RequestPermission(TestHost.Config.Presentation.PermissionToCheck);
        // Rebuilt from the host's own kit, so configuration, pictures and resources are shared and
        // just the history and the permission service differ.
        Kit = new SceneKit(kit.Config, kit.Pictures, kit.Resources) { History = History, Permissions = prompted };
        // Granted before the install, so the permission is already there when the table takes its
        // first frames.
        if (allowHistory)
            Host.Permissions.Granted.Add(TestHost.Config.Presentation.PermissionToCheck);
        TableGame.Install(Host.Game, Kit);
        // Past the table's first frames, where its start-up movement still ends: a player cannot click sooner.
        Host.Step(10);
    }

    /// <summary>
    /// Its initializer runs before the constructor's body, which therefore can use the host from
    /// its first statement.
    /// </summary>
    public TestHost Host { get; } = new();

    public HeadlessWindow Window => Host.Window;

    public ThrowHistory History { get; }

    public SceneKit Kit { get; }

    /// <summary>
    /// Looked up again on each read, so after a scene change it gives the shaker of the scene now
    /// loaded.
    /// </summary>
    public HandShakeDice Dice => Host.Find<HandShakeDice>("Shaker");

    public string Line => Host.Find<UiText>("Line").Text;

    /// <summary>A whole cycle with the buttons: shake, let it settle, open, let the lid slide away.</summary>
    public void Cycle(Action? beforeOpen = null)
    {
        // The second of stepping lets the shake end before beforeOpen runs, so a callback can
        // still change how the settled throw will be shown. The last 0.4 seconds carry the lid
        // away; readouts are compared only after that.
        Host.Find<UiButton>("ShakeButton").Click();
        Host.StepSeconds(1f);
        beforeOpen?.Invoke();
        Host.Find<UiButton>("OpenButton").Click();
        Host.StepSeconds(0.4f);
    }

    /// <summary>The pips of the pictures on the three dice in the bowl.</summary>
    public int[] PicturesInBowl => [.. Dice.Slots.Select(s => Array.IndexOf(TestHost.Pictures.Dice, s.Sprite) + 1)];

    /// <summary>
    /// The second marker object stands for BIG: AssertOneTruth requires it to be active exactly
    /// when the line ends in BIG.
    /// </summary>
    public bool BigLit => Dice.goTX[1].ActiveSelf;
}

public class ThrowTruthTests
{
    [Fact]
    public void The_shipped_configuration_shows_every_face_as_it_is_at_any_hour_and_for_any_stored_text()
    {
        var host = new TestHost();
        var key = TestHost.Config.Control.Keys.BuilderSeed;
        host.Store.SetString(TestHost.Config.Control.Keys.InstallCode, "abc");
        var service = host.StartService();
        host.Step(2);
        // Empty, blank, short, out-of-alphabet and very long texts: ten in all, each tried at 24
        // hours, which makes 240 builds.
        string[] texts = ["", "0", "9", "abcdefghj", "zzzzzzzzz", "999999999999", "2345-6789", "   ", new string('~', 300), new string('-', 500)];
        foreach (var text in texts)
        {
            host.Store.SetString(key, text);
            for (var hour = 0; hour < 24; hour++)
            {
                host.Clock.SetHour(hour);
                // Set again before each build, so no build starts from a value that the one before
                // may have left.
                service._cheatIndex = 5;
                service.CreateBuilder();
                // The faces must map to themselves, 0 to 0 up to 5 to 5; any other order would
                // show a die that was not rolled.
                Assert.Equal([0, 1, 2, 3, 4, 5], Enumerable.Range(0, 6).Select(service.IntToInt));
            }
        }
    }

    /// <summary>Faces, the marker and every readout of one open agree with each other and with the screen.</summary>
    private static void AssertOneTruth(PlayedTable t)
    {
        var line = t.Line;
        // For "4 · 4 · 5, total 13, BIG" groups 1 to 3 hold the dice, group 5 holds 13 and group 6
        // the side. The total is optional, because the line may leave it out when the pictures are
        // reordered.
        var m = Regex.Match(line, @"^(\d) · (\d) · (\d)(, total (\d+))?, (BIG|SMALL)$");
        Assert.True(m.Success, line);
        int[] named = [int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value)];
        // Compared in order, die by die, so the same faces in other slots would fail.
        Assert.Equal(t.PicturesInBowl, named);
        Assert.Equal(t.BigLit, m.Groups[6].Value == "BIG");
        // A printed total must be the sum of the named pictures, and its side follows from it: 10
        // is SMALL, 11 is BIG.
        if (m.Groups[5].Success)
        {
            var total = int.Parse(m.Groups[5].Value);
            Assert.Equal(named.Sum(), total);
            Assert.Equal(total > 10, t.BigLit);
        }
        Assert.EndsWith(line, t.Window.Title, StringComparison.Ordinal);
        // New throws are added at the end, so the last record belongs to the open just made.
        var kept = t.History.Throws[^1];
        Assert.Equal(named, kept.Faces);
        Assert.Equal(t.BigLit, kept.Big);
        // The board's one rule gives the same side as the marker the player saw.
        Assert.Equal(kept.Big, kept.IsBig);
    }

    [Fact]
    public void Every_readout_of_an_open_agrees_with_the_pictures_and_the_marker()
    {
        var t = new PlayedTable();
        for (var i = 0; i < 12; i++)
        {
            t.Cycle();
            AssertOneTruth(t);
            // Nothing reorders the pictures here, so each line must carry its total;
            // AssertOneTruth alone would accept a line without one.
            Assert.Contains("total", t.Line, StringComparison.Ordinal);
        }
        Assert.Equal(12, t.History.Throws.Count);
    }

    [Fact]
    public void Under_a_display_ordering_the_words_name_the_pictures_and_never_a_total_that_disagrees()
    {
        var t = new PlayedTable();
        var service = ACCSVVIP.Instance!;
        var withoutTotal = 0;
        for (var i = 0; i < 30; i++)
        {
            // A remote record's ordering: the pictures no longer show the rolled faces.
            t.Cycle(() => service.builder = new ResultBuilder([5, 4, 3, 2, 1, 0], RuleTables.HiddenPositions, RuleTables.RandomPredictor));
            AssertOneTruth(t);
            var outcome = t.Dice.Displayed!;
            // The displayed faces count from 0 and the pictures from 1. Under the reversed
            // ordering faces 0, 1, 2 show as 6, 5, 4, where the plain ordering would show 1, 2, 3:
            // a sum of 15 in place of 6.
            Assert.Equal(outcome.Faces.Select(f => 6 - f), t.PicturesInBowl);
            if (!t.Line.Contains("total", StringComparison.Ordinal))
                withoutTotal++;
        }
        Assert.True(withoutTotal > 0, "a reversed ordering changes the pictures' sum on most throws");

        // The statistics must count the side stored with each throw. Working it out again from the
        // reordered pictures could give the other side, as 15 against 6 does.
        var stats = ThrowStats.Of(t.History.Throws);
        Assert.Equal(t.History.Throws.Count(r => r.Big), stats.Big);
        foreach (var r in t.History.Throws)
            Assert.Equal(r.Big, r.Total > 10);
    }

    /// <summary>A history path whose folder is a file: every write fails, as on a full or read-only disk.</summary>
    private static string Unwritable(DirectoryInfo dir)
    {
        var blocker = Path.Combine(dir.FullName, "folder");
        File.WriteAllText(blocker, "");
        // The parent of this path is a plain file, so neither the folder nor the history file can
        // be created there.
        return Path.Combine(blocker, "history.json");
    }

    [Fact]
    public void A_history_that_cannot_be_written_or_a_failing_listener_never_sticks_the_bowl()
    {
        var dir = Directory.CreateTempSubdirectory("dice-history-");
        try
        {
            var t = new PlayedTable(Unwritable(dir));
            var dice = t.Dice;
            // Throws at each open, so every cycle below meets both failures: the listener's and
            // the history write's.
            dice.Opened += _ => throw new InvalidOperationException("listener failed");
            for (var i = 0; i < 5; i++)
            {
                t.Cycle();
                Assert.True(dice.IsOpen);
                // The lid must have come to rest at its open position; a bowl stuck halfway would
                // fail here even with IsOpen set.
                Assert.Equal(dice.SPos.WorldPosition, dice.NaOpen.WorldPosition);
                // The throw stays in memory although it could not be saved.
                Assert.Equal(t.PicturesInBowl, t.History.Throws[^1].Faces);
            }
            Assert.Equal(5, dice.OpenCount);
            Assert.Equal(5, t.History.Throws.Count);
            Assert.NotNull(t.History.SaveProblem);
            Assert.Contains(t.Host.Lines, l => l.Contains("listener of the open failed", StringComparison.Ordinal));

            t.Host.Game.LoadScene(SceneIndex.Board);
            t.Host.Step(2);
            Assert.Contains("could not be saved", t.Host.Find<UiText>("Note").Text, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_history_write_that_fails_behind_the_frame_shows_on_the_open_board_when_it_fails()
    {
        var dir = Directory.CreateTempSubdirectory("dice-history-");
        try
        {
            // Collects the writes instead of running them. The completed task is returned at once,
            // so the test alone decides when a write happens and fails.
            var handed = new List<Action>();
            var t = new PlayedTable(Unwritable(dir), writeBehind: write =>
            {
                handed.Add(write);
                return Task.CompletedTask;
            });
            // The board is opened before the write fails, so its note has to change while it is
            // showing, not just when the scene is built.
            t.Host.Game.LoadScene(SceneIndex.Board);
            t.Host.Step(2);
            t.History.Add(new ThrowRecord(DateTimeOffset.UnixEpoch, [1, 2, 3], false));
            t.Host.Step(1);
            var note = t.Host.Find<UiText>("Note");
            Assert.DoesNotContain("could not be saved", note.Text, StringComparison.Ordinal);

            // Runs the held write now; it fails on the unwritable path, and the next step gives
            // the board a frame in which to show that.
            handed[0]();
            t.Host.Step(1);
            Assert.Contains("could not be saved", note.Text, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_start_faces_are_not_called_a_throw_and_the_last_throw_outlives_other_screens()
    {
        var t = new PlayedTable();
        var caption = t.Host.Find<UiText>("Caption");
        // Before any throw the dice already show faces, so the caption must mark them as a start,
        // with no result in the line or the title.
        Assert.Equal(ThrowRecorder.StartCaption, caption.Text);
        Assert.Equal("", t.Line);
        Assert.Equal(TestHost.Config.Window.Title, t.Window.Title);

        t.Cycle();
        Assert.Equal(ThrowRecorder.ThrowCaption, caption.Text);
        var words = t.Line;

        t.Host.Game.LoadScene(SceneIndex.Board);
        t.Host.Step(2);
        t.Host.Game.LoadScene(SceneIndex.Table);
        t.Host.Step(2);
        // The caption is found again because the table was loaded anew. Its dice are back at start
        // faces, so the earlier result returns only under the "Last throw: " prefix.
        Assert.Equal(ThrowRecorder.StartCaption, t.Host.Find<UiText>("Caption").Text);
        Assert.Equal("Last throw: " + words, t.Line);
        Assert.EndsWith("Last throw: " + words, t.Window.Title, StringComparison.Ordinal);
    }
}

public class ThrowRecordFileTests
{
    [Fact]
    public void The_rolled_faces_survive_a_restart_and_older_files_without_them_still_read()
    {
        var dir = Directory.CreateTempSubdirectory("dice-rolled-");
        try
        {
            var path = Path.Combine(dir.FullName, "history.json");
            var log = new GameLog();
            var at = new DateTimeOffset(2026, 12, 30, 10, 0, 0, TimeSpan.Zero);
            // Shown faces 6, 6, 6 and rolled faces 1, 1, 1 are set far apart, so the asserts below
            // can tell which of them is used. No WriteBehind is set, and the next line needs the
            // record on disk once Add returns.
            new ThrowHistory(path, 10, log).Add(new ThrowRecord(at, [6, 6, 6], false, [1, 1, 1]));
            // A second history on the same path knows only what the file holds, as after a
            // restart.
            var kept = Assert.Single(new ThrowHistory(path, 10, log).Throws);
            Assert.Equal([1, 1, 1], kept.Rolled!);
            // The total comes from the rolled faces, 1 + 1 + 1, and not from the 18 on show; the
            // side follows it.
            Assert.Equal(3, kept.Total);
            Assert.False(kept.IsBig);

            // A record without rolled faces, under the version number 1. Its total falls back to
            // the shown faces: 6 + 5 + 4 = 15.
            File.WriteAllText(path, """{"version":1,"throws":[{"at":"2026-12-30T10:00:00+00:00","faces":[6,5,4],"big":true}]}""");
            var old = Assert.Single(new ThrowHistory(path, 10, log).Throws);
            Assert.Null(old.Rolled);
            Assert.Equal(15, old.Total);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
