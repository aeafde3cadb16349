using System.Numerics;

namespace DiceTable.Engine;

/// <summary>
/// The engine host. <see cref="Step"/> is the whole frame, always in this order:
/// 1. the clock advances; 2. the window's own keys are taken (F11, Alt+Enter), then the input snapshot is routed to
/// buttons; 3. pending load steps, then pending start steps;
/// 4. per-frame steps; 5. routines; 6. tweens; 7. end-of-frame waits; 8. queued destroys and removals;
/// 9. a requested scene load. The backend only calls <see cref="Step"/> and then draws.
/// </summary>
public sealed class Game
{
    private readonly Dictionary<int, (string Name, SceneBuilder Build)> builds = [];
    private readonly List<Component> frameComponents = [];
    private readonly List<GameObject> pendingDestroy = [];
    private readonly List<Component> removedComponents = [];
    private int? pendingLoad;

    public Game(GameServices? services = null)
    {
        services ??= new GameServices();
        Log = services.Log;
        Random = services.Random;
        AmbientRandom = services.AmbientRandom;
        Clock = services.Clock;
        Settings = services.Settings;
        Web = services.Web;
        Permissions = services.Permissions;
        Audio = services.Audio;
        ImageDecoder = services.ImageDecoder;
        Window = services.Window;
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Ui = new UiRouter(this);
        Kept = new Scene("kept across loads") { Game = this };
    }

    public GameTime Time { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>While paused, game time stands still whatever the time scale; real time runs on.</summary>
    public bool Paused { get; set; }

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The design space the scenes are laid out in; the backend fits it to the window, letterboxed.</summary>
    public Vector2 DesignSize { get; set; } = new(720, 1280);

    public bool QuitRequested { get; private set; }

    public GameLog Log { get; }

    /// <summary>The shared random generator: everything that decides a throw draws from it.</summary>
    public GameRandom Random { get; }

    /// <summary>Draws whose number depends on the frame rate, kept apart so a seed replays the same throws.</summary>
    public GameRandom AmbientRandom { get; }

    public TimeProvider Clock { get; }

    public ISettingsStore Settings { get; }

    public IWebClient Web { get; }

    public IPermissionService Permissions { get; }

    public IAudioOutput Audio { get; }

    public IImageDecoder ImageDecoder { get; }

    public IGameWindow Window { get; }

    public InputSnapshot Input { get; } = new();

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    public UiRouter Ui { get; }

    public ServiceRegistry Services { get; } = new();

    public Scene? ActiveScene { get; private set; }

    /// <summary>
    /// True after a step that ended by building a scene: its parts have not loaded or started yet, so a frame drawn
    /// now would show the scene as built rather than as it begins.
    /// </summary>
    public bool SceneJustBuilt { get; private set; }

    /// <summary>Objects that survive scene loads; drawn over the active scene.</summary>
    public Scene Kept { get; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, SceneBuilder build) => builds[buildIndex] = (name, build);

    public bool HasScene(int buildIndex) => builds.ContainsKey(buildIndex);

    /// <summary>Asks for a scene; it is loaded after the current frame (at once when no frame has run yet).</summary>
    public void LoadScene(int buildIndex)
    {
        if (!builds.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        pendingLoad = buildIndex;
        if (Time.Frame == 0)
            ApplyPendingLoad();
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Moves a root object into the kept set, so it survives every later scene load.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
            root = root.Parent;
        if (root.RootScene != Kept)
            Kept.Add(root);
    }

    public void Step(TimeSpan frameTime) => Step((float)frameTime.TotalSeconds);

    public void Step(float realDelta)
    {
        Time = Time.Advance(realDelta, Paused ? 0f : TimeScale);
        GatherComponents();

        if (Input.WasPressed(Key.F11) || (Input.Alt && Input.WasPressed(Key.Enter)))
            Window.ToggleFullscreen();
        Ui.Route(Input);

        var count = frameComponents.Count;
        for (var i = 0; i < count; i++)
        {
            var c = frameComponents[i];
            if (!c.IsLoaded && !c.IsRemoved)
            {
                c.IsLoaded = true;
                Guard(c, static c => c.OnLoad(), "load");
            }
        }
        for (var i = 0; i < count; i++)
        {
            var c = frameComponents[i];
            if (c.IsLoaded && !c.IsStarted && c.Enabled && !c.IsRemoved && c.GameObject.ActiveInHierarchy)
            {
                c.IsStarted = true;
                Guard(c, static c => c.Start(), "start");
            }
        }
        var time = Time;
        StepComponents(count, time, late: false);

        Routines.StepFrame(time);
        Tweens.StepFrame(time);
        Routines.StepEndOfFrame(time);
        StepComponents(count, time, late: true);
        ApplyQueued();
        ApplyPendingLoad();
        Input.ClearFrameEvents();
    }

    private void Guard(Component c, Action<Component> step, string what)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            LogFailure(c, what, e);
        }
    }

