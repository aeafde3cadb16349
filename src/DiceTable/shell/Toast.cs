using DiceTable.Engine;

namespace DiceTable.Shell;

/// <summary>A short line of feedback near the top of the window, gone after a few seconds.</summary>
public sealed class Toast : Component
{
    public UiText Line = null!;

    private float left;

    public string Text => Line.GameObject.ActiveSelf ? Line.Text : "";

    public void Show(string text, float seconds = 3f)
    {
        Line.Text = text;
        Line.GameObject.Show();
        left = seconds;
    }

    protected override void Start() => Line.GameObject.Hide();

    protected override void Update(in GameTime time)
    {
        if (left <= 0)
            return;
        // Real time: feedback must not freeze while the game is paused.
        left -= time.RealDelta;
        if (left <= 0)
            Line.GameObject.Hide();
    }
}
