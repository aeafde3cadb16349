using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// Sends the window library's own messages (warnings and worse) into the game's log instead of stdout, and keeps
/// the last one, which is the best account of why a window or a device could not be opened.
/// </summary>
public static unsafe class RaylibTrace
{
    private static readonly object gate = new();
    private static GameLog? log;
    // What the window library said before there was a log: the window opens while the configuration, which says
    // where the log goes, is still being read.
    private static readonly List<(bool Error, string Text)> early = [];
    private static int capturing;

    /// <summary>The last warning or error the window library reported.</summary>
    public static string? LastProblem { get; private set; }

    /// <summary>Takes the window library's messages from now on, kept until <see cref="RouteTo"/> names the log.</summary>
    public static void Capture()
    {
        if (Interlocked.Exchange(ref capturing, 1) == 1)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static void RouteTo(GameLog target)
    {
        lock (gate)
        {
            log = target;
            foreach (var (error, text) in early)
                Write(target, error, text);
            early.Clear();
        }
        Capture();
    }

    private static void Write(GameLog target, bool error, string text)
    {
        if (error)
            target.Error($"window library: {text}");
        else
            target.Warn($"window library: {text}");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // An exception must never cross back into native code: it would end the process.
        try
        {
            if ((TraceLogLevel)level >= TraceLogLevel.Warning)
                Receive((TraceLogLevel)level >= TraceLogLevel.Error, Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception)
        {
            // Losing one diagnostic line is better than losing the game.
        }
    }

    private static void Receive(bool error, string message)
    {
        lock (gate)
        {
            if (log is not null)
                Write(log, error, message);
            else if (early.Count < 64)
                early.Add((error, message));
            LastProblem = message;
        }
    }
}

/// <summary>
/// Keeps the sound library quiet on machines with no sound card: ALSA prints every failed device probe to stderr
/// through its default error handler, and the audio backend probes dozens. A handler of ours counts them instead.
/// </summary>
public static unsafe class AlsaMessages
{
    private static IntPtr library;
    private static int suppressed;

    /// <summary>Lines ALSA wanted to print since <see cref="Silence"/>.</summary>
    public static int Suppressed => Volatile.Read(ref suppressed);

    /// <summary>Installs the quiet handler when ALSA is present; true when it did.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        if (library == IntPtr.Zero)
        {
            // Kept loaded for good: the audio backend loads the same library and must find our handler in place.
            if (!NativeLibrary.TryLoad("libasound.so.2", out library))
                return false;
        }
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return false;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnError);
        return true;
    }

    // ALSA's handler is variadic; the extra arguments are only read by a formatter, and this one reads none.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format) => Interlocked.Increment(ref suppressed);
}
