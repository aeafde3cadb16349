using DiceTable.Board;
using DiceTable.Engine;

namespace DiceTable.Scenes;

/// <summary>Build index 3: the board of throws, with how often each face and total came up, streaks and a plot.</summary>
public static class BoardScene
{
    public static void Build(Scene scene, Game game, SceneKit kit)
    {
        var w = kit.Width;
        var h = kit.Height;
        var p = kit.Pictures;
        var root = scene.Create("Board");
        SceneKit.Image(root, "Felt", p.Felt, w / 2, h / 2, w, h);
        SceneKit.Text(root, "Title", "BOARD OF THROWS", w / 2, 60, w - 260, 60, 40, Color32.Hex(0xF8E7B0));
        var summary = SceneKit.Text(root, "Summary", "", w / 2, 190, w - 60, 34, 27, Color32.Hex(0xF3E6C4));
        var streaks = SceneKit.Text(root, "Streaks", "", w / 2, 232, w - 60, 30, 22, Color32.Hex(0xC9DDCF));
        var note = SceneKit.Text(root, "Note", "", w / 2, 272, w - 60, 30, 20, Color32.Hex(0xFFB08A));

        // How often each face came up.
        var faces = SceneKit.Image(root, "FacesPanel", p.PanelOf(660, 190), w / 2, 400, 660, 190).GameObject;
        SceneKit.Text(faces, "FacesTitle", "FACES", 0, -72, 300, 28, 20, Color32.Hex(0xC9DDCF));
        var faceBars = new GameObject[6];
        var faceCounts = new UiText[6];
        for (var k = 0; k < 6; k++)
        {
            var x = (k - 2.5f) * 104;
            SceneKit.Image(faces, $"Face{k + 1}", p.Dice[k], x, 50, 56, 56);
            faceBars[k] = SceneKit.Image(faces, $"FaceBar{k + 1}", p.White, x, 0, 40, 0, Color32.Hex(0xE8B94A)).GameObject;
            faceCounts[k] = SceneKit.Text(faces, $"FaceCount{k + 1}", "0", x, -50, 100, 24, 20, Color32.White);
        }

        // How often each total came up, 3 to 18, coloured small and big.
        var totals = SceneKit.Image(root, "TotalsPanel", p.PanelOf(660, 260), w / 2, 640, 660, 260).GameObject;
        SceneKit.Text(totals, "TotalsTitle", "TOTALS", 0, -108, 300, 28, 20, Color32.Hex(0xC9DDCF));
        var totalBars = new GameObject[16];
        for (var t = 3; t <= 18; t++)
        {
            var x = (t - 10.5f) * 38;
            totalBars[t - 3] = SceneKit.Image(totals, $"TotalBar{t}", p.White, x, 80, 28, 0, t <= 10 ? Color32.Hex(0x2E9BE8) : Color32.Hex(0xF0503C)).GameObject;
            SceneKit.Text(totals, $"TotalLabel{t}", t.ToString(System.Globalization.CultureInfo.InvariantCulture), x, 100, 40, 20, 16, Color32.Hex(0xC9DDCF));
        }

        // The totals of the last throws, oldest on the left.
        const int recent = 40;
        var plot = SceneKit.Image(root, "PlotPanel", p.PanelOf(660, 220), w / 2, 900, 660, 220).GameObject;
        SceneKit.Text(plot, "PlotTitle", $"LAST {recent} TOTALS", 0, -92, 400, 28, 20, Color32.Hex(0xC9DDCF));
        // The y axis grows upwards: 18 at the top, 3 at the bottom, the big/small line between 10 and 11.
        SceneKit.Image(plot, "MidLine", p.White, 14, BoardView.PlotY(10.5f), 592, 2, new Color32(255, 255, 255, 60));
        foreach (var t in new[] { 3, 10, 11, 18 })
            SceneKit.Text(plot, $"Axis{t}", t.ToString(System.Globalization.CultureInfo.InvariantCulture), -306, BoardView.PlotY(t), 36, 16, 14, Color32.Hex(0xC9DDCF), TextAlign.Right);
        var dots = new UiImage[recent];
        for (var i = 0; i < recent; i++)
            dots[i] = SceneKit.Image(plot, $"Dot{i}", p.Dot, -282 + (i * 14.8f), 0, 13, 13);

        var confirm = BuildConfirm(scene, kit, out var confirmText, out var yes);
        var history = kit.History;
        kit.Button(root, "ClearButton", "CLEAR HISTORY", w / 2, 1070, 380, 80, () =>
        {
            if (history.Throws.Count == 0)
                return;
            confirmText.Text = $"Clear all {history.Throws.Count} throws?\nThis cannot be undone.";
            confirm.Show();
            scene.Game!.Ui.PushModal(confirm);
        }, true, Key.Delete);
        kit.Button(root, "BackButton", "BACK TO TABLE", w / 2, 1170, 420, 90, () => scene.Game?.LoadScene(TableScene.Index), false, Key.Escape, Key.Backspace);
        yes.OnClick.AddListener(() =>
        {
            history.Clear();
            confirm.Hide();
        });

        root.AddComponent(new BoardView(history)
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

    private static GameObject BuildConfirm(Scene scene, SceneKit kit, out UiText text, out UiButton yes)
    {
        var w = kit.Width;
        var h = kit.Height;
        var root = scene.Create("Confirm");
        root.Overlay = true;
        SceneKit.Image(root, "Veil", kit.Pictures.White, w / 2, h / 2, w, h, new Color32(0, 0, 0, 170));
        SceneKit.Image(root, "ConfirmPanel", kit.Pictures.PanelOf(560, 320, true), w / 2, 620, 560, 320);
        text = SceneKit.Text(root, "Question", "", w / 2, 570, 500, 100, 28, Color32.Hex(0xF3E6C4));
        yes = kit.Button(root, "YesButton", "YES, CLEAR", w / 2 - 130, 700, 230, 76, null, false, Key.Y);
        kit.Button(root, "NoButton", "NO", w / 2 + 130, 700, 230, 76, () => root.Hide(), true, Key.N, Key.Escape);
        root.Hide();
        return root;
    }
}

/// <summary>Keeps the board's texts, bars and plot in step with the history.</summary>
public sealed class BoardView(ThrowHistory history) : Component
{
    public UiText Summary = null!;
    public UiText Streaks = null!;
    public UiText Note = null!;
    public GameObject[] FaceBars = [];
    public UiText[] FaceCounts = [];
    public GameObject[] TotalBars = [];
    public UiImage[] Dots = [];
    public string PermissionName = "";

    // Face bars stand on this line and are at most this tall, leaving room for the count above the tallest one.
    internal const float FaceBarBase = 22, FaceBarMax = 50;

    /// <summary>Where a total sits in the plot: totals 3..18 span its height, larger totals higher.</summary>
    internal static float PlotY(float total) => 10 - ((total - 10.5f) * 10.5f);

    protected override void Start()
    {
        history.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroy() => history.Changed -= Refresh;

    internal void Refresh()
    {
        var s = ThrowStats.Of(history.Throws);
        Summary.Text = s.Count == 0
            ? "No throws yet: shake and open on the table."
            : $"{s.Count} throws \u00b7 BIG {s.Big} ({s.Percent(s.Big)}%) \u00b7 SMALL {s.Small} ({s.Percent(s.Small)}%)";
        Streaks.Text = s.Count == 0
            ? ""
            : $"Now {s.CurrentStreak} {(s.CurrentStreakBig ? "BIG" : "SMALL")} in a row \u00b7 longest BIG {s.LongestBig} \u00b7 longest SMALL {s.LongestSmall}";
        Note.Text = history.SaveProblem is not null
            ? "The history could not be saved; throws are kept only until you quit."
            : history.DamagedCopy is { } damaged
            ? $"An unreadable history was kept aside as {Path.GetFileName(damaged)}."
            : Game.Permissions.HasPermission(PermissionName) ? "" : "Throws are kept only when you allow it (the prompt on the table).";

        var maxFace = Math.Max(1, s.FaceCounts.Max());
        for (var k = 0; k < 6; k++)
        {
            var height = FaceBarMax * s.FaceCounts[k] / maxFace;
            FaceBars[k].Size = new System.Numerics.Vector2(40, height);
            FaceBars[k].LocalPosition = new System.Numerics.Vector3(FaceBars[k].LocalPosition.X, FaceBarBase - (height / 2), 0);
            // The count sits just above its bar, never under it.
            FaceCounts[k].GameObject.LocalPosition = new System.Numerics.Vector3(FaceCounts[k].GameObject.LocalPosition.X, FaceBarBase - height - 14, 0);
            FaceCounts[k].Text = s.FaceCounts[k].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var maxTotal = Math.Max(1, s.TotalCounts.Max());
        for (var i = 0; i < 16; i++)
        {
            var height = 150f * s.TotalCounts[i] / maxTotal;
            TotalBars[i].Size = new System.Numerics.Vector2(28, height);
            TotalBars[i].LocalPosition = new System.Numerics.Vector3(TotalBars[i].LocalPosition.X, 86 - (height / 2), 0);
        }
        var last = history.Throws.Skip(Math.Max(0, history.Throws.Count - Dots.Length)).ToArray();
        for (var i = 0; i < Dots.Length; i++)
        {
            var dot = Dots[i];
            if (i >= last.Length)
            {
                dot.GameObject.Hide();
                continue;
            }
            var t = last[i];
            dot.GameObject.Show();
            dot.GameObject.LocalPosition = new System.Numerics.Vector3(dot.GameObject.LocalPosition.X, PlotY(t.Total), 0);
            dot.Color = t.IsBig ? Color32.Hex(0xFF7A66) : Color32.Hex(0x6CC3FF);
        }
    }
}
