namespace DiceTable.Shell;

/// <summary>What the game asks of the window around it.</summary>
public interface IWindowShell
{
    bool Focused { get; }

    void SetTitle(string title);
}

/// <summary>A window that is always focused and keeps the last title, for headless runs.</summary>
public sealed class HeadlessWindowShell : IWindowShell
{
    public bool Focused { get; set; } = true;

    public string Title { get; private set; } = "";

    public void SetTitle(string title) => Title = title;
}
