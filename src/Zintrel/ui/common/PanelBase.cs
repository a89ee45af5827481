using ZT.Audio;
using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.UI.Common;

/// <summary>Base of every screen panel: shown while its root object is active, opened and closed by the panel stack.</summary>
public abstract class PanelBase : Component
{
    internal SceneObject _panelRoot;
    internal bool _isStackable;
    internal bool _shouldHidePreviousPanel;

    public virtual void OnPanelOpened()
    {
        if (_panelRoot != null) _panelRoot.SetActive(true);
    }

    public virtual void OnPanelClosed()
    {
        if (_panelRoot != null) _panelRoot.SetActive(false);
    }

    /// <summary>The root's own active flag, whatever its parents are.</summary>
    /// <summary>The button under this panel whose click reaches <paramref name="handler"/>, or null.</summary>
    protected Button ButtonCalling(Action handler)
    {
        var buttons = new List<Button>();
        Object.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons)
            if (b.Calls(handler)) return b;
        return null;
    }

    public bool IsOpen() => _panelRoot != null && !_panelRoot.IsDestroyed && _panelRoot.ActiveSelf;

    public bool IsStackable() => _isStackable;

    public bool ShouldHidePreviousPanel() => _shouldHidePreviousPanel;

    protected void PlayTouchSound() => ManagerFactory.Get<AudioManager>()?.PlayTouchSound();

    protected void PlayBackSound() => ManagerFactory.Get<AudioManager>()?.PlayBackSound();
}
