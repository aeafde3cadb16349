using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Control;

/// <summary>Class-wide data that result builders are made from. Initialised once, on first use.</summary>
public static class RuleTables
{
    public static int Base1 = AppConfig.Current.Control.InitialBaseValues[0];
    public static int Base2 = AppConfig.Current.Control.InitialBaseValues[1];
    public static int Base3 = AppConfig.Current.Control.InitialBaseValues[2];
    public static int Base4 = AppConfig.Current.Control.InitialBaseValues[3];
    public static int Base5 = AppConfig.Current.Control.InitialBaseValues[4];
    public static int Base6 = AppConfig.Current.Control.InitialBaseValues[5];

    public static readonly Func<int[], int> RandomPredictor = _ => GameRandom.Shared.Range(0, 6);

    public static readonly Vector2[] HiddenPositions =
    [
        new(-1000f, -1000f), new(-1000f, -1000f), new(-1000f, -1000f),
        new(-1000f, -1000f), new(-1000f, -1000f), new(-1000f, -1000f),
    ];

    public static readonly Func<int[], int> RulePredictor = Rule;

    public static readonly int[] DefaultOrder = [Base1, Base2, Base3, Base4, Base5, Base6];

    /// <summary>Rows 1..720 at indices 0..719: each the six indices of the base values in display order.</summary>
    public static readonly IReadOnlyList<int[]> OrderingTable = LoadOrderingTable(Path.Combine(AppConfig.AssetsFolder, "ordering-table.txt"));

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

    internal static int[][] LoadOrderingTable(string path)
    {
        var rows = File.ReadLines(path)
            .Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray())
            .ToArray();
        if (rows.Length != 720 || rows.Any(r => r.Length != 6 || r.Order().Where((v, i) => v != i).Any()))
            throw new InvalidDataException($"{path}: must hold 720 rows, each an ordering of 0..5");
        return rows;
    }

    private static int Rule(int[] lastResult)
    {
        var service = ACCSVVIP.Instance ?? throw new InvalidOperationException("The result-control service is not running.");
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
        var random = GameRandom.Shared;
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
