using System.Numerics;

namespace DiceTable.Engine;

/// <summary>
/// One thing to draw, already decided: where, with what tint and blend. The engine fills a frame's list of these in
/// draw order; a backend turns each into its own calls and needs to know nothing of scenes or controls.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawKind Kind { get; init; }

    public DrawLayer Layer { get; init; }

    /// <summary>The texture's version when drawn: a repainted picture changes the command.</summary>
    public int TextureVersion { get; init; }

    /// <summary>The object that asked for it: lets tests check layering, never read by a backend.</summary>
    public GameObject? Owner { get; init; }

    public Texture? Texture { get; init; }

    /// <summary>Texture rectangle; a negative width or height flips the picture.</summary>
    public RectF Source { get; init; }

    public RectF Dest { get; init; }

    /// <summary>Rotation centre, relative to <see cref="Dest"/>'s corner; rotation in degrees.</summary>
    public Vector2 Origin { get; init; }

    public float Rotation { get; init; }

    public Color32 Tint { get; init; }

    public bool Additive { get; init; }

    public string? Text { get; init; }

    public float FontSize { get; init; }

    public TextAlign Align { get; init; }

    /// <summary>Drawn under the text, offset downwards; transparent for none.</summary>
    public Color32 Shadow { get; init; }

    public float ShadowOffset { get; init; }

    /// <summary>A picture the backend may keep, with the still pictures before it, within its box (see <see cref="GameObject.KeepsBeneath"/>).</summary>
    public bool KeepsBeneath { get; init; }
}
