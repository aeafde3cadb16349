using System.Text.Json;

namespace DiceTable.Control;

/// <summary>The remote configuration record, mapped field by field from JSON keys spelled as the fields.</summary>
public sealed class CheatInfoJson
{
    public int cheat_code;
    public int is_rule_actived;
    public int is_cheat_actived;
    public int is_scene_actived;
    public string? random;
    public Values? values;

    public sealed class Values
    {
        public string? B6;
        public string? B1;
        public string? B5;
        public string? B4;
        public string? B2;
        public string? B3;
        public string? time_expired;
        public string? A;
        public string? B;
        public string? C;
        public string? D;
    }

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>Parses a record; a text that is not a JSON object of this shape fails naming the offending key.</summary>
    public static CheatInfoJson Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<CheatInfoJson>(text, Options)
                ?? throw new ConfigRecordException("$", "the record is empty");
        }
        catch (JsonException e)
        {
            throw new ConfigRecordException(e.Path is { Length: > 0 } p ? p : "$", "is not valid JSON of the record's shape");
        }
    }
}

/// <summary>A configuration record that cannot be applied; names the field at fault.</summary>
public sealed class ConfigRecordException(string field, string problem) : FormatException($"{field}: {problem}")
{
    public string Field { get; } = field;
}
