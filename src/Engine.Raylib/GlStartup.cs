using System.Runtime.InteropServices;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// The GL library's part of the window's start-up, made shorter. Its driver, which links a compiler (well over
/// 100 MiB of code to map and bind), is loaded on a thread of its own while the window library talks to the display;
/// and the driver is asked not to offer ten-bit colour configurations, which the window library, wanting eight bits a
/// channel, never picks but reads one by one, attribute by attribute (840 configurations against 480 on a 24-bit
/// display).
/// </summary>
public static partial class GlStartup
{
    private const int RtldLazy = 0x1;
    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;

    private const string TenBitConfigs = "allow_rgb10_configs";
    private const string DriverMessages = "MESA_DEBUG";

    // Where the GL library looks for its driver when the environment names no folder.
    private static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    // The X libraries the window library loads first thing, as it loads them.
    private static readonly string[] XLibraries =
        ["libX11.so.6", "libXxf86vm.so.1", "libXext.so.6", "libXi.so.6", "libXrandr.so.2", "libXcursor.so.1", "libXinerama.so.1", "libX11-xcb.so.1"];

    /// <summary>
    /// The settings the GL library is given through the environment, from the player's own environment: none where the
    /// player set the configurations already. The library says on stderr that it took a setting from the environment
    /// unless its messages are silenced, which in a release build is all they do.
    /// </summary>
    public static IReadOnlyList<(string Name, string Value)> Settings(Func<string, string?> environment)
    {
        if (environment(TenBitConfigs) is not null)
            return [];
        return environment(DriverMessages) is null ? [(TenBitConfigs, "false"), (DriverMessages, "silent")] : [(TenBitConfigs, "false")];
    }

    /// <summary>
    /// Gives the GL library its settings. Before the launch starts a thread of its own: the C library's environment is
    /// not safe to change while another thread reads it.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            foreach (var (name, value) in Settings(Environment.GetEnvironmentVariable))
                _ = SetEnv(name, value, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Only a head start is lost.
        }
    }

    /// <summary>The driver files, in the order the GL library looks for them.</summary>
    public static IEnumerable<string> DriverPaths(string? namedFolders)
    {
        var named = namedFolders?.Split(':', StringSplitOptions.RemoveEmptyEntries) ?? [];
        return named.Concat(DriverFolders).Select(folder => Path.Combine(folder, "swrast_dri.so"));
    }

    /// <summary>
    /// Just before the window library starts: loads the X libraries it loads first, here, then the GL libraries and
    /// the driver on a thread of its own. Loading holds a lock of the C library's, so the window library would wait on
    /// the driver's load for its X libraries were they not loaded already; it reaches the GL libraries only after
    /// talking with the display a while. Where a library is missing nothing is loaded, and the GL library finds out
    /// as before.
    /// </summary>
    public static void LoadAhead()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            foreach (var library in XLibraries)
                _ = Open(library, RtldLazy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }
        // A machine with its own vendor's GL would never use this driver: loading it would only cost memory.
        if (Directory.Exists("/proc/driver/nvidia") || Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME") is { } vendor && vendor != "mesa")
            return;
        var driverFolders = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        new Thread(() => LoadDriver(driverFolders)) { Name = "gl driver", IsBackground = true }.Start();
    }

    private static void LoadDriver(string? driverFolders)
    {
        // The flags the GL library opens them with, so its own opening finds them as they are.
        if (Open("libGLX.so.0", RtldLazy) == 0 || Open("libGLX_mesa.so.0", RtldLazy) == 0)
            return;
        foreach (var path in DriverPaths(driverFolders))
        {
            if (File.Exists(path))
            {
                _ = Open(path, RtldNow | RtldGlobal);
                return;
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint Open(string path, int flags);
}
