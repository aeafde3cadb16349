using System.Net;
using System.Net.Sockets;
using System.Text;
using DiceTable.Art;
using DiceTable.Control;
using DiceTable.Engine;
using DiceTable.Presentation;
using DiceTable.Scenes;
using DiceTable.Widgets;
using WebRequest = DiceTable.Engine.WebRequest;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace DiceTable.Tests;

/// <summary>A local clock whose time a test sets, and which can answer a scripted series of reads.</summary>
public sealed class ManualClock : TimeProvider
{
    private readonly Queue<DateTimeOffset> scripted = new();

    public DateTimeOffset Now { get; set; } = new(2024, 5, 17, 9, 0, 0, TimeSpan.Zero);

    public int Reads { get; private set; }

    public void SetHour(int hour) => Now = new DateTimeOffset(Now.Year, Now.Month, Now.Day, hour, 0, 0, TimeSpan.Zero);

    /// <summary>The next reads answer these hours in turn; later reads answer the last one.</summary>
    public void ScriptHours(params int[] hours)
    {
        scripted.Clear();
        foreach (var h in hours)
            scripted.Enqueue(new DateTimeOffset(Now.Year, Now.Month, Now.Day, h, 0, 0, TimeSpan.Zero));
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow()
    {
        Reads++;
        if (scripted.Count > 0)
        {
            Now = scripted.Dequeue();
        }
        return Now;
    }
}

/// <summary>A web client whose requests a test finishes by hand.</summary>
public sealed class ManualWebClient : IWebClient
{
    public List<WebRequest> Requests { get; } = [];

    /// <summary>When set, every request ends at once with this outcome (null error = success).</summary>
    public (bool Finish, string? Error) Auto { get; set; }

    public WebRequest Get(string url)
    {
        var r = new WebRequest(url);
        Requests.Add(r);
        if (Auto.Finish)
            r.Finish(Auto.Error is null ? 200 : 0, Auto.Error);
        return r;
    }
}

/// <summary>The engine under a manual clock, with recording doubles for every platform seam.</summary>
public sealed class TestHost
{
    public const float Frame = 1f / 60f;

    private static Pictures? pictures;

    public TestHost(int seed = 1234, MemorySettingsStore? store = null)
    {
        ACCSVVIP.ResetClassState();
        ConfigureRuleTables();
        Store = store ?? new MemorySettingsStore();
        Log = new GameLog();
        Log.LineWritten += Lines.Add;
        Audio = new RecordingAudioOutput();
        Game = new Game(new GameServices
        {
            Log = Log,
            Random = new GameRandom(seed),
            AmbientRandom = GameRandom.AmbientFor(seed),
            Clock = Clock,
            Settings = Store,
            Web = Web,
            Permissions = Permissions,
            Audio = Audio,
            Window = Window,
        });
        Audio.FrameSource = () => Game.Time.Frame;
    }

    public Game Game { get; }

    public HeadlessWindow Window { get; } = new();

    public ManualClock Clock { get; } = new();

    public ManualWebClient Web { get; } = new() { Auto = (true, null) };

    public MemorySettingsStore Store { get; }

    public MemoryPermissionService Permissions { get; } = new();

    public RecordingAudioOutput Audio { get; }

    public GameLog Log { get; }

    public List<string> Lines { get; } = [];

    /// <summary>The assets folder copied beside the tests, as the program finds its own.</summary>
    public static string AssetsFolder { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static string ConfigPath => AppConfig.PathIn(AssetsFolder);

    /// <summary>The shipped configuration.</summary>
    public static AppConfig Config { get; } = AppConfig.Load(ConfigPath);

    private static int[][]? shippedOrdering;

    /// <summary>The shipped ordering table, read and checked once as start-up does.</summary>
    public static int[][] ShippedOrdering
        => shippedOrdering ??= RuleTables.LoadOrderingRows(Path.Combine(TestHost.AssetsFolder, RuleTables.OrderingFileName));

    /// <summary>The rule tables as start-up configures them from the shipped files.</summary>
    public static void ConfigureRuleTables() => RuleTables.Configure(Config.Control.InitialBaseValues, ShippedOrdering);

#pragma warning disable CA2255 // the test assembly's start-up, as the program's own start-up configures the tables
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ConfigureAtLoad() => ConfigureRuleTables();
#pragma warning restore CA2255

    public static Pictures Pictures => pictures ??= new Pictures(720, 1280);

    public SceneKit Kit() => new(Config, Pictures, new FolderTextResources(Path.Combine(TestHost.AssetsFolder, "resources")));

    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
            Game.Step(dt);
    }

    public void StepSeconds(float seconds, float dt = Frame)
    {
        var frames = (int)MathF.Ceiling(seconds / dt);
        Step(frames, dt);
    }

    /// <summary>A scene with one object holding the service and its status text, started (first frame run).</summary>
    public ACCSVVIP StartService(bool runFirstFrame = true)
    {
        ACCSVVIP? service = null;
        Game.Register(0, "service", (s, _) =>
        {
            var root = s.Create("ResultControl");
            var text = new GameObject("Status", root).AddComponent(new UiText());
            service = root.AddComponent(new ACCSVVIP(Config.Control, "http://127.0.0.1:9/") { UDID = text });
        });
        Game.LoadScene(0);
        if (runFirstFrame)
            Step();
        return service!;
    }

    /// <summary>Only the kept overlays (preferences, help, feedback), in a scene of their own, started.</summary>
    public Shell.Preferences StartShell()
    {
        var kit = Kit();
        Shell.Preferences? prefs = null;
        Game.Register(0, "shell", (s, g) => prefs = Shell.ShellBuilder.Build(g.Kept, kit, null));
        Game.LoadScene(0);
        Step();
        return prefs!;
    }

    /// <summary>The whole game as the player gets it: boot, then the table.</summary>
    public SceneKit StartGame()
    {
        var kit = Kit();
        TableGame.Install(Game, kit);
        Step(2);
        return kit;
    }

    public T Find<T>(string name) where T : class
        => (Game.Find(name) ?? throw new InvalidOperationException($"no object {name}")).RequireComponent<T>();
}

/// <summary>A loopback HTTP peer that answers, fails, or never answers.</summary>
public sealed class LoopbackServer : IDisposable
{
    public enum Behaviour
    {
        Ok,
        ServerError,
        Silent,
    }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> held = [];

    public LoopbackServer(Behaviour behaviour)
    {
        listener.Start();
        _ = Serve(behaviour);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/probe";

    public int Accepted { get; private set; }

    private async Task Serve(Behaviour behaviour)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                Accepted++;
                if (behaviour == Behaviour.Silent)
                {
                    lock (held)
                        held.Add(client);
                    continue;
                }
                using (client)
                {
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    _ = await stream.ReadAsync(buffer, stop.Token);
                    var status = behaviour == Behaviour.Ok ? "204 No Content" : "500 Internal Server Error";
                    var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(reply, stop.Token);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var c in held)
                c.Dispose();
        }
    }
}
