/*
 * Turns the finished rounds into the printed tables and the list of PASS and FAIL verdicts. Render
 * writes one table per setup, then allocation, then draw counts, all into one shared text; Row
 * also collects the verdicts, so they can be listed only after the setups. A figure goes from Of,
 * which picks the usable rounds, through Values, which drops missing numbers, to Median and Show.
 * Missing data ends up as NaN, which satisfies no limit and so counts as a FAIL wherever a verdict
 * is due.
 */
using System.Globalization;
using System.Text;

namespace DiceTable.Bench;

/// <summary>Medians over the rounds of a setup, ratios to the empty window of the same run, and the verdicts.</summary>
internal sealed class Report(List<Round> rounds, List<Setup> setups, bool quick, string probeUrl)
{
    private readonly StringBuilder text = new();
    private readonly List<(string What, bool Pass)> verdicts = [];

    /// <summary>
    /// Just under 60, so small timing noise does not fail a round that keeps pace.
    /// </summary>
    private const double HeldFps = 59.0;
    /// <summary>
    /// In milliseconds. A frame at 60 fps takes about 16.67 ms, so this leaves roughly 1.3 ms of
    /// slack.
    /// </summary>
    private const double P99Limit = 18.0;
    /// <summary>
    /// At this count 30 frames lie beyond the 99th percentile; with far fewer, one or two stray
    /// frames would decide it.
    /// </summary>
    private const int P99Frames = 3000;

    /// <summary>
    /// Meant to be called once per instance: text and verdicts are never cleared, so a second call
    /// would repeat everything.
    /// </summary>
    public string Render()
    {
        text.AppendLine();
        text.AppendLine("Figures are medians over rounds [min-max]; each round is its own process. Ratios are game / empty window.");
        var loads = rounds.SelectMany(r => new[] { r.Load.Start, r.Load.End }).ToList();
        if (loads.Count > 0)
        {
            // Busy means the highest load is above half the CPU count: on 8 CPUs, anything over
            // 4.0.
            text.AppendLine($"Machine: {Environment.ProcessorCount} CPUs; 1-minute load average during the rounds {loads.Min():F1}-{loads.Max():F1}"
                + (loads.Max() > Environment.ProcessorCount / 2.0 ? " (busy: other work competes with the renderer's threads; trust one-thread figures and ratios over absolutes)" : ""));
        }
        foreach (var setup in setups)
            Setup(setup);
        Allocation();
        Draws();
        text.AppendLine();
        text.AppendLine($"Verdicts: {verdicts.Count(v => v.Pass)} PASS, {verdicts.Count(v => !v.Pass)} FAIL");
        foreach (var (what, pass) in verdicts)
            text.AppendLine($"  {(pass ? "PASS" : "FAIL")}  {what}");
        if (quick)
            text.AppendLine("(quick run: too few frames and too short an idle for real figures)");
        return text.ToString();
    }

    /// <summary>
    /// Setup is a record, so the comparison goes by size and thread setting, not by reference.
    /// Failed rounds are left out here. The query runs anew each time it is enumerated, which is
    /// why Setup stores it in lists.
    /// </summary>
    private IEnumerable<Round> Of(Setup s, string kind, string plan)
        => rounds.Where(r => r.Setup == s && r.Kind == kind && r.Plan == plan && r.Result.Failure is null);

    /// <summary>
    /// Null when the round has no such phase, as in a launch-only run; callers have to allow for
    /// that.
    /// </summary>
    private static PhaseResult? Phase(Round r, string name) => r.Result.Phases.FirstOrDefault(p => p.Name == name);

    /// <summary>
    /// Drops both null and NaN, so one round without a figure does not spoil the median of the
    /// others.
    /// </summary>
    private static List<double> Values(IEnumerable<Round> rs, Func<Round, double?> f)
        => [.. rs.Select(f).Where(v => v is not null && !double.IsNaN(v.Value)).Select(v => v!.Value)];

