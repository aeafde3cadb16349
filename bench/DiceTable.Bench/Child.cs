/*
 * Runs one benchmark round in its own process and leaves the figures in result.json for the parent
 * to read. Child.Run turns the options into phases through Plans.For, then hands them to RunGame
 * or RunEmpty, which both pass every drawn frame to a Script until it is done or the window
 * closes. Both end in Finish and fill the same ChildResult, so the two kinds of round can be
 * compared figure by figure. An exception inside a round becomes text in that result, with a
 * non-zero exit code beside it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Raylib_cs;

namespace DiceTable.Bench;

/// <summary>What one round process reports to the parent, as result.json in its folder.</summary>
internal sealed class ChildResult
{
    public string Kind { get; set; } = "";
    public string Plan { get; set; } = "";
    public int Width { get; set; }
    public int Height { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    /// <summary>
    /// A Stopwatch timestamp. The parent measures launch time from its own stamp to this one, which
    /// works because both processes read the same machine-wide clock. Zero means no frame was
    /// stamped.
    /// </summary>
    public long FirstFrameStamp { get; set; }
    public long PeakRssKib { get; set; }
    public long RssKib { get; set; }
    public int Granted { get; set; }
    /// <summary>
    /// Null marks a usable round; the report leaves a round with text here out of its medians.
    /// </summary>
    public string? Failure { get; set; }
    public List<PhaseResult> Phases { get; set; } = [];
}

[JsonSerializable(typeof(ChildResult))]
[JsonSourceGenerationOptions(WriteIndented = false)]
internal sealed partial class BenchJson : JsonSerializerContext;

/// <summary>The phases of each kind of round, for the full and the quick run.</summary>
internal static class Plans
{
    public static Phase[] For(string kind, string plan, bool quick, bool launchOnly = false)
    {
        // Only the launch is timed: a short unrecorded stretch after the first frame, then the window closes.
        if (launchOnly && plan == "time")
            return [new("after launch", 60, false, 0, 1, 0.3, 5, Recorded: false)];
        // The default three repetitions of 1000 frames come to the 3000 that Report wants before a
        // p99 can pass; 120 stay far below it.
        var paced = quick ? 120 : 1000;
        var emptyPaced = quick ? 120 : 540;
        var free = quick ? 1.0 : 2.5;
        Phase WarmCycle() => new("warm cycle", 60, true, 0.5, 0, 0, 30, Recorded: false);
        Phase WarmIdle(double s) => new("warm idle", 60, false, 0, 0, s, s + 5, Recorded: false);
        // Kind and plan are matched as a pair, and an unknown pair throws. Run calls this outside
        // its try block, so such a round ends without a result.json.
        return (kind, plan) switch
        {
            ("game", "count") =>
            [
                WarmCycle(), WarmIdle(2),
                new("idle 60", 60, false, 0.5, 120, 0, 30),
                new("cycles 60", 60, true, 0, 0, 0, 60, MinCycles: 3),
            ],
            ("empty", "count") =>
            [
                WarmIdle(1),
                new("idle 60", 60, false, 0.5, 120, 0, 30),
            ],
            ("game", "alloc") =>
            [
                WarmCycle(), WarmIdle(2),
                // Longer than the status re-check (every 20-40 s), so re-checks fall inside the window.
                new("idle 60", 60, false, 0.5, quick ? 300 : 3660, quick ? 5 : 61, quick ? 30 : 120),
                new("cycles 60", 60, true, 0, 0, 0, 120, MinCycles: quick ? 2 : 5),
            ],
            ("game", "prepare") or ("empty", "prepare") => [WarmIdle(1)],
            // A game below 60 fps fails the paced targets anyway; the time caps keep such a round short.
            ("game", "time") =>
            [
                WarmCycle(), WarmIdle(1),
                new("idle 60", 60, false, 0.5, paced, 0, (paced / 60.0) + 1),
                new("cycles 60", 60, true, 0, paced, 0, (paced / 60.0) + 2.5),
                new("idle free", 0, false, 0.5, 10, free, (free * 3) + 5),
                new("cycles free", 0, true, 0, 0, free, (free * 3) + 10, MinCycles: 2),
            ],
            ("empty", "time") =>
            [
                WarmIdle(1),
                new("idle 60", 60, false, 0.5, emptyPaced, 0, (emptyPaced / 60.0 * 1.25) + 2),
                new("idle free", 0, false, 0.5, 10, free, (free * 3) + 5),
            ],
            _ => throw new ArgumentException($"no plan {plan} for {kind}"),
        };
    }
}

/// <summary>One round in its own process: a game or an empty window, one size, one set of phases.</summary>
internal static class Child
{
    /// <summary>
    /// Returns 0 for a finished round, 1 for a failure and 3 when no window opened. The options
    /// read by index must be present, or the lookup throws before any result exists.
    /// </summary>
    public static int Run(Dictionary<string, string> a)
    {
        var kind = a["child"];
        var plan = a["plan"];
        var width = int.Parse(a["width"], System.Globalization.CultureInfo.InvariantCulture);
        var height = int.Parse(a["height"], System.Globalization.CultureInfo.InvariantCulture);
        var folder = a["folder"];
        if (a.TryGetValue("draws", out var seam))
            DrawSeam.Install(seam);
        // Warm the CPU-time import now, not on the first frame of a window.
        ProcessFigures.CpuMicros();
        var result = new ChildResult { Kind = kind, Plan = plan, Width = width, Height = height };
        var phases = Plans.For(kind, plan, a.ContainsKey("quick"), a.ContainsKey("launch"));
        // Takes the largest phase: its frame count or 250 frames per second of its time limit,
        // whichever is more, plus one. In a full game "time" round the 30 s warm cycle decides: 30
        // * 250 + 1 = 7501.
        var capacity = 1 + phases.Max(p => Math.Max(p.MinFrames, (int)(p.MaxSeconds * 250)));
        int code;
        try
        {
            code = kind == "empty" ? RunEmpty(width, height, phases, capacity, result) : RunGame(width, height, folder, a["probe"], plan, phases, capacity, result);
        }
        catch (Exception e)
        {
            result.Failure = e.ToString();
            code = 1;
        }
        // Read after the round has ended. The peak still covers the whole life of the process,
        // while VmRSS shows only what is resident at this point.
        result.PeakRssKib = ProcessFigures.StatusKib("VmHWM");
        result.RssKib = ProcessFigures.StatusKib("VmRSS");
        File.WriteAllText(Path.Combine(folder, "result.json"), JsonSerializer.Serialize(result, BenchJson.Default.ChildResult));
        return code;
    }

    private static int RunGame(int width, int height, string folder, string probe, string plan, Phase[] phases, int capacity, ChildResult result)
    {
        // Disposing the game on the way out saves its settings into the folder. After a "prepare"
        // round, that is the file the parent copies into later game rounds.
        using var game = GameUnderTest.Assemble(width, height, folder, probe, out var failure);
        if (game is null)
        {
            result.Failure = "no window: " + failure;
            return 3;
        }
        var script = new Script(phases, fps => game.Game.TargetFrameRate = fps, game, capacity)
        {
            PreciseCycles = plan == "alloc",
        };
        var prepare = plan == "prepare";
        var sized = false;
        game.Run(frame =>
        {
            script.OnFrame(frame);
            if (!sized)
            {
                sized = true;
                result.ScreenWidth = Raylib.GetScreenWidth();
                result.ScreenHeight = Raylib.GetScreenHeight();
            }
            // Ready can hold for many frames, so a non-zero Granted also serves as the "already
            // done" flag. Max keeps it at 1 even when nothing was pending, so the grant runs once.
            if (prepare && game.Ready && result.Granted == 0)
                result.Granted = Math.Max(1, game.GrantPending());
            if (script.Done)
                game.Game.Quit();
        });
        Finish(script, result);
        return result.Failure is null ? 0 : 1;
    }

    private static int RunEmpty(int width, int height, Phase[] phases, int capacity, ChildResult result)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Dice Table bench");
        if (!Raylib.IsWindowReady())
        {
            result.Failure = "no window";
            return 3;
        }
        // No real target equals -1, so the first pass sets the frame rate. After that the script
        // only changes target, and the loop applies it at the start of the next frame; 0 means
        // uncapped.
        var fps = -1;
        var target = 60;
        var script = new Script(phases, f => target = f, null, capacity);
        var green = new Color(8, 20, 13, 255);
        for (long frame = 1; !script.Done && !Raylib.WindowShouldClose(); frame++)
        {
            if (target != fps)
            {
                fps = target;
                Raylib.SetTargetFPS(fps);
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(green);
            Raylib.DrawRectangle(10, 10, 100, 100, Color.Red);
            Raylib.DrawRectangle(120, 10, 100, 100, Color.Blue);
            Raylib.DrawRectangle(230, 10, 100, 100, Color.Gold);
            Raylib.DrawText("empty window", 10, 130, 20, Color.White);
            Raylib.EndDrawing();
            // Called after EndDrawing, as the game's callback also comes after a drawn frame, so
            // both kinds are timed at the same point.
            script.OnFrame(frame);
            if (frame == 1)
            {
                result.ScreenWidth = Raylib.GetScreenWidth();
                result.ScreenHeight = Raylib.GetScreenHeight();
            }
        }
        Raylib.CloseWindow();
        Finish(script, result);
        return result.Failure is null ? 0 : 1;
    }

    /// <summary>
    /// The first failure wins: one already in the result, then the script's own, and only then an
    /// early close of the window. Phases are handed over even when the round failed.
    /// </summary>
    private static void Finish(Script script, ChildResult result)
    {
        result.FirstFrameStamp = script.FirstFrame;
        result.Failure ??= script.Failure;
        if (result.Failure is null && !script.Done)
            result.Failure = "the window closed before the script ended";
        result.Phases = script.Results;
    }
}
