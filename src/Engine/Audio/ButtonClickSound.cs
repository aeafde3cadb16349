using System.Runtime.CompilerServices;

namespace DiceTable.Engine;

/// <summary>
/// Plays a click whenever a button is pressed, by pointer, focus or hotkey. Placed once in the kept scene, it
/// listens to every button of every scene: those built with a scene as it loads, later ones when they come into
/// view.
/// </summary>
public sealed class ButtonClickSound : Component
{
    // Weak, so the buttons of a scene that is gone are not held.
    private readonly ConditionalWeakTable<UiButton, object> heard = [];
    private readonly Action<Scene> sceneLoaded;

    public ButtonClickSound() => sceneLoaded = OnSceneLoaded;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Buttons that make their own sound (or none); null lets every button click.</summary>
    public Predicate<UiButton>? Quiet { get; set; }

    public int PlayCount { get; private set; }

    protected internal override void OnLoad()
    {
        Game.SceneLoaded += sceneLoaded;
        foreach (var root in Game.Kept.Roots)
            Listen(root);
        if (Game.ActiveScene is { } scene)
            OnSceneLoaded(scene);
    }

    protected internal override void OnDestroy()
    {
        if (GameObject.Game is { } game)
            game.SceneLoaded -= sceneLoaded;
    }

    protected internal override void Update(in GameTime time)
    {
        var buttons = Game.Ui.ButtonsInView;
        for (var i = 0; i < buttons.Count; i++)
            Listen(buttons[i]);
    }

    private void OnSceneLoaded(Scene scene)
    {
        foreach (var root in scene.Roots)
            Listen(root);
    }

    // Hidden objects too: a dialog built hidden gets its click before it is first seen.
    private void Listen(GameObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is UiButton b)
                Listen(b);
        }
        foreach (var child in obj.Children)
            Listen(child);
    }

    private void Listen(UiButton button)
    {
        if (heard.TryGetValue(button, out _))
            return;
        heard.Add(button, button);
        button.OnClick.AddListener(() => Clicked(button));
    }

    private void Clicked(UiButton button)
    {
        if (Clip is null || !Enabled || IsRemoved || Quiet?.Invoke(button) == true)
            return;
        PlayCount++;
        Game.Audio.Play(Clip, Volume);
    }
}
