namespace DiceTable.Engine;

/// <summary>
/// The file a store keeps its data in: sets a damaged original aside (once, when it can), writes atomically, and
/// remembers why the last write failed, logging each new reason once so a full disk does not flood the log.
/// </summary>
public sealed class KeptFile(string path, string what, string noun, GameLog log, TimeProvider clock)
{
    private bool? asidePending;

    public string Path => path;

    /// <summary>Where the damaged original was kept, once it was.</summary>
    public string? DamagedCopy { get; private set; }

    /// <summary>Why the last write failed ("settings could not be saved: ..."); null once one succeeds.</summary>
    public string? Problem { get; private set; }

    /// <summary>The original is damaged: it is to be copied (when part of it was readable) or moved aside.</summary>
    public void Damaged(bool copy) => asidePending = copy;

    public bool AsidePending => asidePending is not null;

    /// <summary>Keeps the damaged original aside if that is still to do; false when it cannot be done yet.</summary>
    public bool KeepAside()
    {
        if (asidePending is not { } copy)
            return true;
        try
        {
            DamagedCopy = AtomicFile.SetAside(path, clock.GetUtcNow(), copy);
            asidePending = null;
            log.Warn($"kept the damaged {noun} as {DamagedCopy}");
            return true;
        }
        catch (Exception e) when (AtomicFile.IsFileProblem(e))
        {
            Fail($"the damaged file could not be kept aside ({e.Message})");
            return false;
        }
    }

    /// <summary>Writes the text atomically; on failure the reason is kept and false returned.</summary>
    public bool Write(string text)
    {
        try
        {
            AtomicFile.Write(path, text);
        }
        catch (Exception e) when (AtomicFile.IsFileProblem(e))
        {
            Fail(e.Message);
            return false;
        }
        if (Problem is not null)
            log.Info($"{what} saved to {path} again");
        Problem = null;
        return true;
    }

    /// <summary>Notes a reason the data cannot be saved that the caller has already logged in its own words.</summary>
    public void Blocked(string reason) => Problem = $"{what} could not be saved: {reason}";

    /// <summary>Notes a reason the data cannot be saved; logged once per reason.</summary>
    public void Fail(string reason)
    {
        var problem = $"{what} could not be saved: {reason}";
        if (problem != Problem)
            log.Warn($"{problem} ({path}); kept in memory and written at the next change");
        Problem = problem;
    }
}
