using System.Diagnostics;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>A font file, or null; and a note for the log when fontconfig could not be asked.</summary>
public sealed record FoundFont(string? Path, string? Note);

/// <summary>Finds a TrueType font the way desktop programs do: fontconfig first, then well-known paths.</summary>
public static class FontLocator
{
    private static readonly string[] Known =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private static readonly Lazy<Task<FoundFont>> search = new(() => Task.Run(Find));

    /// <summary>
    /// The launch's one search, begun by whichever needs it first: the window's start-up, which hands it to the host,
    /// or the steps taken ahead, which rasterise the first frame's glyphs with it.
    /// </summary>
    public static Task<FoundFont> Search => search.Value;

    /// <summary>The font's path, or null; and a note for the log when fontconfig could not be asked.</summary>
    public static FoundFont Find()
    {
        string? note = null;
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is not null)
            {
                var path = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                if (path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return new FoundFont(path, null);
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            note = $"fc-match is not available ({e.Message}); trying known font paths";
        }
        return new FoundFont(Known.FirstOrDefault(File.Exists), note);
    }
}
