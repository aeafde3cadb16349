namespace DiceTable.Engine;

/// <summary>Runtime permissions: has the user granted one, and ask for it (the answer comes later, if ever).</summary>
public interface IPermissionService
{
    bool HasPermission(string name);

    void RequestPermission(string name);
}
