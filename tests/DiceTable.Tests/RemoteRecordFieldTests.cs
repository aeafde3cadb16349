using System.Text.Json.Nodes;
using DiceTable.Control;

namespace DiceTable.Tests;

/// <summary>Every required key of the remote record, and every malformed text in it, as the record's reader sees them.</summary>
public class RemoteRecordFieldTests
{
    private static (TestHost Host, ACCSVVIP Service) Running()
    {
        var host = new TestHost();
        var service = host.StartService();
        host.Step();
        host.Store.Writes.Clear();
        return (host, service);
    }

    /// <summary>
    /// The example record changed by one edit: "remove PATH", "rename PATH NAME", "set PATH JSON", or "text OLD|NEW"
    /// on the raw text, where &lt;hi&gt; and &lt;lo&gt; stand for a lone high and low surrogate.
    /// </summary>
    private static string Edited(string edit)
    {
        var (verb, rest) = (edit[..edit.IndexOf(' ')], edit[(edit.IndexOf(' ') + 1)..]);
        if (verb == "text")
        {
            var parts = rest.Split('|');
            var text = RemoteRecordTests.Example.Replace(parts[0], parts[1], StringComparison.Ordinal);
            Assert.NotEqual(RemoteRecordTests.Example, text);
            return text.Replace("<hi>", "\ud800", StringComparison.Ordinal).Replace("<lo>", "\udc00", StringComparison.Ordinal);
        }
        var root = JsonNode.Parse(RemoteRecordTests.Example)!.AsObject();
        var words = rest.Split(' ', 2);
        var path = words[0].Split('.');
        var parent = path.Length == 1 ? root : root[path[0]]!.AsObject();
        var key = path[^1];
        Assert.True(parent.ContainsKey(key), $"the example has no {words[0]}");
        switch (verb)
        {
            case "remove":
                parent.Remove(key);
                break;
            case "rename":
                var value = parent[key];
                parent.Remove(key);
                parent[words[1]] = value;
                break;
            case "set":
                parent[key] = JsonNode.Parse(words[1]);
                break;
            default:
                throw new ArgumentException(edit);
        }
        return root.ToJsonString();
    }

