/*
 * Checks the rules by which a held layer may be reused or must be made again. A test builds a draw
 * list, asks HeldLayer.Marked for the index of the command that closes the layer, holds the list
 * up to that index, then asks Matches about a second list. Hold has to come before Matches can
 * succeed, and the grid and window size given to both belong to the comparison. The textures and
 * grid are shared and static, so two separately built tables differ only where a test changes
 * them.
 */
using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Tests;

/// <summary>
/// When the layer held under moving pictures (the felt and the rim under the shaker) may be used as made, and when
/// it must be made again: whatever it holds that changes, comes or goes, and any change of grid or window.
/// </summary>
public class HeldLayerTests
{
    private static readonly Texture Felt = new(4, 4);
    private static readonly Texture Rim = new(4, 4);
    private static readonly PixelGrid Grid = new(1.5f, new Vector2(0, 0));

    /// <summary>
    /// TextureVersion is read when the command is built, so a later repaint shows up as a different
    /// number on the same texture. Source spans the whole texture.
    /// </summary>
    private static DrawCommand Picture(Texture t, float x, float y, float w, float h, DrawLayer layer = DrawLayer.Static, bool keeps = false) => new()
    {
        Kind = DrawKind.Sprite,
        Layer = layer,
        Texture = t,
        TextureVersion = t.Version,
        Source = new RectF(0, 0, t.Width, t.Height),
        Dest = new RectF(x, y, w, h),
        Tint = new Color32(255, 255, 255, 255),
        KeepsBeneath = keeps,
    };

    /// <summary>The table: felt over the window, a far corner badge, the bird beneath, the rim held, the lid over it.</summary>
    private static List<DrawCommand> Table() =>
    [
        Picture(Felt, 0, 0, 720, 1280),
        Picture(Felt, 600, 1200, 50, 50),
        Picture(Felt, 200, 300, 40, 30, DrawLayer.Beneath),
        Picture(Rim, 100, 100, 500, 500, keeps: true),
        Picture(Rim, 150, 150, 400, 400, DrawLayer.Live),
    ];

    private static DrawList ListOf(List<DrawCommand> commands)
    {
        var list = new DrawList();
        foreach (var c in commands)
            list.Add(c);
        return list;
    }

    /// <summary>
    /// Each name must match a case in the switch below letter for letter. A name without a case
    /// leaves the table unchanged, which is how "nothing" works.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "the felt's tint", false },
        { "the felt repainted", false },
        { "the rim moved", false },
        { "a picture added beneath, over the rim", false },
        { "a picture beneath, over the rim, gone", false },
        { "a picture beneath, far from the rim", true },
        { "the bird beneath the rim flying", true },
        { "the lid over the rim", true },
        { "the zoom", false },
        { "the window's size", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_layer_holds_as_made_only_while_everything_it_holds_is_drawn_the_same(string change, bool holds)
    {
        var made = Table();
        var layer = new HeldLayer();
        var list = ListOf(made);
        var marked = HeldLayer.Marked(list);
        // Index 3 is the rim, the one picture here with KeepsBeneath set. The lid at index 4 comes
        // after it and stays outside the layer.
        Assert.Equal(3, marked);
        layer.Hold(list, marked, Grid, 1080, 1920);

        var now = Table();
        // At zoom 1.5 the 720 by 1280 felt fills this window exactly: 720 * 1.5 = 1080 and 1280 *
        // 1.5 = 1920.
        var (grid, w, h) = (Grid, 1080, 1920);
        var felt = new Texture(4, 4);
        switch (change)
        {
            case "the felt's tint": now[0] = now[0] with { Tint = new Color32(250, 255, 255, 255) }; break;
            case "the felt repainted": now[0] = now[0] with { TextureVersion = now[0].TextureVersion + 1 }; break;
            case "the rim moved": now[3] = now[3] with { Dest = new RectF(101, 100, 500, 500) }; break;
            // The new picture covers 300 to 310 both ways, inside the rim's 100 to 600. It also
            // pushes the rim to index 4, so Marked is asked again for the final list.
            case "a picture added beneath, over the rim": now.Insert(1, Picture(felt, 300, 300, 10, 10)); break;
            case "a picture beneath, over the rim, gone": made.Insert(1, Picture(felt, 300, 300, 10, 10)); break;
            // The badge starts at y = 1200 while the rim ends at 600, so its new tint cannot show
            // within the layer's box.
            case "a picture beneath, far from the rim": now[1] = now[1] with { Tint = new Color32(1, 2, 3, 255) }; break;
            case "the bird beneath the rim flying": now[2] = now[2] with { Dest = new RectF(260, 320, 40, 30) }; break;
            case "the lid over the rim": now[4] = now[4] with { Dest = new RectF(170, 150, 400, 400) }; break;
            // The origin stays at zero, so the zoom alone makes the difference.
            case "the zoom": grid = new PixelGrid(1.25f, Vector2.Zero); break;
            case "the window's size": h = 1900; break;
        }
        // This case edits the earlier table, after the layer was already held from it. The layer
        // must be held again with the extra picture, or the final comparison would see two equal
        // tables.
        if (change == "a picture beneath, over the rim, gone")
        {
            list = ListOf(made);
            layer.Hold(list, HeldLayer.Marked(list), Grid, 1080, 1920);
        }
        list = ListOf(now);
        Assert.Equal(holds, layer.Matches(list, HeldLayer.Marked(list), grid, w, h));
    }

    [Fact]
    public void A_layer_never_made_or_dropped_holds_nothing_and_only_a_still_picture_is_held()
    {
        var list = ListOf(Table());
        var layer = new HeldLayer();
        // The 3 is what Marked gives for this table. Nothing has been held yet, so even a correct
        // index must not match.
        Assert.False(layer.Matches(list, 3, Grid, 1080, 1920));
        layer.Hold(list, 3, Grid, 1080, 1920);
        Assert.True(layer.Matches(list, 3, Grid, 1080, 1920));
        layer.Drop();
        Assert.False(layer.Matches(list, 3, Grid, 1080, 1920));

        // The rim moving (live) is not held; with nothing marked there is no layer.
        var moving = Table();
        moving[3] = moving[3] with { Layer = DrawLayer.Live };
        Assert.Equal(-1, HeldLayer.Marked(ListOf(moving)));
        var plain = Table();
        plain[3] = plain[3] with { KeepsBeneath = false };
        Assert.Equal(-1, HeldLayer.Marked(ListOf(plain)));
        // Its box is the rim's window pixels with a pixel of margin, within the window.
        Assert.Equal(new PixelRect(149, 149, 752, 752), HeldLayer.Box(list, 3, Grid, 1080, 1920));
        Assert.Equal(new PixelRect(149, 149, 752, 351), HeldLayer.Box(list, 3, Grid, 1080, 500));
    }
}
