namespace DiceTable.Engine;

/// <summary>A picture: a rectangle of a texture with a pivot and a pixels-per-unit figure.</summary>
public sealed record Sprite(Texture Texture, float X, float Y, float Width, float Height, float PivotX = 0.5f, float PivotY = 0.5f, float PixelsPerUnit = 100f)
{
    public static Sprite Whole(Texture texture) => new(texture, 0, 0, texture.Width, texture.Height);
}
