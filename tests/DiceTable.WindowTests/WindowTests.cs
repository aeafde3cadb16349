/*
 * Checks the game from two sides. One test steps it inside the test process in a real window and
 * compares pixels read before and after a click on the shake button. The others go through
 * RunGame, which starts dice-table.dll as a child process in a temporary folder of its own and
 * hands back the exit code and stderr. Parallel running is switched off for the assembly, so test
 * collections take turns.
 */
using System.Diagnostics;
using System.Numerics;
using DiceTable.Art;
using DiceTable.Control;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
using DiceTable.Presentation;
using DiceTable.Scenes;
using DiceTable.Widgets;
using Raylib_cs;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace DiceTable.WindowTests;

/// <summary>Opens a real window (under Xvfb when there is no screen) and reads its pixels back.</summary>
public class WindowTests
{
    private static Color32 PixelAt(Image screen, RaylibRenderer renderer, Vector2 design)
    {
        // Scales, then shifts, a design point into window pixels: at zoom 0.75 and offset (0, 0),
        // the point (30, 640) is read at (22, 480), as the cast drops the half.
        var p = (design * renderer.Zoom) + renderer.Offset;
        var c = Raylib.GetImageColor(screen, (int)p.X, (int)p.Y);
        return new Color32(c.R, c.G, c.B, c.A);
    }

    [Fact]
    public void Window_shows_the_table_and_a_click_on_shake_covers_the_bowl_with_the_lid()
    {
        using var table = new WindowedTable("Dice Table window test", 11);
        var (host, game) = (table.Host, table.Game);
        host.Run(game, 3);
        // The bird wanders anywhere over the table and the dice land anywhere in the bowl; keep them out of the
        // pixels this test reads.
        game.Find("BirdArea")!.Hide();
        foreach (var name in new[] { "Die1", "Die2", "Die3", "Shadow1", "Shadow2", "Shadow3" })
            game.Find(name)!.Hide();
        // Hiding shows only in frames drawn afterwards, so more are run before the screen is read.
        host.Run(game, 7);

        // The effect's pictures were decoded by the window library's own loader.
        var emblem = game.Find("Emblem1")!.RequireComponent<ParticleRenderer>().Material.MainTexture!;
        Assert.Equal((128, 128), (emblem.Width, emblem.Height));

        var centre = game.Find("Plate")!.WorldPosition;
        var bowl = new Vector2(centre.X, centre.Y + 120);   // inside the plate
        var felt = new Vector2(30, 640);
        // The captured image lives in native memory, which the garbage collector does not free, so
        // it is unloaded once its pixels are read.
        var screen = Raylib.LoadImageFromScreen();
        var plate = PixelAt(screen, host.Renderer, bowl);
        var background = PixelAt(screen, host.Renderer, felt);
        Raylib.UnloadImage(screen);
        Assert.True(plate.R > 200 && plate.G > 200 && plate.B > 200, $"porcelain expected, saw {plate}");
        Assert.True(background.G > background.R + 30 && background.G > background.B + 20, $"green felt expected, saw {background}");

        // Click the shake button through the input snapshot, as the window's own sampling would.
        var shake = game.Find("ShakeButton")!;
        var frames = 0;
        // The first call presses the pointer and the second releases it on the same spot, which
        // makes one click. Later calls leave the input alone while the lid moves in.
        host.Run(game, 90, g =>
        {
            frames++;
            if (frames <= 2)
            {
                g.Input.Pointer = new Vector2(shake.WorldPosition.X, shake.WorldPosition.Y);
                g.Input.PointerPressed = frames == 1;
                g.Input.PointerDown = frames == 1;
                g.Input.PointerReleased = frames == 2;
            }
        });
        screen = Raylib.LoadImageFromScreen();
        var covered = PixelAt(screen, host.Renderer, bowl);
        Raylib.UnloadImage(screen);
        // A plate of (230, 230, 230) and a lid of (150, 20, 20) differ by 80 + 210 + 210 = 500.
        // The green limit also rejects a change to another pale colour.
        var distance = Math.Abs(covered.R - plate.R) + Math.Abs(covered.G - plate.G) + Math.Abs(covered.B - plate.B);
        Assert.True(distance > 150 && covered.G < 150, $"a lid (red lacquer or indigo) expected over the bowl, saw {covered}");
        Assert.True(game.Find("OpenButton")!.ActiveSelf);
        Assert.False(game.Find("ShakeButton")!.ActiveSelf);
    }

    private static (int Code, string Stderr) RunGame(bool display, params string[] args) => RunGame(display, false, false, args);

    /// <param name="fullStreams">stdout and stderr go to a device that refuses every write, as a full disk does.</param>
    /// <param name="unwritableDefaultLog">no --log, and the default log's folder cannot be made.</param>
    private static (int Code, string Stderr) RunGame(bool display, bool fullStreams, bool unwritableDefaultLog, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "dice-table.dll");
        var dir = Directory.CreateTempSubdirectory("dice-run-").FullName;
        // A plain file standing where a folder is needed: with XDG_STATE_HOME set to it, no folder
        // can be made beneath.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        string[] log = unwritableDefaultLog ? [] : ["--log", Path.Combine(dir, "l.log")];
        string[] game = ["dotnet", dll, "--settings", Path.Combine(dir, "s.json"), .. log, .. args];
        // The second "sh" fills $0, so "$@" is exactly the game's command. exec replaces the shell
        // with the game, so the exit code is the game's own. The returned stderr is empty in this
        // mode, as the text goes to /dev/full.
        var start = fullStreams
            ? new ProcessStartInfo("sh", ["-c", "exec \"$@\" >/dev/full 2>/dev/full", "sh", .. game])
            : new ProcessStartInfo(game[0], game[1..]);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        if (unwritableDefaultLog)
            start.Environment["XDG_STATE_HOME"] = blocker;
        if (!display)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained at once: read one after the other, a child that fills the second
        // would block and never close the first.
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));
        Directory.Delete(dir, true);
        return (process.ExitCode, stderr.Result);
    }

    [Fact]
    public void Without_a_display_the_game_exits_with_one_clear_line()
    {
        var (code, stderr) = RunGame(false, "--probe-url", "http://127.0.0.1:9/");
        Assert.Equal(3, code);
        Assert.Contains("no display", stderr, StringComparison.Ordinal);
        // Lines of a .NET stack trace start with this text, so an unhandled exception would fail
        // here.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers a usage error, the help text and a start without a display, each of which has its own
    /// exit code.
    /// </summary>
    [Theory]
    [InlineData(true, 2, "--bogus")]
    [InlineData(true, 0, "--help")]
    [InlineData(false, 3)]
    public void Stdout_and_stderr_on_a_full_disk_leave_the_exit_code_as_it_is(bool display, int expected, params string[] args)
    {
        var (code, _) = RunGame(display, true, false, [.. args, "--no-probe"]);
        Assert.Equal(expected, code);
    }

    [Fact]
    public void A_default_log_that_cannot_be_written_is_no_reason_not_to_start()
    {
        // Without a display the start ends at the window, after the log: exit 3 shows it got that far.
        var (code, stderr) = RunGame(false, false, true, "--no-probe");
        Assert.Equal(3, code);
        Assert.Contains("logging to stderr", stderr, StringComparison.Ordinal);
        Assert.Contains("no display", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// An unknown option, a seed that is no number and a probe address that is not HTTP must all
    /// end the same way.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "x")]
    [InlineData("--probe-url", "ftp://127.0.0.1/")]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var (code, stderr) = RunGame(true, args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", stderr, StringComparison.Ordinal);
    }
}
