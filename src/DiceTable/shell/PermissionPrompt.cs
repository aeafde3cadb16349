using DiceTable.Engine;
using DiceTable.Table;

namespace DiceTable.Shell;

/// <summary>
/// Shows permission requests as a slim bar that leaves the table playable. It steps aside while the bowl is
/// closed (a throw is under way), and a request turned down with "Not now" is not asked again in the same run.
/// </summary>
public sealed class PermissionPrompt : Component
{
    public GameObject Banner = null!;

    private readonly StoredPermissionService permissions;
    private readonly HashSet<string> declined = [];
    private string? asking;

    public PermissionPrompt(StoredPermissionService permissions) => this.permissions = permissions;

    protected override void Update(in GameTime time)
    {
        asking = permissions.Pending.Count > 0 ? permissions.Pending[0] : null;
        if (asking is not null && declined.Contains(asking))
        {
            // Asked again when the table came back: the answer of this run still stands.
            permissions.Answer(asking, false);
            asking = null;
        }
        var dice = Game.Services.Find<HandShakeDice>();
        var throwing = dice is { IsRemoved: false } && !dice.IsOpen;
        // Asked for by the table, answered on the table: out of the way of menus, throws and other screens.
        var show = asking is not null && !throwing && Game.Ui.Modal is null && Game.ActiveScene?.BuildIndex == SceneIndex.Table;
        if (Banner.ActiveSelf != show)
            Banner.SetActive(show);
    }

    public void Answer(bool granted)
    {
        if (asking is null)
            return;
        if (!granted)
            declined.Add(asking);
        permissions.Answer(asking, granted);
    }
}
