/*
 * Checks where things stand on the screen: the layout chosen for a window shape, the table's parts
 * after a resize, the size of texts, and the spots where dice land. The tests set the window size
 * or play a throw, step the host so layout and animation catch up, and then measure the live
 * objects. Positions are in design units, which Game.DesignSize bounds; only the text test
 * converts them to window pixels. Round objects get a circle test on top of the box test, since
 * their boxes reach further than what is drawn.
 */
using System.Numerics;
using DiceTable.Engine;
using DiceTable.Layout;
using DiceTable.Scenes;

namespace DiceTable.Tests;

public class LayoutTests
{
    /// <summary>
    /// The square case fixes the tie: a window must be wider than tall to be landscape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "landscape")]
    [InlineData(1920, 1080, "landscape")]
    [InlineData(540, 960, "portrait")]
    [InlineData(1080, 1920, "portrait")]
    [InlineData(800, 800, "portrait")]
    public void The_window_shape_chooses_the_layout(int width, int height, string expected)
        => Assert.Equal(expected, new LayoutService(new Vector2(720, 1280)).For(width, height).Name);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1280, 0)]
    [InlineData(0, 720)]
    public void A_window_with_no_area_while_minimised_keeps_the_layout_it_had(int width, int height)
    {
        var t = new PlayedTable();
        // Starts from a known landscape layout. By shape alone 0 by 720 is taller than wide, so
        // still finding landscape afterwards shows that the empty size was passed over.
        t.Host.Window.Size = (1280, 720);
        t.Host.Step(2);
        var design = t.Host.Game.DesignSize;
        t.Host.Window.Size = (width, height);
        t.Host.Step(2);
        Assert.Equal("landscape", t.Kit.Layouts.Current.Name);
        Assert.Equal(design, t.Host.Game.DesignSize);
    }

    private static (Vector2 Min, Vector2 Max) Rect(TestHost host, string name) => Game.RectOf(host.Game.Find(name)!);

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void A_resize_lays_the_table_out_again_and_everything_stands_inside_apart(int width, int height)
    {
        // History not yet allowed: the question's bar stands at the foot of the table too.
        var t = new PlayedTable(withPrompt: true);
        var host = t.Host;
        host.Window.Size = (width, height);
        host.Step(2);
        var design = host.Game.DesignSize;
        Assert.Equal(width > height, design.X > design.Y);
        // After a throw the lid rests beside the bowl.
        t.Cycle();
        // Gives the lid time to come to rest before it is measured.
        host.StepSeconds(0.5f);

        string[] controls = ["ShakeButton", "MenuButton", "ExitButton", "MuteButton"];
        string[] parts = ["Panel", "Board", "ResultTable", "Caption", "Line", "Title", "PermissionBanner"];
        string[] dice = ["Die1", "Die2", "Die3"];
        // The banner has to be showing, or the checks against its box would say nothing about what
        // the player sees.
        Assert.True(host.Game.Find("PermissionBanner")!.ActiveInHierarchy);
        var all = controls.Concat(parts).Concat(dice).Append("Lid").Append("Rim").ToArray();
        foreach (var name in all)
        {
            var (min, max) = Rect(host, name);
            // Half a unit of slack on each side allows for rounding in the computed positions.
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= design.X + 0.5f && max.Y <= design.Y + 0.5f, $"{name} leaves the window: {min}..{max} in {design}");
        }
        // The status line's box is taller than its line of text: the text is what must stay in view.
        var (smin, smax) = Rect(host, "StatusLine");
        // The text is taken as one line, as tall as its font size and centred in the box. A 20
        // unit font in a box from 10 to 50 counts as 20 to 40.
        var half = host.Find<UiText>("StatusLine").FontSize / 2f;
        var mid = (smin.Y + smax.Y) / 2;
        Assert.True(smin.X >= -0.5f && smax.X <= design.X + 0.5f && mid - half >= 0 && mid + half <= design.Y, $"the status line leaves the window: {smin}..{smax} in {design}");
        var statusText = (new Vector2(smin.X, mid - half), new Vector2(smax.X, mid + half));
        Assert.False(Overlap(statusText, Rect(host, "PermissionBanner")), "the history question's bar covers the status line");
        var lid = Rect(host, "Lid");
        // An overlap of boxes is forgiven when only the empty corner of the lid's square is
        // touched.
        foreach (var name in controls.Concat(dice).Concat(parts))
            Assert.False(Overlap(lid, Rect(host, name)) && !IsCornerClear(host, "Lid", name), $"the resting lid covers {name}");
        var boxes = controls.Concat(parts).ToArray();
        // Starting j after i compares each pair once and never a box with itself. The dice, lid
        // and rim are not in this list.
        for (var i = 0; i < boxes.Length; i++)
        {
            for (var j = i + 1; j < boxes.Length; j++)
                Assert.False(Overlap(Rect(host, boxes[i]), Rect(host, boxes[j])), $"{boxes[i]} overlaps {boxes[j]}");
        }
        // Title is the one part the rim may run under; the others must be clear of its circle.
        foreach (var name in controls.Concat(parts))
            Assert.False(Overlap(Rect(host, "Rim"), Rect(host, name)) && name != "Title" && !IsCornerClear(host, "Rim", name), $"the bowl's rim runs under {name}");
    }

    /// <summary>The rim and the lid are round: a box that only touches their square's corner stands clear of them.</summary>
    private static bool IsCornerClear(TestHost host, string round, string name)
    {
        // The object is taken as a circle with half its box's width as radius, so this suits only
        // objects with a square box.
        var (rmin, rmax) = Rect(host, round);
        var centre = (rmin + rmax) / 2;
        var radius = (rmax.X - rmin.X) / 2;
        var (min, max) = Rect(host, name);
        // Finds the point of the box closest to the centre. With centre (100, 100), radius 100 and
        // a box starting at (175, 175), the distance is about 106, so the box is clear although
        // the square reaches 200. A box holding the centre gives distance 0 and is never clear.
        var nearest = Vector2.Clamp(centre, min, max);
        return Vector2.Distance(nearest, centre) > radius;
    }

    [Theory]
    [InlineData(SceneIndex.Table, 1280, 720)]
    [InlineData(SceneIndex.Board, 1280, 720)]
    [InlineData(SceneIndex.Training, 1280, 720)]
    [InlineData(SceneIndex.Table, 540, 960)]
    [InlineData(SceneIndex.Board, 540, 960)]
    [InlineData(SceneIndex.Training, 540, 960)]
    public void Every_text_of_every_screen_is_at_least_14_pixels_tall(int screen, int width, int height)
    {
        var t = new PlayedTable();
        t.Host.Window.Size = (width, height);
        t.Host.Step(2);
        // A throw is played before any other screen is loaded, so those screens open with a result
        // behind them.
        t.Cycle();
        if (screen != SceneIndex.Table)
        {
            t.Host.Game.LoadScene(screen);
            t.Host.Step(3);
        }
        var design = t.Host.Game.DesignSize;
        // The smaller ratio is used, so the whole design fits the window. If 720 by 1280 units are
        // shown in 540 by 960 pixels the zoom is 0.75, and a text at scale 1 then needs a font of
        // at least 18.7 units.
        var zoom = MathF.Min(width / design.X, height / design.Y);
        var seen = 0;
        void Visit(GameObject obj)
        {
            // Returning here skips the children too, so nothing below an inactive object is
            // measured.
            if (!obj.ActiveSelf)
                return;
            foreach (var text in obj.Components.OfType<UiText>())
            {
                var px = text.FontSize * MathF.Abs(obj.WorldScale.Y) * zoom;
                // Empty texts and texts scaled to zero draw nothing, so they are neither measured
                // nor counted.
                if (text.Text.Length > 0 && obj.WorldScale.Y != 0)
                {
                    seen++;
                    Assert.True(px >= 14, $"{obj.Name} '{text.Text}' is {px:0.0} px tall");
                }
            }
            foreach (var child in obj.Children)
                Visit(child);
        }
        t.Host.Game.ForEachRoot(Visit);
        // Without this count the test would pass on a screen where no text was found at all.
        Assert.True(seen > 5);
    }
}

