using ZT.Platform.Objects;

namespace ZT.Platform.Audio;

/// <summary>Plays clips through the host's audio device: one main clip (optionally looping) and any number of one-shots.</summary>
/// <remarks>
/// With no device plugged in, or while the source is not live, requests are silently skipped.
/// Deactivating the source stops everything it plays.
/// </remarks>
public sealed class AudioSource : Component
{
    private AudioClip _clip;
    private float _volume = 1f;
    private IAudioDevice _device;
    private int _voice;
    private bool _paused;
    private bool _startPending;
    private readonly List<OneShot> _oneShots = new(4);

    /// <summary>Starts the clip by itself at the source's first frame step after each activation.</summary>
    public bool PlayOnAwake;

    /// <summary>Whether <see cref="Play"/> loops the clip (streamed) or plays it once.</summary>
    public bool Loop;

    /// <summary>The clip <see cref="Play"/> starts; changing it stops the clip that was playing.</summary>
    public AudioClip Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0 to 1; reaches what is sounding at once (one-shots keep their own scale).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            var device = Device;
            if (device == null) return;
            if (_voice != 0) device.SetVolume(_voice, _volume);
            foreach (var shot in _oneShots) device.SetVolume(shot.Voice, _volume * shot.Scale);
        }
    }

    /// <summary>True while the main clip or a one-shot sounds (not while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            var device = Device;
            if (device == null) return false;
            if (_voice != 0 && device.IsPlaying(_voice)) return true;
            foreach (var shot in _oneShots) if (device.IsPlaying(shot.Voice)) return true;
            return false;
        }
    }

    /// <summary>Whether <see cref="Pause"/> holds the source.</summary>
    public bool IsPaused => _paused;

    /// <summary>Starts the clip from its beginning (restarting it if it already plays).</summary>
    public void Play()
    {
        _startPending = false;
        var device = Device;
        if (device == null || _clip == null || !IsActiveAndEnabled) return;
        Unpause(device);
        StopMain();
        _voice = Loop ? device.StartLoop(_clip, _volume) : device.PlayOnce(_clip, _volume);
    }

    /// <summary>Plays a clip once over whatever sounds, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var device = Device;
        if (device == null || clip == null || !IsActiveAndEnabled) return;
        if (float.IsNaN(volumeScale) || volumeScale < 0) volumeScale = 0;
        Unpause(device);
        DropFinished(device);
        int voice = device.PlayOnce(clip, _volume * volumeScale);
        if (voice != 0) _oneShots.Add(new OneShot(voice, volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _startPending = false;
        _paused = false;
        StopMain();
        var device = Device;
        if (device != null) foreach (var shot in _oneShots) device.Stop(shot.Voice);
        _oneShots.Clear();
    }

    public void Pause()
    {
        var device = Device;
        if (device == null || _paused) return;
        _paused = true;
        if (_voice != 0) device.Pause(_voice);
        foreach (var shot in _oneShots) device.Pause(shot.Voice);
    }

    public void UnPause()
    {
        var device = Device;
        if (device != null) Unpause(device);
    }

    protected override void OnCreated() => _device = Runtime.Services.Get<IAudioDevice>();

    protected override void OnActivated() => _startPending = true;

    protected override void OnFrame()
    {
        // Starting at the first frame step rather than in activation lets the owner's first-frame
        // set-up (clip, volume) apply before a sample is heard.
        if (!_startPending) return;
        _startPending = false;
        if (PlayOnAwake && _clip != null && _voice == 0) Play();
    }

    protected override void OnDeactivated() => Stop();

    private IAudioDevice Device => _device ??= Object?.Runtime.Services.Get<IAudioDevice>();

    private void StopMain()
    {
        if (_voice == 0) return;
        Device?.Stop(_voice);
        _voice = 0;
    }

    private void Unpause(IAudioDevice device)
    {
        if (!_paused) return;
        _paused = false;
        if (_voice != 0) device.Resume(_voice);
        foreach (var shot in _oneShots) device.Resume(shot.Voice);
    }

    private void DropFinished(IAudioDevice device)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!device.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
    }

    private readonly record struct OneShot(int Voice, float Scale);
}
