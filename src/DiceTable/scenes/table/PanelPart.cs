using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>The big/small panel: the three dice between the SMALL and BIG markers, under a caption.</summary>
public sealed record PanelPart(GameObject Root, GameObject Small, GameObject Big, UiImage[] Dice)
{
    public static PanelPart Build(Scene scene, SceneKit kit)
    {
        var p = kit.Pictures;
        var area = scene.Create("BigSmallPanel");
        kit.Layouts.Place(area, l => l.Panel, l => l.PanelScale);
        var panel = SceneKit.Image(area, "Panel", p.PanelOf(660, 120), 0, 0, 660, 120).GameObject;
        SceneKit.Image(panel, "SmallIdle", p.MarkerIdle, -222, 0, 190, 72);
        SceneKit.Text(panel, "SmallIdleLabel", "SMALL 3-10", -222, -3, 190, 72, 24, Palette.Idle);
        SceneKit.Image(panel, "BigIdle", p.MarkerIdle, 222, 0, 190, 72);
        SceneKit.Text(panel, "BigIdleLabel", "BIG 11-18", 222, -3, 190, 72, 24, Palette.Idle);
        // A lit marker keeps its range, so the rule is always in view.
        var small = SceneKit.Image(panel, "SmallMarker", p.MarkerSmall, -222, 0, 210, 80).GameObject;
        SceneKit.Text(small, "Label", "SMALL", 0, -12, 210, 40, 30, Color32.White);
        SceneKit.Text(small, "Range", "3-10", 0, 18, 210, 24, 20, Color32.White);
        var big = SceneKit.Image(panel, "BigMarker", p.MarkerBig, 222, 0, 210, 80).GameObject;
        SceneKit.Text(big, "Label", "BIG", 0, -12, 210, 40, 32, Color32.White);
        SceneKit.Text(big, "Range", "11-18", 0, 18, 210, 24, 20, Color32.White);
        // What this panel is for, to a first-time player: the dice of the throw and the side their sum falls on.
        SceneKit.Text(panel, "PanelCaption", "THE SUM DECIDES", 0, -46, 220, 24, 19, Palette.Quiet);
        UiImage[] dice =
        [
            SceneKit.Image(panel, "PanelDie1", p.Dice[0], -74, 0, 68, 68),
            SceneKit.Image(panel, "PanelDie2", p.Dice[1], 0, 0, 68, 68),
            SceneKit.Image(panel, "PanelDie3", p.Dice[2], 74, 0, 68, 68),
        ];
        return new PanelPart(panel, small, big, dice);
    }
}
