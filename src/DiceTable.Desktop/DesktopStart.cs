using System.Reflection;
using DiceTable.Art;
using DiceTable.Engine.RaylibBackend;

namespace DiceTable.Desktop;

/// <summary>
/// The first steps of a launch, side by side: workers read the shipped configuration, then paint the pictures and
/// make the sounds, while this thread opens the hidden window, the longest step and the one that must run here.
/// The program and the benchmark both start this way.
/// </summary>
public sealed class DesktopStart : IDisposable
{
    private readonly Task<AppConfig> reading;
    private readonly Task<Pictures> painting;

    private DesktopStart(Task<AppConfig> reading, Task<Pictures> painting, EarlyWindow window)
    {
        this.reading = reading;
        this.painting = painting;
        Window = window;
    }

    public static DesktopStart Begin(string assets)
    {
        var reading = Task.Run(() => DesktopSetup.LoadShipped(assets));
        var painting = Task.Run(async () =>
        {
            var config = await reading.ConfigureAwait(false);
            return new Pictures(config.Window.DesignWidth, config.Window.DesignHeight);
        });
        _ = Task.Run(Sounds.Prepare);
        var name = Assembly.GetEntryAssembly()?.GetName().Name ?? "dice-table";
        return new DesktopStart(reading, painting, EarlyWindow.Open(name));
    }

    /// <summary>The shipped configuration; a <see cref="ConfigException"/> names the file and the field at fault.</summary>
    public AppConfig Config => reading.GetAwaiter().GetResult();

    /// <summary>The pictures at the configured design size, once the configuration has been read.</summary>
    public Pictures Pictures => painting.GetAwaiter().GetResult();

    public EarlyWindow Window { get; }

    /// <summary>Closes the window when no session took it over.</summary>
    public void Dispose() => Window.Dispose();
}
