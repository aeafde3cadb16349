using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Tests;

public class BowlTests
{
    [Fact]
    public void The_lights_stand_evenly_round_the_rim_from_the_top_and_chase_round_it_one_way_then_back()
    {
        var t = new PlayedTable();
        var bulbs = t.Host.Game.Find("Lights")!.Children.ToArray();
        Assert.Equal(20, bulbs.Length);
        for (var i = 0; i < bulbs.Length; i++)
        {
            var at = new Vector2(bulbs[i].LocalPosition.X, bulbs[i].LocalPosition.Y);
            Assert.Equal(272f, at.Length(), 0.01f);
            var expected = new Vector2(MathF.Cos((i * MathF.Tau / 20) - (MathF.PI / 2)), MathF.Sin((i * MathF.Tau / 20) - (MathF.PI / 2))) * 272;
            Assert.True(Vector2.Distance(expected, at) < 0.01f, $"bulb {i} at {at}, not {expected}");
        }

        // The order in which bulbs light up over a few passes.
        var on = TestHost.Pictures.BulbOn;
        var images = bulbs.Select(b => b.RequireComponent<UiImage>()).ToArray();
        var wasLit = images.Select(i => i.Sprite == on).ToArray();
        var order = new List<int>();
        for (var frame = 0; frame < 6 * 60; frame++)
        {
            t.Host.Step();
            var before = order.Count;
            for (var i = 0; i < images.Length; i++)
            {
                var lit = images[i].Sprite == on;
                if (lit && !wasLit[i])
                    order.Add(i);
                wasLit[i] = lit;
            }
            Assert.True(order.Count - before <= 1, $"{order.Count - before} bulbs lit together");
        }
        var text = string.Join(",", order);
        Assert.Contains(string.Join(",", Enumerable.Range(0, 20)), text, StringComparison.Ordinal);
        Assert.Contains(string.Join(",", Enumerable.Range(0, 20).Reverse()), text, StringComparison.Ordinal);
        Assert.True(order.Count is >= 60 and <= 100, $"{order.Count} bulbs lit in 6 s");
    }

    [Fact]
    public void The_lid_shrinks_on_its_way_beside_the_bowl_and_casts_its_shadow_under_it_on_every_frame_of_a_slide()
    {
        var t = new PlayedTable();
        var game = t.Host.Game;
        var lid = game.Find("Lid")!;
        var over = game.Find("LidOverBowl")!;
        var rest = game.Find("LidBeside")!;
        var shadow = game.Find("LidShadow")!;
        var shadowImage = shadow.RequireComponent<UiImage>();
        var restScale = t.Kit.Layouts.Current.LidRestScale;
        void Frame()
        {
            t.Host.Step();
            var way = Vector3.Distance(over.WorldPosition, lid.WorldPosition) / Vector3.Distance(over.WorldPosition, rest.WorldPosition);
            Assert.Equal(1 + ((restScale - 1) * way), lid.LocalScale.X, 0.001f);
            Assert.True(shadowImage.Enabled);
            Assert.Equal(lid.LocalPosition + new Vector3(new Vector2(10, 16) * lid.LocalScale.X, 0), shadow.LocalPosition);
            Assert.Equal(lid.LocalScale, shadow.LocalScale);
        }

        // The table starts open with no lid, and so with no shadow.
        Assert.False(lid.ActiveInHierarchy);
        Assert.False(shadowImage.Enabled);
        t.Host.Find<UiButton>("ShakeButton").Click();
        for (var i = 0; i < 60; i++)
            Frame();
        Assert.Equal(1f, lid.LocalScale.X);
        t.Host.Find<UiButton>("OpenButton").Click();
        for (var i = 0; i < 30; i++)
            Frame();
        Assert.Equal(restScale, lid.LocalScale.X, 0.001f);
    }

    [Fact]
    public void Opened_each_die_rises_a_little_and_lands_after_the_one_before_over_its_shrinking_shadow()
    {
        var t = new PlayedTable();
        var landing = t.Host.Find<Scenes.DiceLanding>("Shaker");
        var shadows = new[] { "Shadow1", "Shadow2", "Shadow3" }.Select(n => t.Host.Game.Find(n)!).ToArray();
        t.Host.Find<UiButton>("ShakeButton").Click();
        t.Host.StepSeconds(1f);
        t.Host.Find<UiButton>("OpenButton").Click();
        var peak = new float[3];
        var peakFrame = new int[3];
        for (var frame = 0; frame < 30; frame++)
        {
            t.Host.Step();
            for (var i = 0; i < 3; i++)
            {
                var die = t.Dice.Slots[i].GameObject;
                var spot = landing.Spots[i];
                var lift = die.LocalScale.X - 1;
                Assert.InRange(lift, 0f, 0.2f);
                Assert.Equal(spot.X, die.LocalPosition.X, 0.001f);
                Assert.Equal(spot.Y - (lift * 60), die.LocalPosition.Y, 0.01f);
                Assert.Equal(new Vector3(spot.X + 6, spot.Y + 10, 0), shadows[i].LocalPosition);
                Assert.Equal(1 - (lift * 0.8f), shadows[i].LocalScale.X, 0.001f);
                if (lift > peak[i])
                    (peak[i], peakFrame[i]) = (lift, frame);
            }
            // While they bounce the dice are drawn every frame; settled, they go back into the kept layer.
            var settling = frame < 19;
            Assert.Equal(settling ? DrawMode.Live : DrawMode.Auto, t.Dice.Slots[0].GameObject.DrawMode);
        }
        Assert.All(peak, p => Assert.InRange(p, 0.08f, 0.2f));
        Assert.True(peakFrame[0] < peakFrame[1] && peakFrame[1] < peakFrame[2], $"peaks at frames {string.Join(",", peakFrame)}");
        Assert.All(t.Dice.Slots, s => Assert.Equal(Vector3.One, s.GameObject.LocalScale));
    }
}
