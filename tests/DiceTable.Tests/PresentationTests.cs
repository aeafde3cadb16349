/*
 * Drives the presentation components frame by frame in small scenes and checks what they leave
 * behind: textures, active flags, fired names, played sounds and log lines. Each group has a
 * builder that registers a scene, loads it and returns the host with the parts to watch. Loading
 * creates the objects, but the components' work is seen only once the host steps, so tests set
 * fields and time scale between the two. Routines that fail are expected to end with a logged line
 * while the host goes on stepping.
 */
using System.Numerics;
using DiceTable.Engine;
using DiceTable.Presentation;

namespace DiceTable.Tests;

/// <summary>
/// Covers pictures whose base64 text is cut in two, the head encrypted in the configuration and the
/// tail kept in a text resource. Each test cuts a generated picture, lets the effect join it again
/// and checks the renderers' textures.
/// </summary>
public class EmbeddedImageTests
{
    /// <summary>
    /// Throws for an unknown name, which is how the tests imitate a resource that cannot be loaded.
    /// </summary>
    private sealed class MemoryResources(Dictionary<string, string> texts) : ITextResources
    {
        public string Load(string name) => texts.TryGetValue(name, out var t) ? t : throw new FileNotFoundException(name);
    }

    /// <summary>
    /// The wrong keys and IVs in the tests have the same length of sixteen characters, so those
    /// cases fail by value and not by length.
    /// </summary>
    private const string Key = "0123456789abcdef";
    private const string Iv = "fedcba9876543210";

    /// <summary>
    /// Draws a circle about the centre with a third of the shorter side as radius: 40x24 gives
    /// centre (20, 12) and radius 8. The middle pixel therefore has the fill colour, which the
    /// tests read to tell a decoded picture from a blank one.
    /// </summary>
    private static (string Base64, int W, int H) Picture(int w, int h)
    {
        var canvas = new PixelCanvas(w, h);
        canvas.FillCircle(w / 2f, h / 2f, Math.Min(w, h) / 3f, new Color32(10, 200, 90));
        return (Convert.ToBase64String(Png.Encode(w, h, canvas.Pixels)), w, h);
    }

    /// <summary>
    /// Encrypts just the first cut characters. The caller must store the rest, from the same cut
    /// on, under the resource name, or the two parts do not join into the picture.
    /// </summary>
    private static EmbeddedImageSource Source(string base64, int cut, string resource, string key = Key, string iv = Iv)
        => new(AesText.EncryptText(base64[..cut], key, iv), key, iv, resource);

    private sealed record Effect(TestHost Host, EffectMegaFikc Behaviour, ParticleRenderer[] Main, ParticleRenderer[] Sides, GameObject Saver, GameObject Left, GameObject Right, GameObject Mask);

