/*
 * Keeps settings in two dictionaries, one for integers and one for texts. The setters and
 * DeleteKey work on both, so a key set through them sits in one only. A read falls back to the
 * caller's default, even when the key holds the other type.
 */
namespace DiceTable.Engine;

public class MemorySettingsStore : ISettingsStore
{
    protected Dictionary<string, int> Ints { get; } = [];

    protected Dictionary<string, string> Strings { get; } = [];

    public int SaveCount { get; private set; }

    /// <summary>Every write in order, for tests: (key, value as text).</summary>
    public List<(string Key, string Value)> Writes { get; } = [];

    /// <summary>Every key held, integers first.</summary>
    public IEnumerable<string> Keys => Ints.Keys.Concat(Strings.Keys);

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // Without this, a key that changed from text to integer would appear twice in Keys and
        // still answer GetString with its old text.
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

    /// <summary>
    /// Only counts calls here; an override does the actual writing.
    /// </summary>
    public virtual void Save() => SaveCount++;
}
