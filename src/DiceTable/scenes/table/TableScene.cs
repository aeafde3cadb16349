/*
 * Assembles the table scene in dependency order: first the visual parts, then the shaker component
 * that is handed their objects, then the effects, sounds and screen that watch or drive it. The
 * shaker is the shared state: the landing, glow, sounds, recorder, game screen and menu items hold
 * the same instance. Presses on SHAKE, OPEN or the bowl reach it through the game screen, and its
 * events fan out to the watchers. The menu's switches read their state back from the shaker's
 * objects when labels are refreshed, so no separate flags are kept.
 */
using System.Numerics;
using DiceTable.Board;
using DiceTable.Control;
using DiceTable.Engine;
using DiceTable.Presentation;
using DiceTable.Screen;
using DiceTable.Shell;
using DiceTable.Table;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>The dice table: built from its parts, then wired to the shaker, the game screen and the menu.</summary>
public sealed class TableScene(SceneKit kit)
{
    public void Build(Scene scene, Game game)
    {
        var layouts = kit.Layouts;
        var cfg = kit.Config;
        AmbientParts.Background(scene, kit);
        AmbientParts.Effect(scene, kit);
        // Under everything but the felt and the effect: the bird never crosses dice, panels, buttons or text.
        AmbientParts.Bird(scene, kit);

        var bowl = BowlPart.Build(scene, kit);
        var panel = PanelPart.Build(scene, kit);
        var board = FaceBoardPart.Build(scene, kit);
        var result = ResultTablePart.Build(scene, kit);
        var controls = ControlsPart.Build(scene, kit);

        var p = kit.Pictures;
        // Array order matters here: goTX holds small at 0 and big at 1, and the sprite arrays
        // share p.Dice, where index k is face k + 1.
        var dice = bowl.Shaker.AddComponent(new HandShakeDice(cfg.Table)
        {
            Table = bowl.Table,
            TableResult = result.Table,
            SPos = bowl.LidRest,
            EPos = bowl.LidOverBowl,
            NaOpen = bowl.Lid.GameObject,
            imgNap = bowl.Lid,
            sprNap = p.Lids,
            _SXDia = bowl.Table.AddComponent(new AudioSource { Clip = kit.Rattle, Volume = 0.9f }),
            btg = bowl.Hint,
            goTaiXiu = panel.Root,
            goTaiXiu2 = result.Caption.GameObject,
            Slots = bowl.Dice,
            sprites = p.Dice,
            HolderResult = board.Holders,
            goTX = [panel.Small, panel.Big],
            imgTX = panel.Dice,
            sprTX = p.Dice,
            imgTbResult = result.Dice,
            sprTbResult = p.Dice,
        });

        // A new layout moves the shaker's path with the bowl, and puts a resting lid at its new place.
        layouts.Bind(bowl.Shaker, l =>
        {
            // Path points are the configured offsets plus the plate's position, so they have to be
            // rebuilt when the layout moves the plate.
            dice.path = ShakePath(cfg.Table.PathPoints(), new Vector3(l.Plate, 0));
            // A shaker in the middle of a tween is left alone; writing its position here would
            // break into the running shake.
            if (!game.Tweens.Moves(bowl.Shaker))
                bowl.Shaker.LocalPosition = Vector3.Zero;
            // The same holds for a sliding lid. Otherwise IsOpen picks its place: at rest when the
            // bowl is open, over the bowl when it is closed.
            if (!game.Tweens.Moves(bowl.Lid.GameObject))
                bowl.Lid.GameObject.WorldPosition = dice.IsOpen ? bowl.LidRest.WorldPosition : bowl.LidOverBowl.WorldPosition;
        });

        // Registered as a service because the permission prompt looks the shaker up there, to step
        // aside while the bowl is closed.
        game.Services.Add(dice);
        bowl.Shaker.AddComponent(new DiceLanding { Dice = dice, Shadows = bowl.Shadows });
        bowl.Shaker.AddComponent(new TableSounds { Dice = dice, LidSlide = kit.LidSlide, Reveal = kit.Reveal, Fanfare = kit.Fanfare });
        // The glow is a child of the bowl's table and is drawn live, since its scale and colour
        // change on each frame while it shines. TripleGlow hides it at start.
        var glow = SceneKit.Image(bowl.Table, "TripleGlow", p.Highlight, 0, 0, 560, 560);
        glow.GameObject.DrawMode = DrawMode.Live;
        bowl.Table.AddComponent(new TripleGlow { Dice = dice, Glow = glow });
        HiddenNote(panel.Root, "BIG/SMALL PANEL HIDDEN \u00b7 MENU TO SHOW");
        HiddenNote(result.Table, "RESULT TABLE HIDDEN \u00b7 MENU TO SHOW");

        var header = scene.Create("Header");
        var title = SceneKit.Text(header, "Title", cfg.Window.Title.ToUpperInvariant(), 0, 0, 360, 60, 44, Palette.Heading);
        layouts.Place(title.GameObject, l => l.Title);

        // The screen and the shaker refer to each other, so one link is set in the initializer and
        // the other just after it.
        var screen = new ControlGaming(cfg.Screen) { HandShakeDice = dice, Mo = controls.Open, Xoc = controls.Shake };
        dice.ControlGaming = screen;
        // The menu needs the screen for its actions and the screen needs the menu's panel to close
        // it. Both are joined before the screen is added to the scene, as its handlers use these
        // fields without null checks.
        var menu = new MenuPart(scene, kit, MenuItems(game, screen, dice));
        screen.Menucheck = menu.Panel;
        scene.Create("GameScreen").AddComponent(screen);

        bowl.Tap.OnClick.AddListener(() =>
        {
            // OPEN is tested first, so with both buttons in view a tap on the bowl opens, matching
            // the hotkey priority. Going through Click keeps one path for taps and buttons.
            if (controls.Open.GameObject.ActiveSelf)
                controls.Open.Click();
            else
                controls.Shake.Click();
        });
        layouts.Place(kit.Button(header, "MenuButton", "MENU", 0, 0, 124, 60, menu.Toggle, true, Key.Escape).GameObject, l => l.MenuButton);
        layouts.Place(kit.Button(header, "ExitButton", "EXIT", 0, 0, 124, 60, screen.OnTrangChu, true).GameObject, l => l.ExitButton);

        controls.Words.GameObject.Parent!.AddComponent(new ThrowRecorder(kit.History, kit.Run, cfg.Window.Title, cfg.Presentation.PermissionToCheck)
        {
            Dice = dice,
            Line = controls.Words,
            Caption = result.Caption,
        });

        AmbientParts.Chime(scene, kit);
        scene.Create("Permission").AddComponent(new PermissionDVI(cfg.Presentation.PermissionToCheck, cfg.Presentation.PermissionToRequest));
    }

