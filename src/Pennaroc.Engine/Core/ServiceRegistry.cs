namespace Pennaroc.Engine;

/// <summary>Services the game adds on top of the engine (analytics, ads, notifications), one per type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Add<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T GetRequired<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} registered");
}
