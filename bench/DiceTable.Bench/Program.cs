using System.Diagnostics;
using System.Numerics;
using DiceTable;
using DiceTable.Art;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
using DiceTable.Presentation;
using DiceTable.Scenes;
using DiceTable.Widgets;
using Raylib_cs;

// Measures the game's frame loop against an empty Raylib loop in the same window and the same run, and the managed
// memory the game allocates per frame. It prints figures and asserts nothing.

const int Frames = 900;
var assets = Path.Combine(AppContext.BaseDirectory, "assets");
var config = AppConfig.Load(AppConfig.PathIn(assets));
DiceTable.Control.RuleTables.Configure(config.Control, assets);
var log = new GameLog();
using var host = new RaylibHost(new HostOptions { Title = "Dice Table bench", Design = new Vector2(720, 1280), Width = 540, Height = 960 }, log);
if (!host.Open())
{
    Console.Error.WriteLine("bench: no display (run under xvfb-run)");
    return 3;
}

static (double Mean, double P99) Stats(List<double> ms)
{
    var sorted = ms.Order().ToArray();
    return (ms.Average(), sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.99) - 1)]);
}

// 1. The empty loop: clear, three rectangles and a line of text.
Raylib.SetTargetFPS(0);
var emptyTimes = new List<double>(Frames + 60);
var sw = Stopwatch.StartNew();
for (var i = 0; i < Frames + 60; i++)
{
    var t0 = sw.Elapsed.TotalMilliseconds;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkGreen);
    Raylib.DrawRectangle(10, 10, 100, 100, Color.Red);
    Raylib.DrawRectangle(120, 10, 100, 100, Color.Blue);
    Raylib.DrawRectangle(230, 10, 100, 100, Color.Gold);
    Raylib.DrawText("empty loop", 10, 130, 20, Color.White);
    Raylib.EndDrawing();
    if (i >= 60)
        emptyTimes.Add(sw.Elapsed.TotalMilliseconds - t0);
}

// 2. The game, idle then shaking, uncapped.
var game = new Game(new GameServices { Log = log, Random = new GameRandom(1), Audio = new SilentAudioOutput(), ImageDecoder = new RaylibImageDecoder() });
var kit = new SceneKit(config with { Probe = config.Probe with { Url = "http://127.0.0.1:9/" } },
    new Pictures(720, 1280), new FolderTextResources(Path.Combine(assets, "resources")));
TableGame.Install(game, kit);
// Warm up past the first legs of the bird and the first status re-check, so pools and caches are filled.
host.Run(game, 1500);
game.TargetFrameRate = 0;

var idleTimes = new List<double>(Frames);
var last = sw.Elapsed.TotalMilliseconds;
void Timed(List<double> into)
{
    var now = sw.Elapsed.TotalMilliseconds;
    into.Add(now - last);
    last = now;
}
GC.Collect();
var allocBefore = GC.GetAllocatedBytesForCurrentThread();
last = sw.Elapsed.TotalMilliseconds;
var allocatingFrames = 0;
var lastAlloc = GC.GetAllocatedBytesForCurrentThread();
Action<long> idleTimer = _ =>
{
    Timed(idleTimes);
    var now = GC.GetAllocatedBytesForCurrentThread();
    if (now != lastAlloc)
        allocatingFrames++;
    lastAlloc = now;
};
host.FrameDrawn += idleTimer;
host.Run(game, Frames);
var idleBytes = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)Frames;
host.FrameDrawn -= idleTimer;

UiButton Button(string name) => game.Find(name)!.RequireComponent<UiButton>();
var shakeTimes = new List<double>(Frames);
var cycleFrame = 0;
void Cycle(Game g)
{
    // Shake at frame 0, open at frame 60, the table is open again by frame 80.
    if (cycleFrame % 90 == 0)
        Button("ShakeButton").Click();
    else if (cycleFrame % 90 == 60)
        Button("OpenButton").Click();
    cycleFrame++;
}
Action<long> shakeTimer = _ => Timed(shakeTimes);
host.FrameDrawn += shakeTimer;
last = sw.Elapsed.TotalMilliseconds;
host.Run(game, Frames, Cycle);
host.FrameDrawn -= shakeTimer;

// 3. Managed bytes of one whole shake/open cycle.
cycleFrame = 0;
GC.Collect();
allocBefore = GC.GetAllocatedBytesForCurrentThread();
host.Run(game, 90, Cycle);
var cycleBytes = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

// 4. Frame intervals during shakes at 60 frames per second.
game.TargetFrameRate = 60;
var paced = new List<double>(600);
Action<long> pacedTimer = _ => Timed(paced);
cycleFrame = 0;
host.Run(game, 30, Cycle);
host.FrameDrawn += pacedTimer;
last = sw.Elapsed.TotalMilliseconds;
host.Run(game, 600, Cycle);
host.FrameDrawn -= pacedTimer;

var empty = Stats(emptyTimes);
var idle = Stats(idleTimes);
var shaking = Stats(shakeTimes);
var at60 = Stats(paced);
Console.WriteLine($"empty loop, uncapped:     mean {empty.Mean:F2} ms  p99 {empty.P99:F2} ms");
Console.WriteLine($"game idle, uncapped:      mean {idle.Mean:F2} ms  p99 {idle.P99:F2} ms  ratio {idle.Mean / empty.Mean:F2}");
Console.WriteLine($"game shaking, uncapped:   mean {shaking.Mean:F2} ms  p99 {shaking.P99:F2} ms  ratio {shaking.Mean / empty.Mean:F2}");
Console.WriteLine($"game shaking at 60 fps:   interval mean {at60.Mean:F2} ms  p99 {at60.P99:F2} ms");
Console.WriteLine($"managed bytes per idle frame: {idleBytes:F2} (mean; {allocatingFrames} of {Frames} idle frames allocated anything)");
Console.WriteLine($"managed bytes per shake/open cycle: {cycleBytes}");
return 0;
