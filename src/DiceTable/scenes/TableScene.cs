using System.Numerics;
using DiceTable.Engine;
using DiceTable.Presentation;
using DiceTable.Screen;
using DiceTable.Table;

namespace DiceTable.Scenes;

/// <summary>Build index 2: the dice table, in the portrait layout.</summary>
public static class TableScene
{
    public const int Index = 2;

    // Layout of the portrait design space (720 x 1280, y down).
    private const float PlateX = 360, PlateY = 415;
    private const float PanelY = 772, BoardY = 890, ResultY = 1034, ButtonY = 1164;

    public static void Build(Scene scene, Game game, SceneKit kit)
    {
        var p = kit.Pictures;
        var cfg = kit.Config;
        var w = kit.Width;
        var h = kit.Height;

        var background = scene.Create("Background");
        SceneKit.Image(background, "Felt", p.Felt, w / 2, h / 2, w, h);

        BuildEffect(scene, kit);
        // Under everything but the felt and the effect: the bird never crosses dice, panels, buttons or text.
        BuildBird(scene, kit);

        var table = scene.Create("Table");
        SceneKit.Image(table, "Rim", p.Rim, PlateX, PlateY, 620, 620);
        BuildLights(table, kit);

        // The shaker: the bowl, its dice and the lid move together along the shake path.
        var shaker = SceneKit.Node(table, "Shaker", PlateX, PlateY);
        SceneKit.Image(shaker, "Plate", p.Plate, 0, 0, 500, 500);
        UiImage[] slots =
        [
            SceneKit.Image(shaker, "Die1", p.Dice[0], -62, -48, 100, 100),
            SceneKit.Image(shaker, "Die2", p.Dice[1], 66, -30, 100, 100),
            SceneKit.Image(shaker, "Die3", p.Dice[2], -4, 70, 100, 100),
        ];
        var ePos = SceneKit.Node(shaker, "LidOverBowl", 0, 0);
        var sPos = SceneKit.Node(shaker, "LidBeside", 470, -30);
        var lidImage = SceneKit.Image(shaker, "Lid", p.Lids[0], 0, 0, 520, 520);
        var lid = lidImage.GameObject;
        lid.WorldPosition = sPos.WorldPosition;

        // Tapping the bowl works like the button in view; its image is made invisible when the screen loads.
        var bowlTap = SceneKit.Image(shaker, "BowlTap", p.White, 0, 0, 440, 440, Color32.Hex(0xFFFFFF, 40));
        var bowlButton = bowlTap.GameObject.AddComponent(new UiButton { Focusable = false });
        bowlTap.GameObject.AddComponent(new VisibleButtonTT { Image = bowlTap, OptButton = bowlButton });

        var btg = SceneKit.Node(table, "Hint", PlateX, PlateY + 300, 300, 40);
        btg.AddComponent(new UiText { Text = "Tap the bowl or press Space", FontSize = 22, Color = Color32.Hex(0xE9F3EC) });

        // The big/small panel: the three dice and the two markers.
        var panel = SceneKit.Image(scene.Create("BigSmallPanel"), "Panel", p.PanelOf(660, 120), w / 2, PanelY, 660, 120).GameObject;
        SceneKit.Image(panel, "SmallIdle", p.MarkerIdle, -222, 0, 190, 72);
        SceneKit.Text(panel, "SmallIdleLabel", "SMALL 3-10", -222, -3, 190, 72, 24, Color32.Hex(0x9FB5A6));
        SceneKit.Image(panel, "BigIdle", p.MarkerIdle, 222, 0, 190, 72);
        SceneKit.Text(panel, "BigIdleLabel", "BIG 11-18", 222, -3, 190, 72, 24, Color32.Hex(0x9FB5A6));
        var small = SceneKit.Image(panel, "SmallMarker", p.MarkerSmall, -222, 0, 210, 80).GameObject;
        SceneKit.Text(small, "Label", "SMALL", 0, -3, 210, 80, 32, Color32.White);
        var big = SceneKit.Image(panel, "BigMarker", p.MarkerBig, 222, 0, 210, 80).GameObject;
        SceneKit.Text(big, "Label", "BIG", 0, -3, 210, 80, 34, Color32.White);
        UiImage[] imgTX =
        [
            SceneKit.Image(panel, "PanelDie1", p.Dice[0], -74, 0, 68, 68),
            SceneKit.Image(panel, "PanelDie2", p.Dice[1], 0, 0, 68, 68),
            SceneKit.Image(panel, "PanelDie3", p.Dice[2], 74, 0, 68, 68),
        ];

        // The face board: the six faces, with a highlight over each one that came up.
        var board = SceneKit.Image(scene.Create("FaceBoard"), "Board", p.PanelOf(660, 110), w / 2, BoardY, 660, 110).GameObject;
        var holders = new GameObject[6];
        for (var k = 0; k < 6; k++)
        {
            var x = (k - 2.5f) * 104;
            SceneKit.Image(board, $"Face{k + 1}", p.DiceDim[k], x, 0, 76, 76);
            var holder = SceneKit.Node(board, $"Holder{k + 1}", x, 0);
            SceneKit.Image(holder, "Glow", p.Highlight, 0, 0, 100, 100);
            SceneKit.Image(holder, "Face", p.Dice[k], 0, 0, 76, 76);
            holders[k] = holder;
        }

        // The result table: the last throw's dice pop in; its caption is the table's companion.
        var resultArea = scene.Create("ResultArea");
        var captionText = SceneKit.Text(resultArea, "Caption", Board.ThrowRecorder.StartCaption, w / 2, ResultY - 73, 400, 26, 20, Color32.Hex(0xF3E6C4));
        var caption = captionText.GameObject;
        var tableResult = SceneKit.Image(resultArea, "ResultTable", p.PanelOf(400, 116, true), w / 2, ResultY, 400, 116).GameObject;
        UiImage[] imgTb =
        [
            SceneKit.Image(tableResult, "ResultDie1", p.Dice[0], -110, 0, 88, 88),
            SceneKit.Image(tableResult, "ResultDie2", p.Dice[1], 0, 0, 88, 88),
            SceneKit.Image(tableResult, "ResultDie3", p.Dice[2], 110, 0, 88, 88),
        ];

        // Shake and open share one place; only one is in view at a time.
        var controls = scene.Create("Controls");
        var shakeButton = kit.Button(controls, "ShakeButton", "SHAKE", w / 2, ButtonY, 340, 104, null, false, Key.Space, Key.Enter);
        var openButton = kit.Button(controls, "OpenButton", "OPEN", w / 2, ButtonY, 340, 104, null, false, Key.Space, Key.Enter);
        // With both in view (the lid lifted by hand) the keys open: the dice are waiting under the lid.
        openButton.HotkeyPriority = 1;

        var rattle = table.AddComponent(new AudioSource { Clip = kit.Rattle, Volume = 0.9f });
        var dice = shaker.AddComponent(new HandShakeDice(cfg.Table)
        {
            Table = table,
            TableResult = tableResult,
            SPos = sPos,
            EPos = ePos,
            NaOpen = lid,
            imgNap = lidImage,
            sprNap = p.Lids,
            _SXDia = rattle,
            path = ShakePath(cfg.Table.PathPoints(), new Vector3(PlateX, PlateY, 0)),
            btg = btg,
            goTaiXiu = panel,
            goTaiXiu2 = caption,
            Slots = slots,
            sprites = p.Dice,
            HolderResult = holders,
            goTX = [small, big],
            imgTX = imgTX,
            sprTX = p.Dice,
            imgTbResult = imgTb,
            sprTbResult = p.Dice,
        });

        var header = scene.Create("Header");
        SceneKit.Text(header, "Title", cfg.Window.Title.ToUpperInvariant(), w / 2, 54, 420, 60, 44, Color32.Hex(0xF8E7B0));
        var menu = BuildMenu(scene, kit);
        var screen = scene.Create("GameScreen").AddComponent(new ControlGaming(cfg.Screen)
        {
            HandShakeDice = dice,
            Mo = openButton,
            Xoc = shakeButton,
            Menucheck = menu.Panel,
        });
        dice.ControlGaming = screen;
        bowlButton.OnClick.AddListener(() =>
        {
            if (openButton.GameObject.ActiveSelf)
                openButton.Click();
            else
                shakeButton.Click();
        });
        kit.Button(header, "MenuButton", "MENU", w - 80, 54, 124, 60, () => { if (menu.Panel.ActiveSelf) screen.CheckMenu(); else menu.Open(); }, true, Key.Escape);
        kit.Button(header, "ExitButton", "EXIT", 80, 54, 124, 60, screen.OnTrangChu, true);
        menu.Wire(screen, dice);

        var spoken = SceneKit.Text(scene.Create("ThrowInWords"), "Line", "", w / 2, 1226, w - 60, 30, 22, Color32.Hex(0xF3E6C4));
        spoken.GameObject.Parent!.AddComponent(new Board.ThrowRecorder(kit.History, kit.Run, cfg.Window.Title, cfg.Presentation.PermissionToCheck)
        {
            Dice = dice,
            Line = spoken,
            Caption = captionText,
        });

        BuildAmbientSound(scene, kit);
        scene.Create("Permission").AddComponent(new PermissionDVI(cfg.Presentation.PermissionToCheck, cfg.Presentation.PermissionToRequest));
        scene.BringToFront(menu.Panel);
    }

