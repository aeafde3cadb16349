using DiceTable.Engine;

namespace DiceTable.Desktop;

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
