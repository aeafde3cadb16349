using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace DiceTable.Engine;

/// <summary>
/// The file steps both stores share: writes that never leave a torn file, temporary files of our own naming that a
/// later start removes, links followed to the file they name, and damaged files kept aside under a name that is new.
/// </summary>
public static class AtomicFile
{
    private const int MaxLinkHops = 40;

    /// <summary>
    /// Writes through a temporary file in the same folder, flushed to disk and then renamed over the old one, so a
    /// kill or a full disk at any moment leaves the old file or the new one. A failed write removes its temporary
    /// file and throws.
    /// </summary>
    public static void Write(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, TempPrefix(full) + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            KeepMode(full, temp);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            TryDelete(temp);
            // The temporary name is new at every save: name the file instead, so one cause reads the same each time.
            throw new IOException(e.Message.Replace(temp, Path.GetFileName(full), StringComparison.Ordinal), e);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes temporary files of our own naming next to <paramref name="path"/>, left by a write that was killed.
    /// One game uses one settings folder, so none of them belongs to a write still under way.
    /// </summary>
    public static void RemoveLeftovers(string path, GameLog log)
    {
        var full = Path.GetFullPath(path);
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(Path.GetDirectoryName(full)!, TempPrefix(full) + "*.tmp");
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return;
        }
        foreach (var file in leftovers)
        {
            try
            {
                File.Delete(file);
                log.Info($"removed {file}, left by an interrupted write");
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                log.Warn($"could not remove {file}, left by an interrupted write: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The file a path names after following links; a link that points nowhere gives the missing file it names, and
    /// a loop of links gives the path itself (a write then replaces the link).
    /// </summary>
    public static string FollowLinks(string path)
    {
        var current = Path.GetFullPath(path);
        try
        {
            for (var hop = 0; hop < MaxLinkHops; hop++)
            {
                if (new FileInfo(current).LinkTarget is not { } target)
                    return current;
                current = Path.GetFullPath(target, Path.GetDirectoryName(current)!);
            }
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return current;
        }
        return Path.GetFullPath(path);
    }

    /// <summary>
    /// Keeps a damaged file as "name.corrupt-yyyyMMddTHHmmssZ", with "-2", "-3"... when that name is taken, so no
    /// earlier copy is ever overwritten. A copy leaves the original in place; otherwise it is moved. Throws when
    /// neither can be done.
    /// </summary>
    public static string SetAside(string path, DateTimeOffset now, bool copy)
    {
        var stem = $"{path}.corrupt-{now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        var aside = stem;
        for (var n = 2; Taken(aside); n++)
            aside = $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            // A move that cannot rename may copy and then fail to delete the original (an immutable file): the
            // copy left behind is ours, and would pile up at every later try.
            if (copy)
                File.Copy(path, aside, overwrite: false);
            else
                File.Move(path, aside, overwrite: false);
        }
        catch
        {
            // The name was free a moment ago: what is there now is our own partial copy.
            TryDelete(aside);
            throw;
        }
        return aside;
    }

    /// <summary>What start-up found where a kept file should be.</summary>
    public enum Found
    {
        /// <summary>The file's bytes.</summary>
        File,

        /// <summary>Nothing yet: a first run.</summary>
        Nothing,

        /// <summary>A folder in the file's place: it can be neither read nor written.</summary>
        Folder,

        /// <summary>A file that could not be read; the reason is given.</summary>
        Unreadable,
    }

    /// <summary>Removes our own leftover temporary files, then reads the file, or says why there is none to read.</summary>
    public static Found ReadAtStart(string path, GameLog log, out byte[] bytes, out string problem)
    {
        RemoveLeftovers(path, log);
        bytes = [];
        problem = "";
        if (Directory.Exists(path))
            return Found.Folder;
        try
        {
            bytes = File.ReadAllBytes(path);
            return Found.File;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Found.Nothing;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            problem = e.Message;
            return Found.Unreadable;
        }
    }

    /// <summary>The failures a file step can meet on a real machine (missing, denied, full, a folder, a bad name).</summary>
    public static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);

    private static string TempPrefix(string fullPath) => $".{Path.GetFileName(fullPath)}.";

    /// <summary>The new file keeps the old one's permissions, so a private settings file stays private.</summary>
    private static void KeepMode(string full, string temp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(full))
            return;
        try
        {
            File.SetUnixFileMode(temp, File.GetUnixFileMode(full));
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // The default permissions are a fair fallback.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // Removed at the next start.
        }
    }
}
