namespace DiceTable.Engine;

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
