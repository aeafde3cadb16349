namespace DiceTable.Engine;

/// <summary>Draws the particles of the emitter on the same object with its own material instance.</summary>
public sealed class ParticleRenderer : Component
{
    private Material? material;

    /// <summary>The shared material the scene gave the renderer.</summary>
    public Material SharedMaterial { get; set; } = new();

    /// <summary>The renderer's own material instance, made from the shared one on first use.</summary>
    public Material Material => material ??= SharedMaterial.Clone();

    public ParticleEmitter? Emitter => GameObject.GetComponent<ParticleEmitter>();
}
