using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Shell;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>The training room: how a throw works, the big/small rule with two worked throws, and the keys.</summary>
public sealed class TrainingScene(SceneKit kit)
{
    /// <summary>Body text stays at least 14 px when the design is drawn at 0.5625 (1280x720).</summary>
    public const float BodySize = 26, HeadingSize = 30;

    /// <summary>The worked throws: one of each side.</summary>
    public static readonly int[][] Examples = [[1, 2, 4], [6, 5, 3]];

    public void Build(Scene scene, Game game)
    {
        var root = TitledScene.Build(scene, kit, "TRAINING ROOM");

        var how = Panel(root, "HowPanel", "HOW A THROW WORKS", 290, 250);
        kit.PlaceOnPage(how, new System.Numerics.Vector2(330, 220), 0.9f);
        string[] steps = ["1.  Shake: the dice tumble under the lid.", "2.  Wait a moment for them to settle.", "3.  Open the lid and read the three faces."];
        for (var i = 0; i < steps.Length; i++)
            SceneKit.Text(how, $"Step{i + 1}", steps[i], 0, -35 + (i * 50), 600, 36, BodySize, Palette.Body, TextAlign.Left);

        var rule = Panel(root, "RulePanel", "BIG OR SMALL", 640, 390);
        kit.PlaceOnPage(rule, new System.Numerics.Vector2(960, 324), 0.9f);
        SceneKit.Text(rule, "Rule", "Add up the three faces:\n3 to 10 is SMALL, 11 to 18 is BIG.", 0, -95, 600, 70, BodySize, Palette.Body);
        for (var e = 0; e < Examples.Length; e++)
            Example(rule, e, Examples[e], 20 + (e * 110));

        var keys = Panel(root, "KeysPanel", "KEYS", 995, 280);
        kit.PlaceOnPage(keys, new System.Numerics.Vector2(330, 510), 0.9f);
        // The same rows as the help, cut into the key and what it does.
        var rows = HelpOverlay.Keys.TrimEnd().Split('\n');
        SceneKit.Text(keys, "Keys", string.Join('\n', rows.Select(r => r[..17].TrimEnd())), -190, 20, 220, 210, 25, Palette.Heading, TextAlign.Left);
        SceneKit.Text(keys, "KeysWhat", string.Join('\n', rows.Select(r => r[17..].Trim())), 120, 20, 360, 210, 25, Palette.Body, TextAlign.Left);
    }

    private GameObject Panel(GameObject root, string name, string heading, float y, float height)
    {
        var panel = SceneKit.Image(root, name, kit.Pictures.PanelOf(660, (int)height), kit.Width / 2, y, 660, height).GameObject;
        SceneKit.Text(panel, name + "Heading", heading, 0, -(height / 2) + 32, 600, 36, HeadingSize, Palette.Heading);
        return panel;
    }

    /// <summary>One worked throw: the three dice added up, and the side the board's rule gives that total.</summary>
    private void Example(GameObject panel, int index, int[] faces, float y)
    {
        var record = new ThrowRecord(default, faces, false);
        var row = SceneKit.Node(panel, $"Example{index + 1}", 0, y);
        for (var k = 0; k < 3; k++)
        {
            SceneKit.Image(row, $"Die{k + 1}", kit.Pictures.Dice[faces[k] - 1], -262 + (k * 100), 0, 76, 76);
            if (k < 2)
                SceneKit.Text(row, $"Plus{k + 1}", "+", -212 + (k * 100), 0, 24, 40, 32, Palette.Cream);
        }
        SceneKit.Text(row, "Total", $"= {record.Total}", 30, 0, 110, 44, 36, Palette.Cream);
        var pill = SceneKit.Image(row, "Side", record.IsBig ? kit.Pictures.MarkerBig : kit.Pictures.MarkerSmall, 200, 0, 190, 68).GameObject;
        SceneKit.Text(pill, "SideLabel", record.IsBig ? "BIG" : "SMALL", 0, -2, 190, 68, 30, Color32.White);
    }
}
