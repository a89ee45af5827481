using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Common;

/// <summary>Finds managers by type with a search of the loaded scenes, cached until the next scene load.</summary>
public static class ManagerFactory
{
    // one cache per running game; code outside any game shares the detached one
    private sealed class Found : Dictionary<Type, Component> { }
    private static readonly Found Detached = new();
    private static Found Managers => GameRuntime.Current?.Single(static () => new Found()) ?? Detached;

    public static T Get<T>() where T : Component
    {
        var managers = Managers;
        if (managers.TryGetValue(typeof(T), out var cached)) return (T)cached;
        var found = GameRuntime.Current?.FindFirst<T>();
        if (found != null) managers[typeof(T)] = found;
        return found;
    }

    public static void Clear() => Managers.Clear();
}
