using System.Diagnostics;
using System.Numerics;
using DiceTable.Art;
using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
using DiceTable.Presentation;
using DiceTable.Widgets;

namespace DiceTable.Desktop;

/// <summary>
/// The game in a real window with its real services: settings and history files, sound, the probe's web client,
/// permissions. The program and the benchmark both start the game through this, and nothing else assembles it.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    private readonly List<IDisposable> owned = [];
    private readonly WindowStateSaver windowSaver;
    private readonly Stopwatch realTime = Stopwatch.StartNew();

    private readonly DesktopSetup setup;
    private readonly bool firstRun;

    private DesktopSession(DesktopSetup setup, bool firstRun, RaylibHost host, Game game, SceneKit kit, JsonFileSettingsStore settings, StoredPermissionService permissions, WindowStateSaver saver, GameLog log)
    {
        this.setup = setup;
        this.firstRun = firstRun;
        Host = host;
        Game = game;
        Kit = kit;
        Settings = settings;
        Permissions = permissions;
        windowSaver = saver;
        Log = log;
    }

    public RaylibHost Host { get; }

    public Game Game { get; }

    public SceneKit Kit { get; }

    public JsonFileSettingsStore Settings { get; }

    public StoredPermissionService Permissions { get; }

    public GameLog Log { get; }

    /// <summary>
    /// Takes over the window the start opened, with the session the start put together beside it; null, with the
    /// reason, when there is no display.
    /// </summary>
    public static DesktopSession? Open(DesktopStart start, out string failure, Action<RaylibHost>? beforeOpen = null)
    {
        failure = "";
        var session = start.Session;
        var host = session.Host;
        beforeOpen?.Invoke(host);
        if (!host.Open(start.Window))
        {
            failure = host.FailureReason;
            session.Dispose();
            return null;
        }
        // A first run on a wide monitor opens a wide window: that is the shape the table is laid out best for.
        var config = session.setup.Config;
        if (session.firstRun && host.Monitors() is [var monitor, ..] && WindowState.FirstRun(monitor, config) is { } first)
        {
            host.Place(first);
            session.Log.Info($"first run on a {monitor.Width}x{monitor.Height} monitor: window {first.Width}x{first.Height}");
        }
        host.SetIcon(session.Kit.Pictures.Dice[4].Texture);
        return session;
    }

    /// <summary>
    /// Puts the game together with its services, before and beside the window, which nothing here touches: on a
    /// worker while the window opens. Unless its size waits on the monitor (a first run), the game then takes its
    /// steps to its first frame, laid out for the window's planned size.
    /// </summary>
    internal static DesktopSession Prepare(DesktopStart start, DesktopSetup setup, GameLog log)
    {
        var config = setup.Config;
        var settings = new JsonFileSettingsStore(setup.SettingsPath, log);
        var window = WindowState.Read(settings, config);
        if (setup.WindowSize is { } size)
            window = window with { Width = size.Width, Height = size.Height, X = null, Y = null, Fullscreen = false };
        var firstRun = setup.WindowSize is null && !setup.Fullscreen && !settings.HasKey(config.Screen.WindowKeyPrefix + "width");
        // The web client and the history are each slow to make the first time and need nothing of the rest: made
        // side by side with the window's host and the sound.
        var making = Task.Run(() => config.Probe.MakeClient(setup.NoProbe));
        var historyPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(setup.SettingsPath))!, config.Files.HistoryFile);
        var reading = Task.Run(() => new ThrowHistory(historyPath, config.Screen.HistoryCap, log) { WriteBehind = Task.Run });
        var host = new RaylibHost(new HostOptions
        {
            Title = config.Window.Title,
            Design = new Vector2(config.Window.DesignWidth, config.Window.DesignHeight),
            Width = window.Width,
            Height = window.Height,
            X = window.X,
            Y = window.Y,
            Fullscreen = setup.Fullscreen || window.Fullscreen,
            MinWidth = config.Window.MinWidth,
            MinHeight = config.Window.MinHeight,
        }, log);

        var audio = new RaylibAudioOutput(log, start.TakeSound());
        var web = making.GetAwaiter().GetResult();
        if (web is NullWebClient)
            log.Info(ProbeConfig.SwitchedOff);
        var permissions = new StoredPermissionService(settings, config.Presentation.PermissionKeyPrefix);
        var game = new Game(new GameServices
        {
            Log = log,
            Random = new GameRandom(setup.Seed),
            AmbientRandom = GameRandom.AmbientFor(setup.Seed),
            Settings = settings,
            Web = web,
            Permissions = permissions,
            Audio = audio,
            ImageDecoder = new RaylibImageDecoder(),
            Window = new HostWindow(host),
        });

        var kit = new SceneKit(config with { Probe = config.Probe with { Url = setup.ProbeUrl ?? config.Probe.Url } },
            start.Pictures,
            new FolderTextResources(Path.Combine(setup.AssetsFolder, "resources")))
        {
            History = reading.GetAwaiter().GetResult(),
            EffectImages = start.EffectImages,
            Permissions = permissions,
        };
        _ = kit.Pictures.PaintFeltAhead(kit.Layouts.For(window.Width, window.Height).IsLandscape);
        game.SceneLoaded += scene => log.Info($"scene loaded: {scene.BuildIndex} {scene.Name}");
        TableGame.Install(game, kit);

        var saver = new WindowStateSaver(settings, config, log);
        saver.Opened(WindowState.Read(settings, config));
        var session = new DesktopSession(setup, firstRun, host, game, kit, settings, permissions, saver, log);
        // Disposed last to first: the web client and sound before the window.
        session.owned.AddRange([host, audio]);
        if (web is IDisposable disposable)
            session.owned.Add(disposable);
        if (!firstRun)
            host.StepAhead(game);
        return session;
    }

    /// <summary>Runs frames until the game quits or the window closes; the window state is saved as it changes.</summary>
    public void Run(Action<long>? onFrame = null)
    {
        var (queued, released) = (false, false);
        void Frame(long frame)
        {
            if (frame == 1)
                Log.Info("ready");
            // Pictures are painted in the background: queue them once all are painted, or the late ones would keep
            // their pixels beside their copy on the device.
            if (!queued && Kit.Pictures.PaintedAhead)
            {
                queued = true;
                Host.Renderer.QueueUpload(Kit.Pictures.Textures);
            }
            else if (queued && !released && !Host.Renderer.UploadNext())
            {
                released = true;
                ReleaseStartupGarbage();
                compilerMemory ??= new Timer(_ => ReturnSpareMemory(), null, CompilerMemoryPeriod, CompilerMemoryPeriod);
            }
            // Where the window lies is a round trip to the window system: looked at a few times a second, not every
            // frame. A drag is still saved about a second after it ends.
            if (realTime.Elapsed - observedAt >= ObserveEvery)
            {
                observedAt = realTime.Elapsed;
                windowSaver.Observe(CurrentWindow(), observedAt);
            }
            onFrame?.Invoke(frame);
        }
        Host.FrameDrawn += Frame;
        Host.Run(Game);
        Host.FrameDrawn -= Frame;
    }

    private TimeSpan observedAt = TimeSpan.FromSeconds(-1);
    private static readonly TimeSpan ObserveEvery = TimeSpan.FromSeconds(0.1);

    private Timer? compilerMemory;
    private static readonly TimeSpan CompilerMemoryPeriod = TimeSpan.FromSeconds(2.5);
    private readonly YoungGenerationSweep youngGeneration = new(1 << 20);

    /// <summary>
    /// The JIT keeps the working memory of its finished compilations for reuse, and frees what it has not reused for
    /// two seconds only when the finalizer thread wakes, which a game that allocates nothing never makes it do: that
    /// is megabytes kept from the bursts of compilations at start and at the first shakes. Waking it takes no
    /// collection. The C library then keeps the freed pages in its heaps unless asked for them. The young generation
    /// is swept on the same beat.
    /// </summary>
    private void ReturnSpareMemory()
    {
        youngGeneration.Sweep();
        GC.WaitForPendingFinalizers();
        NativeHeap.GiveBackFreePages();
    }

    /// <summary>
    /// The pictures let go of their pixels once on the graphics device, but an idle game allocates too little for the
    /// collector ever to come back for them: collect once, right after the first frames, so the memory is returned.
    /// The pictures the first frame did not show go on the device before, one a frame, or their pixels would stay
    /// in the heap beside their copy on the device once they are shown.
    /// </summary>
    private static void ReleaseStartupGarbage()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive: the heap's free room goes back to the system too, not only the dead pictures.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Saves the window state and the settings; nothing here may end in a stack trace.</summary>
    public void SaveAtQuit()
    {
        try
        {
            windowSaver.Save(CurrentWindow());
        }
        catch (Exception e)
        {
            Log.Error($"window state not saved at quit: {e.GetType().Name}: {e.Message}");
        }
        try
        {
            Settings.Save();
        }
        catch (Exception e)
        {
            Log.Error($"settings not saved at quit: {e.GetType().Name}: {e.Message}");
        }
        try
        {
            Kit.History.SaveAtQuit();
        }
        catch (Exception e)
        {
            Log.Error($"history not saved at quit: {e.GetType().Name}: {e.Message}");
        }
    }

    public TimeSpan Uptime => realTime.Elapsed;

    private WindowState CurrentWindow()
    {
        var (x, y, w, h) = Host.WindowRect();
        return new WindowState(w, h, x, y, Host.IsFullscreen);
    }

    public void Dispose()
    {
        compilerMemory?.Dispose();
        for (var i = owned.Count - 1; i >= 0; i--)
            owned[i].Dispose();
        owned.Clear();
    }
}
