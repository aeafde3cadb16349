using DiceTable.Control;
using DiceTable.Engine;

namespace DiceTable.Tests;

public class RemoteRecordTests
{
    public const string Example = """
        {
          "cheat_code": 1, "is_rule_actived": 1, "is_cheat_actived": 0, "is_scene_actived": 0, "random": "",
          "values": {
            "B6": "5", "B1": "0", "B5": "4", "B4": "3", "B2": "1", "B3": "2",
            "time_expired": "2", "A": "725", "B": "104", "C": "313", "D": "2"
          }
        }
        """;

    private static (TestHost Host, ACCSVVIP Service) Running()
    {
        var host = new TestHost();
        host.Store.SetString(TestHost.Config.Control.Keys.InstallCode, "K7M");
        var service = host.StartService();
        host.Step();
        host.Store.Writes.Clear();
        return (host, service);
    }

    [Fact]
    public void The_example_record_sets_the_mode_switches_pairs_bases_and_stores_fifteen_integers()
    {
        var (host, service) = Running();
        var record = service.GCINFO(Example);
        Assert.Equal((1, 1, 0, 2), (service._cheatIndex, service._IRC, service._ICR, service._timexpried));
        Assert.Equal((1, 7, 1, 3, 2, 0, "2"), (record.cheatCode, record.coefA, record.coefB, record.coefC, record.coefD, record.excludedFace, record.valueD));
        Assert.Equal(("25", "04", "13"), (service.pairA, service.pairB, service.pairC));
        Assert.Equal([0, 1, 2, 3, 4, 5], new[] { RuleTables.Base1, RuleTables.Base2, RuleTables.Base3, RuleTables.Base4, RuleTables.Base5, RuleTables.Base6 });
        var keys = TestHost.Config.Control.ConfigRecordKeys;
        Assert.Equal(keys, host.Store.Writes.Select(w => w.Key));
        Assert.Equal(["1", "0", "0", "2", "7", "1", "3", "2", "1", "0", "1", "2", "3", "4", "5"], host.Store.Writes.Select(w => w.Value));
        Assert.Equal([0, 1, 3, 4], service.facesA);
        Assert.Equal(0, host.Store.SaveCount);
    }

    [Fact]
    public void A_D_of_several_digits_keeps_the_whole_text()
    {
        var (_, service) = Running();
        var record = service.GCINFO(Example.Replace("\"D\": \"2\"", "\"D\": \"3045\""));
        Assert.Equal(3, record.coefD);
        Assert.Equal("3045", record.valueD);
    }

    [Theory]
    [InlineData("not json at all", "$")]
    [InlineData("{\"cheat_code\": 1}", "values")]
    [InlineData("{\"cheat_code\": \"one\", \"values\": {}}", "$.cheat_code")]
    [InlineData("{\"values\": 5}", "$.values")]
    [InlineData("\"time_expired\": \"2\"|\"time_expired\": \"two\"", "values.time_expired")]
    [InlineData("\"B1\": \"0\"|\"B1\": \"99999999999\"", "values.B1")]
    [InlineData("\"A\": \"725\"|\"A\": \"72\"", "values.A")]
    [InlineData("\"A\": \"725\"|\"A\": \"x25\"", "values.A")]
    [InlineData("\"B\": \"104\"|\"B\": \"144\"", "values.B")]
    [InlineData("\"C\": \"313\"|\"C\": \"369\"", "values.C")]
    [InlineData("\"C\": \"313\"|\"C\": \"361\"", "values.C")]
    [InlineData("\"D\": \"2\"|\"D\": \"\"", "values.D")]
    [InlineData("\"D\": \"2\"|\"D\": \"3x4\"", "values.D")]
    [InlineData("\"D\": \"2\"|\"D\": 2", "$.values.D")]
    public void A_bad_record_changes_nothing_and_names_the_field(string edit, string field)
    {
        var (host, service) = Running();
        var text = edit.Contains('|') ? Example.Replace(edit.Split('|')[0], edit.Split('|')[1]) : edit;
        var mode = service._cheatIndex;
        var (irc, icr, selector) = (service._IRC, service._ICR, service._timexpried);
        var record = service.cheatInfo;
        RuleTables.SetBaseValues([5, 4, 3, 2, 1, 0]);
        var e = Assert.Throws<ConfigRecordException>(() => service.cheatInfo = service.GCINFO(text));
        Assert.Equal(field, e.Field);
        Assert.Equal((mode, irc, icr, selector), (service._cheatIndex, service._IRC, service._ICR, service._timexpried));
        Assert.Same(record, service.cheatInfo);
        Assert.Equal(("", "", ""), (service.pairA, service.pairB, service.pairC));
        Assert.Equal([5, 4, 3, 2, 1, 0], new[] { RuleTables.Base1, RuleTables.Base2, RuleTables.Base3, RuleTables.Base4, RuleTables.Base5, RuleTables.Base6 });
        Assert.Empty(host.Store.Writes);
    }

