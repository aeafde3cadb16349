/*
 * Turns a list of items into a column of buttons on a panel, hidden until Open is called. The
 * constructor builds the veil, the panel and one button per item, and keeps the label of each
 * button at the same index as its item. Open refreshes those labels, shows the root and then
 * registers it as the modal; a click on an item runs its action and refreshes again.
 */
using System.Numerics;
using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Scenes;

/// <summary>A modal menu built from a list of items, over a veil: a click beside the menu closes it.</summary>
public sealed class MenuPart
{
    private readonly GameObject root;
    private readonly IReadOnlyList<MenuItem> items;
    private readonly UiText[] labels;

    public MenuPart(Scene scene, SceneKit kit, IReadOnlyList<MenuItem> items)
    {
        this.items = items;
        root = scene.Create("Menu");
        root.Overlay = true;
        var veil = SceneKit.Image(root, "Veil", kit.Pictures.White, 0, 0, 1, 1, Palette.Veil);
        veil.GameObject.AddComponent(new UiButton { Focusable = false }).OnClick.AddListener(Close);
        kit.Layouts.Place(root, l => l.Menu, l => l.MenuScale);
        // The veil covers the whole window whatever the menu's own place and scale.
        kit.Layouts.Bind(veil.GameObject, l =>
        {
            // The veil is a child of the scaled root, so place and size are divided by that scale
            // to cancel it: at 0.5 the size doubles.
            veil.GameObject.LocalPosition = new Vector3((l.Centre - l.Menu) / l.MenuScale, 0);
            veil.GameObject.Size = l.Design / l.MenuScale;
        });
        SceneKit.Image(root, "MenuPanel", kit.Pictures.PanelOf(540, 930, true), 0, 0, 540, 930);
        SceneKit.Text(root, "MenuTitle", "MENU", 0, -414, 400, 60, 42, Palette.Heading);
        labels = new UiText[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Rows step by 74 from -330, so eleven items end at 410, inside the panel's half
            // height of 465; a twelfth at 484 would fall outside.
            var button = kit.Button(root, $"Menu{i}", item.Text, 0, -330 + (i * 74), 440, 64, null, item.Dark);
            if (item.Hotkey is { } key)
                button.Hotkeys.Add(key);
            button.OnClick.AddListener(() =>
            {
                // Act runs first, so Refresh reads the state it has just changed.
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
