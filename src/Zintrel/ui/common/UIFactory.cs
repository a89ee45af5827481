using ZT.Platform.Loop;

namespace ZT.UI.Common;

/// <summary>Finds panels by type (or a derived type), cached in order until the next scene load.</summary>
public static class UIFactory
{
    // one cache per running game; code outside any game shares the detached one
    private sealed class Found : List<PanelBase> { }
    private static readonly Found Detached = new();
    private static Found _panels => GameRuntime.Current?.Single(static () => new Found()) ?? Detached;

    public static T Get<T>() where T : PanelBase
    {
        var panels = _panels;
        for (int i = 0; i < panels.Count; i++)
            if (panels[i] is T t) return t;
        var found = GameRuntime.Current?.FindFirst<T>();
        if (found != null) panels.Add(found);
        return found;
    }

    public static void Clear() => _panels.Clear();
}
