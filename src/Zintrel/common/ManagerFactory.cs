using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Common;

/// <summary>Finds managers by type with a search of the loaded scenes, cached until the next scene load.</summary>
public static class ManagerFactory
{
    private static Dictionary<Type, Component> _managers;

    public static T Get<T>() where T : Component
    {
        _managers ??= new Dictionary<Type, Component>();
        if (_managers.TryGetValue(typeof(T), out var cached)) return (T)cached;
        var found = GameRuntime.Current?.FindFirst<T>();
        if (found != null) _managers[typeof(T)] = found;
        return found;
    }

    public static void Clear() => _managers?.Clear();
}
