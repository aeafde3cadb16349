namespace DiceTable.Engine;

/// <summary>Breaks text into lines that fit a width counted in characters.</summary>
public static class TextWrap
{
    private static readonly char[] FolderBreaks = ['/', '\\'];
    private static readonly char[] NameBreaks = ['-', '.', '_'];

    /// <summary>
    /// Lines of at most <paramref name="chars"/> characters, broken at spaces. A word longer than a line (a path, a
    /// file name) is broken after a folder separator, else after a dash, dot or underscore, else at the width.
    /// </summary>
    public static List<string> Lines(string text, int chars)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = whole;
            while (word.Length > 0)
            {
                var space = line.Length > 0 ? 1 : 0;
                if (line.Length + space + word.Length <= chars)
                {
                    line.Append(space > 0 ? " " : "").Append(word);
                    break;
                }
                if (line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    continue;
                }
                var cut = Cut(word, chars);
                lines.Add(word[..cut]);
                word = word[cut..];
            }
        }
        if (line.Length > 0)
            lines.Add(line.ToString());
        return lines;
    }

    private static int Cut(string word, int chars)
    {
        var cut = word.LastIndexOfAny(FolderBreaks, chars - 1) + 1;
        if (cut <= 1)
            cut = word.LastIndexOfAny(NameBreaks, chars - 1) + 1;
        return cut <= 1 ? chars : cut;
    }
}