    [Theory]
    // Each required key missing.
    [InlineData("remove cheat_code", "cheat_code")]
    [InlineData("remove is_rule_actived", "is_rule_actived")]
    [InlineData("remove is_cheat_actived", "is_cheat_actived")]
    [InlineData("remove is_scene_actived", "is_scene_actived")]
    [InlineData("remove values", "values")]
    [InlineData("remove values.B6", "values.B6")]
    [InlineData("remove values.B1", "values.B1")]
    [InlineData("remove values.B3", "values.B3")]
    [InlineData("remove values.time_expired", "values.time_expired")]
    [InlineData("remove values.A", "values.A")]
    [InlineData("remove values.B", "values.B")]
    [InlineData("remove values.C", "values.C")]
    [InlineData("remove values.D", "values.D")]
    // Each spelled in another case.
    [InlineData("rename cheat_code CHEAT_CODE", "cheat_code")]
    [InlineData("rename cheat_code Cheat_Code", "cheat_code")]
    [InlineData("rename is_rule_actived Is_Rule_Actived", "is_rule_actived")]
    [InlineData("rename is_cheat_actived IS_CHEAT_ACTIVED", "is_cheat_actived")]
    [InlineData("rename is_scene_actived is_Scene_actived", "is_scene_actived")]
    [InlineData("rename values Values", "values")]
    [InlineData("rename values.B1 b1", "values.B1")]
    [InlineData("rename values.time_expired Time_Expired", "values.time_expired")]
    [InlineData("rename values.A a", "values.A")]
    [InlineData("rename values.D d", "values.D")]
    // Given twice, or once exactly and once in another case.
    [InlineData("text \"cheat_code\": 1,|\"cheat_code\": 1, \"cheat_code\": 5,", "cheat_code")]
    [InlineData("text \"cheat_code\": 1,|\"cheat_code\": 1, \"Cheat_code\": 5,", "cheat_code")]
    [InlineData("text \"A\": \"725\"|\"A\": \"725\", \"A\": \"013\"", "values.A")]
    // Values of the wrong JSON kind.
    [InlineData("set cheat_code 1.5", "$.cheat_code")]
    [InlineData("set cheat_code null", "$.cheat_code")]
    [InlineData("set is_rule_actived true", "$.is_rule_actived")]
    [InlineData("set is_scene_actived \"0\"", "$.is_scene_actived")]
    [InlineData("set is_cheat_actived 4294967296", "$.is_cheat_actived")]
    [InlineData("set random 5", "$.random")]
    [InlineData("set values []", "$.values")]
    [InlineData("set values.A null", "$.values.A")]
    [InlineData("set values.B2 2", "$.values.B2")]
    // Malformed texts: a lone surrogate, raw or escaped, in a value or a key.
    [InlineData("text \"random\": \"\"|\"random\": \"x<hi>y\"", "random")]
    [InlineData("text \"random\": \"\"|\"random\": \"<lo>\"", "random")]
    [InlineData("text \"A\": \"725\"|\"A\": \"72<hi>\"", "values.A")]
    [InlineData("text \"D\": \"2\"|\"D\": \"2<lo>\"", "values.D")]
    [InlineData("text \"random\": \"\"|\"random\": \"\\ud800\"", "random")]
    [InlineData("text \"B4\": \"3\"|\"B4\": \"3\\udc00\"", "values.B4")]
    [InlineData("text \"random\": \"\"|\"random\": \"\", \"x<hi>\": 1", "(key)")]
    [InlineData("text \"B6\": \"5\"|\"B6\": \"5\", \"\\udc00\": \"1\"", "values.(key)")]
    [InlineData("text \"cheat_code\": 1|\"cheat_code\": 1<hi>", "$")]
    public void A_missing_misspelt_or_malformed_field_is_named_and_nothing_is_applied(string edit, string field)
    {
        var (host, service) = Running();
        var text = Edited(edit);
        RuleTables.SetBaseValues([5, 4, 3, 2, 1, 0]);
        service._cheatIndex = 1;
        var (irc, icr, selector) = (service._IRC, service._ICR, service._timexpried);
        var record = service.cheatInfo;
        var e = Assert.Throws<ConfigRecordException>(() => service.cheatInfo = service.GCINFO(text));
        Assert.Equal(field, e.Field);
        Assert.StartsWith(field + ": ", e.Message, StringComparison.Ordinal);
        Assert.Equal((1, irc, icr, selector), (service._cheatIndex, service._IRC, service._ICR, service._timexpried));
        Assert.Same(record, service.cheatInfo);
        Assert.Equal(("", "", ""), (service.pairA, service.pairB, service.pairC));
        Assert.Equal([0, 0, 0, 0], service.facesA);
        Assert.Equal([5, 4, 3, 2, 1, 0], new[] { RuleTables.Base1, RuleTables.Base2, RuleTables.Base3, RuleTables.Base4, RuleTables.Base5, RuleTables.Base6 });
        Assert.Empty(host.Store.Writes);
    }

    [Theory]
    [InlineData("remove random")]
    [InlineData("set random null")]
    [InlineData("text \"random\": \"\"|\"random\": \"\ud83c\udfb2 ok\"")]
    [InlineData("text \"random\": \"\"|\"random\": \"\", \"extra\": {\"nested\": [1, \"two\"]}")]
    [InlineData("text \"D\": \"2\"|\"D\": \"2\", \"note\": \"unknown keys are ignored\"")]
    public void The_optional_random_and_unknown_keys_do_not_stop_a_good_record(string edit)
    {
        var (_, service) = Running();
        var record = service.GCINFO(Edited(edit));
        Assert.Equal((1, 7, 1, 3, 2), (record.cheatCode, record.coefA, record.coefB, record.coefC, record.coefD));
        Assert.Equal(1, service._cheatIndex);
    }

    [Fact]
    public void A_held_text_without_cheat_code_fails_every_shake_and_leaves_the_service_in_its_mode()
    {
        var (host, service) = Running();
        service.configText = Edited("remove cheat_code");
        service.hasConfigText = true;
        service._cheatIndex = 1;
        var record = service.cheatInfo;
        for (var shake = 0; shake < 3; shake++)
        {
            Assert.Equal("cheat_code", Assert.Throws<ConfigRecordException>(service.UpdateSoD).Field);
            Assert.Equal(1, service._cheatIndex);
            Assert.Same(record, service.cheatInfo);
        }
        Assert.Empty(host.Store.Writes);
        // Once the held text is whole again, the next shake applies it.
        service.configText = RemoteRecordTests.Example;
        service.UpdateSoD();
        Assert.Equal("2", service.cheatInfo!.valueD);
    }
}
