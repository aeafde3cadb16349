namespace DiceTable.Desktop;

/// <summary>What a desktop session is started with; the window size, when given, overrides the saved one.</summary>
public sealed record DesktopSetup(AppConfig Config, string AssetsFolder, string SettingsPath)
{
    /// <summary>Everything shipped with the build sits in the assets folder beside the program.</summary>
    public static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Reads the shipped configuration and configures the class-wide rule tables from it; a
    /// <see cref="ConfigException"/> names the file and the field at fault.
    /// </summary>
    public static AppConfig LoadShipped(string assets)
    {
        var config = AppConfig.Load(AppConfig.PathIn(assets));
        DiceTable.Control.RuleTables.Configure(config.Control, assets);
        return config;
    }

    public int? Seed { get; init; }

    public string? ProbeUrl { get; init; }

    public bool NoProbe { get; init; }

    public bool Fullscreen { get; init; }

    public (int Width, int Height)? WindowSize { get; init; }
}
