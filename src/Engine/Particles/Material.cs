/*
 * Bundles the settings a particle is drawn with; Clone copies them into a new object, so setting
 * one material's properties leaves the other's alone.
 */
namespace DiceTable.Engine;

public sealed class Material
{
    public Texture? MainTexture { get; set; }

    public Color32 Tint { get; set; } = Color32.White;

    /// <summary>Additive blending, for glows and sparks.</summary>
    public bool Additive { get; set; }

    public Material Clone() => new() { MainTexture = MainTexture, Tint = Tint, Additive = Additive };
}
