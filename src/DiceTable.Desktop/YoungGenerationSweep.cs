namespace DiceTable.Desktop;

/// <summary>
/// A game being played allocates a few kilobytes a second (log lines, throws, status re-checks): too little for the
/// collector to come by within the better part of an hour, while the young generation's pages fill all that time.
/// Collecting it each time that much has been allocated keeps the process's memory level over a long play.
/// </summary>
internal sealed class YoungGenerationSweep(long threshold)
{
    private long allocatedAtLast = GC.GetTotalAllocatedBytes();

    /// <summary>Collects the young generation if the threshold was allocated since the last; true if it did.</summary>
    public bool Sweep()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - Interlocked.Read(ref allocatedAtLast) < threshold)
            return false;
        Interlocked.Exchange(ref allocatedAtLast, allocated);
        // Small and young: a fraction of a millisecond, unlike the full collection an allocation could trigger later.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return true;
    }
}
