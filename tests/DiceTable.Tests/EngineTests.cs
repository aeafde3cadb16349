/*
 * Checks the engine's timing rules by stepping a test game a counted number of frames and
 * comparing what happened, and when, with exact frame numbers. Empty supplies a bare scene to
 * fill, Probe logs the lifecycle calls it receives, and Record logs the frames in which a routine
 * runs. Tests set input, add objects or ask for a scene first, then step and read the outcome.
 * Frames count from 1 and go on counting across scene loads. The PNG test needs no game at all.
 */
using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Tests;

public class EngineTests
{
    /// <summary>
    /// Writes its load, start and update calls with their frame number, so one list comparison
    /// checks both the order of calls and the frame they fell in.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Lets a test act in the middle of a frame. The bool result is discarded, so what a hook
        /// returns changes nothing.
        /// </summary>
        public Func<Probe, GameTime, bool>? OnUpdate { get; set; }

        protected override void OnLoad() => Calls.Add($"load@{Game.Time.Frame}");

        protected override void Start() => Calls.Add($"start@{Game.Time.Frame}");

        protected override void Update(in GameTime time)
        {
            // Logged before the hook runs, so a probe that removes itself still shows the update
            // in which it did so.
            Calls.Add($"update@{time.Frame}");
            OnUpdate?.Invoke(this, time);
        }

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    /// <summary>
    /// The first LoadScene runs the builder at once, so the scene is set by the time it is
    /// returned. With a scene already active, a load waits for the next step instead.
    /// </summary>
    private static (TestHost Host, Scene Scene) Empty()
    {
        var host = new TestHost();
        Scene? scene = null;
        host.Game.Register(0, "empty", (s, _) => scene = s);
        host.Game.LoadScene(0);
        return (host, scene!);
    }

    [Fact]
    public void Load_runs_before_start_before_the_first_frame_step_and_late_components_wait_a_frame()
    {
        var (host, scene) = Empty();
        var a = scene.Create("a").AddComponent(new Probe());
        var b = scene.Create("b").AddComponent(new Probe());
        Probe? late = null;
        a.OnUpdate = (p, t) =>
        {
            // Added in the middle of frame 1, the new probe must miss that frame entirely and get
            // load, start and update together in frame 2.
            if (t.Frame == 1)
                late = p.GameObject.AddComponent(new Probe());
            return true;
        };
        host.Step(2);
        Assert.Equal(["load@1", "start@1", "update@1", "update@2"], a.Calls);
        Assert.Equal(["load@1", "start@1", "update@1", "update@2"], b.Calls);
        Assert.Equal(["load@2", "start@2", "update@2"], late!.Calls);
    }

    [Fact]
    public void A_step_that_ends_by_building_a_scene_says_so_until_the_next_step()
    {
        var (host, _) = Empty();
        Probe? built = null;
        host.Game.Register(1, "next", (s, _) => built = s.Create("x").AddComponent(new Probe()));
        host.Step(1);
        Assert.False(host.Game.SceneJustBuilt);
        // Only requested here: step 2 ends by building the scene, so its probe exists by then but
        // has no calls until frame 3.
        host.Game.LoadScene(1);
        host.Step(1);
        Assert.True(host.Game.SceneJustBuilt);
        Assert.Empty(built!.Calls);
        host.Step(1);
        Assert.False(host.Game.SceneJustBuilt);
        Assert.Equal(["load@3", "start@3", "update@3"], built.Calls);
    }

    [Fact]
    public void A_component_removed_in_its_own_step_gets_no_more_steps_and_others_go_on()
    {
        var (host, scene) = Empty();
        var obj = scene.Create("o");
        // The probe that removes itself comes first, so a loop that lost its place on removal
        // would skip the other one and spoil its count of three.
        var self = obj.AddComponent(new Probe { OnUpdate = (p, _) => { p.Remove(); return true; } });
        var other = obj.AddComponent(new Probe());
        host.Step(3);
        Assert.Equal(["load@1", "start@1", "update@1", "destroy"], self.Calls);
        Assert.Equal(3, other.Calls.Count(c => c.StartsWith("update", StringComparison.Ordinal)));
        Assert.DoesNotContain(self, obj.Components);
    }

    /// <summary>
    /// The first entry is the frame in which the routine began; a second appears only if the wait
    /// ended.
    /// </summary>
    private static IEnumerator<Wait> Record(List<long> at, Game game, Wait wait)
    {
        at.Add(game.Time.Frame);
        yield return wait;
        at.Add(game.Time.Frame);
    }

