using System.Globalization;
using System.Numerics;
using DiceTable.Control;
using DiceTable.Engine;
using DiceTable.Scenes;
using DiceTable.Table;
using DiceTable.Widgets;

namespace DiceTable.Tests;

/// <summary>
/// The throw's faces are fixed by the shared generator's seed: each is checked against a second generator with the
/// same seed, walked through the draws a throw is meant to make.
/// </summary>
public class ThrowDrawTests
{
    private const int Predicted = 4;

    private static SelectionEntry[] Table(params (string Text, int Face)[] entries) => [.. entries.Select(e => new SelectionEntry(e.Text, e.Face))];

    // Six different selections, so a branch that reads another branch's table lands on another die. The plain one
    // also has a text no draw gives and a repeated text, where the first entry wins.
    private static readonly SelectionTables Distinct = new(
        Plain: Table(("1", 2), ("1", 0), ("7", 1)),
        Predictor: Table(("0", 1), ("1", 2), ("2", 0)),
        SuspendableHistory: Table(("0", 2), ("1", 0), ("2", 1)),
        SuspendableRule: Table(("0", 0), ("1", 2), ("2", 1)),
        DirectHistory: Table(("0", 2), ("1", 1), ("2", 0)),
        DirectRule: Table(("0", 1), ("1", 0), ("2", 2)));

    private static readonly int[] History = [2, 5, 0, 1, 1, 4];

    private sealed record Branch(int? Mode, int Selector, string? ValueD, int[] Previous, Func<SelectionTables, SelectionEntry[]?> Selection, bool Redraw = false);

    private static readonly Dictionary<string, Branch> Branches = new()
    {
        ["plain"] = new(null, 0, "", [1, 2, 3], s => s.Plain),
        ["predictor"] = new(5, 0, "", [1, 2, 3], s => s.Predictor),
        ["rule, D of one digit"] = new(1, 1, "3", [1, 2, 3], s => s.DirectRule),
        ["rule, no record yet"] = new(1, 1, null, [1, 2, 3], s => s.DirectRule),
        ["rule, D that could suspend"] = new(1, 1, "3045", [1, 2, 3], s => s.SuspendableRule),
        ["history, no D"] = new(1, 2, "", [1, 2, 3], s => s.DirectHistory),
        ["history, D that could suspend"] = new(1, 2, "3045", [1, 2, 3], s => s.SuspendableHistory),
        ["suspended by a face of the last throw"] = new(1, 1, "3045", [1, 4, 2], _ => null, Redraw: true),
        ["no rule for the selector"] = new(1, 3, "", [1, 2, 3], _ => null),
    };

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Branches.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    private static HandShakeDice StartTable(TestHost host, TableConfig table)
    {
        var kit = host.Kit();
        TableGame.Install(host.Game, new SceneKit(TestHost.Config with { Table = table }, kit.Pictures, kit.Resources));
        host.Step(2);
        return host.Find<HandShakeDice>("Shaker");
    }