    /// <summary>The shake path is configured relative to the table's resting place.</summary>
    private static Vector3[] ShakePath(Vector3[] offsets, Vector3 rest) => [.. offsets.Select(o => rest + o)];

    private static void BuildLights(GameObject table, SceneKit kit)
    {
        var ring = SceneKit.Node(table, "Lights", PlateX, PlateY);
        var pres = kit.Config.Presentation;
        ring.AddComponent(new SequentialAnimator(pres.Trigger)
        {
            waitBetween = pres.LightsWaitBetween,
            waitEnd = pres.LightsWaitEnd,
            jumpItemCount = pres.LightsJumpItemCount,
            alwaysReverseOnEnd = true,
        });
        const int count = 20;
        for (var i = 0; i < count; i++)
        {
            var a = (i * MathF.PI * 2 / count) - (MathF.PI / 2);
            var bulb = SceneKit.Image(ring, $"Bulb{i + 1}", kit.Pictures.BulbOff, MathF.Cos(a) * 272, MathF.Sin(a) * 272, 36, 36);
            var glow = bulb.GameObject.AddComponent(new BulbGlow(kit.Pictures.BulbOff, kit.Pictures.BulbOn));
            bulb.GameObject.AddComponent(new Animator()).On(pres.Trigger, glow.Flash);
        }
    }

