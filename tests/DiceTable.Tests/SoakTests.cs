using DiceTable.Engine;

namespace DiceTable.Tests;

public class SoakTests
{
    private const int Throws = 100_000;

    // For 100,000 draws of p = 1/6, chi-square with 5 degrees of freedom stays below 30.9 with probability 0.99999.
    private const double ChiSquareBound = 30.9;

    private static double ChiSquare(int[] counts)
    {
        var expected = counts.Sum() / 6.0;
        return counts.Sum(c => (c - expected) * (c - expected) / expected);
    }

    [Fact]
    public void Plain_throws_are_uniform_on_every_die()
    {
        var f = new TableFixture(seed: 2024);
        f.Service._IRC = 0;
        f.Dice.rulesOn = false;
        var counts = new int[3, 6];
        for (var n = 0; n < Throws; n++)
        {
            f.Dice.GenerateResult(false);
            for (var i = 0; i < 3; i++)
                counts[i, f.Dice.Result[i]]++;
        }
        for (var i = 0; i < 3; i++)
        {
            var die = Enumerable.Range(0, 6).Select(k => counts[i, k]).ToArray();
            Assert.True(ChiSquare(die) < ChiSquareBound, $"die {i}: {string.Join(", ", die)}");
        }
        Assert.Equal(0, f.RuleCalls);
    }

    [Fact]
    public void Predictor_throws_always_hold_the_rule_value_for_the_previous_result()
    {
        var f = new TableFixture(seed: 99);
        f.Host.Step(2);
        f.Dice.rulesOn = true;
        var label = TestHost.Config.Control.Labels.RuleResult;
        string? ruleLine = null;
        void Capture(string line)
        {
            if (line.StartsWith(label, StringComparison.Ordinal))
                ruleLine = line;
        }
        f.Host.Log.LineWritten += Capture;
        f.Host.Lines.Clear();
        f.Host.Log.LineWritten -= f.Host.Lines.Add;
        GC.Collect();
        var before = GC.GetTotalMemory(forceFullCollection: true);
        for (var n = 0; n < Throws; n++)
        {
            ruleLine = null;
            f.Service.UpdateSoD();
            f.Dice.GenerateResult(false);
            var value = int.Parse(ruleLine![label.Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Contains(value, f.Dice.Result);
            Assert.All(f.Dice.Result, v => Assert.InRange(v, 0, 5));
        }
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(after - before < 512 * 1024, $"memory grew by {after - before} bytes");
        Assert.Equal(6, f.Dice.history.Count);
    }

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "")]
    [InlineData(1, "3045")]
    [InlineData(2, "25")]
    public void Selector_throws_always_end_with_three_faces(int selector, string valueD)
    {
        var f = new TableFixture(seed: selector * 31);
        f.Host.Step(2);
        f.Selector(selector, valueD, coefD: 3);
        f.Host.Log.LineWritten -= f.Host.Lines.Add;
        var counts = new int[6];
        for (var n = 0; n < Throws; n++)
        {
            f.Dice.GenerateResult(false);
            foreach (var v in f.Dice.Result)
                counts[v]++;
        }
        Assert.Equal(3 * Throws, counts.Sum());
        Assert.All(counts, c => Assert.True(c > 0));
    }
}

public class PlayerSequenceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_clicks_at_random_frame_times_keep_the_table_and_buttons_consistent(int seed)
    {
        var f = new TableFixture(seed);
        var random = new Random(seed);
        var dice = f.Dice;
        var shake = f.ShakeButton.GameObject;
        var open = f.OpenButton.GameObject;
        var everShaken = false;
        for (var step = 0; step < 1500; step++)
        {
            var wasOpen = dice.IsOpen;
            switch (random.Next(8))
            {
                case 0 when shake.ActiveSelf:
                    f.ShakeButton.Click();
                    if (wasOpen)
                    {
                        everShaken = true;
                        Assert.False(dice.IsOpen);
                        Assert.True(dice.IsShaking);
                        Assert.True(open.ActiveSelf);
                        Assert.False(shake.ActiveSelf);
                    }
                    else
                    {
                        Assert.True(shake.ActiveSelf);
                    }
                    break;
                case 1 when open.ActiveSelf:
                    f.OpenButton.Click();
                    Assert.True(shake.ActiveSelf);
                    Assert.False(open.ActiveSelf);
                    break;
                case 2:
                    var openBefore = open.ActiveSelf;
                    var shakeBefore = shake.ActiveSelf;
                    f.Screen.Dongnap();
                    Assert.Equal(openBefore || !dice.IsOpen, open.ActiveSelf);
                    Assert.Equal(shakeBefore, shake.ActiveSelf);
                    break;
                case 3:
                    dice.ClickDau();
                    break;
                case 4:
                    dice.ClickChoi();
                    break;
            }
            f.Host.Step(1, (float)(random.NextDouble() * 0.05) + 0.001f);

            Assert.All(dice.Result, v => Assert.InRange(v, 0, 5));
            Assert.True(shake.ActiveSelf || open.ActiveSelf, "a way forward is always in view");
            Assert.Equal(everShaken, dice.NaOpen.ActiveSelf);
            Assert.Single(dice.goTX, m => m.ActiveSelf);
            Assert.InRange(dice.HolderResult.Count(h => h.ActiveSelf), 1, 3);
        }

        // Left alone, every cycle settles: never stuck shaking, the lid at rest over the bowl or beside it. (Two opens
        // in a row, through "lift the lid", can finish the first one after a new shake began; the lid still rests.)
        f.Host.StepSeconds(2f);
        Assert.False(dice.IsShaking);
        if (everShaken)
        {
            var lid = dice.NaOpen.WorldPosition;
            Assert.True(lid == dice.EPos.WorldPosition || System.Numerics.Vector3.Distance(dice.SPos.WorldPosition, lid) < 40, $"lid {lid}");
        }
    }
}

public class ReplayTests
{
    private static List<string> Session(float frameTime)
    {
        var f = new TableFixture(seed: 4242);
        var throws = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            f.Host.StepSeconds(1.5f, frameTime);
            f.ShakeButton.Click();
            f.Host.StepSeconds(1.0f, frameTime);
            f.OpenButton.Click();
            throws.Add(string.Join(",", f.Dice.Result));
        }
        return throws;
    }

    [Fact]
    public void A_seed_replays_the_same_throws_whatever_the_frame_rate()
        => Assert.Equal(Session(1f / 60), Session(1f / 23));
}
