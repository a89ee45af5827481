using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Gameplay.Environment;

/// <summary>Tints the sky from the day-night timeline while a run is played, and freezes the tint with the run.</summary>
/// <remarks>
/// The timeline writes <see cref="_skyboxColor"/>; this component carries it to the sky material every frame.
/// The sky material outlives the scene, so the scene's own tint is put back when the component goes.
/// </remarks>
public sealed class DayNightSequence : Component
{
    internal TimelinePlayer _timelinePlayer;
    internal Color _skyboxColor;
    private Color _defaultColor;
    private bool _canChangeColor;

    protected override void OnCreated() => _defaultColor = _skyboxColor;

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onGameStart += OnGameStart;
        hub.onRevive += OnRevive;
        hub.onResume += OnResume;
        hub.onPause += OnGamePause;
        hub.onGameOver += OnGameOver;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onGameStart -= OnGameStart;
        hub.onRevive -= OnRevive;
        hub.onResume -= OnResume;
        hub.onPause -= OnGamePause;
        hub.onGameOver -= OnGameOver;
        Sky()?.SetColor(GlobalConstants.Tint, _defaultColor);
    }

    protected override void OnFrame()
    {
        if (_canChangeColor) Sky()?.SetColor(GlobalConstants.Tint, _skyboxColor);
    }

    public void OnGameStart()
    {
        _canChangeColor = true;
        _skyboxColor = _defaultColor;
        if (_timelinePlayer == null) return;
        _timelinePlayer.PlayOnActivation = false;
        _timelinePlayer.Play();
    }

    public void OnRevive() => ResumeColorChange();

    public void OnResume() => ResumeColorChange();

    public void OnGamePause() => PauseColorChange();

    public void OnGameOver() => PauseColorChange();

    private void PauseColorChange()
    {
        _canChangeColor = false;
        _timelinePlayer?.Pause();
    }

    private void ResumeColorChange()
    {
        _canChangeColor = true;
        _timelinePlayer?.Resume();
    }

    private Material Sky() => RenderSettings.Of(Runtime).Skybox;
}
