using System.Text.Json;
using System.Text.Json.Serialization;
using DiceTable.Engine;

namespace DiceTable.Board;

/// <summary>
/// The throws of this table, kept next to the settings and capped. Every change is written through atomically; a
/// file that cannot be read is kept aside with a ".corrupt" suffix and reported, never silently dropped.
/// </summary>
public sealed class ThrowHistory
{
    private sealed record FileShape(int Version, List<ThrowRecord> Throws);

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = false };

    private readonly List<ThrowRecord> throws = [];
    private readonly string? path;

    private readonly GameLog log;

    public ThrowHistory(string? path, int cap, GameLog log)
    {
        this.path = path;
        this.log = log;
        Cap = cap;
        if (path is not null && File.Exists(path))
            Load(path, log);
    }

    public int Cap { get; }

    public IReadOnlyList<ThrowRecord> Throws => throws;

    /// <summary>Set when the file on disk was damaged: where it was kept.</summary>
    public string? DamagedCopy { get; private set; }

    /// <summary>Set while the last write failed (a full or read-only disk): why. Cleared by the next good write.</summary>
    public string? SaveProblem { get; private set; }

    public event Action? Changed;

    private void Load(string file, GameLog log)
    {
        try
        {
            var shape = JsonSerializer.Deserialize<FileShape>(File.ReadAllText(file), Json)
                ?? throw new JsonException("the file is empty");
            foreach (var t in shape.Throws)
            {
                if (t.Faces is not { Length: 3 } || t.Faces.Any(f => f is < 1 or > 6))
                    throw new JsonException("a throw does not hold three faces 1..6");
            }
            throws.AddRange(shape.Throws.TakeLast(Cap));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            throws.Clear();
            DamagedCopy = file + ".corrupt";
            File.Move(file, DamagedCopy, overwrite: true);
            log.Warn($"history {file} could not be read ({e.Message}); kept it as {DamagedCopy} and started a new one");
        }
    }

    public void Add(ThrowRecord record)
    {
        throws.Add(record);
        if (throws.Count > Cap)
            throws.RemoveRange(0, throws.Count - Cap);
        Save();
    }

    public void Clear()
    {
        throws.Clear();
        Save();
    }

    private void Save()
    {
        if (path is not null)
        {
            try
            {
                AtomicFile.Write(path, JsonSerializer.Serialize(new FileShape(1, throws), Json));
                SaveProblem = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The throws stay in memory and go out with the next write that succeeds.
                if (SaveProblem is null)
                    log.Error($"history {path} could not be saved: {e.Message}");
                SaveProblem = e.Message;
            }
        }
        Changed?.Invoke();
    }
}
