using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;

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

    /// <summary>
    /// The window of a first run, when no size is saved yet: on a landscape monitor a 16:9 window of at most
    /// 1280x720 that fits the monitor with a margin, centred on it; on a tall one, null (the configured size).
    /// </summary>
    public static ScreenRect? FirstRun(ScreenRect monitor, AppConfig config)
    {
        if (monitor.Width <= monitor.Height)
            return null;
        var w = Math.Min(1280, monitor.Width * 9 / 10);
        var h = w * 9 / 16;
        if (h > monitor.Height * 9 / 10)
        {
            h = monitor.Height * 9 / 10;
            w = h * 16 / 9;
        }
        w = Math.Max(w, config.Window.MinWidth);
        h = Math.Max(h, Math.Min(config.Window.MinHeight, monitor.Height));
        return new ScreenRect(monitor.X + ((monitor.Width - w) / 2), monitor.Y + ((monitor.Height - h) / 2), w, h);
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
