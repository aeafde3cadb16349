/*
 * Forwards each IGameWindow member to the RaylibHost it was built with and stores nothing else, so
 * reads give the host's current answer.
 */
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;

namespace DiceTable.Desktop;

/// <summary>The real window, as the game sees it.</summary>
internal sealed class HostWindow(RaylibHost host) : IGameWindow
{
    public bool Focused => host.Focused;

    public (int Width, int Height) Size => host.WindowSize();

    public void SetTitle(string title) => host.SetTitle(title);

    public void ToggleFullscreen() => host.ToggleFullscreen();
}