    private void StepComponents(int count, in GameTime time, bool late)
    {
        for (var i = 0; i < count; i++)
        {
            var c = frameComponents[i];
            if (c.IsStarted && c.Enabled && !c.IsRemoved && c.GameObject.ActiveInHierarchy)
            {
                try
                {
                    if (late)
                        c.LateUpdate(time);
                    else
                        c.Update(time);
                }
                catch (Exception e)
                {
                    LogFailure(c, late ? "late step" : "frame step", e);
                }
            }
        }
    }

    private void LogFailure(Component c, string what, Exception e)
        => Log.Error($"{what} of {c.GetType().Name} on {c.GameObject.Name} failed: {e.GetType().Name}: {e.Message}");

    private void GatherComponents()
    {
        frameComponents.Clear();
        // Index loops: the roots are handed out as a read-only list, whose enumerator would allocate every frame.
        if (ActiveScene is { } scene)
        {
            for (var i = 0; i < scene.Roots.Count; i++)
                scene.Roots[i].GatherActive(frameComponents);
        }
        for (var i = 0; i < Kept.Roots.Count; i++)
            Kept.Roots[i].GatherActive(frameComponents);
    }

    /// <summary>
    /// Every root to draw, in draw order: the active scene, then the kept objects above it; then, above all of them,
    /// the overlay roots in the same order.
    /// </summary>
    public void ForEachRoot(Action<GameObject> visit)
    {
        VisitRoots(visit, overlays: false);
        VisitRoots(visit, overlays: true);
    }

    private void VisitRoots(Action<GameObject> visit, bool overlays)
    {
        if (ActiveScene is { } scene)
        {
            for (var i = 0; i < scene.Roots.Count; i++)
            {
                if (scene.Roots[i].Overlay == overlays)
                    visit(scene.Roots[i]);
            }
        }
        for (var i = 0; i < Kept.Roots.Count; i++)
        {
            if (Kept.Roots[i].Overlay == overlays)
                visit(Kept.Roots[i]);
        }
    }

    internal void QueueDestroy(GameObject obj)
    {
        if (!pendingDestroy.Contains(obj))
            pendingDestroy.Add(obj);
        Routines.StopOwnedBy(obj);
        Tweens.KillTargetsWithin(obj);
    }

    internal void OnObjectDeactivated(GameObject obj)
    {
        Routines.StopOwnedBy(obj);
        Tweens.KillTargetsWithin(obj);
    }

    internal void OnComponentRemoved(Component c)
    {
        Routines.StopOwnedBy(c);
        removedComponents.Add(c);
    }

    private void ApplyQueued()
    {
        if (pendingDestroy.Count > 0)
        {
            var list = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var obj in list)
                obj.DestroyNow();
        }
        if (removedComponents.Count > 0)
        {
            var list = removedComponents.ToArray();
            removedComponents.Clear();
            foreach (var c in list)
            {
                Guard(c, static c => c.RunDestroy(), "destroy");
                c.GameObject.DetachRemovedComponents();
            }
        }
    }

    private void ApplyPendingLoad()
    {
        SceneJustBuilt = false;
        if (pendingLoad is not { } index)
            return;
        pendingLoad = null;
        SceneJustBuilt = true;
        if (ActiveScene is { } old)
        {
            foreach (var root in old.Roots.ToArray())
                root.DestroyNow();
        }
        var (name, build) = builds[index];
        var scene = new Scene(name) { BuildIndex = index, Game = this };
        ActiveScene = scene;
        Ui.Reset();
        build(scene, this);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Finds an object by name in the active scene, then in the kept set.</summary>
    public GameObject? Find(string name) => ActiveScene?.Find(name) ?? Kept.Find(name);

    /// <summary>Design-space rectangle of an object: centre at its world position, size times world scale.</summary>
    public static (Vector2 Min, Vector2 Max) RectOf(GameObject obj)
    {
        var p = obj.WorldPosition;
        var s = obj.WorldScale;
        var half = new Vector2(obj.Size.X * MathF.Abs(s.X), obj.Size.Y * MathF.Abs(s.Y)) / 2;
        var c = new Vector2(p.X, p.Y);
        return (c - half, c + half);
    }
}