    /// <summary>The draws one throw is meant to make, made on <paramref name="random"/>, placed as the configuration says.</summary>
    private static int[] Expected(GameRandom random, Branch b, TableConfig config, int coefD)
    {
        int[] w = [random.Range(0, 6), random.Range(0, 6), random.Range(0, 6)];
        var ruleValue = b.Mode switch
        {
            null => random.Range(0, 6),
            5 => Predicted,
            _ when b.Selector == 1 => Predicted,
            _ => (coefD + History[3..].Sum() + b.Previous.Sum()) % 6,
        };
        if (b.Redraw)
            w = [random.Range(0, 6), random.Range(0, 6), random.Range(0, 6)];
        if (b.Selection(config.Selection) is { } table)
        {
            var d = random.Range(0, 3).ToString(CultureInfo.InvariantCulture);
            if (table.FirstOrDefault(e => e.Text == d) is { } hit)
                w[hit.Face] = ruleValue;
        }
        var result = new int[3];
        for (var k = 0; k < 3; k++)
            result[config.Placement[k]] = w[k];
        return result;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_branch_makes_its_draws_in_order_and_places_the_faces(string branch, bool shippedTables)
    {
        var b = Branches[branch];
        var config = shippedTables ? TestHost.Config.Table : TestHost.Config.Table with { Selection = Distinct, Placement = [1, 2, 0] };
        var host = new TestHost();
        var dice = StartTable(host, config);
        var service = ACCSVVIP.Instance!;
        service.builder = new ResultBuilder([0, 1, 2, 3, 4, 5], RuleTables.HiddenPositions, _ => Predicted);
        const int coefD = 3;
        for (var seed = 1; seed <= 24; seed++)
        {
            dice.rulesOn = b.Mode is not null;
            service._cheatIndex = b.Mode ?? 1;
            service._timexpried = b.Selector;
            service.cheatInfo = b.ValueD is null ? null : new CheatInfo { coefD = coefD, valueD = b.ValueD };
            dice.history.Clear();
            dice.history.AddRange(History);
            (dice.Result[0], dice.Result[1], dice.Result[2]) = (b.Previous[0], b.Previous[1], b.Previous[2]);

            host.Game.Random.Seed(seed);
            dice.GenerateResult(atStart: false);

            var model = new GameRandom(seed);
            var expected = Expected(model, b, config, coefD);
            Assert.True(expected.SequenceEqual(dice.Result), $"{branch}, seed {seed}: expected {string.Join(",", expected)}, got {string.Join(",", dice.Result)}");
            // The next throw starts where this one left the generator: no draw more, none fewer.
            Assert.Equal(model.Range(0, 1 << 30), host.Game.Random.Range(0, 1 << 30));
        }
    }

    [Fact]
    public void Shakes_with_the_rules_off_give_every_face_on_every_die_about_as_often()
    {
        var f = new TableFixture();
        var counts = new int[3, 6];
        const int throws = 300;
        for (var i = 0; i < throws; i++)
        {
            // The service's re-checks may switch the rules on; these throws are the plain ones.
            f.Dice.rulesOn = false;
            f.ShakeButton.Click();
            f.Host.StepSeconds(0.95f);
            f.OpenButton.Click();
            f.Host.StepSeconds(0.35f);
            for (var die = 0; die < 3; die++)
                counts[die, f.Dice.Result[die]]++;
        }
        for (var die = 0; die < 3; die++)
        {
            for (var face = 0; face < 6; face++)
                Assert.InRange(counts[die, face], (throws / 6) - 25, (throws / 6) + 25);
        }
    }
}

/// <summary>What the player sees and waits for during a throw.</summary>
public class ThrowTimingTests
{
    private static int FramesWhile(TableFixture f, Func<bool> condition)
    {
        var frames = 0;
        while (condition() && frames < 300)
        {
            f.Host.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData("shake", 0.9f)]       // 0.3 s of lid, then 0.6 s along the path
    [InlineData("first shake", 0.3f)] // the path is jumped
    [InlineData("open", 0.3f)]        // the lid slides away
    public void Each_movement_keeps_the_table_busy_as_long_as_it_lasts(string movement, float seconds)
    {
        var f = new TableFixture();
        f.Host.Step(2);
        var rest = f.Dice.GameObject.WorldPosition;
        int frames;
        if (movement == "open")
        {
            f.Dice.Xoc(false);
            f.Host.StepSeconds(1f);
            f.Dice.Mo(false);
            frames = FramesWhile(f, () => !f.Dice.IsOpen);
            Assert.Equal(f.Dice.SPos.WorldPosition, f.Dice.NaOpen.WorldPosition);
            Assert.True(f.Dice.NaOpen.ActiveSelf);
        }
        else
        {
            f.Dice.Xoc(movement == "first shake");
            frames = FramesWhile(f, () => f.Dice.IsShaking);
            Assert.Equal(rest, f.Dice.GameObject.WorldPosition);
            Assert.Equal(f.Dice.EPos.WorldPosition, f.Dice.NaOpen.WorldPosition);
        }
        Assert.InRange(frames * TestHost.Frame, seconds - 0.04f, seconds + 0.04f);
    }
}

/// <summary>Everything the table puts in view follows the throw on show, through the display ordering.</summary>
public class ThrowDisplayTests
{
    private static readonly Art.Pictures P = TestHost.Pictures;

