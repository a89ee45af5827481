using ZT.Analytics;
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Hosting;
using ZT.Platform.Objects;
using ZT.Platform.Services.GameServices;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The settings: music and sound volume, swipe or on-screen controls, vibration, sign-in and the tutorials; every change is saved at once.</summary>
public sealed class SettingsUIPanel : AnimatedPanelBase
{
    internal const string SignOutCaption = "Google Play Sign Out";
    internal const string SignInCaption = "Google Play Sign In";

    internal Slider _musicSlider;
    internal Slider _soundSlider;
    internal Toggle _touchToggle;
    internal Toggle _onScreenToggle;
    internal Toggle _vibrationToggle;
    internal Toggle _fullscreenToggle;
    internal Toggle _shakeToggle;
    internal TextLabel _playGamesButtonText;
    private SettingsData _settingsData;

    // the scene groups its rows under these; nothing here needs them
    internal SceneObject _controlsRoot;
    internal SceneObject _vibrationRoot;

    protected override void OnActivated()
    {
        EventManager.GetInstance().onGooglePlayGamesStateChanged += OnGooglePlayStateChanged;
        // F11 changes the window too: the switch shows what the window does
        if (Runtime.Services.Get<WindowMode>() is { } window) window.Changed += OnWindowModeChanged;
    }

    protected override void OnDeactivated()
    {
        EventManager.GetInstance().onGooglePlayGamesStateChanged -= OnGooglePlayStateChanged;
        if (Runtime.Services.Get<WindowMode>() is { } window) window.Changed -= OnWindowModeChanged;
    }

    public override void OnPanelOpened()
    {
        UpdateUI();
        // only now: filling the sliders in must neither save nor sound
        AttachSliders();
        CancelRecordedSlides();
        OnGooglePlayStateChanged(IsSignedIn());
        ActivateRoot();
        AnimateUIOpen();
        ManagerFactory.Get<FirebaseManager>()?.LogFirebaseEvent(GlobalConstants.Settings);
    }

    public override void OnPanelClosed()
    {
        base.OnPanelClosed();
        DetachSliders();
    }

    public void OnMusicSliderValueChanged(float value)
    {
        PlayTouchSound();
        Record.SetMusicVolume(value / _musicSlider.Max);
        Settings.GetInstance().SaveSettings(Record);
        UpdateVolumes();
    }

    public void OnSoundSliderValueChanged(float value)
    {
        PlayTouchSound();
        Record.SetSoundVolume(value / _soundSlider.Max);
        Settings.GetInstance().SaveSettings(Record);
        UpdateVolumes();
    }

    public void OnToggleTouch(bool isOn)
    {
        PlayTouchSound();
        // the other toggle switching on is what records a change; switching off alone stores nothing
        if (!isOn) return;
        Record.SetControls(GlobalConstants.ControlType.Touch);
        Settings.GetInstance().SaveSettings(Record);
    }

    public void OnToggleOnScreen(bool isOn)
    {
        PlayTouchSound();
        if (!isOn) return;
        Record.SetControls(GlobalConstants.ControlType.OnScreen);
        Settings.GetInstance().SaveSettings(Record);
    }

    public void OnToggleVibration(bool isOn)
    {
        PlayTouchSound();
        Record.SetVibration(isOn);
        Settings.GetInstance().SaveSettings(Record);
    }

    public void OnToggleFullscreen(bool isOn)
    {
        PlayTouchSound();
        DesktopSettings.Current.SetFullscreen(isOn);
    }

    public void OnToggleShake(bool isOn)
    {
        PlayTouchSound();
        DesktopSettings.Current.SetCameraShake(isOn);
    }

    public void OnClickKeys()
    {
        PlayTouchSound();
        var keys = UIFactory.Get<KeysUIPanel>();
        if (keys != null) PanelStacker.AddPanel(keys);
    }

    public void OnClickShowTutorial()
    {
        PlayTouchSound();
        var tutorials = UIFactory.Get<TutorialsUIPanel>();
        if (tutorials != null) PanelStacker.AddPanel(tutorials);
    }

    public void OnClickGooglePlayGames()
    {
        PlayTouchSound();
        var playGames = ManagerFactory.Get<PlayGamesManager>();
        if (playGames == null) return;
        if (IsSignedIn()) playGames.SignOut();
        else playGames.SignIn(SignInPrompt.CanPromptAlways);
    }

    public void OnClickBack()
    {
        // at once: the slide-out only starts inside the stack's removal
        _panelCanvasGroup.Interactable = false;
        PlayBackSound();
        PanelStacker.RemovePanel(this);
    }

    private void UpdateUI()
    {
        _settingsData ??= Settings.GetInstance().GetSettings();
        _musicSlider.Value = _settingsData.GetMusicVolume() * _musicSlider.Max;
        _soundSlider.Value = _settingsData.GetSoundVolume() * _soundSlider.Max;
        var controls = _settingsData.GetControls();
        // the toggles stay bound while they are filled in: quietly, so opening neither saves nor sounds
        _touchToggle.SetIsOnWithoutNotify(controls == GlobalConstants.ControlType.Touch);
        _onScreenToggle.SetIsOnWithoutNotify(controls == GlobalConstants.ControlType.OnScreen);
        _vibrationToggle.SetIsOnWithoutNotify(_settingsData.ShouldVibrate());
        _fullscreenToggle?.SetIsOnWithoutNotify(DesktopSettings.Current.Fullscreen);
        _shakeToggle?.SetIsOnWithoutNotify(DesktopSettings.Current.CameraShake);
    }

    private void OnWindowModeChanged(bool fullscreen) => _fullscreenToggle?.SetIsOnWithoutNotify(fullscreen);

    private void UpdateVolumes() => ManagerFactory.Get<AudioManager>()?.UpdateVolumes();

    private void OnGooglePlayStateChanged(bool signedIn)
    {
        if (_playGamesButtonText != null) _playGamesButtonText.Text = signedIn ? SignOutCaption : SignInCaption;
    }

    private void AttachSliders()
    {
        // never twice, whatever order the stack opens and closes in
        DetachSliders();
        _musicSlider.OnValueChanged += OnMusicSliderValueChanged;
        _soundSlider.OnValueChanged += OnSoundSliderValueChanged;
    }

    private void DetachSliders()
    {
        _musicSlider.OnValueChanged -= OnMusicSliderValueChanged;
        _soundSlider.OnValueChanged -= OnSoundSliderValueChanged;
    }

    // a toggle bound in the scene can be pressed before the first opening has fetched the record
    private SettingsData Record => _settingsData ??= Settings.GetInstance().GetSettings();

    private bool IsSignedIn() => Runtime.Services.Get<IGameServices>()?.IsSignedIn == true;
}
