using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Tests;

public class DrawOrderTests
{
    private static DrawList Frame(TestHost host)
    {
        var list = new DrawList();
        new SceneDrawer().Collect(host.Game, list);
        return list;
    }

    private static bool Within(GameObject? obj, GameObject root)
    {
        for (; obj is not null; obj = obj.Parent)
        {
            if (obj == root)
                return true;
        }
        return false;
    }

    /// <summary>Indices of the commands whose owner lies inside (or outside) the given roots.</summary>
    private static List<int> Indices(DrawList list, Func<GameObject, bool> where)
    {
        var found = new List<int>();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Owner is { } o && where(o))
                found.Add(i);
        }
        return found;
    }

    [Fact]
    public void The_bird_flies_under_the_bowl_the_panels_the_controls_and_every_text()
    {
        var t = new PlayedTable();
        var game = t.Host.Game;
        var bird = game.Find("Bird")!;
        var list = Frame(t.Host);
        var at = list.IndexOf(bird);
        Assert.True(at >= 0);
        string[] above = ["Plate", "Die1", "Lid", "Panel", "Board", "ResultTable", "ShakeButton", "Title", "Line", "MuteButton", "StatusLine"];
        foreach (var name in above)
        {
            var obj = game.Find(name)!;
            if (list.IndexOf(obj) >= 0)
                Assert.True(list.IndexOf(obj) > at, $"{name} is drawn under the bird");
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == DrawKind.Text)
                Assert.True(i > at, $"text '{list[i].Text}' is drawn under the bird");
        }
    }

    [Fact]
    public void A_modal_veil_covers_everything_beneath_it_kept_controls_included()
    {
        var t = new PlayedTable();
        var game = t.Host.Game;
        game.Input.Press(Key.Escape);
        t.Host.Step();
        var menu = game.Find("Menu")!;
        var list = Frame(t.Host);
        var veil = list.IndexOf(menu.Find("Veil")!);
        Assert.True(veil >= 0);
        var beneath = Indices(list, o => !Within(o, menu));
        Assert.NotEmpty(beneath);
        Assert.All(beneath, i => Assert.True(i < veil, $"{list[i].Owner!.Name} is drawn over the menu's veil"));

        // The keys over the menu: the help's veil covers the menu in turn.
        game.Input.Press(Key.F1);
        t.Host.Step();
        list = Frame(t.Host);
        var help = game.Find("Help")!;
        var helpVeil = list.IndexOf(help.Find("Veil")!);
        Assert.All(Indices(list, o => !Within(o, help)), i => Assert.True(i < helpVeil));
    }

    [Fact]
    public void Control_looks_are_decided_before_the_backend_sees_them()
    {
        var t = new PlayedTable();
        var game = t.Host.Game;
        var shake = game.Find("ShakeButton")!;
        static int Glows(DrawList l, GameObject o) => Indices(l, x => x == o).Count(i => l[i].Additive);
        Assert.Equal(0, Glows(Frame(t.Host), shake));

        // Hover: the pointer over the button lights its picture; a press darkens it instead.
        var p = shake.WorldPosition;
        game.Input.Pointer = new Vector2(p.X, p.Y);
        t.Host.Step();
        var list = Frame(t.Host);
        Assert.Equal(1, Glows(list, shake));
        Assert.True(game.Ui.PointerOverControl);
        var idle = list[list.IndexOf(shake)].Tint;
        game.Input.PointerPressed = game.Input.PointerDown = true;
        t.Host.Step();
        list = Frame(t.Host);
        Assert.Equal(0, Glows(list, shake));
        Assert.True(list[list.IndexOf(shake)].Tint.R < idle.R);
        game.Input.PointerDown = false;

        // Focus: a ring drawn for the focused control, after its picture.
        game.Ui.SetFocus(shake.RequireComponent<UiButton>());
        list = Frame(t.Host);
        var ring = Indices(list, o => o == shake).Where(i => list[i].Kind == DrawKind.FocusRing).ToList();
        Assert.Single(ring);
        Assert.True(ring[0] > list.IndexOf(shake));
    }
}

public class StaticLayerTests
{
    private static (DrawList List, SceneDrawer Drawer, StaticLayer Layer) Cache() => (new DrawList(), new SceneDrawer(), new StaticLayer());

    [Fact]
    public void The_cached_layer_is_made_again_exactly_when_a_static_picture_or_text_changes()
    {
        var t = new PlayedTable();
        var (list, drawer, layer) = Cache();
        bool Step(int frames = 1)
        {
            var remade = false;
            for (var i = 0; i < frames; i++)
            {
                t.Host.Step();
                drawer.Collect(t.Host.Game, list);
                remade |= layer.Update(list);
            }
            return remade;
        }

        Assert.True(Step());
        // Once the start faces have popped in, idle: the bird, the effect and the lights move, the layer stands.
        Step(60);
        Assert.False(Step(600));
        Assert.Contains(Enumerable.Range(0, list.Count), i => list[i].Layer == DrawLayer.Beneath);
        Assert.Contains(Enumerable.Range(0, list.Count), i => list[i].Layer == DrawLayer.Live);
        Assert.Equal(DrawLayer.Static, list[list.IndexOf(t.Host.Game.Find("Plate")!)].Layer);

        // A changed text, a changed picture and a repainted texture each make it again.
        t.Host.Find<UiText>("Caption").Text = "SOMETHING ELSE";
        Assert.True(Step());
        Assert.False(Step());
        var die = t.Dice.Slots[0];
        die.Sprite = TestHost.Pictures.Dice[(Array.IndexOf(TestHost.Pictures.Dice, die.Sprite) + 1) % 6];
        Assert.True(Step());
        TestHost.Pictures.Plate.Texture.MarkChanged();
        Assert.True(Step());
        Assert.False(Step());
    }

