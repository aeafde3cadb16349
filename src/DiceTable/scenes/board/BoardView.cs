using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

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

    // At least 14 px in a 1280x720 window, where the design is drawn at 0.5625.
    internal const float NoteSize = 25;
    internal const int NoteLineChars = 46, NoteLines = 3;

    private string? exportNote;
    private string? settingsProblem, historyProblem;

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

    protected override void Update(in GameTime time)
    {
        // A settings save can fail at any moment (a toggle on this screen), and the history's file is written behind
        // the change that Changed reports, so its outcome comes a moment later.
        if (!ReferenceEquals(Game.Settings.SaveProblem, settingsProblem) || !ReferenceEquals(history.SaveProblem, historyProblem))
            ShowNote();
    }

    /// <summary>Writes the throws as CSV next to the history and says where, or why not.</summary>
    public void Export()
    {
        try
        {
            var path = ThrowCsv.Export(history, Game.Clock.GetLocalNow());
            exportNote = $"{history.Throws.Count} throw{(history.Throws.Count == 1 ? "" : "s")} saved as {Path.GetFileName(path)} in {Path.GetDirectoryName(path)}";
            Game.Log.Info($"throws exported to {path}");
        }
        catch (Exception e) when (AtomicFile.IsFileProblem(e))
        {
            exportNote = $"The throws could not be exported: {e.Message}";
            Game.Log.Warn(exportNote);
        }
        ShowNote();
    }

    private void ShowNote()
    {
        settingsProblem = Game.Settings.SaveProblem;
        historyProblem = history.SaveProblem;
        var notes = new List<string>();
        void Add(string? note)
        {
            if (!string.IsNullOrEmpty(note))
                notes.AddRange(TextWrap.Lines(note, NoteLineChars));
        }
        Add(exportNote);
        Add(history.SaveProblem is not null ? "The history could not be saved; throws are kept only until you quit." : null);
        Add(history.DamagedCopy is { } damaged ? $"An unreadable history was kept aside as {Path.GetFileName(damaged)}." : null);
        Add(Game.Settings.SaveProblem is { } problem ? Sentence(problem) : null);
        Add(Game.Settings.Notice);
        if (notes.Count == 0)
            Add(Game.Permissions.HasPermission(PermissionName) ? null : "Throws are kept only once you allow it (the table's prompt, at each start).");
        if (notes.Count > NoteLines)
        {
            notes.RemoveRange(NoteLines, notes.Count - NoteLines);
            notes[^1] += " \u2026";
        }
        Note.Text = string.Join('\n', notes);
    }

    private static string Sentence(string text) => char.ToUpperInvariant(text[0]) + text[1..] + (text.EndsWith('.') ? "" : ".");

    internal void Refresh()
    {
        var s = ThrowStats.Of(history.Throws);
        Summary.Text = s.Count == 0
            ? "No throws yet: shake and open on the table."
            : $"{s.Count} {(s.Count == 1 ? "throw" : "throws")} \u00b7 BIG {s.Big} ({s.Percent(s.Big)}%) \u00b7 SMALL {s.Small} ({s.Percent(s.Small)}%)";
        Streaks.Text = s.Count == 0
            ? ""
            : $"Now {s.CurrentStreak} {(s.CurrentStreakBig ? "BIG" : "SMALL")} in a row \u00b7 longest BIG {s.LongestBig} \u00b7 longest SMALL {s.LongestSmall}";
        // What an earlier export wrote no longer matches the throws.
        exportNote = null;
        ShowNote();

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
            dot.Color = t.IsBig ? Palette.BigDot : Palette.SmallDot;
        }
    }
}
