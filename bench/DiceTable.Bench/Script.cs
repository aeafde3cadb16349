using System.Diagnostics;

namespace DiceTable.Bench;

/// <summary>One measured stretch of a round.</summary>
/// <param name="Fps">Target frame rate; 0 is uncapped.</param>
/// <param name="Cycles">Shake/open cycles back to back; the window opens and closes on cycle boundaries.</param>
/// <param name="Settle">Seconds at the new frame rate before the window opens.</param>
/// <param name="MinFrames">The window closes only after this many frames and <paramref name="MinSeconds"/>.</param>
/// <param name="MaxSeconds">Closes the window anyway: a game far below its frame rate must not stall the run.</param>
/// <param name="Recorded">False for warm-up: run, but report nothing.</param>
/// <param name="MinCycles">Cycle phases: the window closes only after this many whole cycles.</param>
internal sealed record Phase(string Name, int Fps, bool Cycles, double Settle, int MinFrames, double MinSeconds, double MaxSeconds, bool Recorded = true, int MinCycles = 0);

/// <summary>What one window measured. Intervals are kept for the pooled percentiles in the parent.</summary>
internal sealed class PhaseResult
{
    public string Name { get; set; } = "";
    public int Fps { get; set; }
    public bool Cycles { get; set; }
    public int Frames { get; set; }
    public double WallMs { get; set; }
    public double CpuMs { get; set; }
    public long ProcessBytes { get; set; }
    public long MainThreadBytes { get; set; }
    public int AllocatingFrames { get; set; }
    public int CompletedCycles { get; set; }
    public long[] CycleBytes { get; set; } = [];
    public bool TimedOut { get; set; }
    public float[] IntervalsMs { get; set; } = [];
    public Dictionary<string, double> Draws { get; set; } = [];
}

/// <summary>
/// Drives a round frame by frame from the after-frame hook: switches phases, presses shake and open, and takes
/// timestamps, CPU time and allocation counts. Everything it needs inside a window is allocated up front.
/// </summary>
internal sealed class Script
{
    private enum Cycle { Ready, Shaking, Opening }

    private readonly Phase[] phases;
    private readonly Action<int> setFps;
    private readonly ITable? table;
    private readonly long[] stamps;
    private readonly long[] cycleBytes = new long[4096];
    private readonly double[] drawsStart = new double[DrawSeam.Count];
    private readonly double[] drawsEnd = new double[DrawSeam.Count];

    private int index = -1;
    private bool recording;
    private long settleUntil;
    private long windowStart;
    private long cpuStart;
    private long processBytesStart;
    private long threadBytesStart;
    private long lastThreadBytes;
    private int frames;
    private int allocatingFrames;
    private int cycles;
    private int cycleMarks;
    private long cycleStartedAt;
    private Cycle cycle;
    private bool waitingForReady = true;

    public Script(Phase[] phases, Action<int> setFps, ITable? table, int capacity)
    {
        this.phases = phases;
        this.setFps = setFps;
        this.table = table;
        stamps = new long[capacity];
    }

    public List<PhaseResult> Results { get; } = [];

    /// <summary>Timestamp of the first drawn frame.</summary>
    public long FirstFrame { get; private set; }

