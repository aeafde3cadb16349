/*
 * Turns the player's arguments into an immutable record of choices, or into null and a message.
 * Parse walks the arguments once and looks each one up in the Options table, whose Apply returns a
 * changed copy of the record built so far, so options may come in any order. The first problem
 * ends the parse, and the partial result is dropped. DefaultFolder stands apart from parsing: it
 * works out a per-user folder from an environment variable.
 */
using System.Globalization;

namespace DiceTable.Desktop;

/// <summary>The player's command line.</summary>
public sealed record CommandLine
{
    public string? SettingsPath { get; init; }

    public string? LogPath { get; init; }

    public bool Verbose { get; init; }

    /// <summary>
    /// Null when no seed was given, which keeps 0 and negative numbers usable as seeds.
    /// </summary>
    public int? Seed { get; init; }

    public string? ProbeUrl { get; init; }

    public bool NoProbe { get; init; }

    public bool Fullscreen { get; init; }

    public bool Help { get; init; }

    /// <summary>Writes the program's icon to this PNG file and quits: for a desktop entry.</summary>
    public string? WriteIcon { get; init; }

    /// <summary>
    /// Written by hand, not built from Options: a new option needs an entry in both.
    /// </summary>
    public const string Usage = """
        usage: DiceTable [options]
          --settings PATH    settings file (default: $XDG_CONFIG_HOME or ~/.config, then dice-table/settings.json)
          --log PATH         log file (default: $XDG_STATE_HOME or ~/.local/state, then dice-table/dice-table.log)
          --verbose          also write the log to stderr
          --seed N           seed the random generator, so a session of throws can be replayed
          --probe-url URL    address of the connectivity probe (http or https)
          --no-probe         never contact the network; every connectivity probe counts as failed
          --fullscreen       start in fullscreen
          --write-icon PATH  write the program's icon as a PNG file and quit (for a desktop entry)
          --help             show this help
        """;

    /// <summary>One option: its names, and how it changes the result given its value (null for a switch).</summary>
    private sealed record Option(string[] Names, string? ValueProblem, Func<CommandLine, string?, CommandLine?> Apply)
    {
        /// <summary>
        /// A null ValueProblem marks a switch: Parse then leaves the next argument to be read as an
        /// option of its own.
        /// </summary>
        public bool TakesValue => ValueProblem is not null;
    }

    // A value-taking option's Apply returns null when the value is not acceptable; ValueProblem says why.
    private static readonly Option[] Options =
    [
        new(["--help", "-h"], null, (r, _) => r with { Help = true }),
        new(["--write-icon"], "needs a path", (r, v) => v is { Length: > 0 } ? r with { WriteIcon = v } : null),
        new(["--verbose"], null, (r, _) => r with { Verbose = true }),
        new(["--fullscreen"], null, (r, _) => r with { Fullscreen = true }),
        new(["--no-probe"], null, (r, _) => r with { NoProbe = true }),
        new(["--settings"], "needs a path", (r, v) => v is { Length: > 0 } ? r with { SettingsPath = v } : null),
        new(["--log"], "needs a path", (r, v) => v is { Length: > 0 } ? r with { LogPath = v } : null),
        new(["--seed"], "needs a whole number",
            (r, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? r with { Seed = seed } : null),
        new(["--probe-url"], "needs an http or https address",
            (r, v) => Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https") ? r with { ProbeUrl = v } : null),
    ];

    /// <summary>Parses the arguments; on a bad one returns null and says why.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        var seen = new HashSet<Option>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Names match whole and case-sensitively: --Seed and --seed=5 are both unknown. The
            // entry found stands for all its names, so -h followed by --help counts as a repeat.
            var option = Array.Find(Options, o => o.Names.Contains(arg, StringComparer.Ordinal));
            if (option is null)
                return Fail(out error, $"unknown option {arg}");
            // Last-one-wins would silently drop what the player typed first.
            if (!seen.Add(option))
                return Fail(out error, $"{option.Names[0]} is given more than once");
            // Stays null when the arguments end or the next one starts with two dashes, so "--log
            // --verbose" reports that --log needs a path instead of taking --verbose as the file
            // name. A single dash is let through, so "--seed -5" gives -5.
            string? value = null;
            if (option.TakesValue && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            if (option.Apply(result, value) is not { } next)
                return Fail(out error, $"{option.Names[0]} {option.ValueProblem}");
            result = next;
        }
        return result;
    }

    private static CommandLine? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    public static string DefaultFolder(string xdgVariable, string fallback, string appFolder)
    {
        // An unset, empty or relative value gives way to the fallback under the home folder: with
        // XDG_STATE_HOME=state and the fallback .local/state, the root is ~/.local/state.
        var root = Environment.GetEnvironmentVariable(xdgVariable);
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        // Only the path is built; the folder may not exist yet.
        return Path.Combine(root, appFolder);
    }
}
