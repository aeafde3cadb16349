namespace DiceTable.Engine;

/// <summary>
/// One HTTP GET under way. The transfer runs in the background; the main thread looks only at <see cref="IsDone"/>
/// and <see cref="IsError"/>, which change together when it ends.
/// </summary>
public sealed class WebRequest
{
    private volatile bool done;

    public WebRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => done;

    public bool IsError { get; private set; }

    public int StatusCode { get; private set; }

    public string? ErrorText { get; private set; }

    public void Finish(int status, string? error)
    {
        StatusCode = status;
        ErrorText = error;
        IsError = error is not null;
        done = true;
    }
}
