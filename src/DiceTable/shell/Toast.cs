using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Shell;

/// <summary>A short note of feedback near the top of the window, on a dark backing, gone after a few seconds.</summary>
public sealed class Toast : Component
{
    /// <summary>Longer notes are wrapped, so they stay inside the backing.</summary>
    public const int LineChars = 38;

    public GameObject Root = null!;
    public UiText Line = null!;

    private string text = "";
    private float left;

    /// <summary>What is shown now, as it was given (unwrapped); empty when nothing is.</summary>
    public string Text => Root.ActiveSelf ? text : "";

    public void Show(string note, float seconds = 3f)
    {
        text = note;
        Line.Text = Wrap(note);
        var lines = Line.Lines.Count;
        Root.Size = new Vector2(Root.Size.X, 14 + (lines * 24));
        Line.GameObject.Size = new Vector2(Line.GameObject.Size.X, lines * 24);
        Root.Show();
        left = seconds;
    }

    internal static string Wrap(string note) => string.Join('\n', TextWrap.Lines(note, LineChars));

    protected override void Start() => Root.Hide();

    protected override void Update(in GameTime time)
    {
        if (left <= 0)
            return;
        // Real time: feedback must not freeze while the game is paused.
        left -= time.RealDelta;
        if (left <= 0)
            Root.Hide();
    }
}
