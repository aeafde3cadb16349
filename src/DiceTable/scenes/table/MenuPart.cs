using DiceTable.Engine;
using DiceTable.Layout;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>A modal menu built from a list of items, over a veil: a click beside the menu closes it.</summary>
public sealed class MenuPart
{
    private readonly GameObject root;
    private readonly IReadOnlyList<MenuItem> items;
    private readonly UiText[] labels;

    public MenuPart(Scene scene, SceneKit kit, TableLayout layout, IReadOnlyList<MenuItem> items)
    {
        this.items = items;
        var w = layout.Width;
        var h = layout.Height;
        root = scene.Create("Menu");
        root.Overlay = true;
        var veil = SceneKit.Image(root, "Veil", kit.Pictures.White, w / 2, h / 2, w, h, Palette.Veil);
        veil.GameObject.AddComponent(new UiButton { Focusable = false }).OnClick.AddListener(Close);
        var at = layout.Menu;
        SceneKit.Image(root, "MenuPanel", kit.Pictures.PanelOf(540, 930, true), at.X, at.Y, 540, 930);
        SceneKit.Text(root, "MenuTitle", "MENU", at.X, at.Y - 414, 400, 60, 42, Palette.Heading);
        labels = new UiText[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var button = kit.Button(root, $"Menu{i}", item.Text, at.X, at.Y - 330 + (i * 74), 440, 64, null, item.Dark);
            if (item.Hotkey is { } key)
                button.Hotkeys.Add(key);
            button.OnClick.AddListener(() =>
            {
                item.Act();
                Refresh();
            });
            labels[i] = button.GameObject.Find("Label")!.RequireComponent<UiText>();
        }
        root.Hide();
    }

    public GameObject Panel => root;

    public bool IsOpen => root.ActiveSelf;

    public void Open()
    {
        Refresh();
        root.Show();
        root.Game!.Ui.PushModal(root);
    }

    public void Close() => root.Hide();

    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    /// <summary>Shows each switch's current state.</summary>
    public void Refresh()
    {
        for (var i = 0; i < items.Count; i++)
            labels[i].Text = items[i].Text;
    }
}
