using DiceTable.Engine;
using DiceTable.Scenes;

namespace DiceTable.Shell;

/// <summary>
/// Sound and focus preferences, kept across restarts: mute (M or the on-screen control) and, as an option, pause
/// the timers and mute while the window is not focused.
/// </summary>
public sealed class Preferences : Component
{
    private readonly ScreenConfig config;

    public Preferences(ScreenConfig config) => this.config = config;

    public bool Muted { get; private set; }

    public bool PauseWhenAway { get; private set; }

    public bool Away { get; private set; }

    public UiText? MuteLabel { get; set; }

    protected override void OnLoad()
    {
        Muted = Game.Settings.GetInt(config.MuteKey) == 1;
        PauseWhenAway = Game.Settings.GetInt(config.PauseUnfocusedKey) == 1;
        Apply();
    }

    protected override void Update(in GameTime time)
    {
        // Applied every frame: the window's focus is polled, not signalled.
        if (Game.Input.WasPressed(Key.M))
            ToggleMute();
        else
            Apply();
    }

    public void ToggleMute()
    {
        Muted = Keep(config.MuteKey, !Muted);
        Apply();
    }

    public void TogglePauseWhenAway()
    {
        PauseWhenAway = Keep(config.PauseUnfocusedKey, !PauseWhenAway);
        Apply();
    }

    /// <summary>Writes a switched preference through at once, so it survives a kill.</summary>
    private bool Keep(string key, bool value)
    {
        Game.Settings.SetInt(key, value ? 1 : 0);
        Game.Settings.Save();
        return value;
    }

    private void Apply()
    {
        Away = PauseWhenAway && !Game.Window.Focused;
        Game.Paused = Away;
        Game.Audio.Muted = Muted || Away;
        if (MuteLabel is not null)
            MuteLabel.Text = Muted ? "MUTED" : "SOUND";
    }
}

/// <summary>The keys of the game, shown over every screen with F1 or ?.</summary>
public sealed class HelpOverlay : Component
{
    public GameObject Panel = null!;

    public void Toggle()
    {
        if (Panel.ActiveSelf)
            Close();
        else
            Open();
    }

    public void Open()
    {
        Panel.Show();
        Game.Ui.PushModal(Panel);
    }

    public void Close()
    {
        Panel.Hide();
        Game.Ui.CloseModal(Panel);
    }

    protected override void Update(in GameTime time)
    {
        if (Game.Input.WasPressed(Key.F1) || Game.Input.WasPressed(Key.Slash))
            Toggle();
    }

    public const string Keys = """
        Space or Enter   shake / open
        Tab, Shift+Tab   move the focus
        Enter or Space   press the focused control
        Esc              menu; back; close
        M                sound on / off
        F11, Alt+Enter   fullscreen
        F1 or ?          this help
        """;
}

/// <summary>Shows permission requests as a banner that leaves the table playable.</summary>
public sealed class PermissionPrompt : Component
{
    public GameObject Banner = null!;

    private readonly StoredPermissionService permissions;
    private string? asking;

    public PermissionPrompt(StoredPermissionService permissions) => this.permissions = permissions;

    protected override void Update(in GameTime time)
    {
        asking = permissions.Pending.Count > 0 ? permissions.Pending[0] : null;
        // Asked for by the table, answered on the table: out of the way of menus and other screens.
        var show = asking is not null && Game.Ui.Modal is null && Game.ActiveScene?.BuildIndex == Scenes.TableScene.Index;
        if (Banner.ActiveSelf != show)
            Banner.SetActive(show);
    }

    public void Answer(bool granted)
    {
        if (asking is not null)
            permissions.Answer(asking, granted);
    }
}

/// <summary>Builds the overlays that stand over every screen.</summary>
public static class ShellBuilder
{
    public static Preferences Build(Scene kept, SceneKit kit, StoredPermissionService? permissions)
    {
        var w = kit.Width;
        var h = kit.Height;
        var root = kept.Create("Shell");
        var prefs = root.AddComponent(new Preferences(kit.Config.Screen));
        var mute = kit.Button(root, "MuteButton", "SOUND", w - 80, 124, 124, 48, prefs.ToggleMute, true);
        prefs.MuteLabel = mute.GameObject.Find("Label")!.RequireComponent<UiText>();

        if (permissions is not null)
        {
            var banner = SceneKit.Image(root, "PermissionBanner", kit.Pictures.PanelOf(640, 150, true), w / 2, 210, 640, 150).GameObject;
            SceneKit.Text(banner, "Question", kit.Config.Presentation.PermissionPrompt, 0, -34, 600, 40, 24, Color32.Hex(0xF3E6C4));
            var prompt = root.AddComponent(new PermissionPrompt(permissions) { Banner = banner });
            kit.Button(banner, "AllowButton", "ALLOW", -120, 30, 200, 60, () => prompt.Answer(true), false, Key.Y);
            kit.Button(banner, "DenyButton", "NOT NOW", 120, 30, 200, 60, () => prompt.Answer(false), true, Key.N);
            banner.Hide();
        }

        // Its own root, so it is drawn over everything, the kept controls included.
        var panel = kept.Create("Help");
        panel.Overlay = true;
        panel.LocalPosition = new System.Numerics.Vector3(w / 2, h / 2, 0);
        SceneKit.Image(panel, "Veil", kit.Pictures.White, 0, 0, w, h, new Color32(0, 0, 0, 170));
        SceneKit.Image(panel, "HelpPanel", kit.Pictures.PanelOf(680, 620, true), 0, -40, 680, 620);
        SceneKit.Text(panel, "HelpTitle", "KEYS", 0, -300, 400, 60, 40, Color32.Hex(0xF8E7B0));
        var rows = HelpOverlay.Keys.TrimEnd().Split('\n');
        SceneKit.Text(panel, "HelpKeys", string.Join('\n', rows.Select(r => r[..17].TrimEnd())), -50, -60, 520, 380, 23, Color32.Hex(0xF8E7B0), TextAlign.Left);
        SceneKit.Text(panel, "HelpWhat", string.Join('\n', rows.Select(r => r[17..].Trim())), 175, -60, 310, 380, 23, Color32.Hex(0xE3EFE6), TextAlign.Left);
        var help = root.AddComponent(new HelpOverlay { Panel = panel });
        kit.Button(panel, "HelpClose", "CLOSE", 0, 190, 240, 70, help.Close, false, Key.Escape);
        panel.Hide();
        return prefs;
    }
}
