using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The panel shown when a run ends: final score, revive, share, menu and restart.</summary>
public sealed class GameOverUIPanel : PanelBase
{
}
