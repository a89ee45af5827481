using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The tutorials: shown over the main menu at the very first start, and from the settings.</summary>
public sealed class TutorialsUIPanel : PanelBase
{
    public void OnClickClose()
    {
        PlayBackSound();
        PanelStacker.RemovePanel(this);
    }
}