    /// <summary>
    /// Builds the objects the effect needs and wires them by hand. Loading the scene runs the
    /// callback that fills the result, so it is set by the return, while the effect's routine has
    /// yet to be stepped.
    /// </summary>
    private static Effect Build(EffectConfig sources, Dictionary<string, string> texts, EffectImages? ahead = null)
    {
        var host = new TestHost();
        Effect? built = null;
        host.Game.Register(0, "fx", (s, _) =>
        {
            var saver = s.Create("saver");
            // Hidden at first, so that finding it active later proves the effect showed it.
            saver.Hide();
            ParticleRenderer R(string n) => new GameObject(n, saver).AddComponent(new ParticleRenderer());
            var main = Enumerable.Range(0, 6).Select(i => R($"m{i}")).ToArray();
            var left = R("left");
            var right = R("right");
            var mask = new GameObject("mask", saver);
            var circle = new GameObject("circle", saver);
            var fx = s.Create("fx").AddComponent(new EffectMegaFikc(sources, new MemoryResources(texts), ahead)
            {
                goPCircle = circle,
                goMask = mask,
                goLeft = left.GameObject,
                goRight = right.GameObject,
                renderS1 = main[0],
                renderS2 = main[1],
                renderS3 = main[2],
                renderS4 = main[3],
                renderS5 = main[4],
                renderS6 = main[5],
                renderLeft = left,
                renderRight = right,
                ScreenSaver = saver,
            });
            built = new Effect(host, fx, main, [left, right], saver, left.GameObject, right.GameObject, mask);
        });
        host.Game.LoadScene(0);
        return built!;
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 1)]
    [InlineData(0f, 200)]
    [InlineData(1f, -1)]
    public void Both_pictures_arrive_on_their_real_time_schedule_whatever_the_split(float timeScale, int cutAt)
    {
        var (mainText, w, h) = Picture(40, 24);
        var (sideText, sw, sh) = Picture(16, 30);
        // A cut of -1 stands for one character short of the whole text, leaving a tail of a single
        // character; a cut of 1 is the opposite extreme.
        var mainCut = cutAt < 0 ? mainText.Length - 1 : cutAt;
        var sources = new EffectConfig(Source(mainText, mainCut, "main.txt"), Source(sideText, sideText.Length / 2, "side.txt"));
        var fx = Build(sources, new() { ["main.txt"] = mainText[mainCut..], ["side.txt"] = sideText[(sideText.Length / 2)..] });
        // At scale 0 game time stands still, so the side pictures can arrive only if their delay
        // runs on real time.
        fx.Host.Game.TimeScale = timeScale;
        fx.Host.Step();
        Assert.True(fx.Saver.ActiveSelf);
        Assert.False(fx.Left.ActiveSelf);
        Assert.False(fx.Right.ActiveSelf);
        var texture = fx.Main[0].Material.MainTexture!;
        Assert.Equal((w, h), (texture.Width, texture.Height));
        // The six main renderers share one texture object, not six equal copies.
        Assert.All(fx.Main, r => Assert.Same(texture, r.Material.MainTexture));
        Assert.All(fx.Sides, r => Assert.Null(r.Material.MainTexture));
        Assert.Equal(new Color32(10, 200, 90), texture.GetPixel(w / 2, h / 2));

        // The side pictures must still be hidden after 1.05 s and shown after 1.15 s, which
        // brackets the delay without relying on an exact frame.
        fx.Host.StepSeconds(1.05f, 0.05f);
        Assert.False(fx.Left.ActiveSelf);
        fx.Host.StepSeconds(0.1f, 0.05f);
        Assert.True(fx.Left.ActiveSelf && fx.Right.ActiveSelf);
        var side = fx.Sides[0].Material.MainTexture!;
        Assert.Equal((sw, sh), (side.Width, side.Height));
        Assert.Same(side, fx.Sides[1].Material.MainTexture);
        Assert.True(fx.Mask.ActiveSelf);
        // The expression gives 1 when the circle is inactive, so this requires it to be hidden
        // while the mask is shown. Find has to return the inactive object too.
        Assert.Equal(1, fx.Host.Game.Find("circle")!.ActiveSelf ? 0 : 1);
    }

    [Fact]
    public void Pictures_made_ahead_go_on_as_the_effect_would_make_them_and_are_handed_out_once()
    {
        var (mainText, w, h) = Picture(40, 24);
        var (sideText, sw, sh) = Picture(16, 30);
        var sources = new EffectConfig(Source(mainText, 20, "main.txt"), Source(sideText, 20, "side.txt"));
        var texts = new Dictionary<string, string> { ["main.txt"] = mainText[20..], ["side.txt"] = sideText[20..] };
        var ahead = EffectImages.Prepare(sources, new MemoryResources(texts), new PngImageDecoder());
        // Made ahead from the resources as they were: the effect must not need them any more.
        var fx = Build(sources, [], ahead);
        fx.Host.Step();
        var texture = fx.Main[0].Material.MainTexture!;
        Assert.Equal((w, h), (texture.Width, texture.Height));
        Assert.Equal(new Color32(10, 200, 90), texture.GetPixel(w / 2, h / 2));
        fx.Host.StepSeconds(1.2f, 0.05f);
        Assert.Equal((sw, sh), (fx.Sides[0].Material.MainTexture!.Width, fx.Sides[0].Material.MainTexture!.Height));
        Assert.DoesNotContain(fx.Host.Lines, l => l.Contains("routine of EffectMegaFikc", StringComparison.Ordinal));
        // The effect has already taken the main picture, so a second request for it finds nothing.
        Assert.False(ahead.TryTake(sources.Main, new Texture(1, 1)));
    }

    [Fact]
    public void A_picture_that_cannot_be_made_ahead_is_left_to_the_effect_which_reports_it()
    {
        var (text, _, _) = Picture(20, 20);
        // The key is changed after encryption, so the main head no longer decrypts while the side
        // picture stays good.
        var sources = new EffectConfig(Source(text, 30, "main.txt") with { KeyText = "ffffffffffffffff" }, Source(text, 30, "side.txt"));
        var texts = new Dictionary<string, string> { ["main.txt"] = text[30..], ["side.txt"] = text[30..] };
        var ahead = EffectImages.Prepare(sources, new MemoryResources(texts), new PngImageDecoder());
        // The failure ahead of time does not throw; it shows just as a picture that cannot be
        // taken.
        Assert.False(ahead.TryTake(sources.Main, new Texture(1, 1)));
        // The effect receives the real texts here, so it makes its own attempt, meets the same
        // wrong key and logs it.
        var fx = Build(sources, texts, ahead);
        fx.Host.Step();
        fx.Host.StepSeconds(2f);
        Assert.Contains(fx.Host.Lines, l => l.Contains("routine of EffectMegaFikc", StringComparison.Ordinal));
        Assert.All(fx.Main, r => Assert.Null(r.Material.MainTexture));
    }

    [Theory]
    [InlineData("missing resource")]
    [InlineData("head not base64")]
    [InlineData("wrong key")]
    [InlineData("wrong iv")]
    [InlineData("joined not base64")]
    public void Bad_main_picture_data_is_logged_and_stops_the_effect_there(string fault)
    {
        var (text, _, _) = Picture(20, 20);
        var source = Source(text, 30, "main.txt");
        var tail = text[30..];
        var texts = new Dictionary<string, string> { ["main.txt"] = tail, ["side.txt"] = text[30..] };
        source = fault switch
        {
            "missing resource" => source with { Resource = "nowhere.txt" },
            "head not base64" => source with { EncryptedHead = "%%%" },
            "wrong key" => source with { KeyText = "ffffffffffffffff" },
            "wrong iv" => source with { IvText = "0000000000000000" },
            _ => source,
        };
        // The head still decrypts, but the exclamation marks at the join are not base64
        // characters, so the fault appears only once both parts are put together.
        if (fault == "joined not base64")
            texts["main.txt"] = "!!" + tail;
        var fx = Build(new EffectConfig(source, Source(text, 30, "side.txt")), texts);
        fx.Host.Step();
        // Two seconds go well past the time at which the side pictures would appear, so their
        // absence means the routine has stopped.
        fx.Host.StepSeconds(2f);
        Assert.Contains(fx.Host.Lines, l => l.Contains("routine of EffectMegaFikc", StringComparison.Ordinal));
        Assert.False(fx.Left.ActiveSelf);
        // The saver is shown before the main picture is made, so it stays on after the failure.
        Assert.True(fx.Saver.ActiveSelf);
        // For the wrong IV only the log line and the active flags are required, not what the
        // materials hold.
        if (fault is not ("wrong iv"))
            Assert.All(fx.Main, r => Assert.Null(r.Material.MainTexture));
    }

    [Fact]
    public void A_picture_that_does_not_decode_leaves_the_empty_texture()
    {
        // Valid base64 of bytes that are no image passes decryption and joining, so only the image
        // decoder can turn it down.
        var bogus = Convert.ToBase64String("definitely not a picture"u8.ToArray());
        var fx = Build(new EffectConfig(Source(bogus, 8, "m"), Source(bogus, 8, "s")), new() { ["m"] = bogus[8..], ["s"] = bogus[8..] });
        fx.Host.Step();
        var texture = fx.Main[0].Material.MainTexture!;
        // Unlike the faults above, a failed decode does not stop the routine: the 1x1 texture
        // stays on the renderer and the side pictures still come on time.
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        fx.Host.StepSeconds(1.2f);
        Assert.True(fx.Left.ActiveSelf);
    }

    [Fact]
    public void The_shipped_pictures_decode()
    {
        var host = new TestHost();
        var kit = host.Kit();
        foreach (var source in new[] { kit.Config.Presentation.Effect.Main, kit.Config.Presentation.Effect.Side })
        {
            // Joins decrypted head and resource tail as the effect must, so a shipped head and
            // tail that no longer match fail here.
            var text = AesText.DecryptText(source.EncryptedHead, source.KeyText, source.IvText) + kit.Resources.Load(source.Resource);
            Assert.True(Png.TryDecode(Convert.FromBase64String(text), out var w, out var h, out _));
            Assert.True(w >= 64 && h >= 64);
        }
        Assert.Throws<ArgumentException>(() => kit.Resources.Load("../config.json"));
    }
}

