using System.Runtime.InteropServices;
using DiceTable;
using DiceTable.Desktop;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Say(Console.Error, $"DiceTable: {error}", CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Say(Console.Out, CommandLine.Usage);
    return 0;
}
if (options.WriteIcon is { } iconPath)
{
    try
    {
        File.WriteAllBytes(iconPath, DiceTable.Art.Pictures.IconPng());
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Say(Console.Error, $"DiceTable: --write-icon: {e.Message}");
        return 1;
    }
}

var assets = DesktopSetup.ShippedAssets;
// The configuration is read, and the game put together up to its first frame, while the window opens; an invalid
// configuration closes the window again, unseen.
using var start = DesktopStart.Begin(assets, config =>
{
    var files = config.Files;
    var settingsPath = options.SettingsPath ?? Path.Combine(CommandLine.DefaultFolder("XDG_CONFIG_HOME", ".config", files.AppFolder), files.SettingsFile);
    var logPath = options.LogPath ?? Path.Combine(CommandLine.DefaultFolder("XDG_STATE_HOME", Path.Combine(".local", "state"), files.AppFolder), files.LogFile);
    var logOptions = new GameLogOptions { Echo = options.Verbose, MaxBytes = config.Log.MaxBytes, Files = config.Log.Files };
    // The player chose no log file, so one that cannot be written (a full disk) is no reason not to play; a --log
    // that cannot be written is a mistake on the command line.
    var log = options.LogPath is null ? GameLog.OnFileOrStderr(logPath, logOptions) : new GameLog(logPath, logOptions);
    log.Info($"start: settings {settingsPath}");
    if (options.Seed is { } seed)
        log.Info($"random generators seeded with {seed}");
    var setup = new DesktopSetup(config, assets, settingsPath)
    {
        Seed = options.Seed,
        ProbeUrl = options.ProbeUrl,
        NoProbe = options.NoProbe,
        Fullscreen = options.Fullscreen,
    };
    return (setup, log);
});
try
{
    _ = start.Config;
}
catch (ConfigException e)
{
    Say(Console.Error, $"DiceTable: invalid configuration: {e.Message}");
    return 1;
}

GameLog log;
try
{
    log = start.Session.Log;
}
catch (LogPathException e)
{
    Say(Console.Error, $"DiceTable: --log: {e.Message}", CommandLine.Usage);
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

using var session = DesktopSession.Open(start, out var failure, host =>
{
    running = host;
    if (Volatile.Read(ref signalled) > 0)
        host.RequestStop();
});
if (session is null)
{
    Say(Console.Error, $"DiceTable: no display to open the window on ({failure})");
    return 3;
}
session.Run();
session.SaveAtQuit();
log.Info($"quit after {session.Uptime.TotalSeconds:0.0} s");
return 0;

// A full disk or a closed pipe behind stdout or stderr must not turn a clear exit code into an abort.
static void Say(TextWriter to, params string[] lines)
{
    try
    {
        foreach (var line in lines)
            to.WriteLine(line);
    }
    catch (IOException)
    {
        // Nowhere left to say it; the exit code still tells.
    }
}
