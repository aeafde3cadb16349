using DiceTable.Engine;
using DiceTable.Layout;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>The big/small panel: the three dice between the SMALL and BIG markers.</summary>
public sealed record PanelPart(GameObject Root, GameObject Small, GameObject Big, UiImage[] Dice)
{
    public static PanelPart Build(Scene scene, SceneKit kit, TableLayout layout)
    {
        var p = kit.Pictures;
        var panel = SceneKit.Image(scene.Create("BigSmallPanel"), "Panel", p.PanelOf(660, 120), layout.Panel.X, layout.Panel.Y, 660, 120).GameObject;
        SceneKit.Image(panel, "SmallIdle", p.MarkerIdle, -222, 0, 190, 72);
        SceneKit.Text(panel, "SmallIdleLabel", "SMALL 3-10", -222, -3, 190, 72, 24, Palette.Idle);
        SceneKit.Image(panel, "BigIdle", p.MarkerIdle, 222, 0, 190, 72);
        SceneKit.Text(panel, "BigIdleLabel", "BIG 11-18", 222, -3, 190, 72, 24, Palette.Idle);
        var small = SceneKit.Image(panel, "SmallMarker", p.MarkerSmall, -222, 0, 210, 80).GameObject;
        SceneKit.Text(small, "Label", "SMALL", 0, -3, 210, 80, 32, Color32.White);
        var big = SceneKit.Image(panel, "BigMarker", p.MarkerBig, 222, 0, 210, 80).GameObject;
        SceneKit.Text(big, "Label", "BIG", 0, -3, 210, 80, 34, Color32.White);
        UiImage[] dice =
        [
            SceneKit.Image(panel, "PanelDie1", p.Dice[0], -74, 0, 68, 68),
            SceneKit.Image(panel, "PanelDie2", p.Dice[1], 0, 0, 68, 68),
            SceneKit.Image(panel, "PanelDie3", p.Dice[2], 74, 0, 68, 68),
        ];
        return new PanelPart(panel, small, big, dice);
    }
}
