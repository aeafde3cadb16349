namespace DiceTable.Engine;

/// <summary>
/// A clickable rectangle. A click is a press and a release over the same button; hotkeys press the first button in
/// view (in hierarchy order) that lists the key.
/// </summary>
public sealed class UiButton : Component
{
    public GameEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Whether Tab can bring the keyboard focus here; off for veils and other catch-all areas.</summary>
    public bool Focusable { get; set; } = true;

    public List<Key> Hotkeys { get; } = [];

    /// <summary>When two buttons in view share a hotkey, the higher priority takes it.</summary>
    public int HotkeyPriority { get; set; }

    public bool Hovered { get; internal set; }

    public bool Pressed { get; internal set; }

    public bool Focused { get; internal set; }

    /// <summary>Presses the button as a click would.</summary>
    public void Click()
    {
        if (Interactable && !IsRemoved && GameObject.ActiveInHierarchy)
            OnClick.Invoke();
    }
}
