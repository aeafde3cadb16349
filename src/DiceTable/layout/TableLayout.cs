using System.Numerics;

namespace DiceTable.Layout;

/// <summary>
/// Where each part of the table stands in the design space, by name: the centre of each part's root, and the
/// scale of the parts that shrink to fit a column. The parts lay out their own pieces around that centre.
/// </summary>
public sealed record TableLayout
{
    public required string Name { get; init; }

    public required Vector2 Design { get; init; }

    public required Vector2 Plate { get; init; }

    /// <summary>The rim, plate, lights and lid, all together.</summary>
    public required float TableScale { get; init; }

    /// <summary>Where the lid rests after an open, from the plate's centre, in design units.</summary>
    public required Vector2 LidRest { get; init; }

    /// <summary>The lid's size at rest, against its size over the bowl.</summary>
    public required float LidRestScale { get; init; }

    public required Vector2 Hint { get; init; }

    public required Vector2 Panel { get; init; }

    public required Vector2 Board { get; init; }

    public required Vector2 Result { get; init; }

    /// <summary>The big/small panel, the face board and the result table.</summary>
    public required float PanelScale { get; init; }

    public required Vector2 Button { get; init; }

    public required float ButtonScale { get; init; }

    public required Vector2 Words { get; init; }

    public required float WordsWidth { get; init; }

    public required Vector2 Title { get; init; }

    public required Vector2 ExitButton { get; init; }

    public required Vector2 MenuButton { get; init; }

    public required Vector2 MuteButton { get; init; }

    /// <summary>The history prompt: a slim bar clear of the bowl and the controls.</summary>
    public required Vector2 Prompt { get; init; }

    public required float PromptWidth { get; init; }

    /// <summary>Short feedback lines, under the title.</summary>
    public required Vector2 Toast { get; init; }

    public required Vector2 Status { get; init; }

    public required float StatusWidth { get; init; }

    public required Vector2 Menu { get; init; }

    public required float MenuScale { get; init; }

    /// <summary>The bird's wander area is fixed in its own units; this fits it to the window's shape.</summary>
    public required float BirdScale { get; init; }

    /// <summary>The two side emitters of the effect.</summary>
    public required Vector2 EffectLeft { get; init; }

    public required Vector2 EffectRight { get; init; }

    public bool IsLandscape => Design.X > Design.Y;

    public float Width => Design.X;

    public float Height => Design.Y;

    public Vector2 Centre => Design / 2;

    /// <summary>The tall layout: bowl on top, then panel, face board, result table, the button and the words.</summary>
    public static TableLayout Portrait(float w, float h) => new()
    {
        Name = "portrait",
        Design = new Vector2(w, h),
        Plate = new Vector2(w / 2, 392),
        TableScale = 0.9f,
        // Beside the bowl's top right, over the wooden ring only: inside the window, clear of dice and controls.
        LidRest = new Vector2(232, -150),
        LidRestScale = 0.38f,
        Hint = new Vector2(w / 2, 690),
        Panel = new Vector2(w / 2, 734),
        Board = new Vector2(w / 2, 850),
        Result = new Vector2(w / 2, 994),
        PanelScale = 1f,
        Button = new Vector2(w / 2, 1104),
        ButtonScale = 1f,
        Words = new Vector2(w / 2, 1178),
        WordsWidth = w - 60,
        Title = new Vector2(w / 2, 54),
        ExitButton = new Vector2(80, 54),
        MenuButton = new Vector2(w - 80, 54),
        MuteButton = new Vector2(w - 80, 124),
        Prompt = new Vector2(w / 2, 1226),
        PromptWidth = w - 20,
        Toast = new Vector2(w / 2, 100),
        Status = new Vector2(w / 2, h - 14),
        StatusWidth = w - 40,
        Menu = new Vector2(w / 2, 650),
        MenuScale = 1f,
        BirdScale = 1f,
        EffectLeft = new Vector2(34, 430),
        EffectRight = new Vector2(w - 34, 430),
    };

    /// <summary>The wide layout: the bowl on the left, panel, face board, result table and the button on the right.</summary>
    public static TableLayout Landscape(float w, float h)
    {
        var column = w - 280;
        return new()
        {
            Name = "landscape",
            Design = new Vector2(w, h),
            Plate = new Vector2(372, 378),
            TableScale = 1f,
            // Down by the bowl's lower right, on the ring and the felt, short of the right-hand column.
            LidRest = new Vector2(255, 238),
            LidRestScale = 0.4f,
            Hint = new Vector2(372, 706),
            Panel = new Vector2(column, 196),
            Board = new Vector2(column, 298),
            Result = new Vector2(column, 452),
            PanelScale = 0.78f,
            Button = new Vector2(column, 562),
            ButtonScale = 0.9f,
            Words = new Vector2(column, 630),
            WordsWidth = 520,
            Title = new Vector2(column - 40, 56),
            ExitButton = new Vector2(80, 50),
            MenuButton = new Vector2(w - 66, 56),
            MuteButton = new Vector2(w - 66, 118),
            Prompt = new Vector2(column, 682),
            PromptWidth = 540,
            Toast = new Vector2(column - 80, 104),
            Status = new Vector2(330, h - 14),
            StatusWidth = 300,
            Menu = new Vector2(w / 2, h / 2),
            MenuScale = 0.72f,
            BirdScale = 0.7f,
            EffectLeft = new Vector2(34, 380),
            EffectRight = new Vector2(720, 380),
        };
    }
}
