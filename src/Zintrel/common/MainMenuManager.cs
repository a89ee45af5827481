using ZT.Platform.Objects;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Common;

/// <summary>Opens the main menu on the main-menu scene's load, and the tutorials over it at the very first start.</summary>
public sealed class MainMenuManager : Component
{
    protected override void OnActivated() => EventManager.GetInstance().onSceneLoaded += OnSceneLoaded;

    protected override void OnDeactivated() => EventManager.GetInstance().onSceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        PanelStacker.AddPanel(UIFactory.Get<MainMenuUIPanel>());
        if (Runtime.Preferences.GetInt(GlobalConstants.TutorialFinished, 0) != 0) return;
        PanelStacker.AddPanel(UIFactory.Get<TutorialsUIPanel>());
        Runtime.Preferences.SetInt(GlobalConstants.TutorialFinished, 1);
    }
}
