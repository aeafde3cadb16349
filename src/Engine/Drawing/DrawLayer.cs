namespace DiceTable.Engine;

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
