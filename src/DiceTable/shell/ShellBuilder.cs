using DiceTable.Engine;
using DiceTable.Widgets;

namespace DiceTable.Shell;

/// <summary>Builds the overlays that stand over every screen.</summary>
public static class ShellBuilder
{
    public static Preferences Build(Scene kept, SceneKit kit, StoredPermissionService? permissions)
    {
        var w = kit.Width;
        var h = kit.Height;
        var root = kept.Create("Shell");
        var layout = kit.Layout;
        var prefs = kept.Game!.Services.Add(root.AddComponent(new Preferences(kit.Config.Screen)));
        var mute = kit.Button(root, "MuteButton", "SOUND", layout.MuteButton.X, layout.MuteButton.Y, 124, 48, prefs.ToggleMute, true);
        prefs.MuteLabel = mute.GameObject.Find("Label")!.RequireComponent<UiText>();

        if (permissions is not null)
        {
            var banner = SceneKit.Image(root, "PermissionBanner", kit.Pictures.PanelOf(640, 150, true), layout.Prompt.X, layout.Prompt.Y, 640, 150).GameObject;
            SceneKit.Text(banner, "Question", kit.Config.Presentation.PermissionPrompt, 0, -34, 600, 40, 24, Palette.Cream);
            var prompt = root.AddComponent(new PermissionPrompt(permissions) { Banner = banner });
            kit.Button(banner, "AllowButton", "ALLOW", -120, 30, 200, 60, () => prompt.Answer(true), false, Key.Y);
            kit.Button(banner, "DenyButton", "NOT NOW", 120, 30, 200, 60, () => prompt.Answer(false), true, Key.N);
            banner.Hide();
        }

        // Its own root, so it is drawn over everything, the kept controls included.
        var panel = kept.Create("Help");
        panel.Overlay = true;
        panel.LocalPosition = new System.Numerics.Vector3(w / 2, h / 2, 0);
        SceneKit.Image(panel, "Veil", kit.Pictures.White, 0, 0, w, h, Palette.DeepVeil);
        SceneKit.Image(panel, "HelpPanel", kit.Pictures.PanelOf(680, 620, true), 0, -40, 680, 620);
        SceneKit.Text(panel, "HelpTitle", "KEYS", 0, -300, 400, 60, 40, Palette.Heading);
        var rows = HelpOverlay.Keys.TrimEnd().Split('\n');
        SceneKit.Text(panel, "HelpKeys", string.Join('\n', rows.Select(r => r[..17].TrimEnd())), -50, -60, 520, 380, 23, Palette.Heading, TextAlign.Left);
        SceneKit.Text(panel, "HelpWhat", string.Join('\n', rows.Select(r => r[17..].Trim())), 175, -60, 310, 380, 23, Palette.Body, TextAlign.Left);
        var help = kept.Game.Services.Add(root.AddComponent(new HelpOverlay { Panel = panel }));
        kit.Button(panel, "HelpClose", "CLOSE", 0, 190, 240, 70, help.Close, false, Key.Escape);
        panel.Hide();
        return prefs;
    }
}
