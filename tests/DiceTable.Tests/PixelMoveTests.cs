using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Tests;

/// <summary>
/// A group that moves by whole window pixels is drawn on them, and the window's own pixels of it are moved within
/// one buffer, strip by strip, where an overlapping copy is undefined.
/// </summary>
public class PixelMoveTests
{
    /// <summary>
    /// Copies the strips one after another within one buffer, each from itself less the move, and checks the places
    /// then hold what lay before them; a strip read after it was written over would show the move twice.
    /// </summary>
    [Theory]
    [InlineData(26, 0)]
    [InlineData(-26, 3)]
    [InlineData(3, 17)]
    [InlineData(-1, -9)]
    [InlineData(0, 1)]
    [InlineData(-40, -40)]
    public void Strips_copied_in_order_move_every_place_as_a_whole(int dx, int dy)
    {
        const int size = 160;
        var buffer = new int[size, size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
                buffer[x, y] = (y * size) + x;
        }
        var before = (int[,])buffer.Clone();
        // Bands of a round core, as a lid's, side by side and one under another.
        PixelRect[] places = [new(60, 45, 40, 10), new(50, 55, 60, 50), new(60, 105, 40, 10), new(112, 55, 6, 50)];
        var strips = new List<PixelRect>();
        PixelMove.Strips(places, dx, dy, strips);
        foreach (var s in strips)
        {
            for (var y = s.Y; y < s.Bottom; y++)
            {
                for (var x = s.X; x < s.Right; x++)
                    buffer[x, y] = buffer[x - dx, y - dy];
            }
        }
        var moved = 0L;
        foreach (var p in places)
        {
            for (var y = p.Y; y < p.Bottom; y++)
            {
                for (var x = p.X; x < p.Right; x++)
                    Assert.Equal(before[x - dx, y - dy], buffer[x, y]);
            }
            moved += p.Area;
        }
        Assert.Equal(moved, strips.Sum(s => s.Area));
        Assert.All(strips, s => Assert.False(s.Overlaps(new PixelRect(s.X - dx, s.Y - dy, s.Width, s.Height))));
    }

    private static (TestHost Host, GameObject Group, GameObject Child) Group(bool snaps)
    {
        var host = new TestHost();
        GameObject? group = null, child = null;
        host.Game.Register(0, "group", (s, _) =>
        {
            var texture = new Texture(8, 8, new byte[8 * 8 * 4]);
            group = s.Create("Group");
            group.SnapWhileMoving = snaps;
            group.AddComponent(new UiImage { Sprite = new Sprite(texture, 0, 0, 8, 8) });
            group.Size = new Vector2(50, 50);
            child = new GameObject("Child", group) { LocalPosition = new Vector3(10.3f, -4.1f, 0), Size = new Vector2(20, 20) };
            child.AddComponent(new UiImage { Sprite = new Sprite(texture, 0, 0, 8, 8) });
            group.LocalPosition = new Vector3(100.2f, 200.7f, 0);
        });
        host.Game.LoadScene(0);
        host.Step();
        return (host, group!, child!);
    }

    private static RectF DestOf(TestHost host, GameObject owner, PixelGrid grid)
    {
        var list = new DrawList();
        new SceneDrawer { Grid = grid }.Collect(host.Game, list);
        return list[list.IndexOf(owner)].Dest;
    }

    /// <summary>
    /// While a tween moves it, a group that snaps is drawn with its place on a window pixel's corner, everything
    /// under it moved alike by less than half a pixel; at rest, or without the flag, it is drawn where it is.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f)]
    [InlineData(0.75f, 0f, 40.5f)]
    [InlineData(1.37f, 3.3f, 7.1f)]
    public void A_moving_group_is_drawn_on_whole_pixels_and_only_while_it_moves(float zoom, float ox, float oy)
    {
        var grid = new PixelGrid(zoom, new Vector2(ox, oy));
        foreach (var snaps in new[] { true, false })
        {
            var (host, group, child) = Group(snaps);
            Assert.Equal(DestOf(host, child, default), DestOf(host, child, grid));
            host.Game.Tweens.Move(group, new Vector3(173.9f, 151.3f, 0), 0.5f);
            for (var frame = 0; frame < 12; frame++)
            {
                host.Step();
                var (g, c) = (DestOf(host, group, grid), DestOf(host, child, grid));
                var (gFree, cFree) = (DestOf(host, group, default), DestOf(host, child, default));
                var corner = (new Vector2(g.X + (g.Width / 2), g.Y + (g.Height / 2)) * zoom) + grid.Offset;
                var shift = new Vector2(g.X - gFree.X, g.Y - gFree.Y) * zoom;
                if (snaps)
                {
                    Assert.Equal(MathF.Round(corner.X), corner.X, 0.01f);
                    Assert.Equal(MathF.Round(corner.Y), corner.Y, 0.01f);
                    Assert.InRange(MathF.Abs(shift.X), 0, 0.5f);
                    Assert.InRange(MathF.Abs(shift.Y), 0, 0.5f);
                }
                else
                {
                    Assert.Equal(Vector2.Zero, shift);
                }
                Assert.Equal(g.X - gFree.X, c.X - cFree.X, 0.001f);
                Assert.Equal(g.Y - gFree.Y, c.Y - cFree.Y, 0.001f);
            }
            host.Step(30);
            Assert.False(host.Game.Tweens.Moves(group));
            Assert.Equal(DestOf(host, child, default), DestOf(host, child, grid));
        }
    }
}