/// <summary>
/// Checks the order and timing in which a row of animators is triggered. Each item writes its name
/// to a shared list when it fires, so the list shows direction, stride and number of passes at
/// once.
/// </summary>
public class SequentialAnimatorTests
{
    private sealed record Rig(TestHost Host, SequentialAnimator Sequencer, Animator[] Items, List<string> Fired);

    /// <summary>
    /// The setup runs before the children exist and before the first step, so its settings hold
    /// from the first pass. Items are named from 1, in the order they are added to the row.
    /// </summary>
    private static Rig Build(int count, Action<SequentialAnimator> setup)
    {
        var host = new TestHost();
        var fired = new List<string>();
        Rig? rig = null;
        host.Game.Register(0, "a", (s, _) =>
        {
            var root = s.Create("row");
            var seq = root.AddComponent(new SequentialAnimator("Flash"));
            setup(seq);
            var items = new Animator[count];
            for (var i = 0; i < count; i++)
            {
                var name = $"{i + 1}";
                items[i] = new GameObject(name, root).AddComponent(new Animator()).On("Flash", () => fired.Add(name));
            }
            rig = new Rig(host, seq, items, fired);
        });
        host.Game.LoadScene(0);
        return rig!;
    }

    [Fact]
    public void A_stride_of_two_runs_on_across_passes()
    {
        // A jump of 1 is a stride of 2, and the counter is not reset between passes: 2 and 4 fire
        // in the first pass, then 6, 8 and 10 land on items 1, 3 and 5 of the second.
        var rig = Build(5, s => { s.jumpItemCount = 1; s.waitEnd = 1; });
        rig.Host.Step();
        Assert.Equal(["2", "4"], rig.Fired);
        // The 0.02 s above the one-second wait allows for the frame on which the pause ends.
        rig.Host.StepSeconds(1.02f);
        Assert.Equal(["2", "4", "1", "3", "5"], rig.Fired);
        Assert.Equal(10, rig.Sequencer.itemCounter);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-1, 5)]
    [InlineData(-2, 5)]
    [InlineData(-3, 2)]
    [InlineData(2, 1)]
    public void Strides_from_the_jump_count(int jump, int firedInFirstPass)
    {
        // The results fit a stride of |jump + 1|, but at least 1: -1 would give 0 and still fires
        // all five, -3 gives 2 and fires two, 2 gives 3 and fires one. The long end wait keeps a
        // second pass out of the count.
        var rig = Build(5, s => { s.jumpItemCount = jump; s.waitEnd = 10; });
        rig.Host.Step();
        Assert.Equal(firedInFirstPass, rig.Fired.Count);
    }

    [Fact]
    public void With_no_waits_a_whole_pass_fires_in_one_frame_and_one_pass_runs_per_frame()
    {
        var rig = Build(3, _ => { });
        rig.Host.Step();
        Assert.Equal(["1", "2", "3"], rig.Fired);
        // Even with no waits a pass must give the frame back at its end, or the endless routine
        // would never let the host's step return.
        rig.Host.Step();
        Assert.Equal(6, rig.Fired.Count);
    }

    [Fact]
    public void The_counter_wraps_before_it_overflows()
    {
        var rig = Build(1, s => s.waitEnd = 10);
        // One more than this would turn negative and point outside the row; the counter has to
        // start over and reach 1 instead. It is set after loading and before the first step, so
        // the first pass already meets it.
        rig.Sequencer.itemCounter = int.MaxValue;
        rig.Host.Step();
        Assert.Equal(1, rig.Sequencer.itemCounter);
        Assert.Single(rig.Fired);
    }

    [Fact]
    public void Reverse_with_flip_alternates_the_direction()
    {
        // The direction flips after each pass, so the item at the turn fires twice running: 3 2 1,
        // then 1 2 3, then 3 2 1.
        var rig = Build(3, s => { s.reverse = true; s.alwaysReverseOnEnd = true; s.waitEnd = 0.5f; });
        rig.Host.Step();
        rig.Host.StepSeconds(0.52f);
        rig.Host.StepSeconds(0.52f);
        Assert.Equal(["3", "2", "1", "1", "2", "3", "3", "2", "1"], rig.Fired);
    }

    [Fact]
    public void The_gate_holds_passes_until_it_opens_and_lets_a_running_pass_finish()
    {
        var rig = Build(2, s => { s.alwaysAnimateNext = false; s.waitBetween = 0.5f; s.waitEnd = 0.5f; s.alwaysReverseOnEnd = true; });
        // With the gate closed the routine waits from frame to frame without ending, so opening it
        // later still starts a pass.
        rig.Host.Step(10);
        Assert.Empty(rig.Fired);
        rig.Sequencer.alwaysAnimateNext = true;
        rig.Host.Step();
        Assert.Equal(["1"], rig.Fired);
        // The gate closes during the pause between the two items. The second still fires and the
        // direction still flips at the end of the pass, but no new pass begins in the three
        // seconds that follow.
        rig.Sequencer.alwaysAnimateNext = false;
        rig.Host.StepSeconds(3f);
        Assert.Equal(["1", "2"], rig.Fired);
        Assert.True(rig.Sequencer.reverse);
    }

    [Fact]
    public void At_time_scale_0_a_pause_of_game_time_never_ends()
    {
        var rig = Build(2, s => s.waitBetween = 0.1f);
        rig.Host.Game.TimeScale = 0;
        // The first item has no pause before it and fires; the 0.1 s before the second is game
        // time and never runs out.
        rig.Host.Step(100);
        Assert.Equal(["1"], rig.Fired);
    }

    [Fact]
    public void Late_animators_join_from_the_next_pass_when_the_list_is_rebuilt()
    {
        var rig = Build(1, s => { s.alwaysUpdateList = true; s.waitEnd = 1; });
        rig.Host.Step();
        // Added during the end wait, after the first pass has used its list, so the newcomer can
        // appear only if the next pass collects the animators again.
        new GameObject("late", rig.Sequencer.GameObject).AddComponent(new Animator()).On("Flash", () => rig.Fired.Add("late"));
        rig.Host.StepSeconds(1.02f);
        Assert.Equal(["1", "1", "late"], rig.Fired);
    }

    [Fact]
    public void A_destroyed_animator_ends_the_routine_with_a_logged_error()
    {
        var rig = Build(2, s => s.waitBetween = 0.2f);
        rig.Host.Step();
        // Destroyed during the pause, when the pass already holds the item. The routine does not
        // skip it but fails on it, and no further pass follows.
        rig.Items[1].GameObject.Destroy();
        rig.Host.StepSeconds(1f);
        Assert.Equal(["1"], rig.Fired);
        Assert.Contains(rig.Host.Lines, l => l.Contains("routine of SequentialAnimator", StringComparison.Ordinal));
    }
}

