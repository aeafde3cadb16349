using System.Numerics;

namespace DiceTable.Layout;

/// <summary>
/// Where each part of the table stands in the design space, by name: the centre of each part's root. The parts
/// lay out their own pieces around that centre.
/// </summary>
public sealed record TableLayout
{
    public required Vector2 Design { get; init; }

    public required Vector2 Plate { get; init; }

    /// <summary>Where the lid rests after an open, relative to the plate's centre.</summary>
    public required Vector2 LidRest { get; init; }

    /// <summary>The lid's size at rest, against its size over the bowl.</summary>
    public required float LidRestScale { get; init; }

    public required Vector2 Hint { get; init; }

    public required Vector2 Panel { get; init; }

    public required Vector2 Board { get; init; }

    public required Vector2 Result { get; init; }

    public required Vector2 Button { get; init; }

    public required Vector2 Words { get; init; }

    public required Vector2 Title { get; init; }

    public required Vector2 ExitButton { get; init; }

    public required Vector2 MenuButton { get; init; }

    public required Vector2 MuteButton { get; init; }

    public required Vector2 Prompt { get; init; }

    public required Vector2 Status { get; init; }

    public required Vector2 Menu { get; init; }

    /// <summary>The two side emitters of the effect.</summary>
    public required Vector2 EffectLeft { get; init; }

    public required Vector2 EffectRight { get; init; }

    public float Width => Design.X;

    public float Height => Design.Y;

    public Vector2 Centre => Design / 2;

    /// <summary>The tall layout: bowl on top, then panel, face board, result table and the button.</summary>
    public static TableLayout Portrait(float w, float h) => new()
    {
        Design = new Vector2(w, h),
        Plate = new Vector2(w / 2, 415),
        // Beside the bowl's top right, over the wooden ring only: inside the window, clear of dice and controls.
        LidRest = new Vector2(250, -150),
        LidRestScale = 0.4f,
        Hint = new Vector2(w / 2, 715),
        Panel = new Vector2(w / 2, 772),
        Board = new Vector2(w / 2, 890),
        Result = new Vector2(w / 2, 1034),
        Button = new Vector2(w / 2, 1164),
        Words = new Vector2(w / 2, 1226),
        Title = new Vector2(w / 2, 54),
        ExitButton = new Vector2(80, 54),
        MenuButton = new Vector2(w - 80, 54),
        MuteButton = new Vector2(w - 80, 124),
        Prompt = new Vector2(w / 2, 210),
        Status = new Vector2(w / 2, h - 26),
        Menu = new Vector2(w / 2, 650),
        EffectLeft = new Vector2(34, 430),
        EffectRight = new Vector2(w - 34, 430),
    };
}
