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
            path = ShakePath(cfg.Table.PathPoints(), new Vector3(layouts.Current.Plate, 0)),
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
            dice.path = ShakePath(cfg.Table.PathPoints(), new Vector3(l.Plate, 0));
            if (!game.Tweens.Moves(bowl.Shaker))
                bowl.Shaker.LocalPosition = Vector3.Zero;
            if (!game.Tweens.Moves(bowl.Lid.GameObject))
                bowl.Lid.GameObject.WorldPosition = dice.IsOpen ? bowl.LidRest.WorldPosition : bowl.LidOverBowl.WorldPosition;
        });

        game.Services.Add(dice);
        bowl.Shaker.AddComponent(new DiceLanding { Dice = dice, Shadows = bowl.Shadows });

        var header = scene.Create("Header");
        var title = SceneKit.Text(header, "Title", cfg.Window.Title.ToUpperInvariant(), 0, 0, 360, 60, 44, Palette.Heading);
        layouts.Place(title.GameObject, l => l.Title);

        var screen = new ControlGaming(cfg.Screen) { HandShakeDice = dice, Mo = controls.Open, Xoc = controls.Shake };
        dice.ControlGaming = screen;
        var menu = new MenuPart(scene, kit, MenuItems(game, screen, dice));
        screen.Menucheck = menu.Panel;
        scene.Create("GameScreen").AddComponent(screen);

        bowl.Tap.OnClick.AddListener(() =>
        {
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

    private static List<MenuItem> MenuItems(Game game, ControlGaming screen, HandShakeDice dice)
    {
        var prefs = game.Services.Find<Preferences>();
        return
        [
            new("Training room", screen.CheckFigt),
            new("Board of throws", screen.OnBXH),
            new("Big/small panel", () => { dice.ClickDau(); screen.CheckMenu(); }),
            new("Result table", () => { dice.ClickChoi(); screen.CheckMenu(); }),
            new("Lift the lid", () => { screen.Dongnap(); screen.CheckMenu(); }),
            new("Re-check status", () => { ACCSVVIP.Instance?.setOnline(); screen.CheckMenu(); }),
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