    private static void AssertShows(HandShakeDice dice, ACCSVVIP service)
    {
        var r = dice.Result;
        int[] shown = [service.IntToInt(r[0]), service.IntToInt(r[1]), service.IntToInt(r[2])];
        Assert.Equal(shown.Select(v => P.Dice[v]), dice.Slots.Select(s => s.Sprite));
        Assert.Equal(shown.Select(v => P.Dice[v]), dice.imgTX.Select(s => s.Sprite));
        Assert.Equal(shown.Select(v => P.Dice[v]), dice.imgTbResult.Select(s => s.Sprite));
        Assert.Equal(shown.Distinct().Order(), Enumerable.Range(0, 6).Where(k => dice.HolderResult[k].ActiveSelf));
        var big = r.Sum() + 3 > 10;
        Assert.Equal([!big, big], dice.goTX.Select(g => g.ActiveSelf));
        Assert.Equal(r, dice.Displayed!.Faces);
        Assert.Equal(shown, dice.Displayed.Shown);
        // What the record tells its readers is what lit the marker.
        Assert.Equal(big, dice.Displayed.Big);
        Assert.Equal(r.Sum() + 3, dice.Displayed.Total);
    }

    [Fact]
    public void The_start_result_is_on_show_everywhere_from_the_first_frame()
    {
        var f = new TableFixture();
        AssertShows(f.Dice, f.Service);
        f.Host.StepSeconds(0.6f);
        Assert.All(f.Dice.imgTbResult, img => Assert.Equal(Vector3.One, img.GameObject.LocalScale));
    }

    [Theory]
    [InlineData(false)]   // the open button
    [InlineData(true)]    // a caller that keeps the tables as they are
    public void Every_open_shows_the_new_throw_and_pops_the_result_table_afresh(bool skipTables)
    {
        var f = new TableFixture();
        f.Host.Step(2);
        for (var i = 0; i < 6; i++)
        {
            f.Dice.Table.Hide();
            f.Dice.TableResult.Hide();
            f.Screen.Shake();
            Assert.True(f.Dice.Table.ActiveSelf && f.Dice.TableResult.ActiveSelf);
            f.Host.StepSeconds(1f);
            f.Dice.Table.Hide();
            f.Dice.TableResult.Hide();
            // The service renews its builder every few seconds; this ordering is the one in force at the open.
            f.Service.builder = new ResultBuilder([3, 5, 1, 0, 4, 2], RuleTables.HiddenPositions, RuleTables.RandomPredictor);
            if (skipTables)
                f.Dice.Mo(skipTables: true);
            else
                f.Screen.Open();
            AssertShows(f.Dice, f.Service);
            Assert.All(f.Dice.imgTbResult, img => Assert.Equal(Vector3.Zero, img.GameObject.LocalScale));
            Assert.Equal(!skipTables, f.Dice.Table.ActiveSelf);
            Assert.Equal(!skipTables, f.Dice.TableResult.ActiveSelf);
            // Hidden objects do not tween: bring them back so the lid and the pop can finish.
            f.Dice.Table.Show();
            f.Dice.TableResult.Show();
            f.Host.StepSeconds(0.6f);
            Assert.All(f.Dice.imgTbResult, img => Assert.Equal(Vector3.One, img.GameObject.LocalScale));
            Assert.True(f.Dice.IsOpen);
        }
    }
}
