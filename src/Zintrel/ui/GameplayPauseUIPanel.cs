using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The pause panel: opened from the in-game display's pause button.</summary>
public sealed class GameplayPauseUIPanel : PanelBase
{
}
