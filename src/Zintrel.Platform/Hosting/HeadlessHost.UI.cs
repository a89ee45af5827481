using ZT.Platform.UI;

namespace ZT.Platform.Hosting;

public sealed partial class HeadlessHost
{
    private readonly UIDrawList _drawList = new();
    private readonly List<Selectable> _widgets = new();
    private readonly List<TextLabel> _labels = new();

    /// <summary>The topmost live button named <paramref name="nameOrText"/>, else the topmost whose caption reads it; null if none.</summary>
    public Button FindButton(string nameOrText)
    {
        _widgets.Clear();
        Runtime.UI.GetWidgets(_widgets);
        for (int i = _widgets.Count - 1; i >= 0; i--)
            if (_widgets[i] is Button b && b.Object.Name == nameOrText) return b;
        for (int i = _widgets.Count - 1; i >= 0; i--)
            if (_widgets[i] is Button b && CaptionReads(b, nameOrText)) return b;
        return null;
    }

    /// <summary>The first live label whose text (tags removed) contains <paramref name="contains"/>.</summary>
    public TextLabel FindText(string contains)
    {
        _labels.Clear();
        Runtime.FindAll(_labels);
        foreach (var l in _labels)
            if (l.PlainText.Contains(contains, StringComparison.Ordinal)) return l;
        return null;
    }

    /// <summary>Queues a tap at the button's centre, as a finger would (what covers it catches the tap); false if no such button.</summary>
    /// <remarks>The press lands in the next frame and the click in the one after.</remarks>
    public bool Click(string nameOrText)
    {
        var button = FindButton(nameOrText);
        if (button == null) return false;
        var rect = button.GetComponent<UIRect>();
        if (rect == null) return false;
        Script.Tap(rect.GetScreenRect(ScreenSize).Center);
        return true;
    }

    /// <summary>What the canvases paint at the current window size, bottom to top.</summary>
    public IReadOnlyList<UIDrawItem> DrawList()
    {
        _drawList.Collect(Runtime, ScreenSize);
        return _drawList.Items.ToArray();
    }

    private bool CaptionReads(Button b, string text)
    {
        _labels.Clear();
        b.Object.GetComponentsInChildren(_labels);
        foreach (var l in _labels)
            if (string.Equals(l.PlainText.Trim(), text, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
