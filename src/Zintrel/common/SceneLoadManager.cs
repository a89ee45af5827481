/*
 * Takes a scene change from the loading panel to the hub's scene event. LoadSceneAsync starts a
 * routine that loads the scene but holds its activation until the bar is full. The runtime's
 * SceneLoaded then leads to OnSceneLoaded, which empties the panel stack and both lookup caches
 * before telling the hub.
 */
using System.Collections;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Routines;
using ZT.UI.Common;

namespace ZT.Common;

/// <summary>Runs every scene change: loading panel, a second of game time, then a one-second bar before the switch.</summary>
public sealed class SceneLoadManager : Component
{
    private readonly WaitForSeconds _waitTime = new(GlobalConstants.MinSceneLoadTime);
    private string _previousScene;

    public string GetPreviousScene() => _previousScene;

    public void LoadSceneAsync(string sceneName)
    {
        // Read before the switch, while the scene being left is still active; null when there is
        // none.
        _previousScene = Runtime.Scenes.ActiveScene?.Name;
        PanelStacker.Clear();
        PanelStacker.AddPanel(UIFactory.Get<LoadingUIPanel>());
        StartRoutine(AsyncLoadScene(sceneName));
    }

    private IEnumerator AsyncLoadScene(string sceneName)
    {
        yield return _waitTime;
        var operation = Runtime.Scenes.LoadSceneAsync(sceneName);
        operation.AllowSceneActivation = false;
        var panel = UIFactory.Get<LoadingUIPanel>();
        float progress = 0f;
        while (!operation.IsDone && progress < 1f)
        {
            panel.UpdateProgress(progress);
            // Unscaled time keeps the bar moving at any time scale: at 60 frames a second each
            // step adds about 0.017, some 60 steps in all.
            progress += GameTime.UnscaledDelta;
            // Must happen inside the loop, which ends once progress reaches 1.
            if (progress >= 1f) operation.AllowSceneActivation = true;
            yield return null;
        }
    }

    protected override void OnActivated()
    {
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
        Runtime.Scenes.SceneUnloaded += OnSceneUnLoaded;
    }

    protected override void OnDeactivated()
    {
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        Runtime.Scenes.SceneUnloaded -= OnSceneUnLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var loading = UIFactory.Get<LoadingUIPanel>();
        if (loading != null)
        {
            loading.UpdateProgress(0);
            PanelStacker.RemovePanel(loading);
        }
        // Clearing comes before the hub call because its listeners look up and stack the new
        // scene's panels.
        PanelStacker.Clear();
        UIFactory.Clear();
        ManagerFactory.Clear();
        EventManager.GetInstance().OnSceneLoaded(scene);
    }

    private void OnSceneUnLoaded(Scene scene) => EventManager.GetInstance().OnSceneUnLoaded(scene);
}
