/*
 * Exercises the services that touch the machine: settings kept in a file, web requests and
 * remembered permissions. The settings tests write into a temporary folder of their own and judge
 * a save by opening a second store on the same path. The web tests start a request, poll it until
 * it is done and then look at its error state, against a loopback server or an unusable address.
 */
using DiceTable.Engine;

namespace DiceTable.Tests;

/// <summary>
/// The folder is made as the test object is constructed and deleted with its contents in Dispose,
/// so tests do not see each other's files.
/// </summary>
public sealed class PlatformTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dice-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Settings_survive_a_reopen_and_leave_no_temporary_file()
    {
        // The sub folder does not exist yet, so saving has to create it.
        var path = Path.Combine(dir, "sub", "settings.json");
        var log = new GameLog();
        var store = new JsonFileSettingsStore(path, log);
        store.SetInt("count", -7);
        store.SetString("code", "K7M \u00b7 x");
        store.SetInt("replaced", 1);
        // One key holds one value whatever its type: the text replaces the number, and reading it
        // as a number later gives the default 0.
        store.SetString("replaced", "now a text");
        store.Save();

        var again = new JsonFileSettingsStore(path, log);
        Assert.Equal(-7, again.GetInt("count"));
        Assert.Equal("K7M \u00b7 x", again.GetString("code"));
        Assert.Equal("now a text", again.GetString("replaced"));
        Assert.Equal(0, again.GetInt("replaced"));
        Assert.False(again.HasKey("missing"));
        Assert.Equal(42, again.GetInt("missing", 42));
        Assert.Equal(["settings.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_settings_file_that_does_not_parse_is_kept_aside_and_the_store_starts_empty(string content)
    {
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, content);
        var warnings = new List<string>();
        var log = new GameLog();
        log.LineWritten += warnings.Add;
        var store = new JsonFileSettingsStore(path, log);
        Assert.False(store.HasKey("a"));
        // Single also fails if the bad file was set aside more than once.
        Assert.Equal(content, File.ReadAllText(Directory.GetFiles(dir, "settings.json.corrupt-*").Single()));
        Assert.False(File.Exists(path));
        Assert.Contains(warnings, w => w.Contains(".corrupt", StringComparison.Ordinal));
        // Setting the bad file aside must leave the path usable, so a fresh save and reopen have
        // to work.
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new JsonFileSettingsStore(path, log).GetInt("fresh"));
    }

    /// <summary>
    /// Returns the request even when the time runs out, so callers must still check its state. The
    /// 10 seconds outlast the client timeouts used here, which lets a request end by itself first.
    /// </summary>
    private static async Task<WebRequest> Finished(WebRequest request, int seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!request.IsDone && DateTime.UtcNow < until)
            await Task.Delay(10);
        return request;
    }

    [Theory]
    [InlineData(LoopbackServer.Behaviour.Ok, false)]
    [InlineData(LoopbackServer.Behaviour.ServerError, true)]
    public async Task An_http_get_reports_whether_it_ended_with_an_error(LoopbackServer.Behaviour behaviour, bool error)
    {
        using var server = new LoopbackServer(behaviour);
        using var client = new HttpWebClient(TimeSpan.FromSeconds(5));
        var request = await Finished(client.Get(server.Url));
        Assert.True(request.IsDone);
        Assert.Equal(error, request.IsError);
    }

    [Fact]
    public async Task A_peer_that_never_answers_does_not_block_and_ends_as_an_error_at_the_timeout()
    {
        using var server = new LoopbackServer(LoopbackServer.Behaviour.Silent);
        using var client = new HttpWebClient(TimeSpan.FromMilliseconds(600));
        var started = DateTime.UtcNow;
        var request = client.Get(server.Url);
        Assert.False(request.IsDone);
        // The limit lies below the client's 600 ms timeout, so a Get that waited for the silent
        // peer would fail here.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromMilliseconds(500));
        await Finished(request);
        Assert.True(request.IsDone);
        Assert.True(request.IsError);
        Assert.Equal("timed out", request.ErrorText);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public async Task A_refused_or_unusable_address_is_an_error(string url)
    {
        using var client = new HttpWebClient(TimeSpan.FromSeconds(5));
        var request = await Finished(client.Get(url));
        Assert.True(request.IsError);
    }

    [Fact]
    public void Stored_permissions_are_asked_once_and_remembered_when_granted()
    {
        var store = new MemorySettingsStore();
        var permissions = new StoredPermissionService(store, "permission.");
        permissions.RequestPermission("history.keep");
        permissions.RequestPermission("history.keep");
        // The second request for a name already waiting adds nothing.
        Assert.Equal(["history.keep"], permissions.Pending);
        permissions.Answer("history.keep", granted: false);
        Assert.False(permissions.HasPermission("history.keep"));
        // A refusal is not final: the name can be asked for again and then granted.
        permissions.RequestPermission("history.keep");
        permissions.Answer("history.keep", granted: true);
        // A new service over the same store sees the grant, so it was written to the store and not
        // just held in memory.
        Assert.True(new StoredPermissionService(store, "permission.").HasPermission("history.keep"));
        Assert.Empty(permissions.Pending);
    }
}
