using DiceTable.Engine;

namespace DiceTable.Layout;

/// <summary>Keeps the layout in step with the window's shape, and the game's design space with the layout.</summary>
public sealed class LayoutWatcher(LayoutService layouts) : Component
{
    protected override void Update(in GameTime time)
    {
        var (w, h) = Game.Window.Size;
        if (w <= 0 || h <= 0)
            return;
        if (layouts.Fit(w, h))
            Game.Log.Info($"layout: {layouts.Current.Name} for a {w}x{h} window");
        Game.DesignSize = layouts.Current.Design;
    }
}