    /// <summary>A quiet line in a part's place while the menu has it switched off.</summary>
    private static void HiddenNote(GameObject part, string text)
    {
        // The note is a sibling of the part, at the same place: as a child it would vanish with a
        // part that is scaled to zero or switched off.
        var note = SceneKit.Text(part.Parent!, "HiddenNote", text, part.LocalPosition.X, part.LocalPosition.Y, 600, 30, 22, Palette.Idle);
        // Starts out of view; HiddenPartNote then sets it on each update from the part's state.
        note.Enabled = false;
        note.GameObject.AddComponent(new HiddenPartNote(part));
    }

    /// <summary>
    /// The order of this list is the order of the rows. Actions that should leave the menu call
    /// CheckMenu themselves; Volume and Pause when away do not, so the menu stays open and their
    /// labels can be seen to change.
    /// </summary>
    private static List<MenuItem> MenuItems(Game game, ControlGaming screen, HandShakeDice dice)
    {
        // Looked up once, when the menu is built. Without preferences, Volume shows "-", the pause
        // switch stays unticked and both clicks do nothing.
        var prefs = game.Services.Find<Preferences>();
        void Say(string text) => game.Services.Find<Toast>()?.Show(text);
        // Shown is judged by the X scale, so a part scaled to 0 counts as switched off even while
        // its object is active.
        bool PanelShown() => dice.goTaiXiu.LocalScale.X > 0;
        bool TableShown() => dice.TableResult.LocalScale.X > 0;
        return
        [
            new("Training room", screen.CheckFigt),
            new("Board of throws", screen.OnBXH),
            // The two views trade places: switching one off brings the other back, so each can be undone here.
            new("Big/small panel", () => { if (PanelShown()) dice.ClickChoi(); else dice.ClickDau(); screen.CheckMenu(); }, PanelShown),
            new("Result table", () => { if (TableShown()) dice.ClickDau(); else dice.ClickChoi(); screen.CheckMenu(); }, TableShown),
            new("Lift the lid", () =>
            {
                // Read before Dongnap is called, so the message fits the state the player started
                // from.
                var closed = !dice.IsOpen;
                screen.Dongnap();
                screen.CheckMenu();
                Say(closed ? "The lid is off: press OPEN to see the dice." : "The lid is already off: shake first.");
            }),
            new("Re-check status", () =>
            {
                ACCSVVIP.Instance?.setOnline();
                screen.CheckMenu();
                Say("Status checked: the line at the bottom is up to date.");
            }),
            new("Volume", () => prefs?.CycleVolume(), Value: () => prefs is null ? "-" : $"{prefs.Volume}%"),
            new("Pause when away", () => prefs?.TogglePauseWhenAway(), () => prefs?.PauseWhenAway == true),
            new("Keys", () => { screen.CheckMenu(); game.Services.Find<HelpOverlay>()?.Open(); }),
            // Esc inside the menu is one step back: it closes the menu.
            new("Close", screen.CheckMenu, Dark: true, Hotkey: Key.Escape),
            new("Quit", screen.CheckQuit, Dark: true),
        ];
    }

    /// <summary>The shake path is configured relative to the table's resting place.</summary>
    private static Vector3[] ShakePath(Vector3[] offsets, Vector3 rest) => [.. offsets.Select(o => rest + o)];
}
