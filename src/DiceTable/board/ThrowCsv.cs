using System.Globalization;
using System.Text;
using DiceTable.Engine;

namespace DiceTable.Board;

/// <summary>The kept throws as a spreadsheet reads them: one row per throw, oldest first.</summary>
public static class ThrowCsv
{
    public const string Header = "time,face 1,face 2,face 3,total,side";

    /// <summary>RFC 4180: rows end in CRLF, a field holding a comma, a quote or a line break is quoted.</summary>
    public static string Format(IEnumerable<ThrowRecord> throws)
    {
        var text = new StringBuilder(Header).Append("\r\n");
        foreach (var t in throws)
        {
            text.Append(Field(Time(t.At)));
            foreach (var face in t.Faces)
                text.Append(',').Append(face.ToString(CultureInfo.InvariantCulture));
            // The board's one rule, so the file agrees with its counts and colours.
            text.Append(',').Append(t.Total.ToString(CultureInfo.InvariantCulture));
            text.Append(',').Append(t.IsBig ? "BIG" : "SMALL").Append("\r\n");
        }
        return text.ToString();
    }

    /// <summary>ISO 8601 with the offset the throw was taken at, to the second.</summary>
    public static string Time(DateTimeOffset at) => at.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);

    public static string Field(string value)
        => value.AsSpan().IndexOfAny(",\"\r\n") < 0 ? value : $"\"{value.Replace("\"", "\"\"", StringComparison.Ordinal)}\"";

    /// <summary>
    /// Writes the history next to its file as throws-YYYYMMDD-HHMMSS.csv (a new name if that is taken), atomically,
    /// and returns the path. Throws an <see cref="IOException"/> (or another file problem) when it cannot.
    /// </summary>
    public static string Export(ThrowHistory history, DateTimeOffset now)
    {
        var folder = Path.GetDirectoryName(history.FilePath)
            ?? throw new IOException("the history is kept in memory only, so there is no folder to write to");
        var stem = $"throws-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var path = Path.Combine(folder, stem + ".csv");
        for (var n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}-{n}.csv");
        AtomicFile.Write(path, Format(history.Throws));
        return path;
    }
}
