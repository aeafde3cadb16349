using System.Numerics;

namespace DiceTable.Engine;

/// <summary>Where the window's pixels lie in design units: the zoom and offset the design space is drawn at.</summary>
public readonly record struct PixelGrid(float Zoom, Vector2 Offset)
{
    /// <summary>No grid: nothing is snapped.</summary>
    public bool IsNone => Zoom <= 0;

    /// <summary>The design point nearest to this one that lies on a window pixel's corner.</summary>
    public Vector2 Snap(Vector2 design)
    {
        var window = Offset + (design * Zoom);
        return (new Vector2(MathF.Round(window.X), MathF.Round(window.Y)) - Offset) / Zoom;
    }
}
