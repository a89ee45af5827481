using ZT.Common;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The main menu: the first panel of the main-menu scene.</summary>
public sealed class MainMenuUIPanel : PanelBase
{
    public void OnClickPlay()
    {
        PlayTouchSound();
        ManagerFactory.Get<SceneLoadManager>()?.LoadSceneAsync(GlobalConstants.GameplayScene);
    }

    public void OnClickQuit()
    {
        PlayTouchSound();
        Runtime.App.Quit();
    }
}