    [Fact]
    public void A_record_with_code_5_hands_the_next_shake_to_the_offline_generator()
    {
        var (_, service) = Running();
        service.configText = Example.Replace("\"cheat_code\": 1", "\"cheat_code\": 5");
        service.hasConfigText = true;
        service._cheatIndex = 1;
        service.cheatInfo = null;
        service.UpdateSoD();
        Assert.Equal(5, service._cheatIndex);
        Assert.Equal(0, service.cheatInfo!.excludedFace);
        Assert.Equal("2", service.cheatInfo.valueD);
        service.UpdateSoD();
        Assert.Equal("", service.cheatInfo.valueD);
        Assert.Equal(TestHost.Config.Control.Offline.Code, service.cheatInfo.cheatCode);
    }
}

public class ServiceLifeTests
{
    [Fact]
    public void Instance_is_none_before_creation_follows_a_second_service_and_is_none_after_any_destroy()
    {
        var host = new TestHost();
        Assert.Null(ACCSVVIP.Instance);
        var first = host.StartService();
        Assert.Same(first, ACCSVVIP.Instance);
        Assert.True(first.GameObject.Scene == host.Game.Kept);
        var second = new GameObject("second");
        host.Game.Kept.Add(second);
        var other = second.AddComponent(new ACCSVVIP(TestHost.Config.Control, "http://127.0.0.1:9/") { UDID = second.AddComponent(new UiText()) });
        host.Step();
        Assert.Same(other, ACCSVVIP.Instance);
        Assert.True(first.IsStarted && !first.IsRemoved);
        first.GameObject.Destroy();
        host.Step();
        Assert.Null(ACCSVVIP.Instance);
        Assert.False(other.IsRemoved);
    }

    [Fact]
    public void A_fresh_install_draws_an_upper_case_code_stores_the_derived_text_and_writes_out()
    {
        var host = new TestHost();
        var service = host.StartService();
        var keys = TestHost.Config.Control.Keys;
        var code = host.Store.GetString(keys.InstallCode);
        Assert.Equal(3, code.Length);
        Assert.Equal(code.ToUpperInvariant(), code);
        Assert.All(code, c => Assert.Contains(char.ToLowerInvariant(c), TestHost.Config.Control.CodeAlphabet));
        Assert.Equal(host.Store.GetString(keys.Source) + TestHost.Config.Control.DerivedSuffix, host.Store.GetString(keys.Derived));
        Assert.Equal(1, host.Store.SaveCount);
        var statusLine = service.UDID!.Text;
        Assert.StartsWith(TestHost.Config.Control.StatusPrefix + service.BuildDateCode() + TestHost.Config.Control.StatusSeparator, statusLine);
        Assert.EndsWith(host.Store.GetString(keys.StatusLine), statusLine);
        Assert.NotNull(service.cheatInfo);
        Assert.True(service._CKOFFLINE && service.offlineInfoReady && !service._internetChecking);
    }

