using DiceTable.Bench;

// Measures the game against an empty window of the same size, round by round in separate processes, and prints
// figures, ratios and verdicts against the speed targets. Run it through bench/run.sh, which gives it a display.
//   --quick              a short smoke run (one repetition, few frames)
//   --reps N             repetitions of every setup (3 by default)
//   --sizes WxH,WxH      window sizes (540x960,1080x1920)
//   --threads LIST       default,one (one = LP_NUM_THREADS=0 for the child)
//   --out DIR            where each round's folder, log and result go
//   --no-draws           skip the draw-counting rounds
//   --launch             launch rounds only: each window quits soon after its first frame, no other figures
// The rounds re-launch this program with --child.

var options = new Dictionary<string, string>();
for (var i = 0; i < args.Length; i++)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"bench: unexpected argument {args[i]}");
        return 2;
    }
    var key = args[i][2..];
    options[key] = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
}
return options.ContainsKey("child") ? Child.Run(options) : new Parent(options).Run();
