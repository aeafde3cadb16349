using System.Globalization;

namespace DiceTable.Control;

// Applying a remote configuration record. The whole document is checked before anything changes, so a bad record
// (a required key missing or misspelt included) leaves the service, the rule tables and the settings store exactly
// as they were.
public sealed partial class ACCSVVIP
{
    public CheatInfo GCINFO(string text)
    {
        var json = CheatInfoJson.Parse(text);
        var v = json.values;
        var selector = DecimalInteger(v.time_expired, "values.time_expired");
        int[] bases =
        [
            DecimalInteger(v.B1, "values.B1"), DecimalInteger(v.B2, "values.B2"), DecimalInteger(v.B3, "values.B3"),
            DecimalInteger(v.B4, "values.B4"), DecimalInteger(v.B5, "values.B5"), DecimalInteger(v.B6, "values.B6"),
        ];
        var a = CoefficientAndPair(v.A, "values.A");
        var b = CoefficientAndPair(v.B, "values.B");
        var c = CoefficientAndPair(v.C, "values.C");
        var d = v.D;
        if (d.Length == 0 || !d.All(char.IsAsciiDigit))
            throw new ConfigRecordException("values.D", "must be one or more decimal digits");

        _cheatIndex = json.cheat_code;
        _IRC = json.is_rule_actived;
        _ICR = json.is_cheat_actived;
        _timexpried = selector;
        var keys = config.ConfigRecordKeys;
        Store.SetInt(keys[0], _IRC);
        Store.SetInt(keys[1], _ICR);
        Store.SetInt(keys[2], json.is_scene_actived);
        Store.SetInt(keys[3], _timexpried);
        var record = new CheatInfo
        {
            cheatCode = json.cheat_code,
            coefA = a[0] - '0',
            coefB = b[0] - '0',
            coefC = c[0] - '0',
            coefD = d[0] - '0',
            valueD = d,
        };
        pairA = a.Substring(1, 2);
        pairB = b.Substring(1, 2);
        pairC = c.Substring(1, 2);
        RuleTables.SetBaseValues(bases);
        SaveInfo(record);
        SetAR();
        return record;
    }

    public void SaveInfo(CheatInfo record)
    {
        var keys = config.ConfigRecordKeys;
        int[] values =
        [
            record.coefA, record.coefB, record.coefC, record.coefD, record.cheatCode,
            RuleTables.Base1, RuleTables.Base2, RuleTables.Base3, RuleTables.Base4, RuleTables.Base5, RuleTables.Base6,
        ];
        for (var i = 0; i < values.Length; i++)
            Store.SetInt(keys[4 + i], values[i]);
    }

    private static int DecimalInteger(string text, string field)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new ConfigRecordException(field, "must be a decimal integer that fits in 32 bits");
        return value;
    }

    private static string CoefficientAndPair(string text, string field)
    {
        if (text.Length < 3 || !text.All(char.IsAsciiDigit))
            throw new ConfigRecordException(field, "must be at least three decimal digits");
        int first = text[1] - '0', second = text[2] - '0';
        if (first > 5 || second > 5 || first == second)
            throw new ConfigRecordException(field, "characters 2 and 3 must be two different faces 0..5");
        return text;
    }
}
