namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// What a run of marked-pixel reads says about a window: kept once a few reads running came back right, no longer
/// kept at the first wrong one, and given up for good after a few wrong ones once kept, or when it never confirms.
/// A new size starts a new buffer, so its wrong read is not held against the window.
/// </summary>
public sealed class KeptContentCheck
{
    public const int Confirmations = 3;
    public const int Failures = 5;
    public const int Probes = 30;

    private int seen;
    private int failures;
    private int probes;

    public bool Kept { get; private set; }

    public bool GivenUp { get; private set; }

    /// <summary>Takes one frame's read; true when this frame may draw only what changed.</summary>
    public bool Observe(bool matched, bool resized)
    {
        if (GivenUp)
            return false;
        if (matched)
        {
            seen++;
        }
        else
        {
            if (Kept && !resized && ++failures >= Failures)
                GivenUp = true;
            seen = 0;
            Kept = false;
        }
        if (!Kept && seen >= Confirmations)
        {
            Kept = true;
            probes = 0;
        }
        else if (!Kept && !resized && ++probes > Probes)
        {
            GivenUp = true;
        }
        return matched && Kept && !GivenUp;
    }

    public void GiveUp()
    {
        Kept = false;
        GivenUp = true;
    }
}