/// <summary>
/// Follows the three dice over many throws and through one shake, comparing the spots DiceLanding
/// reports with where the dice objects really stand.
/// </summary>
public class DiceLandingTests
{
    [Fact]
    public void Every_throw_lands_somewhere_new_inside_the_bowl_apart_and_showing_its_own_faces()
    {
        var t = new PlayedTable();
        var landing = t.Host.Find<Scenes.DiceLanding>("Shaker");
        // A copy, so the comparison still holds if the spots are later changed in place.
        var previous = landing.Spots.ToArray();
        var moved = 0;
        for (var throwNo = 0; throwNo < 25; throwNo++)
        {
            t.Cycle();
            t.Host.StepSeconds(0.4f);
            var spots = landing.Spots.ToArray();
            for (var i = 0; i < 3; i++)
            {
                // A spot's length is its distance from the bowl's centre. The small allowance here
                // and in the next check is for float rounding.
                Assert.True(spots[i].Length() <= landing.Reach + 0.01f, $"die {i} at {spots[i]} is outside the bowl");
                for (var j = i + 1; j < 3; j++)
                    Assert.True(Vector2.Distance(spots[i], spots[j]) >= landing.Apart - 0.01f, $"dice {i} and {j} overlap");
                var die = t.Dice.Slots[i].GameObject;
                // The die must stand on its reported spot, unscaled; otherwise the distances
                // checked above would not describe what is drawn.
                Assert.Equal(new Vector3(spots[i], 0), die.LocalPosition);
                Assert.Equal(Vector3.One, die.LocalScale);
                Assert.InRange(die.Rotation, -landing.MaxTurn, landing.MaxTurn);
            }
            // The pictures are still those of the faces shown.
            Assert.Equal(t.Dice.Displayed!.Shown.Select(v => TestHost.Pictures.Dice[v]), t.Dice.Slots.Select(s => s.Sprite));
            // A throw counts as moved if any one of the three spots differs from the throw before.
            if (!spots.SequenceEqual(previous))
                moved++;
            previous = spots;
        }
        // Of 25 throws, one may repeat the spots before it without failing the test.
        Assert.True(moved >= 24);
    }

    [Fact]
    public void The_dice_move_only_while_the_lid_covers_them()
    {
        var t = new PlayedTable();
        var landing = t.Host.Find<Scenes.DiceLanding>("Shaker");
        // Copied before the click, as the spots to compare with at both moments of the slide.
        var before = landing.Spots.ToArray();
        t.Host.Find<UiButton>("ShakeButton").Click();
        // The lid is still sliding over: the dice are in view and stand where they were.
        t.Host.StepSeconds(0.2f);
        Assert.Equal(before, landing.Spots);
        t.Host.StepSeconds(0.3f);
        // Half a second after the click the dice have new spots, so the change fell between the
        // two checks, not at the click itself.
        Assert.NotEqual(before, landing.Spots);
    }
}
