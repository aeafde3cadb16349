namespace DiceTable.Engine;

/// <summary>The debug log: one line per message, to a file, optionally to stderr, and to any attached sink.</summary>
public sealed class GameLog : IDisposable
{
    private readonly TextWriter? file;
    private readonly bool echo;
    private readonly TimeProvider clock;
    private readonly Lock gate = new();

    public GameLog(string? path = null, bool echoToStderr = false, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        echo = echoToStderr;
        if (path is not null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    /// <summary>Receives every line, for tests and the in-game console.</summary>
    public event Action<string>? LineWritten;

    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warn", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        lock (gate)
        {
            if (file is not null || echo)
            {
                var line = $"{clock.GetLocalNow():HH:mm:ss.fff} {level} {message}";
                file?.WriteLine(line);
                if (echo)
                    Console.Error.WriteLine(line);
            }
        }
        LineWritten?.Invoke(message);
    }

    public void Dispose() => file?.Dispose();
}
