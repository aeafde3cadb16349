/*
 * Builds a row of six dim faces with a holder over each, carrying a glow and a bright face, and
 * returns the holders in face order, so index k stands for face k + 1.
 */
using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>The face board: the six faces, with a highlight over each one that came up.</summary>
public sealed record FaceBoardPart(GameObject Root, GameObject[] Holders)
{
    public static FaceBoardPart Build(Scene scene, SceneKit kit)
    {
        var p = kit.Pictures;
        var area = scene.Create("FaceBoard");
        kit.Layouts.Place(area, l => l.Board, l => l.PanelScale);
        var board = SceneKit.Image(area, "Board", p.PanelOf(660, 110), 0, 0, 660, 110).GameObject;
        var holders = new GameObject[6];
        for (var k = 0; k < 6; k++)
        {
            // Centres the row on the board: k = 0 gives -260 and k = 5 gives 260. The step of 104
            // leaves 4 units between neighbouring glows.
            var x = (k - 2.5f) * 104;
            SceneKit.Image(board, $"Face{k + 1}", p.DiceDim[k], x, 0, 76, 76);
            var holder = SceneKit.Node(board, $"Holder{k + 1}", x, 0);
            SceneKit.Image(holder, "Glow", p.Highlight, 0, 0, 100, 100);
            SceneKit.Image(holder, "Face", p.Dice[k], 0, 0, 76, 76);
            holders[k] = holder;
        }
        return new FaceBoardPart(board, holders);
    }
}
