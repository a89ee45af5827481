using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.Platform.Services.GameServices;

/// <summary>A canvas above the game's screens, on a kept-alive object, that shows one service screen at a time.</summary>
/// <remarks>Frame thread only. Made on first use and kept, so a scene change never takes a service screen away.</remarks>
internal sealed class ServiceOverlay : Component
{
    private SceneObject _screen;
    private Button _doneButton;
    private Action _onClosed;

    public static ServiceOverlay Create(GameRuntime runtime, string name, int sortOrder) =>
        runtime.Build(runtime.Scenes.KeptAliveScene, () =>
        {
            var root = new SceneObject(name, runtime);
            root.AddComponent<Canvas>().SortOrder = sortOrder;
            root.AddComponent<UIRect>().Stretch();
            return root.AddComponent<ServiceOverlay>();
        });

    public bool IsShowing => _screen != null;

    /// <summary>The object name of the screen on show, or null.</summary>
    public string Showing => _screen?.Name;

    /// <summary>The button that settles the screen on show (the card's Sign in, a screen's Close), or null: found by its owner, not its name.</summary>
    public Button DoneButton => _screen != null ? _doneButton : null;

    /// <summary>Replaces what shows with a screen filled by <paramref name="build"/>, which hands back the button that settles it; a modal one catches every tap outside its widgets.</summary>
    public void Show(string name, bool modal, Func<SceneObject, Button> build, Action onClosed = null)
    {
        Close();
        _screen = Runtime.Build(Runtime.Scenes.KeptAliveScene, () =>
        {
            var screen = new SceneObject(name, Runtime);
            screen.SetParent(Object, keepWorldPose: false);
            screen.AddComponent<UIRect>().Stretch();
            if (modal)
            {
                // the group scopes keyboard focus to the screen; a group also catches every tap over its rectangle
                screen.AddComponent<PanelGroup>();
                var backdrop = UIKit.Image(screen, "Backdrop", UIStyle.Of(Runtime).Backdrop.WithAlpha(0.6f));
                backdrop.GetComponent<UIRect>().Stretch();
                backdrop.RaycastTarget = true;
            }
            _doneButton = build(screen);
            return screen;
        });
        _onClosed = onClosed;
    }

    /// <summary>Takes the screen away and tells whoever opened it; nothing if none shows.</summary>
    public void Close()
    {
        if (_screen == null) return;
        SceneObject.Destroy(_screen);
        _screen = null;
        _doneButton = null;
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }
}
