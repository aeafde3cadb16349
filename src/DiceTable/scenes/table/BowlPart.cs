using System.Numerics;
using DiceTable.Engine;
using DiceTable.Presentation;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>The table's centre: the rim with its lights, and the shaker (plate, dice and lid) that moves as one.</summary>
public sealed record BowlPart(GameObject Table, GameObject Shaker, UiImage[] Dice, UiImage[] Shadows, GameObject LidOverBowl, GameObject LidRest,
    UiImage Lid, UiButton Tap, GameObject Hint)
{
    public static BowlPart Build(Scene scene, SceneKit kit)
    {
        var p = kit.Pictures;
        var layouts = kit.Layouts;
        var table = scene.Create("Table");
        layouts.Place(table, l => l.Plate, l => l.TableScale);
        var rim = SceneKit.Image(table, "Rim", p.Rim, 0, 0, 620, 620);
        // The shaker and the lid move over the rim: the felt and the rim are kept within its box, copied beneath them.
        rim.GameObject.KeepsBeneath = true;

        var shaker = SceneKit.Node(table, "Shaker", 0, 0);
        // Moving, the shaker and its lid keep to whole window pixels, so the window moves its own pixels of the lid.
        shaker.SnapWhileMoving = true;
        SceneKit.Image(shaker, "Plate", p.Plate, 0, 0, 500, 500);
        // Each die rests on a soft contact shadow, moved with it.
        UiImage[] shadows =
        [
            SceneKit.Image(shaker, "Shadow1", p.Dot, -56, -38, 118, 110, Palette.ContactShadow),
            SceneKit.Image(shaker, "Shadow2", p.Dot, 72, -20, 118, 110, Palette.ContactShadow),
            SceneKit.Image(shaker, "Shadow3", p.Dot, 2, 80, 118, 110, Palette.ContactShadow),
        ];
        UiImage[] dice =
        [
            SceneKit.Image(shaker, "Die1", p.Dice[0], -62, -48, 100, 100),
            SceneKit.Image(shaker, "Die2", p.Dice[1], 66, -30, 100, 100),
            SceneKit.Image(shaker, "Die3", p.Dice[2], -4, 70, 100, 100),
        ];
        var over = SceneKit.Node(shaker, "LidOverBowl", 0, 0);
        var rest = SceneKit.Node(shaker, "LidBeside", 0, 0);
        // A soft shadow under the lid, wherever it is.
        var lidShadow = SceneKit.Image(shaker, "LidShadow", p.Dot, 0, 0, 500, 500, Palette.LidShadow);
        lidShadow.GameObject.DrawMode = DrawMode.Live;
        var lid = SceneKit.Image(shaker, "Lid", p.Lids[0], 0, 0, 520, 520);
        lid.GameObject.SnapWhileMoving = true;
        lidShadow.GameObject.AddComponent(new FollowShadow(lid.GameObject, new Vector2(10, 16)));
        lidShadow.Enabled = false;
        // The resting place is given in design units; the shaker's own units are scaled with the table.
        layouts.Bind(rest, l => rest.LocalPosition = new Vector3(l.LidRest / l.TableScale, 0));
        lid.GameObject.WorldPosition = rest.WorldPosition;
        rest.AddComponent(new LidScaler(lid.GameObject, over, rest, () => layouts.Current.LidRestScale));

        // Tapping the bowl works like the button in view; its image is made invisible when the screen loads.
        var tapImage = SceneKit.Image(shaker, "BowlTap", p.White, 0, 0, 440, 440, Palette.TapArea);
        var tap = tapImage.GameObject.AddComponent(new UiButton { Focusable = false });
        tapImage.GameObject.AddComponent(new VisibleButtonTT { Image = tapImage, OptButton = tap });

        // Over the plate's square, where the bulbs stand clear of its round edge: the bulbs are redrawn every frame.
        BuildLights(table, kit);
        var hint = scene.Create("Hint");
        hint.Size = new Vector2(300, 40);
        layouts.Place(hint, l => l.Hint);
        hint.AddComponent(new UiText { Text = "Tap the bowl or press Space", FontSize = 22, Color = Palette.Hint });
        return new BowlPart(table, shaker, dice, shadows, over, rest, lid, tap, hint);
    }

    private static void BuildLights(GameObject table, SceneKit kit)
    {
        var ring = SceneKit.Node(table, "Lights", 0, 0);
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
