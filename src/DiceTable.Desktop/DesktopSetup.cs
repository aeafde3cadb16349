namespace DiceTable.Desktop;

/// <summary>What a desktop session is started with; the window size, when given, overrides the saved one.</summary>
public sealed record DesktopSetup(AppConfig Config, string AssetsFolder, string SettingsPath)
{
    public int? Seed { get; init; }

    public string? ProbeUrl { get; init; }

    public bool NoProbe { get; init; }

    public bool Fullscreen { get; init; }

    public (int Width, int Height)? WindowSize { get; init; }
}
