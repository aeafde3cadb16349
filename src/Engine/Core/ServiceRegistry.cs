namespace DiceTable.Engine;

/// <summary>The game's long-lived services, looked up by their type: no lookups by object name.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    /// <summary>Registers a service under its type; a second one of the same type replaces the first.</summary>
    public T Add<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        return service;
    }

    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>() where T : class
        => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");
}
