using System.Reflection;
using System.Runtime.InteropServices;

namespace DiceTable.Bench;

/// <summary>Process figures read without allocating, so they can be taken inside a measured window.</summary>
internal static unsafe partial class ProcessFigures
{
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
    }

    [LibraryImport("libc.so.6", EntryPoint = "getrusage")]
    private static partial int GetRUsage(int who, RUsage* usage);

    /// <summary>User plus system CPU time of every thread of the process (the renderer's threads included), in µs.</summary>
    public static long CpuMicros()
    {
        RUsage u;
        GetRUsage(0, &u);
        return ((u.UserSeconds + u.SystemSeconds) * 1_000_000) + u.UserMicros + u.SystemMicros;
    }

    /// <summary>A field of /proc/self/status in KiB (VmHWM: peak resident set; VmRSS: resident now).</summary>
    public static long StatusKib(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        return -1;
    }
}

/// <summary>
/// The counting seam: loads the draw-counting library (seam/drawcount.c) in place of the renderer's native library,
/// for Raylib-cs and for any of the game's own imports of it. Only for the rounds that count draws.
/// </summary>
internal static unsafe partial class DrawSeam
{
    private const int RtldLazy = 0x1;
    private const int RtldGlobal = 0x100;

    public const string LibraryFile = "libdrawcount.so";

    private static IntPtr handle;

    [LibraryImport("libc.so.6", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlOpen(string file, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "dlerror")]
    private static partial IntPtr DlError();

    [LibraryImport("drawcount", EntryPoint = "drawcount_totals")]
    private static partial int Totals(double* into, int capacity);

    public static bool Active => handle != IntPtr.Zero;

    /// <summary>Must run before the first call into the renderer.</summary>
    public static void Install(string folder)
    {
        // Global, so the renderer's calls into its own exported functions reach the counters too.
        handle = DlOpen(Path.Combine(folder, LibraryFile), RtldLazy | RtldGlobal);
        if (handle == IntPtr.Zero)
            throw new InvalidOperationException($"cannot load the draw counter: {Marshal.PtrToStringUTF8(DlError())}");
        Assembly[] users = [typeof(Raylib_cs.Raylib).Assembly, typeof(Engine.RaylibBackend.RaylibHost).Assembly, typeof(DrawSeam).Assembly];
        foreach (var assembly in users)
            NativeLibrary.SetDllImportResolver(assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
        => name.Contains("raylib", StringComparison.OrdinalIgnoreCase) || name == "drawcount" ? handle : IntPtr.Zero;

    public const int Count = 14;

    /// <summary>Fills the counters' totals so far (see the enum in drawcount.c).</summary>
    public static void Read(Span<double> into)
    {
        if (!Active)
            return;
        fixed (double* p = into)
            Totals(p, into.Length);
    }

    public static readonly string[] Names =
    [
        "apiCalls", "gpuDraws", "textureSwitches", "texturedPixels", "glyphPixels", "shapePixels", "offscreenPixels",
        "blits", "blitPixels", "frames", "badBatches", "texturedQuads", "glyphs", "clears",
    ];

    /// <summary>Builds the counting library next to a link to the renderer's own; null with the reason when it cannot.</summary>
    public static string? Build(string folder, out string why)
    {
        why = "";
        var source = Path.Combine(AppContext.BaseDirectory, "seam", "drawcount.c");
        var raylib = Directory.EnumerateFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories)
            .FirstOrDefault(p => p.Contains("linux-x64", StringComparison.Ordinal) || Path.GetDirectoryName(p) == AppContext.BaseDirectory.TrimEnd('/'));
        if (raylib is null || !File.Exists(source))
        {
            why = "the renderer's library or the counter's source is missing from the build output";
            return null;
        }
        Directory.CreateDirectory(folder);
        var link = Path.Combine(folder, "libraylib.so.550");
        if (File.Exists(link) || Directory.Exists(link))
            File.Delete(link);
        File.CreateSymbolicLink(link, raylib);
        var output = Path.Combine(folder, LibraryFile);
        try
        {
            using var gcc = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("gcc",
                ["-O2", "-shared", "-fPIC", "-o", output, source, "-L" + folder, "-Wl,--no-as-needed", "-l:libraylib.so.550", "-Wl,-rpath," + folder, "-lm"])
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var err = gcc.StandardError.ReadToEnd();
            gcc.WaitForExit();
            if (gcc.ExitCode != 0)
            {
                why = "gcc failed: " + err.Trim();
                return null;
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            why = "no C compiler (" + e.Message + ")";
            return null;
        }
        return folder;
    }
}
