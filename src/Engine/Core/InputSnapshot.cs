using System.Numerics;

namespace DiceTable.Engine;

/// <summary>What the player did in one frame, sampled once by the backend before the frame runs.</summary>
public sealed class InputSnapshot
{
    private readonly HashSet<Key> pressed = [];

    /// <summary>Pointer position in design units.</summary>
    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    public bool Shift { get; set; }

    public bool Alt { get; set; }

    public bool WasPressed(Key key) => pressed.Contains(key);

    public void Press(Key key) => pressed.Add(key);

    /// <summary>Forgets the one-frame events; keeps the pointer position and held state.</summary>
    public void ClearFrameEvents()
    {
        if (pressed.Count > 0)
            pressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }
}