    /// <summary>
    /// Sorts a copy and leaves the caller's list alone. An even count averages the middle two: 1,
    /// 2, 3, 10 gives 2.5. An empty list gives NaN, which carries on into every ratio built from
    /// it.
    /// </summary>
    private static double Median(List<double> v)
    {
        if (v.Count == 0)
            return double.NaN;
        var s = v.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[(s.Count / 2) - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// One value prints alone, as "16.67"; several print as the median with its range, as "16.67
    /// [16.60-16.90]".
    /// </summary>
    private static string Show(List<double> v, string format)
    {
        if (v.Count == 0)
            return "-";
        var m = Median(v).ToString(format, CultureInfo.InvariantCulture);
        return v.Count == 1 ? m : $"{m} [{v.Min().ToString(format, CultureInfo.InvariantCulture)}-{v.Max().ToString(format, CultureInfo.InvariantCulture)}]";
    }

    /// <summary>
    /// Pools the frame intervals of all rounds instead of taking a median of per-round percentiles,
    /// so a single bad round still shows.
    /// </summary>
    private static (double P99, int Frames) P99(IEnumerable<Round> rs, string phase)
    {
        var all = rs.Select(r => Phase(r, phase)).Where(p => p is not null).SelectMany(p => p!.IntervalsMs).Order().ToArray();
        if (all.Length == 0)
            return (double.NaN, 0);
        // Nearest rank, turned into an index from zero: 250 intervals give 247.5, rounded up to
        // 248, so index 247, with two slower frames above it.
        var rank = (int)Math.Ceiling(all.Length * 0.99) - 1;
        return (all[Math.Clamp(rank, 0, all.Length - 1)], all.Length);
    }

    /// <summary>
    /// A NaN ratio leaves its column blank. A null pass makes the row informative only: no verdict
    /// is printed or recorded, and verdictName can be left out.
    /// </summary>
    private void Row(string what, string empty, string game, double ratio, string target, bool? pass, string verdictName = "")
    {
        var r = double.IsNaN(ratio) ? "" : "x" + ratio.ToString("F2", CultureInfo.InvariantCulture);
        var v = pass is null ? "" : pass.Value ? "PASS" : "FAIL";
        text.AppendLine($"  {what,-44} {empty,-22} {game,-26} {r,-7} {target,-10} {v}");
        if (pass is not null)
            verdicts.Add((verdictName, pass.Value));
    }

    private void Setup(Setup s)
    {
        var games = Of(s, "game", "time").ToList();
        var empties = Of(s, "empty", "time").ToList();
        text.AppendLine();
        text.AppendLine($"== {s.Size}, {(s.OneThread ? "one render thread (LP_NUM_THREADS=0)" : "default render threads")}: {games.Count} game and {empties.Count} empty rounds ==");
        text.AppendLine($"  {"",-44} {"empty window",-22} {"game",-26} {"ratio",-7} {"target",-10} verdict");

        // The Frames > 0 pattern rejects a missing phase and an empty one together, so none of
        // these three divides by zero. For Fps, 600 frames in 10,000 ms give 60.
        double? Mean(Round r, string phase) => Phase(r, phase) is { Frames: > 0 } p ? p.WallMs / p.Frames : null;
        double? Cpu(Round r, string phase) => Phase(r, phase) is { Frames: > 0 } p ? p.CpuMs / p.Frames : null;
        double? Fps(Round r, string phase) => Phase(r, phase) is { Frames: > 0 } p ? p.Frames / (p.WallMs / 1000) : null;

        var emptyFree = Values(empties, r => Mean(r, "idle free"));
        var idleFree = Values(games, r => Mean(r, "idle free"));
        var cyclesFree = Values(games, r => Mean(r, "cycles free"));
        // With medians of 2.80 ms for the game and 2.00 ms for the empty window the ratio is 1.40,
        // which passes the 1.5 limit.
        var ratio = Median(idleFree) / Median(emptyFree);
        Row("uncapped frame time, idle (ms)", Show(emptyFree, "F2"), Show(idleFree, "F2"), ratio, "<= x1.5", ratio <= 1.5, $"{s}: uncapped frame time idle x{ratio:F2} <= x1.5");
        // The empty window has no shake cycles, so its idle time is the base for the game's cycles
        // as well.
        ratio = Median(cyclesFree) / Median(emptyFree);
        Row("uncapped frame time, shake/open cycles (ms)", "(its idle)", Show(cyclesFree, "F2"), ratio, "<= x1.8", ratio <= 1.8, $"{s}: uncapped frame time shaking x{ratio:F2} <= x1.8");

        Row("CPU per frame uncapped, idle / cycles (ms)", Show(Values(empties, r => Cpu(r, "idle free")), "F2"),
            $"{Show(Values(games, r => Cpu(r, "idle free")), "F2")} / {Show(Values(games, r => Cpu(r, "cycles free")), "F2")}", double.NaN, "(shown)", null);

        var emptyCpu = Values(empties, r => Cpu(r, "idle 60"));
        var idleCpu = Values(games, r => Cpu(r, "idle 60"));
        var cyclesCpu = Values(games, r => Cpu(r, "cycles 60"));
        ratio = Median(idleCpu) / Median(emptyCpu);
        Row("CPU per frame at 60 fps, idle (ms)", Show(emptyCpu, "F2"), Show(idleCpu, "F2"), ratio, "<= x1.3", ratio <= 1.3, $"{s}: CPU per frame at 60 fps x{ratio:F2} <= x1.3");
        Row("CPU per frame at 60 fps, cycles (ms)", "(its idle)", Show(cyclesCpu, "F2"), Median(cyclesCpu) / Median(emptyCpu), "(shown)", null);

        var emptyFps = Values(empties, r => Fps(r, "idle 60"));
        var idleFps = Values(games, r => Fps(r, "idle 60"));
        var cyclesFps = Values(games, r => Fps(r, "cycles 60"));
        // Judged by the slowest round, not the median, and only when both phases have figures; the
        // count checks also keep Min from throwing on an empty list.
        var held = idleFps.Count > 0 && cyclesFps.Count > 0 && idleFps.Min() >= HeldFps && cyclesFps.Min() >= HeldFps;
        Row("fps at a 60 fps target, idle", Show(emptyFps, "F1"), Show(idleFps, "F1"), double.NaN, s.OneThread ? $">= {HeldFps}" : "(shown)", null);
        // Carries the verdict for the idle row above as well, and only for one-thread setups; with
        // default threads the rates are just shown. DefaultIfEmpty matters because the verdict
        // text is built even when there are no figures.
        Row("fps at a 60 fps target, cycles", "", Show(cyclesFps, "F1"), double.NaN, s.OneThread ? $">= {HeldFps}" : "(shown)",
            s.OneThread ? held : null, $"{s}: 60 fps held idle and shaking (slowest round {Math.Min(idleFps.DefaultIfEmpty(0).Min(), cyclesFps.DefaultIfEmpty(0).Min()):F1} fps)");

        var (ep99, en) = P99(empties, "idle 60");
        var (ip99, inFrames) = P99(games, "idle 60");
        var (cp99, cn) = P99(games, "cycles 60");
        // Passing takes a low p99 and enough frames behind it. A quick run with its single
        // repetition of 120 frames therefore cannot pass, however smooth it was.
        Row("p99 frame interval at 60 fps, idle (ms)", $"{ep99:F2} of {en} fr", $"{ip99:F2} of {inFrames} fr", double.NaN, $"<= {P99Limit}",
            ip99 <= P99Limit && inFrames >= P99Frames, $"{s}: p99 at 60 fps idle {ip99:F2} ms <= {P99Limit} ms over {inFrames} frames (>= {P99Frames})");
        Row("p99 frame interval at 60 fps, cycles (ms)", "", $"{cp99:F2} of {cn} fr", double.NaN, $"<= {P99Limit}",
            cp99 <= P99Limit && cn >= P99Frames, $"{s}: p99 at 60 fps shaking {cp99:F2} ms <= {P99Limit} ms over {cn} frames (>= {P99Frames})");

        var emptyLaunch = Values(empties, r => r.LaunchMs);
        var gameLaunch = Values(games, r => r.LaunchMs);
        ratio = Median(gameLaunch) / Median(emptyLaunch);
        Row("launch to first frame (ms)", Show(emptyLaunch, "F0"), Show(gameLaunch, "F0"), ratio, "<= x1.5", ratio <= 1.5, $"{s}: launch to first frame x{ratio:F2} <= x1.5");
        var emptyRss = Values(empties, r => r.Result.PeakRssKib / 1024.0);
        var gameRss = Values(games, r => r.Result.PeakRssKib / 1024.0);
        ratio = Median(gameRss) / Median(emptyRss);
        Row("peak RSS, VmHWM (MiB)", Show(emptyRss, "F0"), Show(gameRss, "F0"), ratio, "<= x1.4", ratio <= 1.4, $"{s}: peak RSS x{ratio:F2} <= x1.4");
        // Phases cut off by their time limit stay in the figures above, so this line explains a
        // frame count that came out short.
        var timedOut = games.Concat(empties).SelectMany(r => r.Result.Phases).Count(p => p.TimedOut);
        if (timedOut > 0)
            text.AppendLine($"  ({timedOut} window(s) closed on their time limit before reaching their frame count: the frame rate fell short)");
    }

    private void Allocation()
    {
        AllocationRows();
        SelfCheck();
    }

    private void AllocationRows()
    {
        // Takes the first allocation round only; Parent makes one per run and none in a
        // launch-only run.
        var round = rounds.FirstOrDefault(r => r.Plan == "alloc");
        text.AppendLine();
        text.AppendLine($"== Managed allocation, process-wide (GC.GetTotalAllocatedBytes(precise: true)), real services, probe {probeUrl} ==");
        if (round is null || round.Result.Failure is not null)
        {
            text.AppendLine("  no allocation round: " + round?.Result.Failure);
            return;
        }
        text.AppendLine($"  {round.Setup}; the probe server saw {round.Probes} GET(s) during the round");
        if (Phase(round, "idle 60") is { } idle)
        {
            var seconds = idle.WallMs / 1000;
            // The cast to double keeps the fraction: 5,490 B over 3,660 frames is 1.5 B per frame,
            // where whole-number division would give 1.
            text.AppendLine($"  idle at 60 fps: {idle.ProcessBytes:N0} B in {seconds:F1} s ({idle.Frames} frames): {idle.ProcessBytes / (double)idle.Frames:F1} B per frame;"
                + $" main thread {idle.MainThreadBytes:N0} B, {idle.AllocatingFrames} frames allocated on it");
            if (seconds < 60)
                text.AppendLine("  (shorter than 60 s: a smoke figure only, the status re-check may not have run)");
        }
        if (Phase(round, "cycles 60") is { } cycles)
        {
            var each = cycles.CycleBytes.Select(b => (double)b).ToList();
            // Min and Max throw on an empty list, hence the guards; Median copes with one by
            // returning NaN.
            text.AppendLine($"  shake/open cycles at 60 fps: {cycles.CompletedCycles} cycles, {cycles.ProcessBytes:N0} B in all; per cycle median {Median(each):N0} B [{(each.Count > 0 ? each.Min() : 0):N0}-{(each.Count > 0 ? each.Max() : 0):N0}]");
        }
    }

    private void SelfCheck()
    {
        // The empty window runs the same script and hooks as the game: whatever it allocates in a window is the bench's.
        var own = rounds.Where(r => r.Kind == "empty" && r.Plan == "time" && r.Result.Failure is null).SelectMany(r => r.Result.Phases).ToList();
        if (own.Count == 0)
            return;
        // Sums every phase of the timed empty rounds, which gives a reader the bench's own share
        // to hold against the game's allocation above.
        var bytes = own.Sum(p => p.ProcessBytes);
        text.AppendLine($"  self-check: the empty window's measured windows ({own.Count}, {own.Sum(p => p.Frames)} frames) allocated {bytes:N0} B process-wide");
    }

    private void Draws()
    {
        text.AppendLine();
        text.AppendLine("== Draws per frame, counted at the renderer's native entry points (a counting library stands in for it in these rounds only) ==");
        var counted = rounds.Where(r => r.Plan == "count" && r.Result.Failure is null).ToList();
        if (counted.Count == 0)
        {
            text.AppendLine("  not counted");
            return;
        }
        text.AppendLine($"  {"",-30} {"API draw calls",15} {"GPU draws",10} {"tex switches",13} {"textured px",12} {"glyph px",10} {"shape px",10} {"blits",6} {"offscreen px",13}");
        foreach (var r in counted)
        {
            // Phases without counter totals are skipped, since the lookups below need their keys.
            // Those keys are spelled as in DrawSeam.Names and have to change together with it.
            foreach (var p in r.Result.Phases.Where(p => p.Draws.Count > 0))
            {
                // The divisor is the counting library's own frame total, not the phase's Frames,
                // so totals and frames come from the same source.
                var frames = p.Draws["frames"];
                var screen = (double)r.Setup.Width * r.Setup.Height;
                double Per(string key) => frames > 0 ? p.Draws[key] / frames : double.NaN;
                // Pixels per frame as multiples of the window area. At 540x960, which is 518,400
                // pixels, 1,036,800 textured pixels a frame print as "2.00 scr": the window was
                // covered twice over.
                string Screens(string key) => $"{Per(key) / screen:F2} scr";
                text.AppendLine($"  {$"{r.Kind} {r.Setup.Size} {p.Name}",-30} {Per("apiCalls"),15:F1} {Per("gpuDraws"),10:F1} {Per("textureSwitches"),13:F1} {Screens("texturedPixels"),12} {Screens("glyphPixels"),10} {Screens("shapePixels"),10} {Per("blits"),6:F1} {Screens("offscreenPixels"),13}");
                if (p.Draws["badBatches"] > 0)
                    text.AppendLine($"    ({p.Draws["badBatches"]} batches could not be read; GPU draws are short)");
            }
        }
        text.AppendLine("  scr = window areas of pixels; textured = pictures and particles, glyph = text, shape = untextured fills (approximate).");
    }
}
