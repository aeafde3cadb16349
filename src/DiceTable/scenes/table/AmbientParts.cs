/*
 * Creates the decoration around the game: the felt backdrop, a particle effect near the title and
 * at both sides, a moving bird and a timed chime. The public methods are independent builders that
 * attach components and leave the running behaviour to them. Felt takes a parent instead of a
 * scene, so other screens can use the same backdrop. Most positions are given as functions of the
 * layout, which lets the tall and wide designs share one set of objects.
 */
using System.Numerics;
using DiceTable.Engine;
using DiceTable.Presentation;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>What decorates the table: the felt, the effect's emitters, the wandering bird and the chime.</summary>
public static class AmbientParts
{
    public static void Background(Scene scene, SceneKit kit)
    {
        var background = scene.Create("Background");
        Felt(background, kit);
    }

    /// <summary>The felt over the whole design space, the wide one in a wide layout.</summary>
    public static void Felt(GameObject parent, SceneKit kit)
    {
        // This position and 1 by 1 size do not last: the layout callback below sets the sprite,
        // centre and full design size.
        var felt = SceneKit.Image(parent, "Felt", kit.Pictures.Felt, 0, 0, 1, 1);
        kit.Layouts.Bind(felt.GameObject, l =>
        {
            felt.Sprite = l.IsLandscape ? kit.Pictures.FeltWide : kit.Pictures.Felt;
            felt.GameObject.LocalPosition = new Vector3(l.Centre, 0);
            felt.GameObject.Size = l.Design;
        });
    }

    /// <summary>
    /// Builds the emitters first and the EffectMegaFikc component last, because that component is
    /// handed the finished nodes and renderers. They hang under one ScreenSaver object, which
    /// starts hidden, while the component sits on a separate object.
    /// </summary>
    public static void Effect(Scene scene, SceneKit kit)
    {
        var layouts = kit.Layouts;
        var saver = scene.Create("ScreenSaver");
        saver.DrawMode = DrawMode.Beneath;
        saver.Hide();
        var circle = SceneKit.Node(saver, "Circle", 0, 0);
        layouts.Place(circle, l => l.Title);
        var circleRenderer = Emitter(circle, kit.Pictures.Sparkle.Texture, 6, 40);
        // Unlike its neighbours this node has a size and no emitter; it is only passed on as
        // goMask.
        var mask = SceneKit.Node(saver, "Mask", 0, 0, 420, 80);
        layouts.Place(mask, l => l.Title);
        var main = new ParticleRenderer[6];
        for (var i = 0; i < 6; i++)
        {
            // Six emitters spread along the title band, rising gently.
            var node = SceneKit.Node(saver, $"Emblem{i + 1}", 0, 0);
            // A for loop has one shared i, which would be 6 for a lambda run after the loop. The
            // copy keeps each node's own index, so a later layout change still places it
            // correctly.
            var k = i;
            // Offsets run from -250 to 250 in steps of 100, centring the six on the title, 42
            // units below it.
            layouts.Place(node, l => l.Title + new Vector2(-250 + (k * 100), 42));
            main[i] = Emitter(node, null, 1.3f, 40, spread: 40, speed: (10, 30), life: (2.5f, 4f), size: (34, 10));
        }
        // Left and right repeat the same emitter numbers, so change both to keep the sides
        // matched.
        var left = SceneKit.Node(saver, "Left", 0, 0);
        layouts.Place(left, l => l.EffectLeft);
        var leftRenderer = Emitter(left, null, 2.5f, 12, spread: 15, speed: (25, 50), life: (3f, 5f), size: (40, 14));
        var right = SceneKit.Node(saver, "Right", 0, 0);
        layouts.Place(right, l => l.EffectRight);
        var rightRenderer = Emitter(right, null, 2.5f, 12, spread: 15, speed: (25, 50), life: (3f, 5f), size: (40, 14));
        scene.Create("Effect").AddComponent(new EffectMegaFikc(kit.Config.Presentation.Effect, kit.Resources, kit.EffectImages)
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

    /// <summary>
    /// Adds an emitter and its renderer to the node and returns the renderer, which Effect passes
    /// on. A null texture is allowed and leaves the material without one at first.
    /// </summary>
    private static ParticleRenderer Emitter(GameObject node, Texture? texture, float rate, float radius,
        float spread = 180, (float Min, float Max)? speed = null, (float Min, float Max)? life = null, (float Start, float End)? size = null)
    {
        // Tuples cannot be constant default parameters, so null stands for "not given" and the
        // usual ranges are filled in here.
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
        // Each call makes its own material, so changing the texture of one emitter leaves the
        // others alone.
        return node.AddComponent(new ParticleRenderer { SharedMaterial = new Material { MainTexture = texture, Additive = true } });
    }

    public static void Bird(Scene scene, SceneKit kit)
    {
        var area = scene.Create("BirdArea");
        area.DrawMode = DrawMode.Beneath;
        // The area carries the layout's centre and scale, so the bird's own coordinates are
        // offsets from the middle of the screen.
        kit.Layouts.Place(area, l => l.Centre, l => l.BirdScale);
        var bird = SceneKit.Image(area, "Bird", kit.Pictures.Bird[0], -420, -380, 72, 48);
        // Keeps the bird from catching taps meant for what it passes over.
        bird.RaycastTarget = false;
        bird.GameObject.AddComponent(new WingFlap(kit.Pictures.Bird, 0.18f));
        bird.GameObject.AddComponent(new ConChimMoving());
    }

    /// <summary>
    /// Puts the audio source and its timer on one object; when and how often the chime plays comes
    /// from the AmbientSound settings.
    /// </summary>
    public static void Chime(Scene scene, SceneKit kit)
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
}
