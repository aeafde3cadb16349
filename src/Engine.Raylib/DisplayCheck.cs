using System.Globalization;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// Whether a window can be opened at all, judged without talking to the X server: opening and closing an X
/// connection, or unloading the X library, just before the window library starts races it into a crash. A display
/// that passes here can still refuse the window; the host then reads the window library's own error.
/// </summary>
public static class DisplayCheck
{
    public static bool Available(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        return Available(Environment.GetEnvironmentVariable("DISPLAY"), LocalSocketExists, out reason);
    }

    /// <summary>
    /// Judges a DISPLAY value: a local display (":0", "unix:0.0") needs its server's socket; a display over the network
    /// ("host:10.0") is left to the window library.
    /// </summary>
    public static bool Available(string? display, Func<int, bool> localSocketExists, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            reason = $"DISPLAY {display} has no display number";
            return false;
        }
        var host = display[..colon];
        var numberText = display[(colon + 1)..];
        var dot = numberText.IndexOf('.');
        if (dot >= 0)
            numberText = numberText[..dot];
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            reason = $"DISPLAY {display} has no display number";
            return false;
        }
        // A socket path as the host (launchd-style "/path/to/socket:0") is the socket itself.
        if (host.StartsWith('/'))
        {
            if (File.Exists(host) || Directory.Exists(host))
                return true;
            reason = $"cannot connect to display {display} (no socket {host})";
            return false;
        }
        if (host.Length > 0 && host != "unix")
            return true;
        if (localSocketExists(number))
            return true;
        reason = $"cannot connect to display {display} (no X server socket /tmp/.X11-unix/X{number})";
        return false;
    }

    /// <summary>The X server's socket in the file system, or its abstract twin that Linux servers also listen on.</summary>
    public static bool LocalSocketExists(int number)
    {
        var name = $"/tmp/.X11-unix/X{number}";
        if (File.Exists(name))
            return true;
        try
        {
            if (!File.Exists("/proc/net/unix"))
                return false;
            foreach (var line in File.ReadLines("/proc/net/unix"))
            {
                if (line.EndsWith(" @" + name, StringComparison.Ordinal))
                    return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No way to look: let the window library try.
            return true;
        }
        return false;
    }
}