    /// <summary>
    /// An expected frame of -1 means no resumption within the 20 steps. The starting frame adds
    /// nothing to a wait: begun in frame 1, 0.5 s gathers 0.1 s in each of frames 2 to 6.
    /// </summary>
    [Theory]
    [InlineData(WaitKind.NextFrame, 0f, 1f, 2L)]
    [InlineData(WaitKind.GameSeconds, 0.5f, 1f, 6L)]   // 0.1 s frames: 0.5 s have passed at frame 6
    [InlineData(WaitKind.GameSeconds, 0f, 1f, 2L)]     // zero waits one frame
    [InlineData(WaitKind.RealSeconds, 0.5f, 0f, 6L)]   // real time ignores a time scale of 0
    [InlineData(WaitKind.GameSeconds, 0.5f, 0f, -1L)]  // game time stands still at scale 0
    [InlineData(WaitKind.EndOfFrame, 0f, 1f, 1L)]      // the same frame, after the tweens
    public void Routine_waits_resume_on_the_documented_frame(WaitKind kind, float seconds, float scale, long expected)
    {
        var (host, scene) = Empty();
        var owner = scene.Create("o").AddComponent(new Probe());
        host.Game.TimeScale = scale;
        var at = new List<long>();
        owner.OnUpdate = (p, t) =>
        {
            if (t.Frame == 1)
                p.StartRoutine(Record(at, p.Game, new Wait(kind, seconds)));
            return true;
        };
        host.Step(20, 0.1f);
        Assert.Equal(1L, at[0]);
        if (expected < 0)
            Assert.Single(at);
        else
            Assert.Equal(expected, at[1]);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_switched_off()
    {
        var (host, scene) = Empty();
        var owner = scene.Create("o").AddComponent(new Probe());
        var at = new List<long>();
        host.Step();
        owner.StartRoutine(Record(at, host.Game, Wait.ForSeconds(0.2f)));
        // The 30 steps that follow outlast the 0.2 s wait, so a routine still alive would add a
        // second entry. The zero count shows it was dropped, not paused.
        owner.GameObject.Hide();
        host.Step(30);
        Assert.Single(at);
        Assert.Equal(0, host.Game.Routines.Count);
    }

    [Fact]
    public void A_tween_lasts_its_duration_and_calls_back_once_in_a_later_frame()
    {
        var (host, scene) = Empty();
        var obj = scene.Create("o");
        host.Step();
        var calls = new List<long>();
        // At 60 frames a second 0.3 s is 18 frames. Made after frame 1, the tween first moves in
        // frame 2, is still under way after 17 steps, and completes in frame 19.
        host.Game.Tweens.Move(obj, new Vector3(100, 0, 0), 0.3f).OnComplete(() => calls.Add(host.Game.Time.Frame));
        host.Step(17);
        Assert.Empty(calls);
        Assert.InRange(obj.WorldPosition.X, 1, 99.99f);
        host.Step(1);
        Assert.Equal([19L], calls);
        Assert.Equal(new Vector3(100, 0, 0), obj.WorldPosition);
        host.Step(10);
        Assert.Single(calls);
    }

    [Fact]
    public void Even_a_tiny_tween_calls_back_in_the_next_frame_not_the_one_that_started_it()
    {
        var (host, scene) = Empty();
        var obj = scene.Create("o");
        host.Step();
        var done = false;
        // A tween that finished inside Path would be over before OnComplete could be chained to
        // it.
        host.Game.Tweens.Path(obj, [new Vector3(5, 5, 0)], 0.0001f).OnComplete(() => done = true);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(5, 5, 0), obj.WorldPosition);
    }

    [Fact]
    public void A_path_tween_runs_straight_segments_and_ends_on_the_last_waypoint()
    {
        var (host, scene) = Empty();
        var parent = scene.Create("p");
        parent.LocalPosition = new Vector3(10, 10, 0);
        var obj = new GameObject("child", parent);
        host.Step();
        // Waypoints are world positions: with the parent at (10, 10), the final (110, 110) reads
        // back as (100, 100) locally. Linear easing keeps distance proportional to time, which the
        // check on the way relies on.
        host.Game.Tweens.Path(obj, [new Vector3(110, 10, 0), new Vector3(110, 110, 0)], 1f).SetEase(Ease.Linear);
        host.Step(21, 1f / 60);
        // After 0.35 s, 70 of the 200 units: still on the first segment.
        Assert.Equal(10, obj.WorldPosition.Y, 0.01f);
        Assert.Equal(80, obj.WorldPosition.X, 0.5f);
        host.Step(40);
        Assert.Equal(new Vector3(110, 110, 0), obj.WorldPosition);
        Assert.Equal(new Vector3(100, 100, 0), obj.LocalPosition);
    }

