using DiceTable.Engine;

namespace DiceTable.Tests;

/// <summary>How a frame's changed areas are gathered into the few boxes that go to the window.</summary>
public class ShowBoxesTests
{
    private static List<PixelRect> Group(int max, params PixelRect[] areas)
    {
        var boxes = new List<PixelRect>();
        ShowBoxes.Group(areas, boxes, [], max);
        // Every pixel of every area goes to the window, and none twice.
        foreach (var a in areas)
        {
            for (var y = a.Y; y < a.Bottom; y++)
            {
                for (var x = a.X; x < a.Right; x++)
                    Assert.Single(boxes, b => b.Contains(new PixelRect(x, y, 1, 1)));
            }
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), $"{boxes[i]} and {boxes[j]} overlap");
        }
        Assert.InRange(boxes.Count, areas.Length == 0 ? 0 : 1, max);
        return boxes;
    }

    [Fact]
    public void Areas_far_apart_keep_boxes_of_their_own_and_near_ones_share_one()
    {
        // Two sparks close together at the top, one far to the right of them, one far below.
        var boxes = Group(8, new(10, 10, 20, 20), new(40, 12, 20, 20), new(400, 10, 20, 20), new(10, 600, 30, 30));
        Assert.Equal(
            [new PixelRect(10, 10, 50, 22), new PixelRect(400, 10, 20, 20), new PixelRect(10, 600, 30, 30)],
            boxes.OrderBy(b => b.Y).ThenBy(b => b.X));
    }

    /// <summary>Twelve sparks, four to a row 125 pixels apart, three rows 275 apart.</summary>
    [Theory]
    [InlineData(12, 12)]
    [InlineData(4, 3)]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    public void Past_the_limit_the_boxes_grow_until_they_fit(int max, int expected)
    {
        var areas = Enumerable.Range(0, 12).Select(i => new PixelRect((i % 4) * 150, (i / 4) * 300, 25, 25)).ToArray();
        var boxes = Group(max, areas);
        Assert.Equal(expected, boxes.Count);
        if (expected == 3)
            Assert.Equal([new(0, 0, 475, 25), new(0, 300, 475, 25), new(0, 600, 475, 25)], boxes.OrderBy(b => b.Y));
    }

    [Fact]
    public void An_area_reaching_down_into_the_next_row_keeps_every_box_disjoint()
    {
        var boxes = Group(8, new(0, 0, 20, 200), new(100, 150, 20, 20), new(300, 160, 10, 10), new(10, 190, 200, 30));
        Assert.Equal([new PixelRect(0, 0, 210, 220), new PixelRect(300, 160, 10, 10)], boxes.OrderBy(b => b.X));
        Assert.Empty(Group(4));
    }
}
