namespace DiceTable.Engine;

/// <summary>A line (or lines) of text centred vertically in the object's rectangle.</summary>
public sealed class UiText : Component
{
    private string text = "";
    private string[] lines = [""];

    public string Text
    {
        get => text;
        set
        {
            if (value == text)
                return;
            text = value;
            lines = value.Split('\n');
        }
    }

    /// <summary>The text cut at line breaks, kept so drawing allocates nothing.</summary>
    public IReadOnlyList<string> Lines => lines;

    public float FontSize { get; set; } = 28;

    public Color32 Color { get; set; } = Color32.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A soft shadow behind the text, for legibility over busy pictures.</summary>
    public bool Shadow { get; set; } = true;
}
