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

    /// <summary>Writes the values out; until then they may live only in memory. Never throws.</summary>
    void Save();

    /// <summary>A short line for the player about what could not be read at start; null when all was well.</summary>
    string? Notice => null;

    /// <summary>Why the last save failed; null once a save succeeds.</summary>
    string? SaveProblem => null;
}
