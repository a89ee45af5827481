namespace ZT.Platform.Services;

/// <summary>A handle of an OS class reached through the <see cref="OsBridge"/>.</summary>
public sealed class OsClass
{
    private readonly OsBridge _bridge;

    internal OsClass(OsBridge bridge, string name)
    {
        _bridge = bridge;
        Name = name;
    }

    public string Name { get; }

    public T GetStatic<T>(string field) => (T)_bridge.GetStatic(Name, field);

    public T CallStatic<T>(string method, params object[] args) => (T)_bridge.CallStatic(Name, method, args);
}
