using ZT.Platform.Loop;

namespace ZT.UI.Common;

/// <summary>The stack of open panels: adding one may hide the one below, removing one reopens the one below.</summary>
public static class PanelStacker
{
    // one stack per running game; code outside any game shares the detached one
    private sealed class Stack : List<PanelBase> { }
    private static readonly Stack Detached = new();
    private static Stack _panels => GameRuntime.Current?.Single(static () => new Stack()) ?? Detached;

    /// <summary>The stacked panels, bottom first.</summary>
    public static IReadOnlyList<PanelBase> Panels => _panels;

    public static void AddPanel(PanelBase panel)
    {
        if (panel == null) return;
        var top = _panels.Count > 0 ? _panels[^1] : null;
        if (panel.ShouldHidePreviousPanel() && top != null && !top.IsDestroyed && top.IsOpen()) top.OnPanelClosed();
        if (panel.IsStackable()) _panels.Add(panel);
        if (!panel.IsOpen()) panel.OnPanelOpened();
    }

    public static void RemovePanel(PanelBase panel)
    {
        if (panel == null) return;
        int at = _panels.IndexOf(panel);
        if (at > 0)
        {
            var below = _panels[at - 1];
            if (!below.IsDestroyed && !below.IsOpen()) below.OnPanelOpened();
        }
        if (panel.IsStackable()) _panels.Remove(panel);
        if (panel.IsOpen()) panel.OnPanelClosed();
    }

    public static void Clear()
    {
        foreach (var p in _panels.ToArray())
            if (!p.IsDestroyed && p.IsOpen()) p.OnPanelClosed();
        _panels.Clear();
    }

    /// <summary>Forgets the stack without closing anything (a fresh start of the game).</summary>
    internal static void ResetForNewGame() => _panels.Clear();
}
