using DiceTable.Engine;

namespace DiceTable.Shell;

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
        var show = asking is not null && Game.Ui.Modal is null && Game.ActiveScene?.BuildIndex == SceneIndex.Table;
        if (Banner.ActiveSelf != show)
            Banner.SetActive(show);
    }

    public void Answer(bool granted)
    {
        if (asking is not null)
            permissions.Answer(asking, granted);
    }
}
