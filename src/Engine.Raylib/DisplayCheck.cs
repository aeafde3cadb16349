using System.Runtime.InteropServices;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when it cannot reach a display,
/// so on Linux the X server is asked first.
/// </summary>
public static class DisplayCheck
{
    private delegate IntPtr XOpenDisplay(IntPtr name);

    private delegate int XCloseDisplay(IntPtr display);

    public static bool Available(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return true;
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"cannot connect to display {Environment.GetEnvironmentVariable("DISPLAY")}";
                return false;
            }
            close(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