/// <summary>
/// Covers small scene components and the folder of text resources. Most tests put one component on
/// an object, step the host and compare its effect with what the host recorded.
/// </summary>
public class AmbientTests
{
    /// <summary>
    /// Returns after loading but before the first step, so a test can still change the component or
    /// the host ahead of the component's first frame.
    /// </summary>
    private static (TestHost Host, T Behaviour) One<T>(Func<GameObject, T> make) where T : Component
    {
        var host = new TestHost();
        T? b = null;
        host.Game.Register(0, "x", (s, _) => b = make(s.Create("o")));
        host.Game.LoadScene(0);
        return (host, b!);
    }

    [Fact]
    public void The_bird_stays_in_its_area_and_faces_the_way_it_flies()
    {
        var (host, bird) = One(o =>
        {
            var parent = new GameObject("area", o) { LocalPosition = new Vector3(360, 640, 0) };
            // The start at -900 lies left of the leftmost possible target, -320, so the first leg
            // must go right. The width scale of 2 shows whether turning keeps the size and changes
            // just the sign.
            var b = new GameObject("bird", parent) { LocalPosition = new Vector3(-900, 0, 0), LocalScale = new Vector3(2, 1, 1) };
            return b.AddComponent(new ConChimMoving());
        });
        host.Step();
        Assert.True(bird.GameObject.LocalScale.X > 0);   // flies in from the left
        var xs = new List<float>();
        var ys = new List<float>();
        for (var leg = 0; leg < 40; leg++)
        {
            var from = bird.GameObject.LocalPosition.X;
            var target = bird.Target;
            Assert.InRange(target.X, -320, 320);
            Assert.InRange(target.Y, -480, 480);
            Assert.Equal(0, target.Z);
            Assert.Equal(target.X < from ? -2 : 2, bird.GameObject.LocalScale.X);
            Assert.Equal(1, bird.GameObject.LocalScale.Y);
            // Eight seconds have to be enough for any leg, since the bird must stand exactly on
            // its target afterwards; the single step that follows starts the next leg.
            host.StepSeconds(8f, 0.1f);
            Assert.Equal(target, bird.GameObject.LocalPosition);
            host.Step(1, 0.1f);
            xs.Add(target.X);
            ys.Add(target.Y);
        }
        // Over 40 legs it roams its whole area, not one side or one point of it.
        Assert.True(xs.Min() < -160 && xs.Max() > 160, string.Join(", ", xs));
        Assert.True(ys.Min() < -240 && ys.Max() > 240, string.Join(", ", ys));
    }

