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

    public bool IsOpen() => _panelRoot != null && !_panelRoot.IsDestroyed && _panelRoot.ActiveSelf;

    public bool IsStackable() => _isStackable;

    public bool ShouldHidePreviousPanel() => _shouldHidePreviousPanel;

    protected void PlayTouchSound() => ManagerFactory.Get<AudioManager>()?.PlayTouchSound();

    protected void PlayBackSound() => ManagerFactory.Get<AudioManager>()?.PlayBackSound();
}