    private static void BuildEffect(Scene scene, SceneKit kit)
    {
        var w = kit.Width;
        var saver = scene.Create("ScreenSaver");
        saver.Hide();
        var circle = SceneKit.Node(saver, "Circle", w / 2, 54);
        var circleRenderer = Emitter(circle, kit.Pictures.Sparkle.Texture, 6, 40);
        var mask = SceneKit.Node(saver, "Mask", w / 2, 54, 420, 80);
        var main = new ParticleRenderer[6];
        for (var i = 0; i < 6; i++)
        {
            // Six emitters spread along the title band, rising gently.
            var node = SceneKit.Node(saver, $"Emblem{i + 1}", 110 + (i * 100), 96);
            main[i] = Emitter(node, null, 1.3f, 40, spread: 40, speed: (10, 30), life: (2.5f, 4f), size: (34, 10));
        }
        var left = SceneKit.Node(saver, "Left", 34, 430);
        var leftRenderer = Emitter(left, null, 2.5f, 12, spread: 15, speed: (25, 50), life: (3f, 5f), size: (40, 14));
        var right = SceneKit.Node(saver, "Right", w - 34, 430);
        var rightRenderer = Emitter(right, null, 2.5f, 12, spread: 15, speed: (25, 50), life: (3f, 5f), size: (40, 14));
        var host = scene.Create("Effect");
        host.AddComponent(new EffectMegaFikc(kit.Config.Presentation.Effect, kit.Resources)
        {
            goPCircle = circle,
            goMask = mask,
            goLeft = left,
            goRight = right,
            renderCircle = circleRenderer,
            renderS1 = main[0],
            renderS2 = main[1],
            renderS3 = main[2],
            renderS4 = main[3],
            renderS5 = main[4],
            renderS6 = main[5],
            renderLeft = leftRenderer,
            renderRight = rightRenderer,
            ScreenSaver = saver,
        });
    }

    private static ParticleRenderer Emitter(GameObject node, Texture? texture, float rate, float radius,
        float spread = 180, (float Min, float Max)? speed = null, (float Min, float Max)? life = null, (float Start, float End)? size = null)
    {
        var s = speed ?? (5, 20);
        var l = life ?? (1.5f, 3f);
        var z = size ?? (24, 6);
        node.AddComponent(new ParticleEmitter
        {
            Rate = rate,
            ShapeRadius = radius,
            Spread = spread,
            MinSpeed = s.Min,
            MaxSpeed = s.Max,
            MinLife = l.Min,
            MaxLife = l.Max,
            StartSize = z.Start,
            EndSize = z.End,
            MaxParticles = 32,
        });
        return node.AddComponent(new ParticleRenderer { SharedMaterial = new Material { MainTexture = texture, Additive = true } });
    }

    private static void BuildBird(Scene scene, SceneKit kit)
    {
        var area = scene.Create("BirdArea");
        area.LocalPosition = new Vector3(kit.Width / 2, kit.Height / 2, 0);
        var bird = SceneKit.Image(area, "Bird", kit.Pictures.Bird[0], -420, -380, 72, 48);
        bird.RaycastTarget = false;
        bird.GameObject.AddComponent(new WingFlap(kit.Pictures.Bird, 0.18f));
        bird.GameObject.AddComponent(new ConChimMoving());
    }

