using System.Globalization;

namespace DiceTable.Desktop;

/// <summary>The player's command line.</summary>
public sealed record CommandLine
{
    public string? SettingsPath { get; init; }

    public string? LogPath { get; init; }

    public bool Verbose { get; init; }

    public int? Seed { get; init; }

    public string? ProbeUrl { get; init; }

    public bool NoProbe { get; init; }

    public bool Fullscreen { get; init; }

    public bool Help { get; init; }

    public const string Usage = """
        usage: DiceTable [options]
          --settings PATH    settings file (default: $XDG_CONFIG_HOME or ~/.config, then dice-table/settings.json)
          --log PATH         log file (default: $XDG_STATE_HOME or ~/.local/state, then dice-table/dice-table.log)
          --verbose          also write the log to stderr
          --seed N           seed the random generator, so a session of throws can be replayed
          --probe-url URL    address of the connectivity probe (http or https)
          --no-probe         never contact the network; every connectivity probe counts as failed
          --fullscreen       start in fullscreen
          --help             show this help
        """;

    /// <summary>Parses the arguments; on a bad one returns null and says why.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--verbose":
                    result = result with { Verbose = true };
                    break;
                case "--no-probe":
                    result = result with { NoProbe = true };
                    break;
                case "--fullscreen":
                    result = result with { Fullscreen = true };
                    break;
                case "--settings":
                    if (Value() is not { Length: > 0 } settings)
                        return Fail(out error, "--settings needs a path");
                    result = result with { SettingsPath = settings };
                    break;
                case "--log":
                    if (Value() is not { Length: > 0 } log)
                        return Fail(out error, "--log needs a path");
                    result = result with { LogPath = log };
                    break;
                case "--seed":
                    if (Value() is not { } seedText || !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, "--seed needs a whole number");
                    result = result with { Seed = seed };
                    break;
                case "--probe-url":
                    if (Value() is not { } url || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                        return Fail(out error, "--probe-url needs an http or https address");
                    result = result with { ProbeUrl = url };
                    break;
                default:
                    return Fail(out error, $"unknown option {arg}");
            }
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
        var root = Environment.GetEnvironmentVariable(xdgVariable);
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        return Path.Combine(root, appFolder);
    }
}
