namespace ZT.Platform.Services;

/// <summary>Devices and SDK stand-ins the host plugs into a runtime, looked up by interface type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class
    {
        lock (_services) _services[typeof(T)] = service;
    }

    public T Get<T>() where T : class
    {
        lock (_services) return _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }
}
