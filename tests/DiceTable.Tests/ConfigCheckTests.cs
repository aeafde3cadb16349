using System.Text.Json.Nodes;
using DiceTable.Control;

namespace DiceTable.Tests;

public class ConfigCheckTests
{
    private static string Shipped => File.ReadAllText(TestHost.ConfigPath);

    private static string With(string field, string value)
    {
        var root = JsonNode.Parse(Shipped)!;
        var parts = field.Split('.');
        var node = root;
        foreach (var p in parts[..^1])
            node = node[p]!;
        node[parts[^1]] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    // Each row is one hole the file used to accept: the field, a bad value, and the field the error must name.
    [Theory]
    [InlineData("window.designWidth", "0", null)]
    [InlineData("window.designHeight", "-720", null)]
    [InlineData("window.initialWidth", "0", null)]
    [InlineData("window.initialHeight", "100000", null)]
    [InlineData("window.targetFrameRate", "0", null)]
    [InlineData("window.title", "\"\"", null)]
    [InlineData("probe.timeoutSeconds", "1e9", null)]
    [InlineData("probe.timeoutSeconds", "0", null)]
    [InlineData("probe.timeoutSeconds", "0.1", null)]
    [InlineData("probe.timeoutSeconds", "-5", null)]
    [InlineData("probe.url", "\"ftp://example.org/x\"", null)]
    [InlineData("probe.url", "\"file:///etc/passwd\"", null)]
    [InlineData("probe.url", "\"http://user:secret@127.0.0.1/\"", null)]
    [InlineData("probe.url", "\"/relative/path\"", null)]
    [InlineData("control.recheckMinSeconds", "0", null)]
    [InlineData("control.recheckMinSeconds", "-3", null)]
    [InlineData("control.recheckMaxSeconds", "0", null)]
    [InlineData("control.recheckMaxSeconds", "20", null)]
    [InlineData("control.recheckMaxSeconds", "10", null)]
    [InlineData("control.ordering.bound", "721", null)]
    [InlineData("control.ordering.bound", "0", null)]
    [InlineData("control.ordering.step", "-720", null)]
    [InlineData("control.ordering.offset", "0", null)]
    [InlineData("control.initialBaseValues", "[0, 1, 2, 3, 4, 6]", null)]
    [InlineData("control.initialBaseValues", "[0, 1, 2, 3, 4]", null)]
    [InlineData("control.offlineBaseValues", "[-1, 1, 2, 3, 4, 5]", null)]
    [InlineData("control.keys.statusLine", "\"\"", null)]
    [InlineData("control.codeAlphabet", "\"ab\\u0000c\"", null)]
    [InlineData("table.preStartFaces", "[0, 6, 1]", null)]
    [InlineData("table.lidPictures", "0", null)]
    [InlineData("screen.historyCap", "0", null)]
    [InlineData("screen.historyCap", "-1", null)]
    [InlineData("screen.muteKey", "\"\"", null)]
    [InlineData("files.historyFile", "\"../x\"", null)]
    [InlineData("files.historyFile", "\"..\"", null)]
    [InlineData("files.historyFile", "\"/tmp/history.json\"", null)]
    [InlineData("files.historyFile", "\"sub/history.json\"", null)]
    [InlineData("files.historyFile", "\"sub\\\\history.json\"", null)]
    [InlineData("files.historyFile", "\"\"", null)]
    [InlineData("files.settingsFile", "\"../../.bashrc\"", null)]
    [InlineData("files.settingsFile", "\".\"", null)]
    [InlineData("files.logFile", "\"/var/log/x.log\"", null)]
    [InlineData("files.appFolder", "\"../elsewhere\"", null)]
    [InlineData("files.appFolder", "\"/\"", null)]
    [InlineData("files.historyFile", "\"settings.json\"", null)]
    [InlineData("files.logFile", "\"history.json\"", null)]
    [InlineData("presentation.effect.main.resource", "\"/etc/passwd\"", null)]
    [InlineData("presentation.lightsWaitBetween", "-1", null)]
    [InlineData("presentation.ambientSound.loopWaitTime", "-0.5", null)]
    [InlineData("presentation.lightsJumpItemCount", "-1", null)]
    [InlineData("probe.enabled", "\"no\"", "$.probe.enabled")]
    public void A_hole_in_the_configuration_stops_start_up_naming_the_file_and_the_field(string field, string value, string? named)
    {
        var e = Assert.Throws<ConfigException>(() => AppConfig.Parse(With(field, value), "/opt/game/assets/config.json"));
        Assert.StartsWith("/opt/game/assets/config.json: ", e.Message, StringComparison.Ordinal);
        Assert.Equal(named ?? field, e.Field);
    }

    [Theory]
    [InlineData("probe.timeoutSeconds", "0.5")]
    [InlineData("probe.timeoutSeconds", "60")]
    [InlineData("control.recheckMinSeconds", "1")]
    [InlineData("screen.historyCap", "1")]
    [InlineData("probe.url", "\"https://127.0.0.1:8443/probe\"")]
    [InlineData("probe.enabled", "false")]
    [InlineData("files.historyFile", "\"throws.v2.json\"")]
    [InlineData("control.ordering.step", "1")]
    public void Values_at_the_edge_of_their_range_are_accepted(string field, string value)
        => Assert.NotNull(AppConfig.Parse(With(field, value), "config.json"));

    [Fact]
    public void Load_names_the_file_when_it_cannot_be_read()
    {
        var missing = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}", "config.json");
        var e = Assert.Throws<ConfigException>(() => AppConfig.Load(missing));
        Assert.StartsWith(missing + ": ", e.Message, StringComparison.Ordinal);
    }
}

