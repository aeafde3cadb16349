using System.Numerics;

namespace DiceTable.Engine;

public enum DrawKind
{
    /// <summary>A rectangle of a texture, or of plain white when there is no texture.</summary>
    Sprite,

    /// <summary>One line of text placed in a box; the backend measures it for the alignment.</summary>
    Text,

    /// <summary>A rounded outline around a control that has the keyboard focus.</summary>
    FocusRing,
}

/// <summary>How a subtree is drawn from frame to frame.</summary>
public enum DrawMode
{
    /// <summary>Kept in the cached layer while it stands still; redrawn every frame while a tween moves it.</summary>
    Auto,

    /// <summary>Changes all the time (blinking lights): drawn every frame above the cached layer.</summary>
    Live,

    /// <summary>Moves all the time beneath other pictures (a bird under the bowl): drawn every frame, then the
    /// cached pictures that stand above it are laid over it again.</summary>
    Beneath,
}

/// <summary>Which pass of a frame draws a command.</summary>
public enum DrawLayer
{
    /// <summary>Composed once into a cached layer and re-made only when one of these commands changes.</summary>
    Static,

    Beneath,

    Live,

    /// <summary>Modal screens and veils: drawn last, over everything.</summary>
    Overlay,
}

/// <summary>An axis-aligned rectangle in design units.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>The area a command covers: a turned one is bounded by the circle about its centre.</summary>
    public static RectF Covered(in DrawCommand c)
    {
        if (c.Rotation == 0 && c.Origin == Vector2.Zero)
            return c.Dest;
        var r = MathF.Max(c.Dest.Width, c.Dest.Height) * 0.71f;
        return new RectF(c.Dest.X - r, c.Dest.Y - r, 2 * r, 2 * r);
    }
}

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
}
