namespace DiceTable.Engine;

/// <summary>A picture in the object's rectangle, tinted by <see cref="Color"/> (alpha included).</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite { get; set; }

    public Color32 Color { get; set; } = Color32.White;

    /// <summary>When false the image is drawn but lets the pointer through.</summary>
    public bool RaycastTarget { get; set; } = true;
}
