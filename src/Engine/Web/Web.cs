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

/// <summary>
/// A GET through <see cref="HttpClient"/> with a timeout, so a peer that never answers ends as an error. Only a 2xx
/// answer counts as success: redirects are not followed (a 3xx is a failure, and the probe never reaches a second
/// host), 4xx and 5xx are failures. The body is never read; the response is disposed once its headers are in.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient http;

    /// <param name="handler">Used as given; without one, a handler that follows no redirect and keeps no cookies.</param>
    public HttpWebClient(TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        http = new HttpClient(handler ?? new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });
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

    /// <summary>Whether an answer with this status means the peer was reached as intended.</summary>
    public static bool IsSuccess(int status) => status is >= 200 and <= 299;

    private async Task Run(WebRequest request, Uri uri)
    {
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            request.Finish(status, IsSuccess(status) ? null : $"HTTP {status}");
        }
        catch (TaskCanceledException)
        {
            request.Finish(0, "timed out");
        }
        catch (HttpRequestException e)
        {
            request.Finish(0, e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            request.Finish(0, e.Message);
        }
    }

    public void Dispose() => http.Dispose();
}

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
