using System.Numerics;

namespace DiceTable.Engine;

/// <summary>Routes the input snapshot to buttons; part of the input phase of a frame.</summary>
public sealed class UiRouter
{
    private readonly Game game;
    private readonly List<UiButton> buttons = [];
    private readonly List<UiButton> usable = [];
    private readonly List<GameObject> modals = [];
    private UiButton? pressed;

    private readonly Action<GameObject> collect;

    internal UiRouter(Game game)
    {
        this.game = game;
        // One delegate for the whole run: routing happens every frame and must not allocate.
        collect = Collect;
    }

    public UiButton? Focus { get; private set; }

    /// <summary>
    /// The top modal in view: while there is one, only buttons inside it take the pointer and the keys. Modals stack,
    /// so closing the help over the menu gives the keys back to the menu, not to the table beneath.
    /// </summary>
    public GameObject? Modal
    {
        get
        {
            for (var i = modals.Count - 1; i >= 0; i--)
            {
                if (modals[i].ActiveInHierarchy)
                    return modals[i];
            }
            return null;
        }
    }

    /// <summary>Puts a modal on top; it leaves the stack when it is closed or hidden.</summary>
    public void PushModal(GameObject modal)
    {
        modals.Remove(modal);
        modals.Add(modal);
    }

    public void CloseModal(GameObject modal) => modals.Remove(modal);

    /// <summary>Whether the pointer rests on a control that can be pressed: the backend shows a pointing hand.</summary>
    public bool PointerOverControl { get; private set; }

    /// <summary>Buttons in view, in hierarchy (draw) order, as of the last routing.</summary>
    public IReadOnlyList<UiButton> ButtonsInView => buttons;

    internal void Reset()
    {
        pressed = null;
        // Modals of the kept screens (the help) outlive a scene load; the scene's own are gone with it.
        modals.RemoveAll(static m => m.IsDestroyed || m.RootScene?.Game is null || !m.ActiveInHierarchy);
        SetFocus(null);
    }

    public void SetFocus(UiButton? button)
    {
        if (Focus is not null)
            Focus.Focused = false;
        Focus = button;
        if (button is not null)
            button.Focused = true;
    }

    internal void Route(InputSnapshot input)
    {
        buttons.Clear();
        for (var i = modals.Count - 1; i >= 0; i--)
        {
            if (modals[i].IsDestroyed || !modals[i].ActiveInHierarchy)
                modals.RemoveAt(i);
        }
        if (Modal is { } modal)
            Collect(modal);
        else
            game.ForEachRoot(collect);
        if (Focus is not null && !buttons.Contains(Focus))
            SetFocus(null);

        UiButton? hit = null;
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            b.Hovered = false;
            if (hit is null && Contains(b.GameObject, input.Pointer))
                hit = b;
        }
        if (hit is not null)
            hit.Hovered = true;
        PointerOverControl = hit is { Interactable: true, Focusable: true };

        if (input.PointerPressed)
            pressed = hit;
        if (pressed is not null)
            pressed.Pressed = input.PointerDown && hit == pressed;
        if (input.PointerReleased)
        {
            var target = pressed;
            pressed = null;
            if (target is not null)
            {
                target.Pressed = false;
                if (target == hit)
                    Invoke(target);
            }
        }

        if (input.WasPressed(Key.Tab))
            MoveFocus(input.Shift ? -1 : 1);
        // Alt+Enter belongs to the window (fullscreen); its Enter reaches no button.
        var enter = input.WasPressed(Key.Enter) && !input.Alt;
        if (Focus is not null && (enter || input.WasPressed(Key.Space)))
        {
            Invoke(Focus);
            return;
        }
        UiButton? chosen = null;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if ((chosen is null || b.HotkeyPriority > chosen.HotkeyPriority) && TakesKey(b, input, enter))
                chosen = b;
        }
        if (chosen is not null)
            Invoke(chosen);
    }

    private static bool TakesKey(UiButton b, InputSnapshot input, bool enter)
    {
        for (var i = 0; i < b.Hotkeys.Count; i++)
        {
            var key = b.Hotkeys[i];
            if (key == Key.Enter ? enter : input.WasPressed(key))
                return true;
        }
        return false;
    }

    /// <summary>Raised for every press of a button in view, by pointer, focus or hotkey, before its listeners run.</summary>
    public event Action<UiButton>? Clicked;

    private void Invoke(UiButton b)
    {
        try
        {
            if (b.Interactable)
                Clicked?.Invoke(b);
            b.Click();
        }
        catch (Exception e)
        {
            game.Log.Error($"click on {b.GameObject.Name} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Tab walks the controls in reading order: rows top to bottom, each row left to right.</summary>
    public void MoveFocus(int direction)
    {
        usable.Clear();
        foreach (var b in buttons)
        {
            if (b.Interactable && b.Focusable)
                usable.Add(b);
        }
        usable.Sort(ReadingOrder);
        if (usable.Count == 0)
        {
            SetFocus(null);
            return;
        }
        var at = Focus is null ? (direction > 0 ? -1 : 0) : usable.IndexOf(Focus);
        var next = ((at + direction) % usable.Count + usable.Count) % usable.Count;
        SetFocus(usable[next]);
    }

    private static int ReadingOrder(UiButton a, UiButton b)
    {
        var pa = a.GameObject.WorldPosition;
        var pb = b.GameObject.WorldPosition;
        // Centres within a few units of height share a row.
        var rowA = MathF.Round(pa.Y / 16f);
        var rowB = MathF.Round(pb.Y / 16f);
        return rowA != rowB ? rowA.CompareTo(rowB) : pa.X.CompareTo(pb.X);
    }

    private static bool Contains(GameObject obj, Vector2 point)
    {
        var (min, max) = Game.RectOf(obj);
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    private void Collect(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiButton b && !b.IsRemoved && b.Enabled)
                buttons.Add(b);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i]);
    }
}
