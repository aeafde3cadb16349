/*
 * Parses a command line with and without --no-probe to pin the option's value, and checks the
 * usage text names it.
 */
using DiceTable.Desktop;

namespace DiceTable.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void The_no_probe_flag_is_read_from_the_command_line()
    {
        Assert.True(CommandLine.Parse(["--no-probe"], out _)!.NoProbe);
        Assert.False(CommandLine.Parse([], out _)!.NoProbe);
        Assert.Contains("--no-probe", CommandLine.Usage, StringComparison.Ordinal);
    }
}
