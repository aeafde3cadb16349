/*
 * Reports as granted just the names in Granted, and records each request, repeats included,
 * without granting it.
 */
namespace DiceTable.Engine;

public sealed class MemoryPermissionService : IPermissionService
{
    public HashSet<string> Granted { get; } = [];

    public List<string> Requests { get; } = [];

    public bool HasPermission(string name) => Granted.Contains(name);

    public void RequestPermission(string name) => Requests.Add(name);
}
