using System.Numerics;
using DiceTable.Control;
using DiceTable.Desktop;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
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

    private readonly DesktopSession session;

    private GameUnderTest(DesktopSession session) => this.session = session;

    public RaylibHost Host => session.Host;

    public Game Game => session.Game;

    public StoredPermissionService Permissions => session.Permissions;

    public JsonFileSettingsStore Settings => session.Settings;

    /// <summary>The game as the program starts it, through the one desktop composition; null without a display.</summary>
    public static GameUnderTest? Assemble(int width, int height, string folder, string probeUrl, out string failure)
    {
        var assets = DesktopSetup.ShippedAssets;
        var start = DesktopStart.Begin(assets, config => (new DesktopSetup(config, assets, Path.Combine(folder, config.Files.SettingsFile))
        {
            ProbeUrl = probeUrl,
            WindowSize = (width, height),
        }, new GameLog(Path.Combine(folder, config.Files.LogFile))));
        var log = start.Session.Log;
        var session = DesktopSession.Open(start, out failure);
        if (session is null)
        {
            start.Dispose();
            log.Dispose();
            return null;
        }
        var under = new GameUnderTest(session);
        // Disposed last to first: the session before the log.
        under.owned.AddRange([log, session]);
        return under;
    }

    /// <summary>Runs frames through the program's own loop until the game quits; onFrame runs after each drawn frame.</summary>
    public void Run(Action<long> onFrame) => session.Run(onFrame);

    /// <summary>The table is up and its shake button can be pressed.</summary>
    public bool Ready
    {
        get
        {
            if (screen is null && Game.ActiveScene?.BuildIndex == SceneIndex.Table)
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
}
