/*
 * Holds the shared colours as fixed values that the builders read by name, so changing one here
 * recolours each place that uses it. SceneKit.Button, for example, takes Cream for the label of a
 * dark button and ButtonLabel for the other kind.
 */
using DiceTable.Engine;

namespace DiceTable.Widgets;

/// <summary>The colours of texts, veils and charts, defined once.</summary>
public static class Palette
{
    public static readonly Color32 Heading = Color32.Hex(0xF8E7B0);
    public static readonly Color32 Cream = Color32.Hex(0xF3E6C4);
    public static readonly Color32 Body = Color32.Hex(0xE3EFE6);
    public static readonly Color32 Hint = Color32.Hex(0xE9F3EC);
    public static readonly Color32 Quiet = Color32.Hex(0xC9DDCF);
    public static readonly Color32 Idle = Color32.Hex(0x9FB5A6);
    public static readonly Color32 Status = Color32.Hex(0xB9D8C4);
    public static readonly Color32 Warning = Color32.Hex(0xFFB08A);
    public static readonly Color32 Gold = Color32.Hex(0xE8B94A);
    public static readonly Color32 ButtonLabel = Color32.Hex(0x3B2506);
    public static readonly Color32 SmallSide = Color32.Hex(0x2E9BE8);
    public static readonly Color32 BigSide = Color32.Hex(0xF0503C);
    public static readonly Color32 SmallDot = Color32.Hex(0x6CC3FF);
    public static readonly Color32 BigDot = Color32.Hex(0xFF7A66);
    /// <summary>
    /// The last number is the opacity out of 255: 150 lets about 41 percent of the picture behind
    /// show through, and DeepVeil, used behind the help panel, about a third.
    /// </summary>
    public static readonly Color32 Veil = new(0, 0, 0, 150);
    public static readonly Color32 DeepVeil = new(0, 0, 0, 170);
    public static readonly Color32 Guide = new(255, 255, 255, 60);
    /// <summary>
    /// The second argument sets the opacity, so this white is only a faint tint.
    /// </summary>
    public static readonly Color32 TapArea = Color32.Hex(0xFFFFFF, 40);
    public static readonly Color32 ContactShadow = new(0, 0, 0, 70);
    public static readonly Color32 LidShadow = new(0, 0, 0, 80);
}
