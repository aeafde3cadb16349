using System.Numerics;
using DiceTable.Art;
using DiceTable.Board;
using DiceTable.Engine;
using DiceTable.Layout;
using DiceTable.Presentation;

namespace DiceTable.Widgets;

/// <summary>What every scene builder needs: the configuration, the painted pictures, the sounds and the resources.</summary>
public sealed class SceneKit
{
    public SceneKit(AppConfig config, Pictures pictures, ITextResources resources)
    {
        Config = config;
        Pictures = pictures;
        Resources = resources;
        History = new ThrowHistory(null, config.Screen.HistoryCap, new GameLog());
        // Synthesised on worker threads while the scenes are built; the first scene that plays one waits.
        clips = Sounds.Shipped;
        Layouts = new LayoutService(new Vector2(Width, Height));
    }

    public AppConfig Config { get; }

    /// <summary>The throws kept across restarts; in memory only unless the program gives it a file.</summary>
    public ThrowHistory History { get; init; } = null!;

    /// <summary>This run's last throw, for the screens that come back to it.</summary>
    public RunThrows Run { get; } = new();

    /// <summary>The desktop permission service, when the prompt is to be shown in the window.</summary>
    public StoredPermissionService? Permissions { get; init; }

    public Pictures Pictures { get; }

    public ITextResources Resources { get; }

    /// <summary>The effect's pictures made ahead, at launch; without them the effect makes its own.</summary>
    public EffectImages? EffectImages { get; init; }

    private readonly ShippedClips clips;

    public AudioClip Rattle => clips.Rattle.Result;

    public AudioClip Chime => clips.Chime.Result;

    /// <summary>The layouts of the table and the overlays over it, and the one the window's shape chose.</summary>
    public LayoutService Layouts { get; }

    public TableLayout Layout => Layouts.Current;

    /// <summary>The lid sliding off the plate.</summary>
    public AudioClip LidSlide => clips.LidSlide.Result;

    /// <summary>The dice coming into view at the open.</summary>
    public AudioClip Reveal => clips.Reveal.Result;

    /// <summary>A button pressed (see <see cref="ButtonClickSound"/>).</summary>
    public AudioClip Click => clips.Click.Result;

    /// <summary>A triple: all three dice show the same face.</summary>
    public AudioClip Fanfare => clips.Fanfare.Result;

    public float Width => Config.Window.DesignWidth;

    public float Height => Config.Window.DesignHeight;

    /// <summary>
    /// Fits a page laid out in the tall design space into the current one: as it is when tall, scaled to the
    /// height and centred when wide. A veil given here still covers the whole window.
    /// </summary>
    public void FitPage(GameObject page, GameObject? veil = null)
    {
        var tall = new Vector2(Width, Height);
        Layouts.Bind(page, l =>
        {
            var s = MathF.Min(l.Width / tall.X, l.Height / tall.Y);
            var offset = new Vector2((l.Width - (tall.X * s)) / 2, (l.Height - (tall.Y * s)) / 2);
            page.LocalPosition = new Vector3(offset, 0);
            page.LocalScale = new Vector3(s, s, 1);
            if (veil is not null)
            {
                veil.LocalPosition = new Vector3((l.Centre - offset) / s, 0);
                veil.Size = l.Design / s;
            }
        });
    }

    /// <summary>
    /// Places a piece of a page that has an arrangement for each shape: at its tall place as built, or at its
    /// wide place and scale in a wide window. The page itself is then not scaled.
    /// </summary>
    public void PlaceOnPage(GameObject piece, Vector2 wide, float wideScale = 1)
    {
        var tall = piece.LocalPosition;
        Layouts.Bind(piece, l =>
        {
            piece.LocalPosition = l.IsLandscape ? new Vector3(wide, 0) : tall;
            var s = l.IsLandscape ? wideScale : 1;
            piece.LocalScale = new Vector3(s, s, 1);
        });
    }

    public static GameObject Node(GameObject parent, string name, float x, float y, float w = 0, float h = 0)
        => new(name, parent) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(w, h) };

    public static UiImage Image(GameObject parent, string name, Sprite? sprite, float x, float y, float w, float h, Color32? color = null)
    {
        var obj = Node(parent, name, x, y, w, h);
        return obj.AddComponent(new UiImage { Sprite = sprite, Color = color ?? Color32.White });
    }

    public static UiText Text(GameObject parent, string name, string text, float x, float y, float w, float h, float size, Color32? color = null, TextAlign align = TextAlign.Center)
    {
        var obj = Node(parent, name, x, y, w, h);
        return obj.AddComponent(new UiText { Text = text, FontSize = size, Color = color ?? Color32.White, Align = align });
    }

    /// <summary>A pill button with a label; hotkeys press it while it is in view.</summary>
    public UiButton Button(GameObject parent, string name, string label, float x, float y, float w, float h, Action? onClick = null, bool dark = false, params Key[] hotkeys)
    {
        var image = Image(parent, name, dark ? Pictures.ButtonDark : Pictures.Button, x, y, w, h);
        var button = image.GameObject.AddComponent(new UiButton());
        button.Hotkeys.AddRange(hotkeys);
        Text(image.GameObject, "Label", label, 0, -3, w, h, h * 0.4f, dark ? Palette.Cream : Palette.ButtonLabel);
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }
}
