using System.Runtime.ExceptionServices;
using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// The window library's start-up, the longest step of a launch, begun before the game knows its window: the window is
/// made hidden, at a stand-in size, while workers read what the game needs. <see cref="RaylibHost.Open"/> then gives it
/// its title, size and place, and shows it with the first frame.
/// </summary>
public sealed class EarlyWindow : IDisposable
{
    /// <summary>The size the window is made at; the host resizes it, still hidden, before anything is drawn.</summary>
    public const int StandInWidth = 540;

    public const int StandInHeight = 960;

    private bool taken;

    private EarlyWindow(bool open, string failure, Task<FoundFont> font)
    {
        IsOpen = open;
        FailureReason = failure;
        Font = font;
    }

    public bool IsOpen { get; }

    /// <summary>Why the window could not be opened.</summary>
    public string FailureReason { get; }

    /// <summary>The font search, run beside the window's start-up.</summary>
    internal Task<FoundFont> Font { get; }

    /// <summary>
    /// Opens the hidden window on this thread, the one that will draw. The name is the program's own: the window
    /// system files the window under the title it is made with (its class), so it is not the configured title.
    /// </summary>
    public static EarlyWindow Open(string name)
    {
        RaylibTrace.Capture();
        // The display is judged on a thread of its own while this one loads the X libraries: both are mostly the
        // process's first uses of what they call. Loading them for a display that is not there costs nothing more.
        var reason = "";
        var available = false;
        ExceptionDispatchInfo? failed = null;
        var checking = new Thread(() =>
        {
            // A throw on a thread of our own would end the process; it is thrown here instead.
            try
            {
                available = DisplayCheck.Available(out reason);
            }
            catch (Exception e)
            {
                failed = ExceptionDispatchInfo.Capture(e);
            }
        })
        { Name = "display check" };
        checking.Start();
        GlStartup.LoadAhead();
        checking.Join();
        failed?.Throw();
        if (!available)
            return new EarlyWindow(false, reason, Task.FromResult(new FoundFont(null, null)));
        // Hidden until the first frame is ready to draw: a window shown at creation stays black until the game is built.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(StandInWidth, StandInHeight, name);
        // fc-match is a process of its own, which a launch's workers start while the window opens; asked for before
        // the window's start-up, this thread could wait on the thread pool starting up for it.
        var font = FontLocator.Search;
        if (!Raylib.IsWindowReady())
            return new EarlyWindow(false, RaylibTrace.LastProblem ?? "the window could not be created", font);
        return new EarlyWindow(true, "", font);
    }

    /// <summary>The host takes the window over, and closes it when it is done.</summary>
    internal void Take() => taken = true;

    /// <summary>Closes a window no host took: the game could not start after all.</summary>
    public void Dispose()
    {
        if (IsOpen && !taken)
        {
            taken = true;
            Raylib.CloseWindow();
        }
    }
}
