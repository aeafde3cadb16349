namespace DiceTable.Engine;

/// <summary>What the game asks of the window around it.</summary>
public interface IGameWindow
{
    bool Focused { get; }

    /// <summary>The drawable size in pixels; the game picks its layout by its shape.</summary>
    (int Width, int Height) Size { get; }

    void SetTitle(string title);

    void ToggleFullscreen();
}
