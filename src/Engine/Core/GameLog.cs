namespace DiceTable.Engine;

/// <summary>
/// The debug log: one line per message, to a file, optionally to stderr, and to any attached sink. The file is
/// rotated by size; when it stops taking lines (a full disk) the log says so once on stderr and carries on there.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly string? path;
    private readonly GameLogOptions options;
    private readonly TimeProvider clock;
    private readonly TextWriter errorOut;
    private readonly Lock gate = new();
    private Stream? stream;
    private long size;
    private bool fellBack;

    public GameLog(string? path = null, bool echoToStderr = false, TimeProvider? clock = null)
        : this(path, new GameLogOptions { Echo = echoToStderr, Clock = clock })
    {
    }

    /// <exception cref="LogPathException">The file cannot be opened for writing.</exception>
    public GameLog(string? path, GameLogOptions options)
    {
        this.options = options;
        clock = options.Clock ?? TimeProvider.System;
        errorOut = options.ErrorOut ?? Console.Error;
        if (path is null)
            return;
        this.path = Path.GetFullPath(path);
        if (Directory.Exists(this.path))
            throw new LogPathException($"{path} is a directory");
        try
        {
            var dir = Path.GetDirectoryName(this.path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            stream = OpenFile();
            // Some files open for writing and refuse every line (a read-only mount, /proc): find out now.
            var first = System.Text.Encoding.UTF8.GetBytes(Line("info", "log opened") + "\n");
            stream.Write(first);
            stream.Flush();
            size += first.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DisposeQuietly();
            throw new LogPathException($"{path} cannot be written ({e.Message})", e);
        }
    }

    /// <summary>
    /// A log on this file; if the file cannot be opened (a full disk), a log on stderr that says so once, as one
    /// whose file stops taking lines does.
    /// </summary>
    public static GameLog OnFileOrStderr(string path, GameLogOptions options)
    {
        try
        {
            return new GameLog(path, options);
        }
        catch (LogPathException e)
        {
            var log = new GameLog(null, options) { fellBack = true };
            log.TryErrorOut($"DiceTable: the log file {e.Message}; logging to stderr from now on");
            return log;
        }
    }

    /// <summary>True once the file failed and lines go to stderr instead.</summary>
    public bool FellBack => fellBack;

    /// <summary>Receives every line, for tests and the in-game console.</summary>
    public event Action<string>? LineWritten;

    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warn", message);

    public void Error(string message) => Write("error", message);

    private Stream OpenFile()
    {
        var s = options.Open?.Invoke(path!) ?? new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        size = s.CanSeek ? s.Length : 0;
        return s;
    }

    private void Write(string level, string message)
    {
        lock (gate)
        {
            if (stream is not null || options.Echo || fellBack)
            {
                var line = Line(level, message);
                if (stream is not null)
                    ToFile(line);
                if (options.Echo || fellBack)
                    TryErrorOut(line);
            }
        }
        LineWritten?.Invoke(message);
    }

    private string Line(string level, string message) => $"{clock.GetLocalNow():HH:mm:ss.fff} {level} {message}";

    private void ToFile(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            if (options.MaxBytes > 0 && size > 0 && size + bytes.Length > options.MaxBytes)
                Rotate();
            stream!.Write(bytes);
            stream.Flush();
            size += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The game must not stop over its own diagnostics: say so once and go on on stderr.
            DisposeQuietly();
            fellBack = true;
            TryErrorOut($"DiceTable: the log file {path} stopped taking lines ({e.Message}); logging to stderr from now on");
        }
    }

    /// <summary>log.N-1 becomes log.N, ..., log becomes log.1, and a fresh log is opened.</summary>
    private void Rotate()
    {
        stream!.Dispose();
        stream = null;
        var keep = Math.Max(1, options.Files);
        if (keep == 1)
        {
            File.Delete(path!);
        }
        else
        {
            File.Delete($"{path}.{keep - 1}");
            for (var n = keep - 2; n >= 1; n--)
            {
                if (File.Exists($"{path}.{n}"))
                    File.Move($"{path}.{n}", $"{path}.{n + 1}");
            }
            File.Move(path!, $"{path}.1");
        }
        stream = OpenFile();
    }

    private void TryErrorOut(string line)
    {
        try
        {
            errorOut.WriteLine(line);
        }
        catch (IOException)
        {
            // stderr closed: nowhere left to say it.
        }
    }

    private void DisposeQuietly()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // A full disk may refuse the final flush too: those lines are lost either way.
        }
        stream = null;
    }

    public void Dispose()
    {
        lock (gate)
            DisposeQuietly();
    }
}
