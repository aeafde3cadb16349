namespace DiceTable.Engine;

/// <summary>
/// The desktop's permissions: a grant is kept in the settings store; a request is queued for the game to show as an
/// in-window prompt, answered with <see cref="Answer"/>.
/// </summary>
public sealed class StoredPermissionService : IPermissionService
{
    private readonly ISettingsStore store;
    private readonly string keyPrefix;
    private readonly List<string> pending = [];

    public StoredPermissionService(ISettingsStore store, string keyPrefix)
    {
        this.store = store;
        this.keyPrefix = keyPrefix;
    }

    /// <summary>Permissions asked for and not yet answered, oldest first.</summary>
    public IReadOnlyList<string> Pending => pending;

    public bool HasPermission(string name) => store.GetInt(keyPrefix + name) == 1;

    public void RequestPermission(string name)
    {
        if (!HasPermission(name) && !pending.Contains(name))
            pending.Add(name);
    }

    public void Answer(string name, bool granted)
    {
        pending.Remove(name);
        if (!granted)
            return;
        store.SetInt(keyPrefix + name, 1);
        store.Save();
    }
}
