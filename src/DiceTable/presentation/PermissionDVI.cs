using DiceTable.Engine;

namespace DiceTable.Presentation;

/// <summary>Asks for one runtime permission when the screen starts, unless it is granted already.</summary>
public sealed class PermissionDVI : Component
{
    private readonly string toCheck;
    private readonly string toRequest;

    public PermissionDVI(string toCheck, string toRequest)
    {
        this.toCheck = toCheck;
        this.toRequest = toRequest;
    }

    protected override void Start()
    {
        if (!Game.Permissions.HasPermission(toCheck))
            Game.Permissions.RequestPermission(toRequest);
    }
}
