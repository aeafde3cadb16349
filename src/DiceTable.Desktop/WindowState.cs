using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;

namespace DiceTable.Desktop;

/// <summary>The window's size, place and fullscreen state, kept across runs.</summary>
public sealed record WindowState(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public static WindowState Read(ISettingsStore store, AppConfig config)
    {
        var prefix = config.Screen.WindowKeyPrefix;
        var w = store.GetInt(prefix + "width", config.Window.InitialWidth);
        var h = store.GetInt(prefix + "height", config.Window.InitialHeight);
        int? x = store.HasKey(prefix + "x") ? store.GetInt(prefix + "x") : null;
        int? y = store.HasKey(prefix + "y") ? store.GetInt(prefix + "y") : null;
        // A size from another monitor must not open a window too small to use.
        w = Math.Clamp(w, 270, 4000);
        h = Math.Clamp(h, 480, 4000);
        return new WindowState(w, h, x, y, store.GetInt(prefix + "fullscreen") == 1);
    }

    public static void Write(ISettingsStore store, AppConfig config, RaylibHost host)
    {
        var prefix = config.Screen.WindowKeyPrefix;
        var fullscreen = host.IsFullscreen;
        store.SetInt(prefix + "fullscreen", fullscreen ? 1 : 0);
        if (fullscreen)
            return;
        var (x, y, w, h) = host.WindowRect();
        store.SetInt(prefix + "width", w);
        store.SetInt(prefix + "height", h);
        store.SetInt(prefix + "x", x);
        store.SetInt(prefix + "y", y);
    }
}
