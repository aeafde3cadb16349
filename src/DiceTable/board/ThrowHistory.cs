using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using DiceTable.Engine;

namespace DiceTable.Board;

/// <summary>
/// The throws of this table, kept next to the settings and capped. Every change is written through atomically. A
/// file that is not a valid history is kept aside under a new name and reported, never silently dropped; its valid
/// throws are kept. A save that fails never ends the game: the throws stay in memory, <see cref="SaveProblem"/> says
/// why, and the next change writes them all.
/// </summary>
public sealed partial class ThrowHistory
{
    private const int FileVersion = 1;

    private sealed record FileShape(int Version, List<ThrowRecord> Throws);

    /// <summary>
    /// The writer of the file, made at build time: serialising by reflection compiles dozens of methods and builds
    /// its metadata at the first throw, megabytes that stay for the session.
    /// </summary>
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = false)]
    [JsonSerializable(typeof(FileShape))]
    private sealed partial class HistoryJson : JsonSerializerContext;

    private readonly List<ThrowRecord> throws = [];
    private readonly string? path;
    private readonly GameLog log;
    private readonly KeptFile? file;

    public ThrowHistory(string? path, int cap, GameLog log, TimeProvider? clock = null)
    {
        this.log = log;
        Cap = cap;
        if (path is null)
            return;
        this.path = AtomicFile.FollowLinks(path);
        file = new KeptFile(this.path, "history", "history", log, clock ?? TimeProvider.System);
        Load(this.path);
    }

    public int Cap { get; }

    /// <summary>
    /// Runs a write away from the thread that changed the throws (<c>Task.Run</c>, say); null writes there. The file
    /// is flushed to the disk at each write, which on a busy disk takes milliseconds, and the throw that makes a write
    /// is the open, the busiest frame of the table. Writes handed off while one runs are made once, with the newest
    /// throws.
    /// </summary>
    public Func<Action, Task>? WriteBehind { get; init; }

    private readonly Lock writes = new();
    private string? waiting;
    private bool draining;
    private Task writing = Task.CompletedTask;

    /// <summary>The file the throws are kept in; null when they live in memory only.</summary>
    public string? FilePath => path;

    public IReadOnlyList<ThrowRecord> Throws => throws;

    /// <summary>Set when the file on disk was damaged: where it was kept.</summary>
    public string? DamagedCopy => file?.DamagedCopy;

    /// <summary>Why the throws could not be written ("history could not be saved: ..."); null once a save succeeds.</summary>
    public string? SaveProblem => file?.Problem;

    public event Action? Changed;

    private void Load(string path)
    {
        switch (AtomicFile.ReadAtStart(path, log, out var bytes, out var problem))
        {
            case AtomicFile.Found.Folder:
                log.Warn($"history path {path} is a folder; throws are kept in memory only until it is moved");
                file!.Blocked($"{Path.GetFileName(path)} is a folder");
                return;
            case AtomicFile.Found.Nothing:
                return;
            case AtomicFile.Found.Unreadable:
                Damaged(path, $"could not be read ({problem})", copy: false);
                return;
        }

        var kept = new List<ThrowRecord>();
        var bad = 0;
        var fileError = Parse(bytes, kept, ref bad);
        if (fileError is not null)
        {
            Damaged(path, $"is not a history ({fileError})", copy: false);
            return;
        }
        throws.AddRange(kept.TakeLast(Cap));
        if (bad > 0)
        {
            Damaged(path, $"holds {bad} throws that are not valid; kept the {kept.Count} valid ones", copy: true);
            // A clean copy at once, so the next start does not report the same damage again.
            if (!file!.AsidePending)
                Write();
        }
    }

    private static string? Parse(byte[] bytes, List<ThrowRecord> kept, ref int bad)
    {
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(start), new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "the top level is not an object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != FileVersion)
                return $"the version is not {FileVersion}";
            if (!root.TryGetProperty("throws", out var list) || list.ValueKind != JsonValueKind.Array)
                return "there is no list of throws";
            foreach (var item in list.EnumerateArray())
            {
                if (ReadThrow(item) is { } record)
                    kept.Add(record);
                else
                    bad++;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    /// <summary>A throw as written by <see cref="Write"/>: a time, three faces 1..6 and the marker, nothing missing.</summary>
    private static ThrowRecord? ReadThrow(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object)
            return null;
        if (!item.TryGetProperty("at", out var at) || at.ValueKind != JsonValueKind.String || !at.TryGetDateTimeOffset(out var when))
            return null;
        if (!item.TryGetProperty("big", out var big) || big.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return null;
        if (!item.TryGetProperty("faces", out var faces) || Pips(faces) is not { } pips)
            return null;
        // The rolled faces came later; a file written before them has none, and a null stands for none too.
        int[]? rolled = null;
        if (item.TryGetProperty("rolled", out var r) && r.ValueKind != JsonValueKind.Null && (rolled = Pips(r)) is null)
            return null;
        return new ThrowRecord(when, pips, big.ValueKind == JsonValueKind.True, rolled);
    }

    /// <summary>Three faces 1..6, or null.</summary>
    private static int[]? Pips(JsonElement faces)
    {
        if (faces.ValueKind != JsonValueKind.Array || faces.GetArrayLength() != 3)
            return null;
        var pips = new int[3];
        var k = 0;
        foreach (var face in faces.EnumerateArray())
        {
            if (face.ValueKind != JsonValueKind.Number || !face.TryGetInt32(out var f) || f is < 1 or > 6)
                return null;
            pips[k++] = f;
        }
        return pips;
    }

    private void Damaged(string file, string why, bool copy)
    {
        log.Warn($"history {file} {why}");
        this.file!.Damaged(copy);
        this.file.KeepAside();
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

    /// <summary>
    /// At quit: a save that failed earlier is tried once more, and throws that still cannot be written are said to
    /// be lost, not left to vanish in silence.
    /// </summary>
    public void SaveAtQuit()
    {
        Flush();
        if (file?.Problem is null)
            return;
        if (file.KeepAside())
            Write();
        if (file.Problem is { } still)
            log.Warn($"{still}; the {throws.Count} throws in memory are lost at quit");
    }

    /// <summary>Waits until the writes handed off so far are made; their problem, if any, is then in <see cref="SaveProblem"/>.</summary>
    public void Flush()
    {
        Task pending;
        lock (writes)
            pending = writing;
        pending.GetAwaiter().GetResult();
    }

    private void Save()
    {
        if (file is not null && file.KeepAside())
        {
            if (WriteBehind is { } behind)
                Hand(Text(), behind);
            else
                Write();
        }
        Changed?.Invoke();
    }

    // The text is made here, on the thread that owns the throws; only the file is written behind.
    private string Text() => JsonSerializer.Serialize(new FileShape(FileVersion, throws), HistoryJson.Default.FileShape);

    private void Write() => file!.Write(Text());

    private void Hand(string text, Func<Action, Task> behind)
    {
        lock (writes)
        {
            waiting = text;
            if (draining)
                return;
            draining = true;
        }
        // Outside the lock: a runner may run the write at once, on this thread.
        var started = behind(Drain);
        lock (writes)
            writing = started;
    }

    /// <summary>Writes the newest text handed off until none waits.</summary>
    private void Drain()
    {
        while (true)
        {
            string text;
            lock (writes)
            {
                if (waiting is null)
                {
                    draining = false;
                    return;
                }
                text = waiting;
                waiting = null;
            }
            try
            {
                file!.Write(text);
            }
            catch (Exception e)
            {
                // Not a file problem (those are kept in SaveProblem): the next change tries again.
                lock (writes)
                    draining = false;
                log.Error($"history not written: {e.GetType().Name}: {e.Message}");
                return;
            }
        }
    }
}
