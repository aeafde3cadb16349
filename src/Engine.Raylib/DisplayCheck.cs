using System.Globalization;
using System.Net.Sockets;
using System.Text;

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
        return Available(Environment.GetEnvironmentVariable("DISPLAY"), LocalServerListens, RemoteServerAnswers, out reason);
    }

    /// <summary>
    /// Judges a DISPLAY value: a local display (":0", "unix:0.0") needs its server's socket; a display over the network
    /// ("host:10.0") needs its server's port to take a connection. The window library cannot be left to find out: it
    /// crashes when it cannot reach the display.
    /// </summary>
    public static bool Available(string? display, Func<int, bool> localServerListens, Func<string, int, bool> remoteServerAnswers, out string reason)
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
        {
            if (remoteServerAnswers(host.Trim('[', ']'), 6000 + number))
                return true;
            reason = $"cannot connect to display {display} (nothing answers on {host} port {6000 + number})";
            return false;
        }
        if (localServerListens(number))
            return true;
        reason = $"cannot connect to display {display} (no X server listening on /tmp/.X11-unix/X{number})";
        return false;
    }

    /// <summary>
    /// Whether an X server listens on display n, read from the kernel's socket table (no connection is made). A socket
    /// file that the table does not list (a server in another network namespace, or one that died) gets one plain
    /// connection to tell the two apart.
    /// </summary>
    public static bool LocalServerListens(int number)
    {
        var name = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        try
        {
            // Read as bytes: decoding the table as text costs more at launch, the first decoding in the process,
            // than reading it.
            if (File.Exists("/proc/net/unix") && Lists(File.ReadAllBytes("/proc/net/unix"), name))
                return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No table to read: the file and a connection decide.
        }
        return File.Exists(name) && Connects(new UnixDomainSocketEndPoint(name));
    }

    /// <summary>
    /// Whether the kernel's socket table (the text of /proc/net/unix) lists a socket of this path, or its abstract
    /// twin, that accepts connections (flags 00010000).
    /// </summary>
    public static bool Lists(ReadOnlySpan<byte> table, string path)
    {
        while (!table.IsEmpty)
        {
            var end = table.IndexOf((byte)'\n');
            var line = end < 0 ? table : table[..end];
            table = end < 0 ? default : table[(end + 1)..];
            var socket = Field(line, 7);
            if (Ascii.Equals(Field(line, 3), "00010000") && (Ascii.Equals(socket, path) || (socket.Length > 0 && socket[0] == '@' && Ascii.Equals(socket[1..], path))))
                return true;
        }
        return false;
    }

    /// <summary>The field of a line at this index, fields being parted by one or more spaces; empty past the last.</summary>
    private static ReadOnlySpan<byte> Field(ReadOnlySpan<byte> line, int index)
    {
        for (var i = 0; ; i++)
        {
            line = line.TrimStart((byte)' ');
            if (line.IsEmpty)
                return default;
            var length = line.IndexOf((byte)' ');
            if (length < 0)
                length = line.Length;
            if (i == index)
                return line[..length];
            line = line[length..];
        }
    }

    /// <summary>Whether a display server over the network takes a connection within two seconds.</summary>
    public static bool RemoteServerAnswers(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(System.Net.EndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
