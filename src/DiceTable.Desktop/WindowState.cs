using DiceTable.Engine;

namespace DiceTable.Desktop;

/// <summary>The window's size, place and fullscreen state, kept across runs.</summary>
public readonly record struct WindowState(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    // Past any real monitor; only a damaged settings file asks for more.
    private const int MaxSide = 4000;

    public static WindowState Read(ISettingsStore store, AppConfig config)
    {
        var prefix = config.Screen.WindowKeyPrefix;
        var w = store.GetInt(prefix + "width", config.Window.InitialWidth);
        var h = store.GetInt(prefix + "height", config.Window.InitialHeight);
        int? x = store.HasKey(prefix + "x") ? store.GetInt(prefix + "x") : null;
        int? y = store.HasKey(prefix + "y") ? store.GetInt(prefix + "y") : null;
        // The same floor as the live window's, so a saved size never opens a window too small to read.
        w = Math.Clamp(w, config.Window.MinWidth, MaxSide);
        h = Math.Clamp(h, config.Window.MinHeight, MaxSide);
        return new WindowState(w, h, x, y, store.GetInt(prefix + "fullscreen") == 1);
    }

    /// <summary>Writes the state; in fullscreen only the flag, so the windowed size and place survive it.</summary>
    public void Write(ISettingsStore store, AppConfig config)
    {
        var prefix = config.Screen.WindowKeyPrefix;
        store.SetInt(prefix + "fullscreen", Fullscreen ? 1 : 0);
        if (Fullscreen)
            return;
        store.SetInt(prefix + "width", Width);
        store.SetInt(prefix + "height", Height);
        if (X is { } x && Y is { } y)
        {
            store.SetInt(prefix + "x", x);
            store.SetInt(prefix + "y", y);
        }
    }
}
