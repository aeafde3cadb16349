using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Control;

/// <summary>
/// Class-wide data that result builders are made from. Configured once at start-up from values handed in (the
/// initial base values and the checked ordering rows); nothing here reads a file on first use.
/// </summary>
public static class RuleTables
{
    public const string OrderingFileName = "ordering-table.txt";

    public static int Base1;
    public static int Base2;
    public static int Base3;
    public static int Base4;
    public static int Base5;
    public static int Base6;

    /// <summary>A face from the game's shared generator, whatever the last result.</summary>
    public static readonly Func<int[], int> RandomPredictor = _ => RunningService().Game.Random.Range(0, 6);

    public static readonly Vector2[] HiddenPositions =
    [
        new(-1000f, -1000f), new(-1000f, -1000f), new(-1000f, -1000f),
        new(-1000f, -1000f), new(-1000f, -1000f), new(-1000f, -1000f),
    ];

    public static readonly Func<int[], int> RulePredictor = Rule;

    private static int[]? defaultOrder;
    private static int[][]? orderingTable;

    /// <summary>The initial base values as they were configured; every default builder shares this one array.</summary>
    public static int[] DefaultOrder => defaultOrder ?? throw NotConfigured();

    /// <summary>Rows 1..720 at indices 0..719: each the six indices of the base values in display order.</summary>
    public static IReadOnlyList<int[]> OrderingTable => orderingTable ?? throw NotConfigured();

    /// <summary>
    /// Sets the base values to the initial ones, makes the default ordering from them and takes the ordering table.
    /// Start-up calls it once; tests call it again to start over.
    /// </summary>
    public static void Configure(IReadOnlyList<int> initialBases, IReadOnlyList<int[]> orderingRows)
    {
        if (orderingRows.Count != OrderingRows)
            throw new ArgumentException($"The ordering table must have {OrderingRows} rows, not {orderingRows.Count}.", nameof(orderingRows));
        var seen = new HashSet<int>();
        for (var i = 0; i < orderingRows.Count; i++)
        {
            if (RowProblem(orderingRows[i]) is { } problem)
                throw new ArgumentException($"Ordering row {i + 1} {problem}.", nameof(orderingRows));
            if (!seen.Add(RowKey(orderingRows[i])))
                throw new ArgumentException($"Ordering row {i + 1} repeats an earlier row.", nameof(orderingRows));
        }
        // Copies, so a caller's arrays changed later cannot reach the table.
        Install(initialBases, [.. orderingRows.Select(r => r.ToArray())]);
    }

    /// <summary>
    /// Start-up: the initial base values from the configuration, the rows from the assets folder, which the reader
    /// has checked already, line by line, into arrays of its own.
    /// </summary>
    public static void Configure(ControlConfig control, string assetsFolder)
        => Install(control.InitialBaseValues, LoadOrderingRows(Path.Combine(assetsFolder, OrderingFileName)));

    private static void Install(IReadOnlyList<int> initialBases, int[][] rows)
    {
        if (initialBases.Count != 6 || initialBases.Any(b => b is < 0 or > 5))
            throw new ArgumentException("The initial base values must be six faces 0..5.", nameof(initialBases));
        orderingTable = rows;
        SetBaseValues(initialBases);
        defaultOrder = [Base1, Base2, Base3, Base4, Base5, Base6];
    }

    public static int BaseValue(int index) => index switch
    {
        0 => Base1,
        1 => Base2,
        2 => Base3,
        3 => Base4,
        4 => Base5,
        5 => Base6,
        _ => throw new IndexOutOfRangeException($"No base value has index {index}."),
    };

    public static void SetBaseValues(IReadOnlyList<int> values)
    {
        Base1 = values[0];
        Base2 = values[1];
        Base3 = values[2];
        Base4 = values[3];
        Base5 = values[4];
        Base6 = values[5];
    }

    private const int OrderingRows = 720;

    /// <summary>
    /// Reads and checks the ordering table: exactly 720 rows, each an ordering of 0..5, none twice. Blank lines and
    /// lines starting with # are skipped. A fault names the file and its line.
    /// </summary>
    public static int[][] LoadOrderingRows(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(path, "(file)", e.Message);
        }
        var rows = new List<int[]>(OrderingRows);
        var firstLine = new Dictionary<int, int>();
        for (var n = 1; n <= lines.Length; n++)
        {
            var line = lines[n - 1].Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            var where = $"line {n}";
            if (rows.Count == OrderingRows)
                throw new ConfigException(path, where, $"is a row past the {OrderingRows}th");
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var row = new int[parts.Length];
            for (var k = 0; k < parts.Length; k++)
            {
                if (parts[k].Length != 1 || !char.IsAsciiDigit(parts[k][0]))
                    throw new ConfigException(path, where, $"\"{parts[k]}\" is not an index 0..5");
                row[k] = parts[k][0] - '0';
            }
            if (RowProblem(row) is { } problem)
                throw new ConfigException(path, where, problem);
            if (!firstLine.TryAdd(RowKey(row), n))
                throw new ConfigException(path, where, $"repeats the row on line {firstLine[RowKey(row)]}");
            rows.Add(row);
        }
        if (rows.Count != OrderingRows)
            throw new ConfigException(path, $"line {lines.Length + 1}", $"the file ends after {rows.Count} rows; it must have {OrderingRows}");
        return [.. rows];
    }

    private static string? RowProblem(int[] row)
    {
        if (row.Length != 6)
            return $"has {row.Length} indices, not 6";
        var used = 0;
        foreach (var v in row)
        {
            if (v is < 0 or > 5)
                return $"holds {v}, not an index 0..5";
            if ((used & (1 << v)) != 0)
                return $"holds {v} twice, so it is not an ordering of 0..5";
            used |= 1 << v;
        }
        return null;
    }

    private static int RowKey(int[] row) => row.Aggregate(0, (key, v) => (key * 6) + v);

    private static InvalidOperationException NotConfigured()
        => new("The rule tables are not configured; start-up calls RuleTables.Configure.");

    private static ACCSVVIP RunningService()
        => ACCSVVIP.Instance ?? throw new InvalidOperationException("The result-control service is not running.");

    private static int Rule(int[] lastResult)
    {
        var service = RunningService();
        var record = service.cheatInfo ?? throw new InvalidOperationException("The service has no control-info record.");
        int k1 = record.coefA, k2 = record.coefB, k3 = record.coefC, k4 = record.coefD, x = record.excludedFace;
        var labels = service.Labels;
        var matched = x == lastResult[0] || x == lastResult[1] || x == lastResult[2];
        if (!matched)
        {
            var result = ((k1 * lastResult[0]) + (k2 * lastResult[1]) + (k3 * lastResult[2]) + k4) % 6;
            service.Game.Log.Info($"{labels.PredictorTerms}{lastResult[0]}*{k1}+{lastResult[1]}*{k2}+{lastResult[2]}*{k3}+{k4}");
            return result;
        }
        var random = service.Game.Random;
        var count = 0;
        var face = 0;
        while (true)
        {
            var bound = random.Range(5, 20);
            if (count >= bound)
                break;
            while (count < bound)
            {
                face = random.Range(0, 6);
                count++;
            }
        }
        service.Game.Log.Info($"{labels.PredictorExcluded}{x}");
        return face;
    }
}
