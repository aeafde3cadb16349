using System.Globalization;
using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Shell;

namespace DiceTable.Tests;

/// <summary>The settings file and the history file on a real disk: damaged, blocked, linked, killed mid-write.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StorageTests : IDisposable
{
    private const string SettingsFile = "settings.json";
    private const string HistoryFile = "history.json";
    private const string Stamp = "20261230T021500Z";
    private const string GoodThrow = "{\"at\": \"2026-01-01T00:00:00Z\", \"faces\": [1, 2, 3], \"big\": false}";

    private readonly string dir = Directory.CreateTempSubdirectory("dice-storage-").FullName;
    private readonly ManualClock clock = new() { Now = new DateTimeOffset(2026, 12, 30, 2, 15, 0, TimeSpan.Zero) };
    private readonly GameLog log = new();
    private readonly List<string> lines = [];

    public StorageTests() => log.LineWritten += lines.Add;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Either store behind one face, so each case below runs against both files.</summary>
    private abstract class Opened
    {
        /// <summary>What the store holds, in one line: "key=value ..." sorted, or the faces of each throw.</summary>
        public abstract string Kept { get; }

        /// <summary>What the player is told about damage found at start.</summary>
        public abstract string? Reported { get; }

        public abstract string? DamagedCopy { get; }

        public abstract string? SaveProblem { get; }

        /// <summary>Changes something and writes it out, as play does.</summary>
        public abstract void Change(int n);
    }

    private sealed class OpenedSettings(JsonFileSettingsStore store) : Opened
    {
        public JsonFileSettingsStore Store => store;

        public override string Kept => string.Join(' ', store.Keys.Order(StringComparer.Ordinal).Select(k =>
            $"{k}={(store.GetString(k, "\0") is var s && s != "\0" ? s : store.GetInt(k).ToString(CultureInfo.InvariantCulture))}"));

        public override string? Reported => store.Notice;

        public override string? DamagedCopy => store.DamagedCopy;

        public override string? SaveProblem => store.SaveProblem;

        public override void Change(int n)
        {
            store.SetInt($"k{n}", n);
            store.Save();
        }
    }

    private sealed class OpenedHistory(ThrowHistory history) : Opened
    {
        public ThrowHistory History => history;

        public int ChangedCount { get; private set; }

        public void Watch() => history.Changed += () => ChangedCount++;

        public override string Kept => string.Join(' ', history.Throws.Select(t => string.Concat(t.Faces)));

        public override string? Reported => history.DamagedCopy;

        public override string? DamagedCopy => history.DamagedCopy;

        public override string? SaveProblem => history.SaveProblem;

        public override void Change(int n) => history.Add(new ThrowRecord(DateTimeOffset.UnixEpoch.AddDays(n), [n % 6 + 1, 1, 1], false));
    }

    [Fact]
    public void At_quit_a_history_that_could_not_be_saved_is_tried_again_and_what_is_still_unsaved_is_said_to_be_lost()
    {
        // The history's folder is a file: nothing can be written until it is moved.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        var history = new ThrowHistory(Path.Combine(blocked, HistoryFile), 100, log, clock);
        history.Add(new ThrowRecord(DateTimeOffset.UnixEpoch, [1, 2, 3], false));
        Assert.NotNull(history.SaveProblem);

        history.SaveAtQuit();
        Assert.Contains(lines, l => l.Contains("1 throws in memory are lost at quit", StringComparison.Ordinal));

        // Moved out of the way before quitting: the last try writes them.
        lines.Clear();
        File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        history.SaveAtQuit();
        Assert.Null(history.SaveProblem);
        Assert.DoesNotContain(lines, l => l.Contains("lost at quit", StringComparison.Ordinal));
        Assert.Equal("123", string.Concat(new ThrowHistory(Path.Combine(blocked, HistoryFile), 100, log, clock).Throws.Single().Faces));
    }

    private Opened Open(string path) => Path.GetFileName(path).StartsWith("history", StringComparison.Ordinal)
        ? new OpenedHistory(new ThrowHistory(path, 100, log, clock))
        : new OpenedSettings(new JsonFileSettingsStore(path, log, clock));

    private string[] OurTemporaryFiles() => Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories);

    public static TheoryData<string, string, string, string> DamagedFiles => new()
    {
        // file, its content, what the store keeps, the keys named as dropped
        { SettingsFile, "{ not json", "", "" },
        { SettingsFile, "[1, 2]", "", "" },
        { SettingsFile, "\"text\"", "", "" },
        { SettingsFile, "", "", "" },
        { SettingsFile, "{\"mute\": 1, \"code\": \"K7M\", \"rate\": ", "code=K7M mute=1", "" },
        { SettingsFile, "{\"mute\": 1} and more", "mute=1", "" },
        { SettingsFile, "{\"a\": {\"nested\": 1}}", "", "a" },
        {
            SettingsFile,
            "{\"mute\": 1, \"rate\": 1.5, \"on\": true, \"box\": {\"x\": [1]}, \"list\": [1], \"none\": null, \"huge\": 3000000000, \"code\": \"K7M\"}",
            "code=K7M mute=1",
            "rate on box list none huge"
        },
        { SettingsFile, "{\"mute\": 0, \"code\": \"K7M\", \"mute\": 1}", "code=K7M mute=1", "" },
        { SettingsFile, "{\"mute\": true, \"mute\": 1, \"on\": false, \"on\": [2]}", "mute=1", "on" },
        { SettingsFile, "{\"name\": \"\\ud800\", \"mute\": 1}", "mute=1", "name" },
        { HistoryFile, "{}", "", "" },
        { HistoryFile, "{\"throws\": null}", "", "" },
        { HistoryFile, "{\"throws\": [null]}", "", "" },
        { HistoryFile, "null", "", "" },
        { HistoryFile, "[]", "", "" },
        { HistoryFile, "", "", "" },
        { HistoryFile, "{ broken", "", "" },
        { HistoryFile, "{\"version\": 2, \"throws\": []}", "", "" },
        { HistoryFile, "{\"version\": 1, \"throws\": {}}", "", "" },
        { HistoryFile, "{\"version\": 1, \"throws\": [], \"throws\": []}", "", "" },
        { HistoryFile, $"{{\"version\": 1, \"throws\": [null, {GoodThrow}, 7]}}", "123", "" },
        { HistoryFile, $"{{\"version\": 1, \"throws\": [{GoodThrow}, {{\"at\": \"2026-01-01T00:00:00Z\", \"faces\": [1, 9, 2], \"big\": false}}]}}", "123", "" },
        { HistoryFile, "{\"version\": 1, \"throws\": [{\"faces\": [1, 2, 3], \"big\": true}]}", "", "" },
        { HistoryFile, "{\"version\": 1, \"throws\": [{\"at\": \"2026-01-01T00:00:00Z\", \"faces\": [\"1\", \"2\", \"3\"], \"big\": true}]}", "", "" },
        { HistoryFile, "{\"version\": 1, \"throws\": [{\"at\": \"2026-01-01T00:00:00Z\", \"faces\": [1, 2, 3], \"big\": null}]}", "", "" },
        { HistoryFile, "{\"version\": 1, \"throws\": [{\"at\": \"yesterday\", \"faces\": [1, 2, 3], \"big\": true}]}", "", "" },
        { HistoryFile, "{\"version\": \"1\", \"throws\": []}", "", "" },
        { HistoryFile, $"{{\"version\": 1, \"throws\": [{GoodThrow}, {{\"at\": 20260101, \"faces\": [4, 5, 6], \"big\": true}}]}}", "123", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_starts_keeps_every_readable_entry_and_is_kept_aside_and_reported_once(string file, string content, string kept, string dropped)
    {
        var path = Path.Combine(dir, file);
        File.WriteAllText(path, content);

        var store = Open(path);
        Assert.Equal(kept, store.Kept);
        if (store is OpenedSettings settings)
            Assert.Equal(dropped, string.Join(' ', settings.Store.DroppedKeys));
        Assert.NotNull(store.Reported);
        if (store is OpenedSettings)
        {
            // The notice must say what happened to this file, never another kind of damage.
            var says = dropped != "" ? $"Unreadable settings were reset: {dropped.Split(' ')[0]}"
                : kept == "" ? "The settings file could not be read; settings start afresh."
                : "The settings file was damaged; what could be read is kept.";
            Assert.StartsWith(says, store.Reported, StringComparison.Ordinal);
        }
        Assert.Equal($"{path}.corrupt-{Stamp}", store.DamagedCopy);
        Assert.Equal(content, File.ReadAllText(store.DamagedCopy!));
        Assert.Contains(lines, l => l.Contains(store.DamagedCopy!, StringComparison.Ordinal));
        Assert.Null(store.SaveProblem);

        // A restart from the file: what was kept is on disk, and the damage is not reported again.
        var again = Open(path);
        Assert.Equal(kept, again.Kept);
        Assert.Null(again.Reported);
        Assert.Single(Directory.GetFiles(dir, "*.corrupt-*"));
        Assert.Empty(OurTemporaryFiles());
    }

    [Fact]
    public void The_notice_names_each_dropped_key_once_and_stays_short()
    {
        var path = Path.Combine(dir, SettingsFile);
        var bad = Enumerable.Range(1, 9).Select(i => $"\"key{i}\": true");
        File.WriteAllText(path, $"{{\"{new string('w', 200)}\": 1.5, {string.Join(", ", bad)}, \"key1\": false, \"mute\": 1}}");

        var store = new JsonFileSettingsStore(path, log, clock);
        Assert.Equal(10, store.DroppedKeys.Count);
        Assert.Equal(10, store.DroppedKeys.Distinct().Count());
        var notice = store.Notice!;
        Assert.Equal(1, CountOf(notice, "key1"));
        Assert.Contains("and 6 more", notice, StringComparison.Ordinal);
        Assert.DoesNotContain(new string('w', 30), notice, StringComparison.Ordinal);
        Assert.True(notice.Length < 200, notice);
        Assert.Equal(1, store.GetInt("mute"));
    }

    private static int CountOf(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

    [Fact]
    public void A_history_an_editor_saved_with_a_byte_order_mark_reads_whole_and_is_not_called_damaged()
    {
        var path = Path.Combine(dir, HistoryFile);
        File.WriteAllText(path, $"{{\"version\": 1, \"throws\": [{GoodThrow}]}}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = Open(path);
        Assert.Equal("123", store.Kept);
        Assert.Null(store.Reported);
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Theory]
    [InlineData(SettingsFile)]
    [InlineData(HistoryFile)]
    public void A_later_damaged_file_never_overwrites_an_earlier_copy(string file)
    {
        var path = Path.Combine(dir, file);
        foreach (var content in new[] { "{ first", "{ second", "{ third" })
        {
            File.WriteAllText(path, content);
            Open(path);
        }
        Assert.Equal("{ first", File.ReadAllText($"{path}.corrupt-{Stamp}"));
        Assert.Equal("{ second", File.ReadAllText($"{path}.corrupt-{Stamp}-2"));
        Assert.Equal("{ third", File.ReadAllText($"{path}.corrupt-{Stamp}-3"));
    }

    [Theory]
    [InlineData(SettingsFile)]
    [InlineData(HistoryFile)]
    public void Temporary_files_of_our_naming_left_by_a_killed_write_are_removed_at_start_and_nothing_else(string file)
    {
        var path = Path.Combine(dir, file);
        Open(path).Change(1);
        var kept = Open(path).Kept;
        string[] ours = [$".{file}.4711.tmp", $".{file}.0a1b2c3d4e5f.tmp"];
        string[] others = [$"{file}.tmp", $".other.json.12.tmp", "notes.tmp", $".{file}.bak"];
        foreach (var name in ours.Concat(others))
            File.WriteAllText(Path.Combine(dir, name), "{\"torn\": ");

        Assert.Equal(kept, Open(path).Kept);
        Assert.All(ours, name => Assert.False(File.Exists(Path.Combine(dir, name)), name));
        Assert.All(others, name => Assert.True(File.Exists(Path.Combine(dir, name)), name));
        Assert.Equal(2, lines.Count(l => l.Contains("interrupted write", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(SettingsFile)]
    [InlineData(HistoryFile)]
    public void A_save_replaces_the_file_whole_so_a_reader_of_the_old_one_never_sees_it_torn(string file)
    {
        var path = Path.Combine(dir, file);
        var store = Open(path);
        store.Change(1);
        var before = File.ReadAllText(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        store.Change(2);
        using (var text = new StreamReader(reader, leaveOpen: true))
            Assert.Equal(before, text.ReadToEnd());

        Assert.NotEqual(before, File.ReadAllText(path));
        Assert.Equal(store.Kept, Open(path).Kept);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Empty(OurTemporaryFiles());
    }

    public static TheoryData<string, string> Blocked => new()
    {
        { SettingsFile, "a file where its folder should be" },
        { SettingsFile, "a folder in place of the file" },
        { HistoryFile, "a file where its folder should be" },
        { HistoryFile, "a folder in place of the file" },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_save_that_cannot_be_written_never_throws_keeps_the_changes_and_writes_them_at_the_next_save(string file, string how)
    {
        var folderIsAFile = how.StartsWith("a file", StringComparison.Ordinal);
        var blocker = folderIsAFile ? Path.Combine(dir, "blocked") : Path.Combine(dir, file);
        var path = folderIsAFile ? Path.Combine(blocker, file) : blocker;
        if (folderIsAFile)
        {
            File.WriteAllText(blocker, "not a folder");
        }
        else
        {
            Directory.CreateDirectory(blocker);
            File.WriteAllText(Path.Combine(blocker, "inside"), "kept");
        }

        var store = Open(path);
        if (!folderIsAFile)
            Assert.NotNull(store.SaveProblem ?? store.Reported);
        if (store is OpenedHistory history)
            history.Watch();
        store.Change(1);
        store.Change(2);
        Assert.StartsWith(file.StartsWith("history", StringComparison.Ordinal) ? "history could not be saved: " : "settings could not be saved: ", store.SaveProblem);
        Assert.Equal(1, lines.Count(l => l.Contains("could not be saved", StringComparison.Ordinal)));
        if (store is OpenedHistory watched)
        {
            watched.History.Clear();
            store.Change(3);
            Assert.Equal(4, watched.ChangedCount);
        }
        var held = store.Kept;
        Assert.NotEqual("", held);
        Assert.Empty(OurTemporaryFiles());

        if (folderIsAFile)
            File.Delete(blocker);
        else
            Directory.Delete(blocker, recursive: true);
        bool SavedAgain(string l) => l.Contains($"saved to {path} again", StringComparison.Ordinal);
        store.Change(4);
        Assert.Single(lines, SavedAgain);
        store.Change(5);
        Assert.Null(store.SaveProblem);
        Assert.Single(lines, SavedAgain);
        Assert.Equal(store.Kept, Open(path).Kept);
        Assert.Contains(held, store.Kept, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(SettingsFile)]
    [InlineData(HistoryFile)]
    public void A_damaged_file_that_cannot_be_kept_aside_starts_and_is_never_overwritten(string file)
    {
        // Readable and not JSON, in a folder where nothing can be created or renamed, even as root.
        const string path = "/proc/version";
        var before = File.ReadAllText(path);
        var store = file == SettingsFile
            ? (Opened)new OpenedSettings(new JsonFileSettingsStore(path, log, clock))
            : new OpenedHistory(new ThrowHistory(path, 100, log, clock));

        Assert.Equal("", store.Kept);
        Assert.Null(store.DamagedCopy);
        store.Change(1);
        Assert.NotEqual("", store.Kept);
        Assert.Contains("could not be kept aside", store.SaveProblem, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(path));
        if (store is OpenedSettings settings)
            Assert.Contains("could not be kept aside", settings.Store.Notice, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(SettingsFile)]
    [InlineData(HistoryFile)]
    public void A_save_that_keeps_failing_logs_its_cause_once_and_names_the_file_not_a_temporary_one(string file)
    {
        // A folder where nothing can be created, even as root: every write fails at its temporary file.
        var store = Open(Path.Combine("/proc", "dice-table-" + file));
        store.Change(1);
        store.Change(2);
        store.Change(3);
        Assert.Equal(1, lines.Count(l => l.Contains("could not be saved", StringComparison.Ordinal)));
        Assert.DoesNotContain(".tmp", store.SaveProblem, StringComparison.Ordinal);
        Assert.Contains(file, store.SaveProblem, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> Links => new()
    {
        { SettingsFile, "to a file" },
        { SettingsFile, "to nowhere" },
        { SettingsFile, "in a loop" },
        { HistoryFile, "to a file" },
        { HistoryFile, "to nowhere" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_linked_file_is_read_and_written_through_its_link(string file, string how)
    {
        var path = Path.Combine(dir, file);
        var real = Path.Combine(dir, how == "to a file" ? "real" : "gone", file);
        if (how == "to a file")
        {
            Open(real).Change(7);
        }
        if (how == "in a loop")
        {
            File.CreateSymbolicLink(Path.Combine(dir, "other"), path);
            File.CreateSymbolicLink(path, Path.Combine(dir, "other"));
        }
        else
        {
            File.CreateSymbolicLink(path, real);
        }
        var expected = how == "to a file" ? Open(real).Kept : "";

        var store = Open(path);
        Assert.Equal(expected, store.Kept);
        // A loop names no file: the link itself is kept aside and a plain file takes its place.
        Assert.Equal(how == "in a loop", store.Reported is not null);
        store.Change(8);
        Assert.Null(store.SaveProblem);
        Assert.Equal(store.Kept, Open(path).Kept);
        if (how != "in a loop")
        {
            Assert.NotNull(new FileInfo(path).LinkTarget);
            Assert.Equal(store.Kept, Open(real).Kept);
        }
    }

    /// <summary>Every start reads the file anew: a new store on the same path, never the object that wrote it.</summary>
    private (TestHost Host, Preferences Prefs) StartFromFile(string path)
    {
        var host = new TestHost(store: new JsonFileSettingsStore(path, log, clock));
        return (host, host.StartShell());
    }

    [Fact]
    public void The_history_file_reads_as_the_reflection_serialiser_wrote_it()
    {
        var path = Path.Combine(dir, HistoryFile);
        var history = new ThrowHistory(path, 10, log, clock);
        ThrowRecord[] written =
        [
            new(new DateTimeOffset(2026, 1, 2, 3, 4, 5, 678, TimeSpan.FromHours(2)), [6, 5, 4], true),
            new(new DateTimeOffset(2026, 12, 30, 2, 15, 0, TimeSpan.Zero), [1, 2, 3], false, [3, 2, 1]),
        ];
        foreach (var t in written)
            history.Add(t);

        var options = new System.Text.Json.JsonSerializerOptions { PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase };
        var byReflection = System.Text.Json.JsonSerializer.Serialize(new { Version = 1, Throws = written }, options);
        Assert.Equal(byReflection, File.ReadAllText(path));
    }

    [Fact]
    public void Mute_permission_and_install_code_survive_a_restart_from_the_file()
    {
        var path = Path.Combine(dir, SettingsFile);
        var config = TestHost.Config;
        var permission = config.Presentation.PermissionToCheck;

        var (first, _) = StartFromFile(path);
        first.Game.Input.Press(Key.M);
        first.Step();
        new StoredPermissionService(first.Store, config.Presentation.PermissionKeyPrefix).Answer(permission, granted: true);
        first.StartService();
        first.Step();
        var code = first.Store.GetString(config.Control.Keys.InstallCode);
        Assert.NotEqual("", code);

        var (second, prefs) = StartFromFile(path);
        Assert.True(prefs.Muted);
        Assert.True(second.Audio.Muted);
        Assert.True(new StoredPermissionService(second.Store, config.Presentation.PermissionKeyPrefix).HasPermission(permission));
        second.StartService();
        second.Step();
        Assert.Equal(code, second.Store.GetString(config.Control.Keys.InstallCode));
        // The same seed would draw the same code: what shows it was read is that none was drawn.
        Assert.DoesNotContain(second.Store.Writes, w => w.Key == config.Control.Keys.InstallCode);
        second.Game.Input.Press(Key.M);
        second.Step();

        var (_, third) = StartFromFile(path);
        Assert.False(third.Muted);
    }

    [Fact]
    public void One_wrong_typed_value_costs_only_its_own_key_not_mute_permission_or_install_code()
    {
        var path = Path.Combine(dir, SettingsFile);
        var config = TestHost.Config;
        var permissionKey = config.Presentation.PermissionKeyPrefix + config.Presentation.PermissionToCheck;
        File.WriteAllText(path, $$"""
            {"{{config.Control.Keys.InstallCode}}": "K7M", "{{config.Screen.MuteKey}}": 1, "{{permissionKey}}": 1, "volume": 1.5}
            """);

        var (host, prefs) = StartFromFile(path);
        Assert.True(prefs.Muted);
        Assert.Equal(1, host.Store.GetInt(permissionKey));
        host.StartService();
        host.Step();
        Assert.Equal("K7M", host.Store.GetString(config.Control.Keys.InstallCode));
        Assert.DoesNotContain(host.Store.Writes, w => w.Key == config.Control.Keys.InstallCode);
        Assert.Equal(["volume"], ((JsonFileSettingsStore)host.Store).DroppedKeys);
        // What a screen sees through the game's store.
        Assert.Contains("volume", host.Game.Settings.Notice, StringComparison.Ordinal);
    }
}
