/*
 * Plans and runs the whole benchmark, with each round as a fresh child process of this same
 * program. Run starts a local probe server, builds the draw counter if wanted, and makes a
 * "prepare" round first, because later game rounds copy the settings file it leaves. Launch
 * handles one round from folder and arguments to the parsed result.json, and appends a Round to
 * the shared list. Report turns that list into the summary once all rounds are over. The server's
 * task runs beside the rounds and reaches them through the probes counter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace DiceTable.Bench;

/// <summary>One window size and render-thread setting.</summary>
internal sealed record Setup(int Width, int Height, bool OneThread)
{
    public string Size => $"{Width}x{Height}";

    public string Threads => OneThread ? "one" : "default";

    public override string ToString() => $"{Size} {Threads}";
}

/// <summary>A finished round: what the child reported plus what only the parent can see.</summary>
/// <param name="Load">The 1-minute load average when the round started and when it ended.</param>
internal sealed record Round(Setup Setup, string Kind, string Plan, ChildResult Result, double LaunchMs, int Probes, int ExitCode, string Folder, (double Start, double End) Load);

/// <summary>
/// Runs the rounds as child processes of this same program, game and empty window interleaved, and prints the table.
/// </summary>
internal sealed class Parent
{
    private static readonly AppConfig ShippedConfig = AppConfig.Load(AppConfig.PathIn(Path.Combine(AppContext.BaseDirectory, "assets")));

    private readonly bool quick;
    private readonly int reps;
    /// <summary>
    /// Every size combined with every thread setting. The first entry also serves for the prepare
    /// and allocation rounds, with default threads.
    /// </summary>
    private readonly List<Setup> setups = [];
    private readonly string output;
    private readonly bool countDraws;
    private readonly bool launchOnly;
    /// <summary>
    /// Holds failed rounds too. Its count numbers the next round's folder, so a round must be added
    /// before the next one is launched.
    /// </summary>
    private readonly List<Round> rounds = [];
    private readonly StringBuilder notes = new();
    /// <summary>
    /// Folder of the built counting library; null when draws are not counted, which also skips the
    /// "count" rounds.
    /// </summary>
    private string? seam;
    /// <summary>
    /// Raised by the server's task and read by the launching thread, hence the Interlocked and
    /// Volatile access.
    /// </summary>
    private int probes;
    private string settingsTemplate = "";

    public Parent(Dictionary<string, string> a)
    {
        quick = a.ContainsKey("quick");
        // An explicit --reps wins over --quick; without it a quick run makes one repetition and a
        // full run three.
        reps = a.TryGetValue("reps", out var r) ? int.Parse(r, CultureInfo.InvariantCulture) : quick ? 1 : 3;
        var sizes = (a.TryGetValue("sizes", out var s) ? s : "540x960,1080x1920").Split(',');
        var threads = (a.TryGetValue("threads", out var t) ? t : "default,one").Split(',');
        foreach (var size in sizes)
        {
            var wh = size.Split('x');
            // Only the exact word "one" selects the single render thread; other words mean the
            // default. The default options give four setups: two sizes by two thread settings.
            foreach (var th in threads)
                setups.Add(new Setup(int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture), th == "one"));
        }
        output = a.TryGetValue("out", out var o) ? Path.GetFullPath(o) : Path.Combine(Path.GetTempPath(), $"dicetable-bench-{DateTime.Now:yyyyMMdd-HHmmss}");
        launchOnly = a.ContainsKey("launch");
        countDraws = !a.ContainsKey("no-draws") && !launchOnly;
    }

    /// <summary>
    /// Returns 0 when every round delivered a result, 1 when one failed and 3 without a display. A
    /// missed speed target shows up in the report but does not change the exit code.
    /// </summary>
    public int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("bench: no DISPLAY; run it under an X server big enough for the window (bench/run.sh starts one)");
            return 3;
        }
        Directory.CreateDirectory(output);
        var clock = Stopwatch.StartNew();
        using var server = StartProbeServer(out var probeUrl);
        Console.WriteLine($"bench: {(quick ? "quick" : "full")} run, {reps} repetition(s), results in {output}");
        Console.WriteLine($"bench: probe answered by {probeUrl}");
        if (countDraws)
        {
            // A failed build costs only the draw-counting rounds; the reason goes into the notes
            // and the run carries on.
            seam = DrawSeam.Build(Path.Combine(output, "seam"), out var why);
            if (seam is null)
                notes.AppendLine($"draws were not counted: {why}");
        }

        // A returning player's settings: installed, the permission answered. Every game round starts from a copy.
        var prepared = Launch(setups[0] with { OneThread = false }, "game", "prepare", probeUrl);
        settingsTemplate = Path.Combine(prepared.Folder, ShippedConfig.Files.SettingsFile);
        if (prepared.Result.Failure is not null || !File.Exists(settingsTemplate))
        {
            Console.Error.WriteLine($"bench: the game did not start: {prepared.Result.Failure}");
            return 1;
        }
        // The first window of a run pays for cold caches; neither kind should.
        Launch(setups[0] with { OneThread = false }, "empty", "prepare", probeUrl);

        for (var rep = 0; rep < reps; rep++)
        {
            for (var i = 0; i < setups.Count; i++)
            {
                // Alternate which goes first, so a drift of the machine does not favour either.
                string[] order = (rep + i) % 2 == 0 ? ["game", "empty"] : ["empty", "game"];
                // With rep 0 the first setup runs the game first and the second the empty window;
                // rep 1 swaps both. The default full run makes 3 * 4 * 2 = 24 timed rounds here.
                foreach (var kind in order)
                    Launch(setups[i], kind, "time", probeUrl);
            }
        }
        if (!launchOnly)
            Launch(setups[0] with { OneThread = false }, "game", "alloc", probeUrl);
        if (seam is not null)
        {
            // Records compare by value, so setups that differ only in threads become equal once
            // OneThread is cleared. Four default setups shrink to two sizes, with two count rounds
            // each.
            foreach (var size in setups.Select(s => s with { OneThread = false }).Distinct())
            {
                Launch(size, "game", "count", probeUrl);
                Launch(size, "empty", "count", probeUrl);
            }
        }

        var report = new Report(rounds, setups, quick, probeUrl);
        var text = report.Render() + (notes.Length > 0 ? "\nNotes:\n" + notes : "");
        text += $"\nbench: {rounds.Count} rounds in {clock.Elapsed.TotalMinutes:F1} min\n";
        Console.Write(text);
        File.WriteAllText(Path.Combine(output, "summary.txt"), text);
        return rounds.Any(r => r.Result.Failure is not null) ? 1 : 0;
    }

    /// <summary>
    /// Blocks until the child has ended, so rounds never overlap and compete for the machine. A
    /// child that fails or hangs still yields a Round, with the reason in Result.Failure.
    /// </summary>
    private Round Launch(Setup setup, string kind, string plan, string probeUrl)
    {
        // The third round of a default run gets "03-time-game-540x960-default", as the two prepare
        // rounds take 01 and 02.
        var folder = Path.Combine(output, $"{rounds.Count + 1:D2}-{plan}-{kind}-{setup.Size}-{setup.Threads}");
        // A folder left by an earlier run into the same place would mix its files into this round's.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        // The prepare round has to start without settings, since it is the one that creates the
        // template.
        if (kind == "game" && plan != "prepare")
            File.Copy(settingsTemplate, Path.Combine(folder, ShippedConfig.Files.SettingsFile));
        var info = ChildStart();
        foreach (var (k, v) in new Dictionary<string, string>
        {
            ["child"] = kind,
            ["plan"] = plan,
            ["width"] = setup.Width.ToString(CultureInfo.InvariantCulture),
            ["height"] = setup.Height.ToString(CultureInfo.InvariantCulture),
            ["folder"] = folder,
            ["probe"] = probeUrl,
        })
        {
            info.ArgumentList.Add("--" + k);
            info.ArgumentList.Add(v);
        }
        if (quick)
            info.ArgumentList.Add("--quick");
        if (launchOnly)
            info.ArgumentList.Add("--launch");
        if (plan == "count" && seam is not null)
        {
            info.ArgumentList.Add("--draws");
            info.ArgumentList.Add(seam);
        }
        // The child inherits this process's environment, so a value set outside would otherwise
        // leak into the default-thread setups.
        info.Environment.Remove("LP_NUM_THREADS");
        if (setup.OneThread)
            info.Environment["LP_NUM_THREADS"] = "0";
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        var log = new StringBuilder();
        var before = Volatile.Read(ref probes);
        var loadBefore = LoadAverage();
        Console.Write($"bench: round {rounds.Count + 1}: {plan} {kind} {setup} ... ");
        using var process = new Process { StartInfo = info };
        // The two streams raise their events on other threads and possibly at once, so the shared
        // log needs the lock.
        process.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        // Taken just before the start, so launch time includes creating the process and starting
        // the runtime, not only opening the window.
        var start = Stopwatch.GetTimestamp();
        process.Start();
        // Both pipes are drained while the child runs; a full pipe that nobody reads would block
        // it.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        // The wait with a time limit can return before the last output events have arrived. This
        // one also waits for both streams to end, so the log is complete when it is written.
        process.WaitForExit();
        File.WriteAllText(Path.Combine(folder, "output.txt"), log.ToString());
        var resultFile = Path.Combine(folder, "result.json");
        // A child that crashed early or was killed leaves no file, so a failed result is made up
        // in its place and the round still appears in the list.
        var result = File.Exists(resultFile)
            ? JsonSerializer.Deserialize(File.ReadAllText(resultFile), BenchJson.Default.ChildResult)!
            : new ChildResult { Kind = kind, Failure = $"no result (exit code {process.ExitCode}); see {folder}/output.txt" };
        // NaN marks an unknown launch time; the report drops it instead of counting it as zero.
        var launch = result.FirstFrameStamp > 0 ? Stopwatch.GetElapsedTime(start, result.FirstFrameStamp).TotalMilliseconds : double.NaN;
        var round = new Round(setup, kind, plan, result, launch, Volatile.Read(ref probes) - before, process.ExitCode, folder, (loadBefore, LoadAverage()));
        rounds.Add(round);
        Console.WriteLine(result.Failure is null ? $"first frame {launch:F0} ms" : "FAILED: " + result.Failure.Split('\n')[0]);
        // A wrong window size does not fail the round, but its figures belong to another pixel
        // count, so the summary mentions it.
        if (result.Failure is null && (result.ScreenWidth != setup.Width || result.ScreenHeight != setup.Height))
            notes.AppendLine($"round {rounds.Count}: asked for {setup.Size}, the window was {result.ScreenWidth}x{result.ScreenHeight} (screen too small?)");
        return round;
    }

    /// <summary>Other work on the machine shows up in every figure; the report says how busy it was.</summary>
    public static double LoadAverage()
        => double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    private static ProcessStartInfo ChildStart()
    {
        // The apphost when there is one, so both kinds of round start the same way.
        var apphost = Path.Combine(AppContext.BaseDirectory, "DiceTable.Bench");
        if (File.Exists(apphost))
            return new ProcessStartInfo(apphost) { UseShellExecute = false };
        // Without an apphost this process runs under the dotnet host, which needs the dll as its
        // first argument, ahead of the options Launch appends.
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "DiceTable.Bench.dll"));
        return info;
    }

    /// <summary>The connectivity probe's peer: a loopback server that answers every GET with 200.</summary>
    private HttpListener StartProbeServer(out string url)
    {
        var port = FreePort();
        url = $"http://127.0.0.1:{port}/success.txt";
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var body = "success\n"u8.ToArray();
        // Nobody awaits this task. It ends when Run disposes the listener, which makes the pending
        // GetContextAsync throw one of the caught exceptions.
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                // Counted before the reply goes out, so a client that has its answer is already in
                // the total.
                Interlocked.Increment(ref probes);
                context.Response.StatusCode = 200;
                context.Response.ContentType = "text/plain";
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        });
        return listener;
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The socket is closed again so that
    /// the HTTP listener can take that number.
    /// </summary>
    private static int FreePort()
    {
        var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }
}