    [Theory]
    [InlineData(true, false, 1f, 3f, new[] { 0f })]
    [InlineData(false, false, 0.5f, 3f, new[] { 0.5f })]
    [InlineData(false, false, 0f, 3f, new[] { 0f })]
    // A one-off sound with no interval still plays once, not on every frame after its wait.
    [InlineData(true, false, 1f, 0f, new[] { 0f })]
    [InlineData(false, false, 0.5f, 0f, new[] { 0.5f })]
    [InlineData(false, true, 0.5f, 1f, new[] { 0.5f, 1.5f, 2.5f })]
    [InlineData(true, true, 1f, 1f, new[] { 0f, 1f, 2f })]
    public void The_timed_sound_plays_on_its_timetable(bool awake, bool loop, float wait, float interval, float[] times)
    {
        // The clip only identifies the sound; the timetable comes from the four settings. Playing
        // on awake sounds at 0 and ignores the first wait, while a loop adds a play after each
        // interval.
        var clip = new AudioClip("c", new short[10], 1000);
        var (host, _) = One(o =>
        {
            o.AddComponent(new AudioSource());
            return o.AddComponent(new SoundPlayTime { playOnAwake = awake, loopCheck = loop, waitTime = wait, loopWaitTime = interval, sound01 = clip });
        });
        // The last frame is at 2.89 s, just before the next plays of the looping cases would be
        // due at 3 and 3.5 s.
        host.Step(290, 0.01f);   // frame k is at (k - 1) * 0.01 s after the start
        var played = host.Audio.Played.Select(p => (p.Frame - 1) * 0.01f).ToArray();
        // The count is compared first, so an extra or absent play fails before the times are
        // paired. The allowed lateness grows by one frame per play: 0.015 s for the first, 0.035 s
        // for the third.
        Assert.Equal(times.Length, played.Length);
        // What a timer overshoots is dropped, so each interval may run one frame long.
        for (var i = 0; i < times.Length; i++)
            Assert.InRange(played[i], times[i] - 0.015f, times[i] + 0.015f + (i * 0.01f));
    }