    private static void BuildAmbientSound(Scene scene, SceneKit kit)
    {
        var obj = scene.Create("AmbientChime");
        var s = kit.Config.Presentation.AmbientSound;
        obj.AddComponent(new AudioSource { Volume = 0.35f });
        obj.AddComponent(new SoundPlayTime
        {
            playOnAwake = s.PlayOnAwake,
            loopCheck = s.LoopCheck,
            waitTime = s.WaitTime,
            loopWaitTime = s.LoopWaitTime,
            sound01 = kit.Chime,
        });
    }

    private static Shell.Preferences? Prefs(Game game) => game.Find("Shell")?.GetComponent<Shell.Preferences>();

    private sealed record MenuParts(GameObject Panel, Action Open, Action<ControlGaming, HandShakeDice> Wire);

    private static MenuParts BuildMenu(Scene scene, SceneKit kit)
    {
        var w = kit.Width;
        var h = kit.Height;
        var root = scene.Create("Menu");
        root.Overlay = true;
        // A veil over the whole screen: a click beside the menu closes it.
        var veil = SceneKit.Image(root, "Veil", kit.Pictures.White, w / 2, h / 2, w, h, new Color32(0, 0, 0, 150));
        var veilButton = veil.GameObject.AddComponent(new UiButton { Focusable = false });
        SceneKit.Image(root, "MenuPanel", kit.Pictures.PanelOf(540, 930, true), w / 2, 650, 540, 930);
        SceneKit.Text(root, "MenuTitle", "MENU", w / 2, 236, 400, 60, 42, Color32.Hex(0xF8E7B0));
        root.Hide();
        UiText? pauseLabel = null;
        void ShowPause(Game game) => pauseLabel!.Text = $"Pause when away: {(Prefs(game)?.PauseWhenAway == true ? "ON" : "OFF")}";
        (string Label, Action<ControlGaming, HandShakeDice> Act)[] items =
        [
            ("Training room", (s, _) => s.CheckFigt()),
            ("Board of throws", (s, _) => s.OnBXH()),
            ("Big/small panel", (s, d) => { d.ClickDau(); s.CheckMenu(); }),
            ("Result table", (s, d) => { d.ClickChoi(); s.CheckMenu(); }),
            ("Lift the lid", (s, _) => { s.Dongnap(); s.CheckMenu(); }),
            ("Re-check status", (s, _) => { Control.ACCSVVIP.Instance?.setOnline(); s.CheckMenu(); }),
            ("Pause when away", (s, _) => { Prefs(s.Game)?.TogglePauseWhenAway(); ShowPause(s.Game); }),
            ("Keys", (s, _) => { s.CheckMenu(); s.Game.Find("Shell")?.GetComponent<Shell.HelpOverlay>()?.Open(); }),
            ("Close", (s, _) => s.CheckMenu()),
            ("Quit", (s, _) => s.CheckQuit()),
        ];
        var buttons = new UiButton[items.Length];
        for (var i = 0; i < items.Length; i++)
            buttons[i] = kit.Button(root, $"Menu{i}", items[i].Label, w / 2, 320 + (i * 74), 440, 64, null, i >= 8);
        // Esc inside the menu is one step back: it closes the menu.
        buttons[Array.FindIndex(items, it => it.Label == "Close")].Hotkeys.Add(Key.Escape);
        pauseLabel = buttons[6].GameObject.Find("Label")!.RequireComponent<UiText>();
        return new MenuParts(root, () =>
        {
            root.Show();
            root.Game!.Ui.PushModal(root);
            ShowPause(root.Game);
        }, (screen, dice) =>
        {
            veilButton.OnClick.AddListener(screen.CheckMenu);
            for (var i = 0; i < items.Length; i++)
            {
                var act = items[i].Act;
                buttons[i].OnClick.AddListener(() => act(screen, dice));
            }
        });
    }
}

/// <summary>A light of the ring: flashes bright when its animator is triggered, then fades back.</summary>
public sealed class BulbGlow(Sprite off, Sprite on) : Component
{
    private float glow;

    public void Flash() => glow = 1;

    protected override void Update(in GameTime time)
    {
        if (glow <= 0)
            return;
        glow = MathF.Max(0, glow - (time.Delta * 2.2f));
        var image = GameObject.RequireComponent<UiImage>();
        image.Sprite = glow > 0.05f ? on : off;
        image.Color = new Color32(255, 255, 255, (byte)(140 + (115 * glow)));
    }
}

/// <summary>Beats the bird's wings by switching between its two pictures.</summary>
public sealed class WingFlap(Sprite[] frames, float interval) : Component
{
    private float timer;
    private int frame;

    protected override void Update(in GameTime time)
    {
        timer += time.Delta;
        if (timer < interval)
            return;
        timer -= interval;
        frame = (frame + 1) % frames.Length;
        GameObject.RequireComponent<UiImage>().Sprite = frames[frame];
    }
}
