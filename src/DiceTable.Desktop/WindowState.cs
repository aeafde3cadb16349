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

/// <summary>
/// Saves the window's state a moment after it stops changing, so a drag writes the file once and a killed game
/// still reopens where the player left it.
/// </summary>
public sealed class WindowStateSaver(ISettingsStore store, AppConfig config, GameLog log)
{
    private readonly TimeSpan delay = TimeSpan.FromSeconds(config.Window.StateSaveDelaySeconds);
    private WindowState? saved;
    private WindowState? seen;
    private TimeSpan changedAt;

    /// <summary>The state the game opened with, which needs no saving.</summary>
    public void Opened(WindowState state) => saved = seen = state;

    /// <summary>Called every frame with the window's state and the real time; saves once it has been still long enough.</summary>
    public void Observe(WindowState current, TimeSpan now)
    {
        if (current != seen)
        {
            seen = current;
            changedAt = now;
        }
        if (current != saved && now - changedAt >= delay)
            Save(current);
    }

    /// <summary>Writes the state now, changed or not (at quit).</summary>
    public void Save(WindowState current)
    {
        saved = seen = current;
        current.Write(store, config);
        try
        {
            store.Save();
        }
        catch (Exception e)
        {
            // The store keeps the values in memory; the next save tries again.
            log.Error($"window state not saved: {e.GetType().Name}: {e.Message}");
        }
    }
}