    [Fact]
    public void A_zero_interval_plays_every_frame_and_time_scale_0_holds_the_sound_back()
    {
        var clip = new AudioClip("c", new short[10], 1000);
        var (host, s) = One(o =>
        {
            o.AddComponent(new AudioSource());
            return o.AddComponent(new SoundPlayTime { loopCheck = true, waitTime = 0.05f, loopWaitTime = 0 });
        });
        s.sound01 = clip;
        host.Step(10, 0.01f);
        // Ten frames run from 0 to 0.09 s. Plays begin at about 0.05 s and then come on each
        // frame, which gives five, or six if rounding ends the wait a frame early.
        Assert.InRange(host.Audio.Played.Count, 5, 6);
        var before = host.Audio.Played.Count;
        // The new interval starts to count after the next play, so one more sound comes on the
        // following frame. The scale of 0 then holds the one after it back for good.
        s.loopWaitTime = 1;
        host.Step(1, 0.01f);
        host.Game.TimeScale = 0;
        host.Step(500, 0.01f);
        Assert.Equal(before + 1, host.Audio.Played.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../settings.json")]
    [InlineData("..")]
    [InlineData("sub/main.txt")]
    [InlineData("sub\\main.txt")]
    [InlineData("/etc/passwd")]
    public void A_resource_name_cannot_reach_outside_its_folder(string name)
    {
        var root = Directory.CreateTempSubdirectory("resources");
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(root.FullName, "res")).FullName;
            Directory.CreateDirectory(Path.Combine(folder, "sub"));
            // The files named by the inner and outer paths really exist, so a rejected name is
            // refused for its form and not because nothing is there.
            File.WriteAllText(Path.Combine(folder, "sub", "main.txt"), "inner");
            File.WriteAllText(Path.Combine(root.FullName, "settings.json"), "outside");
            File.WriteAllText(Path.Combine(folder, "main.txt"), "kept");
            var resources = new FolderTextResources(folder);
            // A plain name must load from the same folder, or a loader that refused everything
            // would pass.
            Assert.Equal("kept", resources.Load("main.txt"));
            Assert.Throws<ArgumentException>(() => resources.Load(name));
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Fact]
    public void A_sound_with_no_source_fails_its_start_and_the_rest_goes_on()
    {
        // There is no AudioSource on the object, so starting the component fails; the host must
        // log that and carry on with the remaining frames.
        var (host, _) = One(o => o.AddComponent(new SoundPlayTime { playOnAwake = true }));
        host.Step(3);
        Assert.Contains(host.Lines, l => l.Contains("start of SoundPlayTime", StringComparison.Ordinal));
        Assert.Empty(host.Audio.Played);
    }

    [Fact]
    public void The_transparent_button_keeps_its_colour_and_only_loses_alpha()
    {
        var (host, b) = One(o =>
        {
            var image = o.AddComponent(new UiImage { Color = new Color32(12, 34, 56, 200) });
            return o.AddComponent(new VisibleButtonTT { Image = image });
        });
        host.Step();
        Assert.Equal(new Color32(12, 34, 56, 0), b.Image.Color);
        // Only alpha is used to hide the picture: the object stays active and the image enabled.
        Assert.True(b.Image.GameObject.ActiveSelf && b.Image.Enabled);
    }

    [Fact]
    public void The_permission_is_asked_only_when_it_is_not_granted()
    {
        // The two names differ on purpose, one being looked up and the other requested, so mixing
        // them up would show in the recorded request.
        var (host, _) = One(o => o.AddComponent(new PermissionDVI("check.me", "ask.me")));
        host.Step();
        Assert.Equal(["ask.me"], host.Permissions.Requests);

        var (granted, _) = One(o => o.AddComponent(new PermissionDVI("check.me", "ask.me")));
        // Granted after loading but before the first step, so the component has to look the
        // permission up when it runs and not when it is created.
        granted.Permissions.Granted.Add("check.me");
        granted.Step(3);
        Assert.Empty(granted.Permissions.Requests);
    }
}
