using ZT.Platform.Loop;

namespace ZT.UI.Common;

/// <summary>Finds panels by type (or a derived type), cached in order until the next scene load.</summary>
public static class UIFactory
{
    private static readonly List<PanelBase> _panels = new();

    public static T Get<T>() where T : PanelBase
    {
        for (int i = 0; i < _panels.Count; i++)
            if (_panels[i] is T t) return t;
        var found = GameRuntime.Current?.FindFirst<T>();
        if (found != null) _panels.Add(found);
        return found;
    }

    public static void Clear() => _panels.Clear();
}
