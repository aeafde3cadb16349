/*
 * Checks the desktop host around the game: command-line parsing and exit codes, the log file, the
 * display check, window placement, saved window state and the limits on host configuration. Tests
 * that need files work in a ScratchFolder of their own, which is deleted when the test ends. The
 * display and placement tests pass in made-up servers and monitors, so they need no screen. The
 * window-state and configuration tests start from Shipped, which loads the build's real
 * configuration once, so their limits follow that file.
 */
using System.Text.Json.Nodes;
using DiceTable.Desktop;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;

namespace DiceTable.Desktop.Tests;

/// <summary>A scratch folder removed after the test.</summary>
public sealed class ScratchFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Path already has its value here
    /// although it is declared below.
    /// </summary>
    public ScratchFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// A fresh GUID for each instance keeps tests that run at the same time out of each other's
    /// folder. System.IO.Path is spelled out because the property hides the type's name inside this
    /// class.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dt-host-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only joins the name to the folder and creates nothing, so a test can also use it for a file
    /// that must not exist yet.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Recursive because tests leave files behind. In a test the folder is declared before the log,
    /// and using declarations are disposed in reverse order, so the log closes its file before the
    /// folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>
/// Parse has two outcomes: options with a null error, or null with an error that gives the reason.
/// The tests check both halves.
/// </summary>
public class CommandLineTests
{
    [Fact]
    public void The_no_probe_flag_is_read_from_the_command_line()
    {
        Assert.True(CommandLine.Parse(["--no-probe"], out _)!.NoProbe);
        Assert.False(CommandLine.Parse([], out _)!.NoProbe);
        Assert.Contains("--no-probe", CommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Repeats are refused even when the values agree (--seed 1 twice), when other flags stand
    /// between them, and when the two spellings differ: -h after --help is reported under the long
    /// name.
    /// </summary>
    [Theory]
    [InlineData("--verbose --verbose", "--verbose")]
    [InlineData("--fullscreen --seed 3 --fullscreen", "--fullscreen")]
    [InlineData("--help -h", "--help")]
    [InlineData("--settings a.json --settings b.json", "--settings")]
    [InlineData("--log a.log --verbose --log b.log", "--log")]
    [InlineData("--seed 1 --seed 1", "--seed")]
    [InlineData("--probe-url http://127.0.0.1:9/ --probe-url http://127.0.0.1:8/", "--probe-url")]
    public void A_flag_given_twice_is_refused_naming_it(string line, string flag)
    {
        Assert.Null(CommandLine.Parse(line.Split(' '), out var error));
        Assert.Equal($"{flag} is given more than once", error);
    }

    /// <summary>
    /// A flag is not taken as another flag's path: in "--log --verbose" the log has no path, rather
    /// than a file called --verbose.
    /// </summary>
    [Theory]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--log", "--log needs a path")]
    [InlineData("--log --verbose", "--log needs a path")]
    [InlineData("--settings", "--settings needs a path")]
    [InlineData("--write-icon", "--write-icon needs a path")]
    // A split on the one space gives an empty value: an empty path is no path.
    [InlineData("--settings ", "--settings needs a path")]
    [InlineData("--log ", "--log needs a path")]
    [InlineData("--write-icon ", "--write-icon needs a path")]
    [InlineData("--probe-url ftp://127.0.0.1/", "--probe-url needs an http or https address")]
    [InlineData("--colour", "unknown option --colour")]
    public void A_bad_flag_is_refused_saying_why(string line, string expected)
    {
        // Split keeps empty entries, so "--log " becomes the two arguments "--log" and "", which
        // is how the empty-path cases reach Parse.
        Assert.Null(CommandLine.Parse(line.Split(' '), out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Every_flag_once_is_read()
    {
        // The seed -4 starts with a dash like a flag and must still be read as a value.
        var options = CommandLine.Parse(
            ["--settings", "s.json", "--log", "g.log", "--verbose", "--seed", "-4", "--probe-url", "http://127.0.0.1:9/", "--fullscreen", "-h", "--write-icon", "i.png"], out var error);
        Assert.Null(error);
        // The comparison is by value over the whole object, so an option that Parse sets without
        // being asked fails the test as surely as one it misses.
        Assert.Equal(
            new CommandLine { SettingsPath = "s.json", LogPath = "g.log", Verbose = true, Seed = -4, ProbeUrl = "http://127.0.0.1:9/", Fullscreen = true, Help = true, WriteIcon = "i.png" },
            options);
    }
}

/// <summary>The program's own entry point, run in this process for arguments it must refuse before any window.</summary>
public class ProgramExitTests
{
    /// <summary>
    /// Swaps the process-wide Console.Error for a buffer while the program runs, and returns its
    /// exit code with what it wrote there. Pass only arguments that are refused early: anything
    /// else would go on to start the game inside the test process.
    /// </summary>
    private static (int Code, string Stderr) Run(params string[] args)
    {
        // Reflection finds the entry point through the assembly that holds CommandLine, so it need
        // not be public.
        var entry = typeof(CommandLine).Assembly.EntryPoint!;
        var previous = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // The brackets wrap args as the one parameter of the entry point. Passed bare, the
            // string array would be taken as the parameter list itself, one parameter for each
            // string.
            var code = (int)entry.Invoke(null, [args])!;
            return (code, captured.ToString());
        }
        finally
        {
            // Restored even when the call throws, or later tests would write their errors into
            // this buffer.
            Console.SetError(previous);
        }
    }

    /// <summary>
    /// In order: a folder instead of a file, a path that runs through an ordinary file, a file the
    /// kernel does not let be written, and a folder that cannot be made under /proc. The test
    /// replaces {dir} with its scratch folder.
    /// </summary>
    public static TheoryData<string> BadLogPaths => new()
    {
        "{dir}",
        "{dir}/file.txt/game.log",
        "/proc/version",
        "/proc/no-such-folder/game.log",
    };

    [Theory]
    [MemberData(nameof(BadLogPaths))]
    public void A_log_path_that_cannot_be_written_is_a_bad_flag_value(string pattern)
    {
        using var dir = new ScratchFolder();
        // Gives the second pattern its ordinary file in the place where a folder would be needed.
        File.WriteAllText(dir.File("file.txt"), "x");
        // The settings path points into the scratch folder, so a run that got as far as saving
        // settings would leave a trace the last assertion finds.
        var (code, stderr) = Run("--log", pattern.Replace("{dir}", dir.Path, StringComparison.Ordinal), "--settings", dir.File("settings.json"));
        Assert.Equal(2, code);
        Assert.StartsWith("DiceTable: --log: ", stderr, StringComparison.Ordinal);
        Assert.Contains(CommandLine.Usage, stderr, StringComparison.Ordinal);
        // Lines of a .NET stack trace start with this text, so its absence shows that the player
        // gets a message and not an unhandled exception.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(dir.File("settings.json")));
    }

    [Fact]
    public void A_repeated_flag_exits_2_with_usage()
    {
        var (code, stderr) = Run("--seed", "1", "--seed", "2");
        Assert.Equal(2, code);
        // Only the first line is compared, because the usage text follows it; the trim allows for
        // Windows line ends.
        Assert.Equal("DiceTable: --seed is given more than once", stderr.Split('\n')[0].TrimEnd('\r'));
        Assert.Contains(CommandLine.Usage, stderr, StringComparison.Ordinal);
    }
}

public class GameLogTests
{
    /// <summary>A file stream that takes this many bytes and then fails as a full disk does.</summary>
    private sealed class FillingStream(Stream inner, long budget) : Stream
    {
        /// <summary>
        /// Bytes still accepted. A write larger than this is refused whole and leaves the count
        /// alone, so no part of a refused line reaches the file.
        /// </summary>
        private long left = budget;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (count > left)
                throw new IOException("No space left on device");
            left -= count;
            inner.Write(buffer, offset, count);
        }

        /// <summary>
        /// Passed on so that accepted lines really reach the file, which the test reads back while
        /// the log is still open.
        /// </summary>
        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the inner stream; without this the file handle would stay open
            // after the log closes.
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void A_full_disk_moves_the_log_to_stderr_once_and_the_game_goes_on()
    {
        using var dir = new ScratchFolder();
        var stderr = new StringWriter();
        // The Open hook puts the filling stream where the log would open its file. Fifty messages
        // of 37 characters cannot fit in 200 bytes, so the failure comes partway through the loop.
        using var log = new GameLog(dir.File("game.log"), new GameLogOptions
        {
            ErrorOut = stderr,
            Open = p => new FillingStream(new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), 200),
        });
        var seen = new List<string>();
        log.LineWritten += seen.Add;
        for (var i = 0; i < 50; i++)
            log.Info($"line {i:00} of the game's own diagnostics");

        Assert.True(log.FellBack);
        // LineWritten is raised for all fifty lines, whether they went to the file or to stderr.
        Assert.Equal(50, seen.Count);
        var errLines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(errLines, l => l.Contains("stopped taking lines", StringComparison.Ordinal));
        // The last line arriving on stderr shows that logging went on after the failure, and was
        // not just reported as stopped.
        Assert.EndsWith("info line 49 of the game's own diagnostics", errLines[^1].TrimEnd('\r'), StringComparison.Ordinal);
        var fileLines = File.ReadAllLines(dir.File("game.log")).Where(l => l.Contains(" line ", StringComparison.Ordinal)).ToArray();
        // One stderr line is the notice about the move and not a logged line, so it is left out of
        // the sum.
        var onStderr = errLines.Length - 1;
        // Every line went to exactly one place.
        Assert.Equal(50, fileLines.Length + onStderr);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_gives_a_log_on_stderr_that_says_so_once()
    {
        using var dir = new ScratchFolder();
        // A plain file standing where the path needs a folder makes the open fail whatever rights
        // the test runs with.
        File.WriteAllText(dir.File("not-a-folder"), "");
        var stderr = new StringWriter();
        using var log = GameLog.OnFileOrStderr(Path.Combine(dir.File("not-a-folder"), "game.log"), new GameLogOptions { ErrorOut = stderr });
        log.Info("first");
        log.Info("second");

        Assert.True(log.FellBack);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three lines are the notice and the two messages: the notice is not repeated for the
        // second message.
        Assert.Equal(3, lines.Length);
        Assert.Contains("cannot be written", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("info second", lines[2].TrimEnd('\r'), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_rotates_by_size_keeping_a_few_files()
    {
        using var dir = new ScratchFolder();
        var path = dir.File("game.log");
        const int max = 1000;
        using (var log = new GameLog(path, new GameLogOptions { MaxBytes = max, Files = 3 }))
        {
            // Four hundred messages of 21 characters come to over 8,000 bytes, far more than three
            // files of 1,000 hold, so the oldest file must be dropped as well as the others
            // shifted.
            for (var i = 0; i < 400; i++)
                log.Info($"throw {i:000} faces 1-2-3");
        }
        var files = Directory.GetFiles(dir.Path).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        // Files = 3 counts the live file too, which leaves two rotated ones.
        Assert.Equal<string[]>(["game.log", "game.log.1", "game.log.2"], files);
        // The upper bound shows that a file is rotated before a line would take it past the limit.
        // The lower bound shows that rotated files were reasonably full; the live one may have
        // only just been started.
        foreach (var f in files)
            Assert.InRange(new FileInfo(dir.File(f)).Length, f == "game.log" ? 1 : max / 2, max);
        Assert.EndsWith("throw 399 faces 1-2-3", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        // The older file holds the lines just before the live one's first.
        var firstLive = int.Parse(File.ReadAllLines(path)[0].Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        // Split at spaces, a line has the throw's number as its fourth field, after the stamp, the
        // level and the word "throw".
        var lastRotated = int.Parse(File.ReadAllLines(path + ".1")[^1].Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        // Consecutive numbers across the two files mean that rotation neither lost nor repeated a
        // line.
        Assert.Equal(firstLive - 1, lastRotated);
    }

    [Fact]
    public void A_reopened_log_counts_what_is_already_in_it()
    {
        using var dir = new ScratchFolder();
        var path = dir.File("game.log");
        // The file starts at 991 bytes, so the next line passes 1,000 only if the log counts the
        // bytes it found there. A count starting at zero would append and never make the .1 file.
        File.WriteAllText(path, new string('x', 990) + "\n");
        using (var log = new GameLog(path, new GameLogOptions { MaxBytes = 1000, Files = 2 }))
            log.Info("after a restart");
        Assert.True(File.Exists(path + ".1"));
        Assert.Single(File.ReadAllLines(path));
    }
}

public class DisplayCheckTests
{
    /// <summary>
    /// A name with no host, or with "unix", is looked up by display number; a named host is tried
    /// at port 6000 plus the number, so localhost:10.0 becomes localhost:6010. The screen after the
    /// dot is dropped, and brackets round an IPv6 host are removed.
    /// </summary>
    [Theory]
    [InlineData(null, "", false)]
    [InlineData("", "", false)]
    [InlineData(":0", "0", true)]
    [InlineData(":0", "", false)]
    [InlineData(":1.0", "1", true)]
    [InlineData(":1.0", "0", false)]
    [InlineData("unix:7", "7", true)]
    [InlineData("unix:7", "", false)]
    [InlineData("localhost:10.0", "localhost:6010", true)]
    [InlineData("localhost:10.0", "", false)]
    [InlineData("otherhost:2", "otherhost:6002", true)]
    [InlineData("otherhost:2", "otherhost:6000", false)]
    [InlineData("[::1]:3", "::1:6003", true)]
    [InlineData("garbage", "0", false)]
    [InlineData(":x", "0", false)]
    [InlineData(":", "0", false)]
    public void A_display_is_judged_by_its_variable_and_socket(string? display, string servers, bool expected)
    {
        // Local servers by display number, remote ones as host:port.
        var present = servers.Length == 0 ? [] : servers.Split(',').ToHashSet();
        // Both lookups are passed in, one for local display numbers and one for host and port, so
        // the result does not depend on the machine running the test.
        var available = DisplayCheck.Available(display, n => present.Contains(n.ToString(System.Globalization.CultureInfo.InvariantCulture)), (h, p) => present.Contains($"{h}:{p}"), out var reason);
        Assert.Equal(expected, available);
        // The reason is empty exactly when the display is available, so a refusal comes with an
        // explanation.
        Assert.Equal(expected, reason.Length == 0);
    }

    /// <summary>
    /// The column headings of Linux's /proc/net/unix, put before the rows so that Lists has to get
    /// past them.
    /// </summary>
    private const string Header = "Num       RefCount Protocol Flags    Type St Inode Path\n";

    /// <summary>
    /// For the same path, the accepted rows have Flags 00010000 and St 01, the connected one
    /// 00000000 and 03. In the third case the match is on the second row, so the search must not
    /// stop at the first.
    /// </summary>
    [Theory]
    // A listening socket of the path, by its file or its abstract name, among others; the last line unended.
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 20621 /tmp/.X11-unix/X1\n", true)]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 20620 @/tmp/.X11-unix/X1\n", true)]
    [InlineData("0000000000000000: 00000003 00000000 00000000 0001 03 31390 /run/user/0/bus\n0000000000000000: 00000002 00000000 00010000 0001 01 20621 /tmp/.X11-unix/X1", true)]
    // Connected, not listening; another display; a longer path that starts the same; a path with no inode column.
    [InlineData("0000000000000000: 00000003 00000000 00000000 0001 03 31390 /tmp/.X11-unix/X1\n", false)]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 20621 /tmp/.X11-unix/X10\n", false)]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 20621 @/tmp/.X11-unix/X12\n", false)]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 /tmp/.X11-unix/X1\n", false)]
    [InlineData("", false)]
    public void The_socket_table_lists_a_listening_server(string rows, bool expected)
        => Assert.Equal(expected, DisplayCheck.Lists(System.Text.Encoding.ASCII.GetBytes(Header + rows), "/tmp/.X11-unix/X1"));
}

public class WindowPlacementTests
{
    private static readonly ScreenRect Single = new(0, 0, 1280, 1280);
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080);
    /// <summary>
    /// Covers x 1920 to 3200 and y 200 to 1224. A window 540 wide asked for at x 5000 therefore
    /// ends at 3200 - 540 = 2660, and a 1000x700 window centred here lands at 2060, 362.
    /// </summary>
    private static readonly ScreenRect Right = new(1920, 200, 1280, 1024);

    /// <summary>
    /// Each row holds the place asked for, the monitors and the place expected. On the single
    /// 1280x1280 monitor a 540x960 window can go no further than 1280 - 540 = 740 across and 1280 -
    /// 960 = 320 down.
    /// </summary>
    public static TheoryData<ScreenRect, ScreenRect[], ScreenRect> Cases => new()
    {
        // Far off screen: pulled into the one monitor's corner.
        { new(-100000, -100000, 540, 960), [Single], new(0, 0, 540, 960) },
        { new(100000, 100000, 540, 960), [Single], new(740, 320, 540, 960) },
        // Half over an edge: slid in.
        { new(1000, 500, 540, 960), [Single], new(740, 320, 540, 960) },
        // Already visible: left alone.
        { new(100, 50, 540, 960), [Single], new(100, 50, 540, 960) },
        // On the second monitor: stays there.
        { new(2000, 220, 540, 960), [Left, Right], new(2000, 220, 540, 960) },
        // Off both: goes to the nearer one.
        { new(5000, 220, 540, 960), [Left, Right], new(2660, 220, 540, 960) },
        // Bigger than the monitor: shrunk to it.
        { new(0, 0, 3000, 3000), [Single], new(0, 0, 1280, 1280) },
        // No monitor reported: as asked.
        { new(-100000, -100000, 540, 960), [], new(-100000, -100000, 540, 960) },
    };

    // Centring a 1000x700 window.
    public static TheoryData<ScreenRect, ScreenRect[], int, int> Centring => new()
    {
        // The stand-in window on the one monitor: centred on it.
        { new(370, 160, 540, 960), [Single], 140, 290 },
        // On the second monitor: centred there, not on the first.
        { new(2290, 232, 540, 960), [Left, Right], 2060, 362 },
        // No monitor reported: where it is.
        { new(370, 160, 540, 960), [], 370, 160 },
    };

    /// <summary>The window is made centred at a stand-in size; its own size is centred again where it is.</summary>
    [Theory]
    [MemberData(nameof(Centring))]
    public void A_window_is_centred_again_for_its_own_size_on_its_monitor(ScreenRect now, ScreenRect[] monitors, int x, int y)
        => Assert.Equal((x, y), WindowPlacement.Centred(1000, 700, now, monitors));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_restored_window_lands_on_a_monitor(ScreenRect asked, ScreenRect[] monitors, ScreenRect expected)
        => Assert.Equal(expected, WindowPlacement.OnScreen(asked, monitors, 405, 720));

    /// <summary>
    /// The minimum beats the fit: on a 320x480 monitor the window is still 405x720, placed at the
    /// monitor's corner and reaching past its right and bottom edges.
    /// </summary>
    [Fact]
    public void A_monitor_smaller_than_the_minimum_keeps_the_minimum()
        => Assert.Equal(new ScreenRect(0, 0, 405, 720), WindowPlacement.OnScreen(new(50, 50, 540, 960), [new(0, 0, 320, 480)], 405, 720));
}

public class WindowStateTests
{
    private static AppConfig Config => Shipped.Config;

    /// <summary>
    /// Keys are built from the configured prefix, as the reader expects; a wrong key would leave
    /// the saved values unseen and test only the defaults.
    /// </summary>
    private static string Prefix => Config.Screen.WindowKeyPrefix;

    [Theory]
    [InlineData(100, 100)]
    [InlineData(-5, 0)]
    [InlineData(300, 300)]
    public void A_saved_size_below_the_minimum_opens_at_the_minimum(int width, int height)
    {
        var store = new MemorySettingsStore();
        store.SetInt(Prefix + "width", width);
        store.SetInt(Prefix + "height", height);
        var state = WindowState.Read(store, Config);
        Assert.Equal((Config.Window.MinWidth, Config.Window.MinHeight), (state.Width, state.Height));
    }

    [Fact]
    public void A_huge_saved_size_is_cut_down()
    {
        var store = new MemorySettingsStore();
        // The largest int also catches arithmetic that overflows: a size that wrapped to a
        // negative number would fall below the lower bound checked here.
        store.SetInt(Prefix + "width", int.MaxValue);
        store.SetInt(Prefix + "height", 1_000_000);
        var state = WindowState.Read(store, Config);
        Assert.InRange(state.Width, Config.Window.MinWidth, 4000);
        Assert.InRange(state.Height, Config.Window.MinHeight, 4000);
    }

    [Fact]
    public void The_window_state_is_saved_a_moment_after_it_stops_changing_and_survives_a_restart()
    {
        using var dir = new ScratchFolder();
        var path = dir.File("settings.json");
        var log = new GameLog();
        var store = new JsonFileSettingsStore(path, log);
        var saver = new WindowStateSaver(store, Config, log);
        var opened = WindowState.Read(store, Config);
        // Tells the saver which state is the starting one, so that observing the same state next
        // is not a change to save.
        saver.Opened(opened);
        var delay = TimeSpan.FromSeconds(Config.Window.StateSaveDelaySeconds);
        var t = TimeSpan.FromSeconds(10);
        saver.Observe(opened, t);
        Assert.False(File.Exists(path));

        // A drag of many frames, each a new place, begun a while after the window last changed: the wait runs from
        // the drag's last frame, not from the change before it.
        t += delay * 5;
        // Each frame moves X by one, from 100 to 129, and so restarts the wait; t ends at the time
        // of the last move.
        for (var i = 0; i < 30; i++)
        {
            t += TimeSpan.FromMilliseconds(16);
            saver.Observe(opened with { X = 100 + i, Y = 50 }, t);
        }
        // Equal to the state of the drag's last frame, so observing it is no new change and the
        // wait goes on running.
        var last = opened with { X = 129, Y = 50 };
        saver.Observe(last, t + (delay / 2));
        Assert.False(File.Exists(path));
        // The save is due once exactly the full delay has passed since the last change, not only
        // after it.
        saver.Observe(last, t + delay);
        Assert.True(File.Exists(path));
        var written = File.GetLastWriteTimeUtc(path);
        // A new store reads the file again, which proves the state was written and not just held
        // in the first store's memory.
        Assert.Equal(last, WindowState.Read(new JsonFileSettingsStore(path, log), Config));

        // Still: no more writes.
        File.SetLastWriteTimeUtc(path, written.AddHours(-1));
        // The file's time was set back an hour, so a needless write would show however soon it
        // followed the first.
        saver.Observe(last, t + (delay * 5));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void Fullscreen_keeps_the_windowed_size_and_place()
    {
        using var dir = new ScratchFolder();
        var path = dir.File("settings.json");
        var log = new GameLog();
        var saver = new WindowStateSaver(new JsonFileSettingsStore(path, log), Config, log);
        var windowed = new WindowState(600, 1000, 30, 40, false);
        saver.Save(windowed);
        // The fullscreen size and place are those of the monitor. Saved over the windowed ones,
        // they would leave no window to return to, so only the Fullscreen flag may change.
        saver.Save(new WindowState(1280, 1280, 0, 0, true));
        Assert.Equal(windowed with { Fullscreen = true }, WindowState.Read(new JsonFileSettingsStore(path, log), Config));
    }
}

public class HostConfigTests
{
    [Theory]
    [InlineData("window", "minWidth", "0")]
    [InlineData("window", "minWidth", "100000")]
    [InlineData("window", "minHeight", "-1")]
    [InlineData("window", "stateSaveDelaySeconds", "0")]
    [InlineData("log", "maxBytes", "10")]
    [InlineData("log", "files", "0")]
    [InlineData("log", "files", "1000")]
    public void A_bad_host_value_stops_start_up_naming_the_field(string section, string key, string value)
    {
        // Starting from the valid shipped file and changing one value means the error can only
        // come from that value.
        var root = JsonNode.Parse(File.ReadAllText(Shipped.ConfigPath))!;
        // Parsed as JSON so that the field stays a number; a string would be refused for its type
        // and not for its range.
        root[section]![key] = JsonNode.Parse(value);
        var e = Assert.Throws<ConfigException>(() => AppConfig.Parse(root.ToJsonString(), "config.json"));
        Assert.Equal($"{section}.{key}", e.Field);
    }
}

public class FirstRunWindowTests
{
    private static AppConfig Config => Shipped.Config;

    /// <summary>
    /// The two larger monitors give the same 1280x720 window; on 1366x768 the width drops to 1229
    /// while the height stays 720.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(2560, 1440, 1280, 720)]
    [InlineData(1366, 768, 1229, 720)]
    public void A_first_run_on_a_wide_monitor_opens_a_wide_window_that_fits_it(int mw, int mh, int w, int h)
    {
        // FirstRun returns null when the configured window is to be kept, so a null on these wide
        // monitors fails here.
        var rect = WindowState.FirstRun(new ScreenRect(0, 0, mw, mh), Config)!.Value;
        Assert.Equal((w, h), (rect.Width, rect.Height));
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= mw && rect.Y + rect.Height <= mh);
        Assert.True(rect.Width > rect.Height);
    }

    [Fact]
    public void A_tall_or_square_monitor_keeps_the_configured_window()
        => Assert.Null(WindowState.FirstRun(new ScreenRect(0, 0, 1080, 1920), Config));
}

/// <summary>The configuration shipped with the build, read once for the host tests.</summary>
internal static class Shipped
{
    public static string ConfigPath { get; } = AppConfig.PathIn(DesktopSetup.ShippedAssets);

    /// <summary>
    /// Static initialisers run in the order they are written, so this must stay below ConfigPath or
    /// Load would be given null.
    /// </summary>
    public static AppConfig Config { get; } = AppConfig.Load(ConfigPath);
}