    [Fact]
    public void Through_a_whole_throw_nothing_cached_is_laid_over_a_moving_picture()
    {
        var t = new PlayedTable();
        var (list, drawer, _) = Cache();
        t.Host.Find<UiButton>("ShakeButton").Click();
        var liveSeen = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame == 70)
                t.Host.Find<UiButton>("OpenButton").Click();
            t.Host.Step();
            drawer.Collect(t.Host.Game, list);
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Layer != DrawLayer.Live)
                    continue;
                liveSeen++;
                // The cached layer is drawn first: a static picture after a live one in draw order must not cover it.
                for (var j = i + 1; j < list.Count; j++)
                {
                    if (list[j].Layer == DrawLayer.Static)
                        Assert.False(list[j].Dest.Overlaps(list[i].Dest), $"{list[j].Owner!.Name} covers the moving {list[i].Owner!.Name}");
                }
            }
        }
        Assert.True(liveSeen > 0);
    }
}

public class StaticLayerAreaTests
{
    private static DrawCommand At(float x, float y = 0) => new() { Kind = DrawKind.Sprite, Dest = new RectF(x, y, 10, 10), Tint = new Color32(255, 255, 255, 255) };

    private static DrawList ListOf(params DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (var c in commands)
            list.Add(c);
        return list;
    }

    public static TheoryData<string, DrawCommand[], RectF[]> Changes => new()
    {
        // A picture moved: where it was and where it is now.
        { "moved", [At(0), At(100), At(200)], [new(100, 0, 10, 10), new(150, 50, 10, 10)] },
        // A picture gone from the middle: only where it was.
        { "removed", [At(0), At(200)], [new(100, 0, 10, 10)] },
        // A picture added: only where it is.
        { "added", [At(0), At(100), At(300), At(200)], [new(300, 0, 10, 10)] },
        // A tint changed: its own area, nothing else.
        { "tinted", [At(0), At(100) with { Tint = new Color32(1, 2, 3, 255) }, At(200)], [new(100, 0, 10, 10)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_marks_only_the_areas_its_old_and_new_commands_cover(string change, DrawCommand[] next, RectF[] expected)
    {
        var layer = new StaticLayer();
        Assert.True(layer.Update(ListOf(At(0), At(100), At(200))));
        Assert.True(layer.Whole);
        Assert.False(layer.Update(ListOf(At(0), At(100), At(200))));
        if (change == "moved")
            next[1] = At(150, 50);

        Assert.True(layer.Update(ListOf(next)), change);
        Assert.False(layer.Whole);
        Assert.Equal(expected.ToHashSet(), layer.Changed.ToHashSet());

        layer.Invalidate();
        Assert.True(layer.Update(ListOf(next)));
        Assert.True(layer.Whole);
    }

    private static DrawCommand[] Row(params int[] xs) => [.. xs.Select(x => At(x))];

    public static TheoryData<string, DrawCommand[], RectF[]> Distant => new()
    {
        // One gone near the start, one tinted near the end: the unchanged ones between them do not count.
        { "gone and tinted", [.. Row(0, 200, 300, 400), At(500) with { Tint = new Color32(1, 2, 3, 255) }, At(600)], [new(100, 0, 10, 10), new(500, 0, 10, 10)] },
        // One come at the start, one gone at the end.
        { "come and gone", Row(700, 0, 100, 200, 300, 400, 500), [new(700, 0, 10, 10), new(600, 0, 10, 10)] },
        // Two come in the middle, side by side.
        { "two come", Row(0, 100, 200, 800, 900, 300, 400, 500, 600), [new(800, 0, 10, 10), new(900, 0, 10, 10)] },
    };

    [Theory]
    [MemberData(nameof(Distant))]
    public void Where_commands_come_or_go_only_the_unpaired_ones_count(string change, DrawCommand[] next, RectF[] expected)
    {
        var layer = new StaticLayer();
        Assert.True(layer.Update(ListOf(Row(0, 100, 200, 300, 400, 500, 600))));
        Assert.True(layer.Update(ListOf(next)), change);
        Assert.Equal(expected.ToHashSet(), layer.Changed.ToHashSet());
    }

    [Fact]
    public void A_text_is_covered_beyond_its_box_where_it_overflows()
    {
        var text = new DrawCommand { Kind = DrawKind.Text, Text = "A LONG CAPTION", FontSize = 20, Dest = new RectF(100, 50, 40, 20), Align = TextAlign.Center, ShadowOffset = 2 };
        var covered = RectF.Covered(text);
        // Fourteen characters at 20 units are far wider than the 40-unit box; the shadow hangs below it.
        Assert.True(covered.Width >= 14 * 20 && covered.X <= 120 - (14 * 10), $"{covered}");
        Assert.True(covered.Bottom >= 50 + 20 + 2 && covered.Y < 50, $"{covered}");
    }
}
