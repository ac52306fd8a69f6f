namespace Pennaroc.Engine;

/// <summary>Services the game adds on top of the engine (analytics, ads, notifications), one per type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Add<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    /// <summary>The service of this type, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    public T GetRequired<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} registered");
}
