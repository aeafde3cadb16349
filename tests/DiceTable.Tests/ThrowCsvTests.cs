/*
 * Checks how throws are written as CSV, how the file is named and saved, and how the board screen
 * offers the export and reports its outcome. The first class calls ThrowCsv directly, while the
 * board class boots the whole game with a prepared history and works the real button and note.
 * Both write into a temporary folder that belongs to one test and is deleted afterwards. The last
 * test covers the line wrapping of long text such as paths.
 */
using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Scenes;
using DiceTable.Widgets;

namespace DiceTable.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so no case sees another's files and numbered
/// names start afresh.
/// </summary>
public sealed class ThrowCsvTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("csv-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The odd milliseconds and the two-hour offset are deliberate inputs: rows must drop the 250
    /// ms and keep +02:00.
    /// </summary>
    private static readonly DateTimeOffset At = new(2024, 5, 17, 9, 5, 7, 250, TimeSpan.FromHours(2));

    // The edges of the rule, and a display ordering whose shown faces sum to another side than the rolled ones.
    private static readonly ThrowRecord[] Throws =
    [
        new(At, [4, 3, 3], false),
        new(At.AddSeconds(1), [6, 4, 1], true),
        new(At.AddSeconds(2), [1, 2, 4], true, [6, 5, 3]),
        new(At.AddSeconds(3), [6, 6, 6], false, [1, 1, 1]),
    ];

    /// <summary>
    /// When a record has a second list of faces, the row prints the first list but counts the
    /// second. So 1, 2, 4 is written with 6 + 5 + 3 = 14 and BIG. A total of 10 is SMALL and 11 is
    /// BIG. The empty last entry comes from the line break that ends the final row.
    /// </summary>
    [Fact]
    public void Rows_hold_the_iso_time_the_faces_in_view_and_the_total_and_side_the_board_counts()
    {
        var lines = ThrowCsv.Format(Throws).Split("\r\n");
        Assert.Equal(
        [
            "time,face 1,face 2,face 3,total,side",
            "2024-05-17T09:05:07+02:00,4,3,3,10,SMALL",
            "2024-05-17T09:05:08+02:00,6,4,1,11,BIG",
            "2024-05-17T09:05:09+02:00,1,2,4,14,BIG",
            "2024-05-17T09:05:10+02:00,6,6,6,3,SMALL",
            "",
        ], lines);
        Assert.Equal(ThrowCsv.Header + "\r\n", ThrowCsv.Format([]));
    }

    /// <summary>
    /// A comma, a quote, a line feed or a carriage return forces quotes around the field, and
    /// quotes inside it are doubled. Spaces alone do not.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("cr\r", "\"cr\r\"")]
    public void A_field_is_quoted_only_when_it_must_be(string value, string written)
        => Assert.Equal(written, ThrowCsv.Field(value));

    [Fact]
    public void Export_writes_beside_the_history_under_a_new_name_each_time_and_leaves_no_temporary_file()
    {
        var history = new ThrowHistory(Path.Combine(dir, "history.json"), 50, new GameLog());
        foreach (var t in Throws)
            history.Add(t);
        // The same time is passed twice, so both exports want the same name. The second must take
        // the suffix -2 and leave the first file untouched.
        var now = new DateTimeOffset(2024, 5, 17, 21, 4, 9, TimeSpan.Zero);

        var first = ThrowCsv.Export(history, now);
        var second = ThrowCsv.Export(history, now);

        Assert.Equal(Path.Combine(dir, "throws-20240517-210409.csv"), first);
        Assert.Equal(Path.Combine(dir, "throws-20240517-210409-2.csv"), second);
        Assert.Equal(ThrowCsv.Format(Throws), File.ReadAllText(first));
        // The full listing would reveal a leftover temporary file. In ordinal order "-" sorts
        // before ".", which puts the -2 file first.
        Assert.Equal(["history.json", "throws-20240517-210409-2.csv", "throws-20240517-210409.csv"],
            Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Export_fails_with_a_file_problem_when_there_is_no_folder_or_it_cannot_be_made()
    {
        // A null path means the history has no folder to write beside.
        Assert.Throws<IOException>(() => ThrowCsv.Export(new ThrowHistory(null, 5, new GameLog()), At));
        var history = new ThrowHistory(Path.Combine(dir, "sub", "history.json"), 5, new GameLog());
        // A plain file takes the folder's name, so the folder cannot be created. No throw is added
        // first, because adding one would create it.
        File.WriteAllText(Path.Combine(dir, "sub"), "a file where the folder should be");
        Assert.Throws<IOException>(() => ThrowCsv.Export(history, At));
    }
}

/// <summary>A store that reports what the file store reports when its file is damaged or cannot be written.</summary>
public sealed class TroubledSettingsStore : MemorySettingsStore, ISettingsStore
{
    /// <summary>
    /// The class names ISettingsStore again so that calls through the interface reach these two
    /// properties and not a version inherited from elsewhere.
    /// </summary>
    public string? Notice { get; set; }

    public string? SaveProblem { get; set; }
}

public sealed class BoardExportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("board-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Boots the game, then switches to the board scene. The history gets one throw before the
    /// install and replaces the kit's own, so an export has exactly one row to save. Two frames
    /// after each scene change let its objects start.
    /// </summary>
    private (TestHost Host, ThrowHistory History) Board(string historyPath, MemorySettingsStore? store = null)
    {
        var host = new TestHost(store: store);
        host.Permissions.Granted.Add(TestHost.Config.Presentation.PermissionToCheck);
        var kit = host.Kit();
        var history = new ThrowHistory(historyPath, 50, host.Log);
        history.Add(new ThrowRecord(host.Clock.Now, [2, 3, 4], false));
        TableGame.Install(host.Game, new SceneKit(kit.Config, kit.Pictures, kit.Resources) { History = history });
        host.Step(2);
        host.Game.LoadScene(SceneIndex.Board);
        host.Step(2);
        return (host, history);
    }

    private static void Press(TestHost host, Key key)
    {
        // Input is handled during a frame, so a press has no effect until the step.
        host.Game.Input.Press(key);
        host.Step();
    }

    [Fact]
    public void The_export_button_is_reached_by_tab_writes_the_file_and_the_board_says_where()
    {
        var (host, _) = Board(Path.Combine(dir, "history.json"));
        var note = host.Find<UiText>("Note");
        Assert.Equal("", note.Text);
        // The limit of six presses ends the search if tabbing does not reach the button, and the
        // next assertion then reports it.
        for (var i = 0; i < 6 && host.Game.Ui.Focus?.GameObject.Name != "ExportButton"; i++)
            Press(host, Key.Tab);
        Assert.Equal("ExportButton", host.Game.Ui.Focus?.GameObject.Name);
        Press(host, Key.Enter);

        var written = Assert.Single(Directory.GetFiles(dir, "throws-*.csv"));
        // The name comes from the host's manual clock, which stands at 09:00:00 on its default
        // day.
        Assert.Equal("throws-20240517-090000.csv", Path.GetFileName(written));
        // Lines break at spaces; the short temporary folder is not cut.
        Assert.Contains($"1 throw saved as throws-20240517-090000.csv in {dir}", note.Text.Replace('\n', ' '), StringComparison.Ordinal);
        Assert.All(note.Lines, l => Assert.InRange(l.Length, 1, BoardView.NoteLineChars));
    }

    [Fact]
    public void A_failed_export_says_why_and_the_note_line_names_the_settings_problems()
    {
        var store = new TroubledSettingsStore { Notice = "Unreadable settings were reset: volume." };
        var (host, _) = Board(Path.Combine(dir, "sub", "history.json"), store);
        var note = host.Find<UiText>("Note");
        Assert.Equal("Unreadable settings were reset: volume.", note.Text);

        store.SaveProblem = "settings could not be saved: disk full";
        // The board picks up a save problem while running, on the next frame. It capitalises the
        // first letter and adds a full stop.
        host.Step();
        Assert.Contains("Settings could not be saved: disk full.", note.Text, StringComparison.Ordinal);

        // Adding the throw created this folder. Putting a file in its place makes the export fail
        // when the button is clicked.
        Directory.Delete(Path.Combine(dir, "sub"), recursive: true);
        File.WriteAllText(Path.Combine(dir, "sub"), "");
        host.Find<UiButton>("ExportButton").Click();
        Assert.StartsWith("The throws could not be exported: ", note.Text, StringComparison.Ordinal);
        Assert.InRange(note.Lines.Count, 1, BoardView.NoteLines);
    }

    /// <summary>
    /// A word longer than the line starts on a line of its own: "in" stays alone although "in
    /// /home/player/" is exactly 16 characters. The word is then cut after the last separator that
    /// fits, or at the full width if it has none, as abcdefghij at 4 gives abcd, efgh, ij.
    /// </summary>
    [Theory]
    [InlineData("one two three", 8, new[] { "one two", "three" })]
    [InlineData("in /home/player/.local/share/dice-table", 16, new[] { "in", "/home/player/", ".local/share/", "dice-table" })]
    [InlineData("abcdefghij", 4, new[] { "abcd", "efgh", "ij" })]
    [InlineData("kept as settings.json.corrupt-20261230T042056Z.", 24, new[] { "kept as", "settings.json.corrupt-", "20261230T042056Z." })]
    public void Wrapping_breaks_at_spaces_then_after_folders_then_within_names_and_never_passes_the_width(string text, int chars, string[] lines)
        => Assert.Equal(lines, TextWrap.Lines(text, chars));
}