    [Fact]
    public void A_tween_stops_with_its_target()
    {
        var (host, scene) = Empty();
        var obj = scene.Create("o");
        host.Step();
        var done = false;
        host.Game.Tweens.Scale(obj, Vector3.Zero, 0.2f).OnComplete(() => done = true);
        host.Step(2);
        // About ten frames of the tween remain here, so the 30 steps below would reach its end if
        // it were still running.
        obj.Destroy();
        host.Step(30);
        Assert.False(done);
        Assert.Equal(0, host.Game.Tweens.Count);
    }

    [Fact]
    public void Loading_a_scene_destroys_its_objects_but_keeps_the_kept_ones()
    {
        var host = new TestHost();
        Probe? kept = null, dropped = null;
        host.Game.Register(0, "first", (s, g) =>
        {
            kept = s.Create("kept").AddComponent(new Probe());
            g.KeepAcrossLoads(kept.GameObject);
            dropped = s.Create("dropped").AddComponent(new Probe());
        });
        host.Game.Register(1, "second", (s, _) => s.Create("new"));
        host.Game.LoadScene(0);
        host.Step();
        host.Game.LoadScene(1);
        Assert.NotNull(host.Game.Find("dropped"));
        host.Step();
        Assert.Null(host.Game.Find("dropped"));
        Assert.Contains("destroy", dropped!.Calls);
        Assert.NotNull(host.Game.Find("kept"));
        Assert.NotNull(host.Game.Find("new"));
        // One update per step: the kept probe has its second update in the same step that swaps
        // the scenes, and the swap neither repeats nor drops one.
        Assert.Equal(2, kept!.Calls.Count(c => c.StartsWith("update", StringComparison.Ordinal)));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Game.LoadScene(9));
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_over_the_same_button_and_hotkeys_press_the_first_in_view()
    {
        var (host, scene) = Empty();
        var clicks = new List<string>();
        UiButton Make(string name, float x)
        {
            var o = scene.Create(name);
            o.LocalPosition = new Vector3(x, 100, 0);
            o.Size = new Vector2(80, 40);
            var b = o.AddComponent(new UiButton());
            // Both buttons share the key, so the test can tell which one answers: the first made,
            // or the other once that one is hidden.
            b.Hotkeys.Add(Key.Space);
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }
        var left = Make("left", 100);
        Make("right", 300);
        void Pointer(float x, bool press, bool release, bool down)
        {
            host.Game.Input.Pointer = new Vector2(x, 100);
            host.Game.Input.PointerPressed = press;
            host.Game.Input.PointerReleased = release;
            host.Game.Input.PointerDown = down;
            host.Step();
        }
        Pointer(300, true, false, true);
        Pointer(300, false, true, false);
        Pointer(100, true, false, true);
        Pointer(300, false, true, false); // released elsewhere: no click
        host.Game.Input.Press(Key.Space);
        host.Step();
        left.GameObject.Hide();
        host.Step();
        host.Game.Input.Press(Key.Space);
        host.Step();
        // In order: the pointer click on the right button, Space with both in view, Space with the
        // left one hidden.
        Assert.Equal(["right", "left", "right"], clicks);
    }

    [Fact]
    public void Png_round_trips_and_rejects_what_is_not_a_png()
    {
        var canvas = new PixelCanvas(7, 5);
        canvas.FillCircle(3, 2, 2, new Color32(200, 10, 30, 180));
        var file = Png.Encode(7, 5, canvas.Pixels);
        Assert.True(Png.TryDecode(file, out var w, out var h, out var rgba));
        Assert.Equal((7, 5), (w, h));
        Assert.Equal(canvas.Pixels, rgba);
        Assert.False(Png.TryDecode("not a picture"u8, out _, out _, out _));
        // Forty bytes hold the 8-byte signature and the 25-byte header chunk but break off inside
        // the next chunk, so decoding fails after a good start, and must return false, not throw.
        Assert.False(Png.TryDecode(file.AsSpan(0, 40), out _, out _, out _));
    }
}
