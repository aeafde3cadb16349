namespace DiceTable.Engine;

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
