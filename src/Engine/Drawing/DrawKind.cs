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
