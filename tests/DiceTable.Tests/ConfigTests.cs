using System.Text.Json.Nodes;

namespace DiceTable.Tests;

public class ConfigTests
{
    private static string Shipped => File.ReadAllText(TestHost.ConfigPath);

    private static string Edit(Action<JsonNode> change)
    {
        var root = JsonNode.Parse(Shipped)!;
        change(root);
        return root.ToJsonString();
    }

    [Fact]
    public void The_shipped_file_is_valid() => Assert.NotNull(AppConfig.Parse(Shipped, "config.json"));

    [Theory]
    [InlineData("control.codeAlphabet", "\"\"")]
    [InlineData("control.dateCodeAlphabet", "\"\"")]
    [InlineData("control.initialNumberText", "\"12ab\"")]
    [InlineData("control.offlineBaseValues", "[0, 1, 2, 3, 4, 9]")]
    [InlineData("control.ordering.step", "0")]
    [InlineData("table.placement", "[0, 0, 1]")]
    [InlineData("table.preStartFaces", "[1, 2]")]
    [InlineData("presentation.effect.main.keyText", "\"short\"")]
    [InlineData("presentation.effect.side.resource", "\"../../etc/passwd\"")]
    [InlineData("probe.url", "\"not a url\"")]
    public void A_bad_value_stops_start_up_naming_the_file_and_the_field(string field, string value)
    {
        var parts = field.Split('.');
        var text = Edit(root =>
        {
            var node = root;
            foreach (var p in parts[..^1])
                node = node[p]!;
            node[parts[^1]] = JsonNode.Parse(value);
        });
        var e = Assert.Throws<ConfigException>(() => AppConfig.Parse(text, "/x/config.json"));
        Assert.StartsWith("/x/config.json: ", e.Message, StringComparison.Ordinal);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void A_missing_or_unknown_field_is_named_too()
    {
        var missing = Edit(root => root["control"]!.AsObject().Remove("codeAlphabet"));
        Assert.Contains("control", Assert.Throws<ConfigException>(() => AppConfig.Parse(missing, "c.json")).Field, StringComparison.Ordinal);
        var unknown = Edit(root => root["table"]!["colour"] = "red");
        Assert.Contains("table", Assert.Throws<ConfigException>(() => AppConfig.Parse(unknown, "c.json")).Message, StringComparison.Ordinal);
        Assert.Equal("$", Assert.Throws<ConfigException>(() => AppConfig.Parse("{", "c.json")).Field[..1]);
    }
}
