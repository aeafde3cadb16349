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

public interface IWebClient
{
    /// <summary>Starts a GET and returns at once; never blocks the frame.</summary>
    WebRequest Get(string url);
}

/// <summary>A GET through <see cref="HttpClient"/> with a timeout, so a peer that never answers ends as an error.</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient http;

    public HttpWebClient(TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = timeout;
    }

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(0, "not an http address");
            return request;
        }
        _ = Run(request, uri);
        return request;
    }

    private async Task Run(WebRequest request, Uri uri)
    {
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            request.Finish(status, response.IsSuccessStatusCode ? null : $"HTTP {status}");
        }
        catch (TaskCanceledException)
        {
            request.Finish(0, "timed out");
        }
        catch (HttpRequestException e)
        {
            request.Finish(0, e.Message);
        }
    }

    public void Dispose() => http.Dispose();
}

/// <summary>Answers every request at once with a connection error; the headless default.</summary>
public sealed class NullWebClient : IWebClient
{
    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        request.Finish(0, "no network in this host");
        return request;
    }
}
