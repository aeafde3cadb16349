/*
 * Groups the window's title, sizes, frame rate and state-saving delay.
 */
namespace DiceTable;

public sealed record WindowConfig(string Title, int DesignWidth, int DesignHeight, int InitialWidth, int InitialHeight, int TargetFrameRate,
    int MinWidth, int MinHeight, float StateSaveDelaySeconds);
