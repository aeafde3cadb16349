using System.Numerics;
using DiceTable.Art;
using DiceTable.Control;
using DiceTable.Desktop;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
using DiceTable.Presentation;
using DiceTable.Widgets;

namespace DiceTable.WindowTests;

/// <summary>
/// The table installed in a real window, 540x960 unless asked otherwise, with the probe pointed at a closed loopback
/// port. Early: the window is first made at its stand-in size, as a launch does, and given its own size after.
/// Stepped ahead: as a launch does, the game takes its steps to its first frame on a worker, laid out for the window
/// through the host, while the window is made; its first frame is drawn at the first run.
/// </summary>
public sealed class WindowedTable : IDisposable
{
    public WindowedTable(string title, int seed, int width = 540, int height = 960, bool early = false, bool steppedAhead = false)
    {
        ACCSVVIP.ResetClassState();
        var assets = DesktopSetup.ShippedAssets;
        var config = DesktopSetup.LoadShipped(assets);
        var log = new GameLog();
        var window = early && !steppedAhead ? EarlyWindow.Open(title) : null;
        Host = new RaylibHost(new HostOptions { Title = title, Design = new Vector2(720, 1280), Width = width, Height = height }, log);
        if (!steppedAhead)
            Assert.True(Host.Open(window), "no display: run under Xvfb");
        Game = new Game(new GameServices
        {
            Log = log,
            Random = new GameRandom(seed),
            ImageDecoder = new RaylibImageDecoder(),
            Window = steppedAhead ? new HostWindow(Host) : new HeadlessWindow(),
        });
        Pictures = new Pictures(720, 1280);
        var kit = new SceneKit(config with { Probe = config.Probe with { Url = "http://127.0.0.1:9/" } }, Pictures,
            new FolderTextResources(Path.Combine(assets, "resources")));
        TableGame.Install(Game, kit);
        if (steppedAhead)
        {
            var ahead = Task.Run(() => Host.StepAhead(Game));
            window = EarlyWindow.Open(title);
            ahead.GetAwaiter().GetResult();
            Assert.True(Host.Open(window), "no display: run under Xvfb");
        }
    }

    public RaylibHost Host { get; }

    public Game Game { get; }

    public Pictures Pictures { get; }

    public void Dispose() => Host.Dispose();
}
