/*
 * Builds the overlays kept over the screens: the mute button, the permission bar, the toast and
 * the help panel. Build creates their objects once, puts the components that drive them on the
 * "Shell" root, and returns the preferences. Positions and sizes that depend on the window's shape
 * are handed to the layout service as callbacks. Preferences, Toast and HelpOverlay are also
 * registered as services, which is how SettingsNotice finds the toast.
 */
using DiceTable.Engine;
using DiceTable.Layout;
using DiceTable.Widgets;

namespace DiceTable.Shell;

/// <summary>Builds the overlays that stand over every screen.</summary>
public static class ShellBuilder
{
    /// <summary>
    /// The scene must already belong to a game, because its service registry is used here. A null
    /// permission service leaves out the bar and its component altogether.
    /// </summary>
    public static Preferences Build(Scene kept, SceneKit kit, StoredPermissionService? permissions)
    {
        var layouts = kit.Layouts;
        var root = kept.Create("Shell");
        root.AddComponent(new LayoutWatcher(layouts));
        var prefs = kept.Game!.Services.Add(root.AddComponent(new Preferences(kit.Config.Screen)));
        var mute = kit.Button(root, "MuteButton", "SOUND", 0, 0, 124, 48, prefs.ToggleMute, true);
        layouts.Place(mute.GameObject, l => l.MuteButton);
        // The label is looked up by the name that SceneKit.Button gives it, so the two must change
        // together. Preferences then rewrites it as MUTED or SOUND.
        prefs.MuteLabel = mute.GameObject.Find("Label")!.RequireComponent<UiText>();

        if (permissions is not null)
            BuildPrompt(root, kit, permissions);

        // The height of 38 fits one line: 14 of padding plus 24, the same sum Toast.Show uses for
        // longer notes. The layout moves the parent, while Toast resizes and hides only this
        // backing.
        var toast = SceneKit.Image(kept.Create("Toast"), "Backing", kit.Pictures.PanelOf(420, 90, true), 0, 0, 420, 38).GameObject;
        layouts.Place(toast.Parent!, l => l.Toast);
        var toastLine = SceneKit.Text(toast, "Line", "", 0, 0, 400, 24, 20, Palette.Heading);
        kept.Game.Services.Add(root.AddComponent(new Toast { Root = toast, Line = toastLine }));
        root.AddComponent(new SettingsNotice());
        // Shake and open have the lid's own sounds; catch-all areas make none.
        root.AddComponent(new ButtonClickSound
        {
            Clip = kit.Click,
            Volume = 0.6f,
            Quiet = static b => !b.Focusable || b.GameObject.Name is "ShakeButton" or "OpenButton",
        });

        // Its own root, so it is drawn over everything, the kept controls included.
        var panel = kept.Create("Help");
        panel.Overlay = true;
        layouts.Place(panel, l => l.Centre);
        var veil = SceneKit.Image(panel, "Veil", kit.Pictures.White, 0, 0, 1, 1, Palette.DeepVeil);
        // The veil is built 1 by 1 and gets its real size here, so it covers the whole design area
        // of the chosen layout.
        layouts.Bind(veil.GameObject, l => veil.GameObject.Size = l.Design);
        SceneKit.Image(panel, "HelpPanel", kit.Pictures.PanelOf(680, 620, true), 0, -40, 680, 620);
        SceneKit.Text(panel, "HelpTitle", "KEYS", 0, -300, 400, 60, 40, Palette.Heading);
        // Each row is cut at column 17: keys to the left, meaning to the right. A row shorter than
        // 17 characters would throw, and a wider key column would need both slices below changed.
        var rows = HelpOverlay.Keys.TrimEnd().Split('\n');
        SceneKit.Text(panel, "HelpKeys", string.Join('\n', rows.Select(r => r[..17].TrimEnd())), -50, -60, 520, 380, 23, Palette.Heading, TextAlign.Left);
        SceneKit.Text(panel, "HelpWhat", string.Join('\n', rows.Select(r => r[17..].Trim())), 175, -60, 310, 380, 23, Palette.Body, TextAlign.Left);
        // The component sits on the shell root, so hiding the panel leaves its own object active
        // to watch for F1.
        var help = kept.Game.Services.Add(root.AddComponent(new HelpOverlay { Panel = panel }));
        kit.Button(panel, "HelpClose", "CLOSE", 0, 190, 240, 70, help.Close, false, Key.Escape);
        panel.Hide();
        return prefs;
    }

    /// <summary>The history question as a slim bar: the question on the left, the two answers on the right.</summary>
    private static void BuildPrompt(GameObject root, SceneKit kit, StoredPermissionService permissions)
    {
        var banner = SceneKit.Image(root, "PermissionBanner", null, 0, 0, 1, 56).GameObject;
        var image = banner.RequireComponent<UiImage>();
        var question = kit.Config.Presentation.PermissionPrompt;
        var text = SceneKit.Text(banner, "Question", question, 0, 0, 1, 52, 19, Palette.Cream, TextAlign.Left);
        // Created before the buttons because their callbacks capture it. It shows and hides the
        // banner from then on.
        var prompt = root.AddComponent(new PermissionPrompt(permissions) { Banner = banner });
        var allow = kit.Button(banner, "AllowButton", "ALLOW", 0, 0, 110, 48, () => prompt.Answer(true), false, Key.Y);
        var deny = kit.Button(banner, "DenyButton", "NOT NOW", 0, 0, 130, 48, () => prompt.Answer(false), true, Key.N);
        kit.Layouts.Bind(banner, l =>
        {
            var w = l.PromptWidth;
            banner.LocalPosition = new System.Numerics.Vector3(l.Prompt, 0);
            banner.Size = new System.Numerics.Vector2(w, 56);
            image.Sprite = kit.Pictures.PanelOf(w, 56, true);
            // The 290 held back covers the left margin of 14, both buttons and their gaps. At a
            // width of 700 the text gets 410 and runs from -336 to 74, ALLOW from 81 to 191 and
            // NOT NOW from 209 to 339. Below a width of 730 the question wraps.
            var textWidth = w - 290;
            text.GameObject.Size = new System.Numerics.Vector2(textWidth, 52);
            text.GameObject.LocalPosition = new System.Numerics.Vector3((-w / 2) + 14 + (textWidth / 2), 0, 0);
            // A narrow bar takes the question on two lines.
            text.Text = textWidth < 440 ? TwoLines(question) : question;
            allow.GameObject.LocalPosition = new System.Numerics.Vector3((w / 2) - 214, 0, 0);
            deny.GameObject.LocalPosition = new System.Numerics.Vector3((w / 2) - 76, 0, 0);
        });
        banner.Hide();
    }

    /// <summary>
    /// Breaks at the last space at or before the middle, else at the first one after it. "Keep the
    /// history?" has its middle at 8, a space, and becomes "Keep the" over "history?". Text without
    /// a space comes back unchanged.
    /// </summary>
    private static string TwoLines(string text)
    {
        var middle = text.Length / 2;
        var cut = text.LastIndexOf(' ', middle);
        if (cut < 0)
            cut = text.IndexOf(' ', middle);
        return cut < 0 ? text : text[..cut] + "\n" + text[(cut + 1)..];
    }
}
