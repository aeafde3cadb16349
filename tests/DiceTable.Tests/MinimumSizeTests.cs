/*
 * Loads four scenes in turn in one started game and walks their object trees for the smallest
 * text. That single size, scaled by the zoom of the smallest allowed window, decides the test.
 */
using DiceTable.Engine;

namespace DiceTable.Tests;

public class MinimumSizeTests
{
    /// <summary>A pixel height below which a line of text is no longer read at a glance.</summary>
    private const float ReadablePixels = 9;

    [Fact]
    public void At_the_minimum_window_size_every_text_of_every_scene_stays_readable()
    {
        // The tighter axis sets the zoom: half the design width with 0.6 of its height gives 0.5,
        // so 16 design pixels become 8 and fail.
        var zoom = MathF.Min(TestHost.Config.Window.MinWidth / (float)TestHost.Config.Window.DesignWidth, TestHost.Config.Window.MinHeight / (float)TestHost.Config.Window.DesignHeight);
        var host = new TestHost();
        host.StartGame();
        var smallest = (Size: float.MaxValue, Where: "");
        foreach (var index in new[] { SceneIndex.Boot, SceneIndex.Training, SceneIndex.Table, SceneIndex.Board })
        {
            host.Game.LoadScene(index);
            host.Step(2);
            void Visit(GameObject obj)
            {
                foreach (var text in obj.Components.OfType<UiText>())
                {
                    var size = text.FontSize * MathF.Abs(obj.WorldScale.Y);
                    if (size > 0 && size < smallest.Size)
                        smallest = (size, $"{index}/{obj.Name}");
                }
                foreach (var child in obj.Children)
                    Visit(child);
            }
            host.Game.ForEachRoot(Visit);
        }
        // A size still at its starting value means no text was measured, and the next check would
        // pass on nothing.
        Assert.NotEqual(float.MaxValue, smallest.Size);
        Assert.True(smallest.Size * zoom >= ReadablePixels, $"{smallest.Where}: {smallest.Size} design pixels become {smallest.Size * zoom:0.0} at the minimum window");
    }
}
