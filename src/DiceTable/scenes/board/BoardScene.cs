/*
 * Builds the screen that presents the throw history: summary texts, bars for each face and total,
 * a dot plot, and buttons to export, clear or go back. Build creates the pieces at their tall
 * positions and registers wide ones through PlaceOnPage, then attaches a BoardView that fills in
 * texts, bar heights and dots whenever the history reports a change. The two classes agree by
 * array order: slot k holds face k + 1, slot i holds total i + 3, and dots run left to right.
 * Clearing first passes through the hidden question from BuildConfirm, whose YES handler is wired
 * in Build.
 */
using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>The board of throws, with how often each face and total came up, streaks and a plot.</summary>
public sealed class BoardScene(SceneKit kit)
{
    public void Build(Scene scene, Game game)
    {
        var w = kit.Width;
        var h = kit.Height;
        var p = kit.Pictures;
        AmbientParts.Felt(scene.Create("Background"), kit);
        // Each piece has its tall place, as built, and a wide one: two columns under the summary.
        var root = scene.Create("Board");
        var title = SceneKit.Text(root, "Title", "BOARD OF THROWS", w / 2, 60, w - 260, 60, 40, Palette.Heading);
        kit.PlaceOnPage(title.GameObject, new System.Numerics.Vector2(640, 40));
        // Starts empty, like the two texts below it, because BoardView.Refresh writes all three.
        var summary = SceneKit.Text(root, "Summary", "", w / 2, 166, w - 60, 34, 27, Palette.Cream);
        kit.PlaceOnPage(summary.GameObject, new System.Numerics.Vector2(640, 88));
        var streaks = SceneKit.Text(root, "Streaks", "", w / 2, 202, w - 60, 30, 22, Palette.Quiet);
        kit.PlaceOnPage(streaks.GameObject, new System.Numerics.Vector2(640, 120));
        // Up to three lines: what the last export wrote, and what could not be read or saved.
        var note = SceneKit.Text(root, "Note", "", w / 2, 262, w - 60, 86, BoardView.NoteSize, Palette.Warning);
        kit.PlaceOnPage(note.GameObject, new System.Numerics.Vector2(960, 520), 0.75f);

        // How often each face came up.
        var faces = SceneKit.Image(root, "FacesPanel", p.PanelOf(660, 190), w / 2, 400, 660, 190).GameObject;
        kit.PlaceOnPage(faces, new System.Numerics.Vector2(330, 250), 0.9f);
        SceneKit.Text(faces, "FacesTitle", "FACES", 0, -72, 300, 28, 20, Palette.Quiet);
        var faceBars = new GameObject[6];
        var faceCounts = new UiText[6];
        for (var k = 0; k < 6; k++)
        {
            // Centres the six columns on the panel: k = 0 gives -260 and k = 5 gives 260.
            var x = (k - 2.5f) * 104;
            SceneKit.Image(faces, $"Face{k + 1}", p.Dice[k], x, 50, 56, 56);
            // The zero height is only a start: Refresh sizes the bar and shifts its centre so the
            // foot stays on FaceBarBase. Refresh keeps x but writes the width of 40 again, so
            // change both places together.
            faceBars[k] = SceneKit.Image(faces, $"FaceBar{k + 1}", p.White, x, 0, 40, 0, Palette.Gold).GameObject;
            faceCounts[k] = SceneKit.Text(faces, $"FaceCount{k + 1}", "0", x, -50, 100, 24, 20, Color32.White);
        }

        // How often each total came up, 3 to 18, coloured small and big.
        var totals = SceneKit.Image(root, "TotalsPanel", p.PanelOf(660, 260), w / 2, 640, 660, 260).GameObject;
        kit.PlaceOnPage(totals, new System.Numerics.Vector2(950, 290), 0.9f);
        SceneKit.Text(totals, "TotalsTitle", "TOTALS", 0, -108, 300, 28, 20, Palette.Quiet);
        var totalBars = new GameObject[16];
        for (var t = 3; t <= 18; t++)
        {
            // 10.5 is the middle of 3 to 18, so total 3 lands at -285 and total 18 at 285.
            var x = (t - 10.5f) * 38;
            // Refresh later changes size and position but not colour, so the side chosen here
            // stays and must agree with the big/small rule.
            totalBars[t - 3] = SceneKit.Image(totals, $"TotalBar{t}", p.White, x, 80, 28, 0, t <= 10 ? Palette.SmallSide : Palette.BigSide).GameObject;
            SceneKit.Text(totals, $"TotalLabel{t}", t.ToString(System.Globalization.CultureInfo.InvariantCulture), x, 100, 40, 22, 19, Palette.Quiet);
        }

        // The totals of the last throws, oldest on the left.
        const int recent = 40;
        var plot = SceneKit.Image(root, "PlotPanel", p.PanelOf(660, 220), w / 2, 900, 660, 220).GameObject;
        kit.PlaceOnPage(plot, new System.Numerics.Vector2(330, 470), 0.9f);
        SceneKit.Text(plot, "PlotTitle", $"LAST {recent} TOTALS", 0, -92, 400, 28, 20, Palette.Quiet);
        // The y axis grows upwards: 18 at the top, 3 at the bottom, the big/small line between 10 and 11.
        SceneKit.Image(plot, "MidLine", p.White, 14, BoardView.PlotY(10.5f), 592, 2, Palette.Guide);
        foreach (var t in new[] { 3, 7, 11, 15, 18 })
            SceneKit.Text(plot, $"Axis{t}", t.ToString(System.Globalization.CultureInfo.InvariantCulture), -306, BoardView.PlotY(t), 36, 22, 19, Palette.Quiet, TextAlign.Right);
        // The array's length decides how many throws Refresh plots; with fewer throws the dots on
        // the right are hidden. Dot 0 sits at -282 and dot 39 at 295.2, so a larger count needs a
        // smaller step to stay inside the 660 wide panel.
        var dots = new UiImage[recent];
        for (var i = 0; i < recent; i++)
            dots[i] = SceneKit.Image(plot, $"Dot{i}", p.Dot, -282 + (i * 14.8f), 0, 13, 13);

        var confirm = BuildConfirm(scene, kit, out var confirmText, out var yes);
        var history = kit.History;
        // Declared ahead of the buttons because the export handler captures the variable itself;
        // it must be assigned below before that handler runs.
        BoardView view = null!;
        kit.PlaceOnPage(kit.Button(root, "ExportButton", "EXPORT CSV", (w / 2) + 170, 1070, 320, 80, () => view.Export()).GameObject, new System.Numerics.Vector2(1080, 600), 0.75f);
        var clear = kit.Button(root, "ClearButton", "CLEAR HISTORY", (w / 2) - 170, 1070, 320, 80, () =>
        {
            // With nothing to clear, neither the button nor the Delete key opens the question.
            if (history.Throws.Count == 0)
                return;
            // Written on each click, so the question states the count at that moment.
            confirmText.Text = $"Clear all {history.Throws.Count} throws?\nThis cannot be undone.";
            confirm.Show();
            scene.Game!.Ui.PushModal(confirm);
        }, true, Key.Delete);
        kit.PlaceOnPage(clear.GameObject, new System.Numerics.Vector2(830, 600), 0.75f);
        var back = kit.Button(root, "BackButton", "BACK TO TABLE", w / 2, 1170, 420, 90, () => scene.Game?.LoadScene(SceneIndex.Table), false, Key.Escape, Key.Backspace);
        kit.PlaceOnPage(back.GameObject, new System.Numerics.Vector2(960, 672), 0.8f);
        yes.OnClick.AddListener(() =>
        {
            // No redraw is requested here, since BoardView refreshes itself from history.Changed.
            history.Clear();
            confirm.Hide();
        });

        // The initializer sets the references before AddComponent receives the view, so Start,
        // which calls Refresh directly, finds its arrays filled.
        view = root.AddComponent(new BoardView(history)
        {
            Summary = summary,
            Streaks = streaks,
            Note = note,
            FaceBars = faceBars,
            FaceCounts = faceCounts,
            TotalBars = totalBars,
            Dots = dots,
            PermissionName = kit.Config.Presentation.PermissionToCheck,
        });
    }

    /// <summary>
    /// Returns the question hidden, with its text and YES button handed out, because the wording
    /// needs the current count and the clearing belongs to the caller. NO only hides it.
    /// </summary>
    private static GameObject BuildConfirm(Scene scene, SceneKit kit, out UiText text, out UiButton yes)
    {
        var w = kit.Width;
        var h = kit.Height;
        var root = scene.Create("Confirm");
        root.Overlay = true;
        var veil = SceneKit.Image(root, "Veil", kit.Pictures.White, w / 2, h / 2, w, h, Palette.DeepVeil);
        kit.FitPage(root, veil.GameObject);
        SceneKit.Image(root, "ConfirmPanel", kit.Pictures.PanelOf(560, 320, true), w / 2, 620, 560, 320);
        text = SceneKit.Text(root, "Question", "", w / 2, 570, 500, 100, 28, Palette.Cream);
        yes = kit.Button(root, "YesButton", "YES, CLEAR", w / 2 - 130, 700, 230, 76, null, false, Key.Y);
        kit.Button(root, "NoButton", "NO", w / 2 + 130, 700, 230, 76, () => root.Hide(), true, Key.N, Key.Escape);
        root.Hide();
        return root;
    }
}
