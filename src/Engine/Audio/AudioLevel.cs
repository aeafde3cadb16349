namespace DiceTable.Engine;

/// <summary>How loud a play is heard; the one rule every output applies.</summary>
public static class AudioLevel
{
    /// <summary>The clip's volume times the master volume, within 0..1; 0 when muted (and then nothing is played).</summary>
    public static float Of(float volume, float master, bool muted)
        => muted || !float.IsFinite(volume) || !float.IsFinite(master) ? 0 : Math.Clamp(volume, 0, 1) * Math.Clamp(master, 0, 1);
}
