using System.Net;
using System.Net.Sockets;
using System.Text;
using DiceTable.Control;
using DiceTable.Engine;
using WebRequest = DiceTable.Engine.WebRequest;

namespace DiceTable.Tests;

/// <summary>
/// A loopback peer that sends one fixed answer (or nothing) to every connection and counts what reaches it: the
/// connections, and those the client closed after the answer.
/// </summary>
public sealed class ScriptedPeer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> clients = [];
    private readonly byte[]? answer;
    private int accepted;
    private int closedByClient;

    /// <param name="answer">The bytes sent once the request's headers are in; null sends nothing, ever.</param>
    public ScriptedPeer(string? answer)
    {
        this.answer = answer is null ? null : Encoding.ASCII.GetBytes(answer);
        listener.Start();
        _ = Serve();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url => $"http://127.0.0.1:{Port}/probe";

    public int Accepted => Volatile.Read(ref accepted);

    public int ClosedByClient => Volatile.Read(ref closedByClient);

    public static string Status(int code, string reason, string headers = "")
        => $"HTTP/1.1 {code} {reason}\r\n{headers}Content-Length: 0\r\nConnection: close\r\n\r\n";

    private async Task Serve()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref accepted);
                lock (clients)
                    clients.Add(client);
                _ = Answer(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = new StringBuilder();
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0)
                    return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            if (answer is null)
                return;
            await stream.WriteAsync(answer, stop.Token);
            // Hold the connection open; a client that is done with it closes it.
            while (await stream.ReadAsync(buffer, stop.Token) > 0)
            {
            }
            Interlocked.Increment(ref closedByClient);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (clients)
        {
            foreach (var c in clients)
                c.Dispose();
        }
    }
}

