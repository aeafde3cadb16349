using System.Globalization;
using DiceTable.Engine;

namespace DiceTable.Control;

// Making and consulting the result builder, and the face sets drawn from the remote pairs.
public sealed partial class ACCSVVIP
{
    public void CreateBuilder()
    {
        var sum = StoredDigitSum(config.Keys.BuilderSeed);
        var orderingNumber = sum + config.Ordering.Offset + (4 * Hour());
        orderingNumber = ReduceOrderingNumber(orderingNumber, config.Ordering.Bound, config.Ordering.Step);
        Log.Info(config.Labels.OrderingNumber + orderingNumber.ToString(CultureInfo.InvariantCulture));
        builder = _cheatIndex == 5
            ? new ResultBuilder(GetPermutation(orderingNumber), RuleTables.HiddenPositions, RuleTables.RulePredictor)
            : new ResultBuilder(RuleTables.DefaultOrder, RuleTables.HiddenPositions, RuleTables.RandomPredictor);
    }

    /// <summary>
    /// Subtracts step while the number is above bound, in one step: a large offset with a small step would
    /// otherwise loop a million times.
    /// </summary>
    internal static int ReduceOrderingNumber(int number, int bound, int step)
    {
        if (number <= bound)
            return number;
        var times = ((long)number - bound - 1) / step + 1;
        return (int)(number - (times * step));
    }

    public int[] GetPermutation(int number)
    {
        RuleTables.SetBaseValues(config.OfflineBaseValues);
        if (number is < 1 or > 720)
            throw new IndexOutOfRangeException($"Ordering number {number} is outside 1..720.");
        var row = RuleTables.OrderingTable[number - 1];
        var values = new int[6];
        for (var k = 0; k < 6; k++)
            values[k] = RuleTables.BaseValue(row[k]);
        Log.Info(config.Labels.Permutation + string.Concat(values));
        return values;
    }

    public ResultBuilder? GetBuilder() => builder;

    public int IntToInt(int face) => builder is null ? face : builder.ValueAt(face);

    public int RIniToInt(int value) => builder is null ? value : builder.IndexOf(value);

    public int MakeResultWithRule(int[] lastResult)
    {
        foreach (var face in lastResult)
            Log.Info(config.Labels.RuleInput + face.ToString(CultureInfo.InvariantCulture));
        if (builder is null)
            throw new InvalidOperationException("There is no result builder yet.");
        var result = builder.Predict(lastResult);
        Log.Info(config.Labels.RuleResult + result.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    public void InitPositionForCheatBts(GameObject[] rectangles)
    {
        if (builder is null)
            throw new InvalidOperationException("There is no result builder yet.");
        for (var i = 0; i < rectangles.Length; i++)
            rectangles[i].AnchoredPosition = builder.PositionAt(i);
    }

    public void SetAR()
    {
        workA.Clear();
        workB.Clear();
        workC.Clear();
        for (var v = 0; v <= 5; v++)
        {
            workA.Add(v);
            workB.Add(v);
            workC.Add(v);
        }
        LeaveOut(pairA, workA);
        LeaveOut(pairB, workB);
        LeaveOut(pairC, workC);
        CopyInto(workA, facesA);
        CopyInto(workB, facesB);
        CopyInto(workC, facesC);
    }

    private static void LeaveOut(string pair, List<int> work)
    {
        work.Remove(int.Parse(pair.Substring(0, 1), NumberStyles.Integer, CultureInfo.InvariantCulture));
        work.Remove(int.Parse(pair.Substring(1, 1), NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    private static void CopyInto(List<int> work, int[] set)
    {
        for (var i = 0; i < work.Count; i++)
            set[i] = work[i];
    }

    public int[] MakeResultWithOutValue(int option)
    {
        if (option < config.LowestOption || option > config.HighestOption)
            throw new InvalidOperationException($"Option {option} is outside {config.LowestOption}..{config.HighestOption}.");
        var set = option == 1 ? facesA : option == 2 ? facesB : facesC;
        var result = new int[3];
        for (var i = 0; i < 3; i++)
            result[i] = set[Game.Random.Range(0, 4)];
        return result;
    }
}
