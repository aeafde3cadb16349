namespace DiceTable;

/// <summary>The connectivity probe: with <c>Enabled</c> false no request leaves the machine and every probe fails.</summary>
public sealed record ProbeConfig(string Url, float TimeoutSeconds, bool Enabled)
{
    public const string SwitchedOff = "the connectivity probe is switched off";

    /// <summary>The client the probe goes through; switched off by this config or by the command line.</summary>
    public Engine.IWebClient MakeClient(bool switchedOffByFlag)
        => Enabled && !switchedOffByFlag
            ? new Engine.HttpWebClient(TimeSpan.FromSeconds(TimeoutSeconds))
            : new Engine.NullWebClient(SwitchedOff);
}
