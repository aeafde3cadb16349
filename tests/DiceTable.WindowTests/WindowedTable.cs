using System.Numerics;
using DiceTable.Art;
using DiceTable.Control;
using DiceTable.Desktop;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
using DiceTable.Presentation;
using DiceTable.Widgets;

namespace DiceTable.WindowTests;

/// <summary>The table installed in a real window (540x960 unless told), with the probe pointed at a closed loopback port.</summary>
public sealed class WindowedTable : IDisposable
{
    public WindowedTable(string title, int seed, int width = 540, int height = 960)
    {
        ACCSVVIP.ResetClassState();
        var assets = DesktopSetup.ShippedAssets;
        var config = DesktopSetup.LoadShipped(assets);
        var log = new GameLog();
        Host = new RaylibHost(new HostOptions { Title = title, Design = new Vector2(720, 1280), Width = width, Height = height }, log);
        Assert.True(Host.Open(), "no display: run under Xvfb");
        Game = new Game(new GameServices { Log = log, Random = new GameRandom(seed), ImageDecoder = new RaylibImageDecoder() });
        Pictures = new Pictures(720, 1280);
        var kit = new SceneKit(config with { Probe = config.Probe with { Url = "http://127.0.0.1:9/" } }, Pictures,
            new FolderTextResources(Path.Combine(assets, "resources")));
        TableGame.Install(Game, kit);
    }

    public RaylibHost Host { get; }

    public Game Game { get; }

    public Pictures Pictures { get; }

    public void Dispose() => Host.Dispose();
}
