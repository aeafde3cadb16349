using DiceTable.Engine;
using DiceTable.Layout;
using DiceTable.Presentation;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>The table's centre: the rim with its lights, and the shaker (plate, dice and lid) that moves as one.</summary>
public sealed record BowlPart(GameObject Table, GameObject Shaker, UiImage[] Dice, GameObject LidOverBowl, GameObject LidRest,
    UiImage Lid, UiButton Tap, GameObject Hint)
{
    public static BowlPart Build(Scene scene, SceneKit kit, TableLayout layout)
    {
        var p = kit.Pictures;
        var table = scene.Create("Table");
        SceneKit.Image(table, "Rim", p.Rim, layout.Plate.X, layout.Plate.Y, 620, 620);

        var shaker = SceneKit.Node(table, "Shaker", layout.Plate.X, layout.Plate.Y);
        SceneKit.Image(shaker, "Plate", p.Plate, 0, 0, 500, 500);
        UiImage[] dice =
        [
            SceneKit.Image(shaker, "Die1", p.Dice[0], -62, -48, 100, 100),
            SceneKit.Image(shaker, "Die2", p.Dice[1], 66, -30, 100, 100),
            SceneKit.Image(shaker, "Die3", p.Dice[2], -4, 70, 100, 100),
        ];
        var over = SceneKit.Node(shaker, "LidOverBowl", 0, 0);
        var rest = SceneKit.Node(shaker, "LidBeside", layout.LidRest.X, layout.LidRest.Y);
        var lid = SceneKit.Image(shaker, "Lid", p.Lids[0], 0, 0, 520, 520);
        lid.GameObject.WorldPosition = rest.WorldPosition;
        lid.GameObject.AddComponent(new LidScaler(over, rest, layout.LidRestScale));

        // Tapping the bowl works like the button in view; its image is made invisible when the screen loads.
        var tapImage = SceneKit.Image(shaker, "BowlTap", p.White, 0, 0, 440, 440, Palette.TapArea);
        var tap = tapImage.GameObject.AddComponent(new UiButton { Focusable = false });
        tapImage.GameObject.AddComponent(new VisibleButtonTT { Image = tapImage, OptButton = tap });

        var hint = SceneKit.Node(table, "Hint", layout.Hint.X, layout.Hint.Y, 300, 40);
        // Over the plate's square, where the bulbs stand clear of its round edge: the bulbs are redrawn every frame.
        BuildLights(table, kit, layout);
        hint.AddComponent(new UiText { Text = "Tap the bowl or press Space", FontSize = 22, Color = Palette.Hint });
        return new BowlPart(table, shaker, dice, over, rest, lid, tap, hint);
    }

    private static void BuildLights(GameObject table, SceneKit kit, TableLayout layout)
    {
        var ring = SceneKit.Node(table, "Lights", layout.Plate.X, layout.Plate.Y);
        // The bulbs flash in turn all the time: never worth caching.
        ring.DrawMode = DrawMode.Live;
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
}
