using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DiceTable.Engine;

/// <summary>
/// Settings in one JSON object of integers and texts, written atomically (<see cref="AtomicFile"/>).
/// A damaged file loses no more than it must: every readable key is kept, every value that is neither an integer
/// nor a text is dropped and named in <see cref="Notice"/>, and the original is kept aside under a new name before
/// a clean copy replaces it. Nothing here throws at start or at a save: a save that fails is logged, the values stay
/// in memory and the next save writes them.
/// </summary>
public sealed class JsonFileSettingsStore : MemorySettingsStore, ISettingsStore
{
    private const int NamesInNotice = 4;
    private const int NameLengthInNotice = 24;

    private readonly string path;
    private readonly string target;
    private readonly GameLog log;
    private readonly KeptFile file;
    private readonly List<string> dropped = [];

    private bool damaged;
    private string? folderNotice;

    public JsonFileSettingsStore(string path, GameLog log, TimeProvider? clock = null)
    {
        this.path = path;
        this.log = log;
        target = AtomicFile.FollowLinks(path);
        file = new KeptFile(target, "settings", "settings file", log, clock ?? TimeProvider.System);
        Load();
    }

    public string FilePath => path;

    /// <summary>Keys whose stored value could not be read and was dropped at start, each named once.</summary>
    public IReadOnlyList<string> DroppedKeys => dropped;

    /// <summary>Where a damaged settings file was kept, when it was.</summary>
    public string? DamagedCopy => file.DamagedCopy;

    /// <summary>A short line for the player about what start-up could not read; null when all was well.</summary>
    public string? Notice => damaged ? Describe() : folderNotice;

    /// <summary>Why the last save failed ("settings could not be saved: ..."); null once a save succeeds.</summary>
    public string? SaveProblem => file.Problem;

    private void Load()
    {
        switch (AtomicFile.ReadAtStart(target, log, out var bytes, out var problem))
        {
            case AtomicFile.Found.Folder:
                log.Warn($"settings path {target} is a folder; settings start empty and cannot be saved until it is moved");
                folderNotice = "The settings file is a folder, so settings cannot be saved.";
                return;
            case AtomicFile.Found.Nothing:
                if (target != Path.GetFullPath(path))
                    log.Warn($"settings path {path} is a link to {target}, which does not exist; settings start empty and will be written there");
                return;
            case AtomicFile.Found.Unreadable:
                Damaged($"could not be read ({problem})", copy: false);
                return;
        }

        var duplicates = new List<string>();
        var fileError = Parse(bytes, duplicates);
        if (fileError is not null)
            Damaged($"could not be read ({fileError})", copy: false);
        else if (dropped.Count > 0 || duplicates.Count > 0)
            Damaged(duplicates.Count > 0 ? $"holds keys twice ({string.Join(", ", duplicates)}; the last value of each is kept)" : "holds values that could not be read", copy: true);
    }

    /// <summary>Reads key by key, so one bad value costs only its own key and a broken file keeps the keys before the break.</summary>
    private string? Parse(ReadOnlySpan<byte> bytes, List<string> duplicates)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        var reader = new Utf8JsonReader(bytes);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return "the top level is not an object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = ReadText(ref reader);
                reader.Read();
                if (key is null)
                {
                    reader.Skip();
                    Drop("(a name that is not text)", "the name is not valid text");
                    continue;
                }
                if (!seen.Add(key) && !duplicates.Contains(key))
                    duplicates.Add(key);
                ReadValue(key, ref reader);
            }
            // The reader checks that nothing but white space follows the object.
            while (reader.Read())
            {
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private void ReadValue(string key, ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number when reader.TryGetInt32(out var i):
                Strings.Remove(key);
                Ints[key] = i;
                dropped.Remove(key);
                return;
            case JsonTokenType.String when ReadText(ref reader) is { } text:
                Ints.Remove(key);
                Strings[key] = text;
                dropped.Remove(key);
                return;
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reader.Skip();
                Drop(key, reader.TokenType == JsonTokenType.EndObject ? "an object" : "a list");
                return;
            default:
                Drop(key, reader.TokenType switch
                {
                    JsonTokenType.Number => "a number that is not a 32-bit integer",
                    JsonTokenType.String => "a text that is not valid",
                    JsonTokenType.True or JsonTokenType.False => "true or false",
                    _ => "null",
                });
                return;
        }
    }

    private static string? ReadText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate or bad UTF-8 inside the quotes.
            return null;
        }
    }

    private void Drop(string key, string what)
    {
        Ints.Remove(key);
        Strings.Remove(key);
        log.Warn($"settings file {target}: the value of '{key}' is {what}, neither an integer nor a text; dropped");
        if (!dropped.Contains(key))
            dropped.Add(key);
    }

    private void Damaged(string why, bool copy)
    {
        log.Warn($"settings file {target} {why}; kept {Ints.Count + Strings.Count} readable keys");
        damaged = true;
        // A damaged original still in place is kept aside before anything overwrites it, then a clean copy is
        // written at once, so the next start does not report the same damage again.
        file.Damaged(copy);
        if (file.KeepAside() && (copy || Ints.Count + Strings.Count > 0))
            Save();
    }

    private string Describe()
    {
        var text = new StringBuilder();
        if (dropped.Count > 0)
        {
            var names = dropped.Take(NamesInNotice).Select(Short);
            var more = dropped.Count > NamesInNotice ? $" and {dropped.Count - NamesInNotice} more" : "";
            text.Append($"Unreadable settings were reset: {string.Join(", ", names)}{more}.");
        }
        else if (Ints.Count + Strings.Count == 0)
        {
            text.Append("The settings file could not be read; settings start afresh.");
        }
        else
        {
            text.Append("The settings file was damaged; what could be read is kept.");
        }
        text.Append(DamagedCopy is null
            ? " The damaged file could not be kept aside, so changes are not saved yet."
            : $" The old file is kept as {Path.GetFileName(DamagedCopy)}.");
        return text.ToString();
    }

    private static string Short(string key)
    {
        var clean = new string([.. key.Select(c => char.IsControl(c) ? '?' : c)]);
        return clean.Length <= NameLengthInNotice ? clean : clean[..(NameLengthInNotice - 1)] + "\u2026";
    }

    // One instance, so its metadata is built once and not at every save.
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public override void Save()
    {
        base.Save();
        if (!file.KeepAside())
            return;
        var root = new JsonObject();
        foreach (var key in Keys.Order(StringComparer.Ordinal))
            root[key] = Ints.TryGetValue(key, out var i) ? JsonValue.Create(i) : JsonValue.Create(Strings[key]);
        file.Write(root.ToJsonString(Indented));
    }
}
