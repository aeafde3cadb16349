namespace DiceTable.Engine;

/// <summary>No window at all: always focused, keeps the last title and the fullscreen switch, for headless runs.</summary>
public sealed class HeadlessWindow : IGameWindow
{
    public bool Focused { get; set; } = true;

    public (int Width, int Height) Size { get; set; } = (540, 960);

    public string Title { get; private set; } = "";

    public bool Fullscreen { get; private set; }

    public void SetTitle(string title) => Title = title;

    public void ToggleFullscreen() => Fullscreen = !Fullscreen;
}
