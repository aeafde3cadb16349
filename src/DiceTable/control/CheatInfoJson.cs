using System.Text;
using System.Text.Json;

namespace DiceTable.Control;

/// <summary>
/// The remote configuration record, mapped field by field from JSON keys spelled exactly as the fields. Every key
/// but <c>random</c> is required; a key missing, spelled in another case or given twice, a value of the wrong JSON
/// kind and a text that is not valid UTF-16 are each a <see cref="ConfigRecordException"/> naming the field.
/// Keys the record does not know are ignored.
/// </summary>
public sealed class CheatInfoJson
{
    public int cheat_code;
    public int is_rule_actived;
    public int is_cheat_actived;
    public int is_scene_actived;
    public string? random;
    public Values values = new();

    public sealed class Values
    {
        public string B6 = "";
        public string B1 = "";
        public string B5 = "";
        public string B4 = "";
        public string B2 = "";
        public string B3 = "";
        public string time_expired = "";
        public string A = "";
        public string B = "";
        public string C = "";
        public string D = "";
    }

    private static readonly string[] TopKeys = ["cheat_code", "is_rule_actived", "is_cheat_actived", "is_scene_actived", "random", "values"];

    private static readonly string[] ValueKeys = ["B6", "B1", "B5", "B4", "B2", "B3", "time_expired", "A", "B", "C", "D"];

    /// <summary>
    /// Parses a record. Problems are reported in a fixed order: the text itself, the <c>values</c> object, the
    /// integer keys, then the keys of <c>values</c> in their declared order. Missing keys and bad texts are named
    /// by their dotted key (<c>values.A</c>); values of the wrong JSON kind by their JSON path (<c>$.values.A</c>).
    /// </summary>
    public static CheatInfoJson Parse(string text)
    {
        var utf8 = ToUtf8(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8);
        }
        catch (JsonException e)
        {
            throw new ConfigRecordException("$", $"is not a JSON document (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ConfigRecordException("$", "must be a JSON object");
            var top = Known(root, "", TopKeys);
            if (!top.TryGetValue("values", out var valuesElement))
                throw new ConfigRecordException("values", "is missing");
            if (valuesElement.ValueKind != JsonValueKind.Object)
                throw new ConfigRecordException("$.values", "must be a JSON object");
            var record = new CheatInfoJson
            {
                cheat_code = Integer(top, "cheat_code"),
                is_rule_actived = Integer(top, "is_rule_actived"),
                is_cheat_actived = Integer(top, "is_cheat_actived"),
                is_scene_actived = Integer(top, "is_scene_actived"),
                random = top.TryGetValue("random", out var r) && r.ValueKind != JsonValueKind.Null ? Text(r, "random") : null,
            };
            var v = Known(valuesElement, "values.", ValueKeys);
            record.values = new Values
            {
                B6 = RequiredText(v, "values.", "B6"),
                B1 = RequiredText(v, "values.", "B1"),
                B5 = RequiredText(v, "values.", "B5"),
                B4 = RequiredText(v, "values.", "B4"),
                B2 = RequiredText(v, "values.", "B2"),
                B3 = RequiredText(v, "values.", "B3"),
                time_expired = RequiredText(v, "values.", "time_expired"),
                A = RequiredText(v, "values.", "A"),
                B = RequiredText(v, "values.", "B"),
                C = RequiredText(v, "values.", "C"),
                D = RequiredText(v, "values.", "D"),
            };
            return record;
        }
    }

    /// <summary>The known keys of an object; a known key given twice, or in another case, is an error.</summary>
    private static Dictionary<string, JsonElement> Known(JsonElement obj, string prefix, string[] keys)
    {
        var found = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            string name;
            try
            {
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                throw new ConfigRecordException(prefix + "(key)", "a key is not valid text (a lone surrogate)");
            }
            if (Array.IndexOf(keys, name) >= 0)
            {
                if (!found.TryAdd(name, property.Value))
                    throw new ConfigRecordException(prefix + name, "is given twice");
                continue;
            }
            var meant = keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
            if (meant is not null)
                throw new ConfigRecordException(prefix + meant, $"is spelled \"{name}\"; keys are spelled exactly");
        }
        return found;
    }

    private static int Integer(Dictionary<string, JsonElement> found, string key)
    {
        if (!found.TryGetValue(key, out var e))
            throw new ConfigRecordException(key, "is missing");
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var value))
            throw new ConfigRecordException("$." + key, "must be a whole number that fits in 32 bits");
        return value;
    }

    private static string RequiredText(Dictionary<string, JsonElement> found, string prefix, string key)
    {
        if (!found.TryGetValue(key, out var e))
            throw new ConfigRecordException(prefix + key, "is missing");
        return Text(e, prefix + key);
    }

    private static string Text(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.String)
            throw new ConfigRecordException("$." + field, "must be a JSON string");
        try
        {
            return e.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new ConfigRecordException(field, "is not valid text (a lone surrogate)");
        }
    }

    /// <summary>The text as UTF-8; a lone surrogate, which has no UTF-8 form, is reported with the field it sits in.</summary>
    private static byte[] ToUtf8(string text)
    {
        var lone = LoneSurrogate(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        if (lone < 0)
            return bytes;
        // The encoder put a three-byte replacement where the surrogate was; find the token that holds that byte.
        var offset = Encoding.UTF8.GetByteCount(text.AsSpan(0, lone));
        throw new ConfigRecordException(FieldAt(bytes, offset), "is not valid text (a lone surrogate)");
    }

    private static int LoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return i;
        }
        return -1;
    }

    /// <summary>The dotted name of the value or key whose token covers <paramref name="offset"/>; "$" when none does.</summary>
    private static string FieldAt(byte[] utf8, int offset)
    {
        var path = new List<string>();
        var pendingName = (string?)null;
        var reader = new Utf8JsonReader(utf8);
        try
        {
            while (reader.Read())
            {
                var start = (int)reader.TokenStartIndex;
                var end = reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName
                    ? start + reader.ValueSpan.Length + 2
                    : start + reader.ValueSpan.Length;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        if (offset >= start && offset < end)
                            return string.Join('.', [.. path, "(key)"]);
                        pendingName = reader.ValueIsEscaped ? "(key)" : Encoding.UTF8.GetString(reader.ValueSpan);
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        if (reader.CurrentDepth > 0)
                            path.Add(pendingName ?? "[]");
                        pendingName = null;
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        if (reader.CurrentDepth > 0)
                            path.RemoveAt(path.Count - 1);
                        break;
                    default:
                        if (offset >= start && offset < end)
                        {
                            List<string> field = [.. path];
                            if (pendingName is not null)
                                field.Add(pendingName);
                            return field.Count == 0 ? "$" : string.Join('.', field);
                        }
                        pendingName = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
        }
        return "$";
    }
}