/// <summary>The ordering table file as start-up reads it, and the rule tables configured from what it hands over.</summary>
public sealed class OrderingFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ordering-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        // Leave the class-wide tables as every other test expects them.
        TestHost.ConfigureRuleTables();
    }

    private static string[] ShippedLines => File.ReadAllLines(Path.Combine(TestHost.AssetsFolder, RuleTables.OrderingFileName));

    private string Write(IEnumerable<string> lines)
    {
        var path = Path.Combine(folder, RuleTables.OrderingFileName);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>The shipped file with its data row <paramref name="row"/> (1-based) changed; returns the file line of that row.</summary>
    private static (string[] Lines, int Line) ChangeRow(int row, Func<string, string?> change)
    {
        var lines = ShippedLines.ToList();
        var seen = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0 || lines[i][0] == '#')
                continue;
            if (++seen == row)
            {
                var changed = change(lines[i]);
                if (changed is null)
                    lines.RemoveAt(i);
                else
                    lines[i] = changed;
                return ([.. lines], i + 1);
            }
        }
        throw new InvalidOperationException("no such row");
    }

    [Fact]
    public void The_shipped_file_loads_to_720_distinct_orderings()
    {
        var rows = RuleTables.LoadOrderingRows(Path.Combine(TestHost.AssetsFolder, RuleTables.OrderingFileName));
        Assert.Equal(720, rows.Length);
        Assert.Equal(720, rows.Select(r => string.Join(' ', r)).Distinct().Count());
        Assert.Equal([2, 4, 0, 3, 5, 1], rows[0]);
        Assert.Equal([3, 4, 0, 5, 2, 1], rows[719]);
    }

    public static TheoryData<string, int> DamagedRows => new()
    {
        { "index 6 in row 5", 5 },
        { "negative index in row 100", 100 },
        { "a letter in row 7", 7 },
        { "five indices in row 720", 720 },
        { "seven indices in row 2", 2 },
        { "an index twice in row 300", 300 },
        { "row 40 repeats row 1", 40 },
        { "a decimal in row 9", 9 },
    };

    [Theory]
    [MemberData(nameof(DamagedRows))]
    public void A_damaged_row_is_named_by_its_line(string damage, int row)
    {
        var first = ShippedLines.First(l => l.Length > 0 && l[0] != '#');
        Func<string, string?> change = damage switch
        {
            "index 6 in row 5" => l => l.Replace('5', '6'),
            "negative index in row 100" => l => "-1 " + l[2..],
            "a letter in row 7" => l => l[..^1] + "x",
            "five indices in row 720" => l => l[..^2],
            "seven indices in row 2" => l => l + " 0",
            "an index twice in row 300" => l => l[0] + l[1..^1] + l[0],
            "row 40 repeats row 1" => _ => first,
            "a decimal in row 9" => l => l.Replace(" ", ".5 ", StringComparison.Ordinal),
            _ => throw new ArgumentException(damage),
        };
        var (lines, line) = ChangeRow(row, change);
        var path = Write(lines);
        var e = Assert.Throws<ConfigException>(() => RuleTables.LoadOrderingRows(path));
        Assert.Equal($"line {line}", e.Field);
        Assert.StartsWith(path + ": line ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_short_or_long_or_missing_file_fails_naming_the_file()
    {
        var (shortLines, _) = ChangeRow(360, _ => null);
        var path = Write(shortLines);
        var e = Assert.Throws<ConfigException>(() => RuleTables.LoadOrderingRows(path));
        Assert.Contains("719 rows", e.Message, StringComparison.Ordinal);

        path = Write([.. ShippedLines, "0 1 2 3 4 5"]);
        e = Assert.Throws<ConfigException>(() => RuleTables.LoadOrderingRows(path));
        Assert.Equal($"line {ShippedLines.Length + 1}", e.Field);

        path = Write([]);
        Assert.Contains("0 rows", Assert.Throws<ConfigException>(() => RuleTables.LoadOrderingRows(path)).Message, StringComparison.Ordinal);

        var missing = Path.Combine(folder, "gone.txt");
        Assert.StartsWith(missing + ": ", Assert.Throws<ConfigException>(() => RuleTables.LoadOrderingRows(missing)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Configure_takes_the_rows_handed_to_it_and_makes_the_default_order_once_per_call()
    {
        var rows = TestHost.ShippedOrdering.Reverse().Select(r => r.ToArray()).ToArray();
        RuleTables.Configure([5, 4, 3, 2, 1, 0], rows);
        Assert.Equal([5, 4, 3, 2, 1, 0], RuleTables.DefaultOrder);
        Assert.Equal(rows[0], RuleTables.OrderingTable[0]);
        RuleTables.SetBaseValues([0, 0, 0, 0, 0, 0]);
        Assert.Equal([5, 4, 3, 2, 1, 0], RuleTables.DefaultOrder);
        // The table is a copy: a caller's array changed afterwards does not reach it.
        rows[0][0] = 9;
        Assert.NotEqual(9, RuleTables.OrderingTable[0][0]);
    }

    [Fact]
    public void Configure_refuses_rows_that_are_not_the_720_orderings()
    {
        var good = TestHost.ShippedOrdering;
        int[][] repeated = [.. good[..719], good[0]];
        int[][] outOfRange = [.. good[..719], [0, 1, 2, 3, 4, 6]];
        Assert.Throws<ArgumentException>(() => RuleTables.Configure([0, 1, 2, 3, 4, 5], good[..719]));
        Assert.Throws<ArgumentException>(() => RuleTables.Configure([0, 1, 2, 3, 4, 5], repeated));
        Assert.Throws<ArgumentException>(() => RuleTables.Configure([0, 1, 2, 3, 4, 5], outOfRange));
        Assert.Throws<ArgumentException>(() => RuleTables.Configure([0, 1, 2, 3, 4, 9], good));
    }
}
