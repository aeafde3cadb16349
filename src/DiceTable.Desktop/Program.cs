using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using DiceTable;
using DiceTable.Art;
using DiceTable.Board;
using DiceTable.Desktop;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
using DiceTable.Presentation;
using DiceTable.Scenes;
using DiceTable.Shell;
using DiceTable.Widgets;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"DiceTable: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

// Everything shipped with the build sits in the assets folder beside the program.
var assets = Path.Combine(AppContext.BaseDirectory, "assets");
AppConfig config;
try
{
    config = AppConfig.Load(AppConfig.PathIn(assets));
}
catch (ConfigException e)
{
    Console.Error.WriteLine($"DiceTable: invalid configuration: {e.Message}");
    return 1;
}
try
{
    DiceTable.Control.RuleTables.Configure(config.Control, assets);
}
catch (ConfigException e)
{
    Console.Error.WriteLine($"DiceTable: invalid configuration: {e.Message}");
    return 1;
}

var files = config.Files;
var settingsPath = options.SettingsPath ?? Path.Combine(CommandLine.DefaultFolder("XDG_CONFIG_HOME", ".config", files.AppFolder), files.SettingsFile);
var logPath = options.LogPath ?? Path.Combine(CommandLine.DefaultFolder("XDG_STATE_HOME", Path.Combine(".local", "state"), files.AppFolder), files.LogFile);

GameLog log;
try
{
    log = new GameLog(logPath, new GameLogOptions { Echo = options.Verbose, MaxBytes = config.Log.MaxBytes, Files = config.Log.Files });
}
catch (LogPathException e)
{
    Console.Error.WriteLine($"DiceTable: --log: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
using var logScope = log;

// TERM and INT end the game the way closing the window does, so the window state and settings are saved.
// A second signal is not held back, in case the quit itself is stuck.
RaylibHost? running = null;
var signalled = 0;
void OnSignal(PosixSignalContext context)
{
    if (Interlocked.Increment(ref signalled) > 1)
        return;
    context.Cancel = true;
    log.Info($"{context.Signal}: quitting");
    running?.RequestStop();
}
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
log.Info($"start: settings {settingsPath}");
if (options.Seed is { } seed)
{
    log.Info($"random generators seeded with {seed}");
}

var settings = new JsonFileSettingsStore(settingsPath, log);
var window = WindowState.Read(settings, config);
using var host = new RaylibHost(new HostOptions
{
    Title = config.Window.Title,
    Design = new Vector2(config.Window.DesignWidth, config.Window.DesignHeight),
    Width = window.Width,
    Height = window.Height,
    X = window.X,
    Y = window.Y,
    Fullscreen = options.Fullscreen || window.Fullscreen,
    MinWidth = config.Window.MinWidth,
    MinHeight = config.Window.MinHeight,
}, log);
running = host;
if (Volatile.Read(ref signalled) > 0)
    host.RequestStop();
if (!host.Open())
{
    Console.Error.WriteLine($"DiceTable: no display to open the window on ({host.FailureReason})");
    return 3;
}

using var audio = new RaylibAudioOutput(log);
var web = config.Probe.MakeClient(options.NoProbe);
using var webLifetime = web as IDisposable;
if (web is NullWebClient)
    log.Info(ProbeConfig.SwitchedOff);
var permissions = new StoredPermissionService(settings, config.Presentation.PermissionKeyPrefix);
var game = new Game(new GameServices
{
    Log = log,
    Random = new GameRandom(options.Seed),
    AmbientRandom = options.Seed is { } ambientSeed ? new GameRandom(unchecked(ambientSeed * 31) + 7) : new GameRandom(),
    Settings = settings,
    Web = web,
    Permissions = permissions,
    Audio = audio,
    ImageDecoder = new RaylibImageDecoder(),
    Window = new HostWindow(host),
});

var probeUrl = options.ProbeUrl ?? config.Probe.Url;
var historyPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath))!, files.HistoryFile);
var kit = new SceneKit(config with { Probe = config.Probe with { Url = probeUrl } },
    new Pictures(config.Window.DesignWidth, config.Window.DesignHeight),
    new FolderTextResources(Path.Combine(assets, "resources")))
{
    History = new ThrowHistory(historyPath, config.Screen.HistoryCap, log),
    Permissions = permissions,
};
host.SetIcon(kit.Pictures.Dice[4].Texture);
game.SceneLoaded += scene => log.Info($"scene loaded: {scene.BuildIndex} {scene.Name}");
TableGame.Install(game, kit);

var windowSaver = new WindowStateSaver(settings, config, log);
windowSaver.Opened(WindowState.Read(settings, config));
var realTime = Stopwatch.StartNew();
host.FrameDrawn += frame =>
{
    if (frame == 1)
        log.Info("ready");
    windowSaver.Observe(CurrentWindow(host), realTime.Elapsed);
};
host.Run(game);

// Nothing at quit may end in a stack trace: what cannot be saved is logged.
try
{
    windowSaver.Save(CurrentWindow(host));
}
catch (Exception e)
{
    log.Error($"window state not saved at quit: {e.GetType().Name}: {e.Message}");
}
try
{
    settings.Save();
}
catch (Exception e)
{
    log.Error($"settings not saved at quit: {e.GetType().Name}: {e.Message}");
}
log.Info($"quit after {realTime.Elapsed.TotalSeconds:0.0} s");
return 0;

static WindowState CurrentWindow(RaylibHost host)
{
    var (x, y, w, h) = host.WindowRect();
    return new WindowState(w, h, x, y, host.IsFullscreen);
}

/// <summary>The real window, as the game sees it.</summary>
internal sealed class HostWindow(RaylibHost host) : IGameWindow
{
    public bool Focused => host.Focused;

    public void SetTitle(string title) => host.SetTitle(title);

    public void ToggleFullscreen() => host.ToggleFullscreen();
}