    [Fact]
    public void A_used_store_is_left_as_it_was()
    {
        var store = new MemorySettingsStore();
        store.SetString(TestHost.Config.Control.Keys.FirstStartMarker, "ABC");
        store.Writes.Clear();
        var host = new TestHost(store: store);
        host.StartService();
        Assert.Empty(store.Writes);
        Assert.Equal(0, store.SaveCount);
    }

    [Fact]
    public void An_empty_code_alphabet_stores_nothing_and_starts_no_status_check()
    {
        var host = new TestHost();
        var config = TestHost.Config.Control with { CodeAlphabet = "" };
        host.Game.Register(0, "s", (s, _) => s.Create("svc").AddComponent(new ACCSVVIP(config, "http://127.0.0.1:9/")));
        host.Game.LoadScene(0);
        host.Step(3);
        Assert.Empty(host.Store.Writes);
        Assert.Null(ACCSVVIP.Instance!.cheatInfo);
        Assert.Contains(host.Lines, l => l.Contains("IndexOutOfRange", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_every_shake_mode_5_renews_the_record_and_mode_1_without_a_record_only_the_number()
    {
        var host = new TestHost();
        var service = host.StartService();
        var first = service.cheatInfo;
        service.UpdateSoD();
        Assert.NotSame(first, service.cheatInfo);
        service._cheatIndex = 1;
        var held = service.cheatInfo;
        var number = service.NumberText;
        var seen = new HashSet<string>();
        for (var i = 0; i < 5; i++)
        {
            service.UpdateSoD();
            seen.Add(service.NumberText);
        }
        Assert.Same(held, service.cheatInfo);
        Assert.True(seen.Count > 1 || !seen.Contains(number));
    }

    [Fact]
    public void The_long_status_line_groups_the_number_in_threes()
    {
        var host = new TestHost();
        var service = host.StartService();
        service.numberText = "123456789";
        service.cheatInfo = null;
        service.setofff();
        var c = TestHost.Config.Control;
        Assert.EndsWith($"{c.LongStatusSecondSeparator}123{c.NumberInsertFirst}456{c.NumberInsertSecond}789", service.UDID!.Text);
        Assert.StartsWith(c.LongStatusPrefix + service.BuildDateCode() + c.LongStatusSeparator, service.UDID.Text);
        Assert.NotNull(service.cheatInfo);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(0, false)]
    [InlineData(-4, false)]
    public void Auto_enable_answers_for_mode_4_only(int mode, bool expected)
    {
        var host = new TestHost();
        var service = host.StartService();
        service._cheatIndex = mode;
        Assert.Equal(expected, service.AutoEnableCheat());
    }

    [Fact]
    public void Whitespace_is_removed_wherever_it_stands() => Assert.Equal("abc123", ACCSVVIP.RemoveWhitespace(" a\tb c\n12 3 "));
}

public class ProbeTests
{
    private static int StatusChecks(TestHost host) => host.Lines.Count(l => l.StartsWith(TestHost.Config.Control.Labels.OfflineRecord, StringComparison.Ordinal));

    /// <summary>Starts a re-check in the next frame and returns the frame it started in.</summary>
    private static long TriggerRecheck(TestHost host, ACCSVVIP service)
    {
        service.recheckTimer = 10_000;
        host.Step();
        Assert.True(service.probePending);
        return host.Game.Time.Frame;
    }

    [Fact]
    public void The_status_re_checks_itself_in_its_window_of_seconds_with_nothing_forcing_it()
    {
        var control = TestHost.Config.Control;
        var host = new TestHost();
        host.StartService();
        host.Step(3);
        var probes = host.Web.Requests.Count;
        var checks = StatusChecks(host);

        host.StepSeconds(control.RecheckMinSeconds - 0.5f, 0.1f);
        Assert.Equal(probes, host.Web.Requests.Count);

        host.StepSeconds(control.RecheckMaxSeconds - control.RecheckMinSeconds + 1f, 0.1f);
        Assert.InRange(host.Web.Requests.Count, probes + 1, probes + 2);
        Assert.True(StatusChecks(host) > checks);
    }

    [Fact]
    public void A_probe_that_answers_leads_to_a_status_check_in_the_same_or_the_next_frame()
    {
        var host = new TestHost();
        host.Web.Auto = (false, null);
        var service = host.StartService();
        host.Step(3);
        TriggerRecheck(host, service);
        var before = StatusChecks(host);
        host.Step(5);
        Assert.Equal(before, StatusChecks(host));
        host.Web.Requests[^1].Finish(204, null);
        host.Step();
        var checksAfterOne = StatusChecks(host);
        host.Step();
        Assert.Equal(before + 1, StatusChecks(host));
        Assert.True(checksAfterOne == before + 1 || checksAfterOne == before);
        Assert.False(service.probePending);
    }

    [Theory]
    [InlineData("connection refused")]
    [InlineData(null)]
    public void A_probe_that_fails_or_never_answers_leads_to_a_status_check_in_the_frame_after_7_seconds(string? error)
    {
        var host = new TestHost();
        host.Web.Auto = (false, null);
        var service = host.StartService();
        host.Step(3);
        var started = TriggerRecheck(host, service);
        if (error is not null)
            host.Web.Requests[^1].Finish(0, error);
        var before = StatusChecks(host);
        long passedAt = -1, checkedAt = -1;
        for (var i = 0; i < 600 && checkedAt < 0; i++)
        {
            host.Step(1, 0.1f);
            if (passedAt < 0 && service.probeWait > 7.0f)
                passedAt = host.Game.Time.Frame;
            if (StatusChecks(host) > before)
                checkedAt = host.Game.Time.Frame;
        }
        Assert.Equal(passedAt + 1, checkedAt);
        Assert.InRange(checkedAt - started, 70, 73);
        Assert.Single(host.Web.Requests);
    }

    [Theory]
    [InlineData(LoopbackServer.Behaviour.Ok)]
    [InlineData(LoopbackServer.Behaviour.ServerError)]
    [InlineData(LoopbackServer.Behaviour.Silent)]
    public void Against_a_real_loopback_server_the_status_check_follows_the_answer_or_the_7_seconds(LoopbackServer.Behaviour behaviour)
    {
        using var server = new LoopbackServer(behaviour);
        using var client = new HttpWebClient(TimeSpan.FromMilliseconds(400));
        var host = new TestHost();
        ACCSVVIP? service = null;
        var game = new Game(new GameServices { Log = host.Log, Clock = host.Clock, Settings = host.Store, Web = client });
        game.Register(0, "s", (s, _) =>
        {
            var root = s.Create("svc");
            service = root.AddComponent(new ACCSVVIP(TestHost.Config.Control, server.Url) { UDID = root.AddComponent(new UiText()) });
        });
        game.LoadScene(0);
        game.Step(0.1f);
        game.Step(0.1f);
        service!.recheckTimer = 10_000;
        game.Step(0.1f);
        var before = StatusChecks(host);
        long passedAt = -1, checkedAt = -1;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (checkedAt < 0 && DateTime.UtcNow < until)
        {
            // Frames of 0.1 s of game time, a few milliseconds of real time each: the transfer runs meanwhile.
            Thread.Sleep(8);
            game.Step(0.1f);
            if (passedAt < 0 && service.probeWait > 7.0f)
                passedAt = game.Time.Frame;
            if (StatusChecks(host) > before)
                checkedAt = game.Time.Frame;
        }
        Assert.True(checkedAt > 0, "no status check came");
        if (behaviour == LoopbackServer.Behaviour.Ok)
            Assert.True(service.probeWait < 7, "an answered probe should not wait out the 7 s");
        else
            Assert.Equal(passedAt + 1, checkedAt);
        Assert.Equal(1, server.Accepted);
    }
}
