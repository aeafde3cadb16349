using System.Text.Json;
using System.Text.Json.Nodes;

namespace DiceTable.Engine;

/// <summary>A persistent key-value store of integers and texts.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes the values out; until then they may live only in memory.</summary>
    void Save();
}

public class MemorySettingsStore : ISettingsStore
{
    protected Dictionary<string, int> Ints { get; } = [];

    protected Dictionary<string, string> Strings { get; } = [];

    public int SaveCount { get; private set; }

    /// <summary>Every write in order, for tests: (key, value as text).</summary>
    public List<(string Key, string Value)> Writes { get; } = [];

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Strings.Remove(key);
        Ints[key] = value;
        Writes.Add((key, value.ToString()));
    }

    public void SetString(string key, string value)
    {
        Ints.Remove(key);
        Strings[key] = value;
        Writes.Add((key, value));
    }

    public void DeleteKey(string key)
    {
        Ints.Remove(key);
        Strings.Remove(key);
    }

    public virtual void Save() => SaveCount++;
}

/// <summary>
/// Settings in one JSON file. A write goes to a temporary file that is flushed to disk and then renamed over the old
/// one, so a kill at any moment leaves the old or the new file. A file that does not parse is moved aside with a
/// ".corrupt" suffix and the store starts empty.
/// </summary>
public sealed class JsonFileSettingsStore : MemorySettingsStore
{
    private readonly string path;

    public JsonFileSettingsStore(string path, GameLog log)
    {
        this.path = path;
        Load(log);
    }

    public string FilePath => path;

    private void Load(GameLog log)
    {
        if (!File.Exists(path))
            return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is JsonValue v && v.TryGetValue<int>(out var i))
                    Ints[key] = i;
                else if (node is JsonValue s && s.TryGetValue<string>(out var text))
                    Strings[key] = text;
                else
                    throw new JsonException($"the value of '{key}' is neither an integer nor a text");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Ints.Clear();
            Strings.Clear();
            var aside = path + ".corrupt";
            File.Move(path, aside, overwrite: true);
            log.Warn($"settings file {path} could not be read ({e.Message}); kept it as {aside} and started with empty settings");
        }
    }

    public override void Save()
    {
        base.Save();
        var root = new JsonObject();
        foreach (var key in Ints.Keys.Concat(Strings.Keys).Order(StringComparer.Ordinal))
            root[key] = Ints.TryGetValue(key, out var i) ? JsonValue.Create(i) : JsonValue.Create(Strings[key]);
        AtomicFile.Write(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}

public static class AtomicFile
{
    /// <summary>Writes through a flushed temporary file and a rename, never leaving a torn file.</summary>
    public static void Write(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }
}
