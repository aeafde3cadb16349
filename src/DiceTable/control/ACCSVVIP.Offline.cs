using System.Globalization;
using System.Text;

namespace DiceTable.Control;

// The offline generator: records, the date code and the number text from a stored digit sum and the local clock.
// The clock is read afresh at every use, in the order below; a change of hour between reads is part of the rule.
public sealed partial class ACCSVVIP
{
    public CheatInfo GCINFOFF()
    {
        var s = StoredDigitSum(config.Keys.OfflineSeed);
        var h1 = Hour();
        var h2 = Hour();
        var x = (s + h2 + 12) % 3;
        var h3 = Hour();
        var y = (s + h3 + 43) % 3;
        var h4 = Hour();
        var h5 = Hour();
        var z = (s + h1 + 32) % 3;
        if (x == y || z == x || z == y)
        {
            var h6 = Hour();
            z = (s + h6 + 13) % 2;
            var h7 = Hour();
            y = (s + h7 + 54) % 2;
        }
        var l = x == 0 && y == 0 && z == 0 ? 1 : 0;
        var d = (s + h5 + 554) % 6;
        var record = new CheatInfo
        {
            coefA = z + l,
            coefB = x + l,
            coefC = y,
            coefD = d == 0 ? 1 : d,
            excludedFace = (s + h4 + 431) % 6,
            cheatCode = config.Offline.Code,
        };
        _cheatIndex = config.Offline.Mode;
        offlineInfoReady = true;
        _IRC = 1;
        _ICR = config.Offline.SecondSwitch;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{config.Labels.OfflineRecord}{record.coefA}{record.coefB}{record.coefC}{record.coefD}{record.excludedFace}"));
        return record;
    }

    public string BuildDateCode()
    {
        var s = StoredDigitSum(config.Keys.DateCodeSeed);
        var length = dateCodeAlphabet.Length;
        // Each of the eight clock values is its own read of the clock.
        var i1 = (s + Now().Hour + Now().Day + Now().Month + Now().Year + length + 614) % length;
        var i2 = (s + Now().Hour + Now().Day + Now().Month + Now().Year + length + 124) % length;
        var code = new string([dateCodeAlphabet[i1], dateCodeAlphabet[i2]]).ToUpperInvariant();
        Log.Info(config.Labels.DigitSum + s.ToString(CultureInfo.InvariantCulture));
        return code;
    }

    public string setNumberRandom()
    {
        var sb = new StringBuilder(9);
        for (var i = 0; i < 9; i++)
            sb.Append((char)('0' + Game.Random.Range(0, 10)));
        numberText = sb.ToString();
        return numberText;
    }

    public int getNumberRandom()
    {
        var s = StoredDigitSum(config.Keys.NumberPickSeed);
        var i = (s + Hour() + 1268) % 9;
        var c = numberText[i];
        return char.IsAsciiDigit(c) ? c - '0' : 0;
    }
}
