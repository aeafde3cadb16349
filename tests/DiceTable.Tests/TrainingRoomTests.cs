/*
 * Lays out the training scene without a window and checks that its texts can be read. A walk down
 * from the "Screen" root tests each visible text's size and collects the box its lines take up;
 * the boxes are then held against the design's bounds and against each other.
 */
using System.Numerics;
using DiceTable.Engine;
using DiceTable.Shell;

namespace DiceTable.Tests;

public class TrainingRoomTests
{
    /// <summary>14 px in a 1280x720 window, where the design is drawn at 0.5625.</summary>
    private const float SmallestText = 14 / 0.5625f;

    [Fact]
    public void Every_text_of_the_page_stays_readable_in_a_landscape_window_and_none_covers_another()
    {
        var host = new TestHost();
        host.StartGame();
        host.Game.LoadScene(SceneIndex.Training);
        host.Step(2);
        var boxes = new List<(string Name, Vector2 Min, Vector2 Max)>();
        // Returns at an inactive object without visiting its children, since nothing below it is
        // drawn.
        void Visit(GameObject obj)
        {
            if (!obj.ActiveSelf)
                return;
            foreach (var text in obj.Components.OfType<UiText>().Where(t => t.Text.Length > 0))
            {
                Assert.True(text.FontSize >= SmallestText, $"{obj.Name}: {text.FontSize} design units");
                var (min, max) = Game.RectOf(obj);
                // The lines as drawn, centred in the object's rectangle.
                var half = text.Lines.Count * text.FontSize * 1.18f / 2;
                var mid = (min.Y + max.Y) / 2;
                boxes.Add((obj.Name, new Vector2(min.X, mid - half), new Vector2(max.X, mid + half)));
            }
            foreach (var child in obj.Children)
                Visit(child);
        }
        Visit(host.Game.ActiveScene!.Roots.Single(r => r.Name == "Screen"));

        var keys = host.Find<UiText>("KeysWhat").Lines;
        // As many laid-out lines as the help text has: a line that wrapped would raise the count.
        Assert.Equal(HelpOverlay.Keys.TrimEnd().Split('\n').Length, keys.Count);
        foreach (var a in boxes)
        {
            Assert.InRange(a.Min.X, 0, TestHost.Config.Window.DesignWidth);
            Assert.InRange(a.Max.Y, 0, TestHost.Config.Window.DesignHeight);
            // Only boxes that share some width can collide. The comparisons are strict, so boxes
            // that merely touch pass.
            foreach (var b in boxes.Where(b => b.Name != a.Name && b.Min.X < a.Max.X && a.Min.X < b.Max.X))
                Assert.False(b.Min.Y < a.Max.Y && a.Min.Y < b.Max.Y, $"{a.Name} overlaps {b.Name}");
        }
    }
}