public class ProbeAnswerTests
{
    private static async Task<WebRequest> Finished(WebRequest request, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!request.IsDone && DateTime.UtcNow < until)
            await Task.Delay(10);
        Assert.True(request.IsDone, "the request did not end");
        return request;
    }

    private static async Task Eventually(Func<bool> condition, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until)
            await Task.Delay(10);
    }

    [Theory]
    [InlineData(200, "OK", false)]
    [InlineData(204, "No Content", false)]
    [InlineData(301, "Moved Permanently", true)]
    [InlineData(302, "Found", true)]
    [InlineData(307, "Temporary Redirect", true)]
    [InlineData(400, "Bad Request", true)]
    [InlineData(403, "Forbidden", true)]
    [InlineData(404, "Not Found", true)]
    [InlineData(499, "Client Closed", true)]
    [InlineData(500, "Internal Server Error", true)]
    [InlineData(503, "Service Unavailable", true)]
    public async Task Only_a_2xx_answer_is_a_successful_probe(int code, string reason, bool error)
    {
        using var elsewhere = new ScriptedPeer(ScriptedPeer.Status(200, "OK"));
        var location = code is >= 300 and < 400 ? $"Location: {elsewhere.Url}\r\n" : "";
        using var peer = new ScriptedPeer(ScriptedPeer.Status(code, reason, location));
        using var client = new HttpWebClient(TimeSpan.FromSeconds(5));
        var request = await Finished(client.Get(peer.Url));
        Assert.Equal(code, request.StatusCode);
        Assert.Equal(error, request.IsError);
        Assert.Equal(1, peer.Accepted);
        // A redirect is an answer, not a place to go: the second host is never contacted.
        await Task.Delay(100);
        Assert.Equal(0, elsewhere.Accepted);
    }

    [Fact]
    public async Task A_silent_peer_is_a_failed_probe_at_the_timeout()
    {
        using var peer = new ScriptedPeer(null);
        using var client = new HttpWebClient(TimeSpan.FromMilliseconds(500));
        var request = await Finished(client.Get(peer.Url));
        Assert.True(request.IsError);
        Assert.Equal("timed out", request.ErrorText);
        Assert.Equal(1, peer.Accepted);
    }

    [Fact]
    public async Task The_body_is_not_read_and_the_connection_is_let_go_once_the_headers_are_in()
    {
        // Claims 50 MB and sends a few bytes: reading the body would wait out the timeout and fail.
        using var peer = new ScriptedPeer("HTTP/1.1 200 OK\r\nContent-Length: 50000000\r\n\r\nfirst bytes only");
        using var client = new HttpWebClient(TimeSpan.FromSeconds(3));
        var started = DateTime.UtcNow;
        var request = await Finished(client.Get(peer.Url));
        Assert.False(request.IsError, request.ErrorText);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(2.5), "the probe waited for the body");
        await Eventually(() => peer.ClosedByClient == 1);
        Assert.Equal(1, peer.ClosedByClient);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 0)]
    public async Task Switched_off_by_config_or_flag_no_connection_is_made_and_every_probe_fails(bool enabled, bool flag, int connections)
    {
        using var peer = new ScriptedPeer(ScriptedPeer.Status(204, "No Content"));
        var config = TestHost.Config.Probe with { Url = peer.Url, Enabled = enabled };
        var client = config.MakeClient(flag);
        using var lifetime = client as IDisposable;
        var requests = Enumerable.Range(0, 3).Select(_ => client.Get(peer.Url)).ToList();
        foreach (var r in requests)
            await Finished(r);
        await Task.Delay(150);
        Assert.Equal(connections * 3, peer.Accepted);
        Assert.All(requests, r => Assert.Equal(connections == 0, r.IsError));
        if (connections == 0)
            Assert.All(requests, r => Assert.Equal(ProbeConfig.SwitchedOff, r.ErrorText));
    }

    private static int StatusChecks(TestHost host)
        => host.Lines.Count(l => l.Contains(TestHost.Config.Control.Labels.OfflineRecord, StringComparison.Ordinal));

    /// <summary>
    /// Runs the service against a client until a re-check has ended in a status check; returns how long the
    /// re-check waited for its probe, in game seconds.
    /// </summary>
    private static float RecheckWait(IWebClient client, string url)
    {
        var host = new TestHost();
        ACCSVVIP? service = null;
        var game = new Game(new GameServices { Log = host.Log, Clock = host.Clock, Settings = host.Store, Web = client });
        game.Register(0, "s", (s, _) =>
        {
            var root = s.Create("svc");
            service = root.AddComponent(new ACCSVVIP(TestHost.Config.Control, url) { UDID = root.AddComponent(new UiText()) });
        });
        game.LoadScene(0);
        game.Step(0.1f);
        game.Step(0.1f);
        service!.recheckTimer = 10_000;
        game.Step(0.1f);
        var before = StatusChecks(host);
        var until = DateTime.UtcNow.AddSeconds(20);
        var waited = 0f;
        while (StatusChecks(host) == before && DateTime.UtcNow < until)
        {
            Thread.Sleep(8);
            waited = service.probeWait;
            game.Step(0.1f);
        }
        Assert.True(StatusChecks(host) > before, "no status check came");
        return waited;
    }

    [Theory]
    [InlineData(204, "No Content", false)]
    [InlineData(302, "Found", true)]
    [InlineData(404, "Not Found", true)]
    [InlineData(500, "Internal Server Error", true)]
    public void A_failed_probe_makes_the_recheck_wait_out_the_7_seconds(int code, string reason, bool waitsOut)
    {
        using var peer = new ScriptedPeer(ScriptedPeer.Status(code, reason, code == 302 ? "Location: http://127.0.0.1:9/\r\n" : ""));
        using var client = new HttpWebClient(TimeSpan.FromSeconds(5));
        var waited = RecheckWait(client, peer.Url);
        Assert.Equal(waitsOut, waited > 7f);
        Assert.Equal(1, peer.Accepted);
    }

    [Fact]
    public void With_the_probe_switched_off_the_recheck_still_runs_after_7_seconds_and_nothing_is_contacted()
    {
        using var peer = new ScriptedPeer(ScriptedPeer.Status(204, "No Content"));
        var client = (TestHost.Config.Probe with { Url = peer.Url }).MakeClient(switchedOffByFlag: true);
        Assert.True(RecheckWait(client, peer.Url) > 7f);
        Thread.Sleep(100);
        Assert.Equal(0, peer.Accepted);
    }
}
