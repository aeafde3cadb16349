namespace DiceTable.Engine;

/// <summary>Answers every request at once with a connection error and sends nothing; the headless default, and the
/// client used when the probe is switched off.</summary>
public sealed class NullWebClient(string reason = "no network in this host") : IWebClient
{
    public string Reason { get; } = reason;

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        request.Finish(0, Reason);
        return request;
    }
}
