namespace DiceTable.Engine;

/// <summary>How the log file is kept.</summary>
public sealed record GameLogOptions
{
    /// <summary>The file grows to about this size before it is rotated; 0 never rotates.</summary>
    public long MaxBytes { get; init; }

    /// <summary>How many files are kept, the live one included (log, log.1, log.2 for 3).</summary>
    public int Files { get; init; } = 1;

    /// <summary>Also write every line to <see cref="ErrorOut"/>.</summary>
    public bool Echo { get; init; }

    public TimeProvider? Clock { get; init; }

    /// <summary>Where echoed lines and the fallback go; stderr unless a test says otherwise.</summary>
    public TextWriter? ErrorOut { get; init; }

    /// <summary>Opens the log file for appending; a test can hand out a stream that fails.</summary>
    public Func<string, Stream>? Open { get; init; }
}
