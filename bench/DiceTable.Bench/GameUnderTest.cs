using System.Numerics;
using DiceTable.Art;
using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
using DiceTable.Presentation;
using DiceTable.Scenes;
using DiceTable.Screen;
using DiceTable.Shell;

namespace DiceTable.Bench;

/// <summary>
/// The game as the program puts it together, with its real services, and the few handles the bench drives it by.
/// <see cref="Assemble"/> is the only place that knows how the game is composed; swap its body when that moves.
/// </summary>
internal sealed class GameUnderTest : ITable, IDisposable
{
    private readonly List<IDisposable> owned = [];
    private ControlGaming? screen;

    private GameUnderTest(RaylibHost host, Game game, StoredPermissionService permissions, JsonFileSettingsStore settings)
    {
        Host = host;
        Game = game;
        Permissions = permissions;
        Settings = settings;
    }

    public RaylibHost Host { get; }

    public Game Game { get; }

    public StoredPermissionService Permissions { get; }

    public JsonFileSettingsStore Settings { get; }

    /// <summary>Everything from the configuration to the first scene, in the program's order; null without a display.</summary>
    public static GameUnderTest? Assemble(int width, int height, string folder, string probeUrl, out string failure)
    {
        failure = "";
        var config = AppConfig.Load(AppConfig.DefaultPath);
        AppConfig.Current = config;
        var files = config.Files;
        var log = new GameLog(Path.Combine(folder, files.LogFile));
        var settings = new JsonFileSettingsStore(Path.Combine(folder, files.SettingsFile), log);
        var host = new RaylibHost(new HostOptions
        {
            Title = config.Window.Title,
            Design = new Vector2(config.Window.DesignWidth, config.Window.DesignHeight),
            Width = width,
            Height = height,
        }, log);
        if (!host.Open())
        {
            failure = host.FailureReason;
            host.Dispose();
            log.Dispose();
            return null;
        }
        var audio = new RaylibAudioOutput(log);
        var web = new HttpWebClient(TimeSpan.FromSeconds(config.Probe.TimeoutSeconds));
        var permissions = new StoredPermissionService(settings, config.Presentation.PermissionKeyPrefix);
        var game = new Game(new GameServices
        {
            Log = log,
            AmbientRandom = new GameRandom(),
            Settings = settings,
            Web = web,
            Permissions = permissions,
            Audio = audio,
            ImageDecoder = new RaylibImageDecoder(),
        });
        var kit = new SceneKit(config with { Probe = config.Probe with { Url = probeUrl } },
            new Pictures(config.Window.DesignWidth, config.Window.DesignHeight),
            new FolderTextResources(Path.Combine(AppConfig.AssetsFolder, "resources")))
        {
            History = new ThrowHistory(Path.Combine(folder, files.HistoryFile), config.Screen.HistoryCap, log),
            Window = new BenchWindow(host),
            Permissions = permissions,
        };
        host.SetIcon(kit.Pictures.Dice[4].Texture);
        GameScenes.Register(game, kit);
        game.LoadScene(BootScene.Index);

        var under = new GameUnderTest(host, game, permissions, settings);
        // Disposed last to first: audio and web before the window, the log last.
        under.owned.AddRange([log, host, web, audio]);
        return under;
    }

    /// <summary>Runs frames until the game quits; onFrame runs after each drawn frame.</summary>
    public void Run(Action<long> onFrame)
    {
        Host.FrameDrawn += onFrame;
        Host.Run(Game);
        Host.FrameDrawn -= onFrame;
    }

    /// <summary>The table is up and its shake button can be pressed.</summary>
    public bool Ready
    {
        get
        {
            if (screen is null && Game.ActiveScene?.BuildIndex == TableScene.Index)
                screen = Game.Find("GameScreen")?.GetComponent<ControlGaming>();
            return screen is not null && screen.Xoc.GameObject.ActiveInHierarchy && screen.HandShakeDice.IsOpen;
        }
    }

    public bool IsShaking => screen!.HandShakeDice.IsShaking;

    public bool IsOpen => screen!.HandShakeDice.IsOpen;

    /// <summary>Presses the shake button the way a click on it does.</summary>
    public void Shake() => screen!.Xoc.Click();

    public void Open() => screen!.Mo.Click();

    /// <summary>Grants whatever the game asked for, as a returning player already has.</summary>
    public int GrantPending()
    {
        var asked = Permissions.Pending.ToArray();
        foreach (var name in asked)
            Permissions.Answer(name, true);
        return asked.Length;
    }

    public void Dispose()
    {
        Settings.Save();
        for (var i = owned.Count - 1; i >= 0; i--)
            owned[i].Dispose();
        owned.Clear();
    }

    private sealed class BenchWindow(RaylibHost host) : IWindowShell
    {
        public bool Focused => host.Focused;

        public void SetTitle(string title) => host.SetTitle(title);
    }
}
