/*
 * Holds start-up settings that are fixed once the object is built: the compiler insists on a title
 * and design vector, and the rest fall back to defaults.
 */
using System.Numerics;

namespace DiceTable.Engine.RaylibBackend;

public sealed class HostOptions
{
    public required string Title { get; init; }

    public required Vector2 Design { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Null unless set, so an unset position stays distinct from 0.
    /// </summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    /// <summary>The smallest window at which the game's texts stay readable.</summary>
    public int MinWidth { get; init; } = 1;

    public int MinHeight { get; init; } = 1;
}
