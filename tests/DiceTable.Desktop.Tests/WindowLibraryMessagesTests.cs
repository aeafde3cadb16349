using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
using Raylib_cs;

namespace DiceTable.Desktop.Tests;

/// <summary>The window opens before the log does: what the window library says meanwhile must not be lost.</summary>
// The library's messages go to one place for the whole process, which the window tests beside it move.
[Collection(nameof(AloneInProcess))]
public class WindowLibraryMessagesTests
{
    [Fact]
    public void A_warning_given_before_the_log_exists_reaches_it_once_the_log_is_named()
    {
        var missing = Path.Combine(Path.GetTempPath(), $"no-such-file-{Guid.NewGuid():N}.png");
        RaylibTrace.Capture();
        Raylib.UnloadImage(Raylib.LoadImage(missing));
        Assert.Contains(missing, RaylibTrace.LastProblem ?? "", StringComparison.Ordinal);

        var lines = new List<string>();
        using var log = new GameLog();
        log.LineWritten += lines.Add;
        RaylibTrace.RouteTo(log);
        var early = Assert.Single(lines, l => l.Contains(missing, StringComparison.Ordinal));
        Assert.Contains("window library", early, StringComparison.Ordinal);

        // Routed: later messages go straight to the log, and the early ones are not written twice.
        var later = missing + ".later.png";
        Raylib.UnloadImage(Raylib.LoadImage(later));
        Assert.Single(lines, l => l.Contains(later, StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains(missing, StringComparison.Ordinal) && !l.Contains(later, StringComparison.Ordinal));
    }
}
