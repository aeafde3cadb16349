/*
 * Lays out three result dice on a panel with a caption above it, and returns them for the shaker
 * and the throw recorder to update.
 */
using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>The result table, where the last throw's dice pop in, and its caption (the table's companion).</summary>
public sealed record ResultTablePart(GameObject Table, UiText Caption, UiImage[] Dice)
{
    public static ResultTablePart Build(Scene scene, SceneKit kit)
    {
        var p = kit.Pictures;
        var area = scene.Create("ResultArea");
        kit.Layouts.Place(area, l => l.Result, l => l.PanelScale);
        // The caption hangs on the area beside the table, not under it, so scaling the table to
        // zero leaves the caption alone. Its lower edge at -60 just clears the table's top at -58.
        var caption = SceneKit.Text(area, "Caption", ThrowRecorder.StartCaption, 0, -73, 400, 26, 22, Palette.Cream);
        var table = SceneKit.Image(area, "ResultTable", p.PanelOf(400, 116, true), 0, 0, 400, 116).GameObject;
        UiImage[] dice =
        [
            SceneKit.Image(table, "ResultDie1", p.Dice[0], -110, 0, 88, 88),
            SceneKit.Image(table, "ResultDie2", p.Dice[1], 0, 0, 88, 88),
            SceneKit.Image(table, "ResultDie3", p.Dice[2], 110, 0, 88, 88),
        ];
        return new ResultTablePart(table, caption, dice);
    }
}
