/*
 * Carries ten string keys as one immutable record and pairs each with its camel-case name for
 * looping.
 */
using System.Text.Json.Serialization;

namespace DiceTable;

public sealed record ControlKeys(
    string FirstStartMarker,
    string InstallCode,
    string Source,
    string Derived,
    string StatusLine,
    string LongStatusLine,
    string OfflineSeed,
    string DateCodeSeed,
    string NumberPickSeed,
    string BuilderSeed)
{
    /// <summary>
    /// Rebuilt from the properties at each read; a new key must be added here by hand too.
    /// </summary>
    [JsonIgnore]
    public IEnumerable<(string Name, string Key)> All =>
    [
        ("firstStartMarker", FirstStartMarker), ("installCode", InstallCode), ("source", Source), ("derived", Derived),
        ("statusLine", StatusLine), ("longStatusLine", LongStatusLine), ("offlineSeed", OfflineSeed),
        ("dateCodeSeed", DateCodeSeed), ("numberPickSeed", NumberPickSeed), ("builderSeed", BuilderSeed),
    ];
}
