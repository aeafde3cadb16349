using System.Runtime.InteropServices;
using DiceTable.Engine.RaylibBackend;

namespace DiceTable.Desktop.Tests;

/// <summary>The GL library's start-up settings follow the player's environment, and its driver is looked for where it looks.</summary>
public partial class GlStartupTests
{
    [Fact]
    public void Configure_puts_the_settings_where_the_GL_library_reads_them()
    {
        // The runtime keeps its own copy of the environment; the GL library reads the C library's.
        var settings = GlStartup.Settings(Environment.GetEnvironmentVariable);
        Assert.NotEmpty(settings);

        GlStartup.Configure();

        Assert.All(settings, s => Assert.Equal(s.Value, Marshal.PtrToStringUTF8(GetEnv(s.Name))));
    }

    [LibraryImport("libc.so.6", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [Theory]
    // Nothing set: the ten-bit configurations are left out, and the library's note that it read that is silenced.
    [InlineData(null, null, "allow_rgb10_configs=false MESA_DEBUG=silent")]
    // The player asked for the library's messages: they keep them, the note included.
    [InlineData(null, "1", "allow_rgb10_configs=false")]
    // The player chose the configurations: nothing is set, whatever they chose.
    [InlineData("true", null, "")]
    [InlineData("false", "silent", "")]
    public void Settings_leave_what_the_player_set(string? tenBit, string? messages, string expected)
    {
        var environment = new Dictionary<string, string?> { ["allow_rgb10_configs"] = tenBit, ["MESA_DEBUG"] = messages };

        var settings = GlStartup.Settings(name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, string.Join(' ', settings.Select(s => $"{s.Name}={s.Value}")));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("/opt/gl/dri", "/opt/gl/dri ")]
    [InlineData("/a::/b:", "/a /b ")]
    public void The_driver_is_looked_for_in_the_named_folders_first(string? named, string first)
    {
        var paths = GlStartup.DriverPaths(named).ToList();

        var expected = (first + "/usr/lib/x86_64-linux-gnu/dri /usr/lib64/dri /usr/lib/dri").Split(' ').Select(f => f + "/swrast_dri.so");
        Assert.Equal(expected, paths);
    }
}
