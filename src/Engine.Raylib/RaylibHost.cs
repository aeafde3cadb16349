using System.Diagnostics;
using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// The window: opens it, samples input once per frame into the game's snapshot, runs <see cref="Game.Step(float)"/>
/// and draws. Everything the game decides happens inside the step; this class only carries it to the screen.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly HostOptions options;
    private readonly GameLog log;
    private readonly RaylibRenderer renderer;
    private int appliedFps = -1;
    private bool opened;
    private volatile bool stopRequested;
    // Set by the steps taken before the window opened: the title they gave it, and the size they laid out for.
    private string? pendingTitle;
    private (int Width, int Height)? steppedAheadFor;

    private static readonly (KeyboardKey From, Key To)[] KeyMap =
    [
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.F1, Key.F1), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.M, Key.M), (KeyboardKey.H, Key.H), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Y, Key.Y), (KeyboardKey.N, Key.N),
    ];

    public RaylibHost(HostOptions options, GameLog log)
    {
        this.options = options;
        this.log = log;
        renderer = new RaylibRenderer(options.Design);
        RaylibTrace.RouteTo(log);
    }

    public RaylibRenderer Renderer => opened ? renderer : throw new InvalidOperationException("The window is not open.");

    public bool IsFullscreen => opened && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Raised after every drawn frame, with its number: 1 for the first the window shows.</summary>
    public event Action<long>? FrameDrawn;

    private long framesDrawn;

    /// <summary>Why the last <see cref="Open"/> failed.</summary>
    public string FailureReason { get; private set; } = "";

    /// <summary>
    /// Opens the window, or takes over one opened early, and gives it its title, size and place; false when there
    /// is no display to open it on.
    /// </summary>
    public bool Open(EarlyWindow? early = null)
    {
        early ??= EarlyWindow.Open(options.Title);
        early.Take();
        if (!early.IsOpen)
        {
            FailureReason = early.FailureReason;
            return false;
        }
        opened = true;
        Raylib.SetWindowTitle(pendingTitle ?? options.Title);
        pendingTitle = null;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(options.MinWidth, options.MinHeight);
        PlaceOnScreen();
        var (fontPath, note) = early.Font.Result;
        if (note is not null)
            log.Info(note);
        renderer.UseFont(fontPath, log);
        return true;
    }

    /// <summary>
    /// Before the window is open, on any thread (the window opens on another meanwhile): takes the game's steps up to
    /// the first frame it can draw, laid out for the window's planned size, and paints that frame's pictures. No input
    /// reaches a window that is not there yet. <see cref="Run"/> then draws that frame first, if the window did get
    /// that size; if not, it steps again for the size it got.
    /// </summary>
    public void StepAhead(Game game)
    {
        if (opened)
            throw new InvalidOperationException("The window is open already: its frame loop takes the steps.");
        steppedAheadFor = (options.Width, options.Height);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!game.QuitRequested)
        {
            var now = clock.Elapsed;
            var dt = (float)Math.Min((now - last).TotalSeconds, 0.1);
            last = now;
            game.Step(dt);
            if (!game.SceneJustBuilt)
                break;
            renderer.PaintAhead(game);
        }
        renderer.PaintFirst(game);
        renderer.RasteriseAhead(FontLocator.Search, options.Width, options.Height);
    }

    /// <summary>The monitors' rectangles on the desktop, as the window library reports them.</summary>
    public IReadOnlyList<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0)
                list.Add(new ScreenRect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    private void PlaceOnScreen()
    {
        var p = Raylib.GetWindowPosition();
        var monitors = Monitors();
        // The window was made, and centred, at a stand-in size: centred again for its own, unless it has a place.
        var standIn = new ScreenRect((int)p.X, (int)p.Y, EarlyWindow.StandInWidth, EarlyWindow.StandInHeight);
        var at = options.X is { } x && options.Y is { } y ? (x, y) : WindowPlacement.Centred(options.Width, options.Height, standIn, monitors);
        var asked = new ScreenRect(at.Item1, at.Item2, options.Width, options.Height);
        var placed = WindowPlacement.OnScreen(asked, monitors, options.MinWidth, options.MinHeight);
        if (placed != asked)
            log.Info($"window moved onto the screen: {asked} became {placed}");
        if (placed.X != (int)p.X || placed.Y != (int)p.Y)
            Raylib.SetWindowPosition(placed.X, placed.Y);
        if (placed.Width != Raylib.GetScreenWidth() || placed.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(placed.Width, placed.Height);
            AwaitSize(placed.Width, placed.Height);
        }
    }

    /// <summary>
    /// Until it is shown, waits for a new size to land: the window library takes it from the window system's answer,
    /// and a first frame drawn before then is drawn for the old size.
    /// </summary>
    private void AwaitSize(int width, int height)
    {
        if (shown)
            return;
        var waited = Stopwatch.StartNew();
        while (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
        {
            // A window manager may settle on another size; the first frame is drawn at whatever it gave.
            Raylib.PollInputEvents();
            if (Raylib.IsWindowResized() || waited.ElapsedMilliseconds > 250)
                break;
            Thread.Sleep(1);
        }
        // The rasteriser takes the window's new size at its next swap: one empty one while hidden, or the first frame
        // would be drawn into a buffer of the old size.
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    /// <summary>Gives the window a new size and place on the desktop.</summary>
    public void Place(ScreenRect rect)
    {
        Raylib.SetWindowSize(rect.Width, rect.Height);
        Raylib.SetWindowPosition(rect.X, rect.Y);
        AwaitSize(rect.Width, rect.Height);
    }

    /// <summary>Asks the frame loop to end after the frame in progress; safe from any thread (a signal handler).</summary>
    public void RequestStop() => stopRequested = true;

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Gives the window a picture of the game's own as its icon.</summary>
    public unsafe void SetIcon(Engine.Texture picture)
    {
        fixed (byte* data = picture.Pixels)
        {
            Raylib.SetWindowIcon(new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Before the window is open, the title is kept and given to it when it opens.</summary>
    public void SetTitle(string title)
    {
        if (opened)
            Raylib.SetWindowTitle(title);
        else
            pendingTitle = title;
    }

    /// <summary>The window's place and size; before it is open, the size it is to be opened at.</summary>
    public (int X, int Y, int Width, int Height) WindowRect()
    {
        var (w, h) = WindowSize();
        if (!opened)
            return (options.X ?? 0, options.Y ?? 0, w, h);
        var p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y, w, h);
    }

    /// <summary>
    /// The window's size, as <see cref="WindowRect"/> gives it, without its place: asking for that is a round trip to
    /// the window system, and the layout asks for the size every frame.
    /// </summary>
    public (int Width, int Height) WindowSize()
    {
        if (!opened)
            return (options.Width, options.Height);
        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>A window that is not open yet has no rival for the focus.</summary>
    public bool Focused => !opened || Raylib.IsWindowFocused();

    /// <summary>Runs frames until the game asks to quit or the window is closed; frameLimit stops it early.</summary>
    public void Run(Game game, long frameLimit = long.MaxValue, Action<Game>? beforeStep = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        // The steps taken before the window opened stand for this frame's when they laid out for the size it has.
        var stepped = steppedAheadFor is { } planned && planned == (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        steppedAheadFor = null;
        for (long frame = 0; frame < frameLimit && !stopRequested && !Raylib.WindowShouldClose() && !game.QuitRequested;)
        {
            KeepMinimumSize();
            if (game.TargetFrameRate != appliedFps)
            {
                appliedFps = game.TargetFrameRate;
                Renderer.TargetFrameRate = appliedFps;
            }
            var now = clock.Elapsed;
            // A stall (a dragged window, a debugger) must not make the table jump: cap one step.
            var dt = (float)Math.Min((now - last).TotalSeconds, 0.1);
            last = now;
            if (!stepped)
            {
                Sample(game.Input);
                beforeStep?.Invoke(game);
                game.Step(dt);
                UpdateCursor(game);
                if (game.SceneJustBuilt)
                {
                    // Not drawn: the window keeps the last frame one step longer rather than show a scene whose parts
                    // have not begun. The events are still taken, or the next step would see this one's presses again.
                    Renderer.PaintAhead(game);
                    Raylib.PollInputEvents();
                    continue;
                }
            }
            stepped = false;
            if (!shown)
            {
                // Shown before its first frame is drawn, not after: what a hidden window is sent is lost when it is
                // mapped. Everything slow is done first, so the window waits only on the drawing.
                Renderer.Prepare(game);
                Show();
            }
            Renderer.DrawFrame(game);
            frame++;
            FrameDrawn?.Invoke(++framesDrawn);
        }
    }

    private bool handCursor;
    private bool shown;

    /// <summary>Shows the window once a frame is ready for it; fullscreen, when asked for, is entered then.</summary>
    private void Show()
    {
        shown = true;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Fullscreen)
            ToggleFullscreen();
    }

    // Without a window manager nothing enforces the size hint, so a resize below it is undone here.
    private void KeepMinimumSize()
    {
        // Only a resize can take the window below its floor; the opening size is clamped already.
        if (!Raylib.IsWindowResized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized())
            return;
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (minW, minH) = WindowPlacement.AtLeast(w, h, options.MinWidth, options.MinHeight);
        if (minW != w || minH != h)
            Raylib.SetWindowSize(minW, minH);
    }

    private void UpdateCursor(Game game)
    {
        var hovering = game.Ui.PointerOverControl;
        if (hovering == handCursor)
            return;
        handCursor = hovering;
        Raylib.SetMouseCursor(hovering ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>Fills the snapshot for the coming frame; the last frame's events were cleared when it ended.</summary>
    public void Sample(InputSnapshot input)
    {
        input.Pointer = Renderer.ToDesign(Raylib.GetMousePosition());
        input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        input.Alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (from, to) in KeyMap)
        {
            if (Raylib.IsKeyPressed(from))
                input.Press(to);
        }
        if (input.Shift && Raylib.IsKeyPressed(KeyboardKey.Slash))
            input.Press(Key.Slash);
    }

    public void Dispose()
    {
        renderer.Dispose();
        if (opened)
            Raylib.CloseWindow();
        opened = false;
    }
}