    public bool Done { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>Whether to take the precise process-wide count at every cycle boundary (costly; allocation rounds only).</summary>
    public bool PreciseCycles { get; init; }

    public void OnFrame(long frame)
    {
        var now = Stopwatch.GetTimestamp();
        if (FirstFrame == 0)
            FirstFrame = now;
        if (Done)
            return;
        if (waitingForReady)
        {
            if (!(table?.Ready ?? true))
            {
                if (Stopwatch.GetElapsedTime(FirstFrame, now).TotalSeconds > 60)
                    Fail("the table did not come up within 60 s");
                return;
            }
            waitingForReady = false;
            Next(now);
            return;
        }
        var boundary = StepCycle(now);
        var phase = phases[index];
        if (!recording)
        {
            // Windows of cycle phases open on a boundary: the table open and no cycle under way.
            if (now >= settleUntil && cycle == Cycle.Ready)
                Open(now, phase);
            else
                return;
            if (phase.Cycles)
                StartCycle(now);
            return;
        }
        stamps[frames] = now;
        frames++;
        var threadBytes = GC.GetAllocatedBytesForCurrentThread();
        if (threadBytes != lastThreadBytes)
            allocatingFrames++;
        lastThreadBytes = threadBytes;
        if (boundary)
        {
            cycles++;
            if (PreciseCycles && cycleMarks < cycleBytes.Length)
                cycleBytes[cycleMarks++] = GC.GetTotalAllocatedBytes(precise: true);
        }
        var elapsed = Stopwatch.GetElapsedTime(windowStart, now).TotalSeconds;
        var enough = frames >= phase.MinFrames && elapsed >= phase.MinSeconds && (!phase.Cycles || (boundary && cycles >= phase.MinCycles));
        var timedOut = elapsed >= phase.MaxSeconds || frames >= stamps.Length;
        if (enough || timedOut)
        {
            Close(now, phase, timedOut && !enough);
            Next(now);
            return;
        }
        if (phase.Cycles && boundary)
            StartCycle(now);
    }

    private void Open(long now, Phase phase)
    {
        recording = true;
        frames = 0;
        allocatingFrames = 0;
        cycles = 0;
        cycleMarks = 0;
        windowStart = now;
        DrawSeam.Read(drawsStart);
        threadBytesStart = lastThreadBytes = GC.GetAllocatedBytesForCurrentThread();
        processBytesStart = GC.GetTotalAllocatedBytes(precise: true);
        if (PreciseCycles && phase.Cycles)
            cycleBytes[cycleMarks++] = processBytesStart;
        cpuStart = ProcessFigures.CpuMicros();
    }

    private void Close(long now, Phase phase, bool timedOut)
    {
        var cpu = ProcessFigures.CpuMicros();
        var processBytes = GC.GetTotalAllocatedBytes(precise: true);
        var threadBytes = GC.GetAllocatedBytesForCurrentThread();
        DrawSeam.Read(drawsEnd);
        recording = false;
        if (!phase.Recorded)
            return;
        // Outside the window from here on: allocating is fine.
        var intervals = new float[frames];
        var previous = windowStart;
        for (var i = 0; i < frames; i++)
        {
            intervals[i] = (float)Stopwatch.GetElapsedTime(previous, stamps[i]).TotalMilliseconds;
            previous = stamps[i];
        }
        var result = new PhaseResult
        {
            Name = phase.Name,
            Fps = phase.Fps,
            Cycles = phase.Cycles,
            Frames = frames,
            WallMs = Stopwatch.GetElapsedTime(windowStart, now).TotalMilliseconds,
            CpuMs = (cpu - cpuStart) / 1000.0,
            ProcessBytes = processBytes - processBytesStart,
            MainThreadBytes = threadBytes - threadBytesStart,
            AllocatingFrames = allocatingFrames,
            CompletedCycles = cycles,
            TimedOut = timedOut,
            IntervalsMs = intervals,
        };
        if (cycleMarks > 1)
        {
            result.CycleBytes = new long[cycleMarks - 1];
            for (var i = 1; i < cycleMarks; i++)
                result.CycleBytes[i - 1] = cycleBytes[i] - cycleBytes[i - 1];
        }
        if (DrawSeam.Active)
        {
            for (var i = 0; i < DrawSeam.Count; i++)
                result.Draws[DrawSeam.Names[i]] = drawsEnd[i] - drawsStart[i];
        }
        Results.Add(result);
    }

    private void Next(long now)
    {
        index++;
        if (index >= phases.Length)
        {
            Done = true;
            return;
        }
        var phase = phases[index];
        setFps(phase.Fps);
        settleUntil = now + (long)(phase.Settle * Stopwatch.Frequency);
    }

    private void StartCycle(long now)
    {
        table!.Shake();
        cycle = Cycle.Shaking;
        cycleStartedAt = now;
    }

    /// <summary>Moves the cycle on after a frame; true when this frame ended one (the lid back beside the bowl).</summary>
    private bool StepCycle(long now)
    {
        if (cycle == Cycle.Ready || table is null)
            return false;
        if (Stopwatch.GetElapsedTime(cycleStartedAt, now).TotalSeconds > 20)
        {
            Fail("a shake/open cycle did not end within 20 s");
            return false;
        }
        if (cycle == Cycle.Shaking && !table.IsShaking)
        {
            // The shake is over (lid 0.3 s, path 0.6 s): open, and wait for the lid's 0.3 s slide.
            table.Open();
            cycle = Cycle.Opening;
            return false;
        }
        if (cycle == Cycle.Opening && table.IsOpen)
        {
            cycle = Cycle.Ready;
            return true;
        }
        return false;
    }

    private void Fail(string why)
    {
        Failure = why;
        Done = true;
    }
}

/// <summary>What the script needs of the table.</summary>
internal interface ITable
{
    /// <summary>The table is up and its shake button can be pressed.</summary>
    bool Ready { get; }

    bool IsShaking { get; }

    bool IsOpen { get; }

    void Shake();

    void Open();
}
